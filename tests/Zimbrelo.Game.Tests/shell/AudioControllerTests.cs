/*
 * Checks the AudioController by stepping a test host frame by frame and reading the AudioSources
 * it makes. Most tests use the nested Fixture, which loads only the database scene, records
 * vibrations and runs controller calls inside the host; the last ones load whole game scenes.
 * Effects get sources of their own that are destroyed once they end, while the music keeps one
 * lasting backgroundSource. Times are measured on the host's clock, so the accepted ranges allow
 * for the controller's 0.1 s look at its sources and a frame or two at 60 frames a second.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Game;
using Zimbrelo.Game.Tests.UI;

namespace Zimbrelo.Game.Tests.Shell;

public class AudioControllerTests
{
    /// <summary>The "Database" scene loaded on its own (it carries the audio controller), with vibration recorded.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly GameTestHost Game = new();
        public readonly RecordingHaptics Haptics;
        public readonly AudioController Audio;

        public Fixture()
        {
            // Put in place before the scene loads, so vibrations from the controller's very start
            // would be recorded too. The long name on the next line is needed because the field
            // Haptics hides the engine's type of that name here.
            Haptics = new RecordingHaptics(Game.Host);
            Engine.Audio.Haptics.Use(Game.Host, Haptics);
            Game.Host.Scenes.LoadNow(DatabaseScene.Name);
            Game.Host.Step();
            Audio = Game.Get<AudioController>();
        }

        public GameHost Host => Game.Host;

        /// <summary>The sources the controller made for sounds (the music player left out).</summary>
        public AudioSource[] Sounds => Audio.GetComponents<AudioSource>().Where(s => s != Audio.backgroundSource).ToArray();

        /// <summary>
        /// Tests compare this with a source's clip by reference, which works because loading the
        /// same path hands back the same clip object.
        /// </summary>
        public AudioClip Clip(string path) => Host.Resources.Load<AudioClip>(path)!;

        public float Seconds => Host.Clock.time;

        public void Run(Action<AudioController> action)
        {
            // Makes this host the current one for the length of the call only; the asserts
            // afterwards run outside it.
            using (Host.Enter()) action(Audio);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Looked up by name because attribute arguments must be constants, so the rows below cannot
    /// hold the calls themselves.
    /// </summary>
    private static readonly Dictionary<string, Action<AudioController>> Operations = new()
    {
        ["PlayCarBump"] = a => a.PlayCarBump(),
        ["PlayCarTopBump"] = a => a.PlayCarTopBump(),
        ["PlayCarStumble"] = a => a.PlayCarStumble(),
        ["PlayHurt"] = a => a.PlayHurt(),
        ["PlayObstacleHit"] = a => a.PlayObstacleHit(),
        ["PlayOrangePickup"] = a => a.PlayOrangePickup(),
        ["PlayButtonClick"] = a => a.PlayButtonClick(),
        ["PlayNotification"] = a => a.PlayNotification(),
        ["PlayDialog"] = a => a.PlayDialog(),
    };

    [Theory]
    [InlineData("PlayCarBump", "sounds/MetalThud", 0.25f, 1)]
    [InlineData("PlayCarTopBump", "sounds/MetalThud", 0.25f, 1)]
    [InlineData("PlayCarStumble", "sounds/MetalCollision", 0.2f, 1)]
    [InlineData("PlayHurt", "sounds/fx/Hurt", 1f, 0)]
    [InlineData("PlayObstacleHit", "sounds/Hit", 0.1f, 1)]
    [InlineData("PlayOrangePickup", "sounds/FruitSmash", 0.25f, 0)]
    [InlineData("PlayButtonClick", "sounds/fx/MenuFX_07", 1f, 1)]
    [InlineData("PlayNotification", "sounds/fx/Notification", 1f, 1)]
    [InlineData("PlayDialog", "sounds/fx/DialogOpen", 1f, 1)]
    public void EachEffectPlaysItsSoundOnceAtItsVolumeWithItsVibration(string operation, string path, float volume, int lightTicks)
    {
        using var f = new Fixture();
        f.Run(Operations[operation]);

        // The first source, not the only one: a stumble makes a second source for its later blow
        // in the same call.
        var first = f.Sounds[0];
        Assert.Same(f.Clip(path), first.clip);
        // The clip's name carries the label that fades go by, so it no longer tells which file the
        // clip came from.
        Assert.Equal("SoundEffect", first.clip!.name);
        Assert.Equal(volume, first.volume, 5);
        Assert.False(first.loop);
        Assert.True(first.isPlaying);
        Assert.Equal(lightTicks, f.Haptics.Count(HapticKind.Light));
        // Together with the line above this rules out vibrations of any other kind.
        Assert.Equal(lightTicks, f.Haptics.Calls.Count);
    }

    [Fact]
    public void AStumbleAddsAQuietBlowAThirdOfASecondLater()
    {
        using var f = new Fixture();
        var start = f.Seconds;
        f.Run(a => a.PlayCarStumble());

        // Both sources exist straight after the call; the blow's is already there, waiting out its
        // delay.
        var (crash, blow) = (f.Sounds[0], f.Sounds[1]);
        Assert.Same(f.Clip("sounds/Hit"), blow.clip);
        Assert.Equal(0.1f, blow.volume, 5);
        // Waiting counts as playing; the sound itself has not moved yet.
        Assert.True(f.Host.StepUntil(() => blow.time > 0f, 60));
        // The delay is 0.35 s, and two frames add 0.033 s, so a start at up to about 0.383 s
        // passes.
        Assert.InRange(f.Seconds - start, 0.35f, 0.35f + 2f / 60);
        // The blow falls while the crash can still be heard, so the two need separate sources.
        Assert.True(crash.isPlaying);
    }

    [Fact]
    public void TwoClicksInOneFramePlayOnTwoSourcesThatAreEachDestroyedWhenTheyEnd()
    {
        using var f = new Fixture();
        var start = f.Seconds;
        f.Run(a =>
        {
            a.PlayButtonClick();
            a.PlayButtonClick();
        });
        var clicks = f.Sounds;
        Assert.Equal(2, clicks.Length);
        Assert.NotSame(clicks[0], clicks[1]);

        var length = f.Clip("sounds/fx/MenuFX_07").length;
        // Stops about one frame short of the clip's end, where neither source may be gone yet.
        f.Host.StepUntil(() => f.Seconds - start >= length - 1f / 60, 120);
        Assert.All(clicks, c => Assert.False(EngineObject.IsDestroyed(c)));
        // Looked at every 0.1 s: gone within one look after the end.
        Assert.True(f.Host.StepUntil(() => clicks.All(EngineObject.IsDestroyed), 120));
        // The clip's length, plus up to 0.1 s until the next look, plus two frames of stepping.
        Assert.InRange(f.Seconds - start, length, length + 0.1f + 2f / 60);
        Assert.Empty(f.Sounds);
        Assert.False(EngineObject.IsDestroyed(f.Audio.backgroundSource));
    }

    [Fact]
    public void AnObstacleHitIsTwoBlowsTheSecondStartingHalfASecondAfterTheFirstHasEnded()
    {
        using var f = new Fixture();
        f.Run(a => a.PlayObstacleHit());
        // Single also proves that the second blow has no source yet; it is made only after the
        // first has ended.
        var first = f.Sounds.Single();

        Assert.True(f.Host.StepUntil(() => !first.isPlaying, 120));
        var firstEnded = f.Seconds;
        Assert.True(f.Host.StepUntil(() => f.Sounds.Any(s => s != first && s.time > 0f), 120));
        // Throws if more than one other source exists, so a third blow at this point would fail
        // the test.
        var second = f.Sounds.Single(s => s != first);
        Assert.Same(first.clip, second.clip);
        Assert.Equal(0.1f, second.volume, 5);
        // The end is noticed at the next look (up to 0.1 s later), then the second waits half a second.
        Assert.InRange(f.Seconds - firstEnded, 0.5f, 0.5f + 0.1f + 2f / 60);

        Assert.True(f.Host.StepUntil(() => f.Sounds.Length == 0, 120));
        // Two blows but one vibration: the second is heard and not felt.
        Assert.Equal(1, f.Haptics.Count(HapticKind.Light));
    }

    [Fact]
    public void TheAmbienceLoopsUntilStoppedThenFadesOutOverAboutFiveSeconds()
    {
        using var f = new Fixture();
        f.Run(a => a.PlayUrbanAmbience());
        var ambience = f.Sounds.Single();
        Assert.True(ambience.loop);
        Assert.Equal("ambience", ambience.clip!.name);
        Assert.Equal(0.2f, ambience.volume, 5);

        var loopLength = ambience.clip.length;
        // One and a half loop lengths in frames, 180 for a loop of 2 s, so the check falls after
        // the sound has started over once.
        f.Host.StepFrames((int)(loopLength * 60 * 1.5f));
        Assert.True(ambience.isPlaying);
        Assert.Equal(0.2f, ambience.volume, 5);

        var stoppedAt = f.Seconds;
        f.Run(a => a.StopUrbanAmbience());
        var volumes = new List<float>();
        // The 10 s limit makes a fade that never ends fail at the assert below instead of hanging
        // the run.
        while (!EngineObject.IsDestroyed(ambience) && f.Seconds - stoppedAt < 10f)
        {
            volumes.Add(ambience.volume);
            f.Host.Step();
        }
        Assert.True(EngineObject.IsDestroyed(ambience));
        var took = f.Seconds - stoppedAt;
        // From 0.2 down by 0.01 is 20 steps. At a quarter of a second each, with the first at
        // once, 19 waits lie between them: 4.75 s. The upper end leaves room for a wait more and
        // the look that destroys the source.
        Assert.InRange(took, 4.75f, 5.1f + 0.1f);
        // Lowered in steps of 0.01, never back up.
        Assert.All(volumes.Zip(volumes.Skip(1)), p => Assert.True(p.Second <= p.First));
        // About 20 different levels, 0.20 down to 0.01, with one either way for rounding and for
        // the frame on which the source goes.
        Assert.InRange(volumes.Distinct().Count(), 19, 21);
        Assert.Empty(f.Sounds);
    }

    [Fact]
    public void StoppingTheAmbienceWhenNoneIsPlayingEndsAtOnceAndLeavesTheEffectsAlone()
    {
        using var f = new Fixture();
        f.Run(a => a.PlayHurt());
        // Compared after the stop: an unchanged count means no fade routine was left running for a
        // sound that is not there.
        var routines = f.Host.Routines.count;

        f.Run(a => a.StopUrbanAmbience());

        Assert.Equal(routines, f.Host.Routines.count);
        Assert.Equal(1f, f.Sounds.Single().volume);
    }

    /// <summary>
    /// With three tracks, 0 goes to 1 and 2 goes back to 0. A single track stays where it is, and
    /// an empty list must stay at 0, where a bare remainder by the track count would divide by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 1)]
    [InlineData(3, 2, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 0)]
    public void NextMovesToTheFollowingTrackAndWrapsToTheFirst(int trackCount, int current, int next)
    {
        using var f = new Fixture();
        f.Audio.tracks.Clear();
        for (var i = 0; i < trackCount; i++) f.Audio.tracks.Add(AudioClip.Create($"track{i}", 4410, 1, 44100));
        f.Audio.CurrentTrack = current;

        f.Audio.Next();

        Assert.Equal(next, f.Audio.CurrentTrack);
    }

    [Fact]
    public void BackgroundMusicPlaysTheCurrentTrackOnlyWhenThereIsOneAndFadesUnderTheMusicLabel()
    {
        using var f = new Fixture();
        f.Audio.tracks.Clear();
        f.Run(a => a.PlayBackground());
        Assert.False(f.Audio.backgroundSource!.isPlaying);

        // Four seconds long, well beyond the fade of 0.4 s, so the song cannot simply run out
        // while the fade is timed.
        var song = AudioClip.Create("song", 44100 * 4, 1, 44100);
        f.Audio.tracks.Add(song);
        // One past the end of a list of one: an index without a track must leave the music silent
        // and not throw.
        f.Audio.CurrentTrack = 1;
        f.Run(a => a.PlayBackground());
        Assert.False(f.Audio.backgroundSource.isPlaying);

        f.Audio.CurrentTrack = 0;
        f.Run(a => a.PlayBackground());
        Assert.True(f.Audio.backgroundSource.isPlaying);
        Assert.Same(song, f.Audio.backgroundSource.clip);

        // 0.1 off every 0.1 s, the first step at once: from the music's volume of 0.45, silent at the fifth step.
        Assert.Equal(AudioController.MusicVolume, f.Audio.backgroundSource.volume);
        var start = f.Seconds;
        f.Run(a => a.FadeOutAllSounds());
        Assert.True(f.Host.StepUntil(() => !f.Audio.backgroundSource.isPlaying, 120));
        // The volume goes 0.35, 0.25, 0.15, 0.05, 0: five steps with four waits of 0.1 s between
        // them, so about 0.4 s.
        Assert.InRange(f.Seconds - start, 0.35f, 0.4f + 2f / 60);
        // Unlike an effect's source, the music's is kept after its fade, ready for the next track.
        Assert.False(EngineObject.IsDestroyed(f.Audio.backgroundSource));
    }

    [Fact]
    public void PausedSoundsSurviveThePauseAndPlayOutAfterIt()
    {
        using var f = new Fixture();
        f.Run(a =>
        {
            a.PlayUrbanAmbience();
            a.PlayHurt();
        });
        var (ambience, hurt) = (f.Sounds[0], f.Sounds[1]);
        f.Host.StepFrames(6);
        // Some frames in, so the position is past zero and a sound that started over after the
        // pause would be noticed.
        var hurtAt = hurt.time;

        f.Run(a => a.PauseAllSounds());
        f.Host.StepFrames(120); // longer than the hurt sound lasts
        // A paused source reports that it is not playing, just as an ended one does. The clean-up
        // has to tell them apart, or it would destroy both sources here.
        Assert.False(ambience.isPlaying);
        Assert.False(EngineObject.IsDestroyed(ambience));
        Assert.False(EngineObject.IsDestroyed(hurt));
        Assert.Equal(hurtAt, hurt.time, 4);

        f.Run(a => a.ResumeAllSounds());
        f.Host.Step();
        Assert.True(ambience.isPlaying);
        Assert.True(hurt.isPlaying);
        // Destroyed only now that it has played out, so the clean-up works again after a pause;
        // the looping ambience stays.
        Assert.True(f.Host.StepUntil(() => EngineObject.IsDestroyed(hurt), 120));
        Assert.False(EngineObject.IsDestroyed(ambience));
    }

    [Fact]
    public void AFadeStartedWhileTheGameIsPausedWaitsForItAndStillSilencesTheSound()
    {
        using var f = new Fixture();
        f.Run(a =>
        {
            a.PlayUrbanAmbience();
            a.PauseAllSounds();
            // Asked for after the pause, in the same frame, so the fade starts with its source
            // already silent and must not take that for the end.
            a.StopUrbanAmbience();
        });
        var ambience = f.Sounds.Single();
        f.Host.StepFrames(60);
        // Sixty paused frames would be about four steps of the fade, yet the volume has not moved.
        Assert.Equal(0.2f, ambience.volume, 5);

        f.Run(a => a.ResumeAllSounds());
        // Seven seconds of frames, enough for the whole fade of about five.
        Assert.True(f.Host.StepUntil(() => EngineObject.IsDestroyed(ambience), 60 * 7));
    }

    [Fact]
    public void AMissingSoundIsLoggedOnceAndCountsAsEndedAtOnceAsDoesOneForASwitchedOffController()
    {
        using var f = new Fixture();
        var finished = 0;
        f.Run(a =>
        {
            a.PlaySound("sounds/DoesNotExist", finished: () => finished++);
            // The delay does not hold back the callback: all three have run before a single frame
            // is stepped, so a caller waiting on a missing sound is not kept waiting.
            a.PlaySound("sounds/DoesNotExist", delay: 1f, finished: () => finished++);
            a.PlaySound("", finished: () => finished++);
        });

        Assert.Equal(3, finished);
        Assert.Empty(f.Sounds);

        // A switched-off controller skips its sounds the same way rather than leaving sources behind.
        f.Audio.enabled = false;
        f.Run(a => a.PlaySound("sounds/Hit", finished: () => finished++));
        Assert.Equal(4, finished);
        Assert.Empty(f.Sounds);
        // Four skipped sounds but two warnings, so a skip does not write a line each time.
        Assert.Equal(2, f.Host.Log.WarningCount);
        Assert.True(f.Host.Log.Contains("sounds/DoesNotExist"));
        Assert.Equal(0, f.Host.Log.ErrorCount);
    }

    [Fact]
    public void TheLastLabelGivenToASoundDecidesWhichFadeTakesIt()
    {
        using var f = new Fixture();
        // The label lives on the shared clip, so the loop is relabelled by the later effect.
        f.Run(a =>
        {
            a.PlaySound("sounds/Hit", 0.5f, loop: true, tag: "ambience");
            // Given no tag, it takes the label "SoundEffect", which replaces "ambience" on the
            // clip both sources play. The stop below then finds nothing to fade.
            a.PlaySound("sounds/Hit", 0.5f, loop: true);
            a.StopUrbanAmbience();
        });

        f.Host.StepFrames(120);
        // Two seconds would have lowered a fading loop by several steps; both still stand at 0.5.
        Assert.All(f.Sounds, s => Assert.Equal(0.5f, s.volume, 5));
        f.Run(a => a.FadeOutAllSounds(0.1f, "SoundEffect"));
        // Both sources loop and would not end by themselves, so an empty list can only come from
        // the fade.
        Assert.True(f.Host.StepUntil(() => f.Sounds.Length == 0, 120));
    }

    [Fact]
    public void EveryModeSceneReachesTheAudioControllerAndNoneHasTwo()
    {
        using var g = new GameTestHost();
        // All the scenes run one after another in the same host, so a controller left over from
        // the scene before would show up as a second one.
        foreach (var scene in new[] { "MainMenu", "Runner", "Avatar", "AvatarAR", "FaceAR", "RunnerEditor" })
        {
            g.Host.Scenes.LoadNow(scene);
            Assert.True(g.Host.StepUntil(() => g.Active == scene && g.Loaded.Contains(DatabaseScene.Name), 120), $"{scene} did not bring in the database");
            g.Host.StepFrames(5);
            using (g.Host.Enter()) Assert.NotNull(AudioController.Instance);
            Assert.Single(g.Host.Scenes.FindObjectsOfType<AudioController>(false));
        }
    }

    [Fact]
    public void TheStreetLoopGoesRoundThroughTheMixerWithoutAClickAtItsSeam()
    {
        using var f = new Fixture();
        var tap = new TapDevice();
        // Swapped in before the first sound, so the tap holds the output from the loop's first
        // sample.
        AudioSystem.Get(f.Host).Device = tap;
        f.Run(a => a.PlayUrbanAmbience());
        // The clip's length in samples, used below as a distance along the tapped output.
        var loop = f.Sounds.Single().clip!.samples;

        // One full loop and half a second more, so the seam lies well inside what was collected;
        // the limit is 1800 frames, or 30 s.
        f.Host.StepUntil(() => tap.Left.Count > loop + AudioSettings.OutputSampleRate / 2, 60 * 30);

        // Skips the silence before the loop begins, since the seam is counted from its first
        // sound.
        var start = tap.Left.FindIndex(v => v != 0f);
        var steps = new List<float>();
        // Entry k is the jump from sample start + k to the next, so the seam is entry loop - 1.
        // The window of eight from loop - 4 takes it in, and still does if up to three silent
        // samples were skipped at the loop's start.
        for (var i = start + 1; i < tap.Left.Count; i++) steps.Add(MathF.Abs(tap.Left[i] - tap.Left[i - 1]));
        var sorted = steps.Order().ToArray();
        // The jump that 99 in 100 stay at or below. A click would stand out above it, while the
        // loop's own rare peaks do not set the mark.
        var typical = sorted[(int)(sorted.Length * 0.99)];
        // The few samples either side of where the loop starts over.
        var seam = steps.Skip(loop - 4).Take(8).Max();
        Assert.True(seam <= typical, $"a step of {seam} at the seam against {typical} elsewhere");
        Assert.InRange(tap.Left.Skip(start).Take(loop).Max(MathF.Abs), 0.1f, 0.2f); // 0.7 peak at volume 0.2
    }

    [Fact]
    public void EachModeHasItsThemeWhichFadesOutUnderTheLoadingCoverAndPausesWithTheRun()
    {
        using var g = new GameTestHost();
        g.BootMenu();
        var menuAudio = g.Get<AudioController>();
        Assert.Equal("MenuTheme", menuAudio.MusicPlaying);
        var music = menuAudio.backgroundSource!;
        using (g.Host.Enter()) Assert.Same(AudioController.MusicGroup, music.outputAudioMixerGroup);
        // It rises from silence once it can be heard.
        Assert.True(SpinWait.SpinUntil(() => music.clip!.loadState != AudioDataLoadState.Loading, TimeSpan.FromSeconds(60)));
        // Counted in frames, unlike the wait above, which runs on real time because frames do not
        // drive the clip's loading.
        Assert.True(g.Host.StepUntil(() => music.volume >= AudioController.MusicVolume, 120));

        Assert.True(UiFixture.Click(g.Host, "MenuShowRunningMode"));
        // One reading for each frame until the menu stops being the active scene, at most 200. The
        // last must be exactly zero, so no music is cut off by the change of scene.
        var volumes = new List<float>();
        while (g.Active == MainMenuScene.Name && volumes.Count < 200)
        {
            volumes.Add(music.volume);
            g.Host.Step();
        }
        Assert.Equal(0f, volumes[^1]);
        Assert.All(volumes.Zip(volumes.Skip(1)), p => Assert.True(p.Second <= p.First));

        var runner = g.WaitForRunner();
        // Fetched again because the runner has its own controller; the menu's went with its scene.
        var audio = g.Get<AudioController>();
        Assert.NotSame(menuAudio, audio);
        Assert.Equal("RunnerTheme", audio.MusicPlaying);
        using (g.Host.Enter()) runner.StartGame();
        Assert.True(g.Host.StepUntil(() => runner.State is GameState.Tutorial or GameState.Running, 300));
        g.Host.StepFrames(60);

        Assert.True(UiFixture.Click(g.Host, "RunningPauseGame"));
        g.Host.Step();
        Assert.False(audio.backgroundSource!.isPlaying);
        // The theme keeps its name while paused, so MusicPlaying tells which track is set and not
        // whether it can be heard.
        Assert.Equal("RunnerTheme", audio.MusicPlaying);
        var at = audio.backgroundSource.time;
        g.Host.StepFrames(30);
        // Exact equality, since a paused source must not move at all.
        Assert.Equal(at, audio.backgroundSource.time);

        Assert.True(UiFixture.Click(g.Host, "RunningResumeGame"));
        g.Host.Step();
        Assert.True(audio.backgroundSource.isPlaying);
    }
}
