/*
 * Builds the photo preview hidden, then leaves running it to others. Build creates a dimming
 * panel, the card inside it with photo and buttons, and a focus group over both buttons. Presses
 * and Esc go to the UIController's methods, which also gets the photo's image. The returned show
 * and hide transitions hold the panel and card they animate, so they belong to this one build.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;
using static Zimbrelo.Game.UiKit;

namespace Zimbrelo.Game;

/// <summary>
/// The photo preview on the screenshot canvas: the photo in a white frame that slides up from below the screen,
/// with "Compartilhar" and a close button under it; it holds the keys while open (Esc closes it, Enter shares).
/// Returns the transitions that show and hide it.
/// </summary>
public static class ScreenshotPreviewBuilder
{
    public static List<UIObjectTransition> Build(UIController ui, Transform canvas, UiTheme theme)
    {
        var panel = UiBuilder.CreateImage("ScreenshotPanel", canvas, null, new Color(0, 0, 0, 0.7f), raycastTarget: true);
        panel.rectTransform.Stretch();
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        panel.gameObject.SetActive(false);

        var card = UiBuilder.CreateImage("ScreenshotFrame", panel.transform, theme.panelSprite, Color.white, raycastTarget: true).rectTransform;
        // Starts at the same off-screen point that the next line gives as the hidden position, so
        // the first MoveIn has no jump.
        card.Place(new Vector2(0, -2400), new Vector2(860, 1560));
        card.gameObject.AddComponent<UIObject>().Set(new Vector2(0, 120), new Vector2(0, -2400));
        var photo = UiBuilder.CreateImage("ScreenshotImage", card, null, Color.white);
        photo.rectTransform.Place(new Vector2(0, 80), new Vector2(780, 1300));
        // A photo that is not 780 by 1300 is fitted inside, leaving the white card visible around
        // it.
        photo.preserveAspect = true;
        ui.screenshotImage = photo;

        var share = Pill("ScreenshotShareImage", card, "Compartilhar", null, FaceColor, new Vector2(-90, -680), new Vector2(560, 140), theme, ui.ScreenshotShareImage,
            labelName: "ScreenshotShareImageLabel");
        var close = UiBuilder.CreateImage("ScreenshotCloseSnapshotView", card, MenuArt.Badge, Ink, raycastTarget: true);
        // Share spans x from -370 to 190 and this button from 220 to 360, a gap of 30.
        close.rectTransform.Place(new Vector2(290, -680), new Vector2(140, 140));
        var closeButton = close.gameObject.AddComponent<MenuButton>();
        closeButton.targetGraphic = close;
        closeButton.onClick.AddListener(ui.ScreenshotCloseSnapshotView);
        Icon("Icon", close.transform, UiIcon.Close, Cream, Vector2.Zero, 80);

        var group = FocusGroup.AddTo(panel.gameObject, FocusLevel.Overlay, ui.ScreenshotCloseSnapshotView, share, closeButton);
        group.defaultButton = share;

        static UIObjectTransitionDetail S(UIObjectTransitionType t, GameObject o) => new(t, o);
        // Fades target the panel, which has the CanvasGroup, so backdrop and card fade together;
        // moves target the card, which has the UIObject positions.
        return
        [
            new(TransitionNames.ScreenshotShow, UIMode.General, 0.2f, 10f, S(UIObjectTransitionType.FadeIn, panel.gameObject), S(UIObjectTransitionType.MoveIn, card.gameObject)),
            new(TransitionNames.ScreenshotHide, UIMode.General, 0.2f, 10f, S(UIObjectTransitionType.FadeOut, panel.gameObject), S(UIObjectTransitionType.MoveOut, card.gameObject)),
        ];
    }
}
