using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

public class RunnerFlowTests
{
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
        for (var left = 3; left >= 1; left--)
        {
            CrashNow(r);
            Assert.Equal(GameState.Continue, r.Control.State);
            var (distance, oranges) = (r.Db.runningDistance, r.Db.runningOranges);
            Assert.True(r.StepUntil(() => r.Ui.RunningContinueMenu!.activeInHierarchy, 120), "the continue offer never showed");
            Assert.Equal(distance.ToString(), r.Ui.RunningContinueDistanceText!.text);
            Assert.Equal(left + "<size=28> disponíveis</size>", r.Ui.RunningContinuesAvailableText!.text);
            Assert.Equal("Continue", r.Ui.RunningContinueAdWatchButton!.gameObject.GetComponentInChildren<Zimbrelo.Engine.UI.Text>()!.text);

            var old = r.Control;
            using (r.Host.Enter()) r.Ui.AdWatchRunning();
            Assert.True(r.StepUntil(() => r.Game.Find<RunningControl>() is { } c && c != old && c.State == GameState.Running, 180),
                "the run did not come back after the continue");
            Assert.Equal(left - 1, r.Inter.Continues);
            Assert.Equal(GameMode.Continue, r.Inter.Mode);
            Assert.Equal((distance, oranges), (r.Inter.Distance, r.Inter.Orange));
            Assert.InRange(r.Db.runningDistance, distance, distance + 5);
            Assert.Equal(oranges, r.Db.runningOranges);
            r.Step(30);
        }

        // No continue left: the next crash ends the game.
        CrashNow(r);
        Assert.Equal(GameState.GameOver, r.Control.State);
    }

    [Fact]
    public void GameOverWithNothingCountsZerosAndStillRecordsTheRun()
    {
        using var r = new RunnerRig();
        using (r.Host.Enter()) r.Db.HighScore = 5000;
        r.Play();
        r.Inter.Continues = 0;
        // A test run collides like a real one but counts no distance.
        using (r.Host.Enter()) r.Control.StartTesting();
        r.Db.runningDistance = 0;
        CrashNow(r);
        Assert.Equal(GameState.GameOver, r.Control.State);

        Assert.True(r.StepUntil(() => r.Ui.RunningMoneyCountdownText!.finished, 300), "the count-ups never ended");
        Assert.Equal("0", r.Ui.RunningGameOverDistanceCountdownText!.countdownText!.text);
        Assert.Equal("0", r.Ui.RunningGameOverOrangeCountdownText!.countdownText!.text);
        Assert.Equal("0", r.Ui.RunningMoneyCountdownText!.countdownText!.text);
        Assert.True(r.Ui.notification!.gameObject.activeSelf);
        Assert.Equal(0, r.Ui.notification.lineCount);
        // Every finished run is the stored best, even a worse one.
        using (r.Host.Enter()) Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.HighScore));
        // The ghost looms in front of the camera and the body has been thrown.
        var ghost = r.Control.ghostEffect!;
        Assert.True(ghost.activeInHierarchy);
        Assert.Same(r.Game.Get<RunnerSmoothFollow>().transform, ghost.transform.parent);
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
            r.Db.runningDistance = 2350;
            r.Db.runningOranges = 25;
            r.Ui.RunningShowGameOver(2350, 25, r.Db.runningMoney, null, null);
        }
        r.Input.Tap(10, 10);
        Assert.True(r.StepUntil(() => r.Ui.RunningMoneyCountdownText!.finished, 400));
        Assert.Equal("Congratulations! You won <size=50> 4</size> coins", Assert.Single(r.Ui.notification!.lines));
        Assert.Equal("4", r.Ui.RunningMoneyCountdownText!.countdownText!.text);
    }
}
