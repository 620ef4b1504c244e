using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Bench;

/// <summary>From nothing to the main menu's first frame on a headless host (game installed, boot scenes loaded).</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 10)]
public class ColdStartBench
{
    [Benchmark(Description = "headless boot to the main menu")]
    public int Boot()
    {
        using var host = new GameHost();
        ZimbreloGame.Install(host);
        host.Scenes.LoadNow("MainMenu");
        host.Step();
        return host.Scenes.loadedScenes.Count;
    }
}
