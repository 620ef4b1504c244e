/*
 * Builds the game's user interface as a tree of objects under one root and fills in the
 * UIController that runs it. Build makes the mode roots and canvases first, then hands them to
 * private builders for the menu, help and loading layers and to the HUD builders of other classes.
 * Some builders return the objects that the named transitions move or fade, and these are gathered
 * in the controller's transition list. The root stays switched off until the last step, so the
 * order of the calls matters: canvases before their contents, the list before anything is added to
 * it.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;

namespace Zimbrelo.Game;

/// <summary>
/// "UI": shared and additive; the UI controller with every canvas of the game, the mode HUD roots, the loading
/// layer, the message dialog, the notification line, the help pages and the named transitions.
/// The layout is for a screen 2436 units high; the controller scales every canvas by height.
/// </summary>
public static class UIScene
{
    public const string Name = "UI";

    public static void Build(Scene s)
    {
        // Built switched off so the controller wakes (and runs its start-up) with every reference assigned.
        var root = new GameObject("UI");
        root.SetActive(false);
        var ui = root.AddComponent<UIController>();
        var theme = UiTheme.Default;

        // Each mode root is switched off on its own, so switching the shared root on at the end of
        // Build still leaves the four modes hidden until something activates one.
        ui.MenuMode = ModeRoot("MenuMode", root);
        ui.AvatarMode = ModeRoot("AvatarMode", root);
        ui.FaceAvatarMode = ModeRoot("FaceAvatarMode", root);
        ui.RunningMode = ModeRoot("RunningMode", root);

        // The last argument is the canvas's place in the stack, and a higher number lies in front.
        // The four mode canvases share 10, so the numbers settle nothing between them if two mode
        // roots are ever on at once. The canvases from 20 up hang directly from the root, so they
        // do not go on or off with a mode. The wide gap up to 900 keeps the cover, notification
        // and dialog in front of the rest.
        ui.menuCanvas = Canvas("MenuCanvas", ui.MenuMode.transform, 10);
        ui.avatarCanvas = Canvas("AvatarCanvas", ui.AvatarMode.transform, 10);
        ui.faceAvatarCanvas = Canvas("FaceAvatarCanvas", ui.FaceAvatarMode.transform, 10);
        ui.runningCanvas = Canvas("RunningCanvas", ui.RunningMode.transform, 10);
        ui.fightingCanvas = Canvas("FightingCanvas", root.transform, 20);
        ui.animationsCanvas = Canvas("AnimationsCanvas", root.transform, 30);
        ui.shoppingCanvas = Canvas("ShoppingCanvas", root.transform, 40);
        ui.newsCanvas = Canvas("NewsCanvas", root.transform, 50);
        ui.screenshotCanvas = Canvas("ScreenshotCanvas", root.transform, 60);
        ui.loadingCanvas = Canvas("LoadingCanvas", root.transform, 70);
        // The controller keeps this canvas as a GameObject, while BuildHelp needs the Canvas
        // itself, hence the local. BuildHelp leaves it switched off.
        var help = Canvas("HelpCanvas", root.transform, 80);
        ui.helpingCanvas = help.gameObject;
        ui.generalCanvas = Canvas("GeneralCanvas", root.transform, 900);

        // Needs both MenuMode and menuCanvas assigned, as it reads them from the controller. The
        // returned parts are kept for Transitions below.
        var menu = BuildMenu(ui, ui.menuCanvas.transform, theme);
        ui.helpPages = BuildHelp(help, theme);
        BuildARLoading(ui, ui.loadingCanvas.transform);
        var loading = BuildSceneLoading(ui.generalCanvas.transform);

        // The notification line and the dialog are made after the scene cover on the same canvas.
        // Later siblings are drawn over earlier ones, so both can still be seen while the cover is
        // up.
        ui.notification = NotificationList.Create(ui.generalCanvas.transform, theme);
        ui.MessagDialogBox = MessageDialog.Create(ui.generalCanvas.transform, theme);
        // A warm rim inside the dialog's card, so it reads as the game's own over any screen behind it.
        if (ui.MessagDialogBox.transform.FindDeep("Panel") is RectTransform dialogPanel) UiKit.Rim(dialogPanel);

        // Creates the list that the AddRange calls below extend, so it has to come before them. It
        // also needs the menu parts and the cover to exist, because the steps hold the objects
        // themselves and not their names.
        ui.transitions = Transitions(menu, loading);
        NewsController.BuildPopup(ui, theme);
        ui.transitions.AddRange(RunnerHudBuilder.Build(ui, theme));
        ui.transitions.AddRange(AvatarHudBuilder.Build(ui, theme));
        ui.transitions.AddRange(FaceHudBuilder.Build(ui, theme));
        ui.transitions.AddRange(ScreenshotPreviewBuilder.Build(ui, ui.screenshotCanvas.transform, theme));
        ui.androidUtils = ui.gameObject.AddComponent<AndroidUtils>();
        // Parented to the root while that is still off, so the Awake of the push listener and of
        // the controller, which copies the last fetched values, waits for the line below.
        FirebaseController.Create(root.transform);
        // Wakes the controller and whatever else is not switched off on its own. A reference
        // assigned after this point would be missing during start-up.
        root.SetActive(true);
    }

    /// <summary>
    /// Makes an empty, switched-off holder for one mode. Passing false to SetParent keeps the local
    /// position, rotation and scale as they are instead of recalculating them from the world
    /// position.
    /// </summary>
    private static GameObject ModeRoot(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Shares its name with the type it returns: a call written Canvas(...) in this class reaches
    /// this method, while Canvas as a parameter or return type still means the engine's class.
    /// </summary>
    private static Canvas Canvas(string name, Transform parent, int order)
    {
        var c = UiBuilder.CreateCanvas(name, order);
        c.transform.SetParent(parent, false);
        return c;
    }

    // ---- Named transitions ----------------------------------------------------------------------------------------

    private readonly record struct MenuParts(GameObject title, GameObject buttons, GameObject bottomBar);

    private static UIObjectTransitionDetail Step(UIObjectTransitionType type, GameObject obj) => new(type, obj);

    /// <summary>
    /// Lists the transitions of the menu and the scene cover. MainMenuShow and MainMenuHide mirror
    /// each other: each object faded or moved in by the first is faded or moved out by the second.
    /// A new menu part therefore needs a step in both, or it stays behind when the menu leaves.
    /// </summary>
    private static List<UIObjectTransition> Transitions(MenuParts menu, GameObject loading)
    {
        const UIObjectTransitionType fadeIn = UIObjectTransitionType.FadeIn, fadeOut = UIObjectTransitionType.FadeOut,
            moveIn = UIObjectTransitionType.MoveIn, moveOut = UIObjectTransitionType.MoveOut;
        return
        [
            // The cover fades in within a few frames; the wait lets it be fully up before the scene is replaced.
            new(TransitionNames.SceneShowLoading, UIMode.General, 0.35f, 10f, Step(fadeIn, loading)),
            new(TransitionNames.MainMenuShow, UIMode.General, 0.6f, 9f,
                Step(fadeIn, menu.title), Step(moveIn, menu.buttons), Step(moveIn, menu.bottomBar)),
            // The panels slide away and the title fades; the chosen mode loads once they are gone.
            new(TransitionNames.MainMenuHide, UIMode.General, 0.6f, 9f,
                Step(fadeOut, menu.title), Step(moveOut, menu.buttons), Step(moveOut, menu.bottomBar)),
        ];
    }

    // ---- Main menu ---------------------------------------------------------------------------------------------------

    private static MenuParts BuildMenu(UIController ui, Transform canvas, UiTheme theme)
    {
        // Comes first because siblings are drawn in the order they are made; built later, the
        // backdrop would cover the title, card and bar.
        BuildBackdrop(canvas);

        // Title: a warm, outlined word mark with a deep shadow, tilted a little, over a ribbon.
        var title = UiBuilder.CreateElement("MenuTitleGroup", canvas).Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -420), new Vector2(1000, 420));
        // The title starts hidden in two ways, transparent here and switched off once it is
        // complete. The fade steps in Transitions act on this object, so the alpha has to cover
        // the whole group and not a single label.
        title.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        // The angle is turned into radians: -3 degrees is about -0.052. With y pointing up, a
        // negative turn lowers the right end, by about 52 units over the group's width of 1000.
        title.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -3f * MathF.PI / 180f);
        var ribbon = UiBuilder.CreateImage("TitleRibbon", title, theme.pillSprite, new Color(0.93f, 0.2f, 0.32f));
        ribbon.rectTransform.Place(new Vector2(0, -150), new Vector2(640, 96));
        var ribbonText = UiBuilder.CreateText("MenuTagline", ribbon.transform, "Corre, zuco!", 54, Cream, TextAnchor.MiddleCenter, bold: true);
        ribbonText.rectTransform.Stretch();
        WordMark(title, "Zimbrelo", 196, new Vector2(0, 40));
        var motion = title.gameObject.AddComponent<MenuIdleMotion>();
        motion.sway = 1.5f;
        // The width passed is more than the group's own 1000, since the word mark inside has a box
        // of 1100 by about 274. Tilted by 3 degrees, that box spans about 1113, which still fits
        // in 1125.
        WidthFit.AddTo(title, 1125);
        title.gameObject.SetActive(false);

        // Mode card: the three ways into the game.
        var card = UiBuilder.CreateElement("MenuButtons", canvas);
        card.Place(Vector2.Zero, new Vector2(960, 980));
        // Gives the two resting places that the move steps of the menu transitions work between;
        // the second lies far below the screen. The Place call above therefore matters for the
        // card's size, not for where it ends up.
        card.gameObject.AddComponent<UIObject>().Set(new Vector2(0, -110), new Vector2(0, -2600));
        WidthFit.AddTo(card, 960);
        // Made before the heading so that it lies beneath it, shifted by 4 right and 6 down. Both
        // labels carry the same word and have to be changed together.
        var headingShadow = UiBuilder.CreateText("ModesShadow", card, "Modos", 64, new Color(0.1f, 0.03f, 0.15f, 0.6f), TextAnchor.MiddleCenter, bold: true);
        headingShadow.rectTransform.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(4, -96), new Vector2(800, 100));
        var heading = UiBuilder.CreateText("MenuModesLabel", card, "Modos", 64, Cream, TextAnchor.MiddleCenter, bold: true);
        heading.rectTransform.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(0, -90), new Vector2(800, 100));
        // One short line on each side of the heading. With centres at -280 and 280 and a width of
        // 220, they run from 170 to 390 off the middle, leaving 340 free for the word and staying
        // inside the card's half width of 480.
        foreach (var side in new[] { -1f, 1f })
        {
            var rule = UiBuilder.CreateImage("Rule", card, theme.pillSprite, Cream.WithAlpha(0.7f));
            rule.rectTransform.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1)).Place(new Vector2(side * 280, -90), new Vector2(220, 8));
        }
        var list = UiBuilder.CreateElement("ModeList", card);
        list.Stretch();
        // The side insets leave 960 - 140 = 820, exactly the width of a slot in ModeButton. The
        // top inset of 190 clears the heading, whose box ends 140 below the card's top edge. Of
        // the remaining 790, three slots of 200 with two gaps of 36 take 672, so a fourth slot
        // would not fit without resizing the card.
        list.offsetMin = new Vector2(70, 0);
        list.offsetMax = new Vector2(-70, -190);
        var stack = list.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.childAlignment = TextAnchor.UpperCenter;
        stack.spacing = 36;
        stack.childForceExpandWidth = false;

        // What a button does is set by its listener, not by its object name: the face button is
        // named StateStartFaceAR yet calls MenuShowFaceMode.
        var runner = ModeButton(list, "MenuShowRunningMode", "MenuRunnerLabel", "Corre, zuco!", UiIcon.Play, RunnerColor, theme);
        runner.onClick.AddListener(ui.MenuShowRunningMode);
        var avatar = ModeButton(list, "MenuShowAvatarMode", "MenuAvatarLabel", "Modo Avatar", UiIcon.Orange, AvatarColor, theme);
        avatar.onClick.AddListener(ui.MenuShowAvatarMode);
        var face = ModeButton(list, "StateStartFaceAR", "MenuFaceLabel", "Máscara do Vumbo", UiIcon.Camera, FaceColor, theme);
        face.onClick.AddListener(ui.MenuShowFaceMode);
        // The controller gets the slot, not the button, so hiding this mode also removes the
        // shadow and closes the gap in the list. The parent cannot be null, because ModeButton has
        // just made the button inside its slot.
        ui.faceARMenuButton = face.transform.parent!.gameObject;

        // Bottom bar: help, the settings and the leaderboards.
        var bar = UiBuilder.CreateElement("MenuBottomBar", canvas).Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        bar.Place(Vector2.Zero, new Vector2(900, 260));
        // The bar hangs from the bottom edge of the screen. At 330 the captions end 189 above that
        // edge, clear of the 120 high street; at -400 the tops of the circles are at -275, out of
        // sight.
        bar.gameObject.AddComponent<UIObject>().Set(new Vector2(0, 330), new Vector2(0, -400));
        WidthFit.AddTo(bar, 880);
        var helpButton = RoundButton(bar, "HelpButtonPressed", "MenuHelpLabel", "Ajuda", UiIcon.Help, new Vector2(-280, 0), theme);
        helpButton.onClick.AddListener(ui.HelpButtonPressed);
        var settings = RoundButton(bar, "MenuShowSettings", "MenuSettingsLabel", "Ajustes", UiIcon.Gear, Vector2.Zero, theme);
        settings.onClick.AddListener(ui.MenuShowSettings);
        var boards = RoundButton(bar, "MenuShowLeaderBoard", "MenuLeaderboardLabel", "Recorde", UiIcon.Trophy, new Vector2(280, 0), theme);
        boards.onClick.AddListener(ui.MenuShowLeaderBoard);
        ui.menuButtons = [runner, avatar, face, helpButton, settings, boards];
        // Runs after the menu's labels and buttons are in place, since it is given the root that
        // holds them. MenuMode was assigned by Build before this method was called.
        ui.MenuSetUpKeys(ui.MenuMode!);

        return new MenuParts(title.gameObject, card.gameObject, bar.gameObject);
    }

    /// <summary>
    /// Paints the scene from back to front: sky, glow, sun, far houses, near houses, street. The
    /// order of the calls is the depth order, so moving one changes what hides what.
    /// </summary>
    private static void BuildBackdrop(Transform canvas)
    {
        var backdrop = UiBuilder.CreateElement("Backdrop", canvas);
        backdrop.Stretch();
        UiBuilder.CreateImage("Sky", backdrop, MenuArt.Sky, Color.white).rectTransform.Stretch();
        var glow = UiBuilder.CreateImage("SunGlow", backdrop, MenuArt.SunGlow, Color.white).rectTransform;
        // Uses the same anchor and centre as the sun below, 1960 above the bottom edge. The two
        // have to be moved together or the glow slips off the disc.
        glow.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 1960), new Vector2(1300, 1300));
        var glowMotion = glow.gameObject.AddComponent<MenuIdleMotion>();
        // No bobbing: the sun itself does not move, so only the pulse may change the glow if the
        // two are to stay centred on each other.
        glowMotion.bob = 0;
        glowMotion.pulse = 0.06f;
        var sun = UiBuilder.CreateImage("Sun", backdrop, MenuArt.Sun, Color.white).rectTransform;
        sun.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0)).Place(new Vector2(0, 1960), new Vector2(560, 560));
        // The far row reaches 100 + 820 = 920 and the near one 100 + 620 = 720, so 200 units of
        // the far city show above the houses in front of it.
        Strip(backdrop, "FarCity", MenuArt.FarCity, 820, Color.white);
        Strip(backdrop, "NearCity", MenuArt.NearCity, 620, Color.white);
        // A dark street along the bottom for the buttons to stand on.
        var street = UiBuilder.CreateImage("Street", backdrop, null, new Color(0.09f, 0.05f, 0.15f)).rectTransform;
        // Anchored to both bottom corners with a width delta of 0, the street spans the canvas at
        // any screen width. The pivot at the bottom makes the height grow upwards from the edge.
        street.Anchor(new Vector2(0, 0), new Vector2(1, 0));
        street.pivot = new Vector2(0.5f, 0);
        street.sizeDelta = new Vector2(0, 120);
        street.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Lays a picture across the full width at a fixed height, so a wider screen stretches it
    /// sideways only.
    /// </summary>
    private static void Strip(Transform parent, string name, Sprite sprite, float height, Color color)
    {
        var rt = UiBuilder.CreateImage(name, parent, sprite, color).rectTransform;
        rt.Anchor(new Vector2(0, 0), new Vector2(1, 0));
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(0, height);
        // Starts 100 up while the street, drawn later, reaches 120. The overlap of 20 hides the
        // lower edge of the houses.
        rt.anchoredPosition = new Vector2(0, 100);
    }

    /// <summary>A bold word with a dark outline and a drop shadow, made of stacked labels; the top one carries the name.</summary>
    private static void WordMark(Transform parent, string text, int size, Vector2 at)
    {
        var outline = new Color(0.2f, 0.06f, 0.22f);
        // The box is 1.4 times the type size high, 274 for size 196, leaving room for the shifted
        // layers. The layers follow from back to front, and each holds the full text, so a new
        // wording has to reach them all.
        var mark = UiBuilder.CreateElement("WordMark", parent).Place(at, new Vector2(1100, size * 1.4f));
        Layer(mark, "TitleShadow", text, size, new Color(0.1f, 0.02f, 0.12f, 0.55f), new Vector2(10, -26));
        // Twelve copies on a circle of radius 12, one every 30 degrees, merge into an outline. For
        // k = 0 the offset is (12, 0), for k = 3 it is (0, 12) and for k = 6 it is (-12, 0).
        for (var k = 0; k < 12; k++)
        {
            // SinCos returns the sine first, hence the order of the names.
            var (sn, cs) = MathF.SinCos(k * MathF.PI / 6);
            Layer(mark, "TitleOutline", text, size, outline, new Vector2(cs * 12, sn * 12));
        }
        // Lies 9 below the gold face, which covers all but its lower edge. The outline reaches 12
        // down, so a dark line of about 3 remains under the orange one.
        Layer(mark, "TitleDepth", text, size, new Color(0.95f, 0.42f, 0.1f), new Vector2(0, -9));
        Layer(mark, "MenuTitle", text, size, Gold, Vector2.Zero);
        // Drawn over the gold face but only 35 percent opaque, so it lightens the letters instead
        // of replacing them.
        Layer(mark, "TitleHighlight", text, size, new Color(1f, 0.96f, 0.7f, 0.35f), new Vector2(0, 5));
    }

    /// <summary>
    /// Adds one label of the word mark. Overflow keeps a word wider than the box on one line. The
    /// offset is set after Stretch, which lays the label over the parent's box and would undo an
    /// earlier shift.
    /// </summary>
    private static void Layer(Transform parent, string name, string text, int size, Color color, Vector2 offset)
    {
        var t = UiBuilder.CreateText(name, parent, text, size, color, TextAnchor.MiddleCenter, bold: true);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.rectTransform.Stretch();
        t.rectTransform.anchoredPosition = offset;
    }

    /// <summary>
    /// A wide pill button in a slot of the mode list (the slot carries its shadow, so switching the slot off
    /// takes both away and the list closes up): a white badge with the mode's icon and the mode's name.
    /// </summary>
    private static MenuButton ModeButton(Transform list, string name, string labelName, string label, UiIcon icon, Color color, UiTheme theme)
    {
        var slot = UiBuilder.CreateElement(name + "Slot", list);
        slot.sizeDelta = new Vector2(820, 200);
        // Made before the pill so that it lies behind it. Set 12 lower at the same size, it shows
        // only along the bottom and reaches 7 past the slot's edge, well within the list's gap of
        // 36.
        var shadow = UiBuilder.CreateImage("Shadow", slot, theme.pillSprite, new Color(0, 0, 0, 0.22f));
        shadow.rectTransform.Place(new Vector2(0, -12), new Vector2(820, 190));
        // The picture that takes the taps and the button component share one object, and the
        // decorations are its children, so they move along with it.
        var img = UiBuilder.CreateImage(name, slot, theme.pillSprite, color, raycastTarget: true);
        img.rectTransform.Place(Vector2.Zero, new Vector2(820, 190));
        var button = img.gameObject.AddComponent<MenuButton>();
        button.targetGraphic = img;
        var shine = UiBuilder.CreateImage("Shine", img.transform, MenuArt.Shine, Color.white);
        // Covers the upper half of the pill only: 95 high less the 12 kept free at the top gives
        // 83, and the side insets of 60 leave 700 of the 820.
        shine.rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(1, 1));
        shine.rectTransform.offsetMin = new Vector2(60, 0);
        shine.rectTransform.offsetMax = new Vector2(-60, -12);
        var badge = UiBuilder.CreateImage("Badge", img.transform, MenuArt.Badge, Cream);
        badge.rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(100, 0), new Vector2(150, 150));
        // The icon is painted in the mode's colour already, so the image is tinted white, which
        // leaves the colours unchanged.
        UiBuilder.CreateImage("Icon", badge.transform, UiPainter.Icon(icon, 128, color), Color.white).rectTransform.Place(Vector2.Zero, new Vector2(100, 100));
        var text = UiBuilder.CreateText(labelName, img.transform, label, 68, Color.white, TextAnchor.MiddleLeft, bold: true);
        text.rectTransform.Stretch();
        // The badge ends at 100 + 75 = 175 from the left, so the text starts 35 after it. With 40
        // kept free on the right, the name has 820 - 250 = 570 to fit into.
        text.rectTransform.offsetMin = new Vector2(210, 0);
        text.rectTransform.offsetMax = new Vector2(-40, 0);
        // One line, shrunk to fit: a long name ("Vumbo Face Filter") keeps the button's shape.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.resizeTextForBestFit = true;
        // The smallest size the fitting may choose. A name still too long at 40 runs past its box,
        // because overflow is on.
        text.resizeTextMinSize = 40;
        text.resizeTextMaxSize = 68;
        return button;
    }

    /// <summary>A round icon button with its caption on a pill underneath, clear of the circle.</summary>
    private static MenuButton RoundButton(Transform parent, string name, string labelName, string label, UiIcon icon, Vector2 at, UiTheme theme)
    {
        var img = UiBuilder.CreateImage(name, parent, MenuArt.Badge, Cream, raycastTarget: true);
        // The circle sits 40 above the given point to balance the caption hanging below it.
        img.rectTransform.Place(at + new Vector2(0, 40), new Vector2(170, 170));
        var button = img.gameObject.AddComponent<MenuButton>();
        button.targetGraphic = img;
        UiBuilder.CreateImage("Icon", img.transform, UiPainter.Icon(icon, 128, Ink), Color.white).rectTransform.Place(Vector2.Zero, new Vector2(110, 110));
        // The circle ends 85 below its centre; the pill starts 20 further down so the two never touch.
        var caption = UiBuilder.CreateImage("Caption", img.transform, theme.pillSprite, Ink.WithAlpha(0.9f));
        // The centre is 85 + 20 + 38 = 143 down: the circle's radius, the gap and half the pill's
        // height. Neighbouring buttons are 280 apart in the bar, so captions 250 wide leave 30
        // between them.
        caption.rectTransform.Place(new Vector2(0, -143), new Vector2(250, 76));
        var text = UiBuilder.CreateText(labelName, caption.transform, label, 44, Cream, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.Stretch();
        text.rectTransform.offsetMin = new Vector2(16, 0);
        text.rectTransform.offsetMax = new Vector2(-16, 0);
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 28;
        text.resizeTextMaxSize = 44;
        return button;
    }

    // ---- Help -------------------------------------------------------------------------------------------------------

    /// <summary>Builds the help screen; returns its pages, the face filter's last.</summary>
    private static GameObject[] BuildHelp(Canvas canvas, UiTheme theme)
    {
        var root = canvas.transform;
        // Made before the card, so it darkens what lies behind the canvas and not the card itself.
        UiKit.Dimmer("HelpDimmer", root, theme);
        var card = UiKit.Card("HelpCard", root, theme, new Vector2(0, 40), new Vector2(940, 1240));
        WidthFit.AddTo(card, 1020);
        var title = UiBuilder.CreateText("HelpTitle", card, "Ajuda", 76, Ink, TextAnchor.MiddleCenter, bold: true);
        title.rectTransform.Place(new Vector2(0, 520), new Vector2(800, 110));

        (string heading, string body, UiIcon icon, Color color)[] pages =
        [
            ("Corre, zuco!", "No mini game \"Corre, zuco!\", você ajuda o Vumbo a fugir do Fantasma do Comunismo", UiIcon.Play, RunnerColor),
            ("Modo Avatar", "No modo Avatar, você projeta o Vumbo em Realidade Aumentada e se diverte com ele", UiIcon.Orange, AvatarColor),
            ("Máscara do Vumbo", "No modo de filtro de rosto, você projeta a cara do Vumbo no seu rosto", UiIcon.Camera, FaceColor),
        ];
        var objects = new GameObject[pages.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            var (heading, body, icon, color) = pages[i];
            // The pages all fill the same card, one on top of another, and none is switched off
            // here; this method does not choose which one shows.
            var page = UiBuilder.CreateElement("HelpPage" + i, card);
            page.Stretch();
            var badge = UiBuilder.CreateImage("Badge", page, MenuArt.Badge, color);
            badge.rectTransform.Place(new Vector2(0, 250), new Vector2(300, 300));
            UiKit.Icon("Icon", badge.transform, icon, Color.white, Vector2.Zero, 190);
            var h = UiBuilder.CreateText("HelpHeading" + i, page, heading, 64, color, TextAnchor.MiddleCenter, bold: true);
            h.rectTransform.Place(new Vector2(0, 20), new Vector2(820, 100));
            var b = UiBuilder.CreateText("HelpText" + i, page, body, 50, theme.textColor);
            b.lineSpacing = 1.12f;
            b.rectTransform.Place(new Vector2(0, -210), new Vector2(800, 340));
            // Each page carries its own full row of dots, so turning the page needs no repainting.
            // On page 1 of 0 to 2, dot 1 is 34 wide in the page's colour, the others 24 and grey.
            // Dot names repeat from page to page, so a search by name has to start at a page, not
            // at the card.
            for (var d = 0; d < pages.Length; d++)
            {
                var dot = UiBuilder.CreateImage(UIController.HelpDotPrefix + d, page, MenuArt.Badge, d == i ? color : new Color(0.8f, 0.78f, 0.76f));
                dot.rectTransform.Place(new Vector2(UIController.HelpDotX(d, pages.Length), -520), d == i ? new Vector2(34, 34) : new Vector2(24, 24));
            }
            objects[i] = page.gameObject;
        }
        // Every tap turns the page: a small arrow in the corner says so without words.
        var next = UiBuilder.CreateImage("HelpNext", card, UiPainter.Icon(UiIcon.Play, 96, theme.primaryColor), Color.white).rectTransform;
        next.Anchor(new Vector2(1, 0), new Vector2(1, 0)).Place(new Vector2(-90, 90), new Vector2(80, 80));
        var nudge = next.gameObject.AddComponent<MenuIdleMotion>();
        nudge.bob = 8f;
        nudge.bobPeriod = 1.2f;
        // Build still has the shared root off, so the component is asleep while its fields are
        // set. The canvas is switched off below as well, so it does not wake with the root but
        // only when help is first opened.
        var helpComponent = canvas.gameObject.AddComponent<Help>();
        helpComponent.helps = objects;
        helpComponent.isOn = true;
        // A way out that needs no paging to the end.
        var corner = UiKit.Corner(card, "HelpCloseCorner", new Vector2(1, 1), new Vector2(-80, -80), new Vector2(10, 10));
        helpComponent.closeButton = UiKit.Pill("HelpClose", corner, "", UiIcon.Close, theme.primaryColor, Vector2.Zero, new Vector2(110, 110), theme, helpComponent.Close);
        canvas.gameObject.SetActive(false);
        return objects;
    }

    // ---- Loading layers, snapshot view --------------------------------------------------------------------------------

    /// <summary>The cover shown before a scene is replaced.</summary>
    private static GameObject BuildSceneLoading(Transform canvas)
    {
        // Tinting the menu's sky with a greyish colour darkens the same picture. As a raycast
        // target over the whole canvas, the cover also keeps taps from reaching what is behind it.
        var cover = UiBuilder.CreateImage("SceneLoading", canvas, MenuArt.Sky, new Color(0.55f, 0.5f, 0.6f), raycastTarget: true);
        cover.rectTransform.Stretch();
        // Transparent and switched off until the SceneShowLoading transition fades it in. The
        // group makes the orange and the label fade along with the picture.
        cover.gameObject.AddComponent<CanvasGroup>().alpha = 0;
        BouncingOrange(cover.transform);
        var label = UiBuilder.CreateText("SceneLoadingLabel", cover.transform, "Carregando...", 64, Cream, TextAnchor.MiddleCenter, bold: true);
        // The label's top is at -50 and the resting orange ends at -20, so only 30 units separate
        // them; a larger orange or a higher label would make them collide.
        label.rectTransform.Place(new Vector2(0, -100), new Vector2(900, 100));
        cover.gameObject.SetActive(false);
        return cover.gameObject;
    }

    /// <summary>The orange that bounces on every loading cover, the start's included.</summary>
    internal static RectTransform BouncingOrange(Transform cover)
    {
        var orange = UiBuilder.CreateImage("Orange", cover, UiPainter.Icon(UiIcon.Orange, 192, Color.white), Color.white).rectTransform;
        orange.Place(new Vector2(0, 90), new Vector2(220, 220));
        var bounce = orange.gameObject.AddComponent<MenuIdleMotion>();
        // The sway takes twice as long as the bob, 1.6 against 0.8, so the two fall back into step
        // after every second bounce.
        bounce.bob = 30f;
        bounce.bobPeriod = 0.8f;
        bounce.sway = 12f;
        bounce.swayPeriod = 1.6f;
        return orange;
    }

    /// <summary>The AR loading screen's block and the floor search hints.</summary>
    private static void BuildARLoading(UIController ui, Transform canvas)
    {
        var block = UiBuilder.CreateElement("LoadingBlock", canvas);
        block.Place(new Vector2(0, -400), new Vector2(800, 60));
        UiBuilder.CreateImage("LoadingBarBack", block, UiTheme.Default.pillSprite, new Color(1, 1, 1, 0.3f)).rectTransform.Stretch();
        ui.loadingBlock = block.gameObject;
        // The three hints share one position, so two showing text at once would print over each
        // other. The controller receives each as an object of its own, to be switched separately.
        ui.detectingPlaneLabel = Hint(canvas, "DetectingPlaneLabel", "CERTIFIQUE-SE DE ESTAR NUM AMBIENTE ILUMINADO PARA FACILITAR A PROJEÇÃO");
        ui.moveDeviceLabel = Hint(canvas, "MoveDeviceLabel", "");
        ui.planeDetectedLabel = Hint(canvas, "PlaneDetectedLabel", "");
    }

    private static GameObject Hint(Transform canvas, string name, string text)
    {
        var t = UiBuilder.CreateText(name, canvas, text, 50, Cream, TextAnchor.MiddleCenter, bold: true);
        t.rectTransform.Place(new Vector2(0, 600), new Vector2(950, 200));
        return t.gameObject;
    }
}
