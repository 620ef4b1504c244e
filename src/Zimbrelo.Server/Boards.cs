using Zimbrelo.Game;

namespace Zimbrelo.Server;

/// <summary>The game's three boards and which number of a run each one ranks.</summary>
public static class Boards
{
    public static readonly string[] Names = [GameDatabaseController.DistanceBoard, GameDatabaseController.OrangesBoard, GameDatabaseController.PointsBoard];

    public static bool IsKnown(string? board) => board is not null && Array.IndexOf(Names, board) >= 0;

    public static long ValueOf(string board, long distance, long oranges, long coins) => board switch
    {
        GameDatabaseController.DistanceBoard => distance,
        GameDatabaseController.OrangesBoard => oranges,
        _ => coins,
    };

    /// <summary>Days are counted in UTC from 1970; 0 is kept for the all-time row.</summary>
    public const long AllTime = 0;

    public static long DayOf(long unixMs) => unixMs / 86_400_000 + 1;

    /// <summary>The UTC calendar week (Monday to Sunday) as a negative key: 1970-01-01 was a Thursday.</summary>
    public static long WeekOf(long unixMs) => -((unixMs / 86_400_000 + 3) / 7 + 1);

    /// <summary>The bucket keys a run counts in: all time, its day and its week.</summary>
    public static long[] KeysOf(long unixMs) => [AllTime, DayOf(unixMs), WeekOf(unixMs)];
}
