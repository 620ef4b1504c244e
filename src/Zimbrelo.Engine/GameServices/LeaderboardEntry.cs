namespace Zimbrelo.Engine.GameServices;

/// <summary>One player's best score on a board (or one submitted run, for the recent-runs list); rank counts from 1.</summary>
public sealed record LeaderboardEntry(string LeaderboardId, string PlayerId, string PlayerName, long Value, int Rank, DateTimeOffset Date);
