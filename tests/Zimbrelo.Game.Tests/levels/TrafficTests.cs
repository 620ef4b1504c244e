/*
 * Drives single vehicles and pairs along their lines and checks when they start, signal, collide
 * and stop. Each test describes its cells, and Build turns them into a block at z 0 in a fixture
 * whose runner stays where it is put. Time moves only through the fixture's frames, 60 to the
 * second, so distances and delays can be checked to within a frame or so. Forward vehicles drive
 * towards lower z, where the runner stands, and backward ones away from it.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Game.Levels;
using static Zimbrelo.Game.Tests.Levels.StreetFixture;
using T = Zimbrelo.Game.Levels.TrafficBlockObstacleType;
using M = Zimbrelo.Game.Levels.TrafficBlockObstacleMovement;
using D = Zimbrelo.Game.Levels.TrafficBlockDirection;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>Vehicles built from layouts with the game's own templates, on a block at the origin.</summary>
public sealed class TrafficTests
{
    /// <summary>
    /// The runner is placed before the layout is created, because its position decides whether a
    /// line starts and whether a vehicle reacts. One frame is stepped so that the vehicles have had
    /// an update before a test reads them. The fixture is returned still entered, so the caller
    /// must dispose it.
    /// </summary>
    private static (StreetFixture f, TrafficBlockGeneric g) Build(Vector3 runnerAt, params TrafficBlockElement[] cells)
    {
        var f = new StreetFixture(state: 4);
        f.Runner.moves = false;
        f.Runner.transform.position = runnerAt;
        var (spawner, _) = Street.Templates();
        var block = Street.Block(spawner);
        block.CreateObstacle(Layout(cells), "");
        f.Frames(1);
        return (f, block.generic!);
    }

    /// <summary>
    /// Single throws unless the layout made exactly one line, so a test cannot silently look at the
    /// wrong vehicle.
    /// </summary>
    private static Car OnlyCar(TrafficBlockGeneric g) => g.lines.Single().car!;

    [Theory]
    [InlineData(D.Forward)]
    [InlineData(D.Backward)]
    public void A_straight_line_of_100_parks_its_vehicle_at_the_end(D direction)
    {
        // The runner is 1000 units away, well within the 5000 of distanceToPlay, so the line
        // starts at once, while x 40 keeps him off the vehicle's path.
        var (f, g) = Build(new Vector3(40, 0, -1000), Cell(T.Car, 2, 2, M.Straight, direction, distanceToPlay: 5000, speed: 10));
        using var _ = f;
        var line = g.lines.Single();
        var car = line.car!;
        // The line of a car in line 2 stands 40 units in plus the car's length.
        var start = line.transform.position.Z;
        Assert.Equal(50f, start);
        // About 100 units at speed 10 take some 10 seconds, so 15 leave a margin.
        Assert.True(f.Host.StepUntil(() => car.collided, 60 * 15), "the car never reached the end of its line");
        var travelled = MathF.Abs(car.transform.position.Z - start);
        var h = line.bounds.size.Z / 2;
        Assert.True(h > 4.5f && h < 6f, $"half length {h}");
        // Half the vehicle's length is added going forward and taken off going backward: with h =
        // 5 it travels 105 or 95 units.
        var expected = direction == D.Forward ? 100 + h : 100 - h;
        // The stop is noticed on a frame, so it may come up to one frame's travel late: 10 / 60,
        // about 0.17 units, plus 0.01 for rounding.
        Assert.InRange(travelled, expected, expected + 10f / 60 + 0.01f);
        Assert.False(car.canMove);
        var parked = car.transform.position;
        f.Seconds(1);
        Assert.Equal(parked, car.transform.position);
        Assert.Equal(direction == D.Forward ? -1 : 1, MathF.Sign(car.transform.position.Z - start));
    }

    [Fact]
    public void A_forward_vehicle_in_the_runners_lane_flashes_from_75_and_horns_once_below_50()
    {
        // Speed 0 holds the vehicle still, so the gap depends only on where the runner is put.
        var (f, g) = Build(new Vector3(0, 0, -200), Cell(T.Car, 2, 2, M.Straight, D.Forward, distanceToPlay: 5000, speed: 0));
        using var _ = f;
        var car = OnlyCar(g);
        var z = car.transform.position.Z;
        (float gap, bool flashing, bool horned)[] steps = [(80, false, false), (74, true, false), (51, true, false), (49, true, true), (10, true, true)];
        foreach (var (gap, flashing, horned) in steps)
        {
            f.Runner.transform.position = new Vector3(2, 0, z - gap);
            f.Frames(1);
            // The gap stands on both sides only so that a failure message names the step that
            // broke.
            Assert.Equal((gap, flashing, horned), (gap, car.blinkingHead, car.horning));
        }
        Assert.True(car.hornAudioSource!.isPlaying || car.hornAudioSource.clip is null);
        // The flashing is the headlights going on and off.
        var head = car.blinkingObjects.Single();
        var seen = new HashSet<bool>();
        for (var i = 0; i < 120; i++)
        {
            f.Frames(1);
            seen.Add(head.activeSelf);
        }
        // Two entries mean the headlight was seen both on and off within 120 frames, or 2 seconds.
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(D.Backward, M.Straight, 0f)]
    [InlineData(D.Forward, M.Straight, 8f)]
    [InlineData(D.Forward, M.Still, 0f)]
    public void Vehicles_going_away_in_another_lane_or_parked_never_flash_or_horn(D direction, M movement, float runnerX)
    {
        var (f, g) = Build(new Vector3(runnerX, 0, -200), Cell(T.Van, 2, 2, movement, direction, distanceToPlay: 5000, speed: 0));
        using var _ = f;
        var car = OnlyCar(g);
        // The gaps lie below the 75 and 50 at which an oncoming vehicle in the runner's lane
        // flashes and horns, so distance cannot be what keeps these quiet.
        foreach (var gap in new[] { 70f, 40f, 20f })
        {
            f.Runner.transform.position = new Vector3(runnerX, 0, car.transform.position.Z - gap);
            f.Frames(3);
        }
        Assert.False(car.blinkingHead);
        Assert.False(car.horning);
        if (movement == M.Still) Assert.False(car.canMove);
    }

    [Fact]
    public void Indicators_blink_from_when_the_lane_change_is_next_and_stop_two_seconds_after_it()
    {
        var (f, g) = Build(new Vector3(30, 0, -1000), Cell(T.Car, 2, 2, M.ChangeLaneLeft, D.Forward, distanceToPlay: 5000, speed: 10, length: 40));
        using var _ = f;
        var line = g.lines.Single();
        var car = line.car!;
        // The order gives currentWaypoint its meaning below: 1 is heading for the lane change, 2
        // is past it and heading for the end.
        Assert.Equal(["First-Fixed", "Mid-ChangeLeft", "Last-End"], line.waypoints.Select(w => w.target.name));
        Assert.True(f.Host.StepUntil(() => line.currentWaypoint == 1, 120));
        f.Frames(1);
        Assert.True(car.blinkingLeft);
        Assert.False(car.blinkingRight);
        var startX = car.body!.transform.position.X;
        Assert.True(f.Host.StepUntil(() => line.currentWaypoint == 2, 60 * 6), "the lane change was never reached");
        // 1.9 seconds are 114 frames and 0.2 more make 126, which puts the two-second limit, frame
        // 120, between the two checks.
        f.Seconds(1.9f);
        Assert.True(car.blinkingLeft);
        f.Seconds(0.2f);
        Assert.False(car.blinkingLeft);
        Assert.False(car.blinkingLeftObjects.Single().activeSelf);
        // A vehicle coming towards the character changes to its own left: the character's right.
        Assert.InRange(car.body.transform.position.X - startX, 6f, 10f);
    }

    [Fact]
    public void Two_vehicles_that_meet_both_stop()
    {
        var (f, g) = Build(new Vector3(30, 0, -1000),
            Cell(T.Car, 1, 2, M.Straight, D.Forward, distanceToPlay: 5000, speed: 10),
            Cell(T.Bus, 4, 2, M.Straight, D.Backward, distanceToPlay: 5000, speed: 10));
        using var _ = f;
        var coming = g.lines[0].car!;
        var going = g.lines[1].car!;
        Assert.True(f.Host.StepUntil(() => coming.collided && going.collided, 60 * 6), "they drove through each other");
        // The oncoming car still has the higher z, so neither vehicle has passed the other.
        Assert.True(coming.transform.position.Z > going.transform.position.Z);
        var (a, b) = (coming.transform.position, going.transform.position);
        f.Seconds(1);
        Assert.Equal((a, b), (coming.transform.position, going.transform.position));
    }

    [Fact]
    public void A_stopped_vehicle_switches_its_lights_off_and_freezes_its_body()
    {
        var (f, g) = Build(new Vector3(0, 0, -100), Cell(T.Car, 2, 2, M.TurnRight, D.Forward, distanceToPlay: 5000, speed: 10, length: 20));
        using var _ = f;
        var car = OnlyCar(g);
        // Waiting for the indicator first makes sure there are lights to switch off.
        Assert.True(f.Host.StepUntil(() => car.blinkingRight, 120));
        // No frame is stepped before the next checks, so setting collided must itself disable the
        // animator and the lights.
        car.collided = true;
        Assert.False(car.animator!.enabled);
        Assert.All(car.blinkingRightObjects.Concat(car.blinkingObjects), o => Assert.False(o.activeSelf));
        var at = car.transform.position;
        f.Seconds(1);
        Assert.Equal(at, car.transform.position);
    }

    [Fact]
    public void The_line_starts_only_once_the_block_is_near_enough()
    {
        // The block is at z 0, so the runner at -150 is beyond the distance of 100, and at -99
        // just within it.
        var (f, g) = Build(new Vector3(0, 0, -150), Cell(T.Car, 2, 1, M.Straight, D.Forward, distanceToPlay: 100, speed: 10));
        using var _ = f;
        var line = g.lines.Single();
        f.Frames(5);
        Assert.False(line.scheduledToRun);
        f.Runner.transform.position = new Vector3(0, 0, -99);
        f.Frames(2);
        Assert.True(line.started);
        Assert.True(line.car!.canMove);
    }
}
