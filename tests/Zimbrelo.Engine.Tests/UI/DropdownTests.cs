/*
 * Tests Dropdown by opening its list and picking, dismissing or covering it, with the pointer and
 * from script. Make builds a three-option drop-down and a list of the values it reports, so a test
 * can tell a change that was reported from one that was not. List entries are found by name,
 * DropdownItem0 to DropdownItem2, in the order of the options. The open list has to be fetched
 * from the drop-down after each opening.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public class DropdownTests
{
    private static readonly Vector2 Centre = new(562.5f, 1218f);

    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a using on
    /// the deconstructed value.
    /// </summary>
    private static (UiFixture ui, Dropdown d, List<int> changes) Make(Vector2 at)
    {
        var ui = new UiFixture();
        var d = Dropdown.Create("Language", ui.Canvas.transform, ["Português", "English", "Español"]);
        ((RectTransform)d.transform).Place(at, new Vector2(600, 120));
        var changes = new List<int>();
        // Listening starts after the options are in place, so changes holds only what the test
        // itself brings about.
        d.onValueChanged.AddListener(changes.Add);
        ui.Host.Step();
        return (ui, d, changes);
    }

    [Fact]
    public void PickingAnOptionInTheOpenListSetsTheValueAndReportsItOnce()
    {
        var (ui, d, changes) = Make(Vector2.Zero);
        using var _ = ui;
        Assert.Equal("Português", d.captionText!.text);
        ui.ClickAt(Centre);
        Assert.True(d.IsExpanded);
        var item = d.list!.GetComponentsInChildren<Button>().Select(b => b.gameObject).Single(g => g.name == "DropdownItem2");
        var at = UiFixture.ScreenCentreOf(item);
        // Y grows upwards, and the drop-down is 120 high, so its lower edge is 60 under the
        // centre.
        Assert.True(at.Y < Centre.Y - 60, "the list opens below the drop-down");
        ui.ClickAt(at);
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.value);
        Assert.Equal("Español", d.captionText.text);
        Assert.Equal([2], changes);

        // Picking the option already chosen reports nothing.
        ui.ClickAt(Centre);
        ui.ClickAt(UiFixture.ScreenCentreOf(d.list!.GetComponentsInChildren<Button>().Single(b => b.name == "DropdownItem2").gameObject));
        Assert.Equal([2], changes);
    }

    [Fact]
    public void AClickBesideTheListClosesItUnchangedAndPressesNothingBehind()
    {
        var (ui, d, changes) = Make(Vector2.Zero);
        using var _ = ui;
        var clicks = new List<string>();
        ui.AddButton("Behind", ui.Canvas.transform, new Vector2(0, 800), new Vector2(300, 120), clicks);
        ui.ClickAt(Centre);
        Assert.True(d.IsExpanded);
        // The point is over the button Behind and off the list. The click may only close the list,
        // so clicks stays empty.
        ui.ClickAt(Centre + new Vector2(0, 800));
        Assert.False(d.IsExpanded);
        Assert.Empty(clicks);
        Assert.Empty(changes);
        // Gives the closed list a frame to leave the scene before it is searched for.
        ui.Host.Step();
        Assert.DoesNotContain(ui.Host.Scenes.AllObjects(true), g => g.name == "Dropdown List");
    }

    [Fact]
    public void NearTheBottomTheListOpensAboveAndStaysOnScreen()
    {
        // Lands at 1218 - 1150 = 68 on the screen and reaches from 8 to 128, which leaves no room
        // for a list below.
        var (ui, d, _) = Make(new Vector2(0, -1150));
        using var __ = ui;
        d.ScriptClick();
        var items = d.list!.GetComponentsInChildren<Button>().Where(b => b.name.StartsWith("DropdownItem")).ToList();
        Assert.Equal(3, items.Count);
        // A lower bound of 150 puts each entry's centre above the drop-down's top edge at 128.
        Assert.All(items, b => Assert.InRange(UiFixture.ScreenCentreOf(b.gameObject).Y, 150, 2436));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(99, 2)]
    public void CodeSetValuesAreKeptWithinTheOptions(int set, int expected)
    {
        var (ui, d, changes) = Make(Vector2.Zero);
        using var _ = ui;
        d.value = set;
        Assert.Equal(expected, d.value);
        // The value starts at 0, so -3, kept as 0, is no change and reports nothing, while 1 and
        // 99, kept as 2, report once.
        Assert.Equal(expected == 0 ? 0 : 1, changes.Count);
        // Notifying is left out but the caption still follows the value.
        d.SetValueWithoutNotify(0);
        Assert.Equal("Português", d.captionText!.text);
        // With no options left the value falls back to 0 and the caption to an empty text.
        d.ClearOptions();
        Assert.Equal(0, d.value);
        Assert.Equal("", d.captionText.text);
    }

    [Fact]
    public void ANonInteractableDropDownDoesNotOpen()
    {
        var (ui, d, _) = Make(Vector2.Zero);
        using var __ = ui;
        d.interactable = false;
        ui.ClickAt(Centre);
        Assert.False(d.ScriptClick());
        Assert.False(d.IsExpanded);
    }

    [Fact]
    public void ADialogOpenedOverAnOpenListCanStillBeAnswered()
    {
        var (ui, d, _) = Make(Vector2.Zero);
        using var __ = ui;
        var dialog = MessageDialog.Create(ui.Canvas.transform);
        d.ScriptClick();
        var answers = new List<int>();
        dialog.Show("Ops", "Erro de conexão", null, ["OK"], answers.Add);
        ui.Host.Step();
        var ok = ui.Host.Scenes.AllObjects(false).First(g => g.name == "DialogButton0").GetComponent<Button>()!;
        var item = d.list!.GetComponentsInChildren<Button>().First(b => b.name == "DropdownItem1");
        Assert.False(item.ScriptClick());      // the dialog covers the list
        Assert.True(ok.ScriptClick());
        Assert.Equal([0], answers);
        // Answering the dialog uncovers the list, which has stayed open underneath and can still
        // be picked from.
        Assert.True(item.ScriptClick());
        Assert.Equal(1, d.value);
    }
}
