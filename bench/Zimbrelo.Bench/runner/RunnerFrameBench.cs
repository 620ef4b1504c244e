using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Game;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Bench.Runner;

/// <summary>
/// Headless frames of the whole runner scene with its UI: the start menu (the character running and looking back,
/// the ghost, the menu street) and a run at full speed on a street kept free of obstacles, so it never crashes.
/// Both should allocate nothing in steady state apart from the street's blocks being laid.
/// </summary>
[MemoryDiagnoser]
public class RunnerFrameBench
{
    private GameHost _menu = null!;
    private GameHost _run = null!;

    private static GameHost Runner(bool run)
    {
        var host = new GameHost(new GameHostOptions { Seed = 3 }) { FrameClock = new FixedFrameClock(60) };
        ZimbreloGame.Install(host);
        using (host.Enter())
        {
            PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
            host.Scenes.LoadNow(RunnerScene.Name);
        }
        host.StepUntil(() => host.Scenes.FindObjectOfType<RunningControl>(false)?.State == GameState.Menu, 300);
        if (run)
        {
            using (host.Enter())
            {
                var control = host.Scenes.FindObjectOfType<RunningControl>(false)!;
                control.StartRunning();
                var spawner = host.Scenes.FindObjectOfType<Spawner>(false)!;
                spawner.createObstacles = false;
                control.runningSpeed = 5f;
            }
        }
        host.StepFrames(300);
        return host;
    }

    [GlobalSetup]
    public void Setup()
    {
        _menu = Runner(run: false);
        _run = Runner(run: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _menu.Dispose();
        _run.Dispose();
    }

    [Benchmark]
    public void MenuFrame() => _menu.Step();

    [Benchmark]
    public void RunningFrame() => _run.Step();
}
