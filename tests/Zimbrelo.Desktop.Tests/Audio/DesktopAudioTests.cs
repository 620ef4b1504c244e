/*
 * Checks desktop sound and microphone input against whatever devices the machine has, so several
 * tests accept more than one outcome and assert what must hold in each. Three tests build a
 * GameHost in this process, plug a device or backend into its audio or microphone system and step
 * frames by hand, which makes playback time a matter of frame counts. The window test starts the
 * program as a child process and reads its log file instead. ALSA is steered through a small
 * configuration file, which has to be in force before a device is opened.
 */
using Raylib_cs;
using Zimbrelo.Desktop.Audio;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Xunit.Abstractions;

namespace Zimbrelo.Desktop.Tests.Audio;

/// <summary>
/// The name must match the collection definition, which turns parallel running off for these tests.
/// </summary>
[Collection("sound device")]
public class DesktopAudioTests(ITestOutputHelper output)
{
    private void Show(GameHost host)
    {
        foreach (var e in host.Log.Recent) output.WriteLine(GameLog.Format(e));
    }

    /// <summary>
    /// One second of mono 440 Hz at amplitude 0.3. It holds exactly 440 cycles, so the clip loops
    /// without a jump at the seam.
    /// </summary>
    private static AudioClip Tone()
    {
        var clip = AudioClip.Create("tone", 44100, 1, 44100);
        var data = new float[44100];
        for (var i = 0; i < data.Length; i++) data[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f);
        clip.SetData(data, 0);
        return clip;
    }

    [Fact]
    public void The_capture_wrapper_lists_devices_or_none_and_opens_what_it_lists()
    {
        using var host = new GameHost();
        var backend = new OpenAlMicrophoneBackend(host.Log);
        var devices = backend.Devices;
        // Passes on an empty list too; a machine without microphones is a valid case here.
        Assert.All(devices, d => Assert.False(string.IsNullOrEmpty(d)));
        MicrophoneSystem.Get(host).Backend = backend;
        var clip = Microphone.Start(null, true, 1, 44100);
        // Without devices Start must give null. With devices listed, null is still accepted, since
        // a listed device may refuse to open; the position and stop checks run only when a clip
        // came back.
        if (devices.Count == 0)
        {
            Assert.Null(clip);
        }
        else if (clip is not null)
        {
            host.StepFrames(5);
            Assert.InRange(Microphone.GetPosition(null), 0, clip.samples - 1);
            Microphone.End(null);
            Assert.False(Microphone.IsRecording(null));
        }
        output.WriteLine($"devices: [{string.Join(", ", devices)}]");
        Show(host);
        // Having no microphone, or one that will not open, must not count as an error in the log.
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Fact]
    public void Install_without_a_sound_card_falls_back_to_silence_with_the_same_timing()
    {
        using var host = new GameHost();
        // The folder does not exist, so Install must also cope with having no sound files.
        DesktopAudio.Install(host, Path.Combine(Path.GetTempPath(), "no-such-sound-folder"));
        var device = AudioSystem.Get(host).Device;
        // The folder's own message ("no sound folder") says nothing about the device: look for the device's.
        if (device is NullAudioDevice)
            Assert.True(host.Log.Contains("the game runs without sound"), "the fallback says so in the log");
        else
            Assert.IsType<RaylibAudioDevice>(device);
        // At 44100 Hz and 60 frames a second a frame takes 735 samples, so this clip lasts six
        // frames: after five, 3675 of its 4410 samples are used and it still plays, and the sixth
        // ends it. The same count must hold for the real and the silent device.
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        s.clip = AudioClip.Create("short", 6 * 735, 1, 44100);
        s.Play();
        host.StepFrames(5);
        Assert.True(s.isPlaying);
        host.Step();
        Assert.False(s.isPlaying);
        Haptics.Vibrate();
        Show(host);
        Assert.Equal(0, host.Log.ErrorCount);
    }

    /// <summary>
    /// A window run on a machine whose sound system has no device at all (ALSA pointed at a card that does not
    /// exist) says so and plays on in silence; the same run with a device has sound. Run as a child process, so
    /// the fallback is really taken even where CI gives this process a (null) device.
    /// </summary>
    [SkippableTheory]
    [InlineData("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n", true)]
    [InlineData("pcm.!default { type null }\nctl.!default { type hw card 0 }\n", false)]
    public void A_window_run_without_a_sound_device_says_so_and_plays_on(string alsa, bool silent)
    {
        Skip.IfNot(DesktopTestSupport.HasDisplay, "no display (window tests run under xvfb-run)");
        var dir = Directory.CreateTempSubdirectory("zimbrelo-nosound-").FullName;
        try
        {
            var conf = Path.Combine(dir, "alsa.conf");
            File.WriteAllText(conf, alsa);
            // ALSA reads the files in this colon-separated list in order, so the test's file comes
            // second and its "!default" entries replace the system's.
            var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = "/usr/share/alsa/alsa.conf:" + conf };
            // The frame limit makes the run end by itself; the 90 seconds only catch a hang.
            var (code, stdout, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(90), env, "--frames", "30", "--size", "375x812", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, stdout + stderr);
            var log = File.ReadAllText(Path.Combine(dir, "data", "logs", "zimbrelo.log"));
            Assert.Equal(silent, log.Contains("audio: no sound device found, the game runs without sound"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void With_a_playback_device_the_stream_is_fed_every_frame_and_latency_stays_bounded()
    {
        var conf = Path.Combine(Path.GetTempPath(), $"zimbrelo-null-alsa-{Environment.ProcessId}.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        try
        {
            // Set before the device opens, because ALSA reads the variable then. Declared before
            // the host, so it is disposed after it and the old value returns only once the device
            // is closed.
            using var env = new NativeEnvironment("ALSA_CONFIG_PATH", "/usr/share/alsa/alsa.conf:" + conf);
            using var host = new GameHost();
            var device = RaylibAudioDevice.Open(host.Log);
            Skip.If(device is NullAudioDevice, "ALSA's null device is not available here");
            AudioSystem.Get(host).Device = device;
            var raylib = (RaylibAudioDevice)device;
            var s = new GameObject("Speaker").AddComponent<AudioSource>();
            s.clip = Tone();
            s.loop = true;
            s.Play();
            host.StepFrames(120);
            var mixed = 120L * 735;
            // 120 frames of 735 samples make 88200 mixed. Each must turn up as played, queued or
            // dropped, with at most LeadFrames on top, so the range runs from 88200 to 88200 +
            // LeadFrames.
            Assert.InRange(raylib.FramesPlayed + raylib.QueuedFrames + raylib.FramesDropped, mixed, mixed + RaylibAudioDevice.LeadFrames);
            Assert.InRange(raylib.QueuedFrames, 0, RaylibAudioDevice.MaxQueuedFrames);
            Assert.True(raylib.FramesPlayed > 0);
            output.WriteLine($"played {raylib.FramesPlayed}, queued {raylib.QueuedFrames}, dropped {raylib.FramesDropped}");
            // Disposed by hand so the next line can see the device closed; the using disposes the
            // host again at the end of the block, so a second Dispose must do no harm.
            host.Dispose();
            Assert.False(Raylib.IsAudioDeviceReady());
        }
        finally
        {
            File.Delete(conf);
        }
    }
}
