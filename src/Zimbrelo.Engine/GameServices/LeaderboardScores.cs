namespace Zimbrelo.Engine.GameServices;

/// <summary>The answer to a score request: the page of entries, the player's own entry (null when the player has none) and the number of players on the board.</summary>
public sealed class LeaderboardScores
{
    public LeaderboardScores(string leaderboardId, LeaderboardStatus status, LeaderboardEntry? playerScore,
        IReadOnlyList<LeaderboardEntry> scores, int playerCount, bool offline = false)
    {
        Offline = offline;
        LeaderboardId = leaderboardId;
        Status = status;
        PlayerScore = playerScore;
        Scores = scores;
        PlayerCount = playerCount;
    }

    public string LeaderboardId { get; }
    public LeaderboardStatus Status { get; }
    public bool Valid => Status == LeaderboardStatus.Ok;
    public LeaderboardEntry? PlayerScore { get; }
    public IReadOnlyList<LeaderboardEntry> Scores { get; }
    public int PlayerCount { get; }

    /// <summary>True when the online boards could not be reached and these are this machine's own boards instead.</summary>
    public bool Offline { get; }

    public static LeaderboardScores Failed(string leaderboardId, LeaderboardStatus status)
        => new(leaderboardId, status, null, Array.Empty<LeaderboardEntry>(), 0);
}
