using System.Numerics;
using Zimbrelo.Engine.Physics;
using static Zimbrelo.Engine.Tests.Physics.PhysicsFixture;

namespace Zimbrelo.Engine.Tests.Physics;

public class CharacterJointTests
{
    private const float Tolerance = 0.01f;

    public enum Pin { KinematicBody, FrozenBody, World }

    /// <summary>A body of the chain: a box with its own inertia, joined at its top to <paramref name="above"/>.</summary>
    private static CharacterJoint Link(PhysicsFixture f, string name, Vector3 position, Rigidbody? above, Vector3 anchor)
    {
        var go = f.Box(name, position, new Vector3(0.1f, 0.3f, 0.1f), Body.Dynamic);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.mass = 0.5f;
        rb.inertia = 0.5f * (0.3f * 0.3f + 0.1f * 0.1f) / 12f;
        var joint = go.AddComponent<CharacterJoint>();
        joint.connectedBody = above;
        joint.anchor = anchor;
        return joint;
    }

    [Theory]
    [InlineData(Pin.KinematicBody, false)]
    [InlineData(Pin.FrozenBody, false)]
    [InlineData(Pin.World, false)]
    [InlineData(Pin.FrozenBody, true)]
    [InlineData(Pin.World, true)]
    public void A_chain_hung_from_a_pin_swings_down_and_stays_on_its_anchors(Pin pin, bool pivotAtJoint)
    {
        using var f = new PhysicsFixture();
        Rigidbody? top = null;
        if (pin != Pin.World)
        {
            top = f.Box("Hook", new Vector3(0, 2, 0), new Vector3(0.1f, 0.1f, 0.1f), pin == Pin.KinematicBody ? Body.Kinematic : Body.Dynamic)
                .GetComponent<Rigidbody>()!;
            if (pin == Pin.FrozenBody) top.constraints = RigidbodyConstraints.FreezeAll;
        }
        // Laid out sideways from the hook, so the chain has to swing down on its joints. A link either has its
        // origin in its middle, or pivots at its top joint (as a rig's bones do) with its mass half way down.
        CharacterJoint Hang(string name, float x, Rigidbody? above)
        {
            var joint = Link(f, name, new Vector3(pivotAtJoint ? x : x + 0.15f, 2, 0), above, pivotAtJoint ? Vector3.Zero : new Vector3(0, 0.15f, 0));
            if (pivotAtJoint)
            {
                joint.GetComponent<BoxCollider>()!.center = new Vector3(0, -0.15f, 0);
                joint.GetComponent<Rigidbody>()!.centerOfMass = new Vector3(0, -0.15f, 0);
            }
            joint.transform.rotation = MathEx.Euler(new Vector3(0, 0, 90));
            return joint;
        }
        var first = Hang("Upper", 0, top);
        var second = Hang("Lower", 0.3f, first.GetComponent<Rigidbody>());

        var worst = 0f;
        for (var frame = 0; frame < 250; frame++)
        {
            f.Frames(1);
            worst = MathF.Max(worst, MathF.Max(first.anchorError, second.anchorError));
        }

        Assert.True(first.isActive && second.isActive);
        Assert.True(worst < Tolerance, $"a joint came {worst:F4} m apart");
        Assert.True(Vector3.Distance(first.worldAnchor, new Vector3(0, 2, 0)) < Tolerance, $"the chain left its hook: {first.worldAnchor}");
        // Swung down: the lower link hangs under the hook, at most the chain's length away from it.
        var lower = second.GetComponent<Collider>()!.bounds.center;
        Assert.True(lower.Y < 1.65f, $"the chain did not swing down: {lower}");
        Assert.True(Vector3.Distance(lower, new Vector3(0, 2, 0)) < 0.46f, $"the chain stretched: {lower}");
        if (top is not null) Assert.True(Vector3.Distance(new Vector3(0, 2, 0), top.position) < 1e-5f, "the pin moved");
    }

    [Fact]
    public void Joined_bodies_that_fall_on_the_floor_rest_on_it_and_hold_together()
    {
        using var f = new PhysicsFixture();
        f.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        // A torso and a head whose shapes overlap at the neck: the joint keeps them from pushing each other apart.
        var torso = f.Box("Torso", new Vector3(0, 1, 0), new Vector3(0.3f, 0.4f, 0.2f), Body.Dynamic).GetComponent<Rigidbody>()!;
        var head = f.Sphere("Head", new Vector3(0.05f, 1.3f, 0), 0.14f, Body.Dynamic);
        var neck = head.AddComponent<CharacterJoint>();
        neck.connectedBody = torso;
        neck.anchor = new Vector3(0, -0.12f, 0);
        neck.angularLimit = 40f;
        var leg = f.Box("Leg", new Vector3(0.3f, 0.85f, 0), new Vector3(0.1f, 0.3f, 0.1f), Body.Dynamic);
        var hip = leg.AddComponent<CharacterJoint>();
        hip.connectedBody = torso;
        hip.anchor = new Vector3(-0.1f, 0.1f, 0);

        var worst = 0f;
        for (var frame = 0; frame < 300; frame++)
        {
            f.Frames(1);
            worst = MathF.Max(worst, MathF.Max(neck.anchorError, hip.anchorError));
        }

        Assert.True(worst < Tolerance, $"a joint came {worst:F4} m apart");
        foreach (var c in new Collider[] { torso.GetComponent<Collider>()!, head.GetComponent<Collider>()!, leg.GetComponent<Collider>()! })
            Assert.True(c.bounds.min.Y > -0.02f, $"{c.name} sank into the floor: {c.bounds.min.Y}");
        // Come to rest on the floor, not hovering.
        Assert.True(torso.GetComponent<Collider>()!.bounds.min.Y < 0.05f || leg.GetComponent<Collider>()!.bounds.min.Y < 0.05f);
        Assert.True(torso.velocity.Length() < 0.05f, $"still moving: {torso.velocity}");
    }

