/*
 * Starts a child process that writes to a store and reports on its output, kills it mid-work, then
 * reopens the file and checks the reported writes. Twelve rounds share one file, and each
 * continues at the index after the last one reported.
 */
using System.Diagnostics;
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Store;

public sealed class StoreCrashSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-crash-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void EveryAcknowledgedWriteSurvivesTheProcessBeingKilled()
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "StoreTorture.dll");
        Assert.True(File.Exists(tool), $"missing {tool}");
        var path = Path.Combine(_dir, "store.db");
        var rng = new GameRng(20261223);
        var next = 0;
        var lastAcked = -1;
        for (var round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(tool);
            psi.ArgumentList.Add(path);
            psi.ArgumentList.Add(next.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var p = Process.Start(psi)!;
            // Let it get going, then kill it hard somewhere in the middle of its writes.
            var killAfter = 20 + rng.Range(0, 400);
            var acks = 0;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                // The index follows a three-character prefix.
                lastAcked = int.Parse(line[3..], System.Globalization.CultureInfo.InvariantCulture);
                if (++acks >= killAfter) break;
            }
            p.Kill(entireProcessTree: true);
            // The writer must be gone before the file is reopened. It may have written past the
            // last line read here; those writes go unchecked, and the next round starts over them.
            p.WaitForExit();

            using var store = SqliteStore.Open(path);
            // Starts from 0 each round, so a later kill that damages older values is caught too;
            // k5 must hold 35.
            for (var i = 0; i <= lastAcked; i++)
                Assert.Equal(i * 7, store.GetInt($"k{i}"));
            next = lastAcked + 1;
        }
        // With nothing reported, lastAcked stays -1 and the loop above checks nothing, so a
        // minimum is required.
        Assert.True(lastAcked > 100);
    }
}
