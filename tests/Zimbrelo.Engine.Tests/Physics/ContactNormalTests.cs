/*
 * Checks the direction, position and depth of contacts at the first collision between boxes and
 * balls. A normal points from the other collider towards the one whose callback receives it, so
 * the two sides of a pair see opposite signs. Each test places a mover and an obstacle, steps the
 * host until the recorder has an entry, and examines that first CollisionEnter. Hits on
 * axis-aligned faces are compared without tolerance, while a turned box must not yield a pure
 * axis.
 */
using System.Numerics;
using Zimbrelo.Engine.Physics;
using static Zimbrelo.Engine.Tests.Physics.PhysicsFixture;

namespace Zimbrelo.Engine.Tests.Physics;

public class ContactNormalTests
{
    /// <summary>
    /// Uses no tolerance: (0, 0, -1) passes, and (0, 0.0001, -1) does not. A negative zero still
    /// passes, since it compares equal to 0.
    /// </summary>
    private static bool IsExactAxis(Vector3 n)
    {
        static bool Unit(float c) => c == 1f || c == -1f;
        return (Unit(n.X) && n.Y == 0 && n.Z == 0) || (n.X == 0 && Unit(n.Y) && n.Z == 0) || (n.X == 0 && n.Y == 0 && Unit(n.Z));
    }

    [Fact]
    public void Box_landing_on_a_box_gets_exactly_up_and_the_ground_exactly_down()
    {
        using var f = new PhysicsFixture();
        var ground = f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = f.Box("Crate", new Vector3(0.3f, 2, 0.1f), Vector3.One, Body.Dynamic);
        var crateLog = crate.AddComponent<ContactRecorder>();
        var groundLog = ground.AddComponent<ContactRecorder>();

        Assert.True(f.Host.StepUntil(() => crateLog.Records.Count > 0, 200));

        var enter = crateLog.First("CollisionEnter");
        Assert.Equal("Ground", enter.Other);
        // Assert.All passes on an empty collection, so without this check a collision with no
        // contacts would satisfy the assertions that follow.
        Assert.NotEmpty(enter.Contacts);
        Assert.All(enter.Contacts, c => Assert.Equal(new Vector3(0, 1, 0), c.normal));
        Assert.All(enter.Contacts, c => Assert.Same(crate.GetComponent<BoxCollider>(), c.thisCollider));
        // The contacts lie about the ground's top face (halfway into the step's overlap), within the crate's footprint.
        Assert.All(enter.Contacts, c => Assert.InRange(c.point.Y, -0.1f, 0.01f));
        // The crate is 1 wide about x = 0.3 and so covers -0.2 to 0.8; the range adds 0.01 on
        // either side.
        Assert.All(enter.Contacts, c => Assert.InRange(c.point.X, -0.21f, 0.81f));

        var groundEnter = groundLog.First("CollisionEnter");
        Assert.Equal("Crate", groundEnter.Other);
        Assert.All(groundEnter.Contacts, c => Assert.Equal(new Vector3(0, -1, 0), c.normal));
        // Falling crate: the ground sees it coming down at it.
        Assert.True(groundEnter.RelativeVelocity.Y < -1f);
    }

    /// <summary>
    /// The obstacle is 2 by 1 by 3, so a quarter turn swaps its x and z extents: a mover coming
    /// along z touches at z = -2 with yaw 0 and at z = -1.5 with yaw 90. Starts and steps are
    /// multiples of 0.25, which floats hold exactly.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Approaches => new()
    {
        // start of the mover, its step per fixed step, yaw of the obstacle; the expected normal is -step's direction.
        { new Vector3(0, 0.5f, -3), new Vector3(0, 0, 0.25f), 0 },
        { new Vector3(0, 0.5f, -3), new Vector3(0, 0, 0.25f), 180 },
        { new Vector3(0, 0.5f, -3), new Vector3(0, 0, 0.25f), 90 },
        { new Vector3(-4, 0.5f, 0), new Vector3(0.25f, 0, 0), 0 },
        { new Vector3(4, 0.5f, 0), new Vector3(-0.25f, 0, 0), 180 },
        { new Vector3(0, 3, 0), new Vector3(0, -0.25f, 0), 0 },
        { new Vector3(0, 3, 0), new Vector3(0, -0.25f, 0), 270 },
        { new Vector3(0, -2, 0), new Vector3(0, 0.25f, 0), 0 },
    };

    [Theory]
    [MemberData(nameof(Approaches))]
    public void A_face_hit_of_an_axis_aligned_box_gives_an_exact_normal_facing_the_mover(Vector3 start, Vector3 step, float yaw)
    {
        using var f = new PhysicsFixture();
        f.Box("Vehicle", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3), Body.None, yawDegrees: yaw);
        var runner = f.Box("Runner", start, new Vector3(1, 1, 1), Body.Kinematic);
        runner.AddComponent<FixedMover>().Step = step;
        var log = runner.AddComponent<ContactRecorder>();

