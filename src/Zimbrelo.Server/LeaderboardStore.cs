using System.Data.Common;
using Dapper;

namespace Zimbrelo.Server;

/// <summary>
/// Runs and boards in the database. Each run is kept; each player's best per board is kept per UTC day, per UTC
/// calendar week and for all time (day 0), so every span is one indexed range however many runs are stored.
/// Ranks are competition ranks (1 + the players with a strictly better best); equal bests are listed by who
/// reached them first. Every value travels as a parameter.
/// </summary>
public sealed class LeaderboardStore
{
    private readonly ServerDatabase _db;

    // SQLite takes one writer at a time; queueing them here is fairer and quicker than its busy retries.
    private readonly SemaphoreSlim? _writer;

    // How many players a span has is only shown ("#2 of 5"); counting a large board on every read is not worth it.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(string, long), (int Count, long Until)> _counts = new();
    private const long CountCacheMs = 5_000;

    public LeaderboardStore(ServerDatabase db)
    {
        _db = db;
        if (!db.IsPostgres) _writer = new SemaphoreSlim(1, 1);
    }

    private async Task<IDisposable?> WriteLockAsync(CancellationToken ct)
    {
        if (_writer is null) return null;
        await _writer.WaitAsync(ct);
        return new Release(_writer);
    }

    private sealed class Release(SemaphoreSlim s) : IDisposable
    {
        public void Dispose() => s.Release();
    }

    public enum Span { Daily, Weekly, AllTime }

    /// <summary>Stores a run once per (player, key); false when that key was stored before (nothing changes then).</summary>
    public async Task<(bool Stored, long Id)> SubmitAsync(string player, string runKey, long distance, long oranges, long coins, double seconds, long at, CancellationToken ct)
    {
        using var gate = await WriteLockAsync(ct);
        await using var c = await _db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var id = await c.ExecuteScalarAsync<long?>(new CommandDefinition(
            "INSERT INTO runs(player, run_key, distance, oranges, coins, seconds, at) VALUES(@player, @runKey, @distance, @oranges, @coins, @seconds, @at) " +
            "ON CONFLICT(player, run_key) DO NOTHING RETURNING id",
            new { player, runKey, distance, oranges, coins, seconds, at }, tx, cancellationToken: ct));
        if (id is null)
        {
            var existing = await c.ExecuteScalarAsync<long>(new CommandDefinition(
                "SELECT id FROM runs WHERE player = @player AND run_key = @runKey", new { player, runKey }, tx, cancellationToken: ct));
            await tx.RollbackAsync(ct);
            return (false, existing);
        }
        var day = Boards.DayOf(at);
        var week = Boards.WeekOf(at);
        await c.ExecuteAsync(new CommandDefinition(
            "INSERT INTO bests(board, day, player, value, at) VALUES " +
            "(@b0, 0, @player, @v0, @at), (@b0, @day, @player, @v0, @at), (@b0, @week, @player, @v0, @at), " +
            "(@b1, 0, @player, @v1, @at), (@b1, @day, @player, @v1, @at), (@b1, @week, @player, @v1, @at), " +
            "(@b2, 0, @player, @v2, @at), (@b2, @day, @player, @v2, @at), (@b2, @week, @player, @v2, @at) " +
            "ON CONFLICT(board, day, player) DO UPDATE SET value = excluded.value, at = excluded.at WHERE excluded.value > bests.value",
            new
            {
                player, day, week, at,
                b0 = Boards.Names[0], v0 = distance,
                b1 = Boards.Names[1], v1 = oranges,
                b2 = Boards.Names[2], v2 = coins,
            }, tx, cancellationToken: ct));
        await tx.CommitAsync(ct);
        return (true, id.Value);
    }

    // The span's bests as rows (player, value, at).
    private const string SpanSql = "(SELECT player, value, at FROM bests WHERE board = @board AND day = @key)";

    private static long KeyOf(Span span, long now) => span switch
    {
        Span.Daily => Boards.DayOf(now),
        Span.Weekly => Boards.WeekOf(now),
        _ => Boards.AllTime,
    };

    private static object Args(string board, Span span, long now, object? more = null)
    {
        var p = new DynamicParameters(more);
        p.Add("board", board);
        p.Add("key", KeyOf(span, now));
        return p;
    }

    private async Task<int> CountAsync(DbConnection c, string board, Span span, long now, CancellationToken ct)
    {
        var key = (board, KeyOf(span, now));
        var clock = Environment.TickCount64;
        if (_counts.TryGetValue(key, out var cached) && cached.Until > clock) return cached.Count;
        var count = await c.ExecuteScalarAsync<int>(new CommandDefinition($"SELECT COUNT(*) FROM {SpanSql} s", Args(board, span, now), cancellationToken: ct));
        _counts[key] = (count, clock + CountCacheMs);
        return count;
    }

    private sealed record Best(long Value, long At);

    public sealed record Page(BoardRow? Mine, IReadOnlyList<BoardRow> Rows, int PlayerCount);

