using System.Buffers.Text;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Engine.GameServices;

/// <summary>
/// The boards on the game's own server at the services address. Each finished run is kept in the store until
/// the server has it (a bounded queue, sent in the background, retried with a growing pause, so a run made
/// offline goes out later, and its id makes a resend count once). Every run is also recorded on this machine's
/// boards, which answer, marked offline, when the server cannot be reached. The player is an id and a secret
/// made on first use and kept in the store; the server keeps only the secret's hash.
/// </summary>
public sealed class HttpLeaderboards : ILeaderboardBackend, ILeaderboardHistory, ILeaderboardRuns, IPlayerNaming
{
    public const string PlayerIdKey = "OnlinePlayerId";
    public const string SecretKey = "OnlinePlayerSecret";
    public const string NameKey = "OnlinePlayerName";
    public const string QueueKey = "OnlineRunQueue";

    /// <summary>Runs kept at most; beyond it the oldest gives way (with a warning), so a broken server cannot grow the store without end.</summary>
    public const int QueueCapacity = 200;

    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(8);
    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(60);
    private const int MaxAnswerBytes = 256 * 1024;

    private readonly HttpClient _client;
    private readonly string _root;
    private readonly string _where;
    private readonly IKeyValueStore _store;
    private readonly Action<Action> _toMainThread;
    private readonly GameLog? _log;
    private readonly LocalLeaderboards _local;
    private readonly string _secret;
    private volatile string _name;
    private readonly object _gate = new();
    private readonly List<RunReport> _queue = new();
    private readonly List<Task> _loads = new();
    private readonly Dictionary<string, Action<bool>> _waiting = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stopping = new();
    private Task? _sender;
    private volatile bool _registered;
    private volatile bool _unreachable;
    private bool _disposed;

    /// <param name="toMainThread">Runs an action on the main thread in a later frame (the store is written only there).</param>
    /// <param name="local">This machine's boards: every run is recorded there too, and they answer when the server cannot.</param>
    public HttpLeaderboards(Uri baseAddress, IKeyValueStore store, Action<Action> toMainThread, GameLog? log, LocalLeaderboards local, HttpMessageHandler? handler = null)
    {
        _root = baseAddress.GetLeftPart(UriPartial.Path).TrimEnd('/');
        _where = baseAddress.Authority;
        _store = store;
        _toMainThread = toMainThread;
        _log = log;
        _local = local;
        _client = handler is null
            ? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            : new HttpClient(handler, disposeHandler: false);
        _client.Timeout = Timeout.InfiniteTimeSpan;

        PlayerId = store.GetString(PlayerIdKey);
        _secret = store.GetString(SecretKey);
        if (!IsId(PlayerId) || _secret.Length != 43)
        {
            PlayerId = Guid.NewGuid().ToString("N");
            _secret = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
            store.SetString(PlayerIdKey, PlayerId);
            store.SetString(SecretKey, _secret);
        }
        _name = store.GetString(NameKey);
        _queue.AddRange(ReadQueue(store.GetString(QueueKey)));
    }

    public string PlayerId { get; }

    public int Pending
    {
        get { lock (_gate) return _queue.Count; }
    }

    /// <summary>True once the server answered this session (for the screen's status line).</summary>
    public bool Reached => _registered;

    private static bool IsId(string s) => s.Length == 32 && s.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    // ---- the player's name ----

    public string PlayerName => _name;

    public bool IsAcceptable(string name)
    {
        var trimmed = (name ?? "").Trim();
        return trimmed.Length > 0 && ShownName(trimmed) == trimmed && !trimmed.Contains("  ", StringComparison.Ordinal);
    }

    public void SetPlayerName(string name, Action<bool> done)
    {
        var trimmed = (name ?? "").Trim();
        if (!IsAcceptable(trimmed))
        {
            done(false);
            return;
        }
        _name = trimmed;
        _store.SetString(NameKey, trimmed);
        _ = Task.Run(async () =>
        {
            var stop = _stopping.Token;
            try
            {
                // Registering sends the kept name along; an install already known sends it on its own.
                var wasRegistered = _registered;
                if (!await EnsureRegisteredAsync(stop).ConfigureAwait(false))
                {
                    done(false);
                    return;
                }
                if (!wasRegistered)
                {
                    done(true);
                    return;
                }
                using var answer = await SendAsync(HttpMethod.Put, "/players/me/name", new Dictionary<string, object> { ["name"] = trimmed }, stop).ConfigureAwait(false);
                done(answer.IsSuccessStatusCode);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                done(false);
            }
        });
    }