        Assert.True(f.Host.StepUntil(() => log.Records.Count > 0, 100));

        var expected = -Vector3.Normalize(step);
        var enter = log.First("CollisionEnter");
        Assert.NotEmpty(enter.Contacts);
        // Exact even for the turned rows. The cosine of 90 degrees does not come out as exactly 0
        // in floats, and any residue of that kind left in the normal would fail here.
        Assert.All(enter.Contacts, c => Assert.Equal(expected, c.normal));
    }

    [Fact]
    public void Running_into_the_back_of_a_box_counts_as_the_back_face_even_when_the_step_went_deep()
    {
        // The mover goes 0.8 per step: on the first step of overlap it is deeper along z than it is wide across x,
        // yet it came from behind, so the contact is the back face, as the runner's crash test needs.
        using var f = new PhysicsFixture();
        f.Box("Vehicle", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 3));
        var runner = f.Box("Runner", new Vector3(1.3f, 0.5f, -2.4f), Vector3.One, Body.Kinematic);
        // One step takes the mover's front from z = -1.9 to -1.1, which is 0.4 past the back face
        // at -1.5. Across x it covers 0.8 to 1.8 against the side at 1, an overlap of just 0.2.
        // Choosing the axis of least overlap would therefore report the side face.
        runner.AddComponent<FixedMover>().Step = new Vector3(0, 0, 0.8f);
        var log = runner.AddComponent<ContactRecorder>();

        Assert.True(f.Host.StepUntil(() => log.Records.Count > 0, 100));

        var enter = log.First("CollisionEnter");
        Assert.All(enter.Contacts, c => Assert.Equal(new Vector3(0, 0, -1), c.normal));
        // The depth along z is 0.4, so a separation below -0.3 confirms that it was measured on
        // the back face; the side would give about -0.2.
        Assert.All(enter.Contacts, c => Assert.True(c.separation < -0.3f));
    }

    [Fact]
    public void A_turned_box_gives_no_exact_axis_normal()
    {
        using var f = new PhysicsFixture();
        f.Box("Vehicle", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), Body.None, yawDegrees: 10);
        var runner = f.Box("Runner", new Vector3(0, 0.5f, -4), Vector3.One, Body.Kinematic);
        // With steps of 0.05 the first overlap is shallow, so the face that was hit is not in
        // doubt.
        runner.AddComponent<FixedMover>().Step = new Vector3(0, 0, 0.05f);
        var log = runner.AddComponent<ContactRecorder>();

        Assert.True(f.Host.StepUntil(() => log.Records.Count > 0, 200));

        var enter = log.First("CollisionEnter");
        Assert.NotEmpty(enter.Contacts);
        Assert.All(enter.Contacts, c => Assert.False(IsExactAxis(c.normal), $"normal {c.normal}"));
        // Still a sensible normal: mostly against the motion.
        Assert.All(enter.Contacts, c => Assert.True(c.normal.Z < -0.9f));
    }

    [Fact]
    public void A_ball_resting_on_a_box_gets_exactly_up()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Placed off the ground's centre in x and z, so a normal taken from centre to centre would
        // lean and fail the exact comparison.
        var ball = f.Sphere("Ball", new Vector3(0.25f, 1, -0.4f), 0.5f, Body.Dynamic);
        var log = ball.AddComponent<ContactRecorder>();

        Assert.True(f.Host.StepUntil(() => log.Records.Count > 0, 200));

        var enter = log.First("CollisionEnter");
        Assert.Single(enter.Contacts);
        Assert.Equal(new Vector3(0, 1, 0), enter.Contacts[0].normal);
    }

    [Fact]
    public void Two_balls_meet_along_the_line_of_their_centres()
    {
        using var f = new PhysicsFixture();
        // Without gravity both balls stay at y = 0, which keeps the line between their centres on
        // the x axis.
        f.World.gravity = Vector3.Zero;
        var left = f.Sphere("Left", new Vector3(-2, 0, 0), 0.5f, Body.Dynamic);
        f.Sphere("Right", new Vector3(2, 0, 0), 0.5f, Body.Dynamic);
        left.GetComponent<Rigidbody>()!.velocity = new Vector3(5, 0, 0);
        var log = left.AddComponent<ContactRecorder>();

        Assert.True(f.Host.StepUntil(() => log.Records.Count > 0, 100));

        var n = log.First("CollisionEnter").Contacts[0].normal;
        // Negative because the normal faces the left ball, which is the one recording. It is
        // compared to five decimals, not exactly as for the box faces.
        Assert.Equal(-1f, n.X, 5);
        Assert.Equal(0f, n.Y, 5);
    }
}
