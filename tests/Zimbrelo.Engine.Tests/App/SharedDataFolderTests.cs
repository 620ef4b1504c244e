/*
 * Opens two writers on one path within a single process, alternates their writes, then reads the
 * file back to count and match the lines. The other tests put a named pipe at the path and use
 * HostileFiles.Within to catch a hang. The two classes answer a pipe differently: LocalAnalytics
 * drops the event and reports it through ServiceLog, while RotatingLogFile throws from its
 * constructor.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;
using Zimbrelo.Tests.Support;

namespace Zimbrelo.Engine.Tests.App;

/// <summary>Two games on one data folder append to the same log and analytics files: every line of both is kept whole.</summary>
public sealed class SharedDataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-shared-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TwoLogWritersOnOneFileKeepEachOthersLines()
    {
        // The logs folder does not exist yet; opening the log has to create it.
        var path = Path.Combine(_dir, "logs", "zimbrelo.log");
        using (var a = new RotatingLogFile(path))
        using (var b = new RotatingLogFile(path))
        {
            for (var i = 0; i < 100; i++)
            {
                a.Write(new LogEntry(i, LogLevel.Info, $"first game line {i}"));
                // The tail grows by 20 letters a round, up to 1,980 of them or 3,960 bytes in
                // UTF-8, so long and short lines alternate and a torn write would show.
                b.Write(new LogEntry(i, LogLevel.Warning, $"second game line {i} " + new string('ç', i * 20)));
            }
        }
        var lines = File.ReadAllLines(path);
        // The ç letters alone add up to 198,000 bytes, and all 200 lines must still be in this one
        // file, so no rotation may happen at this size.
        Assert.Equal(200, lines.Length);
        for (var i = 0; i < 100; i++)
        {
            Assert.Single(lines, l => l.EndsWith($"first game line {i}", StringComparison.Ordinal));
            Assert.Single(lines, l => l.EndsWith($"second game line {i} " + new string('ç', i * 20), StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TwoGamesSendingAnalyticsToOneFileKeepEveryEventWhole()
    {
        var a = new LocalAnalytics(_dir, TimeProvider.System, new ServiceLog());
        var b = new LocalAnalytics(_dir, TimeProvider.System, new ServiceLog());
        for (var i = 0; i < 50; i++)
        {
            a.LogEvent($"first_{i}");
            b.LogEvent($"second_{i}");
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, LocalAnalytics.FileName));
        Assert.Equal(100, lines.Length);
        // Parse throws on a line that is not one complete JSON value, so two events mixed into one
        // line fail here.
        Assert.All(lines, l => System.Text.Json.JsonDocument.Parse(l).Dispose());
    }

    [SkippableFact]
    public void AnAnalyticsFileThatIsANamedPipeDropsTheEventWithAWarningInsteadOfWaiting()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes as files are a Unix matter");
        HostileFiles.NamedPipe(Path.Combine(_dir, LocalAnalytics.FileName));
        var log = new ServiceLog();
        var analytics = new LocalAnalytics(_dir, TimeProvider.System, log);
        HostileFiles.Within(TimeSpan.FromSeconds(10), () =>
        {
            analytics.LogEvent("MenuShowRunningMode");
            // LogEvent gives no result, but Within needs one to return.
            return true;
        }, "the analytics write");
        var lines = new List<string>();
        // The warning waits in the ServiceLog until Drain hands it over, so the check has to come
        // after this call.
        log.Drain((_, m) => lines.Add(m));
        Assert.Contains(lines, m => m.Contains(LocalAnalytics.FileName) && m.Contains("named pipe"));
    }

    [SkippableFact]
    public void ALogFileThatIsANamedPipeIsRefusedAtOnce()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes as files are a Unix matter");
        var path = Path.Combine(_dir, "logs", "zimbrelo.log");
        HostileFiles.NamedPipe(path);
        var e = HostileFiles.Within(TimeSpan.FromSeconds(10), () => Record.Exception(() => new RotatingLogFile(path).Dispose()), "the log open");
        Assert.IsType<OutsideFileException>(e);
    }
}
