/*
 * Checks the path from the static Leaderboards calls through the host's services system to a
 * backend and back. A request is made at once, but its answer is held until the host steps, so
 * callbacks run on the thread that steps the host and never inside the request. The tests use this
 * by asserting that nothing has arrived, calling Step, and then looking at the result. They swap
 * the backend, sign the player out or give the host a data folder to cover the other outcomes.
 */
using Microsoft.Data.Sqlite;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;

namespace Zimbrelo.Engine.Tests.GameServices;

public class GameServicesSystemTests
{
    /// <summary>
    /// Asks for a single row centred on the player; the tests read the player's own entry from the
    /// answer, not the page.
    /// </summary>
    private static void LoadMine(string board, Action<LeaderboardScores> done)
        => Leaderboards.LoadScores(board, LeaderboardStart.PlayerCentered, 1, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, done);

    [Fact]
    public void AnswersReachTheGameOnTheMainThreadInALaterFrameInOrder()
    {
        using var host = new GameHost();
        var seen = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;

        Leaderboards.ReportScore(120, "Distancia", ok => seen.Add($"submitted {ok}"));
        // The load is asked for right after the submit, without a step between, and must already
        // see the 120; the answers also have to arrive in the order of the requests.
        LoadMine("Distancia", s => seen.Add($"best {s.PlayerScore!.Value} rank {s.PlayerScore.Rank} on {(Environment.CurrentManagedThreadId == mainThread ? "main" : "other")}"));
        Assert.Empty(seen);
        host.Step();

        Assert.Equal(["submitted True", "best 120 rank 1 on main"], seen);
        Assert.Equal(0, Leaderboards.System.PendingAnswers);
    }

    [Fact]
    public void AnAnswerFromAnotherThreadWaitsForTheNextFrame()
    {
        using var host = new GameHost();
        var backend = new ThreadedBackend();
        Leaderboards.System.Backend = backend;
        LeaderboardScores? got = null;

        LoadMine("Distancia", s => got = s);
        // Waiting for the worker to end makes the null check meaningful: the answer has been given
        // by then, and only the hold until the next frame keeps it from the callback.
        backend.Worker!.Join();
        Assert.Null(got);
        host.Step();

        Assert.Equal(LeaderboardStatus.Unavailable, got!.Status);
    }

    /// <summary>
    /// Answers loads with a failure from a thread of its own. It has no method for recent runs, so
    /// it also serves as the backend that keeps no history.
    /// </summary>
    private sealed class ThreadedBackend : ILeaderboardBackend
    {
        /// <summary>
        /// Kept so that a test can join the thread; null until LoadScores has been called.
        /// </summary>
        public Thread? Worker;
        public string PlayerId => "me";
        public void SubmitScore(string leaderboardId, long score, Action<bool> done) => done(false);

        public void LoadScores(LeaderboardQuery query, Action<LeaderboardScores> done)
        {
            Worker = new Thread(() => done(LeaderboardScores.Failed(query.LeaderboardId, LeaderboardStatus.Unavailable)));
            Worker.Start();
        }

        public void Dispose() { }
    }

