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
        var options = new GameHostOptions { Seed = 1, Headless = true };
        options.Settings[RunnerAutopilot.Setting] = "on";
        _host = new GameHost(options) { FrameClock = new FixedFrameClock(60) };
        ZimbreloGame.Install(_host);
        using (_host.Enter()) PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
        StartRun();
    }

    private void StartRun()
    {
        using (_host.Enter()) _host.Scenes.LoadNow(RunnerScene.Name);
        if (!_host.StepUntil(() => Control()?.State == GameState.Menu, 600)) throw new InvalidOperationException("the runner did not reach its menu");
        using (_host.Enter()) UIController.Instance!.RunningStartGame();
        // A full street ahead, with layouts and traffic, before anything is measured.
        _host.StepFrames(600);
    }

    private RunningControl? Control()
    {
        using (_host.Enter()) return RunningControl.Instance;
    }

    [IterationSetup]
    public void KeepRunning()
    {
        if (Control()?.State != GameState.Running) StartRun();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "Runner scene, a second of play (60 frames)")]
    public void SecondOfPlay() => _host.StepFrames(60);
}
