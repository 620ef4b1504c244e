/*
 * Checks which collision and trigger callbacks a pair of colliders raises, in which order and on
 * which objects. Each test builds a small scene in a PhysicsFixture, attaches ContactRecorder
 * components before the first frame, runs frames and then compares the recorded kinds, frames,
 * contacts and velocities. Movers are driven in two ways: FixedMover advances per fixed step,
 * UpdateMover per rendered frame. The boxes are placed so that the step of first contact can be
 * worked out by hand.
 */
using System.Numerics;
using Zimbrelo.Engine.Physics;
using static Zimbrelo.Engine.Tests.Physics.PhysicsFixture;

namespace Zimbrelo.Engine.Tests.Physics;

public class CallbackTests
{
    /// <summary>A 1-unit kinematic box sliding 0.5 per step through a 2-unit static box from z = -3.</summary>
    private static (PhysicsFixture f, ContactRecorder mover, ContactRecorder wall) PassThrough(bool wallIsTrigger = false)
    {
        // The fixture is handed to the caller inside the tuple, so the caller has to dispose it;
        // the tests do so with a using on the deconstructed value.
        var f = new PhysicsFixture();
        var wall = f.Box("Wall", Vector3.Zero, new Vector3(2, 2, 2), trigger: wallIsTrigger);
        var mover = f.Box("Mover", new Vector3(0, 0, -3), Vector3.One, Body.Kinematic);
        mover.AddComponent<FixedMover>().Step = new Vector3(0, 0, 0.5f);
        return (f, mover.AddComponent<ContactRecorder>(), wall.AddComponent<ContactRecorder>());
    }

    [Fact]
    public void Enter_then_stay_then_exit_once_each_while_passing_through()
    {
        var (f, mover, wall) = PassThrough();
        using var _ = f;
        // The half sizes add up to 1 + 0.5 = 1.5, and the centre is at z = -3 + 0.5n after step n.
        // Step 3 gives -1.5, where faces that just touch already count as contact; step 10 gives
        // 2, the first position apart. That makes one enter, six stays for steps 4 to 9, and one
        // exit.
        f.Frames(20);

        // z of the mover's centre after each step: -2.5, -2, -1.5 (touching), ... 1.5 (touching), 2 (apart).
        Assert.Equal(["CollisionEnter", "CollisionStay", "CollisionStay", "CollisionStay", "CollisionStay", "CollisionStay", "CollisionStay", "CollisionExit"], mover.Kinds);
        Assert.Equal(mover.Kinds, wall.Kinds);
        Assert.Equal(3, mover.First("CollisionEnter").Frame);
        Assert.Equal(10, mover.First("CollisionExit").Frame);
        Assert.Empty(mover.First("CollisionExit").Contacts);
        Assert.All(mover.Records, r => Assert.Equal("Wall", r.Other));
        Assert.All(wall.Records, r => Assert.Equal("Mover", r.Other));
    }

    [Fact]
    public void A_trigger_reports_trigger_callbacks_only()
    {
        var (f, mover, wall) = PassThrough(wallIsTrigger: true);
        using var _ = f;
        f.Frames(20);

        Assert.Equal(["TriggerEnter", "TriggerStay", "TriggerStay", "TriggerStay", "TriggerStay", "TriggerStay", "TriggerStay", "TriggerExit"], mover.Kinds);
        Assert.Equal(mover.Kinds, wall.Kinds);
    }

    [Fact]
    public void A_trigger_entered_twice_in_one_frame_is_reported_twice()
    {
        // Three fixed steps in each frame: in, out, in again.
        using var f = new PhysicsFixture(fps: 1 / 0.06);
        var orange = f.Box("Orange", Vector3.Zero, Vector3.One, trigger: true);
        var log = orange.AddComponent<ContactRecorder>();
        var player = f.Box("Player", new Vector3(0, 0, -5), Vector3.One, Body.Kinematic);
        // One position is used per fixed step. The first three fill frame 1; the last three keep
        // the player away throughout frame 2, which leaves a single exit to report there.
        player.AddComponent<FixedMover>().Path = [Vector3.Zero, new Vector3(0, 0, -5), Vector3.Zero, new Vector3(0, 0, -5), new Vector3(0, 0, -5), new Vector3(0, 0, -5)];

        f.Frames(1);

        // Comparing only the state at the end of each frame would show one enter here, so the
        // events have to be gathered per fixed step.
        Assert.Equal(["TriggerEnter", "TriggerExit", "TriggerEnter"], log.Kinds);
        Assert.All(log.Records, r => Assert.Equal(1, r.Frame));
        f.Frames(1);
        Assert.Equal("TriggerExit", log.Records[^1].Kind);
    }

