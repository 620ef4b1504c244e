using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;

namespace Zimbrelo.Game;

/// <summary>
/// Builds the boxing fight's HUD on the fight canvas: the red flash of Vumbo's blows, both life bars ("VOCÊ" and
/// "VUMBO") with the clock between them, the big countdown, and the result screen with its close and rematch buttons; and the
/// fight's transitions, which also hide the avatar HUD's buttons that have no place in a fight.
/// </summary>
public static class FightHudBuilder
{
    private static readonly Color Blood = new(0.75f, 0.02f, 0.05f, 0f);
    private static readonly Color PlayerFill = new(0.2f, 0.75f, 0.35f);
    private static readonly Color VumboFill = new(0.93f, 0.3f, 0.15f);

    public static List<UIObjectTransition> Build(UIController ui, UiTheme theme)
    {
        var canvas = ui.fightingCanvas.transform;
        var blood = UiBuilder.CreateImage("BloodDamage", canvas, BloodSprite(), Blood);
        blood.rectTransform.Stretch();
        blood.enabled = false;
        ui.bloodDamageImage = blood;

        // The bars take the top of the screen in place of the avatar HUD's top bar, which the fight hides; the back
        // button comes along under the player's bar.
        var bars = UiKit.Top(canvas, "FightBars", new Vector2(0, -150), new Vector2(1060, 220)).gameObject;
        ui.playerLifeProgressBar = LifeBar(bars.transform, "PlayerLife", "VOCÊ", -1, PlayerFill, theme);
        ui.trovelimLifeProgressBar = LifeBar(bars.transform, "TrovelimLife", "VUMBO", 1, VumboFill, theme);
        var clock = UiBuilder.CreateImage("FightClock", bars.transform, MenuArt.Badge, Ink);
        clock.rectTransform.Place(new Vector2(0, -20), new Vector2(170, 170));
        UIOutline.AddTo(clock.rectTransform, Gold, 6f, 85f, 8);
        var time = UiKit.Label("FightTimer", clock.transform, NumberTexts.Of(AvatarController.FightLength), 80, Cream, Vector2.Zero, new Vector2(160, 120));
        ui.timerText = time;
        var back = UiKit.Icon("StateBack", bars.transform, UiIcon.Back, Cream, new Vector2(-460, -200), 120);
        back.sprite = MenuArt.Badge;
        back.color = Red;
        back.raycastTarget = true;
        UiKit.Icon("Icon", back.transform, UiIcon.Back, Cream, Vector2.Zero, 70);
        var backButton = back.gameObject.AddComponent<MenuButton>();
        backButton.targetGraphic = back;
        backButton.onClick.AddListener(ui.StateBack);

        var count = UiKit.Group("FightCountdown", canvas, 1f);
        var disc = UiBuilder.CreateImage("FightCountdownDisc", count, MenuArt.Badge, Glass);
        disc.rectTransform.Place(new Vector2(0, 150), new Vector2(440, 440));
        var countText = UiKit.Label("FightCountdownText", count, "", 300, Gold, new Vector2(0, 150), new Vector2(1000, 420));
        countText.Fit(110, oneLine: true);
        ui.countdownText = countText;

        var over = UiKit.Group("FightGameOver", canvas, 0f);
        UiKit.Dimmer("FightGameOverDimmer", over, theme);
        var card = UiKit.Card("FightGameOverCard", over, theme, new Vector2(0, 100), new Vector2(940, 620));
        UiKit.Label("FightGameOverText", card, "", 92, Ink, new Vector2(0, 110), new Vector2(860, 260)).Fit(48);
        var ok = UiKit.Pill("FightCloseGameOverMessage", card, "OK", null, Green, new Vector2(-215, -190), new Vector2(380, 140), theme, ui.FightCloseGameOverMessage);
        var again = UiKit.Pill("FightRematch", card, "Revanche", null, Red, new Vector2(215, -190), new Vector2(380, 140), theme, ui.FightStart);
        // The result is a screen above the HUD: Enter presses the ring's button, Esc closes it, F fights again.
        var keys = FocusGroup.AddTo(over.gameObject, FocusLevel.Screen, ui.FightCloseGameOverMessage, ok, again);
        keys.keys = k =>
        {
            if (!k.Key(KeyCode.F)) return false;
            ui.FightStart();
            return true;
        };
        ui.gameOverMessage = over.gameObject;
        over.gameObject.SetActive(false);
        ui.fightingCanvas.gameObject.SetActive(false);

        ui.avatarMicDisc = MicIcon(ui.avatarCanvas.transform, theme);
        ui.avatarMicIcon = ui.avatarMicDisc.gameObject;

        var fight = ui.fightingCanvas.gameObject;
        static UIObjectTransitionDetail S(UIObjectTransitionType t, GameObject o) => new(t, o);
        // What has no place in a fight: the animation menu's and the shop's buttons (with their shadows) and the top bar (the modes,
        // AR, photo and record), which the avatar's own "AvatarSpawned" brings back.
        var hud = ui.avatarCanvas.transform;
        var hideMenu = new List<UIObjectTransitionDetail>();
        var showMenu = new List<UIObjectTransitionDetail>();
        foreach (var name in (string[])["AnimationCanvasShow", "AnimationCanvasShowShadow", "ShoppingSuitButtonPressed", "ShoppingSuitButtonPressedShadow", "AvatarTopBar"])
        {
            if (hud.FindDeep(name)?.gameObject is not { } o) continue;
            hideMenu.Add(S(UIObjectTransitionType.Disable, o));
            if (name != "AvatarTopBar") showMenu.Add(S(UIObjectTransitionType.Enable, o));
        }
        // The hints wait out the fight; a closed one stays closed (it is switched off again as it starts).
        foreach (var bubble in HintBubbleBuilder.Build(ui, theme))
        {
            hideMenu.Add(S(UIObjectTransitionType.Disable, bubble));
            showMenu.Add(S(UIObjectTransitionType.Enable, bubble));
        }
        return
        [
            new(TransitionNames.AvatarCountdownToFight, UIMode.Avatar, 0f, 10f,
                [S(UIObjectTransitionType.Enable, fight), S(UIObjectTransitionType.Enable, bars), S(UIObjectTransitionType.FadeIn, count.gameObject),
                 S(UIObjectTransitionType.Disable, over.gameObject), .. hideMenu]),
            new(TransitionNames.AvatarFighting, UIMode.Avatar, 0f, 10f,
                [S(UIObjectTransitionType.Enable, fight), S(UIObjectTransitionType.Enable, bars), S(UIObjectTransitionType.FadeOut, count.gameObject),
                 S(UIObjectTransitionType.Disable, over.gameObject), .. hideMenu]),
            new(TransitionNames.AvatarGameOver, UIMode.Avatar, 0.3f, 10f,
                [S(UIObjectTransitionType.Enable, fight), S(UIObjectTransitionType.Disable, count.gameObject), S(UIObjectTransitionType.FadeIn, over.gameObject), .. hideMenu]),
            new(TransitionNames.AvatarFightingGameOver, UIMode.Avatar, 0f, 10f),
            // Back to idle, by the result's button or the back command: the fight HUD goes, the menu button returns.
            new(TransitionNames.AvatarSpawned, UIMode.Avatar, 0f, 10f, [S(UIObjectTransitionType.Disable, fight), .. showMenu]),
            new(TransitionNames.AvatarLoading, UIMode.Avatar, 0f, 10f, S(UIObjectTransitionType.Disable, fight)),
        ];
    }

