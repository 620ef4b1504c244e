/*
 * Tests the SQLite leaderboard store directly, without the frame-delayed services in front of it.
 * Ranking, paging, history and time spans run on an in-memory board whose clock reads _now, so a
 * test ages runs by moving that field between submissions. The remaining tests use a real file in
 * a folder of their own to check reopening, a lock held by another connection and recovery from an
 * unreadable file. Dispose removes that folder after each test.
 */
using Microsoft.Data.Sqlite;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;

namespace Zimbrelo.Engine.Tests.GameServices;

public sealed class LocalLeaderboardsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name. Nothing is
    /// created here, and the in-memory tests never make the folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zimbrelo-boards-" + Guid.NewGuid().ToString("N"));
    private DateTimeOffset _now = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    private string DbPath => Path.Combine(_dir, LocalLeaderboards.FileName);

    /// <summary>
    /// The lambda reads the field at each call, so changing _now later also moves the clock of a
    /// board that is already open.
    /// </summary>
    private LocalLeaderboards Memory() => LocalLeaderboards.OpenInMemory("me", "Me", () => _now);

    private static LeaderboardQuery Query(string board, LeaderboardStart start = LeaderboardStart.TopScores, int rows = 10,
        LeaderboardTimeSpan span = LeaderboardTimeSpan.AllTime)
        => new(board, start, rows, LeaderboardCollection.Public, span);

    public void Dispose()
    {
        // Must come before the delete, because an idle pooled connection may still hold the
        // database file open.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void EachPlayerIsListedOnceWithTheirBestAndEqualScoresShareARank()
    {
        using var b = Memory();
        // The best of three lies in the middle, so taking the first, the last or the lowest run
        // would each give a wrong value.
        b.Submit("Distancia", "me", "Me", 300);
        b.Submit("Distancia", "me", "Me", 800);
        b.Submit("Distancia", "me", "Me", 100);
        b.Submit("Distancia", "ana", "Ana", 800);
        b.Submit("Distancia", "bia", "Bia", 950);
        b.Submit("Distancia", "caio", "Caio", 50);
        b.Submit("Laranjas", "caio", "Caio", 99999); // another board

        var page = b.Load(Query("Distancia"), "me");

        // Equal scores share a rank and the next rank is skipped: 950 is 1, both 800s are 2, and
        // 50 is 4 because three players are ahead of it.
        Assert.Equal(
            [("bia", 950L, 1), ("me", 800L, 2), ("ana", 800L, 2), ("caio", 50L, 4)],
            page.Scores.Select(e => (e.PlayerId, e.Value, e.Rank)));
        Assert.Equal(("me", 800L, 2), (page.PlayerScore!.PlayerId, page.PlayerScore.Value, page.PlayerScore.Rank));
        // Counts players on this board, not runs: five runs were submitted to it by four players.
        Assert.Equal(4, page.PlayerCount);
        Assert.True(page.Valid);
    }

    /// <summary>
    /// The expected pages fit (rows - 1) / 2 rows above the player in whole numbers: none for 1
    /// row, one for 3, and still one for 4, where the extra row goes below.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "p5" })]
    [InlineData(3, new[] { "p4", "p5", "p6" })]
    [InlineData(4, new[] { "p4", "p5", "p6", "p7" })]
    public void APlayerCentredPageStartsAroundThePlayer(int rows, string[] expected)
    {
        using var b = Memory();
        // Player i scores 100 - i, so the number in the name is also the rank.
        for (var i = 1; i <= 9; i++) b.Submit("Pontos", $"p{i}", $"P{i}", 100 - i);

        var page = b.Load(Query("Pontos", LeaderboardStart.PlayerCentered, rows), "p5");

        Assert.Equal(expected, page.Scores.Select(e => e.PlayerId));
        Assert.Equal(5, page.PlayerScore!.Rank);
    }

    [Fact]
    public void APlayerWithoutARunHasNoEntry()
    {
        using var b = Memory();
        b.Submit("Distancia", "ana", "Ana", 10);
        var page = b.Load(Query("Distancia", LeaderboardStart.PlayerCentered, 1), "me");
        Assert.Null(page.PlayerScore);
        // With no entry to centre on, the page still shows the others on the board instead of
        // coming back empty.
        Assert.Equal(["ana"], page.Scores.Select(e => e.PlayerId));
        Assert.Empty(b.Load(Query("Laranjas"), "me").Scores);
    }

    [Fact]
    public void RecentRunsListEverySubmissionNewestFirst()
    {
        using var b = Memory();
        b.Submit("Distancia", "me", "Me", 500);
        // Moving the clock gives each run its own date, so that newest first has only one right
        // answer.
        _now = _now.AddMinutes(1);
        b.Submit("Distancia", "ana", "Ana", 10);
        _now = _now.AddMinutes(1);
        b.Submit("Distancia", "me", "Me", 200);

        Assert.Equal([200L, 10L, 500L], b.RecentRuns("Distancia", 10).Select(r => r.Value));
        Assert.Equal([200L, 10L], b.RecentRuns("Distancia", 2).Select(r => r.Value));
        // A player id limits the list to that player's runs; without one, as above, the runs of
        // all players are mixed.
        Assert.Equal([200L, 500L], b.RecentRuns("Distancia", 10, "me").Select(r => r.Value));
        Assert.Equal(_now, b.RecentRuns("Distancia", 1)[0].Date);
    }

    [Theory]
    [InlineData(LeaderboardTimeSpan.AllTime, 900)]
    [InlineData(LeaderboardTimeSpan.Weekly, 600)]
    [InlineData(LeaderboardTimeSpan.Daily, 300)]
    public void TheTimeSpanCountsOnlyItsRuns(LeaderboardTimeSpan span, long best)
    {
        using var b = Memory();
        var today = _now;
        // The older the run, the higher its score, so a span that let in a run too old for it
        // would show a best that is too high. Two days back counts for the week but not for the
        // day.
        _now = today.AddDays(-30);
        b.Submit("Distancia", "me", "Me", 900);
        _now = today.AddDays(-2);
        b.Submit("Distancia", "me", "Me", 600);
        _now = today;
        b.Submit("Distancia", "me", "Me", 300);

        Assert.Equal(best, b.Load(Query("Distancia", span: span), "me").PlayerScore!.Value);
    }

    [Fact]
    public void NamesAreStoredAsTextNeverRunAsSql()
    {
        using var b = Memory();
        // Would close the string and drop the table if it were pasted into a statement, so it is
        // used as board, player and name at once.
        const string hostile = "x'); DROP TABLE runs; --";
        b.Submit(hostile, hostile, hostile, 1);
        b.Submit("Distancia", "me", "Me", 2);

        var page = b.Load(Query(hostile), "me");
        Assert.Equal(hostile, page.Scores.Single().PlayerName);
        // Works only if the runs table is still there and the odd board name hasn't touched the
        // other board.
        Assert.Single(b.Load(Query("Distancia"), "me").Scores);
    }

    [Fact]
    public void ScoresSurviveClosingAndReopeningTheFile()
    {
        // The inner block closes the first board before the second opens, so the score can only
        // come from the file.
        using (var b = LocalLeaderboards.Open(DbPath, "me", "Me", () => _now))
        {
            b.SubmitScore("Distancia", 640, ok => Assert.True(ok));
        }
        using var again = LocalLeaderboards.Open(DbPath, "me", "Me", () => _now);
        Assert.Equal(640, again.Load(Query("Distancia"), "me").PlayerScore!.Value);
    }

    // Another program holding the board file locked at game over: the run is reported as not submitted at once
    // (it used to hold the frame for the library's 30 s wait and then throw), and the board works again after.
    [Fact]
    public void ASubmissionToABoardLockedByAnotherProgramFailsQuicklyAndLaterOnesLand()
    {
        using var b = LocalLeaderboards.Open(DbPath, "me", "Me", () => _now);
        b.SubmitScore("Distancia", 100, ok => Assert.True(ok));
        // Without pooling, disposing the connection really closes it, which ends the open
        // transaction and frees the lock for the last submission.
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using (var c = other.CreateCommand())
            {
                // BEGIN IMMEDIATE takes SQLite's write lock at once. There is no COMMIT, so the
                // lock lasts until the connection closes and the inserted row is then rolled back.
                c.CommandText = "BEGIN IMMEDIATE; INSERT INTO runs(board, player, name, score, at) VALUES('x', 'y', 'z', 1, 0);";
                c.ExecuteNonQuery();
            }
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bool? submitted = null;
            b.SubmitScore("Distancia", 3677, ok => submitted = ok);
            // Checked straight after the call: the callback has to have run before SubmitScore
            // returned, as null would fail here.
            Assert.False(submitted);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the submission held the caller {clock.Elapsed}");
            // Reading goes on while another program writes.
            Assert.Equal(100, b.Load(Query("Distancia"), "me").PlayerScore!.Value);
        }
        b.SubmitScore("Distancia", 640, ok => Assert.True(ok));
        // Also shows that the failed run wasn't stored later: with the 3677 on the board, the best
        // wouldn't be 640.
        Assert.Equal(640, b.Load(Query("Distancia"), "me").PlayerScore!.Value);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign table")]
    public void AnUnreadableFileIsMovedAsideWithAWarningAndANewBoardStarts(string kind)
    {
        Directory.CreateDirectory(_dir);
        if (kind == "garbage")
        {
            // The cast keeps the low eight bits, so the values wrap (7 * 37 = 259 becomes 3) and
            // fill the file with bytes that don't form a SQLite database.
            File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
        }
        else
        {
            using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
            other.Open();
            using var c = other.CreateCommand();
            // A valid database this time, with a table of the expected name but none of the
            // expected columns, so the trouble shows only when the board's own statements meet it.
            c.CommandText = "CREATE TABLE runs(something TEXT)";
            c.ExecuteNonQuery();
        }
        // Taken after the other connection has closed and before the board opens, as the reference
        // for what must survive the move.
        var original = File.ReadAllBytes(DbPath);
        using var host = new GameHost();

        using var b = LocalLeaderboards.OpenOrRecover(DbPath, host.Log, "me", "Me", () => _now);
        b.Submit("Distancia", "me", "Me", 5);

        Assert.Equal(1, host.Log.WarningCount);
        Assert.True(host.Log.Contains("moved to"));
        Assert.Equal(DbPath, b.Path);
        // SQLite may keep -wal and -shm files beside a database. They are filtered out so that
        // Single finds exactly one moved file.
        var aside = Directory.GetFiles(_dir, LocalLeaderboards.FileName + ".corrupt-*").Single(p => !p.EndsWith("-wal") && !p.EndsWith("-shm"));
        // The old file must be kept byte for byte, so that its contents can still be examined or
        // rescued.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(5, b.Load(Query("Distancia"), "me").PlayerScore!.Value);
    }
}
