/*
 * Checks the layouts shipped with the game for number, variety, shape and traffic. The main test
 * takes the phases from the spawner's street prefabs, then walks its table of blocks by phase and
 * rising difficulty, decoding each file with BlockFile, judging it with LayoutCheck and counting
 * its traffic with Measure. Findings go into one list that is asserted at the end, so a single run
 * names them together. The second test covers the numbered files looked up by name in
 * BlockLibrary.
 */
using System.Security.Cryptography;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Editor;

/// <summary>
/// The shipped library is big enough that a long run does not visibly repeat, and it gets busier with the
/// difficulty: every file of the spawner's table decodes to a full grid with a way through.
/// </summary>
public sealed class BlockLibraryCoverageTests
{
    /// <summary>
    /// Least number of layouts with different content that a phase needs at one difficulty.
    /// </summary>
    public const int FilesPerPhaseAndDifficulty = 8;

    /// <summary>
    /// Counts the cells that put something on the street and, among them, the vehicles that move. A
    /// null cell, one switched off or one of type None is skipped, so three filled cells with one
    /// moving vehicle give (3, 1).
    /// </summary>
    private static (int used, int moving) Measure(TrafficBlock b)
    {
        int used = 0, moving = 0;
        foreach (var e in b.elements)
        {
            if (e is not { create: true } || e.obstacleType == TrafficBlockObstacleType.None) continue;
            used++;
            if (TrafficBlockGeneric.IsVehicle(e.obstacleType) && e.obstacleMovement != TrafficBlockObstacleMovement.Still) moving++;
        }
        return (used, moving);
    }

    [Fact]
    public void Every_phase_the_street_carries_has_enough_distinct_layouts_at_each_difficulty_rising_in_traffic()
    {
        using var rig = new EditorRig();
        var spawner = rig.Spawner;
        // Taken from the prefabs and not from the table, so a phase that the street can show but
        // the table lacks is reported.
        var phases = rig.Run(() => new[]
            {
                spawner.threeLaneScenarioBlockPrefabs, spawner.twoLaneScenarioBlockPrefabs, spawner.threeLaneScenario2x1BlockPrefabs,
                spawner.threeLaneScenario1x2BlockPrefabs, spawner.crossingEntranceScenarioBlockPrefabs, spawner.crossingExitScenarioBlockPrefabs,
            }
            .SelectMany(k => k).Select(t => t.GetComponent<ScenarioBlock>()!.phase).Distinct().ToArray());
        var faults = new List<string>();
        foreach (var phase in phases)
        {
            // Below any possible average, so the first difficulty can never count as a drop.
            var previous = (used: -1.0, moving: -1.0);
            for (var d = SpawningDifficulty.SuperEasy; d <= SpawningDifficulty.Hard; d++)
            {
                var files = spawner.blocks.Where(b => b.phase == phase).SelectMany(b => b.blocks).Where(p => p.difficulty == d).SelectMany(p => p.blocks).ToArray();
                // Compares content by hash: two files with different names and the same bytes
                // count once.
                var distinct = files.Select(f => Convert.ToHexString(SHA256.HashData(f.bytes))).Distinct().Count();
                if (distinct < FilesPerPhaseAndDifficulty) faults.Add($"{phase} {d}: {distinct} distinct layouts");
                var measures = new List<(int used, int moving)>();
                foreach (var f in files)
                {
                    TrafficBlock block;
                    try
                    {
                        block = BlockFile.Read(f.bytes);
                    }
                    catch (BlockFileException e)
                    {
                        // A file that does not decode is noted and left out of the averages, and
                        // the loop goes on to the next.
                        faults.Add($"{f}: {e.Message}");
                        continue;
                    }
                    if (block.elements.Length != 12 || block.elements.Any(e => e is null || e.line is < 1 or > 4 || e.column is < 1 or > 3))
                        faults.Add($"{f}: not a full 4 × 3 grid");
                    if (LayoutCheck.Problem(block) is { } why) faults.Add($"{f}: {why}");
                    measures.Add(Measure(block));
                }
                // Average throws on an empty list. Previous stays as it was, so the next level is
                // compared with the last one that had files.
                if (measures.Count == 0) continue;
                var now = (used: measures.Average(m => m.used), moving: measures.Average(m => m.moving));
                // Equal traffic passes. Only a fall is a fault, which is why the top level gets
                // its own check below for having none at all.
                if (now.moving < previous.moving) faults.Add($"{phase} {d}: less moving traffic ({now.moving:0.00}) than the level below ({previous.moving:0.00})");
                if (d == SpawningDifficulty.Hard && now.moving <= 0) faults.Add($"{phase} {d}: no moving traffic at the top level");
                previous = now;
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("ThreeLane")]
    [InlineData("TwoLane")]
    public void The_random_pick_has_its_29_files_in_each_folder(string folder)
    {
        // The two-digit format gives SuperEasy_01 to SuperEasy_29, the names the lookup expects.
        var names = Enumerable.Range(1, 29).Select(n => $"{folder}/SuperEasy_{n:00}.txt").ToArray();
        var missing = names.Where(n => BlockLibrary.EmbeddedOrNull(n) is null).ToArray();
        Assert.Empty(missing);
        Assert.All(names, n => Assert.Null(LayoutCheck.Problem(BlockFile.Read(BlockLibrary.EmbeddedOrNull(n)!))));
    }
}
