using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.UI;

/// <summary>Windows of any width: the canvases scale by height, and the menus' pieces must still fit across.</summary>
public class NarrowWindowTests
{
    /// <summary>The left and right screen edges of an element, in pixels.</summary>
    private static (float left, float right) Across(RectTransform rt)
    {
        var r = rt.rect;
        var a = Vector3.Transform(new Vector3(r.xMin, r.center.Y, 0), rt.localToWorldMatrix);
        var b = Vector3.Transform(new Vector3(r.xMax, r.center.Y, 0), rt.localToWorldMatrix);
        return (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
    }

    [Theory]
    [InlineData(380)]
    [InlineData(700)]
    [InlineData(1125)]
    [InlineData(2400)]
    public void EveryPieceOfTheMenuHelpDialogAndNotificationsFitsAcrossTheWindow(int width)
    {
        using var g = new GameTestHost();
        g.Host.ScreenWidth = width;
        g.Host.ScreenHeight = 2436;
        g.BootMenu();
        g.Host.StepFrames(60);
        var ui = g.Get<UIController>();
        using (g.Host.Enter())
        {
            ui.helpingCanvas.SetActive(true);
            ui.ShowMessage("Sair", "Tem certeza que deseja sair ?", null, ["Sim", "Não"], null);
            ui.NotificationShow("Corra a maior distância possível coletando o maior número de laranjas pelo caminho");
        }
        g.Host.StepFrames(20);

        using var _ = g.Host.Enter();
        CanvasSystem.For(g.Host).UpdateLayout();
        string[] pieces = ["MenuShowRunningMode", "MenuShowAvatarMode", "HelpButtonPressed", "MenuShowLeaderBoard", "WordMark", "HelpCard", "DialogButton0", "DialogButton1", "NotificationLine"];
        foreach (var name in pieces)
        {
            var (left, right) = Across((RectTransform)g.Host.Scenes.FindByName(name)!.transform);
            Assert.True(left >= 0 && right <= width, $"{name} spans {left}..{right} of {width}");
        }
        // A window at least as wide as a phone's screen shows the menu at its full size.
        var card = g.Host.Scenes.FindByName("MenuButtons")!.GetComponent<WidthFit>()!;
        if (width >= 1125) Assert.Equal(1f, card.scale);
        else Assert.True(card.scale < 1f);
    }
}
