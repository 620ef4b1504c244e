using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;
using Zimbrelo.Game.Tests.UI;

namespace Zimbrelo.Game.Tests.Runner;

/// <summary>
/// A pause asked for in the very first frames of a run, before or while the run's transition brings in its HUD, as
/// a player meets it: from the main menu, into the tutorial, after a continue, after a restart from the game over,
/// and again right after a resume. Whatever the order, a paused game shows its pause menu, which has the keys, and
/// resuming gives a running game with the HUD up and no menu left over it.
/// </summary>
public class PauseAsTheRunStartsTests
{
    /// <summary>For the continue: the pause is asked for while the loading cover still hides the street.</summary>
    private const int UnderTheCover = 0;

    public static TheoryData<string, bool, string, int> Cases => new()
    {
        // route, tutorial already played, how the pause is asked for, frame of the run's start it comes in
        { "menu", true, "key P", 1 },
        { "menu", true, "key Escape", 1 },
        { "menu", true, "pad Start", 1 },
        { "menu", true, "focus lost", 1 },
        { "menu", true, "key P", 2 },
        { "menu", true, "focus lost", 2 },
        { "menu", true, "pad Start", 3 },
        { "menu", false, "key P", 1 },
        { "menu", false, "focus lost", 1 },
        { "menu", false, "key Escape", 2 },
        { "continue", true, "key P", 1 },
        { "continue", true, "pad Start", 1 },
        { "continue", true, "focus lost", 1 },
        { "continue", true, "key Escape", 2 },
        { "continue", true, "focus lost", UnderTheCover },
        { "restart", true, "key P", 1 },
        { "restart", true, "focus lost", 1 },
        { "restart", false, "pad Start", 1 },
        { "resume", true, "key P", 1 },
        { "resume", true, "focus lost", 1 },
        { "resume", false, "key Escape", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void APauseInTheFirstFramesOfARunShowsThePauseMenuAndResumesIntoTheRun(string route, bool tutorialPlayed, string how, int frame)
    {
        using var p = new Player(tutorialPlayed);
        var playing = route switch
        {
            "menu" => p.FromTheMainMenu(),
            "continue" => p.AfterAContinue(frame == UnderTheCover),
            "restart" => p.AfterARestart(),
            _ => p.AfterAResume(),
        };
        p.Host.StepFrames(Math.Max(frame, 1) - 1);
        p.Say(how);
        if (frame == UnderTheCover)
            Assert.True(p.Host.StepUntil(() => p.Control.State != GameState.ComingFromContinue, 300), "the run never started after the continue");
        p.Host.StepFrames(10);

        var paused = p.Dump();
        Assert.Equal("Paused", Runner(paused));
        Assert.Equal(0, paused.GetProperty("timeScale").GetDouble());
        Assert.Equal("RunningPauseMenu", Focus(paused)[^1]);
        Assert.Equal("Pausa", Label(paused, "RunningPauseTitle"));
        using (p.Host.Enter()) Assert.Equal(1f, p.Ui.RunningPauseMenu!.GetComponent<CanvasGroup>()!.alpha);
        var distance = p.Distance;

        // Resumed as it was paused: the same key or button again, or the pause menu's own button once the window
        // has the focus back.
        if (how == "focus lost") p.Say("focus gained");
        p.Say(how == "focus lost" ? "click RunningResumeGame" : how);
        p.Host.StepFrames(60);

        var resumed = p.Dump();
        Assert.Equal(playing.ToString(), Runner(resumed));
        Assert.Equal(1, resumed.GetProperty("timeScale").GetDouble());
        Assert.Equal("RunnerDesktopInput", Focus(resumed)[^1]);
        var labels = resumed.GetProperty("labels");
        foreach (var gone in new[] { "RunningPauseTitle", "RunningRecordLabel", "RunningTitleTop", "RunningContinueTitle" })
            Assert.False(labels.TryGetProperty(gone, out _), $"{gone} is still on screen over the run");
        Assert.True(labels.TryGetProperty("RunningDistanceText", out _), "the run's counters are not on screen");
        using (p.Host.Enter())
            Assert.True(p.Host.Scenes.FindByName("RunningHud")!.GetComponent<CanvasGroup>()!.alpha >= 0.95f, "the HUD did not come in");
        if (playing == GameState.Running) Assert.True(p.Distance > distance, "the run does not count on after the resume");
    }

    [Fact]
    public void APauseKeyUnderTheLoadingCoverAfterAContinueIsRefusedAndTheRunStartsAsUsual()
    {
        using var p = new Player(tutorialPlayed: true);
        p.AfterAContinue(underTheCover: true);
        p.Say("key P");
        Assert.Equal(GameState.ComingFromContinue, p.Control.State);
        Assert.True(p.Host.StepUntil(() => p.Control.State != GameState.ComingFromContinue, 300), "the run never started after the continue");
        p.Host.StepFrames(30);

        var d = p.Dump();
        Assert.Equal(("Running", 1.0, "RunnerDesktopInput"), (Runner(d), d.GetProperty("timeScale").GetDouble(), Focus(d)[^1]));
        Assert.False(d.GetProperty("labels").TryGetProperty("RunningPauseTitle", out _));
    }

    private static string Runner(JsonElement d) => d.GetProperty("state").GetProperty("RunningControl").GetProperty("State").GetString()!;

    private static string[] Focus(JsonElement d) => d.GetProperty("focus").EnumerateArray().Select(e => e.GetString()!).ToArray();

    private static string Label(JsonElement d, string name) =>
        d.GetProperty("labels").TryGetProperty(name, out var v) ? v.GetString()! : $"(no {name} on screen)";

    /// <summary>A game from its main menu, played by script lines between frames as a headless run plays them.</summary>
    private sealed class Player : IDisposable
    {
        private readonly GameTestHost _game = new();
        private readonly ScriptedInputSource _input = new();

        public Player(bool tutorialPlayed)
        {
            Host.InputSource = _input;
            using (Host.Enter()) PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, tutorialPlayed ? 1 : 0);
            _game.BootMenu();
        }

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

        private bool ClickWhenShown(string name, int frames = 240) =>
            Host.StepUntil(() => Host.Scenes.FindByName(name) is { activeInHierarchy: true } && UiFixture.Click(Host, name), frames);

        /// <summary>Into the runner from the main menu and "Corre, zuco!": the run (or the lesson) has just begun.</summary>
        public GameState FromTheMainMenu()
        {
            using (Host.Enter()) Assert.True(UiFixture.Click(Host, "MenuShowRunningMode"));
            _game.WaitForRunner();
            return StartFromTheRunnersMenu();
        }

        private GameState StartFromTheRunnersMenu()
        {
            Assert.True(ClickWhenShown("RunningStartGame"), "the start menu never let \"Corre, zuco!\" be pressed");
            Assert.True(Control.CanPause, $"the run did not start ({Control.State})");
            return Control.State;
        }

        private void Crash()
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
}
