/*
 * Drives animator state machines frame by frame: a test builds a controller in code, puts it in an
 * AnimTestRig, sets parameters or calls Play, steps, and reads the current state back. The
 * expected numbers rest on a step of 1/60 s, so a state of length L gains 1/(60·L) of normalized
 * time per step at normal speed. SetTrigger, SetBool and Play show their effect on the state in
 * the step that follows, which is why a Step stands between such a call and its asserts.
 * RunnerController builds a new runner graph on each call; the other tests build small graphs of
 * their own.
 */
using Zimbrelo.Engine.Animation;

namespace Zimbrelo.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>A runner-like machine: Running (1 s loop), Jump (0.5 s, back to Running at its end), Slide while a bool holds, Stumble from anywhere.</summary>
    private static AnimatorController RunnerController()
    {
        // No transition below reads Speed or Mode, so a test can set them without moving the
        // machine.
        var c = new AnimatorController("Runner")
            .AddTrigger("Jump").AddTrigger("Stumble").AddBool("Sliding").AddFloat("Speed", 1f).AddInt("Mode");
        var layer = c.baseLayer;
        // Added first, and so the state the animator starts in; tests rely on being in Running
        // before any step and after a reset.
        var running = layer.AddState("Running").Length(1f).Loop();
        var jump = layer.AddState("Jump").Length(0.5f);
        var slide = layer.AddState("Slide").Length(2f);
        var stumble = layer.AddState("Stumble").Length(1f);
        running.To(jump).When("Jump");
        // Exit time is normalized: 1 means the whole 0.5 s, which is 30 frames. With no condition
        // beside it, the jump ends by itself.
        jump.To(running).ExitTime(1f);
        running.To(slide).When("Sliding");
        // Slide has no exit time, so running past its 2 s does not end it; only the bool or a
        // stumble does.
        slide.To(running).WhenNot("Sliding");
        // Stumble has no transition out, so a machine that enters it stays there unless Play or a
        // reset moves it.
        layer.FromAny(stumble).When("Stumble");
        return c;
    }

    [Fact]
    public void Trigger_and_exit_time_transitions_run_frame_by_frame()
    {
        using var rig = new AnimTestRig(RunnerController());
        Assert.True(rig.State.IsName("Running"));
        // A state answers to its short name and to its path, which starts with the layer's name.
        Assert.True(rig.State.IsName("Base Layer.Running"));

        for (var f = 1; f <= 10; f++)
        {
            rig.Step();
            Assert.True(rig.State.IsName("Running"));
            // The starting state advances from the first step on: after 6 frames it stands at 6/60
            // = 0.1.
            Assert.Equal(f / 60f, rig.State.normalizedTime, 4);
        }

        rig.Animator.SetTrigger("Jump");
        rig.Step();
        Assert.True(rig.State.IsName("Jump"));
        // The step that fires a transition only enters the new state; its time starts to grow one
        // step later.
        Assert.Equal(0f, rig.State.normalizedTime, 4);
        Assert.Equal(0.5f, rig.State.length);

        // Stops at 29 because the jump gains 1/30 per frame: frame 29 reads 0.9667, the last value
        // below the exit time.
        for (var f = 1; f < 30; f++)
        {
            rig.Step();
            Assert.True(rig.State.IsName("Jump"), $"frame {f} of the jump is {rig.State}");
            Assert.Equal(f / 30f, rig.State.normalizedTime, 4);
        }
        // The 30th frame reaches the end of the half-second jump and goes back to running.
        rig.Step();
        Assert.True(rig.State.IsName("Running"));
        Assert.Equal(0f, rig.State.normalizedTime, 4);
    }

    [Fact]
    public void Looping_state_normalized_time_grows_past_one()
    {
        using var rig = new AnimTestRig(RunnerController());
        rig.Step(90);
        Assert.True(rig.State.IsName("Running"));
        // 90 frames are 1.5 s on a 1 s loop. The whole part counts finished passes and the
        // fraction is the position within the pass.
        Assert.Equal(1.5f, rig.State.normalizedTime, 3);
    }

    [Fact]
    public void Bool_transitions_follow_the_value()
    {
        using var rig = new AnimTestRig(RunnerController());
        rig.Step();
        rig.Animator.SetBool("Sliding", true);
        rig.Step();
        Assert.True(rig.State.IsName("Slide"));
        // 200 frames are 3.33 s, well past the 2 s length of Slide, so the state is held by the
        // bool and not by its clip time.
        rig.Step(200);
        Assert.True(rig.State.IsName("Slide"), "a bool keeps holding, unlike a trigger");
        Assert.True(rig.Animator.GetBool("Sliding"));
        rig.Animator.SetBool("Sliding", false);
        rig.Step();
        Assert.True(rig.State.IsName("Running"));
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires_and_kept_until_then()
    {
        using var rig = new AnimTestRig(RunnerController());
        rig.Step();
        rig.Animator.SetTrigger("Jump");
        // GetBool on a trigger tells whether it is still pending.
        Assert.True(rig.Animator.GetBool("Jump"));
        rig.Step();
        Assert.True(rig.State.IsName("Jump"));
        Assert.False(rig.Animator.GetBool("Jump"));

        // Back in Running the spent trigger starts no second jump.
        rig.StepUntilState("Running");
        rig.Step(60);
        Assert.True(rig.State.IsName("Running"));

        // A trigger set where no transition uses it waits: the jump starts as soon as Running is back.
        rig.Animator.SetBool("Sliding", true);
        rig.Step();
        Assert.True(rig.State.IsName("Slide"));
        rig.Animator.SetTrigger("Jump");
        rig.Step(10);
        Assert.True(rig.State.IsName("Slide"));
        Assert.True(rig.Animator.GetBool("Jump"));
        rig.Animator.SetBool("Sliding", false);
        // Jump is already pending here, yet this step ends in Running; the jump takes the step
        // after it.
        rig.Step();
        Assert.True(rig.State.IsName("Running"));
        rig.Step();
        Assert.True(rig.State.IsName("Jump"));
    }

    [Fact]
    public void Reset_trigger_cancels_a_pending_trigger()
    {
        using var rig = new AnimTestRig(RunnerController());
        // Set and reset both come before the first step, so no transition ever gets to see the
        // trigger.
        rig.Animator.SetTrigger("Jump");
        rig.Animator.ResetTrigger("Jump");
        rig.Step(5);
        Assert.True(rig.State.IsName("Running"));
    }

    /// <summary>
    /// The rows where value and threshold are both 0.5 pin down strict comparison: equality fires
    /// neither Greater nor Less.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    public void Float_conditions_compare_with_their_threshold(AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var c = new AnimatorController().AddFloat("Strafe", 0f);
        var a = c.baseLayer.AddState("A");
        var b = c.baseLayer.AddState("B");
        a.To(b).When("Strafe", mode, threshold);
        using var rig = new AnimTestRig(c);
        rig.Animator.SetFloat("Strafe", value);
        rig.Step();
        Assert.Equal(fires ? "B" : "A", rig.StateName);
        // Comparing a float leaves it as it was, unlike a trigger, which its transition uses up.
        Assert.Equal(value, rig.Animator.GetFloat("Strafe"));
    }

    /// <summary>
    /// Equals and NotEqual are each tried with a match and a mismatch, and Less with 2 against 2
    /// shows that the comparison is strict for ints too.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 2, 2, true)]
    [InlineData(AnimatorConditionMode.Equals, 2, 3, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, 3, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, 2, false)]
    [InlineData(AnimatorConditionMode.Greater, 2, 3, true)]
    [InlineData(AnimatorConditionMode.Less, 2, 2, false)]
    public void Int_conditions_compare_with_their_threshold(AnimatorConditionMode mode, int threshold, int value, bool fires)
    {
        var c = new AnimatorController().AddInt("Mode", 0);
        var a = c.baseLayer.AddState("A");
        var b = c.baseLayer.AddState("B");
        a.To(b).When("Mode", mode, threshold);
        using var rig = new AnimTestRig(c);
        rig.Animator.SetInteger("Mode", value);
        rig.Step();
        Assert.Equal(fires ? "B" : "A", rig.StateName);
        Assert.Equal(value, rig.Animator.GetInteger("Mode"));
    }

    [Fact]
    public void All_conditions_of_a_transition_must_hold()
    {
        var c = new AnimatorController().AddTrigger("Go").AddBool("Ready");
        var a = c.baseLayer.AddState("A");
        var b = c.baseLayer.AddState("B");
        // Chained When calls add conditions to one transition, and all of them must hold.
        // Alternatives need a separate To call for each.
        a.To(b).When("Go").When("Ready");
        using var rig = new AnimTestRig(c);
        rig.Animator.SetTrigger("Go");
        // Go is set but Ready is false, so three frames pass without the transition firing or the
        // trigger being spent.
        rig.Step(3);
        Assert.Equal("A", rig.StateName);
        Assert.True(rig.Animator.GetBool("Go"), "a trigger is only consumed when its transition fires");
        rig.Animator.SetBool("Ready", true);
        rig.Step();
        Assert.Equal("B", rig.StateName);
        Assert.False(rig.Animator.GetBool("Go"));
    }

    [Fact]
    public void Play_restarts_a_state_even_the_current_one()
    {
        using var rig = new AnimTestRig(RunnerController());
        rig.Animator.SetTrigger("Jump");
        rig.Step();
        // The step before entered the jump at 0, so 18 more at 1/30 each give 18/30 = 0.6.
        rig.Step(18);
        Assert.True(rig.State.IsName("Jump"));
        Assert.Equal(0.6f, rig.State.normalizedTime, 4);

        rig.Animator.Play("Jump", 0, 0f);
        rig.Step();
        Assert.True(rig.State.IsName("Jump"));
        // After Play the next step already advances the state, so it reads 1/30, where a state
        // entered by a transition would read 0. That is also why 29 steps remain of the jump's 30.
        Assert.Equal(1f / 30f, rig.State.normalizedTime, 4);

        // The restarted jump lasts its full half second again.
        Assert.Equal(29, rig.StepUntilState("Running"));
    }

    [Fact]
    public void Play_starts_at_the_normalized_time_given_and_finds_the_layer_itself()
    {
        using var rig = new AnimTestRig(RunnerController());
        rig.Step();
        // Layer -1 leaves it to the animator to find the layer that holds the state.
        rig.Animator.Play("Jump", -1, 0.5f);
        rig.Step();
        Assert.True(rig.State.IsName("Jump"));
        Assert.Equal(0.5f + 1f / 30f, rig.State.normalizedTime, 4);
        // Half of the 30-frame jump is 15 frames, and one was spent in the step after Play, which
        // leaves 14.
        Assert.Equal(14, rig.StepUntilState("Running"));
    }

    [Fact]
    public void Any_state_transition_interrupts_and_does_not_restart_itself_unless_allowed()
    {
        using var rig = new AnimTestRig(RunnerController());
        rig.Animator.SetTrigger("Jump");
        rig.Step(5);
        // The jump is only at 4/30 here, so the stumble cuts in long before the jump's own exit
        // time.
        rig.Animator.SetTrigger("Stumble");
        rig.Step();
        Assert.True(rig.State.IsName("Stumble"));
        rig.Step(20);
        // About 20/60 = 0.333; a restart would drop it to 0, so a larger value proves that the
        // state ran on.
        var before = rig.State.normalizedTime;
        rig.Animator.SetTrigger("Stumble");
        rig.Step();
        Assert.True(rig.State.IsName("Stumble"));
        Assert.True(rig.State.normalizedTime > before, "a second crash does not restart the crash");
    }

    [Fact]
    public void Any_state_transition_to_self_restarts_when_allowed()
    {
        var c = new AnimatorController().AddTrigger("Hit");
        var idle = c.baseLayer.AddState("Idle");
        var hit = c.baseLayer.AddState("Hit").Length(2f);
        // ToSelf lets the any-state transition fire while its own target is the current state.
        c.baseLayer.FromAny(hit).When("Hit").ToSelf();
        hit.To(idle).ExitTime(1f);
        using var rig = new AnimTestRig(c);
        rig.Animator.SetTrigger("Hit");
        // One step enters Hit and 29 advance it; on a 2 s state that is 29/120 = 0.242, clearly
        // away from the 0 a restart gives.
        rig.Step(30);
        Assert.Equal("Hit", rig.StateName);
        Assert.True(rig.State.normalizedTime > 0.2f);
        rig.Animator.SetTrigger("Hit");
        rig.Step();
        Assert.Equal("Hit", rig.StateName);
        Assert.Equal(0f, rig.State.normalizedTime, 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator()
    {
        using var rig = new AnimTestRig(RunnerController());
        rig.Step(10);
        var t = rig.State.normalizedTime;
        // The scale belongs to the host's clock: steps still run but carry no time. The time must
        // then stay exactly equal, and the trigger waits until time moves again.
        rig.Host.Clock.timeScale = 0f;
        rig.Animator.SetTrigger("Jump");
        rig.Step(30);
        Assert.Equal(t, rig.State.normalizedTime);
        rig.Host.Clock.timeScale = 1f;
        rig.Step();
        Assert.True(rig.State.IsName("Jump"));
    }

    [Fact]
    public void Speed_parameter_and_animator_speed_scale_the_state()
    {
        var c = new AnimatorController().AddFloat("Pace", 2f);
        c.baseLayer.AddState("Run").Length(1f).Loop().Speed(1.5f).SpeedFrom("Pace");
        using var rig = new AnimTestRig(c);
        rig.Animator.speed = 0.5f;
        rig.Step(60);
        // The three factors multiply: state speed 1.5 × parameter 2 × animator speed 0.5 = 1.5
        // passes over 60 frames of a 1 s loop.
        Assert.Equal(1.5f, rig.State.normalizedTime, 3);
        // The state info reports the parameter's factor and the state's own speed separately; the
        // animator's speed of 0.5 shows in neither.
        Assert.Equal(2f, rig.State.speedMultiplier);
        Assert.Equal(1.5f, rig.State.speed);
    }

    [Fact]
    public void Exit_time_below_one_on_a_looping_state_fires_once_per_pass_when_conditions_hold()
    {
        var c = new AnimatorController().AddBool("Stop");
        var walk = c.baseLayer.AddState("Walk").Length(1f).Loop();
        var stand = c.baseLayer.AddState("Stand");
        walk.To(stand).When("Stop").ExitTime(0.75f);
        using var rig = new AnimTestRig(c);
        rig.Step(70); // 1.1667 passes: past the exit point of the first pass, before that of the second
        rig.Animator.SetBool("Stop", true);
        rig.Step();
        // At frame 71 the state is at 1.183, beyond 0.75, but a condition that comes true after
        // the exit point has to wait for the next pass: 105 - 71 = 34 frames.
        Assert.Equal("Walk", rig.StateName);
        // The exit point of the second pass is at 1.75, frame 105.
        Assert.Equal(34, rig.StepUntilState("Stand"));
    }

    [Fact]
    public void Disabling_returns_to_the_default_state_and_stops_time()
    {
        using var rig = new AnimTestRig(RunnerController());
        rig.Animator.SetBool("Sliding", true);
        rig.Step(5);
        Assert.Equal("Slide", rig.StateName);
        rig.Animator.enabled = false;
        rig.Step(5);
        // Read while still disabled: the state is already the default one, and the five steps
        // added no time to it.
        Assert.Equal("Running", rig.StateName);
        Assert.Equal(0f, rig.State.normalizedTime);
        // The reset covers parameters as well, so Sliding is back at its default and cannot pull
        // the machine into Slide again.
        Assert.False(rig.Animator.GetBool("Sliding"));
        rig.Animator.enabled = true;
        rig.Step();
        Assert.Equal(1f / 60f, rig.State.normalizedTime, 4);
    }

    [Fact]
    public void Kept_state_survives_disabling()
    {
        using var rig = new AnimTestRig(RunnerController());
        // Has to be set before the object goes inactive, since that is when state and parameters
        // would be reset.
        rig.Animator.keepAnimatorStateOnDisable = true;
        rig.Animator.SetBool("Sliding", true);
        rig.Step(5);
        // Switches off the whole object rather than the component, so the flag is shown to cover
        // this way of stopping as well.
        rig.Root.SetActive(false);
        rig.Step(5);
        rig.Root.SetActive(true);
        Assert.Equal("Slide", rig.StateName);
        Assert.True(rig.Animator.GetBool("Sliding"));
    }

    [Fact]
    public void Unknown_parameters_and_states_warn_once_and_change_nothing()
    {
        using var rig = new AnimTestRig(RunnerController());
        // Three rounds against an expected count of one per name show that a repeated mistake does
        // not flood the log.
        for (var i = 0; i < 3; i++)
        {
            rig.Animator.SetTrigger("Jumpp");
            rig.Animator.Play("Flying");
            Assert.False(rig.Animator.GetBool("Nope"));
        }
        rig.Step();
        Assert.Equal("Running", rig.StateName);
        Assert.Equal(1, rig.Host.Log.Recent.Count(e => e.Message.Contains("'Jumpp'")));
        Assert.Equal(1, rig.Host.Log.Recent.Count(e => e.Message.Contains("'Flying'")));
        Assert.Equal(1, rig.Host.Log.Recent.Count(e => e.Message.Contains("'Nope'")));
    }

    [Fact]
    public void Parameters_by_hash_reach_the_same_values()
    {
        using var rig = new AnimTestRig(RunnerController());
        rig.Animator.SetFloat(Animator.StringToHash("Speed"), 3f);
        Assert.Equal(3f, rig.Animator.GetFloat("Speed"));
        rig.Animator.SetTrigger(Animator.StringToHash("Jump"));
        rig.Step();
        // The short hash covers the bare state name and the full one the path with its layer, so
        // the two are not interchangeable.
        Assert.Equal(Animator.StringToHash("Jump"), rig.State.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Jump"), rig.State.fullPathHash);
    }

    [Fact]
    public void Without_a_controller_the_animator_answers_empty()
    {
        // Uses a bare host because the rig is built around a controller, and here there must be
        // none.
        using var host = new GameHost();
        var go = new GameObject("Empty");
        var a = go.AddComponent<Animator>();
        a.SetTrigger("Jump");
        a.Play("Jump");
        host.Step();
        // With no state to describe, the info matches no name instead of failing.
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.False(a.IsInTransition(0));
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Each_animator_keeps_its_own_values_and_an_instantiated_copy_starts_fresh()
    {
        var controller = RunnerController();
        using var rig = new AnimTestRig(controller);
        var other = new GameObject("Other").AddComponent<Animator>();
        other.runtimeAnimatorController = controller;
        rig.Animator.SetTrigger("Jump");
        rig.Step();
        Assert.Equal("Jump", rig.StateName);
        Assert.Equal("Running", other.GetCurrentAnimatorStateInfo(0).name);

        // Copied while the original is in Jump: the copy shares the controller but takes over
        // neither state nor time, so one step later it is in Running at 1/60.
        var copy = EngineObject.Instantiate(rig.Root).GetComponent<Animator>()!;
        Assert.Same(controller, copy.runtimeAnimatorController);
        rig.Step();
        Assert.Equal("Running", copy.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(1f / 60f, copy.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        Assert.Equal("Jump", rig.StateName);
    }
}
