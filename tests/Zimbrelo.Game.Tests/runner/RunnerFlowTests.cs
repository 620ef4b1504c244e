/*
 * Follows a run through its screens: start menu, pause, crash, continue offer, reload and game
 * over, with the totals, labels and stored records each leaves behind. Most tests start a
 * RunnerRig, set the continues or totals they need, crash on purpose with CrashNow, and then step
 * frames while reading the control, the UI and the database. The number of continues left must be
 * set before the crash, since it decides between the continue offer and the game over. Two tests
 * use a GameTestHost instead, to come in from the main menu or to load the block editor.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game;
using Zimbrelo.Game.Tests.UI;

namespace Zimbrelo.Game.Tests.Runner;

public class RunnerFlowTests
{
    /// <summary>
    /// Puts an obstacle in front of the runner, wherever it is across the street, and steps until
    /// it stumbles. The box is 1 deep with its centre 6 ahead, so its near face is 5.5 away; 4 high
    /// and centred at 2, it stands on the street. Callers read the new state straight after, with
    /// no further step.
    /// </summary>
    private static void CrashNow(RunnerRig r)
    {
        var p = r.Control.transform.position;
        r.Box("Obstacle", new Vector3(p.X, 2f, p.Z + 6f), new Vector3(4f, 4f, 1f));
        Assert.True(r.StepUntil(() => r.Body.stumbled, 120), "the runner never hit the obstacle");
    }

    [Fact]
    public void ContinuesKeepTheRunsDistanceAndOrangesAcrossTheReloadUpToThreeTimes()
    {
        using var r = new RunnerRig();
        r.Play();
        r.Step(100);
        r.Db.runningOranges = 4;
        // One round for each continue, counting down from the three a new rig has. The totals are
        // read at the crash and compared again after the reload, so the second and third rounds
        // also show that totals already carried over once survive another time.
        for (var left = 3; left >= 1; left--)
        {
            CrashNow(r);
            Assert.Equal(GameState.Continue, r.Control.State);
            var (distance, oranges) = (r.Db.runningDistance, r.Db.runningOranges);
            Assert.True(r.StepUntil(() => r.Ui.RunningContinueMenu!.activeInHierarchy, 120), "the continue offer never showed");
            Assert.Equal(distance.ToString(), r.Ui.RunningContinueDistanceText!.text);
            Assert.Equal(left + "<size=28> disponíveis</size>", r.Ui.RunningContinuesAvailableText!.text);
            Assert.Equal("Continue", r.Ui.RunningContinueAdWatchButton!.gameObject.GetComponentInChildren<Zimbrelo.Engine.UI.Text>()!.text);

            // The crashed runner is kept so that the wait below can tell the reloaded one from it;
            // without that, the old one could be taken for the new.
            var old = r.Control;
            using (r.Host.Enter()) r.Ui.AdWatchRunning();
            // Under the loading cover the run waits, showing the saved distance; it starts when the cover is gone,
            // on a street laid afresh at the starting level and speed.
            Assert.True(r.StepUntil(() => r.Game.Find<RunningControl>() is { } c && c != old && c.State == GameState.ComingFromContinue, 120),
                "the reloaded runner did not come back from the continue");
            var cover = r.Control.blankBeforeLoading!.GetComponent<IBlankCover>()!;
            // Running is part of the condition so that a run starting too early ends the wait at
            // once and fails the next check, which still expects ComingFromContinue.
            Assert.True(r.StepUntil(() => r.Control.State == GameState.Running || cover.alpha == 0f, 300), "the cover never lifted");
            Assert.Equal(GameState.ComingFromContinue, r.Control.State);
            Assert.True(r.StepUntil(() => r.Control.State == GameState.Running, 2), "the run did not start when the cover lifted");
            Assert.Equal((1, 1f), (r.Game.Get<Zimbrelo.Game.Levels.Spawner>().level, r.Control.runningSpeed));
            Assert.True(r.Game.Get<Zimbrelo.Game.Levels.Spawner>().transform.childCount >= 11, "the street ahead was not laid");
            Assert.Equal(left - 1, r.Inter.Continues);
            Assert.Equal(GameMode.Continue, r.Inter.Mode);
            Assert.Equal((distance, oranges), (r.Inter.Distance, r.Inter.Orange));
            // The run has only just started again, so a few units on top of the saved distance are
            // allowed.
            Assert.InRange(r.Db.runningDistance, distance, distance + 5);
            Assert.Equal(oranges, r.Db.runningOranges);
            // Lets the new run get going before the next crash.
            r.Step(30);
        }

        // No continue left: the next crash ends the game.
        CrashNow(r);
        Assert.Equal(GameState.GameOver, r.Control.State);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("key")]
    public void ACrashCannotBePausedIntoALiveRun(string how)
    {
        using var r = new RunnerRig();
        r.Play();
        r.Step(60);
        CrashNow(r);
        Assert.Equal(GameState.Continue, r.Control.State);
        var distance = r.Db.runningDistance;

        // The HUD's pause button is still on screen for a moment while the offer comes in.
        if (how == "button") Assert.True(UiFixture.Click(r.Host, "RunningPauseGame"));
        else r.Key(KeyCode.P);
        r.Step();
        Assert.Equal(GameState.Continue, r.Control.State);
        Assert.False(r.Ui.RunningPauseMenu!.activeSelf);
        // Resuming is tried as well, though no pause is open: it must not turn the crashed state
        // back into a run, and the time scale must stay 1.
        using (r.Host.Enter()) r.Ui.RunningResumeGame();
        r.Step(60);
        Assert.Equal((GameState.Continue, distance, 1f), (r.Control.State, r.Db.runningDistance, r.Host.Clock.timeScale));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(20)]
    public void PlayPressedWhileTheStartMenuIsStillComingInLeavesNoMenuOverTheRun(int framesIn)
    {
        // From the main menu, as a player comes in; play pressed as soon as it can be, a few frames into the show.
        using var g = new GameTestHost();
        // With the tutorial marked as played, the play button leads straight to a run.
        using (g.Host.Enter()) PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
        g.BootMenu();
        using (g.Host.Enter()) Assert.True(UiFixture.Click(g.Host, "MenuShowRunningMode"));
        var runner = g.WaitForRunner();
        Assert.Equal(GameState.Menu, runner.State);
        g.Host.StepFrames(framesIn);
        // The click is part of the condition, so it is tried on each frame, but only once the
        // button is active; the wait ends at the first click that lands.
        Assert.True(g.Host.StepUntil(() => g.Host.Scenes.FindByName("RunningStartGame") is { activeInHierarchy: true } && UiFixture.Click(g.Host, "RunningStartGame"), 120));
        g.Host.StepFrames(180);
        var r = (Host: g.Host, Control: runner);

        Assert.Equal(GameState.Running, r.Control.State);
        using (r.Host.Enter())
        {
            // A menu that is inactive or has faded to alpha 0 counts as gone; only one that is
            // both active and visible fails.
            var menu = r.Host.Scenes.FindByName("RunningMenuPanel");
            Assert.False(menu is { activeInHierarchy: true } && menu.GetComponent<Zimbrelo.Engine.UI.CanvasGroup>()!.alpha > 0f,
                $"the start menu stays over the run at alpha {menu?.GetComponent<Zimbrelo.Engine.UI.CanvasGroup>()?.alpha}");
        }
    }

    [Fact]
    public void TheStartMenusRecordCardShowsTheStoredBestAndARankInsideTheCardClearOfTheDistance()
    {
        var r = new RunnerRig();
        using var _ = r;
        // The best is stored before the menu state is set, so it is there when the card is filled
        // in.
        using (r.Host.Enter()) PlayerPrefs.SetInt(StoredKeys.HighScore, 12345);
        using (r.Host.Enter()) r.Control.State = GameState.Menu;
        r.Step(30);
        Assert.Equal(("12345", "#1"), (r.Ui.RunningRecordDistance!.text, r.Ui.RunningRecordRank!.text));

        // Takes the smallest and largest X and Y of the four corners, so their order doesn't
        // matter.
        static (float L, float B, float R, float T) Box(Zimbrelo.Engine.UI.RectTransform rt)
        {
            var c = new Vector3[4];
            rt.GetWorldCorners(c);
            return (c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
        }
        var card = Box((Zimbrelo.Engine.UI.RectTransform)r.Ui.RunningRecordRank.transform.parent!);
        var rank = Box(r.Ui.RunningRecordRank.rectTransform);
        var digits = Box(r.Ui.RunningRecordDistance.rectTransform);
        Assert.True(rank.L >= card.L && rank.R <= card.R && rank.B >= card.B && rank.T <= card.T, $"rank {rank} outside the card {card}");
        // The distance is left-aligned: its digits take about 0.6 of the font size each.
        var digitsEnd = digits.L + 5 * 0.6f * r.Ui.RunningRecordDistance.fontSize * (digits.R - digits.L) / r.Ui.RunningRecordDistance.rectTransform.rect.width;
        // The rank is measured back from its right edge, with room for four characters, or 2.4
        // font sizes, so that a three-digit rank fits too and not just the "#1" shown here.
        Assert.True(rank.R - 4 * 0.6f * r.Ui.RunningRecordRank.fontSize * (rank.R - rank.L) / r.Ui.RunningRecordRank.rectTransform.rect.width > digitsEnd,
            "\"#999\" would run into the distance's digits");
    }

    [Fact]
    public void ADumpOfThePauseMenuKeepsBothButtonLabelsThatShareAName()
    {
        using var r = new RunnerRig();
        r.Play();
        Assert.True(UiFixture.Click(r.Host, "RunningPauseGame"));
        r.Step();
        // Both buttons have a child called Text, so each label is keyed by its parent's name as
        // well; under the bare name one would replace the other.
        var labels = System.Text.Json.JsonDocument.Parse(DumpWriter.Dump(r.Host)).RootElement.GetProperty("labels");
        Assert.Equal("Reiniciar", labels.GetProperty("RunningRestartGame/Text").GetString());
        Assert.Equal("Sair", labels.GetProperty("RunningExitGamePause/Text").GetString());
        // A name only one visible label has stays as it was.
        Assert.Equal("Pausa", labels.GetProperty("RunningPauseTitle").GetString());
    }

    [Fact]
    public void LeavingTheGameOverBeforeTheCountEndsKeepsTheRun()
    {
        using var r = new RunnerRig();
        r.Play();
        r.Step(300);
        r.Db.runningOranges = 25;
        r.Inter.Continues = 0;
        CrashNow(r);
        Assert.Equal(GameState.GameOver, r.Control.State);
        var (distance, oranges) = (r.Db.runningDistance, r.Db.runningOranges);

        // "Sair" at once, long before the count-up is done, and "Sim".
        r.Step(30);
        // Makes sure the exit really comes before the count has ended.
        Assert.False(r.Ui.RunningGameOverDistanceCountdownText!.finished);
        Assert.True(UiFixture.Click(r.Host, "RunningExitGameOver"));
        r.Step();
        r.Game.Press(0);

        var boards = (LocalLeaderboards)Leaderboards.For(r.Host).Backend;
        using (r.Host.Enter()) Assert.Equal(distance, PlayerPrefs.GetInt(StoredKeys.HighScore));
        // Asking for up to ten entries and getting exactly one shows that the run was recorded
        // once.
        Assert.Equal([distance], boards.RecentRuns("Distancia", 10).Select(e => (int)e.Value));
        Assert.Equal([oranges], boards.RecentRuns("Laranjas", 10).Select(e => (int)e.Value));
        // Points are whole thousands of distance plus whole tens of oranges, each rounded down: 25
        // oranges give 2.
        Assert.Equal([distance / 1000 + oranges / 10], boards.RecentRuns("Pontos", 10).Select(e => (int)e.Value));
    }

    [Fact]
    public void GameOverWithNothingCountsZerosAndStillRecordsTheRun()
    {
        using var r = new RunnerRig();
        // A better score is in place first, so the 0 read at the end can only come from this run.
        using (r.Host.Enter()) r.Db.HighScore = 5000;
        r.Play();
        r.Inter.Continues = 0;
        // A test run collides like a real one but counts no distance.
        using (r.Host.Enter()) r.Control.StartTesting();
        // Clears what was counted between the start of the run and the switch to testing.
        r.Db.runningDistance = 0;
        CrashNow(r);
        Assert.Equal(GameState.GameOver, r.Control.State);

        Assert.True(r.StepUntil(() => r.Ui.RunningMoneyCountdownText!.finished, 300), "the count-ups never ended");
        Assert.Equal("0", r.Ui.RunningGameOverDistanceCountdownText!.countdownText!.text);
        Assert.Equal("0", r.Ui.RunningGameOverOrangeCountdownText!.countdownText!.text);
        Assert.Equal("0", r.Ui.RunningMoneyCountdownText!.countdownText!.text);
        Assert.True(r.Ui.notification!.gameObject.activeSelf);
        // The notification list is shown, but with no coins won it gets no line.
        Assert.Equal(0, r.Ui.notification.lineCount);
        // Every finished run is the stored best, even a worse one.
        using (r.Host.Enter()) Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.HighScore));
        // The ghost looms in front of the camera and the body has been thrown.
        var ghost = r.Control.ghostEffect!;
        Assert.True(ghost.activeInHierarchy);
        Assert.Same(r.Game.Get<RunnerSmoothFollow>().transform, ghost.transform.parent);
        // No longer kinematic, the body is moved by the physics.
        Assert.False(r.Control.character!.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void TheBlockEditorsRunnerStaysInTestingWithTheDatabaseOnly()
    {
        using var g = new GameTestHost();
        g.Host.Scenes.LoadNow(RunnerEditorScene.Name);
        g.WaitForMode(RunnerEditorScene.Name);
        g.Host.StepFrames(120);
        Assert.Equal(GameState.Testing, g.Get<RunningControl>().State);
        // The list must match exactly, so a UI scene loaded along with these would fail here.
        Assert.Equal([RunnerEditorScene.Name, DatabaseScene.Name], g.Loaded);
    }

    [Fact]
    public void ALongRunAnnouncesItsCoinsOnTheGameOverScreen()
    {
        using var r = new RunnerRig(language: SystemLanguage.English);
        r.Play();
        r.Inter.Continues = 0;
        CrashNow(r);
        using (r.Host.Enter())
        {
            // The totals are replaced after the crash and the screen is opened again with them.
            // Both are set before runningMoney is read, as the coins come from them: 2350 / 1000 =
            // 2 and 25 / 10 = 2, so 4.
            r.Db.runningDistance = 2350;
            r.Db.runningOranges = 25;
            r.Ui.RunningShowGameOver(2350, 25, r.Db.runningMoney, null, null);
        }
        // The tap cuts the count short; at one unit a frame, 2350 would not be reached within the
        // 400 frames allowed.
        r.Input.Tap(10, 10);
        Assert.True(r.StepUntil(() => r.Ui.RunningMoneyCountdownText!.finished, 400));
        Assert.Equal("Congratulations! You won <size=50> 4</size> coins", Assert.Single(r.Ui.notification!.lines));
        Assert.Equal("4", r.Ui.RunningMoneyCountdownText!.countdownText!.text);
    }
}
