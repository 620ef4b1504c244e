/*
 * Feeds synthetic and recorded sound through a fake microphone to check when Vumbo takes it for
 * talking, listens and answers. Listening() builds an idle rig, swaps in the fake backend and
 * starts the listener; fed samples are then consumed as frames are stepped. The tests watch the
 * listener's counters together with the character's last action and the microphone icon. The band
 * tests at the end call the averaging function alone, without a rig.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Game;
using State = Zimbrelo.Game.AvatarController.State;

namespace Zimbrelo.Game.Tests.Avatar;

public sealed class MicTests
{
    private const int Rate = MicInput.ClipRate;
    /// <summary>
    /// Any one of these counts as an answer, so the tests do not depend on which is picked.
    /// </summary>
    private static readonly string[] Replies = ["Speaking01/Ofendendo", "Yelling03/ComunistaImoral", "Yelling03/CalaBoca"];

    /// <summary>Vumbo idle with a fake microphone on; the stream plays once its first samples are in.</summary>
    private static (AvatarRig rig, FakeMicrophoneBackend mic, MicInput listener) Listening()
    {
        var rig = new AvatarRig();
        rig.WaitIdle();
        var fake = new FakeMicrophoneBackend();
        // The backend has to be replaced before StartAudio, or recording would start on another
        // device. The rig is handed to the caller, who must dispose it.
        MicrophoneSystem.Get(rig.Host).Backend = fake;
        var listener = rig.Game.Get<MicInput>();
        rig.Do(listener.StartAudio);
        return (rig, fake, listener);
    }

    /// <summary>
    /// A sine wave starting at zero; the number of samples is cut down to a whole number.
    /// </summary>
    private static float[] Tone(float hz, float amplitude, float seconds) =>
        [.. Enumerable.Range(0, (int)(Rate * seconds)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate))];

    private static float[] Noise(float amplitude, float seconds)
    {
        // The fixed seed gives the same noise on every run. NextDouble's 0 to 1 is stretched to -1
        // to 1 before scaling.
        var r = new Random(7);
        return [.. Enumerable.Range(0, (int)(Rate * seconds)).Select(_ => amplitude * (float)(r.NextDouble() * 2 - 1))];
    }

    [Fact]
    public void ALoudToneInTheVoiceBandMakesHimListenOnceAndAnswer()
    {
        var (rig, fake, listener) = Listening();
        using var _ = rig;
        // 120 Hz lies inside the 85 to 150 Hz band that the averaging tests below also use.
        fake.Feed(Tone(120f, 0.5f, 2f));
        Assert.True(rig.StepUntil(() => listener.heard > 0, 120), $"never heard (level {listener.lastLevel})");
        Assert.True(listener.on);
        Assert.True(rig.Do(() => rig.Ui.avatarMicIcon!.activeInHierarchy));
        Assert.Equal("Listen/Listen", rig.Character.lastAction);
        Assert.True(rig.StepUntil(() => rig.Character.lastAction != "Listen/Listen", 600), "he never answered");
        Assert.True(Replies.Contains(rig.Character.lastAction), rig.Character.lastAction + " listening=" + rig.Character.listening);
        // Three more seconds show that the two-second tone is heard as one utterance, not again
        // after the answer.
        rig.Step(3 * 60);
        Assert.Equal(1, listener.heard);
    }

    /// <summary>
    /// "Oi Vumbo, tudo bem com você?" in a male Brazilian voice (see Fixtures/README.md), brought up to the
    /// microphone's rate and scaled by <paramref name="gain"/>.
    /// </summary>
    private static float[] Phrase(float gain)
    {
        var clip = WavDecoder.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "avatar", "Fixtures", "oi-vumbo.wav")), "oi-vumbo");
        var spoken = new float[clip.samples];
        Assert.True(clip.GetData(spoken, 0));
        // Whole-number division, so the next line fails unless the clip's rate divides Rate
        // exactly. Were Rate 44100, a 22050 Hz clip would give 2, while 16000 Hz would give 2 and
        // only 32000 back.
        var factor = Rate / clip.frequency;
        Assert.Equal(Rate, factor * clip.frequency);
        var samples = new float[spoken.Length * factor];
        for (var i = 0; i < samples.Length; i++)
        {
            var j = i / factor;
            var next = j + 1 < spoken.Length ? spoken[j + 1] : 0f;
            // Draws a straight line between neighbouring samples: with a factor of 2, the samples
            // 0.2 and 0.4 become 0.2, 0.3, 0.4. The float difference is multiplied first; the
            // remainder divided by the factor on its own would be integer division and give 0.
            // After the last sample the line runs to silence.
            samples[i] = gain * (spoken[j] + (next - spoken[j]) * (i % factor) / factor);
        }
        return samples;
    }

    // As spoken the clip is a voice close to the phone (about -21 dB RMS, its band level 120-590 while he speaks);
    // 26 dB down, as from across the room, it stays under 50.
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0.05f, 0)]
    public void ASpokenPhraseMakesHimListenAndAnswerOnceAndTheSameVoiceFromAfarDoesNot(float gain, int times)
    {
        var (rig, fake, listener) = Listening();
        using var _ = rig;
        // A frame's worth of samples at a time, as a microphone delivers them.
        fake.SamplesPerRead = Rate / 60;
        fake.Feed(Phrase(gain));
        var actions = new List<string>();
        var lit = false;
        // Both rows run the full ten seconds, so a late second listening would also be caught.
        for (var frame = 0; frame < 10 * 60; frame++)
        {
            rig.Step();
            var action = rig.Character.lastAction;
            // Only changes are recorded, so an action held for many frames counts once.
            if (actions.Count == 0 || actions[^1] != action) actions.Add(action);
            lit |= rig.Do(() => rig.Ui.avatarMicDisc!.color == GamePalette.Orange);
        }
        Assert.Equal(times, listener.heard);
        // The icon lights while he hears the player, and goes back once the room is quiet.
        Assert.Equal(times > 0, lit);
        Assert.Equal(GamePalette.Glass, rig.Do(() => rig.Ui.avatarMicDisc!.color));
        // The index is kept with each entry so that the action right after listening can be
        // checked. In the quiet row the list is empty and the loop below does nothing.
        var listened = actions.Select((a, i) => (a, i)).Where(static x => x.a == "Listen/Listen").ToList();
        Assert.Equal(times, listened.Count);
        foreach (var (_, i) in listened)
            Assert.True(i + 1 < actions.Count && Replies.Contains(actions[i + 1]), "after listening: " + string.Join(", ", actions.Skip(i)));
    }

    // Three bursts of a loud voice with pauses: 18 frames of sound are heard in 20 checks (the spectrum window
    // trails the sound by two frames), 19 in 21. The count must start again after each pause.
    [Theory]
    [InlineData(18, 0)]
    [InlineData(19, 1)]
    public void TwentyLoudChecksAndAPauseStartNothingAndTheTwentyFirstStartsListeningOnce(int burstFrames, int times)
    {
        var (rig, fake, listener) = Listening();
        using var _ = rig;
        const int frame = Rate / 60;
        fake.SamplesPerRead = frame;
        // The cast to float matters: in whole numbers, a burst shorter than a second would come
        // out as 0 seconds.
        var burst = Tone(120f, 0.5f, burstFrames * frame / (float)Rate);
        var pause = new float[20 * frame];
        fake.Feed([.. burst, .. pause, .. burst, .. pause, .. burst, .. pause]);
        // The running count drops back in the pauses, so its peak has to be collected frame by
        // frame.
        var most = 0;
        // Three bursts with pauses fill 114 or 117 frames; the rest lets the trailing spectrum
        // settle.
        for (var i = 0; i < 150; i++)
        {
            rig.Step();
            most = Math.Max(most, listener.accumulatedLevel);
        }
        // Both rows peak at the same count, so reaching LoudChecks is not enough: it takes one
        // more loud check to start listening.
        Assert.Equal(MicInput.LoudChecks, most);
        Assert.Equal(times, listener.heard);
    }

    [Theory]
    [InlineData("room noise")]
    [InlineData("quiet voice")]
    [InlineData("whistle")]
    public void RoomNoiseAQuietVoiceAndAWhistleAreNotTalking(string kind)
    {
        var (rig, fake, listener) = Listening();
        using var _ = rig;
        // Each sound misses for its own reason: the noise is weak and spread over all pitches, the
        // voice has the right pitch but hardly any strength, and the whistle is loud but far above
        // the voice band.
        fake.Feed(kind switch
        {
            "room noise" => Noise(0.02f, 3f),
            "quiet voice" => Tone(120f, 0.0005f, 3f),
            _ => Tone(1800f, 0.5f, 3f),
        });
        rig.Step(3 * 60);
        // Without this, a listener that never started would also have heard nothing and the test
        // would pass.
        Assert.True(listener.on);
        Assert.Equal(0, listener.heard);
        Assert.True(listener.accumulatedLevel <= MicInput.LoudChecks, $"level {listener.lastLevel}");
    }

    [Fact]
    public void WithNoMicrophoneOrNoSoundTheListenerStaysIdleAndTheGameGoesOn()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var listener = rig.Game.Get<MicInput>();
        Assert.False(listener.on);
        Assert.DoesNotContain(rig.Host.Log.Recent, e => e.Level >= LogLevel.Warning && e.Message.Contains("MicInput"));

        // A device that never delivers: given up after about two seconds, with a warning, without holding a frame.
        MicrophoneSystem.Get(rig.Host).Backend = new FakeMicrophoneBackend();
        rig.Do(listener.StartAudio);
        // After 100 frames, about 1.7 seconds, it is still waiting; by frame 140, about 2.3
        // seconds, it must have given up.
        rig.Step(100);
        Assert.DoesNotContain(rig.Host.Log.Recent, e => e.Message.Contains("no sound from the microphone"));
        rig.Step(40);
        Assert.Contains(rig.Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("no sound from the microphone"));
        Assert.False(listener.on);
        Assert.False(Microphone.IsRecording(null));
        // A punch to the face that still registers shows that the failed microphone did not stop
        // the game.
        rig.Input.Key(KeyCode.Alpha1);
        Assert.True(rig.StepUntil(() => rig.Character.gettingHitFace, 60));
    }

    [Fact]
    public void AFightSwitchesTheListenerOffAndOnlyBackTurnsItOnAgain()
    {
        var (rig, fake, listener) = Listening();
        using var _ = rig;
        // 0.2 seconds is 12 frames: enough to bring the stream up, too short to count as talking.
        fake.Feed(Tone(120f, 0.5f, 0.2f));
        Assert.True(rig.StepUntil(() => listener.on, 30));
        rig.Do(rig.Control.FightStart);
        // Read with no frame stepped in between, so FightStart itself must switch the listener
        // off.
        Assert.False(listener.on || listener.enabled);
        Assert.True(rig.StepUntil(() => rig.Control.currentState == State.AvatarFighting, 300));
        rig.Do(() => rig.Control.playerLife = 0);
        rig.Step(30);
        rig.Do(rig.Ui.FightCloseGameOverMessage);
        rig.Step(10);
        // Pinned: closed from the result screen, the listener stays off.
        Assert.Equal(State.AvatarSpawned, rig.Control.currentState);
        Assert.False(listener.enabled);

        rig.Do(rig.Control.FightStart);
        // StateBack from the countdown enables the listener again, unlike closing the result
        // screen above.
        rig.Do(rig.Control.StateBack);
        Assert.True(listener.enabled);
        // The stream needs new samples before it reports being on again.
        fake.Feed(Tone(120f, 0.5f, 0.2f));
        Assert.True(rig.StepUntil(() => listener.on, 30));
    }

    /// <summary>
    /// With 1024 bins over half the sample rate, a bin is about 21.5 Hz wide at 44100, which puts
    /// 85 Hz in bin 3 and 150 Hz in bin 6. Frequencies beyond the spectrum are held to the last
    /// bin, 1023.
    /// </summary>
    [Theory]
    [InlineData(44100, 85f, 150f, 3, 6)]
    [InlineData(48000, 85f, 150f, 3, 6)]
    [InlineData(44100, 21000f, 22050f, 975, 1023)]
    [InlineData(44100, 30000f, 40000f, 1023, 1023)]
    public void TheBandAveragesItsBinsAndItsTopIsTheLastBin(int rate, float low, float high, int lo, int hi)
    {
        // Each bin holds its own index, so the average over lo to hi is their midpoint: bins 3 to
        // 6 give 4.5.
        var spectrum = Enumerable.Range(0, MicInput.Bins).Select(static i => (float)i).ToArray();
        Assert.Equal((lo + hi) / 2f, MicInput.BandAverage(spectrum, rate, low, high), 3);
    }

    /// <summary>
    /// A rate of zero would make the bin width zero; the answer must be 0, not a division by zero.
    /// </summary>
    [Fact]
    public void AZeroOutputRateHasNoBand() => Assert.Equal(0f, MicInput.BandAverage(new float[MicInput.Bins], 0, 85f, 150f));
}
