/*
 * Loads the UI scene through UiFixture and inspects its data and references without playing a
 * transition. Each test builds its own fixture, reads the UIController it exposes and disposes it,
 * so no state passes between tests. The name lists are compared in one direction only: what the
 * code needs must exist in the scene.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.UI;

/// <summary>Checks the UI scene's authored data the way the editor would: every named transition is there and each step can act on its element.</summary>
public class UISceneDataTests
{
    // Every name the code starts a transition by is one of these constants.
    private static readonly string[] NamesTheGameUses = typeof(TransitionNames)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => (string)f.GetRawConstantValue()!).ToArray();

    [Fact]
    public void EveryTransitionNameTheGameStartsIsAuthored()
    {
        using var f = new UiFixture();
        // The needed names come by reflection from the constants of TransitionNames, so a new
        // constant is checked with no change here. Ordinal comparison means a difference in case
        // counts as missing.
        var authored = f.Ui.transitions.Select(t => t.name).ToHashSet(StringComparer.Ordinal);
        var missing = NamesTheGameUses.Where(n => !authored.Contains(n)).ToArray();
        Assert.True(missing.Length == 0, "not authored: " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryStepCanActOnItsElement()
    {
        using var f = new UiFixture();
        // Faults are gathered rather than asserted one by one, so a single run reports them all
        // with transition, step type and element.
        var faults = new List<string>();
        foreach (var t in f.Ui.transitions)
        {
            if (t.wait < 0) faults.Add($"{t.name}: negative wait {t.wait}");
            foreach (var step in t.details)
            {
                var where = $"{t.name}/{step.transitionType}/{step.uiObject?.name}";
                // The null case must come first, because the later branches read the element.
                // Speed matters only to slides: a transition made of fades passes with speed 0.
                if (step.uiObject is null) faults.Add($"{where}: no element");
                else if (step.transitionType is UIObjectTransitionType.FadeIn or UIObjectTransitionType.FadeOut && step.uiObject.GetComponent<CanvasGroup>() is null)
                    faults.Add($"{where}: fades need a canvas group");
                else if (step.transitionType is UIObjectTransitionType.MoveIn or UIObjectTransitionType.MoveOut)
                {
                    if (step.uiObject.GetComponent<UIObject>() is null) faults.Add($"{where}: slides need in and out positions");
                    if (t.speed <= 0) faults.Add($"{where}: slides need a speed");
                }
                // Stands outside the chain so that it also runs for a step that already has a
                // fault; a missing element is skipped.
                if (step.uiObject is { } o && !o.transform.IsChildOf(f.Ui.transform)) faults.Add($"{where}: element outside the UI");
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void EveryReferenceTheControllerRequiresIsAssigned()
    {
        using var f = new UiFixture();
        var ui = f.Ui;
        object?[] required = [ui.generalCanvas, ui.menuCanvas, ui.avatarCanvas, ui.faceAvatarCanvas, ui.runningCanvas, ui.fightingCanvas,
            ui.animationsCanvas, ui.loadingCanvas, ui.newsCanvas, ui.screenshotCanvas, ui.shoppingCanvas, ui.helpingCanvas, ui.MessagDialogBox];
        // Runs before the lines below, which read helpingCanvas.
        Assert.DoesNotContain(null, required);
        Assert.NotNull(ui.helpingCanvas.GetComponent<CanvasScaler>());
        Assert.All(new[] { ui.MenuMode, ui.AvatarMode, ui.FaceAvatarMode, ui.RunningMode }, Assert.NotNull);
        Assert.NotNull(ui.faceARMenuButton);
    }

    [Theory]
    [InlineData("MenuShowRunningMode")]
    [InlineData("MenuShowAvatarMode")]
    [InlineData("StateStartFaceAR")]
    [InlineData("HelpButtonPressed")]
    [InlineData("MenuShowLeaderBoard")]
    public void EachMenuButtonIsNamedAfterItsOperationAndUnique(string name)
    {
        using var f = new UiFixture();
        // Inactive buttons count too, since a menu may be hidden at start. UiFixture.Click takes
        // the first active button of a name, so a second one would make it ambiguous.
        var buttons = f.Ui.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.name == name).ToArray();
        Assert.Single(buttons);
    }
}
