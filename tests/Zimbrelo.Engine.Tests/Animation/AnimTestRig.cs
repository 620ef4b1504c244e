/*
 * Builds a small character with an Animator in its own GameHost, so that a test can step frames
 * and read poses and state names without a window. The constructor takes the controller; tests
 * then call Step, which advances the whole host, and read Body, Head or StateName. Disposing the
 * rig disposes the host.
 */
using System.Numerics;
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Engine.Tests.Animation;

/// <summary>A headless host at 60 fps with one animated character: Root/Body/Head.</summary>
internal sealed class AnimTestRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public AnimTestRig(AnimatorController controller)
    {
        Host = new GameHost();
        Root = new GameObject("Character");
        Body = new GameObject("Body");
        Body.transform.SetParent(Root.transform, false);
        Head = new GameObject("Head");
        Head.transform.SetParent(Body.transform, false);
        Animator = Root.AddComponent<Animator>();
        Animator.runtimeAnimatorController = controller;
    }

    public GameHost Host { get; }
    public GameObject Root { get; }
    public GameObject Body { get; }
    public GameObject Head { get; }
    public Animator Animator { get; }

    public AnimatorStateInfo State => Animator.GetCurrentAnimatorStateInfo(0);

    public string StateName => State.name;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Steps until the layer's current state is <paramref name="state"/>; returns the frames taken.</summary>
    public int StepUntilState(string state, int maxFrames = 600)
    {
        // Looks before stepping, so a state that is already current returns 0 and uses up no
        // frame. Running out of frames throws, which fails the test and names the state it was
        // stuck in.
        for (var i = 0; i < maxFrames; i++)
        {
            if (State.IsName(state)) return i;
            Host.Step();
        }
        throw new Xunit.Sdk.XunitException($"state {state} not reached in {maxFrames} frames (at {State})");
    }

    /// <summary>
    /// Both keys hold the same position, so the pose does not depend on when the clip is sampled,
    /// and a blend between two such clips depends on the weight alone.
    /// </summary>
    public static AnimationClip Constant(string name, string path, Vector3 position, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop).AddPosition(path, (0f, position), (length, position));

    public void Dispose() => Host.Dispose();
}
