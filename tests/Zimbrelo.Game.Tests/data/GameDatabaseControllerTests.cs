/*
 * Checks GameDatabaseController inside a loaded runner scene: how it stores and caches the best
 * distance, what it sends to the leaderboards, how it values a run in coins and what its dump
 * shows. Every test but the one on the empty accessor builds its own Fixture, acts on the
 * controller, and then reads the outcome back from PlayerPrefs, the local boards or the HUD.
 * Leaderboard answers arrive in a later frame, so a test that expects one steps the host before it
 * asserts. The absence checks after a step work the same way: they give a late submission or
 * callback its chance to show up.
 */
using System.Text;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Data;

public class GameDatabaseControllerTests
{
    /// <summary>A runner scene with its shared scenes in, and the local boards at hand.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly GameTestHost Game = new();
        public readonly GameDatabaseController Db;

        public Fixture()
        {
            // The database comes in with the runner's shared scenes, so Instance is read only once
            // the mode is up; before that it could still be null.
            Game.Host.Scenes.LoadNow(RunnerScene.Name);
            Game.WaitForMode(RunnerScene.Name);
            Db = GameDatabaseController.Instance!;
        }

        /// <summary>
        /// The cast holds only while the local backend is the one installed; another backend would
        /// throw here.
        /// </summary>
        public LocalLeaderboards Boards => (LocalLeaderboards)Leaderboards.System.Backend;

        /// <summary>
        /// Newest run first, at most 100 of them: submitting 500 and then 200 gives [200, 500].
        /// </summary>
        public long[] Runs(string board) => Boards.RecentRuns(board, 100).Select(r => r.Value).ToArray();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void AFreshInstallReadsNoBestDistanceAndSubmitsNothing()
    {
        using var f = new Fixture();
        Assert.Equal(0, f.Db.HighScore);
        // The read above could have queued a submission, so a frame passes before the board is
        // checked. The missing key shows that reading the default of 0 does not write it to the
        // store.
        f.Game.Host.Step();
        Assert.Empty(f.Runs("Distancia"));
        Assert.False(PlayerPrefs.HasKey("HighScore"));
    }

    [Fact]
    public void EveryFinishedRunIsStoredAndSubmittedAndTheBoardKeepsTheBest()
    {
        using var f = new Fixture();
        // The setter takes whatever it is given, even a lower value: 200 replaces 500 in the store
        // and in the property, and both runs go to the board. Only the board's query still answers
        // with 500.
        f.Db.HighScore = 500;
        f.Db.HighScore = 200;

        Assert.Equal(200, PlayerPrefs.GetInt("HighScore"));
        Assert.Equal(200, f.Db.HighScore);
        Assert.Equal([200, 500], f.Runs("Distancia"));
        var best = f.Boards.Load(new LeaderboardQuery("Distancia", LeaderboardStart.PlayerCentered, 1, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime), f.Boards.PlayerId);
        Assert.Equal(500, best.PlayerScore!.Value);
    }

    [Fact]
    public void AStoredBestIsSubmittedAgainWhenFirstReadInANewScene()
    {
        using var f = new Fixture();
        // Written straight to the store after the scene is up, so the test relies on nothing
        // having read HighScore yet; a value cached earlier would hide the 750.
        PlayerPrefs.SetInt("HighScore", 750);

        Assert.Equal(750, f.Db.HighScore);
        Assert.Equal(750, f.Db.HighScore); // cached: read and submitted once
        Assert.Equal([750], f.Runs("Distancia"));
    }

    /// <summary>
    /// The two parts are rounded down separately and then added: 2999 m gives 2 and 19 oranges give
    /// 1, so 3 coins, while 12345 m and 99 oranges give 12 + 9 = 21. With 999 m and 9 oranges
    /// neither part reaches a coin.
    /// </summary>
    [Theory]
    [InlineData(999, 9, 0)]
    [InlineData(2999, 19, 3)]
    [InlineData(1000, 10, 2)]
    [InlineData(0, 0, 0)]
    [InlineData(12345, 99, 21)]
    public void ARunIsWorthOneCoinPerWholeThousandMetresAndPerWholeTenOranges(int distance, int oranges, int coins)
    {
        using var f = new Fixture();
        f.Db.runningDistance = distance;
        f.Db.runningOranges = oranges;
        Assert.Equal(coins, f.Db.runningMoney);
    }

    [Fact]
    public void TheRunCountersReachTheHud()
    {
        using var f = new Fixture();
        var ui = f.Game.Get<UIController>();
        Text Label(string name) => UiBuilder.CreateText(name, ui.runningCanvas.transform, "", 60, Color.white);
        // The labels go in before the counters are set, and no frame is stepped afterwards, so
        // setting a counter has to update its text at once.
        ui.RunningDistanceText = Label("Distance");
        ui.RunningOrangeCounterText = Label("Oranges");
        f.Db.runningDistance = 42;
        f.Db.runningOranges = 5;
        Assert.Equal(("42", "5"), (ui.RunningDistanceText.text, ui.RunningOrangeCounterText.text));
    }

    [Fact]
    public void TheOtherBoardsTakeTheirOwnValues()
    {
        using var f = new Fixture();
        f.Db.SubmitLaranja(17);
        f.Db.SubmitPoints(3);
        Assert.Equal([17], f.Runs("Laranjas"));
        Assert.Equal([3], f.Runs("Pontos"));
        Assert.Empty(f.Runs("Distancia"));
    }

