/*
 * Times a frame of animation for 200 characters that share one two-state controller. Setup creates
 * the clips, the controller and the bone hierarchies, then warms everything up through repeated
 * calls to Step. Both benchmarks share _frame, which picks the characters to trigger next. They
 * differ in what they advance: AnimationUpdate drives the animation system alone, while HostFrame
 * steps the whole host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Bench;

/// <summary>
/// The animation update of 200 characters with a 12-bone rig each, running a looping clip and blending into
/// and out of a jump (a quarter of them are mid-blend at any time), with a behaviour on each state.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private const int Characters = 200;
    private const int Bones = 12;
    private GameHost _host = null!;
    private AnimationSystem _system = null!;
    private readonly List<Animator> _animators = new();
    private int _frame;
    private int _jump;

    private sealed class Counter : StateMachineBehaviour
    {
        public int updates;
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            if (stateInfo.normalizedTime > 0.5f) updates++;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        var paths = new string[Bones];
        // These paths must match the names and parents of the bones built further down, because
        // the clips address bones by path. Bones 0 to 3 are spines directly under the root and the
        // others hang off spine b % 4, so bone 6 is Spine2/Limb6.
        for (var b = 0; b < Bones; b++) paths[b] = b < 4 ? "Spine" + b : $"Spine{b % 4}/Limb{b}";
        var run = new AnimationClip("Run", 0.6f, loop: true);
        var jump = new AnimationClip("Jump", 0.5f);
        foreach (var p in paths)
        {
            // In both tracks of the run the last key repeats the first, so the loop wraps at 0.6 s
            // without a snap in the pose.
            run.AddPosition(p, (0f, Vector3.Zero, KeyInterpolation.Smooth), (0.15f, new Vector3(0, 0.1f, 0), KeyInterpolation.Smooth),
                (0.3f, Vector3.Zero, KeyInterpolation.Smooth), (0.45f, new Vector3(0, -0.1f, 0), KeyInterpolation.Smooth), (0.6f, Vector3.Zero));
            run.AddEulerRotation(p, (0f, new Vector3(-20, 0, 0)), (0.3f, new Vector3(20, 0, 0)), (0.6f, new Vector3(-20, 0, 0)));
            jump.AddPosition(p, (0f, Vector3.Zero, KeyInterpolation.Ease), (0.25f, new Vector3(0, 2, 0), KeyInterpolation.Ease), (0.5f, Vector3.Zero));
            jump.AddRotation(p, (0f, Quaternion.Identity), (0.5f, MathEx.Euler(30, 0, 0)));
        }
        var controller = new AnimatorController("Runner").AddTrigger("Jump").AddFloat("JumpStrafe", 0.5f);
        var running = controller.baseLayer.AddState("Running", run).With<Counter>();
        var jumping = controller.baseLayer.AddState("Jump", jump).With<Counter>();
        running.To(jumping).When("Jump").Blend(0.1f);
        jumping.To(running).ExitTime(0.9f).Blend(0.1f);
        _jump = Animator.StringToHash("Jump");

        for (var i = 0; i < Characters; i++)
        {
            var root = new GameObject("Character" + i);
            var spines = new Transform[4];
            for (var b = 0; b < Bones; b++)
            {
                var bone = new GameObject(b < 4 ? "Spine" + b : "Limb" + b);
                // The first four passes fill spines before any limb looks up its parent there.
                bone.transform.SetParent(b < 4 ? root.transform : spines[b % 4], false);
                if (b < 4) spines[b] = bone.transform;
            }
            var a = root.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            _animators.Add(a);
        }
        _system = _host.FindSystem<AnimationSystem>()!;
        // Warm up: bindings made, every animator through a jump and back.
        for (var f = 0; f < 120; f++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Step()
    {
        // Advancing the frame moves the group on by one: frame 50 triggers characters 2, 50, 98,
        // 146 and 194. The 120 warm-up calls therefore reach each character at least twice.
        _frame++;
        // Each character jumps once every 48 frames, staggered, so blends start and end on every frame.
        for (var i = _frame % 48; i < _animators.Count; i += 48) _animators[i].SetTrigger(_jump);
        _system.AnimationUpdate(1f / 60f);
    }

    [Benchmark(Description = "animation update, 200 animators x 12 bones")]
    public void AnimationUpdate() => Step();

    [Benchmark(Description = "host frame, 200 animated characters")]
    public void HostFrame()
    {
        // The trigger loop is repeated here because calling Step would also run AnimationUpdate
        // directly, on top of the host's own frame.
        for (var i = _frame % 48; i < _animators.Count; i += 48) _animators[i].SetTrigger(_jump);
        _frame++;
        _host.Step();
    }
}
