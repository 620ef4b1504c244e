/*
 * Covers the helpers behind animation states: the timers, the Delayer that wraps them, and the
 * behaviours that write animator parameters or spawn particles. Timers don't advance by
 * themselves; the tests step the host to move the clock and then call Update, after a Reset has
 * set the starting point. The behaviours run inside a StateRig, where the "Go" trigger or Visit
 * enters the state and stepping the host drives them.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering.Particles;

namespace Zimbrelo.Game.Tests.animstate;

public class StateHelperTests
{
    [Fact]
    public void A_timer_fires_once_after_its_time_and_stays_completed_until_reset()
    {
        using var host = new GameHost(new GameHostOptions { Headless = true });
        var fired = 0;
        var t = new Timer { time = 0.1f, onComplete = () => fired++ };
        host.Step();
        t.Reset();
        var frames = 0;
        // The limit of 60 frames turns a timer that never fires into a failed assertion instead of
        // an endless loop.
        while (fired == 0 && frames < 60)
        {
            host.Step();
            t.Update();
            frames++;
        }
        // At about 1/60 s a frame, 0.1 s is 6 frames; the seventh allows for rounding in the
        // clock.
        Assert.InRange(frames, 6, 7);
        host.StepFrames(5);
        t.Update();
        Assert.Equal(1, fired);
        Assert.True(t.IsComplete());
        // Reading the completed state also clears it, so the second call returns false and the
        // timer is free to fire again.
        Assert.False(t.IsComplete());
        // Cleared by the read, the expired timer fires again on the next update.
        t.Update();
        Assert.Equal(2, fired);
        t.Reset();
        // Reset restarts the measurement from the current time, and with no step in between
        // nothing has elapsed.
        t.Update();
        Assert.Equal(2, fired);
    }

    /// <summary>
    /// A period of 3 fires on frames 3, 6 and 9 of 10. A period of 0 is already over at each update
    /// and so behaves like a period of 1.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(1, 10, 10)]
    [InlineData(3, 10, 3)]
    public void A_looping_frame_timer_fires_every_period_and_a_zero_period_on_every_update(int period, int frames, int fires)
    {
        using var host = new GameHost(new GameHostOptions { Headless = true });
        var fired = 0;
        var delayer = new Delayer { delayType = DelayType.Frame, frameTimer = new FrameTimer { frame = period, loops = true } };
        delayer.OnComplete += () => fired++;
        delayer.Reset();
        for (var i = 0; i < frames; i++)
        {
            // The frame has to advance before Update, because the frame timer counts host frames
            // and not calls.
            host.Step();
            delayer.Update();
        }
        Assert.Equal(fires, fired);
    }

    [Fact]
    public void Writing_the_delayer_callbacks_sets_both_timers()
    {
        var d = new Delayer();
        Action a = () => { };
        d.OnComplete += a;
        // Subscribing passes the same delegate to both timers, so the callback works whichever
        // delayType is chosen later. Removing the last handler leaves null.
        Assert.Same(d.timer.onComplete, d.frameTimer.onComplete);
        d.OnComplete -= a;
        Assert.Null(d.frameTimer.onComplete);
    }

    [Fact]
    public void Update_parameter_forces_its_value_every_frame_while_the_state_runs()
    {
        using var rig = new StateRig(1f, s => s.AddBehaviour(new UpdateParameter { paramater = "Busy", valueToUpdate = true, condition = PlayCondition.OnUpdate }));
        rig.Animator.SetTrigger("Go");
        rig.Host.StepFrames(3);
        Assert.True(rig.Animator.GetBool("Busy"));
        // An outside write lasts only until the next update while the state runs. The same write
        // after the state has ended, further down, must stick.
        rig.Animator.SetBool("Busy", false);
        rig.Host.Step();
        Assert.True(rig.Animator.GetBool("Busy"));
        rig.Host.StepFrames(70);
        rig.Animator.SetBool("Busy", false);
        rig.Host.Step();
        Assert.False(rig.InAct);
        Assert.False(rig.Animator.GetBool("Busy"));
    }

    /// <summary>
    /// The parameter starts as true and the behaviour writes false, so a value that is still true
    /// while the state runs shows that the write is waiting for the exit.
    /// </summary>
    [Theory]
    [InlineData(PlayCondition.OnEnter, false)]
    [InlineData(PlayCondition.OnExit, true)]
    public void Update_parameter_sets_its_value_on_entry_or_on_exit(PlayCondition condition, bool whileRunning)
    {
        using var rig = new StateRig(0.2f, s => s.SetsBool("Busy", false, condition));
        rig.Animator.SetBool("Busy", true);
        rig.Animator.SetTrigger("Go");
        rig.Host.StepFrames(2);
        Assert.True(rig.InAct);
        Assert.Equal(whileRunning, rig.Animator.GetBool("Busy"));
        rig.Host.StepFrames(30);
        Assert.False(rig.InAct);
        Assert.False(rig.Animator.GetBool("Busy"));
    }

    [Fact]
    public void Play_particle_starts_a_new_copy_at_the_character_plus_the_offset_on_each_entry()
    {
        // Assigned inside the rig's setup callback and kept here so that the template can be told
        // apart from its copies.
        ParticleSystem? ps = null;
        using var rig = new StateRig(0.2f, s =>
        {
            var template = new GameObject("Poeira");
            ps = template.AddComponent<ParticleSystem>();
            // The template is switched off, but its copies must play. The last assertion checks
            // that playing leaves the template inactive.
            template.SetActive(false);
            s.AddBehaviour(new PlayParticle { particle = ps, offset = new Vector3(0, 2, 0) });
        });
        // Moved before the visits, because a copy takes the position at entry: (8, 0, 5) plus the
        // offset (0, 2, 0) gives (8, 2, 5).
        rig.Character.transform.position = new Vector3(8, 0, 5);
        rig.Visit();
        rig.Visit();
        var copies = EngineObject.FindObjectsOfType<ParticleSystem>().Where(p => p != ps).ToArray();
        // Each entry adds a copy of its own, and the first is still there after the second visit.
        Assert.Equal(2, copies.Length);
        Assert.All(copies, c =>
        {
            Assert.Equal(new Vector3(8, 2, 5), c.transform.position);
            Assert.True(c.isPlaying);
        });
        Assert.False(ps!.gameObject.activeSelf);
    }
}
