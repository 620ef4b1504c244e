using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Game.GamePalette;
using static Zimbrelo.Game.UiKit;

namespace Zimbrelo.Game;

/// <summary>
/// Builds the runner's screens under the UI controller's runner canvas: the start menu with the record, the
/// in-run counters and pause button, the tutorial panels, the pause menu, the continue offer and the game-over
/// count-up, and the named transitions that switch between them.
/// </summary>
public static class RunnerHudBuilder
{
    /// <summary>Builds everything and returns the runner's named transitions, for the UI scene to join to its own.</summary>
    public static List<UIObjectTransition> Build(UIController ui, UiTheme theme)
    {
        var canvas = ui.runningCanvas.transform;
        var menu = BuildMenu(ui, canvas, theme);
        var hud = BuildHud(ui, canvas, theme);
        BuildTutorial(canvas);
        ui.RunningPauseMenu = BuildPause(ui, canvas, theme);
        ui.RunningContinueMenu = BuildContinue(ui, canvas, theme);
        ui.RunningGameOverMenu = BuildGameOver(ui, canvas, theme);
        ui.RunningHideMenus();
        return Transitions(menu, hud, ui.RunningContinueMenu, ui.RunningGameOverMenu);
    }

    private static List<UIObjectTransition> Transitions(GameObject menu, GameObject hud, GameObject cont, GameObject over)
    {
        const UIObjectTransitionType fadeIn = UIObjectTransitionType.FadeIn, fadeOut = UIObjectTransitionType.FadeOut,
            disable = UIObjectTransitionType.Disable;
        static UIObjectTransitionDetail S(UIObjectTransitionType t, GameObject o) => new(t, o);
        // NOTE: no step touches the pause menu: pausing and resuming switch it themselves, at once. A run's entry
        // transition starts its steps a frame after the state changes (and runs on at a time scale of 0), so a
        // step switching the menu off would hide the pause of a player who pressed P in that frame.
        var toPlay = new[] { S(fadeOut, menu), S(fadeIn, hud), S(disable, cont), S(disable, over) };
        return
        [
            new(TransitionNames.RunningMenu, UIMode.Running, 0.3f, 10f, S(fadeIn, menu), S(fadeOut, hud), S(disable, cont), S(disable, over)),
            new(TransitionNames.RunningTutorial, UIMode.Running, 0.3f, 10f, toPlay),
            new(TransitionNames.RunningComingFromContinue, UIMode.Running, 0.3f, 10f, toPlay),
            new(TransitionNames.RunningPlaying, UIMode.Running, 0.3f, 10f, toPlay),
            new(TransitionNames.RunningContinue, UIMode.Running, 0.3f, 10f, S(fadeOut, hud), S(fadeIn, cont)),
            new(TransitionNames.RunningGameOver, UIMode.Running, 0.3f, 10f, S(fadeOut, hud), S(disable, cont), S(fadeIn, over)),
        ];
    }

    // ---- start menu ----

    private static GameObject BuildMenu(UIController ui, Transform canvas, UiTheme theme)
    {
        var menu = Group("RunningMenuPanel", canvas, 0f);
        var title = Top(menu, "RunningTitle", new Vector2(0, -330), new Vector2(1000, 420));
        title.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -4f * MathF.PI / 180f);
        Label("RunningTitleShadow1", title, "Corre", 210, Ink, new Vector2(8, 70), new Vector2(1000, 240));
        Label("RunningTitleTop", title, "Corre", 210, Gold, new Vector2(0, 80), new Vector2(1000, 240));
        Label("RunningTitleShadow2", title, "Zuco", 170, Ink, new Vector2(8, -110), new Vector2(1000, 200));
        Label("RunningTitleBottom", title, "Zuco", 170, Cream, new Vector2(0, -100), new Vector2(1000, 200));

