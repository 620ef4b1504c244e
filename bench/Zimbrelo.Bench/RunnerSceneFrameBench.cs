using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Bench;

/// <summary>
/// Headless frames of the game's own Runner scene during play: the whole street with traffic, the character, its
/// animator and effects, the HUD, steered by the autopilot. A run that crashed is started again before the next
/// second is measured, so the figure is that of play, not of the frames after a crash.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[IterationCount(40)]
public class RunnerSceneFrameBench
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = RunnerBenchHost.Create();
        RunnerBenchHost.StartRun(_host);
    }

    [IterationSetup]
    public void KeepRunning()
    {
        if (RunnerBenchHost.Control(_host)?.State != GameState.Running) RunnerBenchHost.StartRun(_host);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Runner scene, a second of play (60 frames)")]
    public void SecondOfPlay() => _host.StepFrames(60);
}
