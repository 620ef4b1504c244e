namespace Zimbrelo.Engine.GameServices;

/// <summary>The leaderboards as game code calls them; resolves to the host stepping on this thread. Callbacks run on the main thread in a later frame.</summary>
public static class Leaderboards
{
    /// <summary>The current host's game-services system, made on first use.</summary>
    public static GameServicesSystem System => For(GameHost.Current);

    /// <summary>A host's game-services system, made on first use (installing handlers before the game runs).</summary>
    public static GameServicesSystem For(GameHost host) => host.GetSystem(static h => new GameServicesSystem(h));

    /// <summary>Submits one run's score; the board keeps the best per player.</summary>
    public static void ReportScore(long score, string leaderboardId, Action<bool>? done = null) => System.ReportScore(score, leaderboardId, done);

    /// <summary>Submits a finished run's scores on their boards together.</summary>
    public static void ReportRun(RunReport run, Action<bool>? done = null) => System.ReportRun(run, done);

    /// <summary>Sends runs kept from earlier sessions, where the score keeper keeps any.</summary>
    public static void SendPending() => (System.Backend as ILeaderboardRuns)?.SendPending();

    /// <summary>A fresh id for a run, so that sending it twice counts it once.</summary>
    public static string NewRunId() => Guid.NewGuid().ToString("N");

    public static void LoadScores(string leaderboardId, LeaderboardStart start, int rowCount, LeaderboardCollection collection,
        LeaderboardTimeSpan timeSpan, Action<LeaderboardScores> done)
        => System.LoadScores(new LeaderboardQuery(leaderboardId, start, rowCount, collection, timeSpan), done);

    /// <summary>The player's last runs on a board, newest first; empty where the score keeper keeps no history.</summary>
    public static void LoadRecentRuns(string leaderboardId, int max, Action<IReadOnlyList<LeaderboardEntry>> done) => System.LoadRecentRuns(leaderboardId, max, done);

    /// <summary>Asks for the overlay that lists the boards (null: all of them, none selected).</summary>
    public static void ShowLeaderboardUI(string? leaderboardId = null) => System.ShowLeaderboardUI(leaderboardId);
}