    // ---- runs ----

    public void SubmitRun(RunReport run, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(run);
        foreach (var (board, score) in run.Scores) _local.Submit(board, _local.PlayerId, _local.PlayerName, score);
        lock (_gate)
        {
            if (!_queue.Exists(r => r.RunId == run.RunId)) _queue.Add(run);
            _waiting[run.RunId] = done;
            while (_queue.Count > QueueCapacity)
            {
                _log?.Warning($"Leaderboards: more than {QueueCapacity} runs are waiting for {_where}; the oldest ({_queue[0].RunId}) was given up.");
                _queue.RemoveAt(0);
            }
        }
        SaveQueue();
        SendPending();
    }

    /// <summary>A lone score outside a run says nothing the server could check; runs carry every board's score.</summary>
    public void SubmitScore(string leaderboardId, long score, Action<bool> done) => done(false);

    public void SendPending()
    {
        if (_disposed) return;
        _sender ??= Task.Run(SendLoopAsync);
        _wake.Release();
    }

    private async Task SendLoopAsync()
    {
        var pause = TimeSpan.FromSeconds(2);
        var stop = _stopping.Token;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                RunReport? next;
                lock (_gate) next = _queue.Count > 0 ? _queue[0] : null;
                if (next is null)
                {
                    await _wake.WaitAsync(stop).ConfigureAwait(false);
                    continue;
                }
                var outcome = await SendAsync(next, stop).ConfigureAwait(false);
                _unreachable = outcome is SendOutcome.Later or SendOutcome.Throttled;
                if (outcome is SendOutcome.Later or SendOutcome.Throttled)
                {
                    // Woken early by a new run, or after the pause: either way the head is tried again.
                    await _wake.WaitAsync(outcome == SendOutcome.Throttled ? LongestPause : pause, stop).ConfigureAwait(false);
                    pause = pause * 2 > LongestPause ? LongestPause : pause * 2;
                    continue;
                }
                pause = TimeSpan.FromSeconds(2);
                Action<bool>? done;
                lock (_gate)
                {
                    _queue.RemoveAll(r => r.RunId == next.RunId);
                    _waiting.Remove(next.RunId, out done);
                }
                _toMainThread(SaveQueue);
                done?.Invoke(outcome == SendOutcome.Delivered);
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
    }

    private enum SendOutcome { Delivered, Refused, Later, Throttled }

    private async Task<SendOutcome> SendAsync(RunReport run, CancellationToken stop)
    {
        try
        {
            if (!await EnsureRegisteredAsync(stop).ConfigureAwait(false)) return SendOutcome.Later;
            var body = new Dictionary<string, object>
            {
                ["runId"] = run.RunId,
                ["seconds"] = run.Seconds,
                ["scores"] = run.Scores.ToDictionary(s => s.LeaderboardId, s => s.Score),
            };
            using var answer = await SendAsync(HttpMethod.Post, "/runs", body, stop).ConfigureAwait(false);
            var code = (int)answer.StatusCode;
            if (code is 200 or 201) return SendOutcome.Delivered;
            if (code == 429) return SendOutcome.Throttled;
            if (code == 401) _registered = false;
            if (code is 400 or 422)
            {
                // The server will never take this run; keeping it would block every run behind it.
                var why = await ReasonAsync(answer, stop).ConfigureAwait(false);
                Warn($"Leaderboards: {_where} refused the run {run.RunId} ({why}); it stays on this machine's boards only.");
                return SendOutcome.Refused;
            }
            return SendOutcome.Later;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return SendOutcome.Later;
        }
    }

    // The log belongs to the main thread.
    private void Warn(string line) => _toMainThread(() => _log?.Warning(line));

