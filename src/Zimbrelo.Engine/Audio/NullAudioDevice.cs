namespace Zimbrelo.Engine.Audio;

/// <summary>The silent device of headless runs, tests and machines without a sound card; sources keep their timing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();

    public bool WantsSamples => false;

    public void Submit(ReadOnlySpan<float> stereo) { }

    public void Dispose() { }
}
