/*
 * Runs the game's scene changes in a headless GameTestHost and checks which scenes get loaded, in
 * which order, and what survives the change. Most tests boot the menu, ask a controller for
 * another scene, step frames until it is there, and then compare the load record, the active scene
 * and SceneController.lastScene. That recorded scene is where a back action returns to, so several
 * tests follow which loads write it and which leave it alone. InterSceneController carries mode,
 * continues, distance and oranges from one scene to the next. Loading takes frames, so an
 * assertion on the new scene has to come after a wait.
 */
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Shell;

public class SceneFlowTests
{
    /// <summary>
    /// Load order matters here: the menu scene comes first and the shared scenes follow one by one,
    /// while MainMenu stays the active scene throughout.
    /// </summary>
    [Fact]
    public void MainMenuBootsDatabaseThenInterSceneThenUiAndHandsOverToTheUi()
    {
        using var g = new GameTestHost();
        var menu = g.BootMenu();

        Assert.Equal(["MainMenu", "Database", "InterScene", "UI"], g.Loads);
        Assert.Equal("MainMenu", g.Active);
        var ui = g.Get<UIController>();
        Assert.Equal(UIMode.Menu, ui.Mode);
        Assert.True(ui.MenuMode!.activeSelf);
        Assert.False(ui.faceARMenuButton!.activeSelf); // no face tracking on this machine
        Assert.True(g.Host.Log.Contains("Face Tracking is not supported."));
        Assert.NotNull(GameDatabaseController.Instance);

        // The cover starts opaque and must be fully clear after the fade, so the menu is not left
        // hidden behind it.
        var cover = menu.blankBeforeLoading!.GetComponent<CanvasGroupEx>()!;
        Assert.Equal(1f, cover.alpha);
        g.Host.StepFrames(130); // two seconds of fade at 60 fps, and a little more
        Assert.Equal(0f, cover.alpha);
        Assert.Equal(0, g.Host.Log.ErrorCount);
    }

    /// <summary>
    /// Each row gives the shared scenes a mode scene pulls in and their order. Runner, for
    /// instance, must end as Runner, Database, UI. RunnerEditor brings no UI scene, so its expected
    /// mode is null.
    /// </summary>
    [Theory]
    [InlineData("Runner", new[] { "Database", "UI" }, UIMode.Running)]
    [InlineData("Avatar", new[] { "Database", "UI", "InterScene" }, UIMode.Avatar)]
    [InlineData("AvatarAR", new[] { "Database", "UI", "InterScene" }, UIMode.Avatar)]
    [InlineData("FaceAR", new[] { "Database", "UI", "InterScene" }, UIMode.FaceAvatar)]
    [InlineData("RunnerEditor", new[] { "Database" }, null)]
    public void ModeScenesBringInTheSharedScenesInTheirOwnOrder(string scene, string[] shared, UIMode? mode)
    {
        using var g = new GameTestHost();
        g.BootMenu();
        // Booting the menu has already recorded its own loads; clearing them leaves just those
        // caused by the mode scene.
        g.Loads.Clear();

        g.Get<MenuController>().CallSceneAsync(scene, "Carregando", LoadSceneMode.Single);
        g.WaitForMode(scene);

        Assert.Equal([scene, .. shared], g.Loads);
        // The Single load drops the menu's scenes, so what remains loaded must be the new scene
        // and its shared ones, with nothing left over from the menu.
        Assert.Equal([scene, .. shared], g.Loaded);
        // A null mode means there is no UI controller to ask, so the check is skipped.
        if (mode is { } m) Assert.Equal(m, g.Get<UIController>().Mode);
        // The menu had a database controller too; after the change exactly one may be found.
        Assert.Single(g.Host.Scenes.FindObjectsOfType<GameDatabaseController>(false));
    }

    [Theory]
    [InlineData("Runner")]
    [InlineData("Avatar")]
    [InlineData("FaceAR")]
    public void AModeSceneReusesAUiThatIsAlreadyThere(string scene)
    {
        using var g = new GameTestHost();
        // A UI controller that came with another scene: the name "UI" is not loaded, yet no second UI may come.
        g.Host.Scenes.Register("Carried", UIScene.Build);
        g.Host.Scenes.LoadNow("Carried");
        var ui = g.Get<UIController>();
        // Additive keeps the carried UI alive, where a Single load would unload it before the mode
        // scene could find it.
        g.Host.Scenes.LoadNow(scene, LoadSceneMode.Additive);
        g.Host.Scenes.SetActive(g.Host.Scenes.GetByName(scene)!);
        g.Loads.Clear();

        g.WaitForMode(scene);

        Assert.DoesNotContain("UI", g.Loads);
        // Finding one controller is not enough: it must also be the same instance as before, which
        // rules out a replacement.
        Assert.Same(ui, Assert.Single(g.Host.Scenes.FindObjectsOfType<UIController>(false)));
        // Leaving General shows that the mode scene went on to configure the UI it found.
        Assert.NotEqual(UIMode.General, ui.Mode);
    }

