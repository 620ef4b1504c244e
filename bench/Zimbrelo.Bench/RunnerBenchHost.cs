using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Bench;

/// <summary>A headless host of the game steered by the autopilot, for the benchmarks of the Runner scene during play.</summary>
internal static class RunnerBenchHost
{
    public static GameHost Create()
    {
        var options = new GameHostOptions { Seed = 1, Headless = true };
        options.Settings[RunnerAutopilot.Setting] = "on";
        var host = new GameHost(options) { FrameClock = new FixedFrameClock(60) };
        ZimbreloGame.Install(host);
        using (host.Enter()) PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
        return host;
    }

    /// <summary>Loads the Runner scene, presses play on its menu and plays 600 frames: a full street ahead, with layouts and traffic.</summary>
    public static void StartRun(GameHost host)
    {
        using (host.Enter()) host.Scenes.LoadNow(RunnerScene.Name);
        if (!host.StepUntil(() => Control(host)?.State == GameState.Menu, 600)) throw new InvalidOperationException("the runner did not reach its menu");
        using (host.Enter()) UIController.Instance!.RunningStartGame();
        host.StepFrames(600);
    }

    public static RunningControl? Control(GameHost host)
    {
        using (host.Enter()) return RunningControl.Instance;
    }
}
