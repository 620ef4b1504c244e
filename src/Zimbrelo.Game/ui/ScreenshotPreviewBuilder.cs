using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// The photo preview on the screenshot canvas: the photo in a white frame that slides up from below the screen,
/// with "Compartilhar" and a close button under it, and the named transitions that show and hide it. It holds the
/// keys while open (Esc closes it, Enter shares).
/// </summary>
public static class ScreenshotPreviewBuilder
{
    private static readonly Color Cream = new(1f, 0.97f, 0.9f);
    private static readonly Color Violet = new(0.48f, 0.3f, 0.86f);
    private static readonly Color Ink = new(0.12f, 0.07f, 0.2f);

    public static void Build(UIController ui, GameObject panel, UiTheme theme)
    {
        var card = UiBuilder.CreateImage("ScreenshotFrame", panel.transform, theme.panelSprite, Color.white, raycastTarget: true).rectTransform;
        card.Place(new Vector2(0, 2400), new Vector2(860, 1560));
        card.gameObject.AddComponent<UIObject>().Set(new Vector2(0, 120), new Vector2(0, -2400));
        var photo = UiBuilder.CreateImage("ScreenshotImage", card, null, Color.white);
        photo.rectTransform.Place(new Vector2(0, 80), new Vector2(780, 1300));
        photo.preserveAspect = true;
        ui.screenshotImage = photo;

        var share = Pill("ScreenshotShareImage", card, "Compartilhar", Violet, new Vector2(-90, -680), new Vector2(560, 140), theme, ui.ScreenshotShareImage);
        var close = UiBuilder.CreateImage("ScreenshotCloseSnapshotView", card, MenuArt.Badge, Ink, raycastTarget: true);
        close.rectTransform.Place(new Vector2(290, -680), new Vector2(140, 140));
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;
        closeButton.onClick.AddListener(ui.ScreenshotCloseSnapshotView);
        UiBuilder.CreateImage("Icon", close.transform, UiPainter.Icon(UiIcon.Close, 128, Cream), Color.white).rectTransform.Place(Vector2.Zero, new Vector2(80, 80));

        var group = FocusGroup.AddTo(panel, FocusLevel.Overlay, ui.ScreenshotCloseSnapshotView, share, closeButton);
        group.defaultButton = share;

        ui.transitions.RemoveAll(t => t.name is "ScreenshotShow" or "ScreenshotHide");
        static UIObjectTransitionDetail S(UIObjectTransitionType t, GameObject o) => new(t, o);
        ui.transitions.Add(new UIObjectTransition("ScreenshotShow", UIMode.General, 0.2f, 10f,
            S(UIObjectTransitionType.FadeIn, panel), S(UIObjectTransitionType.MoveIn, card.gameObject)));
        ui.transitions.Add(new UIObjectTransition("ScreenshotHide", UIMode.General, 0.2f, 10f,
            S(UIObjectTransitionType.FadeOut, panel), S(UIObjectTransitionType.MoveOut, card.gameObject)));
    }

    private static Button Pill(string name, Transform parent, string label, Color color, Vector2 at, Vector2 size, UiTheme theme, Action onClick)
    {
        var img = UiBuilder.CreateImage(name, parent, theme.pillSprite, color, raycastTarget: true);
        img.rectTransform.Place(at, size);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        var t = UiBuilder.CreateText(name + "Label", img.transform, label, 56, Cream, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.Stretch();
        return button;
    }
}
