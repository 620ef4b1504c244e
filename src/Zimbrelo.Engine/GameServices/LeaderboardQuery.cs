namespace Zimbrelo.Engine.GameServices;

/// <summary>A request for one page of a board's scores.</summary>
public readonly record struct LeaderboardQuery(
    string LeaderboardId,
    LeaderboardStart Start,
    int RowCount,
    LeaderboardCollection Collection,
    LeaderboardTimeSpan TimeSpan);
