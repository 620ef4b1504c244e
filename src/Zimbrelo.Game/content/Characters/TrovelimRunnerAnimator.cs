using System.Numerics;
using Zimbrelo.Engine.Animation;
using static Zimbrelo.Game.Content.Characters.TrovelimRunnerModel;

namespace Zimbrelo.Game.Content.Characters;

/// <summary>
/// The runner's animator: a run cycle, the run looking back over the shoulder (menu), lane-change leans, a jump
/// that clears a car roof, slides low enough to pass under a barrier and the stumble. State and parameter names are
/// the ones the runner's controller and body use.
/// </summary>
public static class TrovelimRunnerAnimator
{
    public const float RunCycle = 0.5f;
    /// <summary>The whole jump: the flight and a short landing.</summary>
    public const float JumpLength = 1.1f;
    /// <summary>Seconds off the ground.</summary>
    public const float JumpAirTime = 1.02f;
    /// <summary>Height of the feet at the top of a jump: over a car, and onto a van's roof.</summary>
    public const float JumpApex = 8.6f;
    /// <summary>Exponent of the flight's curve: 2 is a parabola, more hangs longer near the top.</summary>
    public const float JumpShape = 2.6f;
    public const float SlideLength = 0.9f;
    /// <summary>Hitbox height factor while sliding.</summary>
    public const float SlideSquash = 0.3f;

    public static AnimatorController Create()
    {
        var c = new AnimatorController("TrovelimRunner")
            .AddBool("LookingBack")
            .AddTrigger("StrafeLeft")
            .AddTrigger("StrafeRight")
            .AddTrigger("Jump")
            .AddFloat("JumpStrafe", 0.5f)
            .AddTrigger("SlideLeft")
            .AddTrigger("SlideRight")
            .AddTrigger("Run")
            .AddTrigger("Stumble");
        var layer = c.baseLayer;

        var running = layer.AddState("Running", RunClip("Run", lookBack: false)).With<RunningState>();
        var lookingBack = layer.AddState("LookingBack", RunClip("RunLookingBack", lookBack: true)).With<RunningState>();
        var strafeLeft = layer.AddState("StrafeLeft", StrafeClip("StrafeLeft", -1));
        var strafeRight = layer.AddState("StrafeRight", StrafeClip("StrafeRight", +1));
        var jump = layer.AddState("Jump", JumpClip()).With<JumpState>();
        var slideLeft = layer.AddState("SlideLeft", SlideClip("SlideLeft", -1)).With<SlideState>();
        var slideRight = layer.AddState("SlideRight", SlideClip("SlideRight", +1)).With<SlideState>();
        var stumble = layer.AddState("Stumble", StumbleClip()).With<StumbleAnimatorState>();
        layer.StartIn(running);

        running.To(lookingBack).When("LookingBack").Blend(0.2f);
        lookingBack.To(running).WhenNot("LookingBack").Blend(0.2f);
        running.To(strafeLeft).When("StrafeLeft").Blend(0.05f);
        running.To(strafeRight).When("StrafeRight").Blend(0.05f);

        // A jump or a slide can start from anything but the stumble; the fall is final.
        foreach (var from in new[] { running, lookingBack, strafeLeft, strafeRight, slideLeft, slideRight })
            from.To(jump).When("Jump").Blend(0.05f);
        foreach (var from in new[] { running, lookingBack, strafeLeft, strafeRight, jump })
        {
            from.To(slideLeft).When("SlideLeft").Blend(0.06f);
            from.To(slideRight).When("SlideRight").Blend(0.06f);
        }
        foreach (var from in new[] { strafeLeft, strafeRight, jump, slideLeft, slideRight })
        {
            from.To(running).When("Run").Blend(0.1f);
            from.To(running).ExitTime(1f).Blend(0.1f);
        }
        layer.FromAny(stumble).When("Stumble").Blend(0.05f);
        return c;
    }

    private static ClipKey<Vector3> K(float t, float x, float y = 0, float z = 0) => new(t, new Vector3(x, y, z), KeyInterpolation.Smooth);