    [Fact]
    public void TheInterSceneObjectIsMadeOnceAndOutlivesSingleLoads()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        var inter = InterSceneController.Instance;
        // 321 is a marker: it can only be read back at the end if the same object lived through
        // both scene changes.
        inter.Distance = 321;

        g.Get<MenuController>().CallSceneAsync("Runner", "Carregando", LoadSceneMode.Single);
        g.WaitForRunner();
        g.Get<UIController>().RunningExitGame();
        g.Host.StepFrames(2);
        g.Press(0);
        // Find gives null while no menu exists, and the comparison with true turns that into "not
        // yet" instead of an exception.
        g.Host.StepUntil(() => g.Find<MenuController>()?.Booted == true, 120);

        Assert.Same(inter, InterSceneController.Instance);
        Assert.Equal(321, inter.Distance);
        Assert.False(EngineObject.IsDestroyed(inter));
        Assert.Equal(InterSceneController.ObjectName, inter.gameObject.name);
        // Loading "InterScene" again (the menu boot did) never makes a second one.
        Assert.Single(g.Host.Scenes.FindObjectsOfType<InterSceneController>(false));
        // The object is among the roots of no loaded scene, so unloading those scenes does not
        // take it along.
        Assert.DoesNotContain(g.Host.Scenes.loadedScenes, s => s.GetRootGameObjects().Contains(inter.gameObject));
    }

    /// <summary>
    /// Assigning Mode has a side effect: NewGame puts Continues back to 3, while Continue leaves
    /// the count as it is, even when assigned twice. Spending a continue is therefore not the
    /// setter's work.
    /// </summary>
    [Fact]
    public void NewGameGivesBackEveryContinueAndContinueLeavesThem()
    {
        using var g = new GameTestHost();
        var inter = InterSceneController.Instance;
        Assert.Equal((GameMode.NewGame, 3), (inter.Mode, inter.Continues));

        inter.Continues = 1;
        inter.Mode = GameMode.Continue;
        Assert.Equal(1, inter.Continues);
        inter.Mode = GameMode.Continue;
        Assert.Equal(1, inter.Continues);
        inter.Mode = GameMode.NewGame;
        Assert.Equal(3, inter.Continues);

        // The menu boot starts a new game whatever the last run left behind.
        inter.Mode = GameMode.Continue;
        // Zero continues in Continue mode is the most used-up state a run can leave; the boot must
        // still bring back NewGame with 3.
        inter.Continues = 0;
        g.BootMenu();
        Assert.Equal((GameMode.NewGame, 3), (inter.Mode, inter.Continues));
    }

    /// <summary>
    /// Follows one run through two continues, a restart and an exit. Continues go 3, 2, 1 and back
    /// to 3, and each step replaces the RunningControl because the Runner scene is loaded again.
    /// </summary>
    [Fact]
    public void ContinuesCountDownAcrossReloadsAndRestartGivesThemBackWhileTheWayBackStaysTheMenu()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Get<UIController>().MenuShowRunningMode();
        var runner = g.WaitForRunner();
        Assert.Equal("MainMenu", SceneController.lastScene);
        var inter = InterSceneController.Instance;
        var ui = g.Get<UIController>();

        // These totals live in the database controller during a run; the continue has to bring
        // them through the reload by way of the inter-scene object.
        GameDatabaseController.Instance!.runningDistance = 1234;
        GameDatabaseController.Instance.runningOranges = 7;
        ui.AdWatchRunning();
        // The old runner is still findable just after the call, so the wait is for a different
        // instance. Without it the following checks could read the run that is about to go.
        Assert.True(g.Host.StepUntil(() => g.Find<RunningControl>() is { } c && c != runner, 60));
        runner = g.WaitForRunner();
        Assert.Equal(GameState.ComingFromContinue, runner.State);
        // A continued run passes through ComingFromContinue and reaches Running by itself within
        // 240 frames, with no input from the test.
        Assert.True(g.Host.StepUntil(() => runner.State == GameState.Running, 240));
        // One continue is spent, 3 - 1 = 2, and the distance and oranges set before the reload are
        // held here as well as in the database controller.
        Assert.Equal((GameMode.Continue, 2, 1234, 7), (inter.Mode, inter.Continues, inter.Distance, inter.Orange));
        Assert.Equal((1234, 7), (GameDatabaseController.Instance!.runningDistance, GameDatabaseController.Instance.runningOranges));
        // Runner loading itself again must not be recorded, or the way back would lead to Runner
        // instead of the menu.
        Assert.Equal("MainMenu", SceneController.lastScene);

        var before = runner;
        g.Get<UIController>().AdWatchRunning();
        g.Host.StepUntil(() => g.Find<RunningControl>() is { } c && c != before, 60);
        runner = g.WaitForRunner();
        Assert.Equal(1, inter.Continues);

        before = runner;
        g.Get<UIController>().RunningRestartGame();
        g.Host.StepFrames(2);
        g.Press(0);
        g.Host.StepUntil(() => g.Find<RunningControl>() is { } c && c != before, 60);
        runner = g.WaitForRunner();
        // A restarted run waits in the Menu state, unlike a continued one, and its distance starts
        // from 0 again.
        Assert.Equal(GameState.Menu, runner.State);
        Assert.Equal((GameMode.NewGame, 3), (inter.Mode, inter.Continues));
        Assert.Equal(0, GameDatabaseController.Instance!.runningDistance);
        Assert.Equal("MainMenu", SceneController.lastScene);

        g.Get<UIController>().RunningExitGame();
        g.Host.StepFrames(2);
        g.Press(0);
        Assert.True(g.Host.StepUntil(() => g.Find<MenuController>()?.Booted == true, 120));
        Assert.Equal("MainMenu", g.Active);
        // Going back to the menu is a real change of scene, so now Runner is recorded.
        Assert.Equal("Runner", SceneController.lastScene);
        Assert.Equal(0, g.Host.Log.ErrorCount);
    }

    /// <summary>
    /// The path is MainMenu, Avatar, AvatarAR, FaceAR, and then back. The back action goes to the
    /// recorded scene, which is Avatar and not the AvatarAR scene the player came from.
    /// </summary>
    [Fact]
    public void LeavingTheFaceFilterReachedFromAvatarARReturnsToTheSceneRecordedBeforeIt()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Get<UIController>().MenuShowAvatarMode();
        g.WaitForMode("Avatar");
        g.Get<UIController>().AvatarShowARMode();
        g.WaitForMode("AvatarAR");
        Assert.Equal("Avatar", SceneController.lastScene);

        g.Get<AvatarController>().ARStartFaceTracking();
        g.WaitForMode("FaceAR");
        // The step from AvatarAR to FaceAR does not record AvatarAR, and that is why the return
        // below lands on Avatar.
        Assert.Equal("Avatar", SceneController.lastScene);

        g.Get<FaceController>().BackPressed();
        g.WaitForMode("Avatar");
        // The return itself does record the scene being left.
        Assert.Equal("FaceAR", SceneController.lastScene);
    }

    [Fact]
    public void ForcedReloadOfAvatarARAndTheDirectLoadsLeaveTheRecordedSceneAlone()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        g.Get<UIController>().MenuShowAvatarMode();
        g.WaitForMode("Avatar");
        g.Get<UIController>().AvatarShowARMode();
        g.WaitForMode("AvatarAR");
        var ar = g.Get<AvatarController>();

        ar.StateRestart();
        // AvatarAR is loaded before and after the restart, so only a new controller instance tells
        // that the reload took place.
        g.Host.StepUntil(() => g.Find<AvatarController>() is { } b && b != ar, 60);
        g.WaitForMode("AvatarAR");
        ar = g.Get<AvatarController>();
        Assert.Equal("Avatar", SceneController.lastScene);

        ar.StateBack();
        Assert.True(g.Host.StepUntil(() => g.Find<MenuController>()?.Booted == true, 120));
        // Had this load recorded the scene being left, the value would be AvatarAR.
        Assert.Equal("Avatar", SceneController.lastScene);
    }

    /// <summary>
    /// Asking for a scene that is already loaded counts as done: nothing is loaded, and the
    /// callback runs inside the call itself.
    /// </summary>
    [Fact]
    public void RequestForALoadedSceneWithoutForceOnlyRunsTheCallback()
    {
        using var g = new GameTestHost();
        var menu = g.BootMenu();
        var scene = g.Host.Scenes.activeScene!;
        var loads = g.Loads.Count;

        // The first request passes no callback, which must be accepted too.
        menu.CallSceneAsync("MainMenu", "Carregando", LoadSceneMode.Single);
        var called = 0;
        menu.CallSceneAsync("MainMenu", "Carregando", LoadSceneMode.Single, () => called++);
        Assert.Equal(1, called); // at once, not a frame later
        g.Host.StepFrames(3);

        // The same scene object, not merely the same name, proves that the menu was not reloaded.
        Assert.Same(scene, g.Host.Scenes.activeScene);
        Assert.Equal(loads, g.Loads.Count);
        Assert.Same(menu, g.Find<MenuController>());
        Assert.Equal("MainMenu", SceneController.lastScene);
    }

    /// <summary>
    /// With bypass set, the scene name has no effect: Runner is not loaded although it is absent,
    /// yet the callback runs once.
    /// </summary>
    [Fact]
    public void BypassRunsOnlyTheCallback()
    {
        using var g = new GameTestHost();
        var menu = g.BootMenu();
        var loads = g.Loads.Count;
        var called = 0;

        menu.CallSceneAsync("Runner", "Carregando", LoadSceneMode.Single, () => called++, bypass: true);
        g.Host.StepFrames(3);

        Assert.Equal(1, called);
        Assert.Equal(loads, g.Loads.Count);
        Assert.Equal("MainMenu", g.Active);
    }

    [Fact]
    public void ALoadCallbackRunsInALaterFrameOnceTheSceneIsThere()
    {
        using var g = new GameTestHost();
        var menu = g.BootMenu();
        // Null means the callback has not run, false that it ran before the scene was loaded, and
        // true that it ran afterwards.
        var seenLoaded = (bool?)null;

        menu.CallSceneAsync("RunnerEditor", "Carregando", LoadSceneMode.Additive, () => seenLoaded = SceneManager.IsLoaded("RunnerEditor"));
        Assert.Null(seenLoaded);
        g.Host.Step();

        Assert.True(seenLoaded);
        Assert.Equal("MainMenu", SceneController.lastScene); // additive loads record nothing
    }

    /// <summary>
    /// A failed load must leave the game where it was: one logged error that names the scene, the
    /// menu still active, and no callback.
    /// </summary>
    [Fact]
    public void AnUnknownSceneIsReportedAndItsCallbackNeverRuns()
    {
        using var g = new GameTestHost();
        var menu = g.BootMenu();
        var called = false;

        menu.CallSceneAsync("Nowhere", "Carregando", LoadSceneMode.Additive, () => called = true);
        g.Host.StepFrames(5);

        Assert.False(called);
        Assert.Equal(1, g.Host.Log.ErrorCount);
        Assert.True(g.Host.Log.Contains("Nowhere"));
        Assert.Equal("MainMenu", g.Active);
    }

    /// <summary>
    /// The load goes on without the controller that asked for it, but the callback belongs to that
    /// controller's routine and is dropped with it.
    /// </summary>
    [Fact]
    public void TheLoadRoutineEndsWithoutItsCallbackWhenItsControllerIsDestroyed()
    {
        using var g = new GameTestHost();
        var menu = g.BootMenu();
        var called = false;

        menu.CallSceneAsync("RunnerEditor", "Carregando", LoadSceneMode.Additive, () => called = true);
        EngineObject.DestroyImmediate(menu.gameObject);
        g.Host.StepFrames(3);

        Assert.True(SceneManager.IsLoaded("RunnerEditor"));
        Assert.False(called);
    }

    /// <summary>
    /// The load is only started by the call, so the test still waits for Avatar before it reads the
    /// recorded scene.
    /// </summary>
    [Fact]
    public void CallSceneSyncStartsTheLoadAndRecordsTheActiveScene()
    {
        using var g = new GameTestHost();
        var menu = g.BootMenu();

        menu.CallSceneSync("Avatar", "Carregando");
        g.WaitForMode("Avatar");

        Assert.Equal("MainMenu", SceneController.lastScene);
    }

    /// <summary>
    /// lastScene is accessed as a static, but its value depends on the host that is entered. A host
    /// created after another one's write still begins with MainMenu, and the first host keeps
    /// Runner.
    /// </summary>
    [Fact]
    public void EachHostKeepsItsOwnRecordedScene()
    {
        using var a = new GameTestHost();
        using (a.Host.Enter()) SceneController.lastScene = "Runner";
        using var b = new GameTestHost();
        using (b.Host.Enter()) Assert.Equal("MainMenu", SceneController.lastScene);
        using (a.Host.Enter()) Assert.Equal("Runner", SceneController.lastScene);
    }
}