    /// <summary>
    /// A page of a board: from the top, or around <paramref name="player"/>'s own entry (the top when the
    /// player has none in the span), with the player's own entry and the number of players.
    /// </summary>
    public async Task<Page> LoadAsync(string board, Span span, bool aroundPlayer, int rows, string player, long now, CancellationToken ct)
    {
        const string from = SpanSql;
        await using var c = await _db.OpenAsync(ct);
        var count = await CountAsync(c, board, span, now, ct);
        var mineRow = await c.QueryFirstOrDefaultAsync<Best>(new CommandDefinition(
            $"SELECT value, at FROM {from} s WHERE player = @player", Args(board, span, now, new { player }), cancellationToken: ct));
        BoardRow? mine = null;
        var offset = 0L;
        if (mineRow is { } m)
        {
            var better = await c.ExecuteScalarAsync<long>(new CommandDefinition(
                $"SELECT COUNT(*) FROM {from} s WHERE value > @v", Args(board, span, now, new { v = m.Value }), cancellationToken: ct));
            var name = await c.ExecuteScalarAsync<string>(new CommandDefinition("SELECT name FROM players WHERE id = @player", new { player }, cancellationToken: ct));
            mine = new BoardRow((int)(better + 1), player, name ?? "", m.Value, m.At);
            // The cached count may lag a new player or two behind.
            count = (int)Math.Max(count, better + 1);
            if (aroundPlayer)
            {
                // Split in two so each part is one range of the index: the better values, then the equal ones listed first.
                var tied = await c.ExecuteScalarAsync<long>(new CommandDefinition(
                    $"SELECT COUNT(*) FROM {from} s WHERE value = @v AND (at < @at OR (at = @at AND player < @player))",
                    Args(board, span, now, new { v = m.Value, at = m.At, player }), cancellationToken: ct));
                offset = Math.Max(0, Math.Min(better + tied - (rows - 1) / 2, count - rows));
            }
        }
        var list = (await c.QueryAsync<(string Player, string Name, long Value, long At)>(new CommandDefinition(
            // The page is cut from the index first; only its rows are joined to their names.
            "SELECT s.player, p.name, s.value, s.at FROM (SELECT player, value, at FROM bests WHERE board = @board AND day = @key " +
            "ORDER BY value DESC, at, player LIMIT @rows OFFSET @offset) s JOIN players p ON p.id = s.player ORDER BY s.value DESC, s.at, s.player",
            Args(board, span, now, new { rows, offset }), cancellationToken: ct))).ToList();
        var page = new List<BoardRow>(list.Count);
        if (list.Count > 0)
        {
            var rank = offset == 0 ? 1 : 1 + await c.ExecuteScalarAsync<long>(new CommandDefinition(
                $"SELECT COUNT(*) FROM {from} s WHERE value > @v", Args(board, span, now, new { v = list[0].Value }), cancellationToken: ct));
            for (var i = 0; i < list.Count; i++)
            {
                // Equal values share the rank of the first of them; the next value's rank counts everyone above it.
                if (i > 0 && list[i].Value != list[i - 1].Value) rank = offset + i + 1;
                page.Add(new BoardRow((int)rank, list[i].Player, list[i].Name, list[i].Value, list[i].At));
            }
        }
        return new Page(mine, page, count);
    }

    /// <summary>The last runs, newest first: of one player, or of everyone.</summary>
    public async Task<IReadOnlyList<RunRecord>> RecentAsync(string? player, int max, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        var sql = "SELECT id, player, run_key AS RunKey, distance, oranges, coins, seconds, at FROM runs " +
                  (player is null ? "" : "WHERE player = @player ") + "ORDER BY id DESC LIMIT @max";
        return (await c.QueryAsync<RunRecord>(new CommandDefinition(sql, new { player, max }, cancellationToken: ct))).ToList();
    }

    /// <summary>Removes a run and works the player's bests out again from the runs left; false when there was no such run.</summary>
    public async Task<bool> RemoveAsync(long id, CancellationToken ct)
    {
        using var gate = await WriteLockAsync(ct);
        await using var c = await _db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        var player = await c.ExecuteScalarAsync<string?>(new CommandDefinition("SELECT player FROM runs WHERE id = @id", new { id }, tx, cancellationToken: ct));
        if (player is null) return false;
        await c.ExecuteAsync(new CommandDefinition("DELETE FROM runs WHERE id = @id", new { id }, tx, cancellationToken: ct));
        await RebuildBestsAsync(c, tx, player, ct);
        await tx.CommitAsync(ct);
        _counts.Clear();
        return true;
    }

    private static async Task RebuildBestsAsync(DbConnection c, DbTransaction tx, string player, CancellationToken ct)
    {
        await c.ExecuteAsync(new CommandDefinition("DELETE FROM bests WHERE player = @player", new { player }, tx, cancellationToken: ct));
        var runs = await c.QueryAsync<RunRecord>(new CommandDefinition(
            "SELECT id, player, run_key AS RunKey, distance, oranges, coins, seconds, at FROM runs WHERE player = @player ORDER BY id",
            new { player }, tx, cancellationToken: ct));
        var best = new Dictionary<(string, long), (long Value, long At)>();
        foreach (var r in runs)
            foreach (var board in Boards.Names)
            {
                var v = Boards.ValueOf(board, r.Distance, r.Oranges, r.Coins);
                foreach (var day in Boards.KeysOf(r.At))
                    if (!best.TryGetValue((board, day), out var b) || v > b.Value) best[(board, day)] = (v, r.At);
            }
        foreach (var ((board, day), (value, at)) in best)
            await c.ExecuteAsync(new CommandDefinition("INSERT INTO bests(board, day, player, value, at) VALUES(@board, @day, @player, @value, @at)",
                new { board, day, player, value, at }, tx, cancellationToken: ct));
    }
}
