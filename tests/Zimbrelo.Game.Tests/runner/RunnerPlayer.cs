using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game;
using Zimbrelo.Game.Tests.UI;

namespace Zimbrelo.Game.Tests.Runner;

/// <summary>A game from its main menu, played by script lines between frames as a headless run plays them.</summary>
internal sealed class RunnerPlayer : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly ScriptedInputSource _input = new();

    public RunnerPlayer(bool tutorialPlayed)
    {
        Host.InputSource = _input;
        using (Host.Enter()) PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, tutorialPlayed ? 1 : 0);
        _game.BootMenu();
    }

    public GameTestHost Game => _game;
    public GameHost Host => _game.Host;
    public RunningControl Control => _game.Get<RunningControl>();
    public UIController Ui => _game.Get<UIController>();
    public int Distance => _game.Get<GameDatabaseController>().runningDistance;

    public JsonElement Dump() => JsonDocument.Parse(DumpWriter.Dump(Host)).RootElement.Clone();

    /// <summary>Plays one script line before the next frame, then that frame (a key or button is down in it).</summary>
    public void Say(string line)
    {
        var script = new ScriptRunner(Host, ScriptParser.Parse(line), _input, TextWriter.Null);
        script.BeforeFrame();
        Host.Step();
    }

    /// <summary>Steps until the button is on screen and takes a press, and presses it.</summary>
    public bool ClickWhenShown(string name, int frames = 240) =>
        Host.StepUntil(() => Host.Scenes.FindByName(name) is { activeInHierarchy: true } && UiFixture.Click(Host, name), frames);

    /// <summary>Into the runner from the main menu and "Corre, zuco!": the run (or the lesson) has just begun.</summary>
    public GameState FromTheMainMenu()
    {
        ToTheRunnersMenu();
        return StartFromTheRunnersMenu();
    }

    /// <summary>Into the runner's start menu from the main menu.</summary>
    public void ToTheRunnersMenu()
    {
        using (Host.Enter()) Assert.True(UiFixture.Click(Host, "MenuShowRunningMode"));
        _game.WaitForRunner();
    }

    private GameState StartFromTheRunnersMenu()
    {
        Assert.True(ClickWhenShown("RunningStartGame"), "the start menu never let \"Corre, zuco!\" be pressed");
        Assert.True(Control.CanPause, $"the run did not start ({Control.State})");
        return Control.State;
    }

    /// <summary>An obstacle right ahead of the runner, and frames until it has hit it.</summary>
    public void Crash()
    {
        using (Host.Enter())
        {
            var at = Control.transform.position;
            var box = new GameObject("ObstacleFixture") { tag = "Obstacle" };
            box.transform.position = new Vector3(at.X, 2f, at.Z + 6f);
            box.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        }
        Assert.True(Host.StepUntil(() => Control.State is GameState.Continue or GameState.GameOver, 240), "the runner never crashed");
    }

    /// <summary>
    /// A crash, the continue taken, and the reload: either the frame the run starts as the cover lifts, or the
    /// first frame under the cover.
    /// </summary>
    public GameState AfterAContinue(bool underTheCover)
    {
        FromTheMainMenu();
        Host.StepFrames(60);
        Crash();
        var crashed = Control;
        Assert.True(ClickWhenShown("AdWatchRunning"), "the continue offer never let its button be pressed");
        Assert.True(Host.StepUntil(() => _game.Find<RunningControl>() is { } c && c != crashed && c.State == GameState.ComingFromContinue, 240),
            "the runner did not come back from the continue");
        if (!underTheCover)
            Assert.True(Host.StepUntil(() => Control.State == GameState.Running, 300), "the run did not start when the cover lifted");
        return GameState.Running;
    }

    /// <summary>
    /// "Reiniciar", "Sim", and "Corre, zuco!" on the reloaded runner: from the game over (no continue left), or
    /// from the pause menu while the lesson is still on (nobody crashes in it).
    /// </summary>
    public GameState AfterARestart()
    {
        FromTheMainMenu();
        Host.StepFrames(60);
        if (Control.State == GameState.Tutorial) Say("key P");
        else
        {
            using (Host.Enter()) InterSceneController.Instance.Continues = 0;
            Crash();
            Assert.Equal(GameState.GameOver, Control.State);
        }
        var before = Control;
        Assert.True(ClickWhenShown("RunningRestartGame"), "\"Reiniciar\" could not be pressed");
        Host.StepFrames(1);
        _game.Press(0);
        Assert.True(Host.StepUntil(() => _game.Find<RunningControl>() is { } c && c != before && c.State == GameState.Menu, 300),
            "the runner was not reloaded into its menu");
        return StartFromTheRunnersMenu();
    }

    /// <summary>A run paused a while in, then resumed with the pause menu's button: the run has just begun again.</summary>
    public GameState AfterAResume()
    {
        var playing = FromTheMainMenu();
        Host.StepFrames(60);
        Say("key P");
        Host.StepFrames(5);
        Assert.Equal(GameState.Paused, Control.State);
        using (Host.Enter()) Assert.True(UiFixture.Click(Host, "RunningResumeGame"));
        Assert.Equal(playing, Control.State);
        return playing;
    }

    public void Dispose() => _game.Dispose();
}
