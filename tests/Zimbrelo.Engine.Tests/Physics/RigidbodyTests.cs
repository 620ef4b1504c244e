/*
 * Checks how bodies move under forces, damping, gravity and constraints, and how contacts hold,
 * stop or separate them. Each test lays out bodies in a fresh fixture, sets velocities or forces,
 * steps a known number of 0.02 s frames and compares the state with values worked out by hand.
 * Gravity is often set to zero so that only the effect under test moves the body. Forces that must
 * act inside a step come from a small behaviour which fires once.
 */
using System.Numerics;
using Zimbrelo.Engine.Physics;
using static Zimbrelo.Engine.Tests.Physics.PhysicsFixture;

namespace Zimbrelo.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>Adds its force in the first FixedUpdate only.</summary>
    private sealed class OneShot : Behaviour
    {
        public Vector3 Force;
        public ForceMode Mode;
        public bool Relative;
        private bool _done;

        protected internal override void FixedUpdate()
        {
            if (_done) return;
            // Set before the force is added, so later fixed steps add nothing and the velocity
            // should stay constant.
            _done = true;
            var rb = GetComponent<Rigidbody>()!;
            if (Relative) rb.AddRelativeForce(Force, Mode);
            else rb.AddForce(Force, Mode);
        }
    }

    /// <summary>
    /// Force gives F × 0.02 / mass, so 500 N on 2 kg adds 5. Acceleration leaves out the mass: 500
    /// × 0.02 = 10. Impulse divides by mass but not by time, 5 / 0.5 = 10, and VelocityChange is
    /// added as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 500f, 10f)]        // 500 N for one 0.02 s step on 1 kg
    [InlineData(ForceMode.Force, 2f, 500f, 5f)]
    [InlineData(ForceMode.Acceleration, 2f, 500f, 10f)]
    [InlineData(ForceMode.Impulse, 0.5f, 5f, 10f)]
    [InlineData(ForceMode.VelocityChange, 3f, 10f, 10f)]
    public void A_force_for_one_step_changes_the_velocity_by_its_mode(ForceMode mode, float mass, float force, float expectedDv)
    {
        using var f = new PhysicsFixture();
        f.World.gravity = Vector3.Zero;
        var go = f.Sphere("Orange", Vector3.Zero, 0.1f, Body.Dynamic);
        go.GetComponent<Rigidbody>()!.mass = mass;
        go.AddComponent<OneShot>().Force = new Vector3(0, 0, force);
        go.GetComponent<OneShot>()!.Mode = mode;

        f.Frames(1);
        var rb = go.GetComponent<Rigidbody>()!;
        Assert.Equal(expectedDv, rb.velocity.Z, 4);
        f.Frames(4);
        // Applied once: the velocity stays, and the body travels at it.
        Assert.Equal(expectedDv, rb.velocity.Z, 4);
        // Five steps are counted, including the one in which the force acted, so the new velocity
        // must already move the body in that step: 5 × 10 × 0.02 = 1.
        Assert.Equal(expectedDv * 0.02f * 5, go.transform.position.Z, 3);
    }

    /// <summary>
    /// Each step multiplies the velocity by 1 - drag × 0.02, but by no less than zero. Drag 5 gives
    /// 10 → 9 → 8.1; drag 1000 would give a factor of -19 and is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 3, 10f)]
    [InlineData(5f, 1, 9f)]          // 10 × (1 − 5 × 0.02)
    [InlineData(5f, 2, 8.1f)]
    [InlineData(1000f, 1, 0f)]       // damping past a whole step stops the body; it never turns it round
    public void Drag_slows_moving_and_turning_bodies_step_by_step(float drag, int steps, float expected)
    {
        using var f = new PhysicsFixture();
        f.World.gravity = Vector3.Zero;
        var rb = f.Sphere("Orange", Vector3.Zero, 0.1f, Body.Dynamic).GetComponent<Rigidbody>()!;
        rb.drag = drag;
        rb.angularDrag = drag;
        rb.velocity = new Vector3(0, 0, 10);
        rb.angularVelocity = new Vector3(0, 5, 0);

        f.Frames(steps);

        Assert.Equal(expected, rb.velocity.Z, 4);
        // The spin starts at 5, half the linear speed, and has the same damping value, so it stays
        // at half the expected speed.
        Assert.Equal(expected / 2, rb.angularVelocity.Y, 4);
    }

    [Fact]
    public void A_relative_force_acts_along_the_body_own_axes()
    {
        using var f = new PhysicsFixture();
        f.World.gravity = Vector3.Zero;
        var go = f.Sphere("Orange", Vector3.Zero, 0.1f, Body.Dynamic);
        // A yaw of 90 degrees turns the body's own +Z to world +X, so the 500 × 0.02 = 10 gained
        // must show up on X and leave Z at zero.
        go.transform.rotation = MathEx.Euler(new Vector3(0, 90, 0));
        var shot = go.AddComponent<OneShot>();
        shot.Force = new Vector3(0, 0, 500);
        shot.Relative = true;

        f.Frames(1);

        var v = go.GetComponent<Rigidbody>()!.velocity;
        Assert.Equal(10f, v.X, 3);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void Gravity_pulls_and_can_be_changed_per_host()
    {
        using var f = new PhysicsFixture();
        var go = f.Sphere("Ball", Vector3.Zero, 0.1f, Body.Dynamic);
        // Ten steps are 0.2 s, so the fall reaches -9.81 × 0.2 = -1.962.
        f.Frames(10);
        Assert.Equal(-9.81f * 0.2f, go.GetComponent<Rigidbody>()!.velocity.Y, 3);

        // The static property acts on the world of the entered host. The new pull adds 5 × 0.2 = 1
        // along Z, while the downward speed already gained stays, as nothing damps it.
        Zimbrelo.Engine.Physics.Physics.gravity = new Vector3(0, 0, 5);
        f.Frames(10);
        var v = go.GetComponent<Rigidbody>()!.velocity;
        Assert.Equal(-9.81f * 0.2f, v.Y, 3);
        Assert.Equal(1f, v.Z, 3);
    }

    [Fact]
    public void Kinematic_bodies_and_bodies_without_gravity_stay_put()
    {
        using var f = new PhysicsFixture();
        var kinematic = f.Sphere("K", Vector3.Zero, 0.1f, Body.Kinematic);
        // The force is added before the first step and must leave a kinematic body where it is,
        // not be kept for later.
        kinematic.GetComponent<Rigidbody>()!.AddForce(new Vector3(100, 0, 0));
        var floating = f.Sphere("F", new Vector3(5, 0, 0), 0.1f, Body.Dynamic);
        floating.GetComponent<Rigidbody>()!.useGravity = false;
        f.Frames(20);

        Assert.Equal(Vector3.Zero, kinematic.transform.position);
        Assert.Equal(new Vector3(5, 0, 0), floating.transform.position);
    }

    /// <summary>
    /// Each row also states what stays free: a zero in the position vector means that axis has to
    /// move, and a zero rotation vector means the body has to turn.
    /// </summary>
    public static TheoryData<RigidbodyConstraints, Vector3, Vector3> Freezes => new()
    {
        // constraints, which position axes must hold (1 = frozen), which rotation axes must hold
        { RigidbodyConstraints.FreezePositionY, new Vector3(0, 1, 0), Vector3.Zero },
        { RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ, new Vector3(1, 0, 1), Vector3.Zero },
        { RigidbodyConstraints.FreezeRotation, Vector3.Zero, Vector3.One },
        { RigidbodyConstraints.FreezeAll, Vector3.One, Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void Frozen_axes_hold_under_gravity_forces_and_torques(RigidbodyConstraints constraints, Vector3 frozenPos, Vector3 frozenRot)
    {
        using var f = new PhysicsFixture();
        var go = f.Box("Bone", new Vector3(1, 2, 3), Vector3.One, Body.Dynamic);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.constraints = constraints;
        // Gravity stays on here. At mass 1 the force adds 6 to each axis in the first step, about
        // 1.2 units over ten steps; gravity takes back only about 0.22 on Y, so free axes clearly
        // leave their start.
        rb.AddForce(new Vector3(300, 300, 300));
        rb.AddTorque(new Vector3(1, 2, 3));
        f.Frames(10);

        var p = go.transform.position;
        var e = rb.angularVelocity;
        // Frozen axes are compared without tolerance: they must keep the exact starting number,
        // not merely stay near it.
        if (frozenPos.X == 1) Assert.Equal(1f, p.X); else Assert.NotEqual(1f, p.X);
        if (frozenPos.Y == 1) Assert.Equal(2f, p.Y); else Assert.NotEqual(2f, p.Y);
        if (frozenPos.Z == 1) Assert.Equal(3f, p.Z); else Assert.NotEqual(3f, p.Z);
        if (frozenRot == Vector3.One)
        {
            Assert.Equal(Vector3.Zero, e);
            Assert.Equal(Quaternion.Identity, go.transform.rotation);
        }
        else Assert.NotEqual(Quaternion.Identity, go.transform.rotation);
    }

    [Fact]
    public void A_box_resting_on_the_ground_stays_put_and_keeps_its_contact()
    {
        using var f = new PhysicsFixture();
        // The ground's top lies at Y = 0, so a unit crate rests with its centre at 0.5. It starts
        // one unit higher and lands after roughly 23 steps, well inside the 100 frames allowed for
        // settling.
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = f.Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One, Body.Dynamic);
        var log = crate.AddComponent<ContactRecorder>();
        f.Frames(100);
        var settled = crate.transform.position;
        var before = log.Records.Count;
        f.Frames(200);

        var p = crate.transform.position;
        Assert.Equal(0.5f, p.Y, 3);
        Assert.True(Vector3.Distance(settled, p) < 1e-4f, $"drifted from {settled} to {p}");
        // One step of gravity adds 9.81 × 0.02 ≈ 0.196, just inside this limit, so a speed of that
        // size is tolerated at rest.
        Assert.True(crate.GetComponent<Rigidbody>()!.velocity.Length() < 0.2f);
        // One enter, then a stay in every step: no exit/enter flicker while resting.
        Assert.Single(log.Records, r => r.Kind == "CollisionEnter");
        Assert.DoesNotContain(log.Records, r => r.Kind == "CollisionExit");
        // Exactly one record per step is expected, so a missing or doubled stay callback fails as
        // well.
        Assert.Equal(before + 200, log.Records.Count);
    }

    [Fact]
    public void A_sliding_box_is_stopped_by_a_wall_without_bouncing()
    {
        using var f = new PhysicsFixture();
        f.World.gravity = Vector3.Zero;
        // The wall's near face is at Z = 4.5, which stops the crate's centre at 4. Unhindered it
        // would cover 10 × 0.6 = 6 units in 30 frames, so it is sure to arrive.
        f.Box("Wall", new Vector3(0, 0, 5), new Vector3(10, 10, 1));
        var crate = f.Box("Crate", Vector3.Zero, Vector3.One, Body.Dynamic);
        crate.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 10);
        f.Frames(30);

        Assert.Equal(4f, crate.transform.position.Z, 3);
        Assert.Equal(0f, crate.GetComponent<Rigidbody>()!.velocity.Z, 4);
    }

    [Fact]
    public void A_kinematic_body_pushes_a_dynamic_one_out_of_its_way()
    {
        using var f = new PhysicsFixture();
        f.World.gravity = Vector3.Zero;
        var pusher = f.Box("Pusher", new Vector3(0, 0, -2), Vector3.One, Body.Kinematic);
        // Twenty steps of 0.2 carry the pusher from -2 to 2. The gap of 1 between the two boxes
        // closes after five steps, and from then on the crate has to be pushed.
        pusher.AddComponent<FixedMover>().Step = new Vector3(0, 0, 0.2f);
        var crate = f.Box("Crate", Vector3.Zero, Vector3.One, Body.Dynamic);
        f.Frames(20);

        // The pusher's front is at 2.5 after 20 steps; the crate sits at or ahead of it.
        Assert.True(crate.transform.position.Z >= 2.99f, $"crate at {crate.transform.position}");
        Assert.Equal(2f, pusher.transform.position.Z, 3);
    }

    [Fact]
    public void Two_overlapping_dynamic_bodies_are_pushed_apart_by_their_masses()
    {
        using var f = new PhysicsFixture();
        f.World.gravity = Vector3.Zero;
        // The unit boxes overlap by 0.5. With masses 1 and 3 the light one takes three quarters,
        // 0.375, and the heavy one 0.125, ending at -0.625 and 0.375.
        var light = f.Box("Light", new Vector3(-0.25f, 0, 0), Vector3.One, Body.Dynamic);
        var heavy = f.Box("Heavy", new Vector3(0.25f, 0, 0), Vector3.One, Body.Dynamic);
        heavy.GetComponent<Rigidbody>()!.mass = 3;
        f.Frames(3);

        var gap = heavy.transform.position.X - light.transform.position.X;
        Assert.True(gap >= 0.999f, $"gap {gap}");
        // The light one moved three times as far.
        Assert.Equal(-0.625f, light.transform.position.X, 2);
        Assert.Equal(0.375f, heavy.transform.position.X, 2);
    }

    [Fact]
    public void A_body_moved_by_its_transform_is_picked_up_from_there()
    {
        using var f = new PhysicsFixture();
        f.World.gravity = Vector3.Zero;
        var go = f.Sphere("Ball", Vector3.Zero, 0.5f, Body.Dynamic);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.velocity = new Vector3(1, 0, 0);
        f.Frames(5);
        // The move replaces the 0.1 travelled so far but keeps the velocity, so five more steps of
        // 0.02 bring X to 0.1 again, now at height 10.
        go.transform.position = new Vector3(0, 10, 0);
        f.Frames(5);

        Assert.Equal(new Vector3(0.1f, 10, 0).X, go.transform.position.X, 4);
        Assert.Equal(10f, go.transform.position.Y, 4);
        Assert.Equal(new Vector3(0.1f, 10, 0).Y, go.GetComponent<SphereCollider>()!.bounds.center.Y, 4);
    }
}
