namespace Zimbrelo.Engine.Audio;

/// <summary>No microphone: headless runs and machines without sound input. The device list is empty.</summary>
public sealed class NullMicrophoneBackend : IMicrophoneBackend
{
    public static readonly NullMicrophoneBackend Instance = new();

    public IReadOnlyList<string> Devices => [];

    public IMicrophoneCapture? Open(string device, int frequency) => null;

    public void Dispose() { }
}
