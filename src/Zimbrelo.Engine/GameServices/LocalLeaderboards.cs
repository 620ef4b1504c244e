using Microsoft.Data.Sqlite;

namespace Zimbrelo.Engine.GameServices;

/// <summary>
/// Leaderboards kept on this machine in an SQLite file ("leaderboards.db" in the data folder) or in memory.
/// Every submitted run is a row; a player's board entry is their best run in the time span, ranked by
/// competition ranking (equal scores share a rank). All SQL takes its values as parameters.
/// </summary>
public sealed class LocalLeaderboards : ILeaderboardBackend, ILeaderboardHistory
{
    public const string FileName = "leaderboards.db";

    private readonly SqliteConnection _db;
    private readonly Func<DateTimeOffset> _now;

    public string? Path { get; }
    public string PlayerId { get; }
    public string PlayerName { get; }

    private LocalLeaderboards(SqliteConnection db, string? path, string playerId, string playerName, Func<DateTimeOffset>? now)
    {
        _db = db;
        Path = path;
        PlayerId = playerId;
        PlayerName = playerName;
        _now = now ?? (static () => DateTimeOffset.UtcNow);
    }

    /// <summary>A board that lives as long as this object (no data folder).</summary>
    public static LocalLeaderboards OpenInMemory(string playerId = "local", string playerName = "Player", Func<DateTimeOffset>? now = null)
    {
        var db = new SqliteConnection("Data Source=:memory:");
        db.Open();
        CreateSchema(db);
        return new LocalLeaderboards(db, null, playerId, playerName, now);
    }

    /// <summary>Opens (or creates) the file; throws <see cref="SqliteException"/> when it is not a usable board file.</summary>
    public static LocalLeaderboards Open(string path, string playerId = "local", string playerName = "Player", Func<DateTimeOffset>? now = null)
    {
        // A table of the same name with other columns is as unusable as a torn file.
        var db = SqliteFile.OpenChecked(path, "leaderboard", static db =>
        {
            using var check = db.CreateCommand();
            check.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'runs'";
            if (Convert.ToInt64(check.ExecuteScalar()) == 0) return;
            try
            {
                SqliteFile.Exec(db, "SELECT id, board, player, name, score, at FROM runs LIMIT 0");
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 1)
            {
                // Another program's table: as unusable as a torn file, so it is moved aside.
                throw new SqliteException($"the file holds another program's runs table ({e.Message})", SqliteFile.SQLITE_NOTADB);
            }
        });
        try
        {
            CreateSchema(db);
            return new LocalLeaderboards(db, path, playerId, playerName, now);
        }
        catch
        {
            SqliteFile.Close(db);
            throw;
        }
    }

    /// <summary>
    /// Opens the file; a corrupt or unreadable one is moved aside (kept for inspection) with a warning and a
    /// fresh board is started; when even that fails, the boards of this session live in memory.
    /// </summary>
    public static LocalLeaderboards OpenOrRecover(string path, GameLog? log, string playerId = "local", string playerName = "Player", Func<DateTimeOffset>? now = null)
    {
        try
        {
            return Open(path, playerId, playerName, now);
        }
        catch (Exception e) when (SqliteFile.IsOpenFailure(e) && SqliteFile.IsCorruption(e))
        {
            try
            {
                var aside = SqliteFile.MoveAside(path);
                log?.Warning($"The leaderboards '{path}' could not be read ({e.Message}); they were moved to '{aside}' and new leaderboards were started.");
                return Open(path, playerId, playerName, now);
            }
            catch (Exception e2) when (SqliteFile.IsOpenFailure(e2))
            {
                log?.Warning($"The leaderboards '{path}' could not be opened ({SqliteFile.Reason(e2)}); this session keeps its scores in memory only.");
                return OpenInMemory(playerId, playerName, now);
            }
        }
        catch (Exception e) when (SqliteFile.IsOpenFailure(e))
        {
            // Locked, read-only or a full disk: the file and its scores stay as they are for the next start.
            log?.Warning($"The leaderboards '{path}' cannot be used now ({SqliteFile.Reason(e)}); they were left as they are, and this session keeps its scores in memory only.");
            return OpenInMemory(playerId, playerName, now);
        }
    }

    private static void CreateSchema(SqliteConnection db)
    {
        SqliteFile.Exec(db, "CREATE TABLE IF NOT EXISTS runs(id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, player TEXT NOT NULL, " +
                 "name TEXT NOT NULL, score INTEGER NOT NULL, at INTEGER NOT NULL)");
        SqliteFile.Exec(db, "CREATE INDEX IF NOT EXISTS runs_board_player ON runs(board, player, score)");
        SqliteFile.Exec(db, "CREATE INDEX IF NOT EXISTS runs_board_at ON runs(board, at)");
    }

    private static void CheckBoard(string leaderboardId)
    {
        if (string.IsNullOrEmpty(leaderboardId)) throw new ArgumentException("A leaderboard needs a name.", nameof(leaderboardId));
    }

