/*
 * Shared helpers that the audio tests import with using static. Clip lengths are given in frames
 * at the output rate by default, so a length of FramesPerStep lasts exactly one host step.
 */
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Engine.Tests.Audio;

/// <summary>Small fixtures for the audio tests: hosts at 60 fps and generated clips.</summary>
internal static class AudioTestKit
{
    public const int Rate = AudioSettings.OutputSampleRate;

    /// <summary>735 output frames per game frame at 60 fps.</summary>
    public const int FramesPerStep = Rate / 60;

    /// <summary>
    /// The fixed seed gives each host the same random start.
    /// </summary>
    public static GameHost NewHost() => new(new GameHostOptions { Seed = 3 });

    public static AudioClip Constant(string name, int frames, float value = 0.5f, int channels = 1, int rate = Rate)
    {
        var clip = AudioClip.Create(name, frames, channels, rate);
        // A frame holds one sample per channel, so the buffer needs frames * channels values.
        var data = new float[frames * channels];
        Array.Fill(data, value);
        clip.SetData(data, 0);
        return clip;
    }

    public static float[] Sine(double hz, int frames, float amplitude = 0.5f, int rate = Rate)
    {
        var s = new float[frames];
        for (var i = 0; i < frames; i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return s;
    }

    public static AudioClip SineClip(double hz, double seconds, float amplitude = 0.5f)
    {
        // The cast drops a part of a frame; 0.5 s gives 22,050 frames.
        var frames = (int)(seconds * Rate);
        var clip = AudioClip.Create($"sine{hz}", frames, 1, Rate);
        clip.SetData(Sine(hz, frames, amplitude), 0);
        return clip;
    }

    /// <summary>
    /// Callers create a host first, then the object that carries the source.
    /// </summary>
    public static AudioSource NewSource(string name = "Speaker") => new GameObject(name).AddComponent<AudioSource>();
}
