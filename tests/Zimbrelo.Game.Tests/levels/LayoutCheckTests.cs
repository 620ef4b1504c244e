/*
 * Checks the layout checker, which returns null for a passable layout or a text that says why it
 * is not. One table covers static walls, moving vehicles and the room needed between actions, and
 * two more theories cover cross traffic. These work on layout data alone, with no scene or runner.
 */
using Zimbrelo.Game.Levels;
using static Zimbrelo.Game.Tests.Levels.StreetFixture;
using T = Zimbrelo.Game.Levels.TrafficBlockObstacleType;
using M = Zimbrelo.Game.Levels.TrafficBlockObstacleMovement;
using D = Zimbrelo.Game.Levels.TrafficBlockDirection;

namespace Zimbrelo.Game.Tests.Levels;

public sealed class LayoutCheckTests
{
    private static TrafficBlockElement Moving(int column, M movement = M.Straight) => Cell(T.Car, 2, column, movement, D.Forward, 100, 10);

    /// <summary>
    /// The third value is a fragment the problem text must contain, or null for no problem. Cones
    /// are the jumps and blockades the slides. Slide and jump in one lane fail 10 apart (z 35 and
    /// 45) and pass 20 apart. Crossing from lane 1 to lane 3 fails with 4 units between the walls
    /// (z 51 and 55) and passes with 40 (z 35 and 75).
    /// </summary>
    public static TheoryData<string, TrafficBlock, string?> Cases => new()
    {
        { "an empty street", Layout(), null },
        { "a wall of big obstacles", Layout(Cell(T.Cart, 2, 1), Cell(T.Seller, 2, 2), Cell(T.Cart, 2, 3)), "no way through" },
        { "a wall with a jump in it", Layout(Cell(T.Cart, 2, 1), Cell(T.Seller, 2, 2), Cell(T.Cone, 2, 3)), null },
        { "a wall with a slide in it", Layout(Cell(T.Blockade, 2, 1), Cell(T.Seller, 2, 2), Cell(T.Cart, 2, 3)), null },
        { "parked vehicles leave the middle open", Layout(Cell(T.Bus, 1, 1), Cell(T.Van, 2, 3), Cell(T.Car, 3, 1), Cell(T.Car, 4, 3)), null },
        { "a vehicle driving down the middle", Layout(Moving(2)), "middle lane" },
        { "a lane change takes the lanes beside it", Layout(Moving(1, M.ChangeLaneLeft)), "middle lane" },
        { "a turn is never cleared", Layout(Moving(1, M.TurnRight)), "turning" },
        {
            "a slide right before a jump in the only lane",
            Layout(Moving(1), Moving(3), Cell(T.Blockade, 3, 2), Cell(T.Cone, 3, 2, zOffset: 10)), "no way through"
        },
        {
            "a slide and a jump with room between",
            Layout(Moving(1), Moving(3), Cell(T.Blockade, 3, 2), Cell(T.Cone, 2, 2)), null
        },
        {
            "lanes closed one after another with no room to change",
            Layout(Cell(T.Cart, 2, 1), Cell(T.Cart, 2, 2), Cell(T.Cart, 2, 3, zOffset: -4), Cell(T.Seller, 2, 2, zOffset: -4)),
            "no way through"
        },
        { "a zig-zag with room to change lanes", Layout(Cell(T.Cart, 1, 1), Cell(T.Cart, 1, 2), Cell(T.Seller, 3, 2), Cell(T.Seller, 3, 3)), null },
        { "something off the street", Layout(Cell(T.Cart, 2, 7), Cell(T.Seller, 2, 2), Cell(T.Cart, 2, 3), Cell(T.Cart, 2, 1, zOffset: 30)), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_finds_a_way_through_or_says_why_not(string what, TrafficBlock layout, string? problem)
    {
        var found = LayoutCheck.Problem(layout);
        // Both branches put the case name and the actual text in the message, and a null result
        // fails when a problem is expected.
        if (problem is null) Assert.True(found is null, $"{what}: {found}");
        else Assert.True(found?.Contains(problem) == true, $"{what}: expected \"{problem}\", got \"{found}\"");
    }

    [Theory]
    [InlineData(T.Bus, 1, 0, "run into the Bus")]
    [InlineData(T.Van, 1, 0, "run into the Van")]
    [InlineData(T.Car, 1, 0, null)]
    [InlineData(T.Car, 1, 6, "run into the Car")]
    [InlineData(T.Cart, 1, 0, "run into the Cart")]
    [InlineData(T.Cone, 1, 0, null)]
    [InlineData(T.Cart, 2, 0, null)]
    public void Cross_traffic_must_not_meet_what_is_parked_at_the_end(T type, int line, int zOffset, string? problem)
    {
        var layout = Layout(Cell(type, line, 1, zOffset: zOffset));
        layout.leftObstacleType = T.Car;
        // Long enough not to trip the early-start rule, as the rows expecting null show.
        layout.leftDistance = 400;
        var found = LayoutCheck.Problem(layout);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    /// <summary>
    /// The minimum is inclusive: one less fails, the exact value passes. A cone never becomes cross
    /// traffic, so its distance of 0 does not matter. The layout has no cells, so only the cross
    /// traffic can decide.
    /// </summary>
    [Theory]
    [InlineData(T.Car, 100, false)]
    [InlineData(T.Bus, LayoutCheck.MinCrossDistance - 1, false)]
    [InlineData(T.Van, LayoutCheck.MinCrossDistance, true)]
    [InlineData(T.Cone, 0, true)]
    public void Cross_traffic_must_start_early_enough_to_be_gone(T type, int distance, bool fine)
    {
        var layout = Layout();
        layout.rightObstacleType = type;
        layout.rightDistance = distance;
        Assert.Equal(fine, LayoutCheck.HasWayThrough(layout));
    }
}
