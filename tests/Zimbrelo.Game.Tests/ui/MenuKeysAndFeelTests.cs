/*
 * Drives the menus frame by frame with an invented keyboard and mouse, then checks which dialog,
 * screen or scene comes of it. Tests that need only the UI build a UiFixture, while those that
 * need the real main menu go through BootMenu. A test moves the Mouse's fields or calls its Press,
 * and the game learns of the change only when the host steps a frame. Lookups through
 * LeaderboardsOverlay.Find and AudioController.Instance are made inside a host.Enter() scope,
 * which must be open before the call.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game.Tests.UI;

/// <summary>The menus with the keyboard and the mouse: back, answering questions, and buttons that answer the pointer.</summary>
public class MenuKeysAndFeelTests
{
    /// <summary>A mouse the test moves and presses; keys are held for the frames the test asks.</summary>
    private sealed class Mouse : IInputSource
    {
        /// <summary>
        /// Starts off the screen, so no button is hovered until a test moves the pointer onto one.
        /// </summary>
        public Vector2 position = new(-100, -100);
        public bool held;
        /// <summary>
        /// Holds keys that are down, not key events: a key left in the set stays down in each frame
        /// sampled until it is removed.
        /// </summary>
        public readonly HashSet<KeyCode> keys = new();

        /// <summary>
        /// Writes every key as down or up each time, so taking a key out of the set is enough to
        /// release it. None and Count are skipped, so they are never set.
        /// </summary>
        public void Sample(InputState state, int screenWidth, int screenHeight)
        {
            state.mousePosition = position;
            state.SetMouseButton(0, held);
            foreach (var k in Enum.GetValues<KeyCode>())
                if (k is not KeyCode.None and not KeyCode.Count) state.SetKey(k, keys.Contains(k));
        }

        /// <summary>
        /// Takes two frames, one with the key down and one with it up. Without the second, pressing
        /// the same key twice in a row would look like one long hold and the second press would be
        /// lost.
        /// </summary>
        public void Press(GameHost host, KeyCode key)
        {
            keys.Add(key);
            host.Step();
            keys.Remove(key);
            host.Step();
        }
    }

    /// <summary>
    /// The input source is put in before the menu boots, and 60 frames then let the menu come up
    /// and settle. The caller owns the returned game and must dispose it.
    /// </summary>
    private static (GameTestHost game, Mouse input) BootMenu(SystemLanguage language = SystemLanguage.Portuguese)
    {
        var g = new GameTestHost(language);
        var input = new Mouse();
        g.Host.InputSource = input;
        g.BootMenu();
        g.Host.StepFrames(60);
        return (g, input);
    }

    /// <summary>The centre of an element on the screen, in pixels from the bottom-left.</summary>
    private static Vector2 Centre(GameHost host, string name)
    {
        // Layout is updated before the rectangle is read, so the answer reflects the present
        // screen size and positions. The rectangle's centre is in the element's own space, and the
        // matrix carries it to the screen.
        using var _ = host.Enter();
        var rt = (RectTransform)host.Scenes.FindByName(name)!.transform;
        CanvasSystem.For(host).UpdateLayout();
        var c = Vector3.Transform(new Vector3(rt.rect.center, 0), rt.localToWorldMatrix);
        return new Vector2(c.X, c.Y);
    }

    /// <summary>
    /// The first button is chosen when the dialog opens, so Return or Space alone answers 0. Escape
    /// gives the last button: 1 of two, 0 when there is only one. The arrows wrap round: Left from
    /// 0 among three lands on 2, and two Rights among two come back to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Return }, 2, 0)]
    [InlineData(new[] { KeyCode.Space }, 2, 0)]
    [InlineData(new[] { KeyCode.Escape }, 2, 1)]
    [InlineData(new[] { KeyCode.Escape }, 1, 0)]
    [InlineData(new[] { KeyCode.RightArrow, KeyCode.Return }, 2, 1)]
    [InlineData(new[] { KeyCode.Tab, KeyCode.Space }, 2, 1)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.Return }, 3, 2)]
    [InlineData(new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.Return }, 2, 0)]
    public void KeysAnswerTheMessageDialogOnce(KeyCode[] keys, int buttons, int expected)
    {
        using var f = new UiFixture();
        var input = new Mouse();
        f.Host.InputSource = input;
        var answers = new List<int>();
        string[] labels = ["Sim", "Não", "Talvez"];
        f.Ui.ShowMessage("Sair", "Tem certeza que deseja sair ?", null, labels.Take(buttons).ToList(), answers.Add);
        f.Host.Step();

        foreach (var key in keys) input.Press(f.Host, key);
        f.Host.StepFrames(2);

        // Comparing the whole list also catches a dialog that answers twice: [0, 0] would fail
        // where [0] is expected.
        Assert.Equal([expected], answers);
        Assert.False(f.Ui.MessagDialogBox.IsOpen);
    }

    /// <summary>Raises a one-button dialog when Enter goes down, as a screen reading its keys would.</summary>
    private sealed class AsksOnEnter : Behaviour
    {
        public readonly List<int> answers = new();

        /// <summary>
        /// GetKeyDown is true only in the frame the key goes down, so one press raises one dialog,
        /// in a frame where the dialog could still see that same key.
        /// </summary>
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Return))
                UIController.Instance!.ShowMessage("Ops", "Erro de conexão", null, ["OK"], answers.Add);
        }
    }

    [Fact]
    public void APillsShadowShowsAndHidesWithItsButtonEvenWhenSwitchedOffBeforeItsScreenIsUp()
    {
        using var f = new UiFixture();
        var screen = new GameObject("Screen");
        screen.SetActive(false);
        var button = UiKit.Pill("P", screen.transform, "Ok", null, Color.white, Vector2.Zero, new Vector2(200, 80), UiTheme.Default, () => { });
        var shadow = button.shadow!;
        // Switched off under a screen that is itself inactive, so the button has never been active
        // in the hierarchy. The shadow must still stay hidden once the screen comes on.
        button.gameObject.SetActive(false);
        screen.SetActive(true);
        Assert.False(shadow.activeInHierarchy);
        button.gameObject.SetActive(true);
        Assert.True(shadow.activeInHierarchy);
        button.gameObject.SetActive(false);
        Assert.False(shadow.activeInHierarchy);
        // The reverse case: the button is switched on while its screen is down, and the shadow
        // must appear with it when the screen returns.
        screen.SetActive(false);
        button.gameObject.SetActive(true);
        screen.SetActive(true);
        Assert.True(shadow.activeInHierarchy);
    }

    [Fact]
    public void TheKeyThatRaisesADialogDoesNotAlsoAnswerIt()
    {
        using var f = new UiFixture();
        var input = new Mouse();
        f.Host.InputSource = input;
        var asker = new GameObject("Asker").AddComponent<AsksOnEnter>();
        f.Host.Step();

        // Covers the frame that raises the dialog and the one after it, so an answer leaking from
        // the same key in either would already be in the list.
        input.Press(f.Host, KeyCode.Return);
        Assert.Empty(asker.answers);
        Assert.True(f.Ui.MessagDialogBox.IsOpen);

        // With the asker still enabled, the next Enter would raise another dialog as well as
        // answer this one.
        asker.enabled = false;
        input.Press(f.Host, KeyCode.Return);
        Assert.Equal([0], asker.answers);
    }

    [Fact]
    public void EscapeOnTheMainMenuAsksToQuitAndOnlyYesQuits()
    {
        var (g, input) = BootMenu(SystemLanguage.English);
        using var _ = g;
        var ui = g.Get<UIController>();

        input.Press(g.Host, KeyCode.Escape);
        Assert.True(ui.MessagDialogBox.IsOpen);
        Assert.Equal("Quit", ui.MessagDialogBox.Title);
        Assert.Equal(["Yes", "No"], ui.MessagDialogBox.Buttons);
        // Click returns false when the button cannot be pressed, which shows that the open
        // question blocks the menu beneath it.
        Assert.False(UiFixture.Click(g.Host, "MenuShowRunningMode"), "the menu is not pressable under the question");

        input.Press(g.Host, KeyCode.Escape); // "No"
        g.Host.StepFrames(3);
        Assert.False(ui.MessagDialogBox.IsOpen);
        Assert.False(g.Host.QuitRequested);

        // The question asked again opens with "Yes" chosen, so Enter alone accepts it, although
        // the last answer was "No".
        input.Press(g.Host, KeyCode.Escape);
        input.Press(g.Host, KeyCode.Return); // "Yes"
        Assert.True(g.Host.QuitRequested);
    }

    [Theory]
    [InlineData("HelpButtonPressed")]
    [InlineData("MenuShowLeaderBoard")]
    public void EscapeClosesAScreenOverTheMenuWithoutAlsoAskingToQuit(string opener)
    {
        var (g, input) = BootMenu();
        using var _ = g;
        var ui = g.Get<UIController>();
        Assert.True(UiFixture.Click(g.Host, opener));
        g.Host.StepFrames(20);
        // One check serves both rows, whichever screen was opened. A leaderboard that does not
        // exist counts as closed, because the pattern fails on null.
        bool ScreenOpen() => ui.helpingCanvas.activeSelf || LeaderboardsOverlay.Find() is { IsOpen: true };
        using (g.Host.Enter()) Assert.True(ScreenOpen());

        // One press must close the screen and go no further. If the menu read the same Escape, the
        // quit question would be open by the time it is checked.
        input.Press(g.Host, KeyCode.Escape);
        using (g.Host.Enter()) Assert.False(ScreenOpen());
        Assert.False(ui.MessagDialogBox.IsOpen);

        // The menu is back to itself: the next Esc asks.
        input.Press(g.Host, KeyCode.Escape);
        Assert.True(ui.MessagDialogBox.IsOpen);
    }

    [Fact]
    public void EscapeOverTheLeaderboardsAnswersAQuestionRaisedOverThemFirst()
    {
        var (g, input) = BootMenu();
        using var _ = g;
        var ui = g.Get<UIController>();
        Assert.True(UiFixture.Click(g.Host, "MenuShowLeaderBoard"));
        g.Host.StepFrames(20);
        // Null means not answered yet, which keeps that apart from 0, the index of the only
        // button.
        int? answer = null;
        using (g.Host.Enter()) ui.ShowMessage("Ops", "Erro de conexão", null, ["OK"], i => answer = i);
        g.Host.Step();

        // Whatever lies on top takes the key: the first Escape answers the question and leaves the
        // leaderboards open, and only the second closes them.
        input.Press(g.Host, KeyCode.Escape);
        Assert.Equal(0, answer);
        using (g.Host.Enter()) Assert.True(LeaderboardsOverlay.Find()!.IsOpen);
        input.Press(g.Host, KeyCode.Escape);
        using (g.Host.Enter()) Assert.False(LeaderboardsOverlay.Find()!.IsOpen);
        Assert.False(ui.MessagDialogBox.IsOpen);
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Escape)]
    public void TheNewsPopupClosesWithEnterOrEscape(KeyCode key)
    {
        using var f = new UiFixture();
        var input = new Mouse();
        f.Host.InputSource = input;
        f.Ui.NewsShow();
        f.Host.Step();
        Assert.True(f.Ui.newsPopup!.activeSelf);

        input.Press(f.Host, key);

        Assert.False(f.Ui.newsPopup.activeSelf);
    }

    /// <summary>
    /// The scales are compared exactly, so the animation has to land on its target within the ten
    /// frames given, not merely come near it.
    /// </summary>
    [Theory]
    [InlineData("MenuShowAvatarMode")] // not the ringed "Corre, zuco!", which stands grown already
    [InlineData("HelpButtonPressed")]
    public void AMenuButtonGrowsUnderTheMouseSinksWhenHeldAndSettlesWhenLeft(string name)
    {
        var (g, input) = BootMenu();
        using var _ = g;
        var button = (MenuButton)g.Host.Scenes.FindByName(name)!.GetComponent<Button>()!;
        Assert.Equal(1f, button.shownScale);

        // The centre is taken while the button is still at rest.
        input.position = Centre(g.Host, name);
        g.Host.StepFrames(10);
        Assert.Equal(button.hoverScale, button.shownScale);
        // The scale is also read from the transform, to show that the value the button tracks is
        // the one applied to it.
        Assert.Equal(button.hoverScale, button.transform.localScale.X);

        input.held = true;
        g.Host.StepFrames(10);
        Assert.Equal(button.pressedScale, button.shownScale);

        // Dragged off while held, then let go away from it: no click, and it settles back.
        input.position = new Vector2(5, 5);
        // This frame has the pointer away with the button still held, so the release that follows
        // happens outside the menu button.
        g.Host.Step();
        input.held = false;
        g.Host.StepFrames(10);
        Assert.Equal(1f, button.shownScale);
        Assert.Equal("MainMenu", g.Active);
    }

    [Theory]
    [InlineData("HelpButtonPressed")]
    [InlineData("MenuShowLeaderBoard")]
    public void ARoundButtonsCaptionSitsClearOfItsCircle(string name)
    {
        var (g, _) = BootMenu();
        using var __ = g;
        using var enter = g.Host.Enter();
        CanvasSystem.For(g.Host).UpdateLayout();
        var circle = (RectTransform)g.Host.Scenes.FindByName(name)!.transform;
        var caption = (RectTransform)circle.Find("Caption")!;
        // Takes the middle of the bottom or top edge to the screen, where y grows upwards.
        float Bottom(RectTransform rt) => Vector3.Transform(new Vector3(rt.rect.center.X, rt.rect.yMin, 0), rt.localToWorldMatrix).Y;
        float Top(RectTransform rt) => Vector3.Transform(new Vector3(rt.rect.center.X, rt.rect.yMax, 0), rt.localToWorldMatrix).Y;

        // The caption must lie more than 5 pixels below the circle: with the circle's bottom at
        // 100, a caption top of 94 passes and 95 fails.
        Assert.True(Top(caption) < Bottom(circle) - 5, $"caption top {Top(caption)} against circle bottom {Bottom(circle)}");
    }

    [Fact]
    public void F12FlashesTheScreenAfterThePictureWithAShutterAndTheFlashFadesAwayEvenWhilePaused()
    {
        var (g, input) = BootMenu();
        using var _ = g;
        // Counts the audio sources before the press, so that the shutter shows up later as exactly
        // one more.
        int before;
        using (g.Host.Enter()) before = AudioController.Instance!.SourceCount;
        // Stopping scaled time makes the test fail if the fade depends on it.
        g.Host.Clock.timeScale = 0f;

        input.keys.Add(KeyCode.F12);
        g.Host.Step();
        input.keys.Clear();
        // The picture is taken of the frame drawn after the press: that frame holds no flash.
        Assert.Null(g.Host.Scenes.FindByName("ScreenshotFlash"));
        // The flash appears only in this second frame, after the key has been let go.
        g.Host.Step();
        var flash = g.Host.Scenes.FindByName("ScreenshotFlash")!.GetComponent<Image>()!;
        Assert.True(flash.gameObject.activeInHierarchy);
        Assert.InRange(flash.color.a, 0.5f, 0.7f);
        Assert.False(flash.raycastTarget, "the flash takes no presses");
        using (g.Host.Enter()) Assert.Equal(before + 1, AudioController.Instance!.SourceCount);

        // The flash object is kept from before, so this checks that it was hidden within 25 frames
        // even with time stopped.
        g.Host.StepFrames(25);
        Assert.False(flash.gameObject.activeInHierarchy);
        g.Host.Clock.timeScale = 1f;
    }

    /// <summary>
    /// The rows walk a ring of five: run, avatar, help, settings, leaderboards. Five Downs
    /// therefore come back to run, and Up from run lands on the leaderboards. Two Lefts from there
    /// pass the settings and reach help.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.Return }, "Runner")] // "Corre, zuco!" is highlighted when the menu opens
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.Return }, "Avatar")]
    [InlineData(new[] { KeyCode.Tab, KeyCode.Tab, KeyCode.Space }, "help")] // past the missing face filter
    [InlineData(new[] { KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.Return }, "Runner")] // round
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.Return }, "boards")]
    [InlineData(new[] { KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.LeftArrow, KeyCode.Return }, "help")] // past the settings
    public void TheKeyboardWalksTheMainMenuAndEnterPressesTheChosenButton(KeyCode[] keys, string expected)
    {
        var (g, input) = BootMenu();
        using var _ = g;
        var ui = g.Get<UIController>();
        // Forgets the loads made while booting, so the first one found below was caused by the
        // keys.
        g.Loads.Clear();

        foreach (var key in keys) input.Press(g.Host, key);
        g.Host.StepFrames(90);

        bool boards;
        using (g.Host.Enter()) boards = LeaderboardsOverlay.Find() is { IsOpen: true };
        // The help canvas is read only while the main menu is still the active scene, since a key
        // may have left it.
        var help = g.Active == "MainMenu" && ui.helpingCanvas.activeSelf;
        // A scene load wins over an open screen, and "menu" means that the keys opened nothing.
        var outcome = g.Loads.FirstOrDefault() ?? (boards ? "boards" : help ? "help" : "menu");
        Assert.Equal(expected, outcome);
    }

    /// <summary>The ring of the highlighted button, if one is showing under it.</summary>
    private static string? RingOwner(GameHost host) =>
        host.Scenes.FindObjectsOfType<RectTransform>(false).FirstOrDefault(t => t.name == "FocusRing")?.parent?.name;

    [Fact]
    public void TheHighlightIsARingThatFollowsTheKeysAndMovesToAQuestionOverTheMenu()
    {
        var (g, input) = BootMenu();
        using var _ = g;
        var ui = g.Get<UIController>();
        Assert.Equal("MenuShowRunningMode", ui.menuKeys!.focused!.name);
        Assert.Equal("MenuShowRunningMode", RingOwner(g.Host));

        input.Press(g.Host, KeyCode.DownArrow);
        Assert.Equal("MenuShowAvatarMode", RingOwner(g.Host));

        input.Press(g.Host, KeyCode.Escape);
        Assert.True(ui.MessagDialogBox.IsOpen);
        Assert.Equal("DialogButton0", RingOwner(g.Host)); // one ring: the question's "Sim", not the menu's
        input.Press(g.Host, KeyCode.RightArrow);
        Assert.Equal("DialogButton1", RingOwner(g.Host));
        input.Press(g.Host, KeyCode.Return); // "Não"
        g.Host.StepFrames(3);
        Assert.False(g.Host.QuitRequested);
        // The ring returns to the button chosen before the question, not to the first one.
        Assert.Equal("MenuShowAvatarMode", RingOwner(g.Host));
    }

    [Fact]
    public void HelpPagesTurnWithTheKeysAndEscOrItsCloseButtonLeave()
    {
        var (g, input) = BootMenu();
        using var _ = g;
        var ui = g.Get<UIController>();
        var help = ui.helpingCanvas.GetComponent<Help>()!;
        // Gives the index of the first active page, or -1 when none is showing.
        int Visible() => Array.FindIndex(help.helps, p => p.activeSelf);

        // Up wraps from the first button to the leaderboards, then two Lefts pass the settings and
        // choose help.
        input.Press(g.Host, KeyCode.UpArrow);
        input.Press(g.Host, KeyCode.LeftArrow);
        input.Press(g.Host, KeyCode.LeftArrow);
        input.Press(g.Host, KeyCode.Return); // opens help; the same press turns no page
        Assert.True(ui.helpingCanvas.activeSelf);
        Assert.Equal(0, Visible());
        input.Press(g.Host, KeyCode.Space); // the first key turns a page: none is swallowed
        Assert.Equal(1, Visible());
        input.Press(g.Host, KeyCode.LeftArrow);
        Assert.Equal(0, Visible());
        input.Press(g.Host, KeyCode.LeftArrow); // nothing before the first page
        Assert.Equal(0, Visible());
        input.Press(g.Host, KeyCode.RightArrow);
        input.Press(g.Host, KeyCode.RightArrow); // two pages (no face filter on offer): Right stays on the last
        Assert.Equal(1, Visible());
        Assert.True(ui.helpingCanvas.activeSelf);
        input.Press(g.Host, KeyCode.Return); // Enter on the last page goes on: out
        Assert.False(ui.helpingCanvas.activeSelf);
        Assert.False(ui.MessagDialogBox.IsOpen);

        // Opened by a click this time, to try the close button as the other way out.
        Assert.True(UiFixture.Click(g.Host, "HelpButtonPressed"));
        g.Host.Step();
        Assert.True(UiFixture.Click(g.Host, "HelpClose"));
        g.Host.Step();
        Assert.False(ui.helpingCanvas.activeSelf);
        input.Press(g.Host, KeyCode.Escape); // the menu has the keys again: Esc asks to quit
        Assert.True(ui.MessagDialogBox.IsOpen);
    }
}
