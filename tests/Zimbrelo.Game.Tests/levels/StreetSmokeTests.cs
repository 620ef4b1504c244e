/*
 * Runs a freshly built street for 20 game seconds and prints timings, a scene dump and up to 20
 * log entries; with no assertions, it fails only by throwing.
 */
using Xunit.Abstractions;
using System.Diagnostics;
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

public sealed class StreetSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void A_running_street_fills_with_blocks_and_layouts()
    {
        using var f = new StreetFixture(state: 4);
        var sw = Stopwatch.StartNew();
        var spawner = StreetBuilder.Build();
        output.WriteLine($"build {sw.ElapsedMilliseconds} ms");
        f.Runner.runningSpeed = 4;
        spawner.createObstacles = true;
        sw.Restart();
        // This steps 20 * 60 = 1200 frames, so the stopwatch shows computing time.
        f.Seconds(20);
        output.WriteLine($"20 s {sw.ElapsedMilliseconds} ms");
        output.WriteLine(DumpWriter.Dump(f.Host));
        foreach (var l in f.Host.Log.Recent.Take(20)) output.WriteLine(l.Message);
    }
}
