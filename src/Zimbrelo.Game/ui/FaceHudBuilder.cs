/*
 * Builds the face filter's HUD in code and hands the parts that change later to whoever drives
 * them. Build first has BuildStatus make the camera card and hint, then adds a top and a bottom
 * group of controls through RoundButton. References to the record button, its two pictures, the
 * timer and the "unavailable" label are stored on the UIController, while the card and hint go to
 * a FaceCameraStatus through StatusParts and Bind. The transitions it returns hold references to
 * the groups made here, so they belong to this one build.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;
using static Zimbrelo.Game.UiKit;

namespace Zimbrelo.Game;

/// <summary>
/// Builds the face filter's HUD under the UI controller's face canvas: the back button (top left, always there),
/// the photo and record buttons at the bottom with the recording's timer (top right) and why recording is off when
/// it cannot work, the camera's state card and the "look at the camera" hint; returns the face filter's named
/// transitions.
/// </summary>
public static class FaceHudBuilder
{
    /// <summary>
    /// Run it once per controller: each call creates a new set of objects, adds the two components
    /// again and overwrites the references kept on ui.
    /// </summary>
    public static List<UIObjectTransition> Build(UIController ui, UiTheme theme)
    {
        var canvas = ui.faceAvatarCanvas.transform;
        // Built before the groups, so the card and hint are earlier siblings and the buttons draw
        // over them.
        var status = BuildStatus(canvas, theme);

        // The back button and the timer share this group, so FaceARHideButtons fades both out
        // together.
        var top = Group("FaceARTopButtons", canvas, 0f);
        var back = RoundButton("FaceARBack", top, UiIcon.Back, FaceColor, ui.StateBack);
        back.rectTransform.Anchor(new Vector2(0, 1), new Vector2(0, 1)).Place(new Vector2(130, -200), new Vector2(170, 170));

        var bottom = Group("FaceARBottomButtons", canvas, 0f);
        var photo = RoundButton("ScreenshotButtonClicked", bottom, UiIcon.Camera, FaceColor, ui.ScreenshotButtonClicked);
        photo.rectTransform.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(-140, 220), new Vector2(210, 210));
        var record = RoundButton("VideoRecordButtonPressed", bottom, UiIcon.Record, Red, ui.VideoRecordButtonPressed);
        // Photo and record sit at -140 and 140, so their positions are 280 apart; less the 210
        // width, that leaves a gap of 70.
        record.rectTransform.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(140, 220), new Vector2(210, 210));
        ui.FaceARCameraButton = record.GetComponent<Button>();
        ui.FaceARCameraButton?.gameObject.SetActive(false);
        // Idle: the round button; recording: a rounded square, the usual "stop".
        ui.cameraIdle = MenuArt.Badge;
        // The idle picture is the same badge RoundButton gave the record button, so going back to
        // idle restores its first look.
        ui.cameraRecording = theme.pillSprite;

        var timer = Label("FaceARRecordTimer", top, "0:00", 56, Cream, Vector2.Zero, new Vector2(260, 110));
        timer.rectTransform.Anchor(new Vector2(1, 1), new Vector2(1, 1)).Place(new Vector2(-180, -200), new Vector2(260, 110));
        UiBuilder.CreateImage("Dot", timer.transform, MenuArt.Badge, Red).rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(20, 0), new Vector2(44, 44));
        // Switched off until the recording needs it; no transition below turns it on, so the
        // controller has to do so through recordTimer. The red dot is a child and follows it.
        timer.gameObject.SetActive(false);
        ui.recordTimer = timer;
        var unavailable = Label("FaceARRecordUnavailable", bottom, "", 34, Cream, Vector2.Zero, new Vector2(900, 90), TextAnchor.UpperCenter, bold: false);
        unavailable.rectTransform.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 60), new Vector2(900, 90));
        unavailable.gameObject.SetActive(false);
        ui.recordUnavailableLabel = unavailable;

        // Bind has to come before the component's first Update: it writes texts only when the
        // camera state changes, so parts bound later would keep their old texts until the next
        // change.
        ui.gameObject.AddComponent<FaceCameraStatus>().Bind(status);
        ui.faceAvatarCanvas.gameObject.AddComponent<FaceKeys>();

        static UIObjectTransitionDetail S(UIObjectTransitionType t, GameObject o) => new(t, o);
        return
        [
            // The record button is hidden when the UI wakes; showing the buttons brings it back.
            new(TransitionNames.FaceARShowButtons, UIMode.FaceAvatar, 0.3f, 10f,
                S(UIObjectTransitionType.FadeIn, top.gameObject), S(UIObjectTransitionType.FadeIn, bottom.gameObject), S(UIObjectTransitionType.Enable, record.gameObject)),
            new(TransitionNames.FaceARHideButtons, UIMode.FaceAvatar, 0.2f, 10f,
                S(UIObjectTransitionType.FadeOut, top.gameObject), S(UIObjectTransitionType.FadeOut, bottom.gameObject)),
            // Starting or stopping a recording changes only the button's picture and the timer.
            new(TransitionNames.FaceARStartRecording, UIMode.FaceAvatar, 0f, 10f),
        ];
    }

    /// <summary>
    /// Carries the card and hint from BuildStatus to Bind; a new part has to be added here and in
    /// both of those methods.
    /// </summary>
    private readonly record struct StatusParts(GameObject card, Text title, Text message, GameObject hint, Text hintText);

    private static void Bind(this FaceCameraStatus s, StatusParts p)
    {
        s.card = p.card;
        s.title = p.title;
        s.message = p.message;
        s.hint = p.hint;
        s.hintText = p.hintText;
    }

    /// <summary>
    /// Leaves the card on and the hint off, with the title FaceCameraStatus uses for a starting
    /// camera, so the screen already reads correctly before the first Update.
    /// </summary>
    private static StatusParts BuildStatus(Transform canvas, UiTheme theme)
    {
        var card = Card("FaceARStatusCard", canvas, theme, new Vector2(0, 80), new Vector2(900, 600));
        var badge = UiBuilder.CreateImage("FaceARStatusBadge", card, MenuArt.Badge, FaceColor);
        badge.rectTransform.Place(new Vector2(0, 160), new Vector2(190, 190));
        Icon("Icon", badge.transform, UiIcon.Camera, Cream, Vector2.Zero, 124);
        var title = Label("FaceARStatusTitle", card, "Abrindo a câmera…", 64, Ink, new Vector2(0, -10), new Vector2(820, 110)).Fit(40);
        var message = Label("FaceARStatusText", card, "", 44, Ink.WithAlpha(0.8f), new Vector2(0, -170), new Vector2(780, 200), TextAnchor.UpperCenter, bold: false);

        var hint = UiBuilder.CreateImage("FaceARHint", canvas, theme.pillSprite, GamePalette.Glass).rectTransform;
        // With centred pivots the hint spans 375 to 565 above the bottom edge, 50 clear of the
        // photo and record buttons, which end at 220 + 105 = 325.
        hint.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 470), new Vector2(820, 190));
        var hintText = UiBuilder.CreateText("FaceARHintText", hint, "", 50, Cream, TextAnchor.MiddleCenter, bold: true);
        hintText.rectTransform.Stretch();
        hint.gameObject.SetActive(false);
        return new StatusParts(card.gameObject, title, message, hint.gameObject, hintText);
    }

    /// <summary>
    /// The disc itself takes the presses, hence raycastTarget, and the icon is only a child
    /// picture. It returns the Image so that the caller can anchor and place it.
    /// </summary>
    private static Image RoundButton(string name, Transform parent, UiIcon icon, Color color, Action onClick)
    {
        var img = UiBuilder.CreateImage(name, parent, MenuArt.Badge, color, raycastTarget: true);
        var button = img.gameObject.AddComponent<MenuButton>();
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        Icon("Icon", img.transform, icon, Cream, Vector2.Zero, 104);
        return img;
    }
}
