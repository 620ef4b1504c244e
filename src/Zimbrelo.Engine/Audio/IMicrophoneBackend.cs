namespace Zimbrelo.Engine.Audio;

/// <summary>
/// The platform's sound input, asked by the microphone system for its device names and to open a capture when
/// game code calls <see cref="Microphone.Start"/>. Desktop: OpenAL capture; tests: a fake that plays given samples.
/// </summary>
public interface IMicrophoneBackend : IDisposable
{
    /// <summary>Names of the input devices that can be opened now; empty without any (or without permission).</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>Opens and starts a mono capture at <paramref name="frequency"/> Hz; null when the device cannot be used.</summary>
    IMicrophoneCapture? Open(string device, int frequency);
}
