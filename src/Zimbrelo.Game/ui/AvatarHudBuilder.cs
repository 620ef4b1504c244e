/*
 * Turns the controller's mostly empty canvases into avatar mode's working screens, in one pass
 * started by Build. Each helper creates its objects under one canvas, binds the clicks to
 * operations of the UIController and stores in that controller's fields the objects that must be
 * shown, hidden or updated later. The builder itself keeps no state beyond its constant table of
 * animation buttons, so those fields and the returned transitions are the handles to what was
 * made. The transitions hold direct references to the top bar, the play group and the record
 * button, so these have to exist before the list is put together. Round, Pill and Caption are the
 * shared pieces, and Left and Right give the positions in the top bar.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;

namespace Zimbrelo.Game;

/// <summary>
/// Builds avatar mode's screens: the HUD on the avatar canvas (back, the modes, AR and its restart, the slap,
/// punch and throw buttons with their keys, the animation menu's button, photo and record, and the fight and shop
/// slots, hidden until those exist), the AR floor hints, the AR loading screen's bar and start button, and the
/// animation menu of 25 buttons; and the avatar transitions.
/// </summary>
public static class AvatarHudBuilder
{
    private static readonly Color Blue = new(0.2f, 0.5f, 0.9f);
    private static readonly Color Purple = FaceColor;

    /// <summary>The animation menu: button name (the operation it calls), label, and the operation.</summary>
    public static (string name, string label, Action<UIController> press)[] AnimationButtons { get; } =
    [
        ("AnimationSpeakVagabundo", "Vagabundo", static u => u.AnimationSpeakVagabundo()),
        ("AnimationSpeakChorei", "Chorei", static u => u.AnimationSpeakChorei()),
        ("AnimationSpeakTriste", "Triste", static u => u.AnimationSpeakTriste()),
        ("AnimationSpeakOfendendo", "Ofendendo", static u => u.AnimationSpeakOfendendo()),
        ("AnimationSpeakCocoDiaSimDiaNao", "Cocô", static u => u.AnimationSpeakCocoDiaSimDiaNao()),
        ("AnimationSpeakHemorroida", "Hemorroida", static u => u.AnimationSpeakHemorroida()),
        ("AnimationSpeakTentaramAssassinar", "Atentado", static u => u.AnimationSpeakTentaramAssassinar()),
        ("AnimationSpeakTaDeBrinks", "Tá de brinks", static u => u.AnimationSpeakTaDeBrinks()),
        ("AnimationSpeakJohnnyBravo", "Johnny Bravo", static u => u.AnimationSpeakJohnnyBravo()),
        ("AnimationSpeakInocentes", "Inocentes", static u => u.AnimationSpeakInocentes()),
        ("AnimationSpeakHomofobico", "Homofóbico", static u => u.AnimationSpeakHomofobico()),
        ("AnimationSpeakPresidente", "Presidente", static u => u.AnimationSpeakPresidente()),
        ("AnimationSpeakVirgem", "Virgem", static u => u.AnimationSpeakVirgem()),
        ("AnimationSpeakTortura", "Tortura", static u => u.AnimationSpeakTortura()),
        ("AnimationSpeakEstadosUnidos", "EUA", static u => u.AnimationSpeakEstadosUnidos()),
        ("AnimationSpeakNaoToDeBriga", "Não tô de briga", static u => u.AnimationSpeakNaoToDeBriga()),
        ("AnimationPushUp", "Flexões", static u => u.AnimationPushUp()),
        ("AnimationArminha", "Arminha", static u => u.AnimationArminha()),
        ("AnimationCowSummon", "Vaca", static u => u.AnimationCowSummon()),
        ("AnimationContinencia", "Continência", static u => u.AnimationContinencia()),
        ("AnimationCalaBocas", "Cala a boca", static u => u.AnimationCalaBocas()),
        ("AnimationSneeze", "Espirro", static u => u.AnimationSneeze()),
        ("AnimationBeingHit01", "Apanhar 1", static u => u.AnimationBeingHit01()),
        ("AnimationBeingHit02", "Apanhar 2", static u => u.AnimationBeingHit02()),
        ("AnimationBeingHit03", "Apanhar 3", static u => u.AnimationBeingHit03()),
    ];

    /// <summary>Builds everything and returns avatar mode's named transitions.</summary>
    public static List<UIObjectTransition> Build(UIController ui, UiTheme theme)
    {
        var canvas = ui.avatarCanvas.transform;
        var top = BuildTopBar(ui, canvas, theme);
        // BuildTopBar fills this field, so it can only be read after that call; moved above it,
        // the read would find no button of this HUD.
        var record = ui.AvatarARCameraButton!.gameObject;
        var play = BuildPlayButtons(ui, canvas, theme);
        BuildHints(ui, canvas, theme);
        BuildLoading(ui, ui.loadingCanvas.transform, theme);
        BuildAnimationMenu(ui, ui.animationsCanvas.transform, theme);
        ShopBuilder.Build(ui, ui.shoppingCanvas, theme);
        // Play starts switched off, on top of the zero alpha it was built with, and stays so until
        // the AvatarSpawned transition brings it in.
        play.SetActive(false);
        // The keys sit on the canvas object itself, not on the play group: back must work while
        // the play buttons are still hidden. AvatarKeys pushes itself on the focus stack when
        // enabled and pops itself when disabled, so it follows the canvas.
        canvas.gameObject.AddComponent<AvatarKeys>();

        // Shortens the steps below: one kind of change applied to one object.
        static UIObjectTransitionDetail S(UIObjectTransitionType t, GameObject o) => new(t, o);
        // AvatarLoading and AvatarSpawned differ in what they do to the play group: the first
        // switches it off, the second fades it in. Both enable the top bar and the record button,
        // so either one leaves those two shown whichever ran before. The fight's transitions are
        // spliced into the same list, so their names must not clash with these.
        return
        [
            new(TransitionNames.AvatarLoading, UIMode.Avatar, 0.2f, 10f, S(UIObjectTransitionType.Disable, play), S(UIObjectTransitionType.Enable, top), S(UIObjectTransitionType.Enable, record)),
            new(TransitionNames.AvatarSpawned, UIMode.Avatar, 0.3f, 10f, S(UIObjectTransitionType.FadeIn, play), S(UIObjectTransitionType.Enable, top), S(UIObjectTransitionType.Enable, record)),
            .. FightHudBuilder.Build(ui, theme),
            // The recorder's screen is not built yet; its name only times its callers.
            new(TransitionNames.AvatarStartRecording, UIMode.Avatar, 0f, 10f),
        ];
    }

    // ---- the HUD -----------------------------------------------------------------------------------------------------

    private static GameObject BuildTopBar(UIController ui, Transform canvas, UiTheme theme)
    {
        // A strip across the full width of the canvas: the anchors span it from left to right, so
        // the width in sizeDelta is 0 and only the height of 260 counts. With the pivot on the top
        // edge, the offset of -40 leaves a gap above the strip.
        var bar = UiBuilder.CreateElement("AvatarTopBar", canvas).Anchor(new Vector2(0, 1), new Vector2(1, 1));
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, 260);
        bar.anchoredPosition = new Vector2(0, -40);
        var back = Round(bar, "StateBack", "", UiIcon.Back, Red, Left(110), 160, theme, ui.StateBack);
        Caption(back.transform, "Esc");

        // Right side, from the edge inwards: AR (or its restart in the AR scene), runner, face filter.
        ui.ARTrackingButton = Round(bar, "AvatarShowARMode", "AR", null, Blue, Right(110), 160, theme, ui.AvatarShowARMode).gameObject;
        // Takes the very place of the AR button, Right(110), so only one of the two may be shown
        // at a time. This one starts hidden, and both are kept in fields so that they can be
        // swapped.
        ui.avatarARRestart = Round(bar, "StateRestart", "", UiIcon.Restart, Blue, Right(110), 160, theme, ui.StateRestart).gameObject;
        // Turns the whole button by 135 degrees, and with it the icon and the shadow, which are
        // its children.
        ui.avatarARRestart.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.75f);
        ui.avatarARRestart.SetActive(false);
        // The places on the right are 190 apart (110, 300, 490) for buttons 160 wide, which leaves
        // 30 between neighbours. A further button would go at 680.
        Round(bar, "AvatarPlayRunner", "", UiIcon.Play, Orange, Right(300), 160, theme, ui.AvatarPlayRunner);
        var face = Round(bar, "AvatarStartFaceTracking", "", UiIcon.Camera, Purple, Right(490), 160, theme, ui.AvatarStartFaceTracking);
        // Offered only where faces can be tracked: the avatar scene asks as it starts.
        face.gameObject.SetActive(false);
        // Stored even though it is hidden: this field is how the button is reached when it may be
        // offered.
        ui.avatarFaceButton = face.gameObject;

        // Photo and record under the AR button; the record button is shown by the avatar's transitions.
        Round(bar, "ScreenshotButtonClicked", "", UiIcon.Camera, Purple, Right(110) + new Vector2(0, -200), 130, theme, ui.ScreenshotButtonClicked);
        // At 360 under the AR button this hangs well below the 260-high bar but is still its
        // child, so it disappears whenever the bar is switched off.
        var record = Round(bar, "VideoRecordButtonPressed", "", UiIcon.Record, Red, Right(110) + new Vector2(0, -360), 130, theme, ui.VideoRecordButtonPressed);
        record.gameObject.SetActive(false);
        // Build picks the button up from here for its transitions, so this assignment must stay
        // even if nothing else reads the field.
        ui.AvatarARCameraButton = record;
        var timer = UiBuilder.CreateText("AvatarRecordTimer", bar, "0:00", 50, Cream, TextAnchor.MiddleRight, bold: true);
        // The text is right-aligned and ends 25 short of the record button: its centre at 452.5 -
        // 200 = 252.5 plus half of 220 gives 362.5, and the button begins at 452.5 - 65 = 387.5.
        timer.rectTransform.Place(Right(110) + new Vector2(-200, -360), new Vector2(220, 100));
        timer.gameObject.SetActive(false);
        ui.avatarRecordTimer = timer;
        // Where the recorder cannot work, the switched-off button says what to do, to its left.
        var unavailable = UiBuilder.CreateText("AvatarRecordUnavailable", bar, "", 34, Cream, TextAnchor.MiddleRight, bold: false);
        // Wider than the timer but with the same right end: 452.5 - 330 + 240 = 362.5. The two
        // overlap, so they are not meant to be shown together.
        unavailable.rectTransform.Place(Right(110) + new Vector2(-330, -360), new Vector2(480, 100));
        unavailable.gameObject.SetActive(false);
        ui.avatarRecordUnavailableLabel = unavailable;
        return bar.gameObject;
    }

    /// <summary>
    /// Builds the group of play controls at the bottom centre and returns it, so that the
    /// transitions can switch all of them with one object.
    /// </summary>
    private static GameObject BuildPlayButtons(UIController ui, Transform canvas, UiTheme theme)
    {
        var group = UiBuilder.CreateElement("AvatarPlay", canvas).Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        group.Place(new Vector2(0, 330), new Vector2(1060, 560));
        // The fade in eases alpha upwards from its present value, so the group has to begin
        // transparent; at 1 it would pop up at once with no fade.
        group.gameObject.AddComponent<CanvasGroup>().alpha = 0f;

        // The tags only display a key. The keys themselves are handled in AvatarKeys, so changing
        // one there means changing its tag here, and the same holds for M, F and L below.
        Caption(Round(group, "AvatarInteractionSlap", "Tapa", null, Red, new Vector2(-340, -70), 250, theme, ui.AvatarInteractionSlap).transform, "1");
        Caption(Round(group, "AvatarInteractionPunch", "Soco", null, Purple, new Vector2(0, -70), 250, theme, ui.AvatarInteractionPunch).transform, "2");
        Caption(Round(group, "AvatarInteractionThrowOrange", "", UiIcon.Orange, Orange, new Vector2(340, -70), 250, theme, ui.AvatarInteractionThrowOrange).transform, "3");

        var anim = Pill(group, "AnimationCanvasShow", "ANIMAÇÕES", Green, new Vector2(0, 180), new Vector2(520, 130), theme, ui.AnimationCanvasShow);
        Caption(anim.transform, "M");
        // The field holds the game object, and the key tag hangs on it as a child, so switching
        // the slot off takes its tag along.
        ui.fightButton = Pill(group, "FightStart", "Lutar", Red, new Vector2(-380, 180), new Vector2(260, 110), theme, ui.FightStart).gameObject;
        Caption(ui.fightButton.transform, "F");
        ui.shopButton = Pill(group, "ShoppingSuitButtonPressed", "Loja", Gold, new Vector2(380, 180), new Vector2(260, 110), theme, ui.ShoppingSuitButtonPressed).gameObject;
        Caption(ui.shopButton.transform, "L");
        return group.gameObject;
    }

    /// <summary>
    /// Takes hint objects that already exist on the controller, moves them to the HUD and dresses
    /// them, instead of creating new ones. They stay the same objects, so whoever shows them
    /// through the controller's fields needs no change.
    /// </summary>
    private static void BuildHints(UIController ui, Transform canvas, UiTheme theme)
    {
        // The hints show while the floor is searched, after the loading screen has gone: they live on the HUD.
        foreach (var (hint, text) in new[]
                 {
                     (ui.detectingPlaneLabel, "CERTIFIQUE-SE DE ESTAR NUM AMBIENTE ILUMINADO PARA FACILITAR A PROJEÇÃO"),
                     (ui.moveDeviceLabel, "MOVA O APARELHO DEVAGAR, APONTANDO PARA O CHÃO"),
                     (ui.planeDetectedLabel, "TOQUE NO CHÃO PARA COLOCAR O VUMBO"),
                 })
        {
            // A controller without this hint is accepted; the remaining hints are still built.
            if (hint is null) continue;
            hint.transform.SetParent(canvas, false);
            if (hint.transform is RectTransform box)
                box.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 520), new Vector2(980, 260));
            // The hint's object carries the glass behind it; its words go on a child, so they are drawn on top.
            var words = hint.GetComponent<Text>()?.text ?? "";
            // The words were read just above and are drawn by the new child, so the hint's own
            // text is turned off to keep them from appearing twice.
            if (hint.GetComponent<Text>() is { } own) own.enabled = false;
            UiKit.Glass("HintBack", hint.transform, theme);
            // Words already set on the hint win; the text from the table is used only when the
            // hint has no Text or an empty one.
            var t = UiBuilder.CreateText(hint.name + "Text", hint.transform, words.Length == 0 ? text : words, 50, Cream, TextAnchor.MiddleCenter, bold: true);
            t.rectTransform.Stretch();
            // Insets the stretched text from the glass: in a 980 by 260 box the words get 900 by
            // 240.
            t.rectTransform.offsetMin = new Vector2(40, 10);
            t.rectTransform.offsetMax = new Vector2(-40, -10);
            hint.SetActive(false);
        }
        // The line with the keys is a child of the hint, so it shows and hides with it. At -170
        // and 70 high its top is at -135, just under the box, whose lower edge is at -130.
        if (ui.moveDeviceLabel is not null)
        {
            var keys = UiBuilder.CreateText("MoveDeviceKeys", ui.moveDeviceLabel.transform, "W A S D: andar · botão direito: olhar", 38, Gold, TextAnchor.MiddleCenter, bold: true);
            keys.rectTransform.Place(new Vector2(0, -170), new Vector2(980, 70));
        }
    }

    private static void BuildLoading(UIController ui, Transform canvas, UiTheme theme)
    {
        var backdrop = UiBuilder.CreateImage("ARLoadingBackdrop", canvas, MenuArt.Sky, new Color(0.7f, 0.66f, 0.8f), raycastTarget: true);
        backdrop.rectTransform.Stretch();
        // First among the siblings, so it is drawn behind what the loading canvas already holds,
        // such as the loading block.
        backdrop.transform.SetSiblingIndex(0);
        var title = UiBuilder.CreateText("ARLoadingTitle", canvas, "Preparando a Realidade Aumentada", 64, Cream, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Place(new Vector2(0, 300), new Vector2(960, 200));
        UIScene.BouncingOrange(canvas).anchoredPosition = new Vector2(0, 0);
        if (ui.loadingBlock is { } block)
        {
            var fill = UiBuilder.CreateImage("LoadingProgressBar", block.transform, theme.pillSprite, Gold);
            fill.rectTransform.Anchor(new Vector2(0, 0), new Vector2(1, 1));
            // With the pivot on the left edge the bar grows to the right when its horizontal scale
            // rises; a centred pivot would make it spread both ways.
            fill.rectTransform.pivot = new Vector2(0, 0.5f);
            fill.rectTransform.offsetMin = Vector2.Zero;
            fill.rectTransform.offsetMax = Vector2.Zero;
            // The horizontal scale is the progress: 0 is empty, 0.25 fills a quarter of the block
            // and 1 all of it. The size itself stays that of the block.
            fill.rectTransform.localScale = new Vector3(0, 1, 1);
            ui.loadingProgressBar = fill;
        }
        var start = Pill(canvas, "ARStartPlaneDetection", "Começar", Green, new Vector2(0, -400), new Vector2(560, 150), theme, ui.ARStartPlaneDetection);
        ui.startPlaneDetectionButton = start.gameObject;
        // Hidden at first; startPlaneDetectionButton is the handle for showing it.
        start.gameObject.SetActive(false);
    }

    /// <summary>
    /// Lays the table of animations out as a grid on a card, adds the close button and ties them
    /// into one focus group, then leaves the panel switched off.
    /// </summary>
    private static void BuildAnimationMenu(UIController ui, Transform canvas, UiTheme theme)
    {
        var panel = UiKit.Group("AnimationsPanel", canvas, 1f);
        UiKit.Dimmer("AnimationsDimmer", panel, theme);
        var card = UiKit.Card("AnimationsCard", panel, theme, new Vector2(0, -20), new Vector2(1080, 1900));
        UiKit.Label("AnimationsTitle", card, "ANIMAÇÕES", 72, Ink, new Vector2(0, 850), new Vector2(800, 110)).Fit(40, oneLine: true);
        var close = Round(card, "AnimationCanvasHide", "", UiIcon.Close, Red, new Vector2(440, 850), 120, theme, ui.AnimationCanvasHide);

        var buttons = AnimationButtons;
        var all = new List<Button>(buttons.Length + 1);
        // Three columns, filled row by row. Entry 16 has column 1 and row 5, so it lands at x 0
        // and y 690 - 860 = -170; the last entry, 24, starts row 8 at x -340 and y -686, still
        // inside the card, whose lower edge is at -950.
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, press) = buttons[i];
            var col = i % 3;
            var row = i / 3;
            // The colour goes by position in the table: 0 to 15 are the spoken ones, 16 to 21 the
            // other actions, 22 to 24 the hits. An entry inserted in the middle shifts these
            // limits, so they must be changed with it.
            var color = i < 16 ? Blue : i < 22 ? Green : Red;
            // Since press is declared inside the loop body, every button captures its own
            // operation and not the last one.
            all.Add(Pill(card, name, label, color, new Vector2((col - 1) * 340, 690 - row * 172), new Vector2(320, 140), theme, () => press(ui)));
        }
        // Close comes after the animations in the list given to the focus group, although it was
        // created before them.
        all.Add(close);
        // A screen over the HUD while it is up: arrows and Tab walk the buttons, Enter plays one, Esc closes it.
        FocusGroup.AddTo(panel.gameObject, FocusLevel.Screen, ui.AnimationCanvasHide, [.. all]);
        ui.animationsPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    // ---- pieces ------------------------------------------------------------------------------------------------------

    private static Vector2 Left(float x) => new(-1125f / 2 + x, -100);

    /// <summary>
    /// Turns a distance from the right edge of a layout 1125 wide into an offset from its middle:
    /// Right(110) is 562.5 - 110 = 452.5. Left mirrors it, and both share the height of -100.
    /// </summary>
    private static Vector2 Right(float x) => new(1125f / 2 - x, -100);

    /// <summary>A round button with an icon or a short word.</summary>
    private static Button Round(Transform parent, string name, string label, UiIcon? icon, Color color, Vector2 at, float size, UiTheme theme, Action onClick)
    {
        // The shadow is made beside the button, 10 lower, and only then moved under it; the
        // reparenting keeps its place on screen, so the offset can be given in the parent's
        // coordinates.
        var shadow = UiBuilder.CreateImage(name + "Shadow", parent, MenuArt.Badge, new Color(0, 0, 0, 0.25f));
        shadow.rectTransform.Place(at + new Vector2(0, -10), new Vector2(size, size));
        var img = UiBuilder.CreateImage(name, parent, MenuArt.Badge, color, raycastTarget: true);
        img.rectTransform.Place(at, new Vector2(size, size));
        // The shadow goes with its button when a slot is switched off.
        shadow.transform.SetParent(img.transform, true);
        // Ahead of the icon and label added below, so that it is drawn before them and does not
        // darken them.
        shadow.transform.SetSiblingIndex(0);
        var button = img.gameObject.AddComponent<MenuButton>();
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        if (icon is { } i)
            UiBuilder.CreateImage("Icon", img.transform, UiPainter.Icon(i, 128, Cream), Color.white).rectTransform.Place(Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f));
        // An empty label creates no text object. Otherwise the font follows the button's size, cut
        // to a whole number: 160 gives 48 and 250 gives 75.
        if (label.Length > 0)
        {
            var t = UiBuilder.CreateText(name + "Label", img.transform, label, (int)(size * 0.3f), Cream, TextAnchor.MiddleCenter, bold: true);
            t.rectTransform.Stretch();
            // Lets a word wider than the button run past its sides instead of breaking into lines.
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        return button;
    }

    /// <summary>
    /// Gives UiKit's pill the same argument order as Round, without an icon, and names the label
    /// after the button.
    /// </summary>
    private static Button Pill(Transform parent, string name, string label, Color color, Vector2 at, Vector2 size, UiTheme theme, Action onClick) =>
        UiKit.Pill(name, parent, label, null, color, at, size, theme, onClick, labelName: name + "Label");

    /// <summary>The key that does the same, on a small tag at the button's corner.</summary>
    private static void Caption(Transform button, string key)
    {
        // A child of the button, pinned to its lower right corner, so it moves and hides with it.
        // One character gets a tag 64 wide, a longer name such as Esc gets 96.
        var tag = UiBuilder.CreateImage("KeyTag", button, UiTheme.Default.pillSprite, Ink.WithAlpha(0.85f));
        tag.rectTransform.Anchor(new Vector2(1, 0), new Vector2(1, 0)).Place(new Vector2(-10, 14), new Vector2(key.Length > 1 ? 96 : 64, 56));
        var t = UiBuilder.CreateText("KeyTagText", tag.transform, key, 34, Gold, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.Stretch();
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
    }
}
