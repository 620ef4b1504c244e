/*
 * Checks that a rotation constraint turns its object to the source's rotation times an offset,
 * both on a plain hierarchy and on a physics body. AnimatedPose supplies a source that keeps
 * moving, and each check compares world rotations after a host step through AngleBetween, in
 * degrees. Both tests first let the constraint follow, then switch it off and confirm that the
 * object no longer turns with the source.
 */
using System.Numerics;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Engine.Tests.Animation;

public class RotationConstraintTests
{
    /// <summary>
    /// The angle is 2·acos(|dot|): a dot of 0.7071 gives 2·45 = 90 degrees. The absolute value is
    /// needed because q and -q are the same rotation, and the cap at 1 because rounding could push
    /// the dot above it and make Acos return NaN.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * 180f / MathF.PI;

    /// <summary>An animated rig: "Pose" swings its "Arm" about z, a quarter turn each way over two seconds.</summary>
    private static GameObject AnimatedPose(out Transform arm)
    {
        var pose = new GameObject("Pose");
        var armObject = new GameObject("Arm");
        armObject.transform.SetParent(pose.transform, false);
        // The track finds its target by the child's name, so "Arm" must match the object above.
        // The first and last keys are equal, so the loop closes without a jump.
        var clip = new AnimationClip("Swing", 2f, true).AddEulerRotation("Arm",
            (0f, new Vector3(0, 0, -90)), (1f, new Vector3(0, 0, 90)), (2f, new Vector3(0, 0, -90)));
        var controller = new AnimatorController("Pose");
        controller.baseLayer.AddState("Swing", clip);
        pose.AddComponent<Animator>().runtimeAnimatorController = controller;
        arm = armObject.transform;
        return pose;
    }

    [Fact]
    public void An_active_constraint_follows_its_animated_source_and_an_inactive_one_leaves_the_rotation_alone()
    {
        using var host = new GameHost();
        using var _ = host.Enter();
        AnimatedPose(out var source);
        var shoulder = new GameObject("Shoulder");
        var arm = new GameObject("DollArm");
        arm.transform.SetParent(shoulder.transform, false);
        var hand = new GameObject("DollHand");
        hand.transform.SetParent(arm.transform, false);
        hand.transform.localPosition = new Vector3(0, -0.3f, 0);
        var constraint = arm.AddComponent<RotationConstraint>();
        constraint.source = source;
        // With the source at 30 degrees about z the object is expected at 40.
        var offset = MathEx.Euler(0, 0, 10);
        constraint.rotationOffset = offset;

        for (var frame = 0; frame < 40; frame++)
        {
            // The source swings 180 degrees per second on average, about 3 per frame, so a
            // constraint that lagged one frame behind the animation would miss the 0.01 limit.
            host.Step();
            Assert.True(AngleBetween(source.rotation * offset, arm.transform.rotation) < 0.01f, $"frame {frame}: not following");
        }
        // What hangs below the bone turns with it.
        Assert.True(Vector3.Distance(hand.transform.position, Vector3.Transform(new Vector3(0, -0.3f, 0), arm.transform.rotation)) < 1e-4f);

        constraint.constraintActive = false;
        // A turn about y, which the source's swing about z cannot produce, so any leftover
        // influence would show.
        var left = MathEx.Euler(0, 40, 0);
        arm.transform.rotation = left;
        host.StepFrames(20);
        Assert.True(AngleBetween(left, arm.transform.rotation) < 0.01f, "an inactive constraint turned its object");
        // Guards the check before it: had the source rested at this rotation, an active constraint
        // would have passed too.
        Assert.True(AngleBetween(source.rotation * offset, left) > 5f, "the source did not move meanwhile");

        constraint.constraintActive = true;
        constraint.weight = 0.5f;
        var before = arm.transform.rotation;
        host.Step();
        // Half of the way there in one frame, then closer and closer.
        var target = source.rotation * offset;
        // The share of the way covered: turned angle over the angle to the target, about 0.5 for a
        // weight of 0.5.
        Assert.InRange(AngleBetween(before, arm.transform.rotation) / AngleBetween(before, target), 0.4f, 0.6f);
        constraint.weight = 1f;
        host.Step();
        Assert.True(AngleBetween(source.rotation * offset, arm.transform.rotation) < 0.01f);
    }

    [Fact]
    public void A_frozen_body_turns_with_its_constraint_and_stays_put_until_it_is_let_go()
    {
        using var host = new GameHost();
        using var _ = host.Enter();
        AnimatedPose(out var source);
        var limb = new GameObject("Limb");
        limb.transform.position = new Vector3(0, 1, 0);
        limb.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.3f, 0.1f);
        var body = limb.AddComponent<Rigidbody>();
        body.useGravity = false;
        // Freezing holds the body against physics, yet the constraint is still expected to turn
        // it.
        body.constraints = RigidbodyConstraints.FreezeAll;
        var constraint = limb.AddComponent<RotationConstraint>();
        constraint.source = source;

        host.StepFrames(30);
        Assert.True(AngleBetween(source.rotation, limb.transform.rotation) < 0.01f);
        Assert.Equal(new Vector3(0, 1, 0), limb.transform.position);

        // Constraint off, gravity on and freeze lifted all happen between two steps, so the body
        // falls from the very rotation it was held in.
        constraint.constraintActive = false;
        body.useGravity = true;
        body.constraints = RigidbodyConstraints.None;
        var held = limb.transform.rotation;
        host.StepFrames(30);
        // 30 frames are half a second, a free fall of about 1.2 m at 9.81 m/s², so the limb ends
        // well below 0.5 from its start at 1.
        Assert.True(limb.transform.position.Y < 0.5f, $"did not fall: {limb.transform.position}");
        Assert.True(AngleBetween(held, limb.transform.rotation) < 0.01f, "the source still turned it");
    }
}
