namespace Zimbrelo.Engine.Audio;

/// <summary>The mixer's fixed output format, read by code that turns spectrum bins into frequencies.</summary>
public static class AudioSettings
{
    /// <summary>Output frames per second; the mixer always runs at this rate, in stereo.</summary>
    public const int OutputSampleRate = 44100;

    public static int outputSampleRate => OutputSampleRate;
}
