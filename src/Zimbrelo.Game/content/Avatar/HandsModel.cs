/*
 * Assembles the first-person hands and the animation graph that moves them. Build creates the
 * object tree, gives it bodies, colliders and sounds, attaches the graph from Controller and
 * returns the wired HandsController. The clips find the hands by the path constants, and one state
 * behaviour finds the fist by name, so object names, paths and strings must change together.
 * Triggers start the actions, the Fighting flag picks the resting pose, and the other flags report
 * which action is playing. Clips begin and end on shared poses so that states join without a jump.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Content.Characters;
using Zimbrelo.Game.Content.Sounds;

namespace Zimbrelo.Game.Content.Avatar;

/// <summary>
/// The player's first-person hands: two bare hands in rolled-up shirt sleeves, the right one carrying the slap
/// trigger ("hand_IK_R", where the orange is held) inside its physical hand ("hand_IK.R"), and their state machine:
/// slap, punch, wind-up and throw, the jolt of being punched, and the fight's raised guard.
/// </summary>
public static class HandsModel
{
    /// <summary>
    /// These paths start below the "Hands" object that carries the Animator and must match the
    /// names given to the parts in Build, or the clips would have nothing to move.
    /// </summary>
    public const string RigPath = "HandsRig";
    public const string LeftPath = "HandsRig/HandL";
    public const string RightPath = "HandsRig/hand_IK.R";

    private static readonly Color Sleeve = new(0.62f, 0.8f, 0.95f);
    private static readonly Color Cuff = new(0.95f, 0.97f, 1f);
    /// <summary>
    /// Rest positions relative to the rig. Build places the hands here, and the one-shot clips
    /// return to them, so moving a hand's rest means changing only this value, although the
    /// mid-swing keys are absolute and stay where they are.
    /// </summary>
    private static readonly Vector3 LeftRest = new(-0.26f, 0f, 0.1f);
    private static readonly Vector3 RightRest = new(0.26f, 0f, 0.1f);

    /// <summary>Builds the hands object (with its controller) under <paramref name="parent"/>, at rest.</summary>
    public static HandsController Build(Transform parent, GameObject orangeTemplate)
    {
        var root = new GameObject("Hands");
        root.transform.SetParent(parent, false);
        var parts = new ModelParts();
        // No parts have been added yet, so this makes a bare node whose only job is to carry both
        // hands.
        var rig = parts.Build("HandsRig", root.transform, Vector3.Zero);
        Hand(parts, -1).Build("HandL", rig.transform, LeftRest);
        var right = Hand(parts, 1).Build("hand_IK.R", rig.transform, RightRest);
        var rightBody = right.AddComponent<Rigidbody>();
        // Kinematic, because the animation places the hand and physics forces must not push it
        // about.
        rightBody.isKinematic = true;
        rightBody.useGravity = false;
        var fistBox = right.AddComponent<BoxCollider>();
        fistBox.center = new Vector3(0, 0, 0.12f);
        fistBox.size = new Vector3(0.12f, 0.1f, 0.16f);
        // Off at rest so that an idle hand does not knock into things. The Punch state switches it
        // on and Idle switches it off again.
        fistBox.enabled = false;

        // Differs from its parent "hand_IK.R" by a single character. This child sits over the
        // fingers and carries the trigger and the sounds; the parent carries the solid fist box.
        var anchor = new GameObject("hand_IK_R");
        anchor.transform.SetParent(right.transform, false);
        anchor.transform.localPosition = new Vector3(0, 0.02f, 0.14f);
        var slapSphere = anchor.AddComponent<SphereCollider>();
        slapSphere.isTrigger = true;
        slapSphere.radius = 0.15f;
        anchor.AddComponent<AudioSource>().playOnAwake = false;

        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var guard = root.AddComponent<BoxCollider>();
        guard.isTrigger = true;
        // Deep enough ahead of the hands that Vumbo's jabs and straights, at the end of his reach, land in it.
        guard.center = new Vector3(0, 0.3f, 0.5f);
        // With the centre above, the trigger covers 0.05 to 0.95 ahead, 0 to 0.6 up and 0.4 to
        // either side.
        guard.size = new Vector3(0.8f, 0.6f, 0.9f);

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        var hands = root.AddComponent<HandsController>();
        root.AddComponent<BloodBang>();
        // The anchor and the offset below tell the controller where a held orange belongs; the
        // template is the one passed in by the caller.
        hands.anchorToThrowingObject = anchor;
        hands.orangeTemplate = orangeTemplate;
        hands.throwingObjectOffset = new Vector3(0, 0.03f, 0.02f);

        var slap = Resources.Load<AudioClip>(GameSounds.Slap);
        var punch = Resources.Load<AudioClip>(GameSounds.Punch);
        var sound = anchor.AddComponent<HandCollider>();
        sound.handController = hands;
        sound.slap = slap;
        sound.punch = punch;
        // The physical hand answers the torso's question about which hands it belongs to; it makes no sound.
        right.AddComponent<HandCollider>().handController = hands;
        return hands;
    }

    /// <summary>
    /// Adds one hand to the given parts and returns them, ready for Build. Fingers point along +z
    /// and the sleeve runs back. Only the thumb uses side (-1 left, 1 right): its x is -0.06 ×
    /// side, so it lands on the inner edge of either hand.
    /// </summary>
    private static ModelParts Hand(ModelParts parts, float side) => parts
        .Capsule(new Vector3(0, -0.02f, -0.2f), new Vector3(0.095f, 0.34f, 0.095f), Sleeve, new Vector3(90, 0, 0))
        .Cylinder(new Vector3(0, -0.02f, -0.04f), new Vector3(0.1f, 0.04f, 0.1f), Cuff, new Vector3(90, 0, 0))
        .Box(new Vector3(0, 0, 0.06f), new Vector3(0.1f, 0.04f, 0.11f), TrovelimRunnerModel.Skin)
        .Box(new Vector3(0, 0.005f, 0.15f), new Vector3(0.095f, 0.03f, 0.09f), TrovelimRunnerModel.Skin)
        .Box(new Vector3(-0.06f * side, 0.01f, 0.07f), new Vector3(0.03f, 0.03f, 0.07f), TrovelimRunnerModel.SkinShade, new Vector3(0, 30 * side, 0));

    private static ClipKey<Vector3> K(float t, Vector3 v) => new(t, v, KeyInterpolation.Smooth);

    /// <summary>
    /// The time comes first, then x, y, z: K(0.28f, 0.55f, 0.5f, 0.6f) is the point (0.55, 0.5,
    /// 0.6) at 0.28 s. Rotation clips use the same helper with degrees.
    /// </summary>
    private static ClipKey<Vector3> K(float t, float x, float y = 0, float z = 0) => new(t, new Vector3(x, y, z), KeyInterpolation.Smooth);

    /// <summary>
    /// Builds a new graph on each call. Parameter names are plain strings shared with whatever sets
    /// or reads them, so a rename must reach those places as well.
    /// </summary>
    public static AnimatorController Controller()
    {
        var c = new AnimatorController("Hands")
            .AddTrigger("Slap").AddTrigger("Punch").AddTrigger("Throw").AddTrigger("GettingPunched")
            .AddBool("Slapping").AddBool("Punching").AddBool("PreparingToThrow").AddBool("Throwing").AddBool("GettingHit").AddBool("Fighting");
        var layer = c.baseLayer;
        // Entering Idle makes sure the fist box is off, the counterpart of Punch switching it on.
        var idle = layer.AddState("Idle", IdleClip(false))
            .With<ColliderActivation>(a => { a.objectName = "hand_IK.R"; a.colliderType = ColliderType.box; a.ColliderEnabled = false; });
        layer.StartIn(idle);
        var guard = layer.AddState("Guard", IdleClip(true));
        idle.To(guard).When("Fighting").Blend(0.2f);
        guard.To(idle).WhenNot("Fighting").Blend(0.2f);

        // The flag is cleared on exit rather than at the clip's end, so a slap cut short by
        // GettingPunched does not leave it set. The other action states follow the same pattern.
        var slap = layer.AddState("Slap", SlapClip()).With<SlapCollision>().SetsBool("Slapping", true).SetsBool("Slapping", false, PlayCondition.OnExit);
        var punch = layer.AddState("Punch", PunchClip())
            .With<ColliderActivation>(a => { a.objectName = "hand_IK.R"; a.colliderType = ColliderType.box; a.ColliderEnabled = true; })
            .With<SlapCollision>()
            .SetsBool("Punching", true).SetsBool("Punching", false, PlayCondition.OnExit);
        var windUp = layer.AddState("PrepareThrow", WindUpClip()).SetsBool("PreparingToThrow", true).SetsBool("PreparingToThrow", false, PlayCondition.OnExit);
        var release = layer.AddState("Throw", ReleaseClip()).With<ThrowObject>().SetsBool("Throwing", true).SetsBool("Throwing", false, PlayCondition.OnExit);
        var punched = layer.AddState("GettingPunched", PunchedClip()).SetsBool("GettingHit", true).SetsBool("GettingHit", false, PlayCondition.OnExit);
        // Attacks start from the two resting states only, so one attack cannot break into another.
        foreach (var from in new[] { idle, guard })
        {
            from.To(slap).When("Slap").Blend(0.04f);
            from.To(punch).When("Punch").Blend(0.04f);
            from.To(windUp).When("Throw").Blend(0.04f);
        }
        // Being hit may interrupt any state, attacks and the wind-up included.
        layer.FromAny(punched).When("GettingPunched").Blend(0.03f);
        // Has no condition: once the 0.4 s wind-up has played out, the throw follows. That is why
        // windUp is missing from the list of states that return to rest below.
        windUp.To(release).ExitTime(1f);
        // The two exits test opposite values of Fighting, so a finished action has exactly one way
        // out and cannot get stuck.
        foreach (var s in new[] { slap, punch, release, punched })
        {
            s.To(guard).ExitTime(1f).When("Fighting").Blend(0.1f);
            s.To(idle).ExitTime(1f).WhenNot("Fighting").Blend(0.1f);
        }
        return c;
    }

    /// <summary>
    /// Serves both resting states. The first and last keys are equal so the loop has no seam, and
    /// the middle key lifts the hands by 1.2 and 1.5 cm as if breathing. The guard adds 0.42 up and
    /// 0.05 forward, putting the right hand at (0.26, 0.42, 0.15), and tips the fists by -70
    /// degrees.
    /// </summary>
    private static AnimationClip IdleClip(bool guard)
    {
        const float l = 2f;
        var clip = new AnimationClip(guard ? "HandsGuard" : "HandsIdle", l, loop: true);
        var lift = guard ? new Vector3(0, 0.42f, 0.05f) : Vector3.Zero;
        var fist = guard ? new Vector3(-70, 0, 0) : Vector3.Zero;
        clip.AddPosition(LeftPath, K(0, LeftRest + lift), K(l / 2, LeftRest + lift + new Vector3(0, 0.012f, 0)), K(l, LeftRest + lift));
        clip.AddPosition(RightPath, K(0, RightRest + lift), K(l / 2, RightRest + lift + new Vector3(0, 0.015f, 0)), K(l, RightRest + lift));
        clip.AddEulerRotation(LeftPath, K(0, fist + new Vector3(0, 0, 10)), K(l, fist + new Vector3(0, 0, 10)));
        clip.AddEulerRotation(RightPath, K(0, fist + new Vector3(0, 0, -10)), K(l, fist + new Vector3(0, 0, -10)));
        return clip;
    }

    /// <summary>The open right hand winds up out to the side, sweeps across at face height and comes back.</summary>
    private static AnimationClip SlapClip()
    {
        const float l = 0.8f;
        var clip = new AnimationClip("Slap", l);
        // The hand is out to the side at 0.28 s, farthest forward and near the middle at 0.4 s,
        // and past the middle to the left at 0.5 s.
        clip.AddPosition(RightPath, K(0, RightRest), K(0.28f, 0.55f, 0.5f, 0.6f), K(0.4f, 0.05f, 0.62f, 1.05f), K(0.5f, -0.3f, 0.5f, 0.8f), K(l, RightRest));
        clip.AddEulerRotation(RightPath, K(0, 0, 0, -10), K(0.28f, -10, -50, -80), K(0.4f, -10, 10, -85), K(0.5f, -10, 40, -80), K(l, 0, 0, -10));
        clip.AddPosition(LeftPath, K(0, LeftRest), K(l, LeftRest));
        return clip;
    }

    /// <summary>The right fist draws back, then drives straight ahead at face height.</summary>
    private static AnimationClip PunchClip()
    {
        const float l = 0.75f;
        var clip = new AnimationClip("Punch", l);
        // Between 0.25 and 0.42 s the fist travels from z -0.1 to 1.1, which is the blow itself;
        // it then lingers near full reach until 0.52 s before dropping back.
        clip.AddPosition(RightPath, K(0, RightRest), K(0.25f, 0.3f, 0.35f, -0.1f), K(0.42f, 0.05f, 0.66f, 1.1f), K(0.52f, 0.06f, 0.64f, 1.0f), K(l, RightRest));
        clip.AddEulerRotation(RightPath, K(0, 0, 0, -10), K(0.25f, -10, 0, -80), K(0.42f, -15, 0, -90), K(l, 0, 0, -10));
        clip.AddPosition(LeftPath, K(0, LeftRest), K(0.3f, -0.22f, 0.3f, 0.1f), K(l, LeftRest));
        return clip;
    }

    /// <summary>The orange comes up in the right hand and goes back over the shoulder.</summary>
    private static AnimationClip WindUpClip()
    {
        const float l = 0.4f;
        var clip = new AnimationClip("WindUp", l);
        // The last position and rotation are repeated as the first keys of ReleaseClip. Change
        // both clips together, or the arm will jump as the throw begins.
        clip.AddPosition(RightPath, K(0, RightRest), K(l, 0.32f, 0.42f, -0.05f));
        clip.AddEulerRotation(RightPath, K(0, 0, 0, -10), K(l, 30, 0, -10));
        return clip;
    }

    /// <summary>
    /// Picks up at the wind-up's final pose, whips the hand forward from z -0.05 to 0.5 in 0.15 s
    /// while its pitch swings from 30 to -40, then settles at rest.
    /// </summary>
    private static AnimationClip ReleaseClip()
    {
        const float l = 0.45f;
        var clip = new AnimationClip("Release", l);
        clip.AddPosition(RightPath, K(0, 0.32f, 0.42f, -0.05f), K(0.15f, 0.12f, 0.45f, 0.5f), K(l, RightRest));
        clip.AddEulerRotation(RightPath, K(0, 30, 0, -10), K(0.15f, -40, 0, -10), K(l, 0, 0, -10));
        return clip;
    }

    /// <summary>
    /// Both hands are knocked down and back within 0.08 s and take the remaining 0.42 s to recover.
    /// The same offset is added to each, so they shift together: the right hand goes from (0.26, 0,
    /// 0.1) to (0.31, -0.1, -0.1).
    /// </summary>
    private static AnimationClip PunchedClip()
    {
        const float l = 0.5f;
        var clip = new AnimationClip("Punched", l);
        var jolt = new Vector3(0.05f, -0.1f, -0.2f);
        clip.AddPosition(LeftPath, K(0, LeftRest), K(0.08f, LeftRest + jolt), K(l, LeftRest));
        clip.AddPosition(RightPath, K(0, RightRest), K(0.08f, RightRest + jolt), K(l, RightRest));
        return clip;
    }
}
