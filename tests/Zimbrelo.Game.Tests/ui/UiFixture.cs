using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.UI;

/// <summary>A headless game with only the "UI" scene loaded, entered on the test's thread, plus small elements to animate.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly IDisposable _enter;

    public UiFixture(SystemLanguage language = SystemLanguage.Portuguese, double fps = 60)
    {
        Game = new GameTestHost(language);
        Host.FrameClock = new FixedFrameClock(fps);
        _enter = Host.Enter();
        Host.Scenes.LoadNow(UIScene.Name);
        Host.Step();
        Ui = UIController.Instance!;
    }

    public GameTestHost Game { get; }
    public GameHost Host => Game.Host;
    public UIController Ui { get; }

    /// <summary>A panel with a canvas group under the general canvas.</summary>
    public CanvasGroup Panel(string name, float alpha = 0f, bool active = true)
    {
        var rt = UiBuilder.CreateElement(name, Ui.generalCanvas.transform);
        var g = rt.gameObject.AddComponent<CanvasGroup>();
        g.alpha = alpha;
        rt.gameObject.SetActive(active);
        return g;
    }

    /// <summary>A sliding element with one button inside it.</summary>
    public (UIObject element, Button button) Slider(string name, System.Numerics.Vector2 onScreen, System.Numerics.Vector2 offScreen)
    {
        var rt = UiBuilder.CreateElement(name, Ui.generalCanvas.transform);
        var ui = rt.gameObject.AddComponent<UIObject>().Set(onScreen, offScreen);
        var button = UiBuilder.CreateButton(name + "Button", rt, "OK", UiTheme.Default, Color.white, Color.black);
        return (ui, button);
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the number of frames it took (or -1).</summary>
    public int FramesUntil(Func<bool> done, int max = 600)
    {
        for (var i = 1; i <= max; i++)
        {
            Host.Step();
            if (done()) return i;
        }
        return -1;
    }

    public static bool Click(GameHost host, string name)
    {
        foreach (var go in host.Scenes.AllObjects(false))
            if (go.name == name && go.activeInHierarchy && go.GetComponent<Button>() is { } b) return b.ScriptClick();
        throw new InvalidOperationException($"no active button {name}");
    }

    public void Dispose()
    {
        _enter.Dispose();
        Game.Dispose();
    }
}
