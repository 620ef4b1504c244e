using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Engine.Tests.Audio;

/// <summary>A device that keeps everything the mixer hands it, frame by frame.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<float[]> Frames = new();

    public bool WantsSamples => true;

    public bool Disposed { get; private set; }

    public void Submit(ReadOnlySpan<float> stereo) => Frames.Add(stereo.ToArray());

    public float[] All() => Frames.SelectMany(f => f).ToArray();

    public void Dispose() => Disposed = true;
}