    [Fact]
    public void Two_static_colliders_never_meet_but_a_kinematic_body_meets_a_static_one()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("A", Vector3.Zero, Vector3.One).AddComponent<ContactRecorder>();
        var b = f.Box("B", new Vector3(0.5f, 0, 0), Vector3.One).AddComponent<ContactRecorder>();
        // C is 0.7 from A, less than the 1 at which unit boxes touch, but 1.2 from B. So C meets A
        // alone, while A and B overlap by 0.5 and still stay silent.
        var c = f.Box("C", new Vector3(-0.7f, 0, 0), Vector3.One, Body.Kinematic).AddComponent<ContactRecorder>();
        f.Frames(2);

        Assert.Empty(b.Records);
        Assert.Equal(["CollisionEnter", "CollisionStay"], c.Kinds);
        Assert.All(a.Records, r => Assert.Equal("C", r.Other));
    }

    [Fact]
    public void Callbacks_reach_the_collider_object_and_the_body_object_above_it()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var root = new GameObject("Character");
        root.transform.position = new Vector3(0, 1, 0);
        root.AddComponent<Rigidbody>();
        // The root has no collider of its own, so whatever this recorder hears was passed up from
        // the collider on the child.
        var rootLog = root.AddComponent<ContactRecorder>();
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        model.AddComponent<BoxCollider>();
        var modelLog = model.AddComponent<ContactRecorder>();

        Assert.True(f.Host.StepUntil(() => rootLog.Records.Count > 0, 100));

        Assert.Equal("CollisionEnter", rootLog.Records[0].Kind);
        Assert.Equal(rootLog.Kinds, modelLog.Kinds);
        Assert.Same(root.GetComponent<Rigidbody>(), model.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_collider_that_leaves_ends_its_contacts_with_an_exit(string how)
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", Vector3.Zero, new Vector3(2, 2, 2));
        var wallLog = wall.AddComponent<ContactRecorder>();
        // The boxes would just touch at z = -1.5, so at -1.4 they overlap by 0.1 from the first
        // step and nothing has to move.
        var body = f.Box("Body", new Vector3(0, 0, -1.4f), Vector3.One, Body.Kinematic);
        f.Frames(2);
        Assert.Equal(["CollisionEnter", "CollisionStay"], wallLog.Kinds);

        switch (how)
        {
            case "disable": body.GetComponent<BoxCollider>()!.enabled = false; break;
            case "deactivate": body.SetActive(false); break;
            default: EngineObject.Destroy(body); break;
        }
        // Three frames leave room for a delayed destroy and would also show a second exit or a new
        // enter, which the count below rules out.
        f.Frames(3);

        // A destroy waits for the end of the frame, so one more stay may come first; then exactly one exit.
        Assert.Equal("CollisionExit", wallLog.Records[^1].Kind);
        Assert.Single(wallLog.Records, r => r.Kind == "CollisionExit");
        Assert.InRange(wallLog.Records.Count, 3, 4);
    }

    [Fact]
    public void A_collider_enabled_again_enters_again()
    {
        using var f = new PhysicsFixture();
        var wallLog = f.Box("Wall", Vector3.Zero, new Vector3(2, 2, 2)).AddComponent<ContactRecorder>();
        var box = f.Box("Body", new Vector3(0, 0, -1.4f), Vector3.One, Body.Kinematic).GetComponent<BoxCollider>()!;
        f.Frames(1);
        box.enabled = false;
        // The exit is raised by a step that runs while the box is off. Without this frame the box
        // would be off and on again between two steps.
        f.Frames(1);
        box.enabled = true;
        f.Frames(1);

        Assert.Equal(["CollisionEnter", "CollisionExit", "CollisionEnter"], wallLog.Kinds);
    }

    [Fact]
    public void A_disabled_behaviour_hears_nothing_and_a_throwing_one_does_not_stop_the_others()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", Vector3.Zero, new Vector3(2, 2, 2));
        // Added ahead of both recorders, so the one that is expected to hear the collision comes
        // after the throwing component on the same object.
        wall.AddComponent<Thrower>();
        var quiet = wall.AddComponent<ContactRecorder>();
        quiet.enabled = false;
        var heard = wall.AddComponent<ContactRecorder>();
        f.Box("Body", new Vector3(0, 0, -1.4f), Vector3.One, Body.Kinematic);
        f.Frames(1);

        Assert.Empty(quiet.Records);
        Assert.Equal(["CollisionEnter"], heard.Kinds);
        // The exception is logged once and does not escape from Frames, which would otherwise fail
        // the test before this line.
        Assert.Equal(1, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_copy_made_by_instantiate_collides_on_its_own()
    {
        using var f = new PhysicsFixture();
        var wallLog = f.Box("Wall", Vector3.Zero, new Vector3(2, 2, 2)).AddComponent<ContactRecorder>();
        // The template stands at z = -10, far from the wall, so the one enter that the wall
        // records must come from the copy.
        var template = f.Box("Body", new Vector3(0, 0, -10), Vector3.One, Body.Kinematic);
        var copy = EngineObject.Instantiate(template, new Vector3(0, 0, -1.4f), Quaternion.Identity);
        f.Frames(1);

        // Wall, template and copy: the copied collider is registered in the world as one of its
        // own.
        Assert.Equal(3, f.World.ColliderCount);
        Assert.Equal(["CollisionEnter"], wallLog.Kinds);
        Assert.Equal(copy.name, wallLog.Records[0].Other);
        Assert.NotSame(template.GetComponent<BoxCollider>(), copy.GetComponent<BoxCollider>());
    }

    /// <summary>Moves its object by its transform in Update, as the runner and the vehicles are driven.</summary>
    private sealed class UpdateMover : Behaviour
    {
        public Vector3 PerSecond;

        /// <summary>
        /// Only the transform is written and no velocity is set, so any speed that a collision
        /// reports has to be derived from the change of position.
        /// </summary>
        protected internal override void Update() => transform.position += PerSecond * Time.deltaTime;
    }

    [Fact]
    public void Two_vehicles_driven_by_their_transforms_meet_and_each_learns_the_other_speed()
    {
        using var f = new PhysicsFixture(fps: 50);
        var a = f.Box("Vehicle", new Vector3(0, 0.5f, -5), new Vector3(2, 1, 3), Body.Kinematic);
        a.AddComponent<UpdateMover>().PerSecond = new Vector3(0, 0, 10);
        var b = f.Box("Vehicle", new Vector3(0, 0.5f, 5), new Vector3(2, 1, 3), Body.Kinematic);
        b.AddComponent<UpdateMover>().PerSecond = new Vector3(0, 0, -10);
        var logA = a.AddComponent<ContactRecorder>();
        var logB = b.AddComponent<ContactRecorder>();

        // Each vehicle moves 10 / 50 = 0.2 per frame, so the gap of 10 - 3 = 7 shrinks by 0.4 and
        // closes in frame 18, well within the 100 allowed.
        Assert.True(f.Host.StepUntil(() => logA.Records.Count > 0, 100));

        var enter = logA.First("CollisionEnter");
        Assert.All(enter.Contacts, c => Assert.Equal(new Vector3(0, 0, -1), c.normal));
        // The relative velocity is the other body's minus one's own: -10 - 10 = -20 along z as
        // seen by A. The normal likewise points from the other body towards the one that is told.
        Assert.Equal(-20f, enter.RelativeVelocity.Z, 2);
        Assert.Equal(new Vector3(0, 0, 1), logB.First("CollisionEnter").Contacts[0].normal);
    }

    [Fact]
    public void A_character_jumping_onto_a_roof_lands_on_its_top_face()
    {
        using var f = new PhysicsFixture(fps: 60);
        var root = new GameObject("Runner");
        root.transform.position = new Vector3(0, 3, -3);
        root.AddComponent<Rigidbody>().isKinematic = true;
        // The root sinks from 3 to the roof height of 1.5 in 0.25 s and travels 2 forward
        // meanwhile, to z = -1, right above the car's rear edge. The hit is thus close to both the
        // roof and the back face, and must be taken as the roof.
        root.AddComponent<UpdateMover>().PerSecond = new Vector3(0, -6, 8);
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        model.transform.localPosition = new Vector3(0, 0.5f, 0);
        model.AddComponent<BoxCollider>();
        var log = model.AddComponent<ContactRecorder>();
        var car = f.Box("Vehicle", new Vector3(0, 0.75f, 1), new Vector3(2, 1.5f, 4));

        Assert.True(f.Host.StepUntil(() => log.Records.Count > 0, 200));

        var enter = log.First("CollisionEnter");
        Assert.Equal("Vehicle", enter.Other);
        Assert.All(enter.Contacts, c => Assert.Equal(new Vector3(0, 1, 0), c.normal));
        Assert.Equal(1.5f, car.GetComponent<BoxCollider>()!.bounds.max.Y);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
