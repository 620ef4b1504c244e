using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;

namespace Zimbrelo.Game;

/// <summary>
/// What the avatar canvas shows while that mode has no play of its own yet: the mode's
/// card over the evening city and a way back to the menu (the button, or Esc), so a player who opens one is
/// never stranded on an empty screen.
/// </summary>
public static class ModeHoldingHud
{
    /// <summary>Fills the avatar canvas, its card with its back key.</summary>
    public static void Build(UIController ui, UiTheme theme)
    {
        Fill(ui, ui.avatarCanvas.transform, "Avatar", "Modo Avatar",
            "No modo Avatar, você projeta o Vumbo em Realidade Aumentada e se diverte com ele",
            UiIcon.Orange, AvatarColor, theme);
    }

    private static void Fill(UIController ui, Transform canvas, string prefix, string title, string text, UiIcon icon, Color color, UiTheme theme)
    {
        var sky = UiBuilder.CreateImage(prefix + "HoldingSky", canvas, MenuArt.Sky, Color.white);
        sky.rectTransform.Stretch();
        var city = UiBuilder.CreateImage(prefix + "HoldingCity", canvas, MenuArt.NearCity, Color.white);
        city.rectTransform.Anchor(new Vector2(0, 0), new Vector2(1, 0)).Place(new Vector2(0, 420), new Vector2(0, 840));

        var card = UiKit.Card(prefix + "HoldingCard", canvas, theme, new Vector2(0, 120), new Vector2(900, 1000));

        var badge = UiBuilder.CreateImage(prefix + "HoldingBadge", card, MenuArt.Badge, color);
        badge.rectTransform.Place(new Vector2(0, 300), new Vector2(240, 240));
        UiKit.Icon("Icon", badge.transform, icon, Cream, Vector2.Zero, 150);

        UiKit.Label(prefix + "HoldingTitle", card, title, 76, Ink, new Vector2(0, 110), new Vector2(800, 110)).Fit(44);
        UiKit.Label(prefix + "HoldingText", card, text, 50, Ink.WithAlpha(0.8f), new Vector2(0, -110), new Vector2(760, 300), bold: false);

        // The way back: the same confirmation as every mode's back button.
        var button = UiKit.Pill("StateBack", card, "Sair", UiIcon.Back, color, new Vector2(0, -370), new Vector2(520, 150), theme, ui.StateBack,
            labelName: prefix + "HoldingBackLabel", ink: Cream);
        // The mode's keys at the bottom of the focus stack: Enter presses "Sair", Esc (B, Back) asks to leave too.
        FocusGroup.AddTo(card.gameObject, FocusLevel.Hud, ui.StateBack, button);
    }
}
