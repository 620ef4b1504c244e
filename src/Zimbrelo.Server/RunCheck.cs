using Zimbrelo.Game;

namespace Zimbrelo.Server;

/// <summary>
/// Whether a submitted run could have happened in the game: its numbers against the time it reports, with the
/// limits taken from the game's own speeds and street tables (<see cref="RunLimits"/>).
/// </summary>
public static class RunCheck
{
    /// <summary>No run lasts a whole day; longer reported times are a lie made to fit a large distance.</summary>
    public const double LongestRunSeconds = 24 * 3600;

    /// <summary>Null when plausible, else the reason for the player's log and the admin.</summary>
    public static string? Reason(long distance, long oranges, long coins, double seconds)
    {
        if (distance < 0 || oranges < 0 || coins < 0) return "negative values";
        if (!double.IsFinite(seconds) || seconds < 0) return "the run time is not a time";
        if (seconds > LongestRunSeconds) return $"a run time over {LongestRunSeconds / 3600:0} hours";
        var maxDistance = RunLimits.MaxDistance(seconds);
        if (distance > maxDistance)
            return $"a distance of {distance} in {seconds:0.#} s is faster than the game runs (at most {maxDistance})";
        var maxOranges = RunLimits.MaxOranges(seconds);
        if (oranges > maxOranges)
            return $"{oranges} oranges in {seconds:0.#} s are more than the street holds (at most {maxOranges})";
        // The coin value is the game's own sum of the other two; anything else was not made by the game.
        if (distance > int.MaxValue || oranges > int.MaxValue) return "values beyond the game's counters";
        var expected = GameDatabaseController.MoneyFor((int)distance, (int)oranges);
        if (coins != expected) return $"a coin value of {coins} where the distance and oranges give {expected}";
        return null;
    }
}
