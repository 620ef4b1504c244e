using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game.Tests;

/// <summary>An audio device that keeps the mixer's left channel, for tests that listen to what the mixer made.</summary>
internal sealed class TapDevice : IAudioDevice
{
    public readonly List<float> Left = new();
    public bool WantsSamples => true;

    public void Submit(ReadOnlySpan<float> stereo)
    {
        for (var i = 0; i < stereo.Length; i += 2) Left.Add(stereo[i]);
    }

    public void Dispose() { }
}
