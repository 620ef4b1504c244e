using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Avatar;

/// <summary>One of the avatar scenes on a headless host at 60 fps, started directly and played with taps and keys.</summary>
internal sealed class AvatarRig : IDisposable
{
    public AvatarRig(string scene = AvatarScene.Name, int seed = 1)
    {
        Game = new GameTestHost(seed: seed);
        Input = new ScriptedInputSource();
        Host.InputSource = Input;
        using (Host.Enter()) Host.Scenes.LoadNow(scene);
        Assert.True(Host.StepUntil(() => Game.Find<AvatarController>()?.Ready == true, 120), "avatar mode did not start");
    }

    public GameTestHost Game { get; }
    public GameHost Host => Game.Host;
    public ScriptedInputSource Input { get; }
    public AvatarController Control => Game.Get<AvatarController>();
    public UIController Ui => Game.Get<UIController>();
    public HandsController Hands => Game.Get<HandsController>();
    public Trovelim Character => Game.Get<Trovelim>();

    public Camera Camera
    {
        get
        {
            using (Host.Enter()) return Camera.main!;
        }
    }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public bool StepUntil(Func<bool> done, int maxFrames = 600) => Host.StepUntil(done, maxFrames);

    /// <summary>Waits until the character has grown in and stands idle, neither animating nor reacting.</summary>
    public void WaitIdle()
    {
        Assert.True(StepUntil(() => Game.Find<Trovelim>() is { animating: false, gettingHitFace: false, gettingHitStomach: false } t
            && t.transform.parent is null && Control.avatar!.transform.localScale.X >= 1f, 900), "the character never stood idle");
    }

    public void Tap(Vector2 screen)
    {
        Input.Tap(screen.X, screen.Y);
        Step(2);
    }

    /// <summary>Runs <paramref name="action"/> as game code on this host.</summary>
    public T Do<T>(Func<T> action)
    {
        using (Host.Enter()) return action();
    }

    public void Do(Action action)
    {
        using (Host.Enter()) action();
    }

    public void Dispose() => Game.Dispose();
}
