/*
 * Checks the physics doll that sits in both avatar scenes: that it slumps, holds together, comes
 * to rest, takes up its pose on request and jerks when the character is slapped. The nested Doll
 * class reads bones, joints and constraints from the running scene and carries the shared checks;
 * each test builds an AvatarRig, wraps it in a Doll and steps frames. Distances are in metres and
 * 60 frames are one second. Code that steps frames must save earlier values first, because the
 * properties of Doll show the present state.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Game.Tests.Avatar;

/// <summary>The cloth Vumbo doll of both avatar scenes: a ragdoll on joints that can be switched to its animated pose.</summary>
public sealed class DollTests
{
    /// <summary>
    /// The widest gap allowed between two bones at a joint: 1 cm.
    /// </summary>
    private const float JointTolerance = 0.01f;

    /// <summary>
    /// The lists are fetched anew on each access, inside the host's context. Comparisons by index
    /// between two fetches rely on the bones coming back in the same order.
    /// </summary>
    private sealed class Doll(AvatarRig rig)
    {
        public readonly DummyControl Dummy = rig.Game.Get<DummyControl>();
        public Rigidbody[] Bodies => rig.Do(() => Dummy.GetComponentsInChildren<Rigidbody>());
        public CharacterJoint[] Joints => rig.Do(() => Dummy.GetComponentsInChildren<CharacterJoint>());
        public RotationConstraint[] Constraints => rig.Do(() => Dummy.GetComponentsInChildren<RotationConstraint>());
        /// <summary>
        /// Looks only among objects with a Rigidbody and throws if none has the name, so a renamed
        /// bone fails the test at once.
        /// </summary>
        public Transform Bone(string name) => rig.Do(() => Dummy.GetComponentsInChildren<Rigidbody>().First(b => b.name == name).transform);
        public float HeadHeight => rig.Do(() => Bone("Head").GetComponent<Collider>()!.bounds.center.Y);
        public bool Asleep => rig.Do(() => Dummy.GetComponentsInChildren<Rigidbody>().All(static b => b.IsSleeping()));
        public Vector3[] Positions => rig.Do(() => Dummy.GetComponentsInChildren<Rigidbody>().Select(static b => b.position).ToArray());

        /// <summary>Steps until every bone sleeps; then over three seconds no bone moves at all.</summary>
        public void AssertSettlesAndLiesStill(int maxFrames)
        {
            Assert.True(rig.StepUntil(() => Asleep, maxFrames), "the doll never came to rest");
            // All later frames are measured against this one snapshot and not against the frame
            // before, so a slow creep adds up and is caught. The limit of 1e-4 is a tenth of a
            // millimetre.
            var settled = Positions;
            var worst = 0f;
            for (var f = 0; f < 180; f++)
            {
                rig.Step();
                var now = Positions;
                for (var i = 0; i < now.Length; i++) worst = MathF.Max(worst, Vector3.Distance(now[i], settled[i]));
            }
            Assert.True(worst < 1e-4f, $"a bone of the resting doll moved {worst * 1000:F2} mm");
        }

        /// <summary>Steps <paramref name="frames"/> frames; the widest joint gap seen after any of them.</summary>
        public float Run(int frames)
        {
            // Keeps the largest gap over the whole run, since a joint may be pulled apart in
            // mid-fall and be closed again by the last frame.
            var worst = 0f;
            for (var i = 0; i < frames; i++)
            {
                rig.Step();
                worst = MathF.Max(worst, Dummy.MaxJointError());
            }
            return worst;
        }

        /// <summary>
        /// Ragdoll means that physics alone moves the bones: gravity on, nothing frozen, and no
        /// rotation constraint pulling toward the pose. If one of these lagged behind State, the
        /// doll would hang or fight its own pose.
        /// </summary>
        public void AssertRagdoll()
        {
            Assert.Equal(DummyState.Ragdoll, Dummy.State);
            Assert.All(Constraints, static c => Assert.False(c.constraintActive));
            Assert.All(Bodies, static b =>
            {
                Assert.True(b.useGravity);
                Assert.Equal(RigidbodyConstraints.None, b.constraints);
            });
        }
    }

    /// <summary>
    /// Seven bodies and six joints fit a single tree, in which each bone but the root hangs on one
    /// joint. After 4 s the head must be lower, while no bone may sink more than 3 cm below the
    /// doll's place or stray 45 cm from it.
    /// </summary>
    [Theory]
    [InlineData(AvatarScene.Name)]
    [InlineData(AvatarARScene.Name)]
    public void The_doll_starts_as_a_ragdoll_slumps_and_stays_together_where_it_was_put(string scene)
    {
        using var rig = new AvatarRig(scene);
        var doll = new Doll(rig);
        doll.AssertRagdoll();
        Assert.Equal(7, doll.Bodies.Length);
        Assert.Equal(6, doll.Joints.Length);
        var home = rig.Do(() => doll.Dummy.transform.position);
        var start = doll.HeadHeight;

        var worst = doll.Run(240);

        Assert.True(worst < JointTolerance, $"a joint came {worst:F4} m apart");
        Assert.All(doll.Joints, static j => Assert.True(j.isActive));
        // It slumped (its head sank) but did not fall through what it sits on nor leave its place.
        Assert.True(doll.HeadHeight < start - 0.005f, $"the head did not sink: {start} → {doll.HeadHeight}");
        Assert.All(doll.Bodies, b => rig.Do(() =>
        {
            var box = b.GetComponent<Collider>()!.bounds;
            Assert.True(box.min.Y > home.Y - 0.03f, $"{b.name} sank to {box.min.Y}");
            Assert.True(Vector3.Distance(box.center with { Y = 0 }, home with { Y = 0 }) < 0.45f, $"{b.name} wandered to {box.center}");
        }));
        // At rest by now: from one half second to the next it goes nowhere.
        var first = MeanPositions(rig, doll, 30);
        // Averages over half a second cancel a small tremble and leave only drift, which may be at
        // most 1 cm between the two.
        var second = MeanPositions(rig, doll, 30);
        for (var i = 0; i < first.Length; i++)
            Assert.True(Vector3.Distance(first[i], second[i]) < 0.01f, $"{doll.Bodies[i].name} drifts: {first[i]} → {second[i]}");
    }

    /// <summary>
    /// Returns the mean position of each bone over the given frames. Each sample is divided before
    /// it is added, so the sum is already the mean. It steps the host itself, so two calls in a row
    /// cover two spans that follow each other.
    /// </summary>
    private static Vector3[] MeanPositions(AvatarRig rig, Doll doll, int frames)
    {
        var sum = new Vector3[doll.Bodies.Length];
        for (var f = 0; f < frames; f++)
        {
            rig.Step();
            var bodies = doll.Bodies;
            for (var i = 0; i < sum.Length; i++) sum[i] += rig.Do(() => bodies[i].position) / frames;
        }
        return sum;
    }

    /// <summary>
    /// Stricter than the drift check above: within 6 s the bodies must be asleep, and from then on
    /// even a tremble fails.
    /// </summary>
    [Theory]
    [InlineData(AvatarScene.Name)]
    [InlineData(AvatarARScene.Name)]
    public void Once_settled_the_doll_lies_perfectly_still(string scene)
    {
        using var rig = new AvatarRig(scene);
        var doll = new Doll(rig);
        // Slumped and asleep within a few seconds of the scene starting; from then on nothing trembles.
        doll.AssertSettlesAndLiesStill(360);
        Assert.True(doll.Dummy.MaxJointError() < JointTolerance);
    }

    /// <summary>
    /// Setting CurrentState is only a request; State and the bodies change on the next frame, which
    /// is why the ragdoll check is repeated straight after the assignment. The doll is asleep at
    /// that moment, so the switch must also work on bodies the physics has put to rest.
    /// </summary>
    [Fact]
    public void Animating_freezes_the_doll_into_its_pose_on_the_next_frame_and_Ragdoll_lets_it_fall_again()
    {
        using var rig = new AvatarRig();
        var doll = new Doll(rig);
        doll.Run(180);
        // It is lying asleep when it is switched.
        Assert.True(rig.StepUntil(() => doll.Asleep, 240), "the doll never came to rest");
        var slumped = doll.HeadHeight;

        rig.Do(() => doll.Dummy.CurrentState = DummyState.Animating);
        // Taken up on the next frame, not at once.
        doll.AssertRagdoll();
        rig.Step();
        Assert.Equal(DummyState.Animating, doll.Dummy.State);
        Assert.All(doll.Constraints, static c => Assert.True(c.constraintActive));
        Assert.All(doll.Bodies, static b =>
        {
            Assert.False(b.useGravity);
            Assert.Equal(RigidbodyConstraints.FreezeAll, b.constraints);
        });
        var pelvis = doll.Bone("Pelvis");
        // Saved after the switch has taken hold, so that the comparison covers only the frozen
        // time and not the last movement before it.
        var held = rig.Do(() => pelvis.position);
        var worst = doll.Run(90);
        // Sat up where it lay: the pelvis stays put, every bone turns with its pose, the head comes up, and the
        // bones stay on their joints.
        Assert.True(Vector3.Distance(held, rig.Do(() => pelvis.position)) < 1e-4f, "a frozen pelvis moved");
        Assert.All(doll.Constraints, c => rig.Do(() =>
        {
            // The absolute value is needed because q and -q are the same rotation. A dot product
            // of 0.9999 means the bone is at most about 1.6 degrees off its pose.
            var dot = MathF.Abs(Quaternion.Dot(c.transform.rotation, c.source!.rotation));
            Assert.True(dot > 0.9999f, $"{c.name} does not follow its pose ({dot})");
        }));
        Assert.True(doll.HeadHeight > slumped + 0.02f, $"the head did not come up: {slumped} → {doll.HeadHeight}");
        Assert.True(worst < JointTolerance, $"a joint came {worst:F4} m apart");
        // The second fall is measured from the sitting height, so the doll must really drop from
        // its pose and not just be found lying as before.
        var sitting = doll.HeadHeight;

        rig.Do(() => doll.Dummy.CurrentState = DummyState.Ragdoll);
        rig.Step();
        doll.AssertRagdoll();
        worst = doll.Run(180);
        Assert.True(doll.HeadHeight < sitting - 0.02f, $"it did not fall again: {sitting} → {doll.HeadHeight}");
        Assert.True(worst < JointTolerance, $"a joint came {worst:F4} m apart");
    }

    /// <summary>
    /// The slap travels by the normal route, from the key through the hand to the hit, and the doll
    /// must react exactly once to it.
    /// </summary>
    [Fact]
    public void The_doll_jerks_when_Vumbo_is_slapped_and_he_still_takes_the_slap()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var doll = new Doll(rig);
        var flinch = rig.Game.Get<DollFlinch>();
        doll.Run(60);
        var rest = doll.HeadHeight;
        Assert.Equal(0, flinch.flinches);

        rig.Input.Key(KeyCode.Alpha1);
        Assert.True(rig.StepUntil(() => rig.Character.gettingHitFace, 60), "the slap did not land");
        var highest = rest;
        // The jerk is short, so the highest point over 20 frames is kept; a single look at the end
        // could come after the head has sunk again.
        for (var i = 0; i < 20; i++)
        {
            rig.Step();
            highest = MathF.Max(highest, doll.HeadHeight);
        }
        Assert.Equal(1, flinch.flinches);
        Assert.True(highest > rest + 0.03f, $"the head did not jerk: {rest} → {highest}");
        Assert.True(doll.Run(180) < JointTolerance);
    }

    /// <summary>
    /// Sleeping bodies are left out of the simulation until something wakes them, so this covers
    /// what the test above does not: the flinch must wake the doll, and it must then come to rest a
    /// second time.
    /// </summary>
    [Fact]
    public void A_doll_lying_asleep_still_flops_when_Vumbo_is_slapped_and_then_lies_still_again()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var doll = new Doll(rig);
        doll.AssertSettlesAndLiesStill(360);
        var before = doll.Positions;
        var rest = doll.HeadHeight;

        rig.Input.Key(KeyCode.Alpha1);
        Assert.True(rig.StepUntil(() => rig.Character.gettingHitFace, 60), "the slap did not land");
        var highest = rest;
        for (var i = 0; i < 20; i++)
        {
            rig.Step();
            highest = MathF.Max(highest, doll.HeadHeight);
        }
        Assert.True(highest > rest + 0.03f, $"the sleeping doll did not jerk: {rest} → {highest}");
        doll.AssertSettlesAndLiesStill(360);
        // It flopped into a new heap, near where it lay.
        var after = doll.Positions;
        // At least one bone has to lie more than 5 mm from its old place, which shows a real flop,
        // while all of them must stay within 30 cm so that the slap does not throw the doll away.
        Assert.Contains(Enumerable.Range(0, after.Length), i => Vector3.Distance(after[i], before[i]) > 0.005f);
        Assert.All(Enumerable.Range(0, after.Length), i => Assert.True(Vector3.Distance(after[i], before[i]) < 0.3f));
        Assert.True(doll.Dummy.MaxJointError() < JointTolerance);
    }
}
