/*
 * Exercises recording from a microphone with a fake backend in place of real hardware. A test sets
 * the backend on the host's MicrophoneSystem, starts a recording through the static Microphone
 * class, feeds samples to the fake and steps the host, which moves them into the clip. The backend
 * must be set before Start, and the clip only fills while the host steps.
 */
using Zimbrelo.Engine.Audio;
using static Zimbrelo.Engine.Tests.Audio.AudioTestKit;

namespace Zimbrelo.Engine.Tests.Audio;

public class MicrophoneTests
{
    [Fact]
    public void Samples_arriving_fill_a_looping_clip_and_the_position_wraps()
    {
        using var host = NewHost();
        // At most 2400 samples arrive per step, so the write position can be followed: three steps
        // give 7200, and the fourth brings the total to 9600, which wraps in the 8000-sample clip
        // to 1600.
        var mic = new FakeMicrophoneBackend("Built-in") { SamplesPerRead = 2400 };
        MicrophoneSystem.Get(host).Backend = mic;
        Assert.Equal(["Built-in"], Microphone.devices);

        var clip = Microphone.Start(Microphone.devices[0], true, 1, 8000)!;
        Assert.NotNull(clip);
        Assert.Equal((8000, 1, 8000), (clip.samples, clip.channels, clip.frequency));
        Assert.Equal(8000, mic.OpenedFrequency);
        Assert.True(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));

        // A rising ramp gives each sample its own value, so a sample written to the wrong place
        // shows up.
        var input = Enumerable.Range(0, 9600).Select(i => i / 20000f).ToArray();
        mic.Feed(input);
        host.StepFrames(3);
        Assert.Equal(7200, Microphone.GetPosition("Built-in"));
        host.Step();
        Assert.Equal(1600, Microphone.GetPosition("Built-in"));

        var data = new float[8000];
        clip.GetData(data, 0);
        // The second lap has overwritten only the first 1600 samples, with input 8000 to 9599;
        // from index 1600 on the clip still holds the first lap.
        Assert.Equal(input[8000], data[0]);
        Assert.Equal(input[9599], data[1599]);
        Assert.Equal(input[1600], data[1600]);
        Assert.Equal(input[7999], data[7999]);

        Microphone.End(null);
        Assert.False(Microphone.IsRecording("Built-in"));
        Assert.Equal(0, Microphone.GetPosition("Built-in"));
        Assert.Equal(0, mic.OpenCaptures);
    }

    [Fact]
    public void A_recording_that_does_not_loop_ends_when_its_clip_is_full()
    {
        using var host = NewHost();
        var mic = new FakeMicrophoneBackend();
        MicrophoneSystem.Get(host).Backend = mic;
        Microphone.Start(null, false, 1, 8000);
        // 9000 samples are more than the 8000 the clip holds, so a single step has to fill it,
        // stop the recording and close the capture.
        mic.Feed(new float[9000]);
        host.Step();
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, mic.OpenCaptures);
    }

    [Fact]
    public void A_source_playing_the_recording_shows_the_voice_in_its_spectrum()
    {
        using var host = NewHost();
        var mic = new FakeMicrophoneBackend { SamplesPerRead = FramesPerStep };
        MicrophoneSystem.Get(host).Backend = mic;
        var s = NewSource("Character");
        s.clip = Microphone.Start(null, true, 10, Rate);
        s.loop = true;
        s.volume = 0.001f;
        mic.Feed(Sine(120, Rate));
        // Playback waits until the first samples are in the clip.
        Assert.True(host.StepUntil(() => Microphone.GetPosition(null) > 0, 10));
        s.Play();
        host.StepFrames(30);
        var spectrum = new float[1024];
        s.GetSpectrumData(spectrum, 0, FFTWindow.BlackmanHarris);
        var band = 0f;
        // A bin is 22050 / 1024, about 21.5 Hz wide, so bins 3 to 6 span roughly 65 to 151 Hz and
        // hold the 120 Hz tone (bin 5). Their mean has to exceed 5e-7 even at volume 0.001.
        for (var i = 3; i <= 6; i++) band += spectrum[i];
        Assert.True(band / 4 * 100_000_000 > 50);
    }

    public static TheoryData<string, IMicrophoneBackend> Unusable => new()
    {
        { "no backend", NullMicrophoneBackend.Instance },
        { "denied", new FakeMicrophoneBackend("Built-in") { Deny = true } },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void Without_a_usable_microphone_nothing_records_and_the_game_goes_on(string label, IMicrophoneBackend backend)
    {
        using var host = NewHost();
        MicrophoneSystem.Get(host).Backend = backend;
        Assert.Null(Microphone.Start(null, true, 10, 44100));
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));
        host.StepFrames(2);
        // A missing or refused microphone counts as a warning, not an error, and the label tells
        // which case failed.
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.True(host.Log.WarningCount > 0, label);
    }

    [Fact]
    public void Asking_for_a_device_that_does_not_exist_starts_nothing()
    {
        using var host = NewHost();
        MicrophoneSystem.Get(host).Backend = new FakeMicrophoneBackend("Built-in");
        Assert.Null(Microphone.Start("USB headset", true, 10, 44100));
        Assert.True(host.Log.Contains("no microphone named 'USB headset'"));
    }
}
