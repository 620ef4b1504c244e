/*
 * Drives buttons on a real canvas with scripted pointer input and checks which of them click and
 * how they are tinted. Drag plays a press, a move and a release, one per host step, because input
 * counts only when the host steps. The buttons of a test add their names to one shared list, so it
 * shows both who clicked and in what order.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The screen point of an element placed at zero: half of a screen 1125 wide and 2436 high.
    /// </summary>
    private static readonly Vector2 Centre = new(562.5f, 1218f);

    private static void Drag(UiFixture ui, Vector2 from, Vector2 to)
    {
        ui.Host.InputSource = new ScriptedInput(from, true);
        ui.Host.Step();
        // Still held down at the new place, so that the release in the next step happens there and
        // not where the press was.
        ui.Host.InputSource = new ScriptedInput(to, true);
        ui.Host.Step();
        ui.Host.InputSource = new ScriptedInput(to, false);
        ui.Host.Step();
        ui.Host.InputSource = null;
    }

    [Theory]
    [InlineData(0, 0, 0, 0, "A")]          // press and release on A
    [InlineData(0, 0, 20, 5, "A")]         // a small slip stays on A
    [InlineData(0, 0, 400, 0, "")]         // pressed on A, released on B: nothing
    [InlineData(400, 0, 0, 0, "")]         // pressed on B, released on A: nothing
    [InlineData(0, 0, 0, 600, "")]         // released over empty canvas
    [InlineData(400, 0, 400, 0, "B")]
    public void AClickCountsOnlyWhenReleasedOverTheButtonItWasPressedOn(float fx, float fy, float tx, float ty, string expected)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        // A reaches from -150 to 150 across and B from 250 to 550, both 60 up and down. A slip of
        // (20, 5) therefore stays on A, 400 across lands on B, and 600 up meets neither.
        ui.AddButton("A", ui.Canvas.transform, Vector2.Zero, new Vector2(300, 120), clicks);
        ui.AddButton("B", ui.Canvas.transform, new Vector2(400, 0), new Vector2(300, 120), clicks);
        Drag(ui, Centre + new Vector2(fx, fy), Centre + new Vector2(tx, ty));
        // Joined names also show a double click, which would read "AA".
        Assert.Equal(expected, string.Concat(clicks));
    }

    [Fact]
    public void TheTopmostTargetTakesTheClickAcrossSiblingsAndCanvasOrder()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.AddButton("First", ui.Canvas.transform, Vector2.Zero, new Vector2(300, 120), clicks);
        ui.AddButton("Second", ui.Canvas.transform, Vector2.Zero, new Vector2(300, 120), clicks);
        ui.ClickAt(Centre);

        // Canvas order decides before creation order: a higher sorting order covers, a lower one stays behind.
        var top = UiBuilder.CreateCanvas("Top", 5);
        top.scaleFactor = 1;
        ui.AddButton("OnTop", top.transform, Vector2.Zero, new Vector2(100, 100), clicks);
        var back = UiBuilder.CreateCanvas("Back", -5);
        back.scaleFactor = 1;
        ui.AddButton("Behind", back.transform, Vector2.Zero, new Vector2(1000, 1000), clicks);
        ui.ClickAt(Centre);
        // A graphic that is not a raycast target does not shield what is under it.
        var label = UiBuilder.CreateText("Label", top.transform, "over", 40, Color.black);
        // Covers 80 to 180 across, while OnTop ends at 50 and Second at 150. The click at 130 is
        // thus on the label and on Second but not on OnTop.
        label.rectTransform.Place(new Vector2(130, 0), new Vector2(100, 100));
        ui.ClickAt(Centre + new Vector2(130, 0));
        Assert.Equal(["Second", "OnTop", "Second"], clicks);
    }

    [Fact]
    public void TintsFollowHoverPressAndDisable()
    {
        using var ui = new UiFixture();
        var b = ui.AddButton("A", ui.Canvas.transform, Vector2.Zero, new Vector2(300, 120), []);
        var c = ColorBlock.defaultColorBlock;
        // Without a fade the tint takes its target colour at once, so the exact comparisons below
        // do not depend on timing.
        c.fadeDuration = 0;
        c.highlightedColor = new Color(0.9f, 0, 0);
        c.pressedColor = new Color(0, 0.9f, 0);
        b.colors = c;
        ui.Host.Step();
        Assert.Equal(Color.white, b.targetGraphic!.tintColor);
        ui.Host.InputSource = new ScriptedInput(Centre, false);
        ui.Host.StepFrames(2);
        Assert.Equal(c.highlightedColor, b.targetGraphic.tintColor);
        ui.Host.InputSource = new ScriptedInput(Centre, true);
        ui.Host.StepFrames(2);
        Assert.Equal(c.pressedColor, b.targetGraphic.tintColor);
        ui.Host.InputSource = null;
        b.interactable = false;
        ui.Host.StepFrames(2);
        Assert.Equal(c.disabledColor, b.targetGraphic.tintColor);
    }
}
