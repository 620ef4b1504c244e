namespace Zimbrelo.Engine.Audio;

/// <summary>
/// Where the mixer's output goes: called by the audio system once per frame, after LateUpdate, with the
/// stereo 44100 Hz frames that frame produced. The desktop plays them; the null device drops them.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False for a device that discards sound, so the mixer skips mixing and only keeps time.</summary>
    bool WantsSamples { get; }

    /// <summary>Takes one frame's interleaved stereo samples (left, right), each within -1..1.</summary>
    void Submit(ReadOnlySpan<float> stereo);
}
