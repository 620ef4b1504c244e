/*
 * Builds layouts on a real scenario block and checks the resulting scene objects: grid places,
 * tags, oranges, vehicles, paths and cross traffic. Each test takes a fixture and a block from
 * Fresh, and BuildOn hands the block a layout and returns the built result. Obstacles and Oranges
 * then pick out the children to measure. Tests of motion place the runner by hand and let
 * simulated seconds pass, and the fixture is disposed when each test ends.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game.Levels;
using static Zimbrelo.Game.Tests.Levels.StreetFixture;
using T = Zimbrelo.Game.Levels.TrafficBlockObstacleType;
using M = Zimbrelo.Game.Levels.TrafficBlockObstacleMovement;
using D = Zimbrelo.Game.Levels.TrafficBlockDirection;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>Layouts built on a scenario block at z = 100 with the game's templates.</summary>
public sealed class LayoutBuildTests
{
    /// <summary>
    /// Not zero, so that a mix-up of local and world positions shows: a cell at local z 75 must
    /// stand at world z 175.
    /// </summary>
    private const float BlockZ = 100;

    /// <summary>
    /// The runner is frozen 5100 short of the block, so nothing changes its distance unless a test
    /// moves it. Callers own the returned fixture and must dispose it.
    /// </summary>
    private static (StreetFixture f, ScenarioBlock block) Fresh()
    {
        var f = new StreetFixture(state: 4);
        f.Runner.moves = false;
        f.Runner.transform.position = new Vector3(0, 0, -5000);
        var (spawner, _) = Street.Templates();
        return (f, Street.Block(spawner, BlockZ));
    }

    private static TrafficBlockGeneric BuildOn(ScenarioBlock block, TrafficBlock layout)
    {
        block.CreateObstacle(layout, "");
        return block.generic!;
    }

    /// <summary>
    /// Looks at direct children only and leaves out traffic lines and oranges, so what remains are
    /// the static obstacles.
    /// </summary>
    private static Transform[] Obstacles(TrafficBlockGeneric g) =>
        g.transform.Cast<Transform>().Where(t => t.GetComponent<TrafficLine>() is null && t.name != "Orange(Clone)").ToArray();

    /// <summary>
    /// Direct children only, in child order: oranges parented to a car are not found from the
    /// block, and the other way round. Positions are local to the given parent.
    /// </summary>
    private static Vector3[] Oranges(Transform under) =>
        under.Cast<Transform>().Where(t => t.name == "Orange(Clone)").Select(t => t.localPosition).ToArray();

    [Theory]
    [InlineData(T.Cone, 1, 1, 0, -8, 75, "Obstacle")]
    [InlineData(T.Blockade, 2, 2, 5, 0, 60, "Obstacle")]
    [InlineData(T.Seller, 4, 3, -3, 8, 12, "Obstacle")]
    [InlineData(T.Stones, 3, 1, 0, -8, 35, "SteppableObstacle")]
    [InlineData(T.Cart, 3, 3, 10, 8, 45, "SteppableObstacle")]
    [InlineData(T.Warning, 2, 3, 0, 8, 55, "Obstacle")]
    [InlineData(T.Cone, 5, 0, 0, -16, -5, "Obstacle")]
    public void A_static_cell_stands_on_its_grid_place_with_its_tag(T type, int line, int column, int zOffset, float x, float z, string tag)
    {
        var (f, block) = Fresh();
        using var _ = f;
        var g = BuildOn(block, Layout(Cell(type, line, column, zOffset: zOffset)));
        var o = Assert.Single(Obstacles(g));
        Assert.Equal(new Vector3(x, 0, z), o.localPosition);
        Assert.Equal(new Vector3(x, 0, z + BlockZ), o.position);
        Assert.StartsWith(type.ToString(), o.name);
        var colliders = o.GetComponentsInChildren<BoxCollider>();
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.Equal(tag, c.tag));
        // A crash looks for a vehicle two levels above the collider: an obstacle's collider must not find one.
        Assert.All(colliders, c => Assert.Null(c.transform.parent!.parent!.GetComponentInChildren<Car>()));
    }

    /// <summary>
    /// The unused cell carries oranges too, so the exact list below also proves that create = false
    /// suppresses them.
    /// </summary>
    [Fact]
    public void An_unused_cell_builds_nothing_and_an_empty_cell_only_its_oranges()
    {
        var (f, block) = Fresh();
        using var _ = f;
        var unused = Cell(T.Cart, 2, 2, oranges: [(0, 0), (1, 1)]);
        unused.create = false;
        var empty = Cell(T.None, 3, 1, zOffset: 2, oranges: [(0, 0), (1, 1), (2, 2), (3, 1)]);
        var g = BuildOn(block, Layout(unused, empty));
        Assert.Empty(Obstacles(g));
        Assert.Empty(g.lines);
        // Row 3 of a pattern is never built; row 1 falls on the z an obstacle of the cell would have.
        Assert.Equal(new[] { new Vector3(-3.5f - 7.5f, 2, 18 + 23 + 2), new Vector3(-7.5f, 2, 12 + 23 + 2), new Vector3(3.5f - 7.5f, 2, 6 + 23 + 2) },
            Oranges(g.transform));
        Assert.Equal(20 * (4 - 3) + 15 + 2, Oranges(g.transform)[1].Z);
    }

    /// <summary>
    /// Positions are relative to the car, so the pattern is centred on it: columns 3.5 apart, rows
    /// 6 apart. The middle orange sits half a unit higher than the other two.
    /// </summary>
    [Theory]
    [InlineData(T.Car, 7f, 7.5f)]
    [InlineData(T.Van, 9.5f, 10f)]
    [InlineData(T.Bus, 11.5f, 12f)]
    public void Oranges_over_a_vehicle_ride_on_its_roof(T type, float h, float middle)
    {
        var (f, block) = Fresh();
        using var _ = f;
        var g = BuildOn(block, Layout(Cell(type, 2, 1, oranges: [(0, 0), (1, 1), (2, 2)])));
        var car = g.lines.Single().car!;
        Assert.Equal(new[] { new Vector3(-3.5f, h, 6), new Vector3(0, middle, 0), new Vector3(3.5f, h, -6) }, Oranges(car.transform));
    }

    [Theory]
    [InlineData(T.Car, D.Forward, 180f, 10f)]
    [InlineData(T.Bus, D.Backward, 0f, 20f)]
    [InlineData(T.Van, D.Forward, 180f, 12f)]
    public void A_parked_vehicle_stands_on_its_line_offset_by_its_own_length(T type, D direction, float worldYaw, float length)
    {
        var (f, block) = Fresh();
        using var _ = f;
        var g = BuildOn(block, Layout(Cell(type, 3, 3, M.Still, direction, distanceToPlay: 9000, zOffset: 4)));
        var line = g.lines.Single();
        var car = line.car!;
        Assert.Equal("TrafficLine", line.name);
        Assert.Equal(new Vector3(8, 0, 20 + length + 4), line.transform.localPosition);
        Assert.Equal(length, car.size.Z);
        Assert.Empty(line.waypoints);
        // The absolute value is taken because a half turn may come back as 180 or -180.
        Assert.Equal(worldYaw, MathF.Abs(MathEx.ToEuler(car.transform.rotation).Y), 3);
        // The runner is 5100 away, inside the distance of 9000, so the line gets scheduled. With
        // no waypoints it still must not start, and the car must stay exactly on its line.
        f.Seconds(2);
        Assert.True(line.scheduledToRun);
        Assert.False(line.started);
        Assert.False(car.canMove);
        Assert.Equal(line.transform.position, car.transform.position);
    }

    /// <summary>
    /// For Backward the line itself is turned by 180 degrees, so left and right swap: TurnLeft lays
    /// the TurnRight point. Forward lane changes and turns put the second point at minus the
    /// length, here -30, while the backward rows expect -200 for length 30 as well as 60. Each path
    /// ends at local z -100.
    /// </summary>
    [Theory]
    [InlineData(M.Straight, D.Forward, 30, "Last-End", -100f)]
    [InlineData(M.ChangeLaneRight, D.Forward, 30, "Mid-ChangeRight", -30f)]
    [InlineData(M.TurnLeft, D.Forward, 30, "Mid-TurnLeft", -30f)]
    [InlineData(M.TurnRight, D.Forward, 30, "Mid-TurnRight", -30f)]
    [InlineData(M.TurnLeft, D.Backward, 30, "Mid-TurnRight", -200f)]
    [InlineData(M.TurnRight, D.Backward, 60, "Mid-TurnLeft", -200f)]
    public void Each_movement_lays_its_path(M movement, D direction, int length, string second, float secondZ)
    {
        var (f, block) = Fresh();
        using var _ = f;
        var g = BuildOn(block, Layout(Cell(T.Car, 2, 2, movement, direction, length: length)));
        var line = g.lines.Single();
        Assert.Equal("First-Fixed", line.waypoints[0].target.name);
        Assert.Equal(second, line.waypoints[1].target.name);
        Assert.Equal(secondZ, line.waypoints[1].target.localPosition.Z);
        Assert.Equal(-100f, line.waypoints[^1].target.localPosition.Z);
        Assert.Equal(direction == D.Backward ? 180f : 0f, MathF.Abs(MathEx.ToEuler(line.transform.rotation).Y), 3);
    }

    [Fact]
    public void Cross_traffic_crosses_the_end_of_the_block_from_both_sides()
    {
        var (f, block) = Fresh();
        using var _ = f;
        var layout = Layout();
        layout.leftObstacleType = T.Bus;
        layout.leftDistance = 400;
        layout.rightObstacleType = T.Car;
        layout.rightDistance = 300;
        var g = BuildOn(block, layout);
        var left = g.lines.Single(l => l.name == "LeftTrafficLine");
        var right = g.lines.Single(l => l.name == "RightTrafficLine");
        Assert.Equal(new Vector3(-50, 0, 80), left.transform.localPosition);
        Assert.Equal(new Vector3(50, 0, 90), right.transform.localPosition);
        Assert.Equal((400f, 300f), (left.distanceToPlay, right.distanceToPlay));
        Assert.Equal((15f, 15f), (left.car!.speed, right.car!.speed));
        // At 350 short of the block the runner is within the left distance of 400 but not the
        // right one of 300, so only the left vehicle may start. One second at speed 15 takes it
        // from x -50 to about -35.
        f.Runner.transform.position = new Vector3(0, 0, BlockZ - 350);
        f.Seconds(1);
        Assert.True(left.started);
        Assert.False(right.started);
        Assert.InRange(left.car.transform.position.X, -37f, -33f);
        // Now 250 away, inside 300: the right vehicle starts and gets from 50 to about 35 in the
        // second.
        f.Runner.transform.position = new Vector3(0, 0, BlockZ - 250);
        f.Seconds(1);
        Assert.InRange(right.car.transform.position.X, 33f, 37f);
    }

    [Theory]
    [InlineData(T.None)]
    [InlineData(T.Cone)]
    [InlineData(T.Warning)]
    public void Cross_types_that_are_not_vehicles_build_no_cross_traffic(T type)
    {
        var (f, block) = Fresh();
        using var _ = f;
        var layout = Layout();
        layout.leftObstacleType = layout.rightObstacleType = type;
        // A generous distance for both sides, so the missing lines can only come from the type.
        layout.leftDistance = layout.rightDistance = 500;
        Assert.Empty(BuildOn(block, layout).lines);
    }

    [Fact]
    public void A_block_takes_its_layout_once()
    {
        var (f, block) = Fresh();
        using var _ = f;
        BuildOn(block, Layout(Cell(T.Cone, 1, 1)));
        // The second layout must be ignored; building it as well would leave two generated blocks
        // under this one.
        block.CreateObstacle(Layout(Cell(T.Cart, 2, 2)), "");
        Assert.Single(block.GetComponentsInChildren<TrafficBlockGeneric>());
        Assert.True(block.obstacleCreated);
    }
}
