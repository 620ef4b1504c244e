using System.Diagnostics;
using System.Numerics;
using Microsoft.Data.Sqlite;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Game;
using Zimbrelo.Game.Tests.Runner;

namespace Zimbrelo.Game.Tests.Data;

/// <summary>A player's session with a store that cannot be written: the game goes on, says so once, and loses nothing it can keep.</summary>
public sealed class StoreFaultPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-store-play-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    private static int NoticeLines(UIController ui, string text) => ui.notification!.lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Theory]
    [InlineData(SystemLanguage.Portuguese, StoreNotice.CannotSaveText)]
    [InlineData(SystemLanguage.English, "Your progress can't be saved right now.")]
    public void AStoreThatCannotBeWrittenIsToldOnceInThePlayersLanguage(SystemLanguage language, string text)
    {
        using var g = new GameTestHost(language);
        g.Host.Store = new FallbackStore(StoreHealth.ReadOnly, "another program holds it locked");
        g.BootMenu();
        Assert.True(g.Host.StepUntil(() => g.Find<UIController>() is { } ui && NoticeLines(ui, text) == 1, 60), "no notice on the menu");

        // Into the runner and back: the notice is not repeated.
        using (g.Host.Enter()) PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
        using (g.Host.Enter()) g.Host.Scenes.LoadNow(RunnerScene.Name);
        g.WaitForRunner();
        g.Host.StepFrames(60);
        Assert.Equal(0, NoticeLines(g.Get<UIController>(), text));
        Assert.Equal(1, g.Host.Log.Recent.Count(e => e.Message.StartsWith("notice to the player", StringComparison.Ordinal)));
    }

    // A store write-locked by another program at game over: the result is kept and shown, the leaderboards get the
    // run, the player is told, and the record reaches the file once the lock goes.
    [Fact]
    public void AGameOverWhileAnotherProgramHoldsTheStoreLockedKeepsTheRunAndSubmitsIt()
    {
        var path = Path.Combine(_dir, "store.db");
        using var r = new RunnerRig();
        r.Host.Store = SqliteStore.Open(path);
        using (r.Host.Enter()) PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
        r.Play();
        r.Step(120);

        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        using (var c = other.CreateCommand())
        {
            c.CommandText = "BEGIN IMMEDIATE; INSERT INTO prefs VALUES('lock', 0, 1, 0, NULL);";
            c.ExecuteNonQuery();
        }

        r.Inter.Continues = 0;
        var distance = r.Db.runningDistance;
        Assert.True(distance > 0);
        var p = r.Control.transform.position;
        r.Box("Obstacle", new Vector3(p.X, 2f, p.Z + 6f), new Vector3(4f, 4f, 1f));
        var clock = Stopwatch.StartNew();
        Assert.True(r.StepUntil(() => r.Control.State == GameState.GameOver, 120), "the run never ended");
        Assert.True(r.StepUntil(() => r.Ui.RunningMoneyCountdownText!.finished, 600), "the game over screen never finished counting");
        // Each write used to hold the frame for the library's 30 s busy wait, then throw out of the game over.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"the game over took {clock.Elapsed}");
        Assert.Equal(0, r.Host.Log.ErrorCount);

        var final = r.Db.runningDistance;
        Assert.True(r.StepUntil(() => r.Host.Store.GetInt(StoredKeys.HighScore) == final, 600), "the run's distance was never recorded");
        var boards = (LocalLeaderboards)Leaderboards.System.Backend;
        Assert.Contains(final, boards.RecentRuns(GameDatabaseController.DistanceBoard, 10).Select(e => e.Value));
        Assert.Contains(r.Db.runningMoney, boards.RecentRuns(GameDatabaseController.PointsBoard, 10).Select(e => e.Value));

        // Told once, on the game over screen.
        var until = Stopwatch.StartNew();
        while (NoticeLines(r.Ui, StoreNotice.WritesFailingText) == 0 && until.Elapsed < TimeSpan.FromSeconds(10))
        {
            r.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(1, NoticeLines(r.Ui, StoreNotice.WritesFailingText));

        other.Close();
        until.Restart();
        while (r.Host.Store.Health != StoreHealth.Saving && until.Elapsed < TimeSpan.FromSeconds(10))
        {
            r.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(StoreHealth.Saving, r.Host.Store.Health);
        r.Host.Store.Dispose();
        r.Host.Store = new MemoryStore();
        using var again = SqliteStore.Open(path);
        Assert.Equal(final, again.GetInt(StoredKeys.HighScore));
    }
}
