using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// Builds the face filter's HUD under the UI controller's face canvas: the back button (top left, always there),
/// the photo and record buttons at the bottom with the recording's timer (top right) and why recording is off when
/// it cannot work, the camera's state card and
/// the "look at the camera" hint, and the named transitions "FaceARShowButtons" and "FaceARHideButtons".
/// </summary>
public static class FaceHudBuilder
{
    // The game's palette under this screen's own names.
    private static readonly Color Ink = GamePalette.Ink;
    private static readonly Color Cream = GamePalette.Cream;
    private static readonly Color Violet = GamePalette.FaceColor;
    private static readonly Color Red = GamePalette.Red;
    private static readonly Color Sun = GamePalette.Gold;
    private static readonly Color Glass = GamePalette.Glass;

    public static void Build(UIController ui, UiTheme theme)
    {
        var canvas = ui.faceAvatarCanvas.transform;
        var status = BuildStatus(canvas, theme);

        var top = Group("FaceARTopButtons", canvas, 0f);
        var back = RoundButton("FaceARBack", top, UiIcon.Back, Violet, ui.StateBack);
        back.rectTransform.Anchor(new Vector2(0, 1), new Vector2(0, 1)).Place(new Vector2(130, -200), new Vector2(170, 170));

        var bottom = Group("FaceARBottomButtons", canvas, 0f);
        var photo = RoundButton("ScreenshotButtonClicked", bottom, UiIcon.Camera, Violet, ui.ScreenshotButtonClicked);
        photo.rectTransform.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(-140, 220), new Vector2(210, 210));
        var record = RoundButton("VideoRecordButtonPressed", bottom, UiIcon.Record, Red, ui.VideoRecordButtonPressed);
        record.rectTransform.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(140, 220), new Vector2(210, 210));
        ui.FaceARCameraButton = record.GetComponent<Button>();
        ui.FaceARCameraButton?.gameObject.SetActive(false);
        // Idle: the round button; recording: a rounded square, the usual "stop".
        ui.cameraIdle = MenuArt.Badge;
        ui.cameraRecording = theme.pillSprite;

        var timer = UiBuilder.CreateText("FaceARRecordTimer", top, "0:00", 56, Cream, TextAnchor.MiddleCenter, bold: true);
        timer.rectTransform.Anchor(new Vector2(1, 1), new Vector2(1, 1)).Place(new Vector2(-180, -200), new Vector2(260, 110));
        UiBuilder.CreateImage("Dot", timer.transform, MenuArt.Badge, Red).rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(20, 0), new Vector2(44, 44));
        timer.gameObject.SetActive(false);
        ui.recordTimer = timer;
        var unavailable = UiBuilder.CreateText("FaceARRecordUnavailable", bottom, "", 34, Cream, TextAnchor.UpperCenter);
        unavailable.rectTransform.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 60), new Vector2(900, 90));
        unavailable.gameObject.SetActive(false);
        ui.recordUnavailableLabel = unavailable;

        ui.gameObject.AddComponent<FaceCameraStatus>().Bind(status);
        ui.faceAvatarCanvas.gameObject.AddComponent<FaceKeys>();

        ui.transitions.RemoveAll(t => t.name is "FaceARShowButtons" or "FaceARHideButtons");
        static UIObjectTransitionDetail S(UIObjectTransitionType t, GameObject o) => new(t, o);
        ui.transitions.Add(new UIObjectTransition("FaceARShowButtons", UIMode.FaceAvatar, 0.3f, 10f,
            S(UIObjectTransitionType.FadeIn, top.gameObject), S(UIObjectTransitionType.FadeIn, bottom.gameObject), S(UIObjectTransitionType.Enable, record.gameObject)));
        ui.transitions.Add(new UIObjectTransition("FaceARHideButtons", UIMode.FaceAvatar, 0.2f, 10f,
            S(UIObjectTransitionType.FadeOut, top.gameObject), S(UIObjectTransitionType.FadeOut, bottom.gameObject)));
    }

    private readonly record struct StatusParts(GameObject card, Text title, Text message, GameObject hint, Text hintText);

    private static void Bind(this FaceCameraStatus s, StatusParts p)
    {
        s.card = p.card;
        s.title = p.title;
        s.message = p.message;
        s.hint = p.hint;
        s.hintText = p.hintText;
    }

    private static StatusParts BuildStatus(Transform canvas, UiTheme theme)
    {
        var card = UiBuilder.CreateImage("FaceARStatusCard", canvas, theme.panelSprite, theme.panelColor, raycastTarget: false).rectTransform;
        card.Place(new Vector2(0, 80), new Vector2(900, 600));
        UIOutline.AddTo(card, Sun, 7f, 40f, 8);
        var badge = UiBuilder.CreateImage("FaceARStatusBadge", card, MenuArt.Badge, Violet);
        badge.rectTransform.Place(new Vector2(0, 160), new Vector2(190, 190));
        UiBuilder.CreateImage("Icon", badge.transform, UiPainter.Icon(UiIcon.Camera, 160, Cream), Color.white)
            .rectTransform.Place(Vector2.Zero, new Vector2(124, 124));
        var title = UiBuilder.CreateText("FaceARStatusTitle", card, "Abrindo a câmera…", 64, Ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Place(new Vector2(0, -10), new Vector2(820, 110));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 40;
        title.resizeTextMaxSize = 64;
        var message = UiBuilder.CreateText("FaceARStatusText", card, "", 44, Ink.WithAlpha(0.8f), TextAnchor.UpperCenter);
        message.rectTransform.Place(new Vector2(0, -170), new Vector2(780, 200));

        var hint = UiBuilder.CreateImage("FaceARHint", canvas, theme.pillSprite, Glass).rectTransform;
        hint.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 470), new Vector2(820, 190));
        var hintText = UiBuilder.CreateText("FaceARHintText", hint, "", 50, Cream, TextAnchor.MiddleCenter, bold: true);
        hintText.rectTransform.Stretch();
        hint.gameObject.SetActive(false);
        return new StatusParts(card.gameObject, title, message, hint.gameObject, hintText);
    }

    private static RectTransform Group(string name, Transform parent, float alpha)
    {
        var rt = UiBuilder.CreateElement(name, parent);
        rt.Stretch();
        rt.gameObject.AddComponent<CanvasGroup>().alpha = alpha;
        return rt;
    }

    private static Image RoundButton(string name, Transform parent, UiIcon icon, Color color, Action? onClick)
    {
        var img = UiBuilder.CreateImage(name, parent, MenuArt.Badge, color, raycastTarget: true);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (onClick is not null) button.onClick.AddListener(onClick);
        UiBuilder.CreateImage("Icon", img.transform, UiPainter.Icon(icon, 128, Cream), Color.white)
            .rectTransform.Place(Vector2.Zero, new Vector2(104, 104));
        return img;
    }
}
