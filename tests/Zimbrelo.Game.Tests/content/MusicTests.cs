/*
 * Checks the music themes, whose samples are made in the background while the clip already exists.
 * Loaded waits for a theme to be ready, after which its loudness and length are measured directly.
 * The other tests put a TapDevice in place of the audio output and read what the mixer sends:
 * silence until the samples arrive, then the start of the clip, and a smooth join where a theme
 * repeats.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Game;
using Zimbrelo.Game.Content.Sounds;

namespace Zimbrelo.Game.Tests.Content;

public class MusicTests
{
    public static TheoryData<string> Themes => new(GameSounds.MusicPaths);

    /// <summary>A theme's clip from a game's resources, once its samples have been made in the background.</summary>
    private static AudioClip Loaded(GameHost host, string path)
    {
        // Blocks the test for up to a minute without stepping the host, so loading has to finish
        // without any frames. The wait ends on failure too, hence the separate check for Loaded.
        var clip = host.Resources.Load<AudioClip>(path)!;
        Assert.True(SpinWait.SpinUntil(() => clip.loadState != AudioDataLoadState.Loading, TimeSpan.FromSeconds(60)), $"{path} was never made");
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        return clip;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void EachThemeIsAMinuteOrMoreOfCleanSteadyMusic(string path)
    {
        using var g = new GameTestHost();
        var clip = Loaded(g.Host, path);
        var s = new float[clip.samples];
        Assert.True(clip.GetData(s, 0));

        Assert.True(clip.length >= 60f, $"{path} lasts {clip.length} s");
        // The clip's length is known before its samples exist, so the count given by MusicSynth
        // must agree with it.
        Assert.Equal(MusicSynth.Frames(path), clip.samples);
        Assert.Equal(1, clip.channels);
        Assert.All(s, v => Assert.InRange(v, -0.95f, 0.95f));
        Assert.InRange(s.Average(), -0.002, 0.002);
        // Loud enough under the effects, with headroom, and no stretch of it falling silent.
        var rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(rms, 0.1, 0.2);
        const int window = SoundSynth.Rate * 2;
        // Walks in windows of two seconds, each of which must exceed a third of the whole theme's
        // level: at 0.15 overall, every window needs more than 0.05. A remainder shorter than two
        // seconds is not measured.
        for (var at = 0; at + window <= s.Length; at += window)
        {
            var part = Math.Sqrt(s.AsSpan(at, window).ToArray().Average(v => (double)v * v));
            Assert.True(part > rms / 3, $"{path} is nearly silent {at / (float)SoundSynth.Rate:0} s in");
        }
    }

    [Fact]
    public void AThemeIsSilentAndHeldAtItsStartUntilItsSamplesArriveThenPlaysFromTheTop()
    {
        using var g = new GameTestHost();
        // Lets the test choose the moment at which the samples arrive.
        var samples = new TaskCompletionSource<float[]>();
        var clip = AudioClip.Create("late", 44100, 1, 44100, samples.Task);
        var tap = new TapDevice();
        AudioSystem.Get(g.Host).Device = tap;
        AudioSource source;
        using (g.Host.Enter())
        {
            source = new GameObject("player").AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
        }
        g.Host.StepFrames(10);
        // The source counts as playing while it waits, yet its time stays at zero, so no part of
        // the music is skipped.
        Assert.True(source.isPlaying);
        Assert.Equal(AudioDataLoadState.Loading, clip.loadState);
        Assert.Equal(0f, source.time);
        Assert.All(tap.Left, v => Assert.Equal(0f, v));
        Assert.False(clip.GetData(new float[4], 0));

        var made = Enumerable.Range(0, 44100).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        samples.SetResult(made);
        // Drops the silence recorded so far, so that index 0 is the first sample heard after
        // loading.
        tap.Left.Clear();
        g.Host.Step();
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        Assert.Equal(made.Take(100), tap.Left.Take(100));

        // Samples of the wrong length are refused: the clip stays silent rather than playing garbage.
        var wrong = AudioClip.Create("wrong", 44100, 1, 44100, Task.FromResult(new float[10]));
        // The task is already complete when it is handed over, so the state is settled without a
        // step.
        Assert.Equal(AudioDataLoadState.Failed, wrong.loadState);
        var failed = AudioClip.Create("failed", 44100, 1, 44100, Task.FromException<float[]>(new InvalidOperationException("no")));
        Assert.Equal(AudioDataLoadState.Failed, failed.loadState);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void EachThemeGoesRoundThroughTheMixerWithoutAClickAtItsSeam(string path)
    {
        using var g = new GameTestHost();
        g.Host.Scenes.LoadNow(DatabaseScene.Name);
        g.Host.Step();
        var audio = g.Get<AudioController>();
        var track = audio.tracks.FindIndex(t => ReferenceEquals(t, g.Host.Resources.Load<AudioClip>(path)));
        Assert.True(track >= 0, $"{path} is not among the controller's tracks");
        // Waits before playing, since a clip that is still loading is held at its start and could
        // not be moved near its end.
        var clip = Loaded(g.Host, path);
        var tap = new TapDevice();
        AudioSystem.Get(g.Host).Device = tap;

        // Started a second before its end, so the seam comes round after one second of playing.
        var lead = SoundSynth.Rate;
        using (g.Host.Enter())
        {
            audio.CurrentTrack = track;
            audio.PlayBackground();
            // No frame runs between attaching the tap and this jump, so the first sample recorded
            // lies exactly lead samples before the end.
            audio.backgroundSource!.timeSamples = clip.samples - lead;
        }
        g.Host.StepUntil(() => tap.Left.Count > 2 * lead, 200);

        var steps = new List<float>();
        for (var i = 1; i < tap.Left.Count; i++) steps.Add(MathF.Abs(tap.Left[i] - tap.Left[i - 1]));
        var typical = steps.Order().ElementAt((int)(steps.Count * 0.99));
        // The last sample is recorded at index lead - 1 and the first of the new round at lead,
        // which makes the seam step number lead - 1. Eight steps from lead - 4 take it in with a
        // small margin.
        var seam = steps.Skip(lead - 4).Take(8).Max();
        Assert.True(seam <= typical, $"a step of {seam} at the seam against {typical} elsewhere");
        // The music player's volume under the listener's full volume.
        Assert.InRange(tap.Left.Max(MathF.Abs), 0.1f, 0.95f * AudioController.MusicVolume);
    }
}
