/*
 * Checks the layouts RandomBlocks makes from a preset or from explicit counts. Preset layouts are
 * drawn with many seeds, sorted into vehicles, side obstacles and middle obstacles, and held to
 * the limits of their preset and to LayoutCheck's demand for a way through. The other tests cover
 * repeatability by seed, what a reused grid keeps, and counts that are too high.
 */
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;
using T = Zimbrelo.Game.Levels.TrafficBlockObstacleType;
using M = Zimbrelo.Game.Levels.TrafficBlockObstacleMovement;

namespace Zimbrelo.Game.Tests.Levels;

public sealed class RandomBlocksTests
{
    /// <summary>
    /// What may stand in column 2; any other type there fails the preset test.
    /// </summary>
    private static readonly T[] Central = [T.Warning, T.Stones, T.Cone];

    [Theory]
    [InlineData(RandomBlockPreset.SuperEasyThreeLane, 4, 1, 1, M.Still, true)]
    [InlineData(RandomBlockPreset.EasyThreeLane, 2, 2, 1, M.Still, false)]
    [InlineData(RandomBlockPreset.SuperEasyTwoLane, 1, 0, 0, M.Straight, true)]
    [InlineData(RandomBlockPreset.EasyTwoLane, 2, 0, 0, M.Straight, false)]
    [InlineData(RandomBlockPreset.NormalThreeLane, 3, 2, 2, M.Still, true)]
    public void Presets_place_vehicles_and_obstacles_where_the_editor_puts_them(RandomBlockPreset preset, int cars, int side, int central, M movement, bool outerRows)
    {
        // The layout depends on the draw, so each preset is tried with forty seeds, and the final
        // message names the seed that failed.
        for (var seed = 1; seed <= 40; seed++)
        {
            var block = RandomBlocks.Make(preset, new GameRng(seed));
            Assert.Equal(12, block.elements.Length);
            var used = block.elements.Where(e => e!.create).Select(e => e!).ToList();
            var vehicles = used.Where(e => TrafficBlockGeneric.IsVehicle(e.obstacleType)).ToList();
            var middle = used.Where(e => e.column == 2).ToList();
            var sides = used.Where(e => e.column != 2 && !TrafficBlockGeneric.IsVehicle(e.obstacleType)).ToList();
            // A side obstacle may take over a vehicle's cell, and two central ones may share theirs.
            Assert.InRange(vehicles.Count, cars - side, cars);
            Assert.InRange(sides.Count, 0, side);
            // With a central count of 2 the middle holds 1 or 2 cells, because both may land on
            // one; with 0 both bounds are 0 and column 2 must stay empty.
            Assert.InRange(middle.Count, Math.Min(central, 1), central);
            Assert.All(middle, e => Assert.Contains(e.obstacleType, Central));
            Assert.All(middle, e => Assert.InRange(e.line, 2, 3));
            Assert.All(vehicles, e => Assert.Equal((100f, movement), (e.distanceToPlay, e.obstacleMovement)));
            Assert.All(vehicles.Concat(sides), e => Assert.True(e.column is 1 or 3));
            if (!outerRows) Assert.All(vehicles, e => Assert.InRange(e.line, 2, 3));
            Assert.True(LayoutCheck.HasWayThrough(block), $"{preset}, seed {seed}: {LayoutCheck.Problem(block)}");
        }
    }

    [Fact]
    public void The_same_seed_makes_the_same_layout()
    {
        // Comparing the written bytes covers every member that gets saved, without needing
        // equality on the layout classes.
        var a = BlockFile.Write(RandomBlocks.Make(RandomBlockPreset.NormalThreeLane, new GameRng(9)));
        var b = BlockFile.Write(RandomBlocks.Make(RandomBlockPreset.NormalThreeLane, new GameRng(9)));
        var c = BlockFile.Write(RandomBlocks.Make(RandomBlockPreset.NormalThreeLane, new GameRng(10)));
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void A_new_layout_clears_the_grid_but_keeps_direction_length_and_speed()
    {
        var grid = RandomBlocks.NewGrid();
        // Every cell gets values unlike a cleared one, so anything the reset misses shows up
        // below.
        foreach (var e in grid.elements)
        {
            e!.create = true;
            e.obstacleType = T.Cart;
            e.direction = TrafficBlockDirection.Backward;
            e.length = 33;
            e.speed = 12;
            e.zOffset = 9;
            e.oranges[1, 1] = true;
        }
        grid.leftObstacleType = T.Bus;
        grid.leftDistance = 50;
        // With all counts at 0 nothing is placed afterwards, so what remains in the grid is the
        // effect of clearing alone.
        RandomBlocks.RandomBlock(0, false, 0, false, 0, M.Still, new GameRng(1), grid);
        Assert.All(grid.elements, e =>
        {
            Assert.False(e!.create);
            Assert.Equal((T.None, 0, false), (e.obstacleType, e.zOffset, e.oranges[1, 1]));
            Assert.Equal((TrafficBlockDirection.Backward, 33, 12), (e.direction, e.length, e.speed));
        });
        Assert.Equal((T.None, 0), (grid.leftObstacleType, grid.leftDistance));
    }

    /// <summary>
    /// Each row raises one count and leaves the others at 0, so the exception can come from that
    /// count alone. The flag beside a count changes the number tried: 5 vehicles without it, 7 with
    /// it.
    /// </summary>
    [Theory]
    [InlineData(5, false, 0, false, 0)]
    [InlineData(7, true, 0, false, 0)]
    [InlineData(0, false, 5, false, 0)]
    [InlineData(0, false, 6, true, 0)]
    [InlineData(0, false, 0, false, 4)]
    public void Asking_for_more_than_the_lists_hold_is_refused(int cars, bool fullCars, int side, bool fullSide, int central) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomBlocks.RandomBlock(cars, fullCars, side, fullSide, central, M.Still, new GameRng(1)));
}
