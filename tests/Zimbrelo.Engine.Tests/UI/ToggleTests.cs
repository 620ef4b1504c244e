/*
 * Exercises toggles that share a group, using real pointer clicks as well as writes from code.
 * Make builds each toggle and has its change event append to one common log, so the final
 * comparison verifies both which events fired and their order across toggles.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// The background image is the raycast target that receives the click, and the check mark is a
    /// child whose enabled flag mirrors the state.
    /// </summary>
    private static Toggle Make(UiFixture ui, string name, Vector2 at, ToggleGroup? group, List<string> log)
    {
        var bg = UiBuilder.CreateImage(name, ui.Canvas.transform, null, Color.white, raycastTarget: true);
        bg.rectTransform.Place(at, new Vector2(200, 100));
        var t = bg.gameObject.AddComponent<Toggle>();
        t.graphic = UiBuilder.CreateImage("Check", bg.transform, null, Color.black);
        t.group = group;
        t.onValueChanged.AddListener(on => log.Add($"{name}={on}"));
        return t;
    }

    [Fact]
    public void AClickFlipsATogglesAndAGroupKeepsExactlyOneOn()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var group = new GameObject("Group").AddComponent<ToggleGroup>();
        var a = Make(ui, "Sound", new Vector2(-300, 0), group, log);
        var b = Make(ui, "Music", new Vector2(300, 0), group, log);
        a.isOn = true;
        ui.Host.Step();
        Assert.True(a.graphic!.enabled);
        Assert.False(b.graphic!.enabled);

        // Toggles are placed relative to the canvas centre, (562.5, 1218), so adding 300 hits
        // "Music".
        ui.ClickAt(new Vector2(562.5f + 300, 1218));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.True(b.graphic.enabled);
        ui.ClickAt(new Vector2(562.5f + 300, 1218));        // the last one on cannot be switched off
        Assert.True(b.isOn);
        group.allowSwitchOff = true;
        ui.ClickAt(new Vector2(562.5f + 300, 1218));
        Assert.False(b.isOn);
        // Neither this silent write nor the refused click above may add an entry, so the log ends
        // with "Music=False".
        b.SetIsOnWithoutNotify(true);
        Assert.Equal(["Sound=True", "Sound=False", "Music=True", "Music=False"], log);   // the old one reports off first
    }
}
