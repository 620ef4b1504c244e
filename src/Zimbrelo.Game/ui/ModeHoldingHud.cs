using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// What the face-filter canvas shows while that mode has no play of its own yet: the mode's
/// card over the evening city and a way back to the menu (the button, or Esc), so a player who opens one is
/// never stranded on an empty screen.
/// </summary>
public static class ModeHoldingHud
{
    private static readonly Color Ink = new(0.12f, 0.07f, 0.2f);
    private static readonly Color Cream = new(1f, 0.97f, 0.9f);
    private static readonly Color Sun = new(1f, 0.82f, 0.22f);

    /// <summary>Fills the face canvas and puts the back key on the controller (avatar mode uses it too).</summary>
    public static void Build(UIController ui, UiTheme theme)
    {
        Fill(ui, ui.faceAvatarCanvas.transform, "Face", "Máscara do Vumbo",
            "No modo de filtro de rosto, você projeta a cara do Vumbo no seu rosto",
            UiIcon.Camera, new Color(0.48f, 0.3f, 0.86f), theme);
        ui.gameObject.AddComponent<ModeBackKey>();
    }

    private static void Fill(UIController ui, Transform canvas, string prefix, string title, string text, UiIcon icon, Color color, UiTheme theme)
    {
        var sky = UiBuilder.CreateImage(prefix + "HoldingSky", canvas, MenuArt.Sky, Color.white);
        sky.rectTransform.Stretch();
        var city = UiBuilder.CreateImage(prefix + "HoldingCity", canvas, MenuArt.NearCity, Color.white);
        city.rectTransform.Anchor(new Vector2(0, 0), new Vector2(1, 0)).Place(new Vector2(0, 420), new Vector2(0, 840));

        var card = UiBuilder.CreateImage(prefix + "HoldingCard", canvas, theme.panelSprite, theme.panelColor, raycastTarget: true).rectTransform;
        card.Place(new Vector2(0, 120), new Vector2(900, 1000));
        UIOutline.AddTo(card, Sun, 7f, 40f, 8);

        var badge = UiBuilder.CreateImage(prefix + "HoldingBadge", card, MenuArt.Badge, color);
        badge.rectTransform.Place(new Vector2(0, 300), new Vector2(240, 240));
        UiBuilder.CreateImage("Icon", badge.transform, UiPainter.Icon(icon, 160, Cream), Color.white)
            .rectTransform.Place(Vector2.Zero, new Vector2(150, 150));

        var heading = UiBuilder.CreateText(prefix + "HoldingTitle", card, title, 76, Ink, TextAnchor.MiddleCenter, bold: true);
        heading.rectTransform.Place(new Vector2(0, 110), new Vector2(800, 110));
        heading.resizeTextForBestFit = true;
        heading.resizeTextMinSize = 44;
        heading.resizeTextMaxSize = 76;

        var body = UiBuilder.CreateText(prefix + "HoldingText", card, text, 50, Ink.WithAlpha(0.8f), TextAnchor.MiddleCenter);
        body.rectTransform.Place(new Vector2(0, -110), new Vector2(760, 300));

        // The way back: the same confirmation as every mode's back button.
        var back = UiBuilder.CreateImage("StateBack", card, theme.pillSprite, color, raycastTarget: true);
        back.rectTransform.Place(new Vector2(0, -370), new Vector2(520, 150));
        var button = back.gameObject.AddComponent<Button>();
        button.targetGraphic = back;
        button.onClick.AddListener(ui.StateBack);
        UiBuilder.CreateImage("Icon", back.transform, UiPainter.Icon(UiIcon.Back, 96, Cream), Color.white)
            .rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(90, 0), new Vector2(80, 80));
        var label = UiBuilder.CreateText(prefix + "HoldingBackLabel", back.transform, "Sair", 60, Cream, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(150, 0);
        label.rectTransform.offsetMax = new Vector2(-40, 0);
    }
}
