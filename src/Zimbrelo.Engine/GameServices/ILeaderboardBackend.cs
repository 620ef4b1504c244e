namespace Zimbrelo.Engine.GameServices;

/// <summary>
/// Where leaderboard scores are kept (the local SQLite file, or an online service). The host's game-services
/// system calls it; a backend may call <c>done</c> from any thread, and the system hands the answer to the game
/// on the main thread in a later frame.
/// </summary>
public interface ILeaderboardBackend : IDisposable
{
    /// <summary>The signed-in player's id on this backend.</summary>
    string PlayerId { get; }

    /// <summary>Records one run's score for the signed-in player; <c>done</c> tells whether it was kept.</summary>
    void SubmitScore(string leaderboardId, long score, Action<bool> done);

    /// <summary>Reads one page of a board.</summary>
    void LoadScores(LeaderboardQuery query, Action<LeaderboardScores> done);
}