    /// <summary>Records one run for any player (the signed-in one through <see cref="SubmitScore"/>).</summary>
    public void Submit(string leaderboardId, string playerId, string playerName, long score)
    {
        CheckBoard(leaderboardId);
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        using var c = _db.CreateCommand();
        c.CommandText = "INSERT INTO runs(board, player, name, score, at) VALUES($b, $p, $n, $s, $at)";
        c.Parameters.AddWithValue("$b", leaderboardId);
        c.Parameters.AddWithValue("$p", playerId);
        c.Parameters.AddWithValue("$n", playerName ?? "");
        c.Parameters.AddWithValue("$s", score);
        c.Parameters.AddWithValue("$at", _now().ToUnixTimeMilliseconds());
        // A board locked by another program fails this run's submission in a tenth of a second, not a second or thirty.
        SqliteFile.WriteTransaction(_db, () => c.ExecuteNonQuery());
    }

    public void SubmitScore(string leaderboardId, long score, Action<bool> done)
    {
        try
        {
            Submit(leaderboardId, PlayerId, PlayerName, score);
        }
        catch (SqliteException)
        {
            // Locked by another program or a full disk: this run is not on the board, and the game goes on.
            done(false);
            return;
        }
        done(true);
    }

    public void LoadScores(LeaderboardQuery query, Action<LeaderboardScores> done)
    {
        LeaderboardScores scores;
        try
        {
            scores = Load(query, PlayerId);
        }
        catch (SqliteException)
        {
            scores = new LeaderboardScores(query.LeaderboardId, LeaderboardStatus.Unavailable, null, [], 0);
        }
        done(scores);
    }

    private long Since(LeaderboardTimeSpan span)
    {
        var now = _now().ToUniversalTime();
        return span switch
        {
            LeaderboardTimeSpan.Daily => new DateTimeOffset(now.Year, now.Month, now.Day, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
            LeaderboardTimeSpan.Weekly => now.AddDays(-7).ToUnixTimeMilliseconds(),
            _ => long.MinValue,
        };
    }

    // Each player's best in the span, ranked by competition ranking (1 + players with a strictly better best);
    // equal bests are listed by who reached them first (run order, as clocks can tie). The name is the one of
    // the player's latest run.
    private const string BestSql =
        "WITH span AS (SELECT id, player, name, score, at FROM runs WHERE board = $b AND at >= $since), " +
        "best AS (SELECT player, MAX(score) AS score, MAX(id) AS last_id FROM span GROUP BY player), " +
        "first AS (SELECT span.player AS player, MIN(span.id) AS first_id FROM span JOIN best ON span.player = best.player AND span.score = best.score GROUP BY span.player) " +
        "SELECT best.player, latest.name, best.score, RANK() OVER (ORDER BY best.score DESC) AS rank, reached.at " +
        "FROM best JOIN first ON first.player = best.player JOIN runs AS reached ON reached.id = first.first_id " +
        "JOIN runs AS latest ON latest.id = best.last_id " +
        "ORDER BY best.score DESC, first.first_id";

    /// <summary>One page of a board as seen by <paramref name="playerId"/>.</summary>
    public LeaderboardScores Load(LeaderboardQuery query, string playerId)
    {
        CheckBoard(query.LeaderboardId);
        var rows = Math.Clamp(query.RowCount, 1, 100);
        var since = Since(query.TimeSpan);

        var all = new List<LeaderboardEntry>();
        using (var c = _db.CreateCommand())
        {
            c.CommandText = BestSql;
            c.Parameters.AddWithValue("$b", query.LeaderboardId);
            c.Parameters.AddWithValue("$since", since);
            using var r = c.ExecuteReader();
            while (r.Read())
                all.Add(new LeaderboardEntry(query.LeaderboardId, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt32(3),
                    DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(4))));
        }

        var mine = all.FindIndex(e => e.PlayerId == playerId);
        var from = 0;
        if (query.Start == LeaderboardStart.PlayerCentered && mine >= 0)
            from = Math.Max(0, Math.Min(mine - (rows - 1) / 2, all.Count - rows));
        var page = all.Skip(from).Take(rows).ToArray();
        return new LeaderboardScores(query.LeaderboardId, LeaderboardStatus.Ok, mine >= 0 ? all[mine] : null, page, all.Count);
    }

    /// <summary>The last submitted runs of a board, newest first (of one player when given).</summary>
    public IReadOnlyList<LeaderboardEntry> RecentRuns(string leaderboardId, int max, string? playerId = null)
    {
        CheckBoard(leaderboardId);
        using var c = _db.CreateCommand();
        c.CommandText = "SELECT player, name, score, at FROM runs WHERE board = $b AND ($p IS NULL OR player = $p) ORDER BY id DESC LIMIT $n";
        c.Parameters.AddWithValue("$b", leaderboardId);
        c.Parameters.AddWithValue("$p", (object?)playerId ?? DBNull.Value);
        c.Parameters.AddWithValue("$n", Math.Max(0, max));
        var list = new List<LeaderboardEntry>();
        using var r = c.ExecuteReader();
        while (r.Read())
            list.Add(new LeaderboardEntry(leaderboardId, r.GetString(0), r.GetString(1), r.GetInt64(2), 0,
                DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3))));
        return list;
    }

    public void Dispose() => _db.Dispose();
}