    [Fact]
    public void TheHighestDistanceArrivesInALaterFrameWithThePlayersRank()
    {
        using var f = new Fixture();
        // The rival's 900 stands above the player's best of 600, which makes the expected rank 2.
        // The player's 400 is there to show that the better of the two runs is reported.
        f.Boards.Submit("Distancia", "rival", "Rival", 900);
        f.Db.HighScore = 400;
        f.Db.HighScore = 600;
        (int rank, int best)? answer = null;

        f.Db.GetHighestDistance((rank, best) => answer = (rank, best));
        // The callback must not run inside the call itself; callers get their answer from a later
        // step.
        Assert.Null(answer);
        f.Game.Host.Step();

        Assert.Equal((2, 600), answer);
        Assert.Equal(600, f.Db.HighScore);
    }

    [Fact]
    public void AScoreOfZeroFromTheBoardSendsTheRecordLineBackToTheStoredBest()
    {
        using var f = new Fixture();
        PlayerPrefs.SetInt("HighScore", 300);
        // Submitted to the board directly, because going through HighScore would also overwrite
        // the 300 in the store. Board and store now disagree, 0 against 300.
        f.Boards.Submit("Distancia", f.Boards.PlayerId, "Player", 0);
        (int rank, int best)? answer = null;

        f.Db.GetHighestDistance((rank, best) => answer = (rank, best));
        f.Game.Host.Step();

        Assert.Equal(0, answer!.Value.best);
        Assert.Equal(300, f.Db.HighScore); // read again from the store, as the record line does with 0
    }

    [Fact]
    public void NoAnswerReachesTheRecordLineWhenThePlayerHasNoScoreOrIsNotSignedIn()
    {
        using var f = new Fixture();
        f.Boards.Submit("Distancia", "rival", "Rival", 900);
        var calls = 0;
        f.Db.GetHighestDistance((_, _) => calls++);
        f.Game.Host.Step();
        Assert.Equal(0, calls);

        f.Db.HighScore = 100;
        // Signing out between the two assignments separates the store from the board: 100 reaches
        // both, 200 only the store.
        Leaderboards.System.IsSignedIn = false;
        f.Db.HighScore = 200;
        f.Db.GetHighestDistance((_, _) => calls++);
        f.Game.Host.StepFrames(2);
        Assert.Equal(0, calls);
        // The rival's 900 sits on the same board and is filtered out, leaving the player's own
        // runs.
        Assert.Equal([100], f.Runs("Distancia").Where(v => v != 900));
        Assert.Equal(200, PlayerPrefs.GetInt("HighScore")); // still kept on this machine
        Assert.Equal(0, f.Game.Host.Log.ErrorCount);
    }

    [Fact]
    public void ShowLeaderBoardAsksForTheOverlayWithNoBoardSelected()
    {
        using var f = new Fixture();
        var asked = new List<string?>();
        Leaderboards.System.OverlayRequested += asked.Add;
        f.Db.ShowLeaderBoard();
        Assert.Equal([null], asked);
    }

    [Fact]
    public void EachModeSceneHasItsOwnDatabaseAndTheAccessorFollows()
    {
        using var f = new Fixture();
        f.Db.runningDistance = 77;
        f.Game.Get<UIController>().RunningRestartGame();
        f.Game.Host.StepFrames(2);
        f.Game.Press(0);
        // The old scene is a runner too, so the mode's name alone cannot tell the two apart.
        // Waiting for the accessor to change first makes sure the new database is the one
        // examined.
        f.Game.Host.StepUntil(() => GameDatabaseController.Instance != f.Db, 60);
        f.Game.WaitForMode("Runner");

        var db = GameDatabaseController.Instance!;
        Assert.NotSame(f.Db, db);
        Assert.True(EngineObject.IsDestroyed(f.Db));
        Assert.Equal(0, db.runningDistance);
    }

    [Fact]
    public void TheAccessorIsEmptyWithoutTheDatabaseScene()
    {
        using var host = new GameHost();
        Assert.Null(GameDatabaseController.Instance);
    }

    [Fact]
    public void DumpShowsTheCountersTheBestAndTheInterSceneState()
    {
        using var f = new Fixture();
        f.Db.runningDistance = 1500;
        f.Db.runningOranges = 12;
        // The dump has to show this 800 without the submission that a first read of HighScore
        // would make.
        PlayerPrefs.SetInt("HighScore", 800);
        var inter = InterSceneController.Instance;
        inter.Mode = GameMode.Continue;
        inter.Continues = 2;
        inter.Distance = 10;
        inter.Orange = 1;

        var db = Inspect(f.Db);
        Assert.Equal(1500, db.GetProperty("runningDistance").GetInt32());
        Assert.Equal(12, db.GetProperty("runningOranges").GetInt32());
        Assert.Equal(800, db.GetProperty("HighScore").GetInt32());
        f.Game.Host.Step();
        Assert.Empty(f.Runs("Distancia")); // a dump submits nothing

        var state = Inspect(inter);
        Assert.Equal("Continue", state.GetProperty("Mode").GetString());
        Assert.Equal(10, state.GetProperty("Distance").GetInt32());
        Assert.Equal(1, state.GetProperty("Orange").GetInt32());
        Assert.Equal(2, state.GetProperty("Continues").GetInt32());
    }

    private static JsonElement Inspect(IInspectable target)
    {
        using var ms = new MemoryStream();
        // The inner using closes the writer before the stream is read; without that flush the JSON
        // could be cut short. Inspect writes only properties, so the enclosing object is opened
        // and closed here.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            target.Inspect(w);
            w.WriteEndObject();
        }
        // Clone detaches the element from its JsonDocument, so it stays usable after this method
        // returns.
        return JsonDocument.Parse(Encoding.UTF8.GetString(ms.ToArray())).RootElement.Clone();
    }
}
