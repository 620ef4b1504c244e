using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using static Zimbrelo.Game.Content.Characters.TrovelimFaceModel;

namespace Zimbrelo.Game.Content.Characters;

/// <summary>
/// The face filter head's state machine: a resting face and eleven grimaces, each started by its trigger
/// ("Grimace01" … "Grimace11") from the rest and going back to it when done. While a grimace plays the bool
/// "animating" is true (set as it starts, cleared as it is left), so the face waits for it to end.
/// </summary>
public static class TrovelimFaceAnimator
{
    public const int GrimaceCount = 11;
    public const float GrimaceLength = 1.4f;
    private const float In = 0.22f, Out = 0.3f;

    /// <summary>A bone's pose in a grimace: moved by <c>Offset</c>, turned to <c>Euler</c>, scaled to <c>Scale</c>.</summary>
    private readonly record struct BonePose(string Bone, Vector3 Offset, Vector3 Euler, Vector3 Scale);

    private static readonly string[] Triggers = [.. Enumerable.Range(1, GrimaceCount).Select(n => "Grimace" + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>The trigger of grimace <paramref name="index"/> (0 → "Grimace01"); the same string each time, so pulling a grimace allocates nothing.</summary>
    public static string Trigger(int index) => Triggers[index];

    public static AnimatorController Create()
    {
        var c = new AnimatorController("TrovelimFace").AddBool("animating");
        for (var i = 0; i < GrimaceCount; i++) c.AddTrigger(Trigger(i));
        var layer = c.baseLayer;
        var idle = layer.AddState("Idle", Clip("Idle", 1f, []).WithLoop());
        layer.StartIn(idle);
        var grimaces = Grimaces();
        for (var i = 0; i < GrimaceCount; i++)
        {
            var state = layer.AddState(Trigger(i), Clip(Trigger(i), GrimaceLength, grimaces[i]))
                .With(() => new UpdateParameter { paramater = "animating", valueToUpdate = true, condition = PlayCondition.OnEnter })
                .With(() => new UpdateParameter { paramater = "animating", valueToUpdate = false, condition = PlayCondition.OnExit });
            idle.To(state).When(Trigger(i)).Blend(0.08f);
            state.To(idle).ExitTime(1f).Blend(0.1f);
        }
        return c;
    }

    private static AnimationClip WithLoop(this AnimationClip clip)
    {
        clip.loop = true;
        return clip;
    }

    private static BonePose P(string bone, Vector3 offset = default, Vector3 euler = default, Vector3? scale = null)
        => new(bone, offset, euler, scale ?? Vector3.One);

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>The eleven faces, in trigger order.</summary>
    private static BonePose[][] Grimaces() =>
    [
        // 01: jaw dropped in outrage, brows shot up, eyes wide.
        [P("Chin", V(0, -0.28f, 0.05f)), P("Mouth", V(0, -0.12f, 0), scale: V(0.8f, 2.6f, 1)), P("BrowL", V(0, 0.2f, 0)), P("BrowR", V(0, 0.2f, 0)),
         P("EyeL", scale: V(1.1f, 1.35f, 1)), P("EyeR", scale: V(1.1f, 1.35f, 1))],
        // 02: the scowl: brows down and in, eyes narrowed, chin thrust out.
        [P("BrowL", V(0.05f, -0.12f, 0.05f), V(0, 0, -22)), P("BrowR", V(-0.05f, -0.12f, 0.05f), V(0, 0, 22)), P("EyeL", scale: V(1, 0.55f, 1)),
         P("EyeR", scale: V(1, 0.55f, 1)), P("Chin", V(0, 0, 0.16f)), P("Mouth", V(0, 0, 0.05f), V(0, 0, -6), V(0.9f, 0.6f, 1))],
        // 03: the smirk: mouth pulled up to one side, one brow cocked.
        [P("Mouth", V(0.1f, 0.04f, 0), V(0, 0, 18), V(1.1f, 0.5f, 1)), P("BrowR", V(0, 0.16f, 0), V(0, 0, -10)), P("CheekR", V(0, 0.06f, 0), scale: V(1.15f, 1.15f, 1.15f)),
         P("EyeL", scale: V(1, 0.75f, 1))],
        // 04: cheeks puffed like a balloon, mouth pursed.
        [P("CheekL", V(-0.06f, 0, 0.05f), scale: V(1.7f, 1.6f, 1.7f)), P("CheekR", V(0.06f, 0, 0.05f), scale: V(1.7f, 1.6f, 1.7f)),
         P("Mouth", V(0, 0, 0.08f), scale: V(0.45f, 0.5f, 1.4f)), P("EyeL", scale: V(1, 0.8f, 1)), P("EyeR", scale: V(1, 0.8f, 1))],
        // 05: a wink with the left eye, the mouth tipped to that side.
        [P("EyeL", scale: V(1.05f, 0.12f, 1)), P("BrowL", V(0, -0.08f, 0), V(0, 0, -10)), P("CheekL", V(0, 0.08f, 0), scale: V(1.2f, 1.2f, 1.2f)),
         P("Mouth", V(-0.06f, 0.03f, 0), V(0, 0, -14), V(1, 0.6f, 1))],
        // 06: a wink with the right eye.
        [P("EyeR", scale: V(1.05f, 0.12f, 1)), P("BrowR", V(0, -0.08f, 0), V(0, 0, 10)), P("CheekR", V(0, 0.08f, 0), scale: V(1.2f, 1.2f, 1.2f)),
         P("Mouth", V(0.1f, 0.03f, 0), V(0, 0, 20), V(1, 0.6f, 1))],
        // 07: nose scrunched at a bad smell, upper lip curled.
        [P("Nose", V(0, 0.06f, -0.04f), scale: V(1.25f, 0.75f, 0.9f)), P("BrowL", V(0.04f, -0.1f, 0), V(0, 0, -14)), P("BrowR", V(-0.04f, -0.1f, 0), V(0, 0, 14)),
         P("EyeL", scale: V(1, 0.5f, 1)), P("EyeR", scale: V(1, 0.5f, 1)), P("Mouth", V(0, 0.06f, 0), scale: V(0.8f, 0.9f, 1))],
        // 08: the campaign grin, ear to ear.
        [P("Mouth", V(-0.04f, 0.02f, 0), V(0, 0, 0), V(1.6f, 1.5f, 1)), P("CheekL", V(0, 0.1f, 0), scale: V(1.25f, 1.25f, 1.25f)),
         P("CheekR", V(0, 0.1f, 0), scale: V(1.25f, 1.25f, 1.25f)), P("EyeL", scale: V(1, 0.7f, 1)), P("EyeR", scale: V(1, 0.7f, 1)), P("BrowL", V(0, 0.08f, 0)), P("BrowR", V(0, 0.08f, 0))],
        // 09: the sulk: lips pushed out, chin up, brows knotted.
        [P("Mouth", V(0, -0.02f, 0.16f), V(0, 0, 0), V(0.55f, 0.9f, 2f)), P("Chin", V(0, 0.08f, 0.1f)), P("BrowL", V(0.06f, -0.02f, 0), V(0, 0, 14)),
         P("BrowR", V(-0.06f, -0.02f, 0), V(0, 0, -14))],
        // 10: doubt: one brow far up, the other down, mouth flat and off to the side.
        [P("BrowL", V(0, -0.1f, 0), V(0, 0, -8)), P("BrowR", V(0, 0.28f, 0), V(0, 0, -16)), P("EyeR", scale: V(1.1f, 1.3f, 1)),
         P("Mouth", V(0.14f, 0, 0), V(0, 0, -4), V(0.8f, 0.35f, 1))],
        // 11: the shout: jaw wide open, brows slammed down, cheeks tight.
        [P("Chin", V(0, -0.36f, 0.08f)), P("Mouth", V(0, -0.16f, 0.04f), V(0, 0, 0), V(1.25f, 3.2f, 1)), P("BrowL", V(0.05f, -0.14f, 0.04f), V(0, 0, -24)),
         P("BrowR", V(-0.05f, -0.14f, 0.04f), V(0, 0, 24)), P("EyeL", scale: V(1.1f, 0.6f, 1)), P("EyeR", scale: V(1.1f, 0.6f, 1)),
         P("Nose", V(0, 0.04f, 0), scale: V(1.15f, 0.9f, 1))],
    ];

    /// <summary>
    /// A clip that keys every bone: at rest at both ends and, for the bones the grimace moves, held at its pose in
    /// between, so leaving any grimace always comes back to the same resting face.
    /// </summary>
    private static AnimationClip Clip(string name, float length, BonePose[] poses)
    {
        var clip = new AnimationClip(name, length);
        foreach (var (bone, rest) in Rest)
        {
            var restEuler = bone == "Mouth" ? V(0, 0, 7) : Vector3.Zero;
            var restScale = bone == "Mouth" ? V(1, MouthRestHeight, 1) : Vector3.One;
            BonePose? pose = null;
            foreach (var p in poses) if (p.Bone == bone) pose = p;
            if (pose is not { } p0)
            {
                clip.AddPosition(bone, K(0, rest), K(length, rest));
                clip.AddEulerRotation(bone, K(0, restEuler), K(length, restEuler));
                clip.AddScale(bone, K(0, restScale), K(length, restScale));
                continue;
            }
            var at = rest + p0.Offset;
            var euler = p0.Euler == Vector3.Zero ? restEuler : p0.Euler;
            var scale = bone == "Mouth" ? new Vector3(p0.Scale.X, p0.Scale.Y * MouthRestHeight, p0.Scale.Z) : p0.Scale;
            clip.AddPosition(bone, K(0, rest), K(In, at), K(length - Out, at), K(length, rest));
            clip.AddEulerRotation(bone, K(0, restEuler), K(In, euler), K(length - Out, euler), K(length, restEuler));
            clip.AddScale(bone, K(0, restScale), K(In, scale), K(length - Out, scale), K(length, restScale));
        }
        return clip;
    }

    private static ClipKey<Vector3> K(float t, Vector3 v) => new(t, v, KeyInterpolation.Smooth);
}