    private async Task<bool> EnsureRegisteredAsync(CancellationToken stop)
    {
        if (_registered) return true;
        var body = new Dictionary<string, object?> { ["id"] = PlayerId, ["secret"] = _secret, ["name"] = string.IsNullOrWhiteSpace(_name) ? null : _name };
        using var answer = await SendAsync(HttpMethod.Post, "/players", body, stop, signed: false).ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.BadRequest && body["name"] is not null)
        {
            // A name the server will not take must not keep the player off the boards.
            Warn($"Leaderboards: {_where} did not take the player name ({await ReasonAsync(answer, stop).ConfigureAwait(false)}).");
            body["name"] = null;
            using var again = await SendAsync(HttpMethod.Post, "/players", body, stop, signed: false).ConfigureAwait(false);
            _registered = again.IsSuccessStatusCode;
        }
        else if (answer.StatusCode == HttpStatusCode.Conflict)
            Warn($"Leaderboards: {_where} knows this player with another secret; the boards stay local.");
        else _registered = answer.IsSuccessStatusCode;
        if (_registered && !string.IsNullOrWhiteSpace(_name))
        {
            using var named = await SendAsync(HttpMethod.Put, "/players/me/name", new Dictionary<string, object> { ["name"] = _name }, stop).ConfigureAwait(false);
        }
        return _registered;
    }

    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, object? body, CancellationToken stop, bool signed = true)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(stop);
        cts.CancelAfter(RequestTimeout);
        using var request = new HttpRequestMessage(method, _root + path);
        if (signed)
        {
            request.Headers.Add("X-Zimbrelo-Player", PlayerId);
            request.Headers.Add("X-Zimbrelo-Secret", _secret);
        }
        if (body is not null)
            request.Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(body)) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } };
        var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        // The body is read here, within the same time limit, so a stalled answer cannot hang the caller.
        await response.Content.LoadIntoBufferAsync(MaxAnswerBytes, cts.Token).ConfigureAwait(false);
        return response;
    }

    private static async Task<string> ReasonAsync(HttpResponseMessage answer, CancellationToken stop)
    {
        try
        {
            using var doc = JsonDocument.Parse(await answer.Content.ReadAsByteArrayAsync(stop).ConfigureAwait(false));
            if (doc.RootElement.TryGetProperty("detail", out var d) && d.ValueKind == JsonValueKind.String) return d.GetString()!;
        }
        catch (JsonException) { }
        return $"HTTP {(int)answer.StatusCode}";
    }

    // ---- the queue in the store (main thread only) ----

    private void SaveQueue()
    {
        RunReport[] runs;
        lock (_gate) runs = _queue.ToArray();
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var r in runs)
            {
                w.WriteStartObject();
                w.WriteString("id", r.RunId);
                w.WriteNumber("seconds", r.Seconds);
                w.WriteStartObject("scores");
                foreach (var (board, score) in r.Scores) w.WriteNumber(board, score);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        try { _store.SetString(QueueKey, Encoding.UTF8.GetString(buffer.ToArray())); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>The runs kept in the store; an entry that cannot be read is left out (and goes with the next save).</summary>
    internal static List<RunReport> ReadQueue(string json)
    {
        var list = new List<RunReport>();
        if (string.IsNullOrWhiteSpace(json)) return list;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return list;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("seconds", out var s) || !s.TryGetDouble(out var seconds)
                    || !e.TryGetProperty("scores", out var sc) || sc.ValueKind != JsonValueKind.Object) continue;
                var scores = new List<(string, long)>();
                foreach (var p in sc.EnumerateObject())
                    if (p.Value.TryGetInt64(out var v)) scores.Add((p.Name, v));
                list.Add(new RunReport(id.GetString()!, seconds, scores));
            }
        }
        catch (JsonException) { }
        return list;
    }

    // ---- reading the boards ----

    public void LoadScores(LeaderboardQuery query, Action<LeaderboardScores> done)
    {
        var load = Task.Run(async () =>
        {
            var online = await LoadOnlineAsync(query).ConfigureAwait(false);
            // The local boards live on the main thread's connection, so the fallback is read there.
            if (online is not null) done(online);
            else _toMainThread(() => done(Offline(query)));
        });
        lock (_gate) _loads.Add(load);
    }

    /// <summary>
    /// Waits, at most <paramref name="limit"/> in all, for the board reads under way. Only for runs without a
    /// player (headless), where frames must not outrun the server's answer.
    /// </summary>
    public void AwaitAnswers(TimeSpan limit)
    {
        Task[] loads;
        lock (_gate)
        {
            _loads.RemoveAll(static t => t.IsCompleted);
            if (_loads.Count == 0) return;
            loads = _loads.ToArray();
        }
        try { Task.WaitAll(loads, limit); }
        catch (AggregateException) { }
    }

    private LeaderboardScores Offline(LeaderboardQuery query)
    {
        var s = _local.Load(query, _local.PlayerId);
        return new LeaderboardScores(s.LeaderboardId, s.Status, s.PlayerScore, s.Scores, s.PlayerCount, offline: true);
    }

    private async Task<LeaderboardScores?> LoadOnlineAsync(LeaderboardQuery q)
    {
        var stop = _stopping.Token;
        try
        {
            if (!await EnsureRegisteredAsync(stop).ConfigureAwait(false)) return null;
            var span = q.TimeSpan switch { LeaderboardTimeSpan.Daily => "daily", LeaderboardTimeSpan.Weekly => "weekly", _ => "alltime" };
            var start = q.Start == LeaderboardStart.PlayerCentered ? "player" : "top";
            var path = $"/leaderboards/{Uri.EscapeDataString(q.LeaderboardId)}?span={span}&start={start}&rows={Math.Clamp(q.RowCount, 1, 100).ToString(CultureInfo.InvariantCulture)}";
            using var answer = await SendAsync(HttpMethod.Get, path, null, stop).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                if (answer.StatusCode == HttpStatusCode.Unauthorized) _registered = false;
                return null;
            }
            using var doc = JsonDocument.Parse(await answer.Content.ReadAsByteArrayAsync(stop).ConfigureAwait(false));
            var root = doc.RootElement;
            LeaderboardEntry? mine = root.TryGetProperty("player", out var p) && p.ValueKind == JsonValueKind.Object ? Entry(q.LeaderboardId, p) : null;
            var rows = new List<LeaderboardEntry>();
            if (root.TryGetProperty("scores", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var e in list.EnumerateArray())
                    if (Entry(q.LeaderboardId, e) is { } entry) rows.Add(entry);
            var count = root.TryGetProperty("playerCount", out var c) && c.TryGetInt32(out var n) ? n : rows.Count;
            return new LeaderboardScores(q.LeaderboardId, LeaderboardStatus.Ok, mine, rows, count);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static LeaderboardEntry? Entry(string board, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        var id = e.TryGetProperty("playerId", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
        var name = ShownName(e.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString()! : "");
        if (!e.TryGetProperty("value", out var v) || !v.TryGetInt64(out var value)) return null;
        var rank = e.TryGetProperty("rank", out var r) && r.TryGetInt32(out var rk) ? rk : 0;
        var at = e.TryGetProperty("at", out var a) && a.TryGetInt64(out var ms) ? ms : 0;
        return new LeaderboardEntry(board, id, name, value, rank, DateTimeOffset.FromUnixTimeMilliseconds(Math.Clamp(at, 0, 253402300799999)));
    }

    /// <summary>Longest name shown, in characters, as the server allows.</summary>
    public const int MaxNameLength = 20;

    /// <summary>
    /// A name from the server as it may be drawn: labels read markup ("&lt;size=…&gt;"), so whatever a server sends,
    /// only letters, digits, spaces and "-_." are kept, and at most <see cref="MaxNameLength"/> of them.
    /// </summary>
    public static string ShownName(string name)
    {
        var kept = new StringBuilder(Math.Min(name.Length, MaxNameLength * 2));
        var count = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (!(Rune.IsLetterOrDigit(rune) || rune.Value is ' ' or '-' or '_' or '.')) continue;
            if (++count > MaxNameLength) break;
            kept.Append(rune.ToString());
        }
        return kept.ToString().Trim();
    }

    /// <summary>The player's own last runs: every run of this install is on this machine's boards as well.</summary>
    public IReadOnlyList<LeaderboardEntry> RecentRuns(string leaderboardId, int max, string? playerId = null)
        => _local.RecentRuns(leaderboardId, max, _local.PlayerId).Select(e => e with { PlayerId = PlayerId }).ToList();

    /// <summary>How long quitting may wait for a run being sent to arrive.</summary>
    public static readonly TimeSpan FlushOnQuit = TimeSpan.FromSeconds(2);

    /// <summary>Gives the runs waiting a short moment to go out, keeps what is left in the store, and stops.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var until = DateTime.UtcNow + FlushOnQuit;
        // A server that just failed is not waited for: what is left stays in the store for the next start.
        while (Pending > 0 && !_unreachable && _sender is { IsCompleted: false } && DateTime.UtcNow < until) Thread.Sleep(20);
        _stopping.Cancel();
        try { _sender?.Wait(TimeSpan.FromSeconds(1)); }
        catch (AggregateException) { }
        SaveQueue();
        _client.Dispose();
        _local.Dispose();
    }
}
