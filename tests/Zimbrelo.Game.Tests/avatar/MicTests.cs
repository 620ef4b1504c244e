using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Game;
using State = Zimbrelo.Game.AvatarController.State;

namespace Zimbrelo.Game.Tests.Avatar;

public sealed class MicTests
{
    private const int Rate = MicInput.ClipRate;

    /// <summary>Vumbo idle with a fake microphone on; the stream plays once its first samples are in.</summary>
    private static (AvatarRig rig, FakeMicrophoneBackend mic, MicInput listener) Listening()
    {
        var rig = new AvatarRig();
        rig.WaitIdle();
        var fake = new FakeMicrophoneBackend();
        MicrophoneSystem.Get(rig.Host).Backend = fake;
        var listener = rig.Game.Get<MicInput>();
        rig.Do(listener.StartAudio);
        return (rig, fake, listener);
    }

    private static float[] Tone(float hz, float amplitude, float seconds) =>
        [.. Enumerable.Range(0, (int)(Rate * seconds)).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / Rate))];

    private static float[] Noise(float amplitude, float seconds)
    {
        var r = new Random(7);
        return [.. Enumerable.Range(0, (int)(Rate * seconds)).Select(_ => amplitude * (float)(r.NextDouble() * 2 - 1))];
    }

    [Fact]
    public void ALoudToneInTheVoiceBandMakesHimListenOnceAndAnswer()
    {
        var (rig, fake, listener) = Listening();
        using var _ = rig;
        fake.Feed(Tone(120f, 0.5f, 2f));
        Assert.True(rig.StepUntil(() => listener.heard > 0, 120), $"never heard (level {listener.lastLevel})");
        Assert.True(listener.on);
        Assert.True(rig.Do(() => rig.Ui.avatarMicIcon!.activeInHierarchy));
        Assert.Equal("Listen/Listen", rig.Character.lastAction);
        Assert.True(rig.StepUntil(() => rig.Character.lastAction != "Listen/Listen", 600), "he never answered");
        Assert.True(new[] { "Speaking01/Ofendendo", "Yelling03/ComunistaImoral", "Yelling03/CalaBoca" }.Contains(rig.Character.lastAction), rig.Character.lastAction + " listening=" + rig.Character.listening);
        rig.Step(3 * 60);
        Assert.Equal(1, listener.heard);
    }

    [Theory]
    [InlineData("room noise")]
    [InlineData("quiet voice")]
    [InlineData("whistle")]
    public void RoomNoiseAQuietVoiceAndAWhistleAreNotTalking(string kind)
    {
        var (rig, fake, listener) = Listening();
        using var _ = rig;
        fake.Feed(kind switch
        {
            "room noise" => Noise(0.02f, 3f),
            "quiet voice" => Tone(120f, 0.0005f, 3f),
            _ => Tone(1800f, 0.5f, 3f),
        });
        rig.Step(3 * 60);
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
        rig.Step(100);
        Assert.DoesNotContain(rig.Host.Log.Recent, e => e.Message.Contains("no sound from the microphone"));
        rig.Step(40);
        Assert.Contains(rig.Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("no sound from the microphone"));
        Assert.False(listener.on);
        Assert.False(Microphone.IsRecording(null));
        rig.Input.Key(KeyCode.Alpha1);
        Assert.True(rig.StepUntil(() => rig.Character.gettingHitFace, 60));
    }

    [Fact]
    public void AFightSwitchesTheListenerOffAndOnlyBackTurnsItOnAgain()
    {
        var (rig, fake, listener) = Listening();
        using var _ = rig;
        fake.Feed(Tone(120f, 0.5f, 0.2f));
        Assert.True(rig.StepUntil(() => listener.on, 30));
        rig.Do(rig.Control.FightStart);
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
        rig.Do(rig.Control.StateBack);
        Assert.True(listener.enabled);
        fake.Feed(Tone(120f, 0.5f, 0.2f));
        Assert.True(rig.StepUntil(() => listener.on, 30));
    }

    [Theory]
    [InlineData(44100, 85f, 150f, 3, 6)]
    [InlineData(48000, 85f, 150f, 3, 6)]
    [InlineData(44100, 21000f, 22050f, 975, 1023)]
    [InlineData(44100, 30000f, 40000f, 1023, 1023)]
    public void TheBandAveragesItsBinsAndItsTopIsTheLastBin(int rate, float low, float high, int lo, int hi)
    {
        var spectrum = Enumerable.Range(0, MicInput.Bins).Select(static i => (float)i).ToArray();
        Assert.Equal((lo + hi) / 2f, MicInput.BandAverage(spectrum, rate, low, high), 3);
    }

    [Fact]
    public void AZeroOutputRateHasNoBand() => Assert.Equal(0f, MicInput.BandAverage(new float[MicInput.Bins], 0, 85f, 150f));
}