    /// <summary>Legs and arms swing in opposition, the body bobs twice a cycle and leans into the run.</summary>
    private static AnimationClip RunClip(string name, bool lookBack)
    {
        const float h = RunCycle / 2f, q = RunCycle / 4f;
        var clip = new AnimationClip(name, RunCycle, loop: true);
        AddStride(clip, RunCycle);
        clip.AddPosition(RigPath, K(0, 0, 0), K(q, 0, 0.35f), K(h, 0, 0), K(h + q, 0, 0.35f), K(RunCycle, 0, 0));
        // Keyed upright so that nothing laid on top of the body (the jump's lean) outlasts its frame.
        clip.AddEulerRotation(RigPath, K(0, 0), K(RunCycle, 0));
        if (lookBack)
        {
            clip.AddEulerRotation(TorsoPath, K(0, 6, 18), K(h, 6, 24), K(RunCycle, 6, 18));
            clip.AddEulerRotation(HeadPath, K(0, -4, 42, 4), K(h, -2, 48, -4), K(RunCycle, -4, 42, 4));
        }
        else
        {
            clip.AddEulerRotation(TorsoPath, K(0, 10, -7), K(h, 10, 7), K(RunCycle, 10, -7));
            clip.AddEulerRotation(HeadPath, K(0, -6, 4), K(h, -6, -4), K(RunCycle, -6, 4));
        }
        return clip;
    }

    private static void AddStride(AnimationClip clip, float length)
    {
        var h = length / 2f;
        clip.AddEulerRotation(LegLeftPath, K(0, -42), K(h, 42), K(length, -42));
        clip.AddEulerRotation(LegRightPath, K(0, 42), K(h, -42), K(length, 42));
        clip.AddEulerRotation(ArmLeftPath, K(0, 50, 0, -12), K(h, -50, 0, -12), K(length, 50, 0, -12));
        clip.AddEulerRotation(ArmRightPath, K(0, -50, 0, 12), K(h, 50, 0, 12), K(length, -50, 0, 12));
    }

    /// <summary>A quick lean into the new lane while the legs keep running.</summary>
    private static AnimationClip StrafeClip(string name, int side)
    {
        const float length = 0.35f;
        var clip = new AnimationClip(name, length);
        AddStride(clip, length);
        clip.AddEulerRotation(RigPath, K(0, 0), K(0.12f, 4, 0, -16 * side), K(length, 0));
        clip.AddEulerRotation(TorsoPath, K(0, 10), K(0.12f, 10, 12 * side), K(length, 10));
        clip.AddEulerRotation(HeadPath, K(0, -6), K(0.12f, -6, 0, 8 * side), K(length, -6));
        return clip;
    }

    /// <summary>
    /// A launch, knees tucked and arms thrown up, a hang near the top and a drop, then a short landing. The top is
    /// flatter than a parabola and the flight long enough that, at the starting pace, a jump begun anywhere from
    /// just before a cone to about a body length ahead of it clears it. The hitbox rides along.
    /// </summary>
    private static AnimationClip JumpClip()
    {
        var clip = new AnimationClip("Jump", JumpLength);
        const int steps = 20;
        var keys = new ClipKey<Vector3>[steps + 2];
        for (var i = 0; i <= steps; i++)
        {
            var u = i / (float)steps;
            keys[i] = new ClipKey<Vector3>(u * JumpAirTime, new Vector3(0, JumpHeightAt(u), 0));
        }
        keys[steps + 1] = new ClipKey<Vector3>(JumpLength, Vector3.Zero);
        clip.AddPosition(RigPath, keys);
        clip.AddPosition(HitboxPath, keys);
        clip.AddEulerRotation(RigPath, K(0, 0), K(JumpLength, 0));
        // Poses keyed in fractions of the flight, so they keep their place whatever its length.
        float At(float f) => f * JumpAirTime;
        clip.AddEulerRotation(LegLeftPath, K(0, 0), K(At(0.17f), -75), K(At(0.7f), -60), K(JumpAirTime, -10), K(JumpLength, 0));
        clip.AddEulerRotation(LegRightPath, K(0, 0), K(At(0.17f), -25), K(At(0.7f), -20), K(JumpAirTime, 10), K(JumpLength, 0));
        clip.AddEulerRotation(ArmLeftPath, K(0, 20, 0, -10), K(At(0.2f), -150, 0, -25), K(At(0.7f), -140, 0, -25), K(JumpAirTime, 10, 0, -12), K(JumpLength, 20, 0, -12));
        clip.AddEulerRotation(ArmRightPath, K(0, 20, 0, 10), K(At(0.2f), -150, 0, 25), K(At(0.7f), -140, 0, 25), K(JumpAirTime, 10, 0, 12), K(JumpLength, 20, 0, 12));
        // The body folds a little as the feet meet the street, then straightens into the run.
        clip.AddEulerRotation(TorsoPath, K(0, 14), K(At(0.45f), 4), K(JumpAirTime, 12), K(JumpAirTime + 0.04f, 22), K(JumpLength, 10));
        clip.AddEulerRotation(HeadPath, K(0, -10), K(At(0.45f), 6), K(JumpAirTime, -6), K(JumpLength, -6));
        return clip;
    }