        // Under the word mark, between it and the runner's head, so it never covers the runner.
        var record = Top(menu, "RunningRecord", new Vector2(0, -650), new Vector2(700, 200));
        Glass("RunningRecordCard", record, theme);
        Icon("RunningRecordIcon", record, UiIcon.Trophy, Gold, Vector2.Zero, 120)
            .rectTransform.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f)).Place(new Vector2(105, 0), new Vector2(120, 120));
        Label("RunningRecordLabel", record, "Recorde", 46, Cream, new Vector2(50, 48), new Vector2(400, 64), TextAnchor.MiddleLeft);
        ui.RunningRecordDistance = Label("RunningRecordDistance", record, "0", 80, Gold, new Vector2(50, -30), new Vector2(400, 96), TextAnchor.MiddleLeft);
        // The rank sits inside the card's right end, clear of the distance's digits, with room for "#999".
        ui.RunningRecordRank = Label("RunningRecordRank", record, "", 60, Cream, new Vector2(210, -30), new Vector2(230, 100), TextAnchor.MiddleRight);

        var buttons = Bottom(menu, "RunningMenuButtons", new Vector2(0, 360), new Vector2(900, 300));
        var start = Pill("RunningStartGame", buttons, "Corre, zuco!", UiIcon.Play, Orange, new Vector2(-90, 40), new Vector2(680, 200), theme, ui.RunningStartGame);
        var ranking = Pill("RunningShowRanking", buttons, "", UiIcon.Trophy, Green, new Vector2(350, 40), new Vector2(200, 200), theme, ui.RunningShowRanking);
        var back = Corner(menu, "RunningBackCorner", new Vector2(0, 1), Vector2.Zero, new Vector2(10, 10));
        var exit = Pill("RunningExitGame", back, "", UiIcon.Back, Smoke, new Vector2(120, -130), new Vector2(150, 150), theme, ui.RunningExitGame);
        // "Corre, zuco!" highlighted, so Enter alone starts; Esc asks to leave.
        var keys = FocusGroup.AddTo(menu.gameObject, FocusLevel.Screen, ui.RunningExitGame, start, ranking, exit);
        // The menu keeps the keys until the run's transition takes it away, a frame after the run has started; in
        // that frame they belong to the run (P pauses it, Esc must not ask to leave a run under way).
        keys.keys = k =>
        {
            if (RunningControl.Instance is not { State: not GameState.Menu } run) return false;
            run.GetComponent<RunnerDesktopInput>()?.OnFocusKeys(k);
            return true;
        };
        return menu.gameObject;
    }

    // ---- in-run counters ----

    private static GameObject BuildHud(UIController ui, Transform canvas, UiTheme theme)
    {
        var hud = Group("RunningHud", canvas, 0f);
        var left = UiBuilder.CreateElement("RunningDistanceBox", hud).Anchor(new Vector2(0, 1), new Vector2(0, 1)).Place(new Vector2(400, -120), new Vector2(420, 130));
        Glass("RunningDistanceCard", left, theme);
        Label("RunningDistanceUnit", left, "m", 48, Gold, new Vector2(150, -4), new Vector2(80, 90));
        ui.RunningDistanceText = Label("RunningDistanceText", left, "0", 78, Cream, new Vector2(-30, 0), new Vector2(320, 110), TextAnchor.MiddleRight);

        var right = UiBuilder.CreateElement("RunningOrangeBox", hud).Anchor(new Vector2(1, 1), new Vector2(1, 1)).Place(new Vector2(-200, -120), new Vector2(300, 130));
        Glass("RunningOrangeCard", right, theme);
        Icon("RunningOrangeIcon", right, UiIcon.Orange, Orange, new Vector2(-85, 0), 100);
        ui.RunningOrangeCounterText = Label("RunningOrangeCounterText", right, "0", 78, Cream, new Vector2(40, 0), new Vector2(180, 110));

        var pause = Corner(hud, "RunningPauseCorner", new Vector2(0, 1), Vector2.Zero, new Vector2(10, 10));
        Pill("RunningPauseGame", pause, "", UiIcon.Pause, Smoke, new Vector2(90, -120), new Vector2(130, 130), theme, ui.RunningPauseGame);
        return hud.gameObject;
    }

    // ---- tutorial ----

    // The panels sit between the counters and the runner's head, so the runner stays in sight while learning.
    private const float TitleY = 905f, StepY = 600f;

    /// <summary>
    /// The slide instruction. The translation table knows it by a text with a broken character in place of the
    /// "á", so that text stays the key for other languages, while a Portuguese player reads the word spelt right.
    /// </summary>
    private static string DownText => Application.systemLanguage == SystemLanguage.Portuguese
        ? "Deslize para baixo para deslizar por baixo de obstáculos"
        : "Deslize para baixo para deslizar por baixo de obst\uFFFDculos";

    private static void BuildTutorial(Transform canvas)
    {
        var root = Group("RunningTutorialPanel", canvas, 0f);
        root.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        var tutorial = root.gameObject.AddComponent<RunningTutorial>();
        GameObject Step(string name, string text, Vector2 at, UiIcon? icon, float iconTurn, float height = 300)
        {
            var g = Group(name, root, 0f, stretch: false);
            g.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)).Place(at, new Vector2(980, height));
            g.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
            Glass(name + "Card", g, UiTheme.Default);
            if (icon is { } i)
            {
                var pic = Icon(name + "Arrow", g, i, Gold, new Vector2(0, 70), 130);
                pic.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, iconTurn * MathF.PI / 180f);
            }
            Label(name + "Text", g, text, 56, Cream, new Vector2(0, icon is null ? 0 : -70), new Vector2(920, 150)).Fit(30);
            return g.gameObject;
        }
        tutorial.title = Step("RunningTutorialTitle", "Aprendendo a jogar", new Vector2(0, TitleY), null, 0, 170);
        // The play icon points right; the arrows turn it towards each swipe.
        tutorial.left = Step("RunningTutorialLeft", "Deslize para a esquerda", new Vector2(0, StepY), UiIcon.Play, 180);
        tutorial.right = Step("RunningTutorialRight", "Deslize para a direita", new Vector2(0, StepY), UiIcon.Play, 0);
        tutorial.up = Step("RunningTutorialUp", "Deslize para cima para pular obstáculos", new Vector2(0, StepY), UiIcon.Play, 90);
        tutorial.down = Step("RunningTutorialDown", DownText, new Vector2(0, StepY), UiIcon.Play, -90);
        tutorial.instructions = Step("RunningTutorialInstructions", "Corra a maior distância possível coletando o maior número de laranjas", new Vector2(0, StepY), UiIcon.Orange, 0);
        tutorial.goodLuck = Step("RunningTutorialGoodLuck", "Ajude o zuco a fugir do fantasma do comunismo!", new Vector2(0, StepY), null, 0);
    }

    // ---- pause, continue and game over ----

    private static GameObject BuildPause(UIController ui, Transform canvas, UiTheme theme)
    {
        var root = Group("RunningPauseMenu", canvas, 0f);
        Dimmer("Dimmer", root, theme);
        var panel = Panel("RunningPausePanel", root, theme, new Vector2(0, 0), new Vector2(860, 980));
        Label("RunningPauseTitle", panel.transform, "Pausa", 100, theme.titleColor, new Vector2(0, 350), new Vector2(760, 140));
        var resume = Pill("RunningResumeGame", panel.transform, "", UiIcon.Play, Orange, new Vector2(0, 135), new Vector2(560, 200), theme, ui.RunningResumeGame);
        var restart = Pill("RunningRestartGame", panel.transform, "Reiniciar", UiIcon.Restart, Green, new Vector2(0, -105), new Vector2(560, 160), theme, ui.RunningRestartGame);
        var exit = Pill("RunningExitGamePause", panel.transform, "Sair", UiIcon.Close, Red, new Vector2(0, -325), new Vector2(560, 160), theme, ui.RunningExitGame);
        // The gear in the panel's corner opens the settings over the pause.
        var settings = Pill("RunningShowSettings", panel.transform, "", UiIcon.Gear, CardInk, new Vector2(330, 400), new Vector2(130, 130), theme, ui.RunningShowSettings);
        // Esc backs out of the pause into the run, and the keys that paused (P, the gamepad's Start) resume too.
        var keys = FocusGroup.AddTo(root.gameObject, FocusLevel.Screen, ui.RunningResumeGame, resume, restart, exit, settings);
        keys.keys = k =>
        {
            if (!k.Key(KeyCode.P) && !k.Pad(GamepadButton.Start)) return false;
            ui.RunningResumeGame();
            return true;
        };
        return root.gameObject;
    }

    private static GameObject BuildContinue(UIController ui, Transform canvas, UiTheme theme)
    {
        var root = Group("RunningContinueMenu", canvas, 0f);
        Dimmer("Dimmer", root, theme);
        var panel = Panel("RunningContinuePanel", root, theme, new Vector2(0, 0), new Vector2(900, 1150));
        var p = panel.transform;
        Label("RunningContinueTitle", p, "Continuar ?", 96, theme.titleColor, new Vector2(0, 440), new Vector2(800, 140));
        Label("RunningContinueDistanceLabel", p, "Distância", 50, theme.textColor, new Vector2(-180, 290), new Vector2(400, 70));
        ui.RunningContinueDistanceText = Label("RunningContinueDistanceText", p, "0", 90, Orange, new Vector2(-180, 200), new Vector2(400, 110));
        Icon("RunningContinueOrangeIcon", p, UiIcon.Orange, Orange, new Vector2(200, 290), 90);
        ui.RunningContinueOrangeDistanceText = Label("RunningContinueOrangeDistanceText", p, "0", 90, Orange, new Vector2(200, 200), new Vector2(300, 110));
        ui.RunningContinuesAvailableText = Label("RunningContinuesAvailableText", p, "3", 76, theme.titleColor, new Vector2(0, 40), new Vector2(760, 110));
        var button = Pill("AdWatchRunning", p, "Continue", UiIcon.Record, Green, new Vector2(0, -170), new Vector2(640, 210), theme, ui.AdWatchRunning);
        ui.RunningContinueAdWatchButton = button;
        // The offer hides the button's picture, so its label takes the whole button.
        var label = button.gameObject.GetComponentInChildren<Text>(true)!.rectTransform;
        label.offsetMin = new Vector2(30, 6);
        var decline = Pill("RunningGameOver", p, "", UiIcon.Close, Red, new Vector2(0, -420), new Vector2(180, 180), theme, ui.RunningGameOver);
        // Enter takes the continue; Esc declines it.
        FocusGroup.AddTo(root.gameObject, FocusLevel.Screen, ui.RunningGameOver, button, decline);
        return root.gameObject;
    }

    /// <summary>A gold coin: a rim, a face and a stamped "$".</summary>
    private static void Coin(Transform parent, string name, Vector2 at, UiTheme theme)
    {
        var rim = UiBuilder.CreateImage(name, parent, theme.pillSprite, new Color(0.85f, 0.6f, 0.05f));
        rim.rectTransform.Place(at, new Vector2(96, 96));
        UiBuilder.CreateImage(name + "Face", rim.transform, theme.pillSprite, Gold).rectTransform.Place(Vector2.Zero, new Vector2(74, 74));
        Label(name + "Mark", rim.transform, "$", 56, new Color(0.7f, 0.45f, 0.02f), new Vector2(0, 2), new Vector2(80, 80));
    }

    private static GameObject BuildGameOver(UIController ui, Transform canvas, UiTheme theme)
    {
        var root = Group("RunningGameOverMenu", canvas, 0f);
        var headline = Top(root, "RunningGameOverHeadline", new Vector2(0, -470), new Vector2(1000, 300));
        headline.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 3f * MathF.PI / 180f);
        // A dark card behind the words keeps them readable over a bright sky or a bus.
        Glass("RunningGameOverHeadlineCard", headline, theme).rectTransform.Place(Vector2.Zero, new Vector2(1020, 300));
        Label("RunningGameOverShadow", headline, "o fantasma do comunismo venceu!", 84, Ink, new Vector2(7, -7), new Vector2(980, 280));
        Label("RunningGameOverTitle", headline, "o fantasma do comunismo venceu!", 84, Gold, Vector2.Zero, new Vector2(980, 280));

        var panel = Panel("RunningGameOverPanel", root, theme, new Vector2(0, -150), new Vector2(900, 760));
        var p = panel.transform;
        CountdownText Count(string name, string caption, UiIcon? icon, Color color, float y)
        {
            if (icon is { } i)
                Icon(name + "Icon", p, i, color, new Vector2(-300, y), 100);
            else if (caption.Length == 0) Coin(p, name + "Icon", new Vector2(-300, y), theme);
            else Label(name + "Label", p, caption, 48, theme.textColor, new Vector2(-230, y), new Vector2(300, 90), TextAnchor.MiddleLeft);
            var t = Label(name, p, "0", 96, color, new Vector2(160, y), new Vector2(480, 130), TextAnchor.MiddleRight);
            var count = t.gameObject.AddComponent<CountdownText>();
            count.countdownText = t;
            return count;
        }
        ui.RunningGameOverDistanceCountdownText = Count("RunningGameOverDistanceCountdownText", "Distância", null, theme.titleColor, 230);
        ui.RunningGameOverOrangeCountdownText = Count("RunningGameOverOrangeCountdownText", "", UiIcon.Orange, Orange, 80);
        ui.RunningMoneyCountdownText = Count("RunningMoneyCountdownText", "", null, new Color(0.85f, 0.6f, 0.05f), -70);
        // Widths shared out by the length of the words, so both read at about the same size.
        var restart = Pill("RunningRestartGame", p, "Reiniciar", UiIcon.Restart, Orange, new Vector2(-185, -270), new Vector2(480, 160), theme, ui.RunningRestartGame);
        var exit = Pill("RunningExitGameOver", p, "Sair", UiIcon.Close, Red, new Vector2(255, -270), new Vector2(320, 160), theme, ui.RunningExitGame);
        var rank = Bottom(root, "RunningGameOverRanking", new Vector2(0, 260), new Vector2(10, 10));
        var ranking = Pill("RunningShowRankingOver", rank, "", UiIcon.Trophy, Green, Vector2.Zero, new Vector2(180, 180), theme, ui.RunningShowRanking);
        // Esc asks to leave. Enter first completes the count in progress, as a touch does, then presses "Reiniciar".
        var keys = FocusGroup.AddTo(root.gameObject, FocusLevel.Screen, ui.RunningExitGame, restart, exit, ranking);
        CountdownText?[] counts = [ui.RunningGameOverDistanceCountdownText, ui.RunningGameOverOrangeCountdownText, ui.RunningMoneyCountdownText];
        keys.keys = k =>
        {
            if (!k.submit) return false;
            foreach (var c in counts)
                if (c is { finished: false }) return c.Complete();
            return false;
        };
        return root.gameObject;
    }
}
