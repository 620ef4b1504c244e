using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

/// <summary>The runner scene on a headless host at 60 fps, played with swipes and keys like a player would.</summary>
internal sealed class RunnerRig : IDisposable
{
    public RunnerRig(bool tutorialPlayed = true, SystemLanguage language = SystemLanguage.Portuguese)
    {
        Game = new GameTestHost(language);
        Input = new ScriptedInputSource();
        Host.InputSource = Input;
        using (Host.Enter())
        {
            if (tutorialPlayed) PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
            Host.Scenes.LoadNow(RunnerScene.Name);
        }
        Assert.True(Host.StepUntil(() => Game.Find<RunningControl>()?.State == GameState.Menu, 120), "the runner did not reach its menu");
    }

    public GameTestHost Game { get; }
    public GameHost Host => Game.Host;
    public ScriptedInputSource Input { get; }

    public RunningControl Control => Game.Get<RunningControl>();
    public RunningControlChild Body => Game.Get<RunningControlChild>();
    public GameDatabaseController Db => Game.Get<GameDatabaseController>();
    public UIController Ui => Game.Get<UIController>();
    public InterSceneController Inter { get { using (Host.Enter()) return InterSceneController.Instance; } }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public bool StepUntil(Func<bool> done, int maxFrames = 600) => Host.StepUntil(done, maxFrames);

    /// <summary>A finger stroke across the screen, then frames until it has been played.</summary>
    public void Swipe(SwipeDirection d)
    {
        var v = d switch
        {
            SwipeDirection.Up => Vector2.UnitY,
            SwipeDirection.Down => -Vector2.UnitY,
            SwipeDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Input.Swipe(v, Host.ScreenWidth, Host.ScreenHeight);
        StepUntil(() => !Input.Busy, 20);
        Step();
    }

    public void Key(KeyCode key)
    {
        Input.Key(key);
        StepUntil(() => !Input.Busy, 5);
        Step();
    }

    /// <summary>Presses the start menu's play button and waits until the runner steers.</summary>
    public void Play()
    {
        using (Host.Enter()) Ui.RunningStartGame();
        Assert.True(StepUntil(() => Control.IsSteering, 30));
        // The look back over the shoulder blends into the plain run first.
        Assert.True(StepUntil(() => Control.animator!.GetCurrentAnimatorStateInfo(0).IsName("Running") && !Control.animator.IsInTransition(0), 60));
    }

    /// <summary>A box in the street at <paramref name="centre"/>, tagged and named as the street content is.</summary>
    public GameObject Box(string tag, Vector3 centre, Vector3 size, string? name = null)
    {
        using (Host.Enter())
        {
            var go = new GameObject(name ?? tag + "Fixture") { tag = tag };
            go.transform.position = centre;
            go.AddComponent<BoxCollider>().size = size;
            return go;
        }
    }

    public void Dispose() => Game.Dispose();
}
