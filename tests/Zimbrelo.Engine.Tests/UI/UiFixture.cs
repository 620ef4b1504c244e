using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

/// <summary>A headless host with a 1125 x 2436 screen and one root canvas at scale 1.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int sortingOrder = 0)
    {
        Host = new GameHost(new GameHostOptions { ScreenWidth = 1125, ScreenHeight = 2436 });
        Canvas = UiBuilder.CreateCanvas("Canvas", sortingOrder);
        Canvas.scaleFactor = 1;
    }

    public GameHost Host { get; }
    public Canvas Canvas { get; }

    public Button AddButton(string name, Transform parent, Vector2 pos, Vector2 size, List<string> clicks)
    {
        var b = UiBuilder.CreateButton(name, parent, name, UiTheme.Default, Color.white, Color.black);
        ((RectTransform)b.transform).Place(pos, size);
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Presses and releases the mouse at a screen point over two frames.</summary>
    public void ClickAt(Vector2 screen)
    {
        Host.InputSource = new ScriptedInput(screen, true);
        Host.Step();
        Host.InputSource = new ScriptedInput(screen, false);
        Host.Step();
        Host.InputSource = null;
    }

    /// <summary>The screen point (pixels from the bottom-left) at the centre of an element, where a player would press it.</summary>
    public static Vector2 ScreenCentreOf(GameObject go)
    {
        var rt = (RectTransform)go.transform;
        var p = Vector3.Transform(new Vector3(rt.rect.center, 0), rt.localToWorldMatrix);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose() => Host.Dispose();
}