    public enum Loss { Destroyed, Deactivated, BodyDestroyed }

    [Theory]
    [InlineData(Loss.Destroyed)]
    [InlineData(Loss.Deactivated)]
    [InlineData(Loss.BodyDestroyed)]
    public void A_joint_whose_connected_body_goes_away_lets_its_body_fall_free(Loss loss)
    {
        using var f = new PhysicsFixture();
        var hook = f.Box("Hook", new Vector3(0, 2, 0), new Vector3(0.1f, 0.1f, 0.1f), Body.Kinematic);
        var joint = Link(f, "Link", new Vector3(0, 1.85f, 0), hook.GetComponent<Rigidbody>(), new Vector3(0, 0.15f, 0));
        f.Frames(20);
        Assert.True(joint.isActive);
        Assert.True(joint.transform.position.Y > 1.84f, "held before");

        switch (loss)
        {
            case Loss.Destroyed: EngineObject.Destroy(hook); break;
            case Loss.Deactivated: hook.SetActive(false); break;
            case Loss.BodyDestroyed: EngineObject.Destroy(hook.GetComponent<Rigidbody>()!); break;
        }
        f.Frames(25);

        Assert.False(joint.isActive);
        Assert.Equal(0f, joint.anchorError);
        // Half a second of free fall: g t² / 2 ≈ 1.2 m.
        Assert.True(joint.transform.position.Y < 0.9f, $"still held: {joint.transform.position}");

        if (loss != Loss.Deactivated) return;
        // Back on: the joint acts again, pulling the link back up to the hook.
        joint.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        hook.SetActive(true);
        f.Frames(5);
        Assert.True(joint.isActive);
        Assert.True(Vector3.Distance(joint.worldAnchor, new Vector3(0, 2, 0)) < Tolerance);
    }

    [Fact]
    public void A_limited_joint_keeps_its_body_within_the_cone_however_hard_it_is_spun()
    {
        using var f = new PhysicsFixture();
        f.World.gravity = Vector3.Zero;
        var joint = Link(f, "Head", new Vector3(0, 1.15f, 0), null, new Vector3(0, -0.15f, 0));
        joint.angularLimit = 30f;
        var rb = joint.GetComponent<Rigidbody>()!;
        var start = rb.rotation;
        rb.angularVelocity = new Vector3(6, 0, 4);

        var widest = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            f.Frames(1);
            var dev = rb.rotation * Quaternion.Conjugate(start);
            widest = MathF.Max(widest, 2f * MathF.Acos(Math.Min(1f, MathF.Abs(dev.W))) * 180f / MathF.PI);
        }

        Assert.InRange(widest, 25f, 31f);
        Assert.True(joint.anchorError < Tolerance);
    }

    [Fact]
    public void A_body_under_another_body_falls_by_its_own_motion_and_a_kinematic_one_is_carried()
    {
        using var f = new PhysicsFixture();
        var parent = f.Box("Pelvis", new Vector3(0, 3, 0), new Vector3(0.3f, 0.2f, 0.2f), Body.Dynamic);
        var child = f.Box("Torso", new Vector3(0, 3.3f, 0), new Vector3(0.3f, 0.3f, 0.2f), Body.Dynamic);
        child.transform.SetParent(parent.transform, true);
        var rider = f.Box("Badge", new Vector3(0, 3.1f, 0.2f), new Vector3(0.05f, 0.05f, 0.05f), Body.Kinematic);
        rider.transform.SetParent(parent.transform, true);

        f.Frames(25);

        // Both dynamic bodies fell alike (the child is not carried by its parent on top of its own fall).
        var fell = 3f - parent.transform.position.Y;
        Assert.True(fell > 0.5f);
        Assert.Equal(fell, 3.3f - child.transform.position.Y, 3);
        Assert.Equal(0.3f, child.transform.localPosition.Y, 3);
        // The kinematic one goes where its parent takes it.
        Assert.True(Vector3.Distance(new Vector3(0, 0.1f, 0.2f), rider.transform.localPosition) < 1e-4f, $"{rider.transform.localPosition}");

        // A move of the parent by the game carries its children with it.
        parent.transform.position += new Vector3(1, 0, 0);
        f.Frames(1);
        Assert.Equal(1f, child.transform.position.X, 4);
    }
}
