/*
 * Checks the samples that the mixer hands to its output device. Each test puts a
 * RecordingAudioDevice on the host's AudioSystem, starts sources with clips of constant value,
 * steps the host and compares the recorded buffers with sums worked out by hand. One host step
 * yields one buffer of interleaved left and right samples. The last two tests look at clip length
 * under resampling and at who disposes the device.
 */
using Zimbrelo.Engine.Audio;
using static Zimbrelo.Engine.Tests.Audio.AudioTestKit;

namespace Zimbrelo.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void Each_frame_hands_the_device_one_frame_of_stereo_at_44100()
    {
        using var host = NewHost();
        var device = new RecordingAudioDevice();
        AudioSystem.Get(host).Device = device;
        host.StepFrames(120);
        Assert.Equal(120, device.Frames.Count);
        // 735 frames of two samples each make 1,470 floats per buffer.
        Assert.All(device.Frames, f => Assert.Equal(2 * FramesPerStep, f.Length));
    }

    [Fact]
    public void Sources_add_up_with_their_volumes_and_mono_goes_to_both_sides()
    {
        using var host = NewHost();
        var device = new RecordingAudioDevice();
        AudioSystem.Get(host).Device = device;
        var a = NewSource("A");
        // This source adds 0.5 * 0.5 = 0.25 and the one-shot below 0.4 * 0.5 = 0.2, so both sides
        // should read 0.45.
        a.clip = Constant("a", Rate, 0.5f);
        a.volume = 0.5f;
        a.Play();
        var b = NewSource("B");
        b.PlayOneShot(Constant("b", Rate, 0.4f), 0.5f);
        var muted = NewSource("C");
        muted.clip = Constant("c", Rate, 1f);
        muted.mute = true;
        muted.Play();
        host.Step();
        var f = device.Frames[0];
        Assert.All(f, v => Assert.Equal(0.25f + 0.2f, v, 5));
        // Muting silences a source without stopping it: it adds nothing to the sum yet still
        // counts as playing.
        Assert.True(muted.isPlaying);
    }

    [Fact]
    public void A_sources_group_and_the_master_volume_scale_what_is_heard_from_the_next_frame_on()
    {
        using var host = NewHost();
        var device = new RecordingAudioDevice();
        AudioSystem.Get(host).Device = device;
        var music = new AudioMixerGroup("Music");
        var a = NewSource("A");
        a.clip = Constant("a", Rate, 0.5f);
        a.loop = true;
        a.outputAudioMixerGroup = music;
        a.Play();
        var b = NewSource("B");
        b.clip = Constant("b", Rate, 0.2f);
        b.loop = true;
        b.Play();
        host.Step();
        Assert.Equal(0.7f, device.Frames[^1][0], 5);

        music.volume = 0.5f;
        // Source B has no group of its own and so follows defaultGroup. A follows only its music
        // group: 0.5 * 0.5 = 0.25 plus 0.2 * 0.5 = 0.1, then halved by the master to 0.175.
        AudioListener.defaultGroup.volume = 0.5f;
        AudioListener.volume = 0.5f;
        host.Step();
        Assert.All(device.Frames[^1], v => Assert.Equal((0.25f + 0.1f) * 0.5f, v, 5));
        // The sources keep their own volumes, and what the game reads of them ignores the player's settings.
        Assert.Equal(1f, a.volume);
        // The master volume is clamped on assignment, so 2 reads back as 1.
        AudioListener.volume = 2f;
        Assert.Equal(1f, AudioListener.volume);
    }

    [Fact]
    public void A_stereo_clip_keeps_its_sides_and_the_mix_is_clipped_to_full_scale()
    {
        using var host = NewHost();
        var device = new RecordingAudioDevice();
        AudioSystem.Get(host).Device = device;
        var clip = AudioClip.Create("stereo", FramesPerStep, 2, Rate);
        var data = new float[FramesPerStep * 2];
        // Samples are interleaved, left at even and right at odd indexes. Two copies add up to 1.6
        // on the left, which is cut to 1, and to -0.6 on the right, which is within range and
        // stays.
        for (var i = 0; i < FramesPerStep; i++) { data[2 * i] = 0.8f; data[2 * i + 1] = -0.3f; }
        clip.SetData(data, 0);
        NewSource("A").PlayOneShot(clip, 1f);
        NewSource("B").PlayOneShot(clip, 1f);
        host.Step();
        var f = device.Frames[0];
        Assert.Equal(1f, f[0]);
        Assert.Equal(-0.6f, f[1], 5);
    }

    [Fact]
    public void A_clip_at_half_the_rate_lasts_its_own_length()
    {
        using var host = NewHost();
        var s = NewSource();
        // 2,205 clip frames become 4,410 output frames, six steps of 735. With the clip's rate
        // ignored they would last three steps, and the check after five would fail.
        s.clip = Constant("low", 22050 / 10, 0.5f, 1, 22050); // 0.1 s: six frames
        s.Play();
        host.StepFrames(5);
        Assert.True(s.isPlaying);
        host.Step();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void The_device_is_disposed_with_the_host()
    {
        var device = new RecordingAudioDevice();
        // No using here, because disposing the host is the very step under test.
        var host = NewHost();
        AudioSystem.Get(host).Device = device;
        host.Dispose();
        Assert.True(device.Disposed);
    }
}
