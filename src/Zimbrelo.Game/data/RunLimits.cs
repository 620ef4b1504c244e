using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game;

/// <summary>
/// The most a run can honestly reach in a given time, from the runner's own speeds and the street's tables.
/// The online server checks submitted runs against these, so a change of the game's speeds moves them too.
/// </summary>
public static class RunLimits
{
    /// <summary>The distance counts one per running frame, and the window never draws faster than the target rate.</summary>
    public const int DistancePerSecond = GameClock.DefaultTargetFrameRate;

    /// <summary>The character's fastest forward speed (units per second): the base speed at the highest level's factor.</summary>
    public static float TopSpeed { get; } = RunningControl.BaseSpeed * FastestFactor();

    /// <summary>The most oranges one street block of the shipped library holds (built rows only).</summary>
    public static int OrangesPerBlock { get; } = MostOrangesInABlock();

    /// <summary>The most oranges a run of <paramref name="seconds"/> can pass: blocks covered at top speed, plus the street already built ahead.</summary>
    public static long MaxOranges(double seconds)
    {
        // Oncoming vehicles carry oranges on their roofs towards the runner; counting the street twice covers them.
        const double oncomingFactor = 2;
        var blocks = seconds * TopSpeed * oncomingFactor / StreetMeasures.BlockLength + Spawner.DefaultMaxStreetAhead / StreetMeasures.BlockLength + 1;
        return (long)Math.Ceiling(blocks * OrangesPerBlock);
    }

    /// <summary>The most distance a run of <paramref name="seconds"/> can count (a little slack for frame pacing).</summary>
    public static long MaxDistance(double seconds) => (long)Math.Ceiling(seconds * DistancePerSecond * 1.05) + DistancePerSecond;

    private static float FastestFactor()
    {
        var top = 1f;
        for (var level = 0; level <= 100; level++)
            if (Spawner.SpeedForLevel(level) is { } s && s > top) top = s;
        return top;
    }

    private static int MostOrangesInABlock()
    {
        // The structural most (every cell of a full grid with every built orange) when no file can be read.
        var most = RandomBlocks.NewGrid().elements.Length * TrafficBlockGeneric.BuiltOrangeRows * TrafficBlockElement.OrangeColumns;
        var found = 0;
        foreach (var file in BlockLibrary.EmbeddedFiles)
        {
            if (BlockLibrary.EmbeddedOrNull(file) is not { } bytes) continue;
            TrafficBlock block;
            try { block = BlockFile.Read(bytes); }
            catch (BlockFileException) { continue; }
            var count = 0;
            foreach (var e in block.elements)
            {
                if (e?.oranges is not { } o) continue;
                for (var r = 0; r < Math.Min(TrafficBlockGeneric.BuiltOrangeRows, o.GetLength(0)); r++)
                    for (var c = 0; c < Math.Min(TrafficBlockElement.OrangeColumns, o.GetLength(1)); c++)
                        if (o[r, c]) count++;
            }
            found = Math.Max(found, count);
        }
        return found > 0 ? found : most;
    }
}
