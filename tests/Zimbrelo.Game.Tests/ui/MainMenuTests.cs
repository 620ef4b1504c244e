/*
 * Boots the game to its main menu and checks what the buttons, help and labels do there. Most
 * tests create a GameTestHost, call BootMenu and step 60 frames so that the menu has come in, then
 * press a button by object name or tap through scripted input and read the UIController, the scene
 * objects or the list of loaded scenes. Face tracking support has to be installed before BootMenu,
 * because the menu is built to match it. The orange label test needs no menu and works on a
 * UiFixture.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.UI;

public class MainMenuTests
{
    /// <summary>
    /// Throws with the object's name, so a missing object fails here and not later as a null
    /// reference.
    /// </summary>
    private static GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("no " + name);

    [Theory]
    [InlineData("MenuShowRunningMode", "Runner")]
    [InlineData("MenuShowAvatarMode", "Avatar")]
    public void AModeButtonHidesTheMenuUnderTheLoadingCoverAndLoadsTheModeOnlyAfterTheHideWait(string button, string scene)
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Host.StepFrames(60); // the menu is in
        var buttons = (RectTransform)Object("MenuButtons").transform;
        var shown = buttons.anchoredPosition;
        // The wait is read from the transition itself, so the frame limits below follow when its
        // timing is changed.
        var hide = g.Get<UIController>().transitions.Last(t => t.name == "MainMenuHide").wait;
        g.Loads.Clear();

        Assert.True(UiFixture.Click(g.Host, button));
        g.Host.Step();
        // Both transitions started in the same frame: the cover comes up while the panel slides away.
        var cover = Object("SceneLoading").GetComponent<CanvasGroup>()!;
        Assert.True(cover.gameObject.activeSelf && cover.alpha > 0);
        Assert.True(buttons.anchoredPosition.Y < shown.Y);

        // Starts at 1 because one frame has already run since the click. The loop gives up at 200
        // frames if the scene is not loaded.
        var frames = 1;
        while (!g.Loads.Contains(scene) && frames < 200)
        {
            g.Host.Step();
            frames++;
        }
        // The load may come no earlier than the hide wait and at most two frames after it. A wait
        // of 0.5 seconds, for instance, would allow frames 30 to 32.
        Assert.InRange(frames, (int)MathF.Round(hide * 60), (int)MathF.Round(hide * 60) + 2);
        Assert.True(cover.alpha > 0.9f, "the cover is up before the scene is replaced");
        // The load is complete only when the scene is active and its UIController has left the
        // General mode.
        Assert.True(g.Host.StepUntil(() => g.Active == scene && UIController.Instance is { Mode: not UIMode.General }, 120));
    }

    [Fact]
    public void ADoubleTapOnAModeButtonLoadsTheModeOnce()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Host.StepFrames(60);
        g.Loads.Clear();

        Assert.True(UiFixture.Click(g.Host, "MenuShowRunningMode"));
        // The results of these two clicks are not checked, since a refused click is as good as an
        // ignored one. What counts is that no second load follows.
        UiFixture.Click(g.Host, "MenuShowAvatarMode");
        UiFixture.Click(g.Host, "MenuShowRunningMode");
        g.Host.StepFrames(90);

        Assert.Equal("Runner", g.Active);
        // Single with a value only proves that Runner was loaded once and lets other scenes pass,
        // so Avatar is ruled out separately.
        Assert.Single(g.Loads, "Runner");
        Assert.DoesNotContain("Avatar", g.Loads);
    }

    [Fact]
    public void TheMenuComesInAfterBootWithEveryModeButtonPressable()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Host.StepFrames(60);

        var title = Object("MenuTitleGroup").GetComponent<CanvasGroup>()!;
        // After 60 frames the menu need only be nearly in: alpha from 0.94 up, and the buttons
        // within 5.5 units of their resting place. The buttons must already take a press by then.
        Assert.InRange(title.alpha, 0.94f, 1f);
        var buttons = Object("MenuButtons");
        var at = ((RectTransform)buttons.transform).anchoredPosition;
        Assert.InRange(Vector2.Distance(at, buttons.GetComponent<UIObject>()!.inPosition), 0f, 5.5f);
        Assert.True(Object("MenuShowRunningMode").GetComponent<Button>()!.IsInteractable());
        Assert.True(Object("HelpButtonPressed").GetComponent<Button>()!.IsInteractable());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFaceFilterIsOfferedExactlyWhereFacesCanBeTracked(bool faces)
    {
        using var g = new GameTestHost();
        var ar = new FakeARSupport();
        if (faces) ar.Faces.Add(new FaceTrackingDescriptor("front", true, true, true, true));
        // Must come before BootMenu, which settles whether the face button is shown; the check
        // follows with no frame between.
        ARSubsystems.Use(g.Host, ar);
        g.BootMenu();

        var ui = g.Get<UIController>();
        Assert.Equal(faces, ui.faceARMenuButton!.activeSelf);
        // The log line is expected exactly when the button is hidden.
        Assert.Equal(!faces, g.Host.Log.Contains("Face Tracking is not supported."));
        if (faces)
        {
            Assert.True(UiFixture.Click(g.Host, "StateStartFaceAR"));
            g.WaitForMode("FaceAR");
        }
    }

    [Fact]
    public void TheOrangeLabelIsWrittenAndKeptHidden()
    {
        using var f = new UiFixture();
        f.Ui.ScoreRefreshUI(); // no label: skipped
        var label = UiBuilder.CreateText("Oranges", f.Ui.avatarCanvas.transform, "", 60, Color.white);
        f.Ui.orangeText = label;

        f.Ui.ScoreRefreshUI();
        Assert.Equal((false, "25"), (label.gameObject.activeSelf, label.text));
        // Switched on by hand to show that an update writes the number and also hides the label
        // again.
        label.gameObject.SetActive(true);
        f.Ui.ScoreUpdateOranges(7);
        Assert.Equal((false, "7"), (label.gameObject.activeSelf, label.text));
    }

    [Fact]
    public void TheLeaderboardButtonAsksForTheBoards()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Host.StepFrames(60);
        var asked = new List<string?>();
        Leaderboards.System.OverlayRequested += asked.Add;

        Assert.True(UiFixture.Click(g.Host, "MenuShowLeaderBoard"));

        // One request, carrying null for the board, means the button asked once and named no
        // particular board.
        Assert.Equal([null], asked);
    }

    /// <summary>Help explains the modes the menu offers: three pages with the face filter, two without.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HelpPagesTakeOneTapMoreThanTheyAreToCloseAndHelpStartsOverWhenOpenedAgain(bool faces)
    {
        using var g = new GameTestHost();
        var ar = new FakeARSupport();
        if (faces) ar.Faces.Add(new FaceTrackingDescriptor("front", true, true, true, true));
        ARSubsystems.Use(g.Host, ar);
        var input = new ScriptedInputSource();
        g.Host.InputSource = input;
        g.BootMenu();
        g.Host.StepFrames(60);
        var ui = g.Get<UIController>();
        var help = ui.helpingCanvas.GetComponent<Help>()!;
        var pages = faces ? 3 : 2;
        Assert.Equal(pages, help.helps.Length);
        // Each page carries one visible dot per page on offer, so the dots have to shrink with the
        // page count when the face filter is missing.
        Assert.All(help.helps, p => Assert.Equal(pages, p.GetComponentsInChildren<Image>(true).Count(d => d.gameObject.activeSelf && d.name.StartsWith(UIController.HelpDotPrefix))));
        // Index of the first active page, or -1 when none is active.
        int Visible() => Array.FindIndex(help.helps, p => p.activeSelf);
        void Tap()
        {
            input.Tap(500, 1200);
            // Three frames let the finger go down and lift, so that the next tap counts as a new
            // touch.
            g.Host.StepFrames(3);
        }

        // The second round opens help after it was closed on its last page, and must find page 0
        // again.
        for (var round = 0; round < 2; round++)
        {
            Assert.True(UiFixture.Click(g.Host, "HelpButtonPressed"));
            Assert.Contains(AudioController.Instance!.GetComponents<AudioSource>(), a => a.isPlaying); // the click
            g.Host.Step();
            Assert.True(ui.helpingCanvas.activeSelf);
            Assert.Equal(0, Visible());

            // The first tap leaves page 0 in place. With three pages the taps therefore give 0, 1,
            // 2 and closed, four in all; with two pages they give 0, 1 and closed.
            Tap();
            Assert.Equal(0, Visible());
            for (var page = 1; page < pages; page++)
            {
                Tap();
                Assert.Equal(page, Visible());
                Assert.Single(ui.helpPages, p => p.activeSelf);
            }
            Tap();
            Assert.False(ui.helpingCanvas.activeSelf);
            Assert.Equal(UIMode.Menu, ui.Mode);
        }
    }

    [Fact]
    public void EscapeLeavesHelpFromAnyPage()
    {
        using var g = new GameTestHost();
        var input = new ScriptedInputSource();
        g.Host.InputSource = input;
        g.BootMenu();
        g.Host.StepFrames(60);
        var help = g.Get<UIController>().helpingCanvas;

        UiFixture.Click(g.Host, "HelpButtonPressed");
        // The first tap does not turn the page and the second does, so Escape is pressed beyond
        // the first page. Six frames let both taps play out.
        input.Tap(500, 1200);
        input.Tap(500, 1200);
        g.Host.StepFrames(6);
        Assert.True(help.activeSelf);
        input.Key(KeyCode.Escape);
        g.Host.StepFrames(2);

        Assert.False(help.activeSelf);
    }

    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Corre, zuco!", "Modo Avatar", "Ajuda", "Modos")]
    [InlineData(SystemLanguage.English, "Run, Vumbo!", "Avatar Mode", "Help", "Modes")]
    public void TheDumpShowsTheMenuInThePlayersLanguage(SystemLanguage language, string runner, string avatar, string help, string modes)
    {
        using var g = new GameTestHost(language);
        g.BootMenu();
        g.Host.StepFrames(60);

        // The dump is parsed as JSON and its labels are looked up by object name, which does not
        // change with the language. The title must read the same in both.
        var dump = System.Text.Json.JsonDocument.Parse(DumpWriter.Dump(g.Host)).RootElement;
        var labels = dump.GetProperty("labels");
        Assert.Equal(runner, labels.GetProperty("MenuRunnerLabel").GetString());
        Assert.Equal(avatar, labels.GetProperty("MenuAvatarLabel").GetString());
        Assert.Equal(help, labels.GetProperty("MenuHelpLabel").GetString());
        Assert.Equal(modes, labels.GetProperty("MenuModesLabel").GetString());
        Assert.Equal("Zimbrelo", labels.GetProperty("MenuTitle").GetString());
        Assert.Equal("Menu", dump.GetProperty("state").GetProperty("UIController").GetProperty("Mode").GetString());
    }
}