    /// <summary>Height of the feet at <paramref name="u"/> (0 to 1) of the flight: 0 at both ends, <see cref="JumpApex"/> at the middle.</summary>
    public static float JumpHeightAt(float u)
    {
        var x = Math.Abs(2f * Math.Clamp(u, 0f, 1f) - 1f);
        return JumpApex * (1f - MathF.Pow(x, JumpShape));
    }

    /// <summary>Leaning far back, feet first along the street, one arm out for balance; the hitbox flattens.</summary>
    private static AnimationClip SlideClip(string name, int side)
    {
        const float down = 0.12f, up = 0.76f;
        var clip = new AnimationClip(name, SlideLength);
        clip.AddEulerRotation(RigPath, K(0, 0), K(down, -66, 18 * side), K(up, -66, 18 * side), K(SlideLength, 0));
        clip.AddPosition(RigPath, K(0, 0), K(down, 0, 0.5f), K(up, 0, 0.5f), K(SlideLength, 0));
        clip.AddEulerRotation(LegLeftPath, K(0, 0), K(down, -30), K(up, -30), K(SlideLength, 0));
        clip.AddEulerRotation(LegRightPath, K(0, 0), K(down, -12), K(up, -12), K(SlideLength, 0));
        clip.AddEulerRotation(ArmLeftPath, K(0, 0), K(down, -40, 0, -60), K(up, -40, 0, -60), K(SlideLength, 0, 0, -12));
        clip.AddEulerRotation(ArmRightPath, K(0, 0), K(down, 20, 0, 30), K(up, 20, 0, 30), K(SlideLength, 0, 0, 12));
        clip.AddEulerRotation(HeadPath, K(0, 0), K(down, 40), K(up, 40), K(SlideLength, 0));
        var squash = new Vector3(1f, SlideSquash, 1f);
        clip.AddScale(HitboxPath, K(0, 1, 1, 1), new ClipKey<Vector3>(0.08f, squash), new ClipKey<Vector3>(0.8f, squash), K(SlideLength, 1, 1, 1));
        return clip;
    }

    /// <summary>The crash: a jolt back, arms flung up, then flat on the face.</summary>
    private static AnimationClip StumbleClip()
    {
        const float length = 1.0f;
        var clip = new AnimationClip("Stumble", length);
        clip.AddEulerRotation(RigPath, K(0, 0), K(0.15f, -22), K(0.55f, 84), K(length, 84));
        clip.AddPosition(RigPath, K(0, 0), K(0.15f, 0, 0.9f), K(0.55f, 0, 0.9f, 0.3f), K(length, 0, 0.9f, 0.3f));
        clip.AddEulerRotation(ArmLeftPath, K(0, 0), K(0.25f, -165, 0, -30), K(0.6f, -170, 0, -20), K(length, -170, 0, -20));
        clip.AddEulerRotation(ArmRightPath, K(0, 0), K(0.25f, -160, 0, 30), K(0.6f, -175, 0, 20), K(length, -175, 0, 20));
        clip.AddEulerRotation(LegLeftPath, K(0, 0), K(0.3f, 35), K(length, 20));
        clip.AddEulerRotation(LegRightPath, K(0, 0), K(0.3f, -25), K(length, 10));
        clip.AddEulerRotation(HeadPath, K(0, 0), K(0.3f, 20), K(0.6f, -35), K(length, -35));
        return clip;
    }
}
