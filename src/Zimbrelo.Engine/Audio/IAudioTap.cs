namespace Zimbrelo.Engine.Audio;

/// <summary>Hears what the mixer plays: each frame's interleaved stereo samples at 44100 Hz, after the master volume. Main thread.</summary>
public interface IAudioTap
{
    void Write(ReadOnlySpan<float> stereo);
}
