using System.Collections.Concurrent;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Engine.GameServices;

/// <summary>
/// The host's game-services layer (leaderboards). Game code reaches it through <see cref="Leaderboards"/>;
/// answers from the backend are queued and handed to their callbacks on the main thread at the start of a
/// later frame (<see cref="EarlyUpdate"/>), the way an online service answers.
/// </summary>
public sealed class GameServicesSystem : IHostSystem, IDisposable
{
    private readonly GameHost _host;
    private readonly ConcurrentQueue<Action> _answers = new();
    private ILeaderboardBackend? _backend;

    public GameServicesSystem(GameHost host)
    {
        _host = host;
    }

    /// <summary>The score keeper: the local file in the data folder unless one was set (desktop online backend, tests).</summary>
    public ILeaderboardBackend Backend
    {
        get => _backend ??= OpenLocal();
        set
        {
            if (ReferenceEquals(_backend, value)) return;
            _backend?.Dispose();
            _backend = value;
        }
    }

    /// <summary>False models a player who is not signed in: nothing is submitted and queries answer NotSignedIn.</summary>
    public bool IsSignedIn { get; set; } = true;

    /// <summary>Raised on the main thread when the game asks for the leaderboards overlay (null: all boards).</summary>
    public event Action<string?>? OverlayRequested;

    /// <summary>The wall clock the boards date their runs by (tests set a fixed one).</summary>
    public Func<DateTimeOffset> Clock { get; set; } = static () => DateTimeOffset.UtcNow;

    public DateTimeOffset Now => Clock();

    /// <summary>Answers waiting for the next frame.</summary>
    public int PendingAnswers => _answers.Count;

    private ILeaderboardBackend OpenLocal()
    {
        var local = OpenLocalFile();
        // With a services address the boards are the server's; the local file stays as the offline fallback.
        if (_host.Options.Settings.TryGetValue(ServicesSettings.HostSettingKey, out var url) && Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return new HttpLeaderboards(uri, _host.Store, Post, _host.Log, local);
        return local;
    }

    private LocalLeaderboards OpenLocalFile()
    {
        var dir = _host.Options.DataDir;
        if (dir is null) return LocalLeaderboards.OpenInMemory();
        return LocalLeaderboards.OpenOrRecover(Path.Combine(dir, LocalLeaderboards.FileName), _host.Log);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null)
    {
        if (!IsSignedIn)
        {
            if (done is not null) _answers.Enqueue(() => done(false));
            return;
        }
        try
        {
            Backend.SubmitScore(leaderboardId, score, ok =>
            {
                if (done is not null) _answers.Enqueue(() => done(ok));
            });
        }
        catch (Exception e)
        {
            _host.Log.Warning($"Leaderboard '{leaderboardId}' did not take the score {score}: {e.Message}");
            if (done is not null) _answers.Enqueue(() => done(false));
        }
    }

    /// <summary>
    /// Submits a finished run: whole to a score keeper that takes runs, else each board's score in the run's
    /// order, as <see cref="ReportScore"/> does.
    /// </summary>
    public void ReportRun(RunReport run, Action<bool>? done = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (Backend is not ILeaderboardRuns runs)
        {
            foreach (var (board, score) in run.Scores) ReportScore(score, board);
            if (done is not null) _answers.Enqueue(() => done(IsSignedIn));
            return;
        }
        if (!IsSignedIn)
        {
            if (done is not null) _answers.Enqueue(() => done(false));
            return;
        }
        try
        {
            runs.SubmitRun(run, ok =>
            {
                if (done is not null) _answers.Enqueue(() => done(ok));
            });
        }
        catch (Exception e)
        {
            _host.Log.Warning($"The leaderboards did not take the run {run.RunId}: {e.Message}");
            if (done is not null) _answers.Enqueue(() => done(false));
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of a later frame (for backends finishing work in the background).</summary>
    public void Post(Action action) => _answers.Enqueue(action);

    public void LoadScores(LeaderboardQuery query, Action<LeaderboardScores> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsSignedIn)
        {
            _answers.Enqueue(() => done(LeaderboardScores.Failed(query.LeaderboardId, LeaderboardStatus.NotSignedIn)));
            return;
        }
        try
        {
            Backend.LoadScores(query, scores => _answers.Enqueue(() => done(scores)));
        }
        catch (Exception e)
        {
            _host.Log.Warning($"Leaderboard '{query.LeaderboardId}' could not be read: {e.Message}");
            _answers.Enqueue(() => done(LeaderboardScores.Failed(query.LeaderboardId, LeaderboardStatus.Unavailable)));
        }
    }

    /// <summary>
    /// The signed-in player's last runs on a board, newest first, handed to <paramref name="done"/> in a later
    /// frame; empty when the player is not signed in or the score keeper keeps no history.
    /// </summary>
    public void LoadRecentRuns(string leaderboardId, int max, Action<IReadOnlyList<LeaderboardEntry>> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        IReadOnlyList<LeaderboardEntry> runs = Array.Empty<LeaderboardEntry>();
        if (IsSignedIn && Backend is ILeaderboardHistory history)
        {
            try
            {
                runs = history.RecentRuns(leaderboardId, max, Backend.PlayerId);
            }
            catch (Exception e)
            {
                _host.Log.Warning($"Leaderboard '{leaderboardId}' could not list its runs: {e.Message}");
            }
        }
        _answers.Enqueue(() => done(runs));
    }

    public void ShowLeaderboardUI(string? leaderboardId = null)
    {
        var handler = OverlayRequested;
        if (handler is null)
        {
            _host.Log.Info("Leaderboards overlay requested, but nothing shows it yet.");
            return;
        }
        handler(leaderboardId);
    }

    void IHostSystem.EarlyUpdate()
    {
        // A headless run has no player to keep responsive, and its fixed frame time would otherwise outrun the server.
        if (_host.Options.Headless && _backend is HttpLeaderboards online) online.AwaitAnswers(TimeSpan.FromSeconds(10));
        // PERF: an empty queue costs one TryDequeue a frame and allocates nothing.
        while (_answers.TryDequeue(out var answer))
        {
            try
            {
                answer();
            }
            catch (Exception e)
            {
                _host.Log.Exception(e, "leaderboard callback");
            }
        }
    }

    public void Dispose()
    {
        _backend?.Dispose();
        _backend = null;
    }
}
