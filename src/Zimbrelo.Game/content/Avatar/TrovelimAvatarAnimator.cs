/*
 * Builds two animator controllers entirely in code, one for the body and one for the head, from
 * keyframes written out by hand or, for the talking jaw, generated. Body and HeadMachine declare
 * the parameters first, then add the states with their clips, flags and sounds, then the
 * transitions; the private clip methods only return the motion each state plays.
 * TrovelimAvatarModel.Build calls both methods once per character and hands the results to its
 * Animator and its Trovelim component. The two controllers have separate parameters, so a gesture
 * with a body part and a face part, such as the sneeze, needs its trigger pulled on both. Clips
 * find the parts by path, so those names must match the objects the model builds.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Game.Content.Sounds;

namespace Zimbrelo.Game.Content.Avatar;

/// <summary>
/// The avatar's two state machines. The body's: breathing, the speaking and yelling gestures, the finger guns,
/// the salute, push-ups, the sneeze, the cow summon, three hit reactions, the punched jolt, three faints,
/// listening, the fight's jabs, turns, guard and celebration. The head's: every line with its sound and the jaw
/// moving, the finger guns' "pew", the sneeze, the hit grimace and listening. Every flag a state stands for is
/// set as it starts and cleared as it is left, so a forced jump out of it never leaves a flag behind.
/// </summary>
public static class TrovelimAvatarAnimator
{
    /// <summary>
    /// Paths run from the character's root, where the model puts the Animator, down through the
    /// parent of each part. Renaming or re-parenting a part in TrovelimAvatarModel means changing
    /// the path here too. The cow hangs directly under the root, outside Rig, so falls and push-ups
    /// do not carry it along.
    /// </summary>
    public const string Rig = "Rig";
    public const string Hips = "Rig/Hips";
    public const string LegL = "Rig/Hips/LegL";
    public const string LegR = "Rig/Hips/LegR";
    public const string Torso = "Rig/Torso";
    public const string ArmL = "Rig/Torso/ArmL";
    public const string ArmR = "Rig/Torso/ArmR";
    public const string Head = "Rig/Torso/Head";
    public const string Cow = "Cow";

    /// <summary>Every line of the head with its head trigger; the sound is <see cref="GameSounds.Speech"/> of the same name.</summary>
    public static readonly string[] Lines =
    [
        "Ofendendo", "ComunistaImoral", "CalaBoca", "Canalha", "VagabundoBandido", "TaDeBrinks", "JohnnyBravo",
        "EstadosUnidos", "Virgem", "NaoToDeBriga", "Hemorroida", "Inocentes", "Presidente", "Triste", "Chorei", "Coco",
        "Tortura", "Homofobico", "TentaramMeAssassinar",
    ];

    /// <summary>
    /// Flags the body's states raise and lower, so a name used in the action table below must also
    /// be listed here. Fighting and Celebrating differ: no state here sets them; they are only read
    /// by transitions, and outside code holds them for as long as the stance should last.
    /// </summary>
    private static readonly string[] BodyBools =
        ["Animating", "isListening", "GettingHitFace", "GettingHitStomach", "PushingUp", "Punching", "avoidLookingAtCamera", "Summoning", "Fighting", "Celebrating"];

    /// <summary>
    /// One smooth key at time t, in seconds. Axes left out become 0, so K(0, 4, 0, -12) is the
    /// rotation (4, 0, -12) at the start, and K(0, 0) is no rotation. Scale keys must spell out all
    /// three axes, or the missing ones would flatten the part to nothing.
    /// </summary>
    private static ClipKey<Vector3> K(float t, float x, float y = 0, float z = 0) => new(t, new Vector3(x, y, z), KeyInterpolation.Smooth);

    /// <summary>
    /// Gives null when no clip is loaded for the path. HeadMachine checks for that on the spoken
    /// lines and lets them play silently.
    /// </summary>
    private static AudioClip? Sound(string path) => Resources.Load<AudioClip>(path);

    /// <summary>
    /// Returns a new controller on each call. Breathing is the hub: actions start from it or from
    /// the fight guard, and end in it.
    /// </summary>
    public static AnimatorController Body()
    {
        var c = new AnimatorController("TrovelimAvatarBody");
        foreach (var b in BodyBools) c.AddBool(b);
        // Each trigger is also the name of the state it starts, except Breathing, so the names in
        // the action table and in the turn loop must match these exactly, down to the space in
        // "Faint 2".
        foreach (var t in new[] { "Breathing", "Speaking01", "Speaking02", "Speaking03", "Yelling02", "Yelling03", "Arminha", "Sneeze",
                     "CowSummon", "Continencia", "PushUp", "BeingHit01", "BeingHit02", "BeingHit03", "BeingPunched", "Jab", "Straight",
                     "Listen", "Faint", "Faint 2", "Faint 3", "TurnRight", "TurnLeft" })
            c.AddTrigger(t);
        var layer = c.baseLayer;
        var breathing = layer.AddState("BreathingAnimation", BreathingClip());
        layer.StartIn(breathing);
        var guard = layer.AddState("FightIdle", GuardClip());
        var celebrating = layer.AddState("Celebrating", CelebrateClip());
        // Both stances hang on bools instead of triggers and have no exit time: their clips loop
        // until the flag changes. The guard has no transition of its own to the celebration; the
        // way there leads through breathing.
        breathing.To(guard).When("Fighting").Blend(0.2f);
        guard.To(breathing).WhenNot("Fighting").Blend(0.2f);
        breathing.To(celebrating).When("Celebrating").Blend(0.2f);
        celebrating.To(breathing).WhenNot("Celebrating").Blend(0.2f);
        // "Breathing" is set once at start, while already breathing: taken here, it cannot linger and cut the
        // first action short later.
        breathing.To(breathing).When("Breathing").ToSelf().Blend(0.1f);

        (string trigger, AnimationClip clip, string[] flags)[] actions =
        [
            ("Speaking01", Speaking01(), []),
            ("Speaking02", Speaking02(), []),
            ("Speaking03", Speaking03(), []),
            ("Yelling02", Yelling("Yelling02", 2.4f), []),
            ("Yelling03", Yelling("Yelling03", 2.0f), []),
            ("Arminha", ArminhaClip(), []),
            ("Sneeze", SneezeClip(), []),
            ("CowSummon", CowSummonClip(), ["Summoning"]),
            ("Continencia", SaluteClip(), []),
            ("PushUp", PushUpClip(), ["PushingUp", "avoidLookingAtCamera"]),
            ("BeingHit01", HitSideClip(), ["GettingHitFace"]),
            ("BeingHit02", HitStomachClip(), ["GettingHitStomach"]),
            ("BeingHit03", HitBackClip("BeingHit03", 0.9f, 30), ["GettingHitFace"]),
            ("BeingPunched", HitBackClip("BeingPunched", 0.7f, 22), ["GettingHitFace"]),
            ("Jab", PunchClip("Jab", ArmL, -1), ["Punching"]),
            ("Straight", PunchClip("Straight", ArmR, 1), ["Punching"]),
            ("Listen", ListenClip(), ["isListening"]),
            ("Faint", FaintClip("Faint", new Vector3(-84, 0, 0)), ["avoidLookingAtCamera"]),
            ("Faint 2", FaintClip("Faint 2", new Vector3(0, 0, 82)), ["avoidLookingAtCamera"]),
            ("Faint 3", FaintClip("Faint 3", new Vector3(80, 200, 0)), ["avoidLookingAtCamera"]),
        ];
        // Turns each row into a state with one way in from breathing, one from the guard and one
        // way out. There is no transition from one action to another, so a trigger pulled during
        // an action finds nothing to start until the body is back in breathing or guard.
        foreach (var (trigger, clip, flags) in actions)
        {
            var state = layer.AddState(trigger, clip);
            // Listening is not "animating": the reply is asked in the very frame the listening ends, before the
            // flags are refreshed, and a listening that counted as busy would drop every reply.
            if (trigger != "Listen") state.SetsBool("Animating", true).SetsBool("Animating", false, PlayCondition.OnExit);
            // The row's own flags go up on entry and down on exit, beside Animating. PushUp, for
            // example, holds Animating, PushingUp and avoidLookingAtCamera together, Listen holds
            // isListening alone, and an empty list leaves just Animating.
            foreach (var f in flags) state.SetsBool(f, true).SetsBool(f, false, PlayCondition.OnExit);
            // The two shots fall on the recoil keys of ArminhaClip, at 0.45 s and 0.95 s; if one
            // moves, the other must follow.
            if (trigger == "Arminha") state.PlaysSound(Sound(GameSounds.Pew)!, 0.45f).PlaysSound(Sound(GameSounds.Pew)!, 0.95f);
            // At 1.2 s the cow reaches full size in CowSummonClip, so the moo comes as it finishes
            // growing.
            if (trigger == "CowSummon") state.PlaysSound(Sound(GameSounds.Moo)!, 1.2f);
            breathing.To(state).When(trigger).Blend(0.08f);
            guard.To(state).When(trigger).Blend(0.05f);
            // Once the clip has played out, the way back is to breathing even if the action began
            // in the guard. While Fighting is still set, the transition from breathing to the
            // guard then takes him on, so a jab runs guard, Jab, breathing, guard.
            state.To(breathing).ExitTime(1f).Blend(0.15f);
        }
        // The side of 1 or -1 mirrors one clip into both turns. Turns raise no flag, so a turning
        // body does not count as Animating.
        foreach (var (trigger, side) in new[] { ("TurnRight", 1f), ("TurnLeft", -1f) })
        {
            var turn = layer.AddState(trigger, TurnClip(trigger, side));
            guard.To(turn).When(trigger).Blend(0.05f);
            breathing.To(turn).When(trigger).Blend(0.05f);
            // The two exits test Fighting in opposite ways, so exactly one applies when the turn
            // ends. A fighter goes straight back to his guard without passing through breathing,
            // as the other actions do.
            turn.To(guard).ExitTime(1f).When("Fighting").Blend(0.1f);
            turn.To(breathing).ExitTime(1f).WhenNot("Fighting").Blend(0.1f);
        }
        return c;
    }

    /// <summary>
    /// Returns a new controller on each call. Lines, pew and sneeze start from the resting face
    /// only, so one line cannot cut into another; the head must come back to Idle first.
    /// </summary>
    public static AnimatorController HeadMachine()
    {
        var c = new AnimatorController("TrovelimAvatarHead").AddBool("Animating").AddBool("GettingHit").AddBool("Fighting");
        foreach (var line in Lines) c.AddTrigger(line);
        // "GettingHit" is the bool above: the hit reactions set it, the grimace clears it as it ends.
        c.AddTrigger("Arminha").AddTrigger("Sneeze").AddTrigger("Listen");
        var layer = c.baseLayer;
        var idle = layer.AddState("Idle", IdleFace());
        layer.StartIn(idle);
        foreach (var line in Lines)
        {
            var clip = Sound(GameSounds.Speech(line));
            // The jaw moves for as long as the sound lasts, so a clip of 3.5 s gives a 3.5 s face.
            // A missing or empty sound gets 2 s instead, which keeps the state from having no
            // length and ending at once.
            var seconds = clip is { length: > 0 } ? clip.length : 2f;
            var state = layer.AddState(line, JawClip(line, seconds)).SetsBool("Animating", true).SetsBool("Animating", false, PlayCondition.OnExit);
            // Without a sound the state is still built, so the trigger goes on working and the
            // mouth moves in silence.
            if (clip is not null) state.PlaysSound(clip);
            idle.To(state).When(line);
            state.To(idle).ExitTime(1f).Blend(0.1f);
        }
        // Only the mouth moves here; the shots are played by the body's Arminha state. The 1.4 s
        // face ends before the 2.2 s body clip, so the head is free again earlier.
        var pew = layer.AddState("Arminha", JawClip("Arminha", 1.4f)).SetsBool("Animating", true).SetsBool("Animating", false, PlayCondition.OnExit);
        idle.To(pew).When("Arminha");
        pew.To(idle).ExitTime(1f).Blend(0.1f);
        // The sneeze is heard from the head; the body's state of the same name plays nothing, so
        // the sound is not doubled. At 0.8 s it falls inside the body's forward throw, which runs
        // from 0.75 s to 0.9 s.
        var sneeze = layer.AddState("Sneeze", SneezeFace()).SetsBool("Animating", true).SetsBool("Animating", false, PlayCondition.OnExit)
            .PlaysSound(Sound(GameSounds.Sneeze)!, 0.8f);
        idle.To(sneeze).When("Sneeze");
        sneeze.To(idle).ExitTime(1f).Blend(0.1f);
        // Does not touch Animating, so a grimace is not counted as a line being spoken. GettingHit
        // drops only as the state is left, so the length of HitFace decides how long it stays up.
        var hit = layer.AddState("GettingHit", HitFace()).SetsBool("GettingHit", true).SetsBool("GettingHit", false, PlayCondition.OnExit);
        // From the resting face only (a forced hit brings the head back to it first): a transition from any state
        // would fire again while the grimace blends out, its bool still set.
        idle.To(hit).When("GettingHit").Blend(0.03f);
        hit.To(idle).ExitTime(1f).Blend(0.1f);
        // Leaves Animating alone, as the body's Listen does, and lasts the same 2.5 s.
        var listen = layer.AddState("Listen", ListenFace());
        idle.To(listen).When("Listen");
        // Besides Idle, only listening leads to the grimace, and without an exit time, so a blow
        // breaks off listening at once.
        listen.To(hit).When("GettingHit").Blend(0.03f);
        listen.To(idle).ExitTime(1f).Blend(0.1f);
        return c;
    }

    // ---- body clips ------------------------------------------------------------------------------------------------

    /// <summary>The pose between actions: a slow breath, the arms a little out from the belly.</summary>
    private static void Rest(AnimationClip clip, float length)
    {
        // Equal keys at both ends hold the rig, hips and legs at zero for the whole clip, so
        // length must be the clip's own length. Torso, arms and head are left to the caller. The
        // push-up, the faints and the turns do not call this, because they move some of these
        // parts themselves.
        clip.AddPosition(Rig, K(0, 0), K(length, 0));
        clip.AddEulerRotation(Rig, K(0, 0), K(length, 0));
        clip.AddEulerRotation(Hips, K(0, 0), K(length, 0));
        clip.AddEulerRotation(LegL, K(0, 0), K(length, 0));
        clip.AddEulerRotation(LegR, K(0, 0), K(length, 0));
    }

    private static AnimationClip BreathingClip()
    {
        const float l = 2.6f;
        var clip = new AnimationClip("Breathing", l, loop: true);
        Rest(clip, l);
        // First and last keys are equal here and on every track below, so the loop closes without
        // a jump. The arm pose of 4 and 12 degrees, mirrored in z, is also where the speaking,
        // shouting and hit clips begin and end, which keeps their blends to and from breathing
        // small.
        clip.AddEulerRotation(Torso, K(0, 0), K(l / 2, 3), K(l, 0));
        clip.AddScale(Torso, K(0, 1, 1, 1), K(l / 2, 1.02f, 1.01f, 1.03f), K(l, 1, 1, 1));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(l / 2, 2, 0, -15), K(l, 4, 0, -12));
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(l / 2, 2, 0, 15), K(l, 4, 0, 12));
        clip.AddEulerRotation(Head, K(0, 0, 0, 0), K(l / 2, -3, 4, 0), K(l, 0, 0, 0));
        return clip;
    }

    private static AnimationClip GuardClip()
    {
        const float l = 1f;
        var clip = new AnimationClip("Guard", l, loop: true);
        Rest(clip, l);
        clip.AddEulerRotation(Torso, K(0, 8), K(l / 2, 10), K(l, 8));
        // This raised pose, -75 with 20 degrees of z, is the one PunchClip starts from and returns
        // to. Change both together, or each punch will begin with a jump of the arm.
        clip.AddEulerRotation(ArmL, K(0, -75, 0, 20), K(l / 2, -80, 0, 22), K(l, -75, 0, 20));
        clip.AddEulerRotation(ArmR, K(0, -75, 0, -20), K(l / 2, -80, 0, -22), K(l, -75, 0, -20));
        clip.AddEulerRotation(Head, K(0, 8), K(l, 8));
        return clip;
    }

    private static AnimationClip CelebrateClip()
    {
        const float l = 0.8f;
        var clip = new AnimationClip("Celebrate", l, loop: true);
        Rest(clip, l);
        // A hop of 0.08 m at the middle of each 0.8 s loop. The rig's position is in metres
        // because its parent, the root, is not scaled.
        clip.AddPosition(Rig, K(0, 0), K(l / 2, 0, 0.08f), K(l, 0));
        clip.AddEulerRotation(ArmL, K(0, -160, 0, -20), K(l / 2, -170, 0, -30), K(l, -160, 0, -20));
        clip.AddEulerRotation(ArmR, K(0, -160, 0, 20), K(l / 2, -170, 0, 30), K(l, -160, 0, 20));
        return clip;
    }

    /// <summary>Talking with one hand, the index finger raised and chopping the air.</summary>
    private static AnimationClip Speaking01()
    {
        var clip = new AnimationClip("Speaking01", 2.6f);
        Rest(clip, 2.6f);
        // The arm goes up in 0.4 s, then swings between about -70 and -50 degrees every 0.4 s,
        // which gives the chopping, and takes the last 0.6 s to come down.
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.4f, -70, 0, 5), K(0.8f, -50, 0, 8), K(1.2f, -75, 0, 5), K(1.6f, -50, 0, 8), K(2.0f, -70, 0, 5), K(2.6f, 4, 0, 12));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(2.6f, 4, 0, -12));
        clip.AddEulerRotation(Torso, K(0, 0), K(0.8f, 5, -6), K(1.6f, 4, 6), K(2.6f, 0));
        clip.AddEulerRotation(Head, K(0, 0), K(0.6f, 6, -8), K(1.4f, -4, 8), K(2.6f, 0));
        return clip;
    }

    /// <summary>Both arms open wide, palms up: the aggrieved explanation.</summary>
    private static AnimationClip Speaking02()
    {
        var clip = new AnimationClip("Speaking02", 2.8f);
        Rest(clip, 2.8f);
        // Left and right use the same times and the opposite sign of z, so the arms open evenly;
        // an edit to one needs its mirror in the other.
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(0.5f, -45, 0, -45), K(1.3f, -35, 0, -55), K(2.1f, -45, 0, -40), K(2.8f, 4, 0, -12));
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.5f, -45, 0, 45), K(1.3f, -35, 0, 55), K(2.1f, -45, 0, 40), K(2.8f, 4, 0, 12));
        clip.AddEulerRotation(Torso, K(0, 0), K(1.3f, -4), K(2.8f, 0));
        clip.AddEulerRotation(Head, K(0, 0), K(0.7f, 4, 0, 10), K(1.6f, 4, 0, -10), K(2.8f, 0));
        return clip;
    }

    /// <summary>The wagging finger, arm up in front.</summary>
    private static AnimationClip Speaking03()
    {
        var clip = new AnimationClip("Speaking03", 2.4f);
        Rest(clip, 2.4f);
        // The wag is in z alone, between 15 and -5 every 0.25 s, while x stays at -115 to keep the
        // arm up.
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.35f, -115, 0, 0), K(0.6f, -115, 0, 15), K(0.85f, -115, 0, -5), K(1.1f, -115, 0, 15),
            K(1.35f, -115, 0, -5), K(1.6f, -115, 0, 15), K(2.0f, -110, 0, 5), K(2.4f, 4, 0, 12));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(1.2f, -20, 0, -25), K(2.4f, 4, 0, -12));
        clip.AddEulerRotation(Head, K(0, 0), K(0.5f, -6, 10), K(1.5f, -6, -6), K(2.4f, 0));
        return clip;
    }

    /// <summary>Shouting: leaning in, fists pumping.</summary>
    private static AnimationClip Yelling(string name, float l)
    {
        var clip = new AnimationClip(name, l);
        Rest(clip, l);
        clip.AddEulerRotation(Torso, K(0, 0), K(0.3f, 14), K(l - 0.3f, 12), K(l, 0));
        // The pumping keys sit at fixed times and only the end moves with the length. The key at l
        // - 0.3 must come after the one at 1.2 s, so l has to be above 1.5: the lengths used, 2.0
        // and 2.4, put it at 1.7 s and 2.1 s.
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.3f, -140, 0, 25), K(0.6f, -100, 0, 25), K(0.9f, -150, 0, 25), K(1.2f, -100, 0, 25), K(l - 0.3f, -140, 0, 25), K(l, 4, 0, 12));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(0.4f, -60, 0, -30), K(l - 0.3f, -60, 0, -30), K(l, 4, 0, -12));
        clip.AddEulerRotation(Head, K(0, 0), K(0.3f, -12), K(0.8f, -4, 0, 6), K(1.4f, -12, 0, -6), K(l, 0));
        return clip;
    }

    /// <summary>Finger guns: both arms straight out, two recoils.</summary>
    private static AnimationClip ArminhaClip()
    {
        const float l = 2.2f;
        var clip = new AnimationClip("Arminha", l);
        Rest(clip, l);
        // Each kick goes from -88 to -105 degrees and back; the arms then stay level from 1.1 s to
        // 1.8 s before they drop.
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(0.35f, -88, 0, 10), K(0.45f, -105, 0, 10), K(0.6f, -88, 0, 10), K(0.95f, -105, 0, 10), K(1.1f, -88, 0, 10), K(1.8f, -88, 0, 10), K(l, 4, 0, -12));
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.35f, -88, 0, -10), K(0.45f, -105, 0, -10), K(0.6f, -88, 0, -10), K(0.95f, -105, 0, -10), K(1.1f, -88, 0, -10), K(1.8f, -88, 0, -10), K(l, 4, 0, 12));
        clip.AddEulerRotation(Head, K(0, 0), K(0.35f, 6, 0, 8), K(1.8f, 6, 0, 8), K(l, 0));
        clip.AddEulerRotation(Torso, K(0, 0), K(0.45f, -6), K(0.95f, -6), K(l, 0));
        return clip;
    }

    /// <summary>The salute: the right hand up at the brow, chin up, held.</summary>
    private static AnimationClip SaluteClip()
    {
        const float l = 2.4f;
        var clip = new AnimationClip("Continencia", l);
        Rest(clip, l);
        // Two equal keys in a row hold the pose between them, here from 0.4 s to 1.9 s. The other
        // three tracks use the same two times, so the whole body freezes and lets go together.
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.4f, -150, 30, -38), K(1.9f, -150, 30, -38), K(l, 4, 0, 12));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(0.4f, 0, 0, -4), K(1.9f, 0, 0, -4), K(l, 4, 0, -12));
        clip.AddEulerRotation(Head, K(0, 0), K(0.4f, -10), K(1.9f, -10), K(l, 0));
        clip.AddEulerRotation(Torso, K(0, 0), K(0.4f, -5), K(1.9f, -5), K(l, 0));
        return clip;
    }

    /// <summary>Down on the floor for three push-ups and back up.</summary>
    private static AnimationClip PushUpClip()
    {
        const float l = 5f;
        var clip = new AnimationClip("PushUp", l);
        // Rig is in metres. He turns his back and goes down along the floor, away from the player, held up on the
        // arms: seen from his heels, the whole body stays in view.
        clip.AddEulerRotation(Rig, K(0, 0), K(0.7f, 78, 180), K(4.3f, 78, 180), K(l, 0));
        // Height makes the push-ups: 0.32 m with the arms straight, 0.14 m at the bottom, reached
        // at 1.3 s, 2.5 s and 3.7 s. The rotation above stays fixed from 0.7 s to 4.3 s, so he is
        // fully down before the first dip and rises after the last.
        clip.AddPosition(Rig, K(0, 0), K(0.7f, 0, 0.32f, 0.3f), K(1.3f, 0, 0.14f, 0.3f), K(1.9f, 0, 0.32f, 0.3f), K(2.5f, 0, 0.14f, 0.3f),
            K(3.1f, 0, 0.32f, 0.3f), K(3.7f, 0, 0.14f, 0.3f), K(4.3f, 0, 0.32f, 0.3f), K(l, 0));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(0.7f, -78, 0, -8), K(4.3f, -78, 0, -8), K(l, 4, 0, -12));
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.7f, -78, 0, 8), K(4.3f, -78, 0, 8), K(l, 4, 0, 12));
        // Bends the neck back by 40 degrees against the body's 78, so the face is not turned
        // straight at the floor.
        clip.AddEulerRotation(Head, K(0, 0), K(0.7f, -40), K(4.3f, -40), K(l, 0));
        clip.AddEulerRotation(Hips, K(0, 0), K(l, 0));
        return clip;
    }

    /// <summary>The head draws back, the breath catches, then the sneeze throws everything forward.</summary>
    private static AnimationClip SneezeClip()
    {
        const float l = 2f;
        var clip = new AnimationClip("Sneeze", l);
        Rest(clip, l);
        // Drawing back takes 0.75 s, the throw from -26 to 28 degrees only 0.15 s; that contrast
        // makes the sneeze. The torso follows with its own turning point at 0.9 s.
        clip.AddEulerRotation(Head, K(0, 0), K(0.5f, -22), K(0.75f, -26), K(0.9f, 28), K(1.3f, 18), K(l, 0));
        clip.AddEulerRotation(Torso, K(0, 0), K(0.6f, -8), K(0.9f, 18), K(1.3f, 10), K(l, 0));
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.6f, -120, 0, -35), K(1.4f, -120, 0, -35), K(l, 4, 0, 12));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(l, 4, 0, -12));
        return clip;
    }

    /// <summary>An arm to the sky: a cow appears beside him and moos; he wears the horn meanwhile.</summary>
    private static AnimationClip CowSummonClip()
    {
        const float l = 4f;
        var clip = new AnimationClip("CowSummon", l);
        Rest(clip, l);
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.5f, -170, 0, 12), K(1.0f, -165, 0, 25), K(3.2f, -165, 0, 25), K(l, 4, 0, 12));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(1.0f, -30, 0, -50), K(3.2f, -30, 0, -50), K(l, 4, 0, -12));
        clip.AddEulerRotation(Head, K(0, 0), K(0.5f, -18), K(1.2f, 0, -30), K(3.2f, 0, -30), K(l, 0));
        // The cow is switched on at 0.8 s while still at a hundredth of its size, grows until 1.2
        // s, shrinks from 3.3 s and is switched off at 3.6 s, when it is tiny again. The times
        // here and in the scale track must stay paired, or it would pop in or out at a visible
        // size.
        clip.AddActive(Cow, new ClipKey<bool>(0f, false), new ClipKey<bool>(0.8f, true), new ClipKey<bool>(3.6f, false));
        clip.AddScale(Cow, K(0, 0.01f, 0.01f, 0.01f), K(0.8f, 0.01f, 0.01f, 0.01f), K(1.2f, 1, 1, 1), K(3.3f, 1, 1, 1), K(3.6f, 0.01f, 0.01f, 0.01f), K(l, 0.01f, 0.01f, 0.01f));
        return clip;
    }

    private static AnimationClip HitSideClip()
    {
        const float l = 0.9f;
        var clip = new AnimationClip("BeingHit01", l);
        Rest(clip, l);
        // The blow lands within 0.08 s and the rest of the clip is recovery; the torso follows a
        // little later and turns less.
        clip.AddEulerRotation(Head, K(0, 0), K(0.08f, 0, 38, 22), K(0.4f, 0, 28, 16), K(l, 0));
        clip.AddEulerRotation(Torso, K(0, 0), K(0.1f, 0, 14, 6), K(l, 0));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(0.1f, -20, 0, -40), K(l, 4, 0, -12));
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.1f, -20, 0, 40), K(l, 4, 0, 12));
        return clip;
    }

    private static AnimationClip HitBackClip(string name, float l, float angle)
    {
        var clip = new AnimationClip(name, l);
        Rest(clip, l);
        // One angle scales the whole jolt. With 30 the head snaps to -30, eases to -18 by 0.4 s,
        // and the torso tips to -10.5; with 22 these are -22, -13.2 and -7.7. The length must be
        // above 0.4 s so the last key stays last.
        clip.AddEulerRotation(Head, K(0, 0), K(0.07f, -angle, 0, 6), K(0.4f, -angle * 0.6f, 0, 4), K(l, 0));
        clip.AddEulerRotation(Torso, K(0, 0), K(0.1f, -angle * 0.35f), K(l, 0));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(0.1f, -10, 0, -50), K(l, 4, 0, -12));
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.1f, -10, 0, 50), K(l, 4, 0, 12));
        return clip;
    }

    private static AnimationClip HitStomachClip()
    {
        const float l = 1.1f;
        var clip = new AnimationClip("BeingHit02", l);
        Rest(clip, l);
        // Folds forward to 34 degrees in 0.1 s and stays nearly there until 0.6 s, while both arms
        // come in towards the belly.
        clip.AddEulerRotation(Torso, K(0, 0), K(0.1f, 34), K(0.6f, 28), K(l, 0));
        clip.AddEulerRotation(Head, K(0, 0), K(0.1f, 18), K(l, 0));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(0.12f, -55, 0, 25), K(0.7f, -50, 0, 25), K(l, 4, 0, -12));
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.12f, -55, 0, -25), K(0.7f, -50, 0, -25), K(l, 4, 0, 12));
        return clip;
    }

    private static AnimationClip PunchClip(string name, string arm, int side)
    {
        const float l = 0.6f;
        var clip = new AnimationClip(name, l);
        Rest(clip, l);
        // The side is -1 for the left arm and 1 for the right, so z starts at 20 or -20, just as
        // in GuardClip. The fist is out from 0.15 s to 0.3 s, and the torso turns by 14 degrees,
        // the opposite way for each arm.
        clip.AddEulerRotation(arm, K(0, -75, 0, -20 * side), K(0.15f, -92, 0, 4 * side), K(0.3f, -92, 0, 4 * side), K(l, -75, 0, -20 * side));
        clip.AddEulerRotation(Torso, K(0, 8), K(0.15f, 10, -14 * side), K(l, 8));
        return clip;
    }

    /// <summary>A hand cupped at the ear, leaning in.</summary>
    private static AnimationClip ListenClip()
    {
        const float l = 2.5f;
        var clip = new AnimationClip("Listen", l);
        Rest(clip, l);
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.4f, -160, -20, -30), K(2.1f, -160, -20, -30), K(l, 4, 0, 12));
        clip.AddEulerRotation(Head, K(0, 0), K(0.4f, 6, 0, -16), K(2.1f, 6, 0, -16), K(l, 0));
        clip.AddEulerRotation(Torso, K(0, 0), K(0.4f, 8, 0, -6), K(2.1f, 8, 0, -6), K(l, 0));
        return clip;
    }

    /// <summary>Out cold: down in <paramref name="fall"/>, a moment on the floor, back up.</summary>
    private static AnimationClip FaintClip(string name, Vector3 fall)
    {
        const float l = 3.4f;
        var clip = new AnimationClip(name, l);
        var spin = fall.Y;
        // He turns first and falls after: for a fall of (80, 200, 0) the turn is 120 degrees at
        // 0.35 s and 200 on the floor, then runs on to 360 while he gets up. That stands the same
        // as 0, so he finishes the circle instead of unwinding it. With no turn, y stays 0
        // throughout.
        clip.AddEulerRotation(Rig, K(0, 0), K(0.35f, 0, spin * 0.6f, 0), K(0.9f, fall.X, spin, fall.Z), K(2.6f, fall.X, spin, fall.Z), K(l, 0, spin == 0 ? 0 : 360, 0));
        clip.AddPosition(Rig, K(0, 0), K(0.9f, 0, 0.12f), K(2.6f, 0, 0.12f), K(l, 0));
        clip.AddEulerRotation(ArmL, K(0, 4, 0, -12), K(0.9f, -30, 0, -80), K(2.6f, -30, 0, -80), K(l, 4, 0, -12));
        clip.AddEulerRotation(ArmR, K(0, 4, 0, 12), K(0.9f, -30, 0, 80), K(2.6f, -30, 0, 80), K(l, 4, 0, 12));
        clip.AddEulerRotation(Head, K(0, 0), K(0.9f, 0, 30), K(2.6f, 0, 30), K(l, 0));
        clip.AddEulerRotation(Hips, K(0, 0), K(l, 0));
        clip.AddEulerRotation(LegL, K(0, 0), K(0.9f, -20), K(2.6f, -20), K(l, 0));
        clip.AddEulerRotation(LegR, K(0, 0), K(0.9f, 15), K(2.6f, 15), K(l, 0));
        return clip;
    }

    private static AnimationClip TurnClip(string name, float side)
    {
        const float l = 0.4f;
        var clip = new AnimationClip(name, l);
        // Only hips and legs have keys here. The hips twist 20 degrees to the given side, while
        // the legs scissor the same way for both turns.
        clip.AddEulerRotation(Hips, K(0, 0), K(0.2f, 0, -20 * side), K(l, 0));
        clip.AddEulerRotation(LegL, K(0, 0), K(0.2f, -25), K(l, 0));
        clip.AddEulerRotation(LegR, K(0, 0), K(0.2f, 25), K(l, 0));
        return clip;
    }

    // ---- head clips ------------------------------------------------------------------------------------------------

    private static AnimationClip IdleFace()
    {
        const float l = 4f;
        var clip = new AnimationClip("IdleFace", l, loop: true);
        // Flat tracks keep the jaw shut and the brows level, the pose a line's face blends back
        // into.
        clip.AddEulerRotation("Jaw", K(0, 0), K(l, 0));
        clip.AddEulerRotation("BrowL", K(0, 0), K(l, 0));
        clip.AddEulerRotation("BrowR", K(0, 0), K(l, 0));
        // One blink in each 4 s loop: the eyes flatten to a tenth of their height at 3.7 s and are
        // open again by 3.8 s.
        clip.AddScale("Eyes", K(0, 1, 1, 1), K(3.6f, 1, 1, 1), K(3.7f, 1, 0.1f, 1), K(3.8f, 1, 1, 1), K(l, 1, 1, 1));
        return clip;
    }

    /// <summary>The jaw chatters in syllables for <paramref name="seconds"/>, the brows working with it.</summary>
    private static AnimationClip JawClip(string name, float seconds)
    {
        var clip = new AnimationClip(name + "Face", seconds);
        var keys = new List<ClipKey<Vector3>>();
        var brows = new List<ClipKey<Vector3>>();
        var seed = 0u;
        // The seed comes from the characters of the name, so a line moves the mouth the same way
        // on every run, which string.GetHashCode would not promise. The arithmetic relies on uint
        // wrapping round.
        foreach (var ch in name) seed = seed * 31u + ch;
        var t = 0f;
        var open = false;
        keys.Add(K(0, 0));
        brows.Add(K(0, 0));
        // A step is at most 0.18 s and starts before seconds - 0.2, so the last generated key
        // falls short of the end and the closing keys below stay in time order. With 0.2 s or less
        // the loop does not run and the mouth stays shut.
        while (t < seconds - 0.2f)
        {
            seed = seed * 1664525u + 1013904223u;
            // The top eight bits, 0 to 255, become 0 to 0.1 s, so syllables change every 0.08 to
            // 0.18 s. The high bits are taken because the low bits of such a generator repeat in
            // short cycles.
            t += 0.08f + (seed >> 24) / 255f * 0.1f;
            open = !open;
            // Open and shut alternate: open is 18 to 33 degrees, from the top four bits, and shut
            // is 2. Brows get a key only on the open beats, from -10 to 18 degrees in steps of 4.
            keys.Add(K(t, open ? 18f + (seed >> 28) : 2f));
            if (open) brows.Add(K(t, 0, 0, (seed >> 29) * 4f - 10f));
        }
        keys.Add(K(seconds, 0));
        brows.Add(K(seconds, 0));
        clip.AddEulerRotation("Jaw", [.. keys]);
        clip.AddEulerRotation("BrowL", [.. brows]);
        // The right brow copies the left one's times with the sign turned round, so both rise and
        // fall together.
        clip.AddEulerRotation("BrowR", [.. brows.Select(static k => new ClipKey<Vector3>(k.time, -k.value, KeyInterpolation.Smooth))]);
        return clip;
    }

    private static AnimationClip SneezeFace()
    {
        const float l = 2f;
        var clip = new AnimationClip("SneezeFace", l);
        // The mouth opens as the breath is drawn, snaps shut at 0.85 s and bursts open at 0.95 s,
        // with the eyes squeezed almost closed at the same moment.
        clip.AddEulerRotation("Jaw", K(0, 0), K(0.5f, 12), K(0.75f, 20), K(0.85f, 0), K(0.95f, 24), K(1.3f, 0), K(l, 0));
        clip.AddScale("Eyes", K(0, 1, 1, 1), K(0.7f, 1, 0.5f, 1), K(0.85f, 1, 0.05f, 1), K(1.3f, 1, 0.1f, 1), K(1.6f, 1, 1, 1), K(l, 1, 1, 1));
        return clip;
    }

    private static AnimationClip HitFace()
    {
        const float l = 0.9f;
        var clip = new AnimationClip("HitFace", l);
        // Mouth, eyes and brows are at their extreme within 0.1 s, close to the body's own impact
        // at 0.07 to 0.12 s, and ease back over the rest of the 0.9 s.
        clip.AddEulerRotation("Jaw", K(0, 0), K(0.08f, 22, 0, 8), K(0.5f, 10), K(l, 0));
        clip.AddScale("Eyes", K(0, 1, 1, 1), K(0.08f, 1, 0.1f, 1), K(0.5f, 1, 0.3f, 1), K(l, 1, 1, 1));
        clip.AddEulerRotation("BrowL", K(0, 0), K(0.1f, 0, 0, 18), K(l, 0));
        clip.AddEulerRotation("BrowR", K(0, 0), K(0.1f, 0, 0, -18), K(l, 0));
        return clip;
    }

    private static AnimationClip ListenFace()
    {
        const float l = 2.5f;
        var clip = new AnimationClip("ListenFace", l);
        // The brows are uneven on purpose of the pose: 14 degrees against -4, not mirrored as in
        // HitFace. The hold from 0.4 s to 2.1 s matches the raised hand in ListenClip.
        clip.AddEulerRotation("BrowL", K(0, 0), K(0.4f, 0, 0, 14), K(2.1f, 0, 0, 14), K(l, 0));
        clip.AddEulerRotation("BrowR", K(0, 0), K(0.4f, 0, 0, -4), K(2.1f, 0, 0, -4), K(l, 0));
        clip.AddEulerRotation("Jaw", K(0, 0), K(l, 0));
        return clip;
    }
}
