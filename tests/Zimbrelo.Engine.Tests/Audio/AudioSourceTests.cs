/*
 * Checks when an AudioSource counts as playing, where its playhead stands and which settings it
 * keeps. Time moves only through host.Step, and each step advances a playing source by 735 output
 * frames, so clips are made in multiples of FramesPerStep and ends can be predicted to the step.
 * The host is created before the sources in each test. Assertions between steps read the state
 * left by the last one.
 */
using Zimbrelo.Engine.Audio;
using static Zimbrelo.Engine.Tests.Audio.AudioTestKit;

namespace Zimbrelo.Engine.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void Two_sounds_started_a_frame_apart_each_end_on_their_own_frame()
    {
        using var host = NewHost();
        // Exactly six frames of sound at 60 fps.
        var click = Constant("click", 6 * FramesPerStep);
        var a = NewSource("A");
        var b = NewSource("B");
        a.clip = click;
        a.Play();
        host.Step();
        b.PlayOneShot(click, 1f);
        var aEnded = 0;
        var bEnded = 0;
        // One step has run already, so counting starts at 2. A sounds in steps 1 to 6 and B,
        // started after step 1, in steps 2 to 7.
        for (var frame = 2; frame <= 12; frame++)
        {
            host.Step();
            if (aEnded == 0 && !a.isPlaying) aEnded = frame;
            if (bEnded == 0 && !b.isPlaying) bEnded = frame;
        }
        Assert.Equal(6, aEnded);
        Assert.Equal(7, bEnded);
        // A clip that has run out rewinds, so time reads zero and not the clip's length.
        Assert.Equal(0f, a.time);
    }

    [Fact]
    public void Overlapping_one_shots_keep_the_source_playing_until_the_last_ends()
    {
        using var host = NewHost();
        var s = NewSource();
        s.PlayOneShot(Constant("short", 2 * FramesPerStep), 1f);
        s.PlayOneShot(Constant("long", 4 * FramesPerStep), 0.5f);
        // After three steps the two-step sound is over and the four-step one has a step left,
        // which alone keeps isPlaying true.
        host.StepFrames(3);
        Assert.True(s.isPlaying);
        host.Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PlayDelayed_counts_as_playing_while_it_waits_and_ends_after_delay_plus_length()
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = Constant("hit", 3 * FramesPerStep);
        // The delay covers steps 1 to 6 with the playhead at zero. Step 7 plays the first 735
        // frames, and the three-step clip ends with step 9.
        s.PlayDelayed(0.1f); // six frames
        host.Step();
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        host.StepFrames(5);
        Assert.Equal(0f, s.time);
        host.Step();
        Assert.Equal(FramesPerStep / (float)Rate, s.time, 5);
        host.StepFrames(1);
        Assert.True(s.isPlaying);
        host.Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_playhead_and_UnPause_goes_on_from_there()
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = Constant("music", Rate);
        s.Play();
        host.StepFrames(10);
        // Ten steps are 7,350 frames, or about 0.167 s; the 30 paused steps must add nothing, and
        // ten more after UnPause give about 0.333 s.
        var at = s.time;
        s.Pause();
        Assert.False(s.isPlaying);
        host.StepFrames(30);
        Assert.Equal(at, s.time);
        s.UnPause();
        Assert.True(s.isPlaying);
        host.StepFrames(10);
        Assert.Equal(20f * FramesPerStep / Rate, s.time, 4);
    }

    [Fact]
    public void Stop_ends_main_clip_and_one_shots_and_rewinds()
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = Constant("music", Rate);
        s.loop = true;
        s.Play();
        // The click would last 60 steps by itself, so isPlaying can turn false here only if Stop
        // ends one-shots as well as the looping clip.
        s.PlayOneShot(Constant("click", Rate), 1f);
        host.StepFrames(5);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        host.StepFrames(5);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = Constant("ambience", 4 * FramesPerStep);
        s.loop = true;
        s.Play();
        // Nine steps over a four-step clip make two full rounds and one step, so the playhead
        // stands at 735 frames.
        host.StepFrames(9);
        Assert.True(s.isPlaying);
        Assert.Equal(FramesPerStep / (float)Rate, s.time, 5);
    }

    [Fact]
    public void A_paused_game_still_hears_its_sounds()
    {
        using var host = NewHost();
        // A time scale of zero stops game time, yet the mixer must go on by steps: the two-step
        // clip still ends after two.
        host.Clock.timeScale = 0f;
        var s = NewSource();
        s.clip = Constant("menu", 2 * FramesPerStep);
        s.Play();
        host.StepFrames(2);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_disabled_or_inactive_source_is_silent_and_refuses_to_play()
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = Constant("music", Rate);
        s.Play();
        host.Step();
        s.enabled = false;
        Assert.False(s.isPlaying);
        // Play on a disabled source does nothing but log a message; it does not throw or queue the
        // sound for later.
        s.Play();
        Assert.False(s.isPlaying);
        Assert.True(host.Log.Contains("disabled audio source"));
        s.enabled = true;
        s.Play();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        // Deactivating ended the sound for good. Activating again does not resume it, as
        // playOnAwake is false.
        s.gameObject.SetActive(true);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_source_when_it_is_enabled()
    {
        using var host = NewHost();
        var s = NewSource();
        Assert.False(s.playOnAwake);
        // Disabled first, so that switching it back on below is the moment that starts the clip;
        // playOnAwake is false by default.
        s.enabled = false;
        s.clip = Constant("bell", Rate);
        s.playOnAwake = true;
        s.enabled = true;
        Assert.True(s.isPlaying);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.2f, 0.2f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_within_zero_and_one(float set, float expected)
    {
        using var host = NewHost();
        var s = NewSource();
        s.volume = set;
        Assert.Equal(expected, s.volume);
    }

    [Fact]
    public void Fading_by_steps_reaches_exactly_zero()
    {
        using var host = NewHost();
        var s = NewSource();
        s.volume = 0.2f;
        var steps = 0;
        while (s.volume > 0 && steps < 100)
        {
            // 0.01 has no exact float form, so twenty steps may leave a tiny remainder; a further
            // step then goes below zero and is clamped to exactly 0. The limit of 100 keeps a
            // broken clamp from looping for ever.
            s.volume -= 0.01f;
            steps++;
        }
        Assert.InRange(steps, 20, 21);
        Assert.Equal(0f, s.volume);
    }

    [Fact]
    public void Setting_time_while_stopped_starts_play_from_there()
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = Constant("speech", Rate);
        // The position set while stopped survives Play, so one step later time is 0.5 + 1/60,
        // about 0.517 s.
        s.time = 0.5f;
        s.Play();
        host.Step();
        Assert.Equal(0.5f + FramesPerStep / (float)Rate, s.time, 4);
        s.time = 10f; // past the end: clamped into the clip
        Assert.True(s.time < 1f);
    }

    [Fact]
    public void Destroying_the_source_takes_it_out_of_the_mixer()
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = Constant("music", Rate);
        s.Play();
        var audio = AudioSystem.Get(host);
        Assert.Equal(1, audio.SourceCount);
        EngineObject.Destroy(s);
        // The count is read after a step, which gives the destruction time to take effect; the old
        // reference can still be asked whether it plays.
        host.Step();
        Assert.Equal(0, audio.SourceCount);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_copied_object_has_its_own_stopped_source()
    {
        using var host = NewHost();
        var s = NewSource();
        s.clip = Constant("music", Rate);
        s.volume = 0.3f;
        s.Play();
        // The copy is made while the original plays. It takes over the clip and volume but not the
        // playback, and starts from zero when played itself.
        var copy = EngineObject.Instantiate(s.gameObject).GetComponent<AudioSource>()!;
        Assert.Same(s.clip, copy.clip);
        Assert.Equal(0.3f, copy.volume);
        Assert.False(copy.isPlaying);
        host.StepFrames(2);
        Assert.True(s.isPlaying);
        copy.Play();
        host.Step();
        Assert.Equal(FramesPerStep / (float)Rate, copy.time, 5);
        Assert.Equal(2, AudioSystem.Get(host).SourceCount);
    }
}
