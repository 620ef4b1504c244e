/*
 * Checks when bodies at rest fall asleep, that sleeping bodies keep perfectly still, and what
 * wakes them. The tests share a scene of two jointed boxes on a kinematic slab, which must sleep
 * and wake as one group. They first step until both boxes sleep, then disturb one body, or what it
 * rests on, and look at both. Waiting is bounded by a number of frames, so a group that never
 * settles fails the test instead of hanging it.
 */
using System.Numerics;
using Zimbrelo.Engine.Physics;
using static Zimbrelo.Engine.Tests.Physics.PhysicsFixture;

namespace Zimbrelo.Engine.Tests.Physics;

public class SleepTests
{
    private const float Threshold = 0.05f;

    /// <summary>Two boxes lying side by side on a kinematic slab, joined where they meet.</summary>
    private sealed class Pair : IDisposable
    {
        public readonly PhysicsFixture F = new();
        public readonly Rigidbody Floor, A, B;

        public Pair(float thresholdA = Threshold, float thresholdB = Threshold)
        {
            // The slab's top is at Y = 0. It is kinematic rather than a bare collider because a
            // test later moves it through its Rigidbody.
            Floor = F.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), Body.Kinematic).GetComponent<Rigidbody>()!;
            A = Lying("A", -0.2f, thresholdA);
            B = Lying("B", 0.2f, thresholdB);
            var joint = B.gameObject.AddComponent<CharacterJoint>();
            joint.connectedBody = A;
            // The anchor is in B's own space: 0.2 left of its centre at X = 0.2 gives X = 0, where
            // A's right end also lies.
            joint.anchor = new Vector3(-0.2f, 0, 0);
        }

        private Rigidbody Lying(string name, float x, float threshold)
        {
            // With a half height of 0.1 and the centre at 0.11, the box starts 0.01 above the slab
            // and has to land before it can sleep.
            var rb = F.Box(name, new Vector3(x, 0.11f, 0), new Vector3(0.4f, 0.2f, 0.2f), Body.Dynamic).GetComponent<Rigidbody>()!;
            // Set per body so that a test can give one of the two a threshold of 0, which keeps it
            // from sleeping.
            rb.sleepThreshold = threshold;
            return rb;
        }

        public bool Asleep => A.IsSleeping() && B.IsSleeping();

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData(Threshold, Threshold, true)]
    [InlineData(0f, 0f, false)]
    // One body of a joined group that may not sleep keeps the whole group awake.
    [InlineData(Threshold, 0f, false)]
    public void Bodies_at_rest_on_a_floor_fall_asleep_together_and_then_lie_exactly_still_unless_one_opts_out(float a, float b, bool sleeps)
    {
        using var p = new Pair(a, b);
        var frames = 0;
        // Runs for at most 150 frames, or 3 s. When sleep is not expected the whole time passes,
        // far beyond the 60 frames in which a normal pair must be asleep.
        while (!p.Asleep && frames < 150)
        {
            p.F.Frames(1);
            frames++;
        }
        if (!sleeps)
        {
            Assert.False(p.A.IsSleeping() || p.B.IsSleeping(), "a body fell asleep");
            return;
        }
        // Dropped a centimetre onto the floor, they settle at once and sleep after about half a second.
        Assert.True(p.Asleep, "they never fell asleep");
        Assert.InRange(frames, 25, 60);
        var pa = p.A.position;
        var ra = p.A.rotation;
        var pb = p.B.position;
        p.F.Frames(150);
        Assert.True(p.Asleep);
        // Compared exactly with the values taken before 150 further frames: a sleeping body may
        // not creep even by a rounding error.
        Assert.Equal(pa, p.A.position);
        Assert.Equal(ra, p.A.rotation);
        Assert.Equal(pb, p.B.position);
        Assert.Equal(Vector3.Zero, p.A.velocity);
        // Still resting on the floor, not hanging above it nor sunk into it.
        Assert.InRange(p.A.GetComponent<Collider>()!.bounds.min.Y, -0.005f, 0.005f);
    }

    /// <summary>
    /// Ways to disturb the group. Most act on A, while others act on the slab, the joint or a
    /// separate ball, and the test expects both bodies awake in each case.
    /// </summary>
    public enum Wake { Impulse, Velocity, Torque, MovedByTheGame, ConstraintsChanged, GravityChanged, HitByABall, SupportMoves, SupportRemoved, JointRemoved, SwitchedOffAndOn, WakeUp }

    [Theory]
    [InlineData(Wake.Impulse)]
    [InlineData(Wake.Velocity)]
    [InlineData(Wake.Torque)]
    [InlineData(Wake.MovedByTheGame)]
    [InlineData(Wake.ConstraintsChanged)]
    [InlineData(Wake.GravityChanged)]
    [InlineData(Wake.HitByABall)]
    [InlineData(Wake.SupportMoves)]
    [InlineData(Wake.SupportRemoved)]
    [InlineData(Wake.JointRemoved)]
    [InlineData(Wake.SwitchedOffAndOn)]
    [InlineData(Wake.WakeUp)]
    public void Waking_one_body_wakes_the_bodies_joined_to_it(Wake how)
    {
        using var p = new Pair();
        Assert.True(StepUntil(p.F, () => p.Asleep, 150), "they never fell asleep");
        Rigidbody? ball = null;
        if (how == Wake.HitByABall)
        {
            // The ball's edge starts at X = -1.12 and A's end is at -0.4, a gap of 0.72. At 4
            // units per second it covers 0.08 per step, so after the next three frames it is still
            // 0.48 away.
            ball = p.F.Sphere("Ball", new Vector3(-1.2f, 0.11f, 0), 0.08f, Body.Dynamic).GetComponent<Rigidbody>()!;
            ball.useGravity = false;
            ball.velocity = new Vector3(4, 0, 0);
        }
        // Something moving close by that does not touch them leaves them asleep.
        p.F.Frames(3);
        Assert.True(p.Asleep, "they woke before anything reached them");
        var start = p.B.position;

        switch (how)
        {
            case Wake.Impulse: p.A.AddForce(new Vector3(0, 3f, 0), ForceMode.Impulse); break;
            case Wake.Velocity: p.A.velocity = new Vector3(0, 1, 0); break;
            case Wake.Torque: p.A.AddTorque(new Vector3(0, 0, 0.05f), ForceMode.Impulse); break;
            case Wake.MovedByTheGame: p.A.transform.position += new Vector3(0, 0.3f, 0); break;
            case Wake.ConstraintsChanged: p.A.constraints = RigidbodyConstraints.FreezeRotation; break;
            case Wake.GravityChanged: p.A.useGravity = false; break;
            case Wake.HitByABall: break;
            case Wake.SupportMoves: p.Floor.MovePosition(p.Floor.position + new Vector3(0.05f, 0, 0)); break;
            case Wake.SupportRemoved: EngineObject.Destroy(p.Floor.gameObject); break;
            case Wake.JointRemoved: EngineObject.Destroy(p.B.GetComponent<CharacterJoint>()!); break;
            case Wake.SwitchedOffAndOn:
                // A step has to run while the body is inactive, so that the world meets the change
                // before the body returns.
                p.A.gameObject.SetActive(false);
                p.F.Frames(1);
                p.A.gameObject.SetActive(true);
                break;
            case Wake.WakeUp: p.A.WakeUp(); break;
        }
        // A change made between steps wakes the group in the next step.
        p.F.Frames(1);
        // The ball needs about six more steps to arrive, hence the allowance of up to 40. If a
        // body is already awake, this returns without stepping.
        Assert.True(StepUntil(p.F, () => !p.A.IsSleeping() || !p.B.IsSleeping(), 40), "nothing woke");
        Assert.False(p.A.IsSleeping(), "the body itself still sleeps");
        Assert.False(p.B.IsSleeping(), "its joint partner still sleeps");
        // Movement is demanded only where the disturbance should carry B along; WakeUp, for one,
        // gives no push, so B may simply stay where it lies.
        if (how is Wake.Impulse or Wake.MovedByTheGame or Wake.HitByABall or Wake.SupportRemoved)
        {
            // Awake, the partner is moved again: pulled along, knocked or falling.
            p.F.Frames(10);
            Assert.True(Vector3.Distance(start, p.B.position) > 0.005f, $"the partner did not move: {start} → {p.B.position}");
        }
    }

    [Fact]
    public void A_sleeping_body_is_not_pushed_by_a_slow_body_settling_on_it_and_a_fast_one_wakes_it()
    {
        using var p = new Pair();
        Assert.True(StepUntil(p.F, () => p.Asleep, 150), "they never fell asleep");
        var under = p.A.position;
        // A light box set down on it, a hair above: it settles on the sleeper as on the floor.
        var top = p.F.Box("Top", new Vector3(-0.2f, 0.211f, 0), new Vector3(0.1f, 0.02f, 0.1f), Body.Dynamic).GetComponent<Rigidbody>()!;
        p.F.Frames(60);
        Assert.True(p.Asleep, "a box settling on it woke it");
        Assert.Equal(under, p.A.position);
        Assert.InRange(top.GetComponent<Collider>()!.bounds.min.Y, 0.2f - 0.005f, 0.2f + 0.005f);

        top.velocity = new Vector3(0, -2, 0);
        // The upper box already lies on A, so two frames are enough for the impact to wake A and,
        // through the joint, B.
        p.F.Frames(2);
        Assert.False(p.A.IsSleeping() || p.B.IsSleeping(), "a box thrown down on it left it asleep");
    }

    /// <summary>
    /// Tests the condition before each step, so no frame is spent when it already holds, and takes
    /// at most maxFrames steps.
    /// </summary>
    private static bool StepUntil(PhysicsFixture f, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            f.Frames(1);
        }
        // Checked once more because the last step in the loop may be the one that fulfils the
        // condition.
        return done();
    }
}
