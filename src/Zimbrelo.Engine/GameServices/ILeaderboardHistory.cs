namespace Zimbrelo.Engine.GameServices;

/// <summary>A score keeper that remembers each submitted run, not only each player's best; the game's leaderboards screen lists the player's last runs from it.</summary>
public interface ILeaderboardHistory
{
    /// <summary>The last submitted runs of a board, newest first (of one player when given).</summary>
    IReadOnlyList<LeaderboardEntry> RecentRuns(string leaderboardId, int max, string? playerId = null);
}