    [Fact]
    public void ASignedOutPlayerSubmitsNothingAndQueriesSaySo()
    {
        using var host = new GameHost();
        Leaderboards.System.IsSignedIn = false;
        // Nullable, so that a callback that never ran differs from one that reported false:
        // Assert.False fails on null.
        bool? submitted = null;
        LeaderboardScores? got = null;

        Leaderboards.ReportScore(999, "Distancia", ok => submitted = ok);
        LoadMine("Distancia", s => got = s);
        host.Step();

        Assert.False(submitted);
        Assert.Equal(LeaderboardStatus.NotSignedIn, got!.Status);
        Assert.Null(got.PlayerScore);
        Leaderboards.System.IsSignedIn = true;
        // Reads the local store directly to show that the 999 was never saved, rather than saved
        // and hidden from a signed-out player.
        Assert.Empty(((LocalLeaderboards)Leaderboards.System.Backend).RecentRuns("Distancia", 10));
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOthersStillRun()
    {
        using var host = new GameHost();
        var ran = false;
        // The throwing callback is queued first, so the second one runs only if the exception is
        // caught for each answer separately.
        LoadMine("Distancia", _ => throw new InvalidOperationException("boom"));
        LoadMine("Distancia", _ => ran = true);
        host.Step();
        Assert.True(ran);
        Assert.Equal(1, host.Log.ErrorCount);
    }

    /// <summary>
    /// The second row has runs in the store but a signed-out player, the third a signed-in player
    /// but no history. Both must give an empty list, not a missing answer.
    /// </summary>
    [Theory]
    [InlineData("local", true, new long[] { 300, 100 })]
    [InlineData("local", false, new long[0])]
    [InlineData("no history", true, new long[0])]
    public void ThePlayersLastRunsComeNewestFirstInALaterFrameAndOnlyWhereTheyAreKept(string backend, bool signedIn, long[] expected)
    {
        using var host = new GameHost();
        var local = LocalLeaderboards.OpenInMemory("me", "Me");
        // Of the four runs, the rival's 900 and the 7 on the other board must be left out, which
        // leaves 300 and then 100, newest first.
        local.Submit("Distancia", "rival", "Rival", 900);
        local.Submit("Distancia", "me", "Me", 100);
        local.Submit("Laranjas", "me", "Me", 7);
        local.Submit("Distancia", "me", "Me", 300);
        Leaderboards.System.Backend = backend == "local" ? local : new ThreadedBackend();
        Leaderboards.System.IsSignedIn = signedIn;
        IReadOnlyList<LeaderboardEntry>? runs = null;

        Leaderboards.LoadRecentRuns("Distancia", 10, r => runs = r);
        Assert.Null(runs);
        host.Step();

        Assert.Equal(expected, runs!.Select(r => r.Value));
        // No history and no sign-in are ordinary states here, so neither may leave a warning or an
        // error in the log.
        Assert.Equal(0, host.Log.ErrorCount + host.Log.WarningCount);
    }

    [Fact]
    public void TheOverlayRequestGoesToWhoeverShowsIt()
    {
        using var host = new GameHost();
        Leaderboards.ShowLeaderboardUI(); // nobody listening yet: a log line, no fault
        var asked = new List<string?>();
        // The listener gets the board that was asked for, or null when the call named none.
        Leaderboards.System.OverlayRequested += asked.Add;
        Leaderboards.ShowLeaderboardUI();
        Leaderboards.ShowLeaderboardUI("Laranjas");
        Assert.Equal([null, "Laranjas"], asked);
        Assert.Equal(0, host.Log.ErrorCount + host.Log.WarningCount);
    }

    [Fact]
    public void WithADataFolderTheBoardsLiveInItsFileAndComeBackNextSession()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zimbrelo-services-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = new GameHost(new GameHostOptions { DataDir = dir }))
            {
                Leaderboards.ReportScore(77, "Laranjas");
                // The step comes before the host is disposed, so the submission gets a full frame
                // in the first session.
                host.Step();
            }
            Assert.True(File.Exists(Path.Combine(dir, LocalLeaderboards.FileName)));

            // A second host on the same folder plays the next session. It can know the 77 only
            // from the file.
            using (var host = new GameHost(new GameHostOptions { DataDir = dir }))
            {
                long? best = null;
                LoadMine("Laranjas", s => best = s.PlayerScore?.Value);
                host.Step();
                Assert.Equal(77, best);
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after their owners are disposed,
            // and on Windows an open file would make deleting the folder fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void WithoutADataFolderNothingIsWrittenAndHostsDoNotShareBoards()
    {
        using var a = new GameHost();
        Leaderboards.ReportScore(5, "Pontos");
        Assert.Null(((LocalLeaderboards)Leaderboards.System.Backend).Path);

        // The second host is made while the first is still alive. From here the static calls go to
        // b, which is why stepping b delivers the answer.
        using var b = new GameHost();
        // Starts at 0 so that the null at the end proves the callback ran and found no score.
        long? best = 0;
        LoadMine("Pontos", s => best = s.PlayerScore?.Value);
        b.Step();
        Assert.Null(best);
    }
}
