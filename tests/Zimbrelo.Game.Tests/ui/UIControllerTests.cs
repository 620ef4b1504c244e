/*
 * Checks the UI controller from start-up through mode switching, translated texts, dialogs, scene
 * changes and AR capability probes. Tests that need just the UI build a UiFixture, while those
 * that follow a move between scenes boot the menu in a GameTestHost. Scene loads take effect over
 * later frames, so the tests step the host until a mode or controller is ready. A load may replace
 * the controller, which is why it is fetched again after a change and not kept.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.UI;

public class UIControllerTests
{
    /// <summary>
    /// The four flags are the expected active states of the menu, avatar, face and running roots.
    /// General has no root of its own, so it hides all four.
    /// </summary>
    [Theory]
    [InlineData(UIMode.General, false, false, false, false)]
    [InlineData(UIMode.Menu, true, false, false, false)]
    [InlineData(UIMode.Avatar, false, true, false, false)]
    [InlineData(UIMode.FaceAvatar, false, false, true, false)]
    [InlineData(UIMode.Running, false, false, false, true)]
    public void TheModeShowsExactlyItsOwnHudRoot(UIMode mode, bool menu, bool avatar, bool face, bool running)
    {
        using var f = new UiFixture();
        var ui = f.Ui;
        Assert.Equal(UIMode.General, ui.Mode);
        // Starting from Running makes each case prove that the previous root is switched off as
        // well as the new one on.
        ui.Mode = UIMode.Running;
        ui.RunningMode!.SetActive(false); // setting a mode again re-applies it
        ui.Mode = UIMode.Running;
        Assert.True(ui.RunningMode.activeSelf);

        ui.Mode = mode;

        Assert.Equal(mode, ui.Mode);
        Assert.Equal((menu, avatar, face, running), (ui.MenuMode!.activeSelf, ui.AvatarMode!.activeSelf, ui.FaceAvatarMode!.activeSelf, ui.RunningMode.activeSelf));
    }

    [Fact]
    public void UnassignedModeRootsAreSkipped()
    {
        using var f = new UiFixture();
        // The mode setter has to cope with null roots, both when showing one and when hiding it,
        // and still handle the roots that are assigned.
        f.Ui.AvatarMode = null;
        f.Ui.MenuMode = null;
        f.Ui.Mode = UIMode.Avatar;
        f.Ui.Mode = UIMode.Menu;
        Assert.False(f.Ui.RunningMode!.activeSelf);
    }

    [Fact]
    public void StartUpLeavesTheHudNeutral()
    {
        using var f = new UiFixture();
        var ui = f.Ui;
        Assert.False(ui.screenshotCanvas.enabled);
        Assert.False(ui.loadingCanvas.enabled);
        // The loading canvas is off in two ways, as a component and as an object, so showing it
        // again takes both.
        Assert.False(ui.loadingCanvas.gameObject.activeSelf);
        Assert.False(ui.animationsCanvas.enabled);
        Assert.False(ui.shoppingCanvas.enabled);
        Assert.False(ui.notification!.gameObject.activeSelf);
        Assert.False(ui.detectingPlaneLabel!.activeSelf);
        Assert.False(ui.loadingBlock!.activeSelf);
        Assert.All(new[] { ui.MenuMode, ui.AvatarMode, ui.FaceAvatarMode, ui.RunningMode }, r => Assert.False(r!.activeSelf));
        // Start-up with all references assigned must be silent; a warning here points to something
        // missing in the setup.
        Assert.Equal(0, f.Host.Log.WarningCount);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    /// <summary>
    /// Portuguese is the source language and stays unchanged. Spanish has no texts of its own and
    /// gets the English ones.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Perdeu, talkei!", "Vai!", "Modos")]
    [InlineData(SystemLanguage.English, "You lost!", "Go!", "Modes")]
    [InlineData(SystemLanguage.Spanish, "You lost!", "Go!", "Modes")]
    public void StartUpTranslatesTheFightTextsAndEveryLabelForOtherLanguages(SystemLanguage language, string lost, string go, string modes)
    {
        using var f = new UiFixture(language);
        Assert.Equal(lost, UIController.PERDEU);
        Assert.Equal(go, UIController.VAI);
        // Inactive labels are included because start-up leaves the mode roots switched off, and a
        // plain search could miss the label.
        var labels = f.Ui.GetComponentsInChildren<Text>(includeInactive: true);
        Assert.Equal(modes, labels.Single(t => t.name == "MenuModesLabel").text);
    }

    [Fact]
    public void EachGameKeepsItsOwnFightTexts()
    {
        // The texts are read through static members but belong to the game that is current.
        // Creating the second fixture makes it current, so the English texts are out of reach
        // until that host is entered again.
        using var english = new UiFixture(SystemLanguage.English);
        using (new UiFixture())
        {
            Assert.Equal("Ganhou, petista!", UIController.GANHOU);
        }
        // Entering the first host must bring back its own values, which a single shared static
        // field couldn't do after the second start-up.
        using (english.Host.Enter())
        {
            Assert.Equal("You won!", UIController.GANHOU);
            Assert.Equal("Draw", UIController.EMPATOU);
        }
    }

    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Sair", "Sim", "Não")]
    [InlineData(SystemLanguage.English, "Quit", "Yes", "No")]
    [InlineData(SystemLanguage.Unknown, "Quit", "Yes", "No")]
    public void TheDialogShowsTranslatedTextsAndLeavesTheTranslatedLabelsInTheCallersList(SystemLanguage language, string title, string yes, string no)
    {
        using var f = new UiFixture(language);
        // The last label has no translation and must pass through unchanged.
        var labels = new List<string> { "Sim", "Não", "Talvez amanhã" };
        int? pressed = null;

        f.Ui.ShowMessage("Sair", "Tem certeza que deseja sair ?", null, labels, i => pressed = i);

        var dialog = f.Ui.MessagDialogBox;
        Assert.True(dialog.IsOpen);
        Assert.Equal(title, dialog.Title);
        // ShowMessage overwrites the entries of the list it is given. A caller that reuses a list
        // gets translated labels back, so keep keys elsewhere if they're needed later.
        Assert.Equal([yes, no, "Talvez amanhã"], labels);
        Assert.Equal(labels, dialog.Buttons);
        // Buttons are numbered from 0, so this presses the second label. The callback gets that
        // index, and the dialog closes itself.
        Assert.True(UiFixture.Click(f.Host, "DialogButton1"));
        Assert.Equal(1, pressed);
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void ADialogNeedsALabelList()
    {
        using var f = new UiFixture();
        // The title, text and callback are not what fails here: the callback is null too, but the
        // exception is for the list, which has to be translated in place.
        Assert.Throws<ArgumentNullException>(() => f.Ui.ShowMessage("Ops", "Erro de conexão", null, null!, null));
    }

    [Fact]
    public void ANotificationSwitchesTheListOnAndAddsALine()
    {
        using var f = new UiFixture();
        f.Ui.NotificationShow("Parabéns! Você ganhou <size=50> 7</size> moedas");
        Assert.True(f.Ui.notification!.gameObject.activeSelf);
        Assert.Single(f.Ui.notification.lines);
        // Six seconds at 60 fps, after which the line must have expired.
        f.Host.StepFrames(60 * 6);
        Assert.Equal(0, f.Ui.notification.lineCount); // the list drops it on its own
        // Without a list, the call must be ignored and not throw.
        f.Ui.notification = null;
        f.Ui.NotificationShow("ignored");
    }

    /// <summary>
    /// The dialog still opens in these modes; it is the confirmation that has no effect. The next
    /// two tests cover the modes where it does.
    /// </summary>
    [Theory]
    [InlineData(UIMode.Running)]
    [InlineData(UIMode.Menu)]
    [InlineData(UIMode.General)]
    public void ConfirmingBackOutsideTheAvatarAndFaceModesDoesNothing(UIMode mode)
    {
        using var f = new UiFixture();
        f.Ui.Mode = mode;
        var loaded = f.Game.Loaded;

        f.Ui.StateBack();
        Assert.Equal("Sair", f.Ui.MessagDialogBox.Title);
        // Button 0 is the confirming answer in these dialogs and button 1 the refusal.
        UiFixture.Click(f.Host, "DialogButton0");
        f.Host.StepFrames(30);

        Assert.Equal(loaded, f.Game.Loaded);
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void ConfirmingBackInTheAvatarSceneReturnsToTheMenuAndNoStaysPut()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Get<UIController>().MenuShowAvatarMode();
        g.WaitForMode("Avatar");
        // Fetched again because entering avatar mode loads a new scene with its own controller.
        var ui = g.Get<UIController>();
        Assert.Equal(UIMode.Avatar, ui.Mode);

        ui.StateBack();
        UiFixture.Click(g.Host, "DialogButton1");
        // Half a second without a scene change shows that refusing really cancels, and isn't just
        // slower.
        g.Host.StepFrames(30);
        Assert.Equal("Avatar", g.Active);

        // Asking again after a refusal has to work. Waiting for Booted, not just for the scene
        // name, makes sure the menu has finished starting.
        ui.StateBack();
        UiFixture.Click(g.Host, "DialogButton0");
        Assert.True(g.Host.StepUntil(() => g.Find<MenuController>()?.Booted == true, 120));
    }

    [Fact]
    public void ConfirmingBackInTheFaceFilterReturnsToTheSceneItWasEnteredFrom()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        // Started from the menu, so that is where going back must lead.
        g.Get<UIController>().StateStartFaceAR();
        g.WaitForMode("FaceAR");
        // The mode scene comes first, followed by the scenes loaded with it; the comparison
        // depends on this order.
        Assert.Equal(["FaceAR", "Database", "UI", "InterScene"], g.Loaded);

        g.Get<UIController>().StateBack();
        UiFixture.Click(g.Host, "DialogButton0");

        Assert.True(g.Host.StepUntil(() => g.Find<MenuController>()?.Booted == true, 120));
    }

    [Fact]
    public void ConfirmingARestartCoversTheScreenAndReloadsTheARScene()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Get<UIController>().MenuShowAvatarMode();
        g.WaitForMode("Avatar");
        g.Get<UIController>().AvatarShowARMode();
        g.WaitForMode("AvatarAR");
        // Kept for comparison: a restart must produce a different AvatarController, which tells a
        // real reload from a scene that was merely left running.
        var ar = g.Get<AvatarController>();
        var ui = g.Get<UIController>();
        // Clearing the record makes the first entry afterwards the load caused by the restart.
        g.Loads.Clear();

        ui.StateRestart();
        Assert.Equal("Reiniciar", ui.MessagDialogBox.Title);
        UiFixture.Click(g.Host, "DialogButton0");
        // The cover must be up one frame after confirming, before the reload is waited for.
        g.Host.Step();
        Assert.True(GameObject.Find("SceneLoading")!.activeSelf);

        Assert.True(g.Host.StepUntil(() => g.Find<AvatarController>() is { } b && b != ar, 60));
        g.WaitForMode("AvatarAR");
        Assert.Equal("AvatarAR", g.Loads[0]);
        // Restarting doesn't count as leaving the scene: lastScene still names Avatar, not
        // AvatarAR, so the way back isn't lost.
        Assert.Equal("Avatar", SceneController.lastScene);
    }

    [Theory]
    [InlineData("StateStartFaceAR", "FaceAR")]
    [InlineData("StateStartRunningGame", "Runner")]
    public void TheStartFlowsLoadTheModeAtOnceAndOnlyOnce(string flow, string scene)
    {
        using var g = new GameTestHost();
        g.BootMenu();
        var ui = g.Get<UIController>();

        g.Loads.Clear();
        // Both presses come before a frame is stepped, so the second arrives while the first load
        // is still pending.
        for (var press = 0; press < 2; press++)
        {
            if (flow == "StateStartFaceAR") ui.StateStartFaceAR();
            else ui.StateStartRunningGame();
        }
        g.Host.Step();

        Assert.Equal(scene, g.Active);
        Assert.Single(g.Loads, scene); // a double press loads it once
        // The second press must not overwrite the scene to return to either.
        Assert.Equal("MainMenu", SceneController.lastScene);
    }

    [Fact]
    public void EveryCanvasIsScaledByScreenHeight()
    {
        using var f = new UiFixture();
        var ui = f.Ui;
        Canvas[] canvases = [ui.shoppingCanvas, ui.animationsCanvas, ui.newsCanvas, ui.fightingCanvas, ui.generalCanvas, ui.runningCanvas,
            ui.faceAvatarCanvas, ui.screenshotCanvas, ui.avatarCanvas, ui.menuCanvas, ui.loadingCanvas, ui.helpingCanvas.GetComponent<Canvas>()!];

        // The scale is the screen height divided by 2436, so 1218 gives 0.5 and twice 2436 gives
        // 2. The first check reads the CanvasScaler, the second the Canvas it drives.
        f.Host.ScreenHeight = 1218;
        f.Host.Step();
        Assert.All(canvases, c => Assert.Equal(0.5f, c.GetComponent<CanvasScaler>()!.scaleFactor));

        f.Host.ScreenHeight = 2436 * 2;
        // The height changes while running, so the factor must be refreshed on a later frame and
        // not fixed at start-up.
        f.Host.Step();
        Assert.All(canvases, c => Assert.Equal(2f, c.scaleFactor));
    }

    [Fact]
    public void TheAccessorIsEmptyWithoutAUiSceneAndFollowsAReplacedOne()
    {
        using var g = new GameTestHost();
        Assert.Null(UIController.Instance);
        g.BootMenu();
        var first = UIController.Instance;
        Assert.NotNull(first);

        first!.MenuShowRunningMode();
        // Waiting for the scene alone isn't enough, since the new controller must also have
        // reached Running mode.
        Assert.True(g.Host.StepUntil(() => g.Active == "Runner" && UIController.Instance is { Mode: UIMode.Running }, 120));

        var second = UIController.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        // The old reference is destroyed with its scene. Code should go through Instance again
        // after a load and not hold on to it.
        Assert.True(EngineObject.IsDestroyed(first));
        Assert.Equal(UIMode.Running, second!.Mode);
    }

    /// <summary>
    /// The second row mixes true and false so that a flag printed under the wrong name, for example
    /// normals swapped with UVs, would change the line.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string> FaceSupport => new()
    {
        { true, true, true, true, "Face Tracking is supported FacePose: True, FaceMeshNormals: True, FaceMeshUVs: True, FaceMeshVerticesAndIndices: True" },
        { true, false, true, false, "Face Tracking is supported FacePose: True, FaceMeshNormals: False, FaceMeshUVs: True, FaceMeshVerticesAndIndices: False" },
    };

    [Theory]
    [MemberData(nameof(FaceSupport))]
    public void TheFaceProbeListsTheFirstProvidersCapabilities(bool pose, bool normals, bool uvs, bool mesh, string line)
    {
        using var f = new UiFixture();
        var ar = new FakeARSupport();
        ar.Faces.Add(new FaceTrackingDescriptor("front", pose, normals, uvs, mesh));
        // A second provider with all capabilities off must not affect the line, which describes
        // the first one.
        ar.Faces.Add(new FaceTrackingDescriptor("second", false, false, false, false));
        ARSubsystems.Use(f.Host, ar);

        // The probe both returns its answer and logs a line, and the two are checked separately.
        Assert.True(UIController.DetermineIfFaceTrackingSupported());
        Assert.Contains(f.Host.Log.Recent, e => e.Message == line);
    }

    [Theory]
    [InlineData(false, "PlaneTracking is not supported.")]
    [InlineData(true, "Plane Tracking is supported")]
    public void ThePlaneProbeSaysWhetherFloorsCanBeFound(bool supported, string line)
    {
        using var f = new UiFixture();
        var ar = new FakeARSupport();
        // Support is decided by whether a plane provider is listed; with none added, the probe has
        // to return false.
        if (supported) ar.Planes.Add(new PlaneTrackingDescriptor("room"));
        ARSubsystems.Use(f.Host, ar);

        Assert.Equal(supported, UIController.DetermineIfARTrackingSupported());
        Assert.Contains(f.Host.Log.Recent, e => e.Message == line);
        // The two probes are independent, so asking about planes must not log anything about
        // faces.
        Assert.DoesNotContain(f.Host.Log.Recent, e => e.Message.Contains("Face Tracking"));
    }

    /// <summary>
    /// A null source leaves the setting out altogether. An unknown value such as "nonsense" counts
    /// the same as no face source, and floors are found in all four cases.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData("simulated", true, true)]
    [InlineData("webcam", true, true)]
    [InlineData("nonsense", false, true)]
    public void TheDesktopLayerFindsFloorsAlwaysAndFacesOnlyWithAFaceSource(string? source, bool faces, bool planes)
    {
        var options = new GameHostOptions();
        if (source is not null) options.Settings[SimulatedARSupport.FaceSetting] = source;
        var ar = SimulatedARSupport.FromOptions(options);
        Assert.Equal((faces, planes), (ar.FaceTracking.Count > 0, ar.PlaneTracking.Count > 0));
    }
}
