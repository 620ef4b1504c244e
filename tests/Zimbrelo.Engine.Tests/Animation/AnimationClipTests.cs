/*
 * Checks what animation clips, blends and layers do to real transforms, by stepping an AnimTestRig
 * a known number of frames and comparing the pose with a hand-worked value. A frame is 1/60 s and
 * the first step already counts, so 30 steps sample a clip at 0.5 s. The timed blend tests share a
 * pattern: one step in state A, SetTrigger, one step that begins the transition with nothing of B
 * mixed in, then 15 steps to the middle of a 0.5 s blend.
 */
using System.Numerics;
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Engine.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// The state added first is the one the Animator starts in, so no transition is needed to play
    /// the clip.
    /// </summary>
    private static AnimatorController Single(AnimationClip clip)
    {
        var c = new AnimatorController();
        c.baseLayer.AddState("Play", clip);
        return c;
    }

    /// <summary>
    /// Ease at 0.25 s gives 10 * 0.25 * 0.25 * (3 - 2 * 0.25) = 1.5625. Smooth at 0.5 s gives 5 -
    /// 15 / 8 = 3.125, which is a cubic with slope 0 at the first key and 15 at the second, the
    /// mean slope from 0 to 30 over two seconds. Step holds the earlier key until the next one is
    /// reached, so 0.75 s still gives 0.
    /// </summary>
    [Theory]
    // keys 0 -> 0, 1 -> 10, 2 -> 30 (x of Body/Head), sampled at 15, 30 and 90 frames
    [InlineData(KeyInterpolation.Linear, 15, 2.5f)]
    [InlineData(KeyInterpolation.Linear, 90, 20f)]
    [InlineData(KeyInterpolation.Ease, 15, 1.5625f)]
    [InlineData(KeyInterpolation.Ease, 30, 5f)]
    [InlineData(KeyInterpolation.Smooth, 30, 3.125f)]
    [InlineData(KeyInterpolation.Step, 45, 0f)]
    [InlineData(KeyInterpolation.Step, 90, 10f)]
    public void Clip_writes_local_positions_of_the_part_at_its_path(KeyInterpolation interpolation, int frames, float expectedX)
    {
        var clip = new AnimationClip("Move").AddPosition("Body/Head",
            new ClipKey<Vector3>(0f, Vector3.Zero, interpolation),
            new ClipKey<Vector3>(1f, new Vector3(10, 0, 0), interpolation),
            new ClipKey<Vector3>(2f, new Vector3(30, 0, 0), interpolation));
        using var rig = new AnimTestRig(Single(clip));
        rig.Step(frames);
        Assert.Equal(expectedX, rig.Head.transform.localPosition.X, 3);
        Assert.Equal(Vector3.Zero, rig.Body.transform.localPosition);
    }

    [Theory]
    [InlineData(true, 75, 2.5f)]   // 1.25 passes of a looping clip show the quarter pose again
    [InlineData(false, 75, 10f)]   // a clip that does not loop holds its last key
    public void Looping_clips_wrap_and_others_hold_the_end(bool loop, int frames, float expectedX)
    {
        var clip = new AnimationClip("Move", 1f, loop).AddPosition("Body", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));
        using var rig = new AnimTestRig(Single(clip));
        rig.Step(frames);
        Assert.Equal(expectedX, rig.Body.transform.localPosition.X, 3);
    }

    [Fact]
    public void Euler_keys_spin_past_half_a_turn_and_quaternion_keys_take_the_short_way()
    {
        // Euler keys are interpolated as plain angles. As rotations 0 and 360 degrees are the
        // same, so quaternion keys with these ends would show no turn at all.
        var spin = new AnimationClip("Spin").AddEulerRotation("Body", (0f, Vector3.Zero), (1f, new Vector3(0, 360, 0)));
        using (var rig = new AnimTestRig(Single(spin)))
        {
            rig.Step(45); // three quarters of a full turn
            // Three quarters of a turn can be read back as -90 or 270; wrapping settles on 270.
            Assert.Equal(270f, MathEx.Wrap360(rig.Body.transform.localEulerAngles.Y), 1);
        }
        var turn = new AnimationClip("Turn").AddRotation("Body", (0f, Quaternion.Identity), (1f, MathEx.Euler(0, 90, 0)));
        using (var rig = new AnimTestRig(Single(turn)))
        {
            rig.Step(30);
            Assert.Equal(45f, rig.Body.transform.localEulerAngles.Y, 1);
        }
    }

    [Fact]
    public void Scale_colour_and_active_flag_are_animated()
    {
        // The active flag switches at 0.52 s so that it falls between the two checks: 30 frames
        // are 0.5 s, when Head is still active, and 32 frames are 0.533 s, when it is not. Scale
        // and colour are read at their midpoint, 2 and 0.5.
        var clip = new AnimationClip("Flash", 1f)
            .AddScale("Body", (0f, Vector3.One), (1f, new Vector3(3, 3, 3)))
            .AddColor("Body/Head", "_Color", (0f, Color.black), (1f, Color.white))
            .AddActive("Body/Head", (0f, true), (0.52f, false))
            .AddVisible("Body", (0f, false), (0.25f, true));
        using var rig = new AnimTestRig(Single(clip));
        var paint = rig.Head.AddComponent<Paint>();
        var shown = rig.Body.AddComponent<Paint>();
        rig.Step(30);
        Assert.Equal(2f, rig.Body.transform.localScale.X, 3);
        Assert.Equal(0.5f, paint.color.r, 3);
        Assert.Equal("_Color", paint.property);
        Assert.True(shown.animatedVisible);
        Assert.True(rig.Head.activeSelf);
        rig.Step(2);
        Assert.False(rig.Head.activeSelf);
    }

    /// <summary>
    /// Keeps the last colour, property name and visibility the animator wrote, so that the test can
    /// read them back. It starts red, a colour the black to white clip does not produce, so an
    /// unwritten colour would be noticed.
    /// </summary>
    private sealed class Paint : Component, IAnimatableColor, IAnimatableVisibility
    {
        public Color color = Color.red;
        public string property = "";
        public bool animatedVisible { get; set; }
        public Color GetAnimatedColor(string p) => color;
        public void SetAnimatedColor(string p, Color c)
        {
            property = p;
            color = c;
        }
    }

    [Fact]
    public void Blend_halfway_gives_the_midpoint_and_ends_on_the_new_pose()
    {
        var c = new AnimatorController().AddTrigger("Go");
        var a = c.baseLayer.AddState("A", AnimTestRig.Constant("A", "Body", new Vector3(0, 0, 0)));
        var b = c.baseLayer.AddState("B", AnimTestRig.Constant("B", "Body", new Vector3(10, 4, 0)));
        a.To(b).When("Go").Blend(0.5f);
        using var rig = new AnimTestRig(c);
        rig.Step();
        rig.Animator.SetTrigger("Go");
        rig.Step();
        Assert.Equal(Vector3.Zero, rig.Body.transform.localPosition);
        // These 15 frames are 0.25 s, half of the blend, and halfway from (0, 0) to (10, 4) is (5,
        // 2).
        rig.Step(15);
        Assert.True(rig.Animator.IsInTransition(0));
        Assert.Equal(5f, rig.Body.transform.localPosition.X, 3);
        Assert.Equal(2f, rig.Body.transform.localPosition.Y, 3);
        rig.Step(15);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.Equal("B", rig.StateName);
        Assert.Equal(new Vector3(10, 4, 0), rig.Body.transform.localPosition);
    }

    [Fact]
    public void Rotation_blend_halfway_is_halfway_round()
    {
        var c = new AnimatorController().AddTrigger("Go");
        var a = c.baseLayer.AddState("A", new AnimationClip("A", 1f, true).AddRotation("Body", (0f, Quaternion.Identity)));
        var b = c.baseLayer.AddState("B", new AnimationClip("B", 1f, true).AddEulerRotation("Body", (0f, new Vector3(0, 90, 0))));
        a.To(b).When("Go").Blend(0.5f);
        using var rig = new AnimTestRig(c);
        rig.Step();
        rig.Animator.SetTrigger("Go");
        // One step starts the blend and 15 more reach its middle, so 0 and 90 degrees mix to 45. A
        // clip with a single key holds that key's value throughout.
        rig.Step(16);
        Assert.Equal(45f, rig.Body.transform.localEulerAngles.Y, 1);
    }

    [Fact]
    public void A_part_only_one_side_of_a_blend_animates_blends_from_its_rest_pose()
    {
        var c = new AnimatorController().AddTrigger("Go");
        var a = c.baseLayer.AddState("A", AnimTestRig.Constant("A", "Body", Vector3.Zero));
        var b = c.baseLayer.AddState("B", AnimTestRig.Constant("B", "Body/Head", new Vector3(0, 8, 0)));
        a.To(b).When("Go").Blend(0.5f);
        using var rig = new AnimTestRig(c);
        // Set before the first step so that it becomes Head's rest pose. A has no track for Head,
        // so the midpoint is (2 + 8) / 2 = 5.
        rig.Head.transform.localPosition = new Vector3(0, 2, 0);
        rig.Step();
        rig.Animator.SetTrigger("Go");
        rig.Step(16);
        Assert.Equal(5f, rig.Head.transform.localPosition.Y, 3);
    }

    [Fact]
    public void Upper_layer_weight_mixes_over_the_base_layer()
    {
        var c = new AnimatorController();
        c.baseLayer.AddState("Base", AnimTestRig.Constant("Base", "Body", new Vector3(0, 0, 0)));
        var upper = c.AddLayer("Arms", 0.25f);
        upper.AddState("Wave", AnimTestRig.Constant("Wave", "Body", new Vector3(8, 0, 0)));
        using var rig = new AnimTestRig(c);
        rig.Step();
        // The layer's weight of 0.25 gives 0 * 0.75 + 8 * 0.25 = 2. At weight 1 the upper layer
        // hides the base layer's value entirely.
        Assert.Equal(2f, rig.Body.transform.localPosition.X, 3);
        rig.Animator.SetLayerWeight(1, 1f);
        rig.Step();
        Assert.Equal(8f, rig.Body.transform.localPosition.X, 3);
        Assert.Equal("Wave", rig.Animator.GetCurrentAnimatorStateInfo(1).name);
    }

    [Fact]
    public void Parts_no_playing_state_animates_keep_what_scripts_set()
    {
        var c = new AnimatorController().AddTrigger("Go");
        var a = c.baseLayer.AddState("A", AnimTestRig.Constant("A", "Body", Vector3.One));
        var b = c.baseLayer.AddState("B", AnimTestRig.Constant("B", "Body/Head", Vector3.One));
        // No blend is given, so a single step is enough to leave A. While A played it would write
        // (1, 1, 1) over Body; B has a track for Head only, so the value set by hand stays.
        a.To(b).When("Go");
        using var rig = new AnimTestRig(c);
        rig.Step();
        rig.Animator.SetTrigger("Go");
        rig.Step();
        rig.Body.transform.localPosition = new Vector3(0, 0, 7);
        rig.Step(3);
        Assert.Equal(new Vector3(0, 0, 7), rig.Body.transform.localPosition);
    }

    [Fact]
    public void Missing_parts_are_skipped_and_the_others_still_move()
    {
        var clip = new AnimationClip("Partial", 1f)
            .AddPosition("Body/Hat", (0f, Vector3.Zero), (1f, Vector3.One))
            .AddPosition("Body", (0f, Vector3.Zero), (1f, new Vector3(6, 0, 0)));
        using var rig = new AnimTestRig(Single(clip));
        rig.Step(30);
        Assert.Equal(3f, rig.Body.transform.localPosition.X, 3);
        Assert.Equal(0, rig.Host.Log.ErrorCount);
    }

    [Fact]
    public void Length_defaults_to_the_last_key_and_bad_keys_are_refused()
    {
        // The position keys are given out of time order and are accepted. The length is the latest
        // key over both tracks: 1.25 from the scale, not 0.5 from the position.
        var clip = new AnimationClip("Auto").AddPosition("", (0.5f, Vector3.Zero), (0f, Vector3.One)).AddScale("", (1.25f, Vector3.One));
        Assert.Equal(1.25f, clip.length);
        // An empty key list, a time that is not a number and a negative time are refused when the
        // track is added, not later during playback.
        Assert.Throws<ArgumentException>(() => clip.AddPosition("Body"));
        Assert.Throws<ArgumentException>(() => clip.AddPosition("Body", (float.NaN, Vector3.Zero)));
        Assert.Throws<ArgumentException>(() => clip.AddPosition("Body", (-1f, Vector3.Zero)));
    }

    [Fact]
    public void Sample_animation_poses_an_object_without_an_animator()
    {
        using var host = new GameHost();
        var root = new GameObject("Root");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(root.transform, false);
        // The pose is written at once, with no step of the host: 0.5 s is a quarter of the 2 s
        // clip, and a quarter of 4 is 1.
        new AnimationClip("Raise", 2f).AddPosition("Arm", (0f, Vector3.Zero), (2f, new Vector3(0, 4, 0))).SampleAnimation(root, 0.5f);
        Assert.Equal(1f, arm.transform.localPosition.Y, 4);
    }
}
