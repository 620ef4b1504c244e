/*
 * Tests when PlayAudioClip plays, which clip it picks and what it warns about. Each test builds a
 * StateRig whose timed state carries the behaviour, enters that state with the "Go" trigger or
 * through Visit, and then reads the one-shot count, the played names or the warnings. Tests about
 * exact timing step the host by hand, because entering the state takes a frame of its own and
 * updates start on the next one.
 */
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game.Tests.animstate;

public class PlayAudioClipTests
{
    private static readonly AudioClip Tapa = StateRig.Clip("Tapa");

    /// <summary>
    /// The delay competes with the length of the state: 0.5 s never elapses in a 0.3 s state, so
    /// leaving cancels the sound, whereas 0.2 s does.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.3f, 0)]
    [InlineData(0.2f, 0.3f, 1)]
    [InlineData(0f, 0.3f, 1)]
    public void A_delayed_sound_plays_once_if_the_state_still_runs_when_the_delay_is_over(float delay, float stateSeconds, int plays)
    {
        using var rig = new StateRig(stateSeconds, s => s.PlaysSound(Tapa, delay));
        rig.Visit();
        Assert.Equal(plays, rig.Source!.oneShotCount);
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void A_delay_of_zero_plays_at_the_first_update_not_on_entry()
    {
        using var rig = new StateRig(1f, s => s.PlaysSound(Tapa));
        rig.Animator.SetTrigger("Go");
        // This frame only enters the state. The first update, and with it the sound, comes with
        // the next step.
        rig.Host.Step();
        Assert.True(rig.InAct);
        Assert.Equal(0, rig.Source!.oneShotCount);
        rig.Host.Step();
        Assert.Equal(1, rig.Source.oneShotCount);
    }

    [Fact]
    public void A_frame_delay_counts_frames_from_entry()
    {
        using var rig = new StateRig(1f, s => s.AddBehaviour(new PlayAudioClip { clip = Tapa, delayer = Delays.Frames(5) }));
        rig.Animator.SetTrigger("Go");
        rig.Host.Step();
        // Entry doesn't count towards the delay: four updates stay silent and the fifth plays. The
        // 20 further frames show that it doesn't repeat.
        rig.Host.StepFrames(4);
        Assert.Equal(0, rig.Source!.oneShotCount);
        rig.Host.Step();
        Assert.Equal(1, rig.Source.oneShotCount);
        rig.Host.StepFrames(20);
        Assert.Equal(1, rig.Source.oneShotCount);
    }

    /// <summary>
    /// A fourth play would be due at 4 s, after the state has ended at 3.5 s.
    /// </summary>
    [Fact]
    public void A_repeating_sound_on_a_three_and_a_half_second_state_plays_at_one_two_and_three_seconds()
    {
        using var rig = new StateRig(3.5f, s => s.AddBehaviour(new PlayAudioClip
        {
            clip = Tapa,
            condition = PlayCondition.OnUpdate,
            frequencyTimer = Delays.Every(1f),
        }));
        rig.Animator.SetTrigger("Go");
        rig.Host.Step();
        // Times are measured from the end of the entry frame, which is where the repeat timer is
        // expected to start.
        var entered = rig.Host.Clock.time;
        var times = new List<float>();
        while (rig.InAct)
        {
            var before = rig.Source!.oneShotCount;
            rig.Host.Step();
            // A rise in the count across one step marks a play, and the clock then gives its time
            // to within a frame.
            if (rig.Source.oneShotCount > before) times.Add(rig.Host.Clock.time - entered);
        }
        // Checked first so that the loop below can't index past the end of the list. Each time may
        // be off by one and a half frames.
        Assert.Equal(3, times.Count);
        for (var i = 0; i < 3; i++) Assert.Equal(i + 1f, times[i], 1.5f / StateRig.Fps);
    }

    [Fact]
    public void An_exit_sound_plays_when_the_state_is_left_even_after_a_single_frame()
    {
        // The state lasts one frame and may end before any update has run, so the exit sound must
        // not depend on one.
        using var rig = new StateRig(1f / StateRig.Fps, s => s.AddBehaviour(new PlayAudioClip { clip = Tapa, condition = PlayCondition.OnExit }));
        var frames = rig.Visit();
        Assert.InRange(frames, 0, 1);
        Assert.Equal(["Tapa"], rig.Played());
    }

    [Fact]
    public void Several_clips_take_turns_across_triggers_and_visits()
    {
        AudioClip[] clips = [StateRig.Clip("Um"), StateRig.Clip("Dois"), StateRig.Clip("Tres")];
        using var rig = new StateRig(0.3f, s => s.AddBehaviour(new PlayAudioClip { useMultiple = true, clips = clips, condition = PlayCondition.OnExit }));
        // The turn outlives each visit: three visits use up the three clips and the fourth wraps
        // round to "Um".
        for (var i = 0; i < 4; i++) rig.Visit();
        Assert.Equal(["Um", "Dois", "Tres", "Um"], rig.Played());
    }

    [Fact]
    public void Each_character_keeps_its_own_turn()
    {
        AudioClip[] clips = [StateRig.Clip("Um"), StateRig.Clip("Dois")];
        using var rig = new StateRig(0.2f, s => s.AddBehaviour(new PlayAudioClip { useMultiple = true, clips = clips }));
        var other = new Zimbrelo.Engine.GameObject("Other");
        var otherSource = other.AddComponent<AudioSource>();
        // Both animators run the same controller, so the position in the clip list has to belong
        // to the character and not to the shared state.
        other.AddComponent<Zimbrelo.Engine.Animation.Animator>().runtimeAnimatorController = rig.Controller;
        rig.Host.Step();
        rig.Visit();
        rig.Visit();
        other.GetComponent<Zimbrelo.Engine.Animation.Animator>()!.SetTrigger("Go");
        rig.Host.StepFrames(30);
        Assert.Equal(["Um", "Dois"], rig.Played());
        // The first character has already played both clips, yet the other one begins with "Um".
        Assert.Equal("Um", otherSource.GetOneShotClip(0).name);
    }

    /// <summary>
    /// Columns are: has an AudioSource, uses several clips, the clip list, the expected warning.
    /// The first row lacks a clip too but expects only the source warning, so the source is checked
    /// first. A null list and an empty one count as the same mistake.
    /// </summary>
    public static TheoryData<bool, bool, AudioClip[]?, string> Misconfigured => new()
    {
        { false, false, null, "Character.PlayAudioClip: No AudioSource found on Character." },
        { true, false, null, "Character.PlayAudioClip: No AudioClip added." },
        { true, true, null, "Character.PlayAudioClip: No AudioClips added." },
        { true, true, [], "Character.PlayAudioClip: No AudioClips added." },
    };

    [Theory]
    [MemberData(nameof(Misconfigured))]
    public void A_misconfigured_sound_warns_once_per_entry_and_stays_silent(bool withSource, bool multiple, AudioClip[]? clips, string warning)
    {
        using var rig = new StateRig(0.2f, s => s.AddBehaviour(new PlayAudioClip { useMultiple = multiple, clips = clips, condition = PlayCondition.OnExit }), withSource);
        rig.Visit();
        rig.Visit();
        // Two visits give exactly two warnings: one for each entry, not one per frame and not just
        // one overall.
        Assert.Equal([warning, warning], rig.Warnings);
        if (rig.Source is not null) Assert.Equal(0, rig.Source.oneShotCount);
    }
}