    /// <summary>White at the screen's rim fading to clear in the middle, so the red flash frames the view.</summary>
    private static Sprite BloodSprite()
    {
        const int size = 128;
        var tex = new Texture2D(size, size) { name = "BloodDamage" };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size * 2f - 1f;
                var v = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(u * u + v * v);
                pixels[y * size + x] = new Color(1f, 1f, 1f, Math.Clamp((d - 0.35f) / 0.75f, 0.15f, 1f));
            }
        tex.SetPixels32(pixels);
        tex.Apply();
        return new Sprite(tex) { name = "BloodDamage" };
    }

    /// <summary>
    /// A small microphone in a glass disc under the back button, level with the photo button (the hint bubbles and
    /// Vumbo keep clear of it there): Vumbo is listening.
    /// </summary>
    private static Image MicIcon(Transform canvas, UiTheme theme)
    {
        var disc = UiBuilder.CreateImage("MicListeningIcon", canvas, MenuArt.Badge, Glass);
        disc.rectTransform.Anchor(new Vector2(0, 1), new Vector2(0, 1)).Place(new Vector2(110, -470), new Vector2(110, 110));
        UiBuilder.CreateImage("MicHead", disc.transform, theme.pillSprite, Cream).rectTransform.Place(new Vector2(0, 12), new Vector2(30, 48));
        UiBuilder.CreateImage("MicStand", disc.transform, null, Cream).rectTransform.Place(new Vector2(0, -24), new Vector2(6, 22));
        UiBuilder.CreateImage("MicBase", disc.transform, null, Cream).rectTransform.Place(new Vector2(0, -34), new Vector2(30, 6));
        disc.gameObject.SetActive(false);
        return disc;
    }

    /// <summary>A life bar with its name over it; <paramref name="side"/> −1 is the left one. It empties toward its outer edge.</summary>
    private static Image LifeBar(Transform parent, string name, string label, float side, Color fill, UiTheme theme)
    {
        var x = side * 300f;
        var back = UiBuilder.CreateImage(name + "Back", parent, theme.pillSprite, Glass);
        back.rectTransform.Place(new Vector2(x, -40), new Vector2(420, 76));
        var bar = UiBuilder.CreateImage(name + "Bar", back.transform, theme.pillSprite, fill);
        bar.rectTransform.Stretch();
        bar.rectTransform.offsetMin = new Vector2(8, 8);
        bar.rectTransform.offsetMax = new Vector2(-8, -8);
        bar.rectTransform.pivot = new Vector2(side < 0 ? 0f : 1f, 0.5f);
        UiKit.Label(name + "Label", parent, label, 54, Cream, new Vector2(x, 40), new Vector2(420, 80),
            side < 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight).Fit(30, oneLine: true);
        return bar;
    }
}
