/*
 * Checks how a CanvasGroup affects the elements below it through opacity, interactability and
 * raycast blocking. Opacity is read from AlphaInHierarchy; the other two show in which buttons
 * manage to add their names to a list. The groups are changed between checks on live objects, so a
 * change has to take effect without rebuilding anything.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public class CanvasGroupTests
{
    private static readonly Vector2 Centre = new(562.5f, 1218f);

    [Fact]
    public void AlphaMultipliesDownAndStopsAtAGroupThatIgnoresItsParents()
    {
        using var ui = new UiFixture();
        var outer = UiBuilder.CreateElement("Outer", ui.Canvas.transform);
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiBuilder.CreateElement("Inner", outer);
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.4f;
        var leaf = UiBuilder.CreateImage("Leaf", inner, null, Color.white);

        // 0.5 × 0.4 = 0.2; the leaf has no group of its own.
        Assert.Equal(0.2f, CanvasGroup.AlphaInHierarchy(leaf.gameObject), 5);
        // The outer 0.5 drops out and the group's own 0.4 is left.
        innerGroup.ignoreParentGroups = true;
        Assert.Equal(0.4f, CanvasGroup.AlphaInHierarchy(leaf.gameObject), 5);
        // A disabled group loses its flag along with its alpha, so the outer 0.5 counts again.
        innerGroup.enabled = false;
        Assert.Equal(0.5f, CanvasGroup.AlphaInHierarchy(leaf.gameObject), 5);
        // NaN is stored as 0; kept as it is, it would turn every product below the group into NaN.
        innerGroup.alpha = float.NaN;
        Assert.Equal(0f, innerGroup.alpha);
    }

    [Fact]
    public void AButtonInANonInteractableGroupDoesNotClickByPointerOrScript()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var panel = UiBuilder.CreateElement("Panel", ui.Canvas.transform);
        panel.Stretch();
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        // Has no group itself, so the setting must reach the button through an element in between.
        var nested = UiBuilder.CreateElement("Nested", panel);
        nested.Stretch();
        var button = ui.AddButton("Go", nested, Vector2.Zero, new Vector2(300, 120), clicks);
        ui.Host.Step();

        group.interactable = false;
        Assert.False(button.IsInteractable());
        ui.ClickAt(Centre);
        Assert.False(button.ScriptClick());
        Assert.Empty(clicks);

        group.interactable = true;
        ui.ClickAt(Centre);
        Assert.Equal(["Go"], clicks);
    }

    [Fact]
    public void AGroupThatDoesNotBlockRaycastsLetsTheClickThroughToWhatIsBelow()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.AddButton("Below", ui.Canvas.transform, Vector2.Zero, new Vector2(300, 120), clicks);
        var overlay = UiBuilder.CreateElement("Overlay", ui.Canvas.transform);
        overlay.Stretch();
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        // Same place and size as Below but later in the hierarchy, so it takes the first click.
        ui.AddButton("Above", overlay, Vector2.Zero, new Vector2(300, 120), clicks);

        ui.ClickAt(Centre);
        group.blocksRaycasts = false;
        ui.ClickAt(Centre);
        Assert.Equal(["Above", "Below"], clicks);
    }
}
