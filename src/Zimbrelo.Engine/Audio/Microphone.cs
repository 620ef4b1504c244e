namespace Zimbrelo.Engine.Audio;

/// <summary>Sound input as game code calls it, through the current host's <see cref="MicrophoneSystem"/>. A null or empty device name means the first device.</summary>
public static class Microphone
{
    private static MicrophoneSystem System => MicrophoneSystem.Get(GameHost.Current);

    /// <summary>Input device names; empty without a microphone.</summary>
    public static string[] devices => System.Devices;

    /// <summary>Starts recording into a new mono clip of <paramref name="lengthSec"/> seconds, filled as samples arrive; null when no device can be used.</summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
        => System.Start(deviceName, loop, lengthSec, frequency);

    public static void End(string? deviceName) => System.End(deviceName);

    public static bool IsRecording(string? deviceName) => System.IsRecording(deviceName);

    /// <summary>The frame of the clip the next sample will be written to (wraps to 0 when a looping recording comes round).</summary>
    public static int GetPosition(string? deviceName) => System.GetPosition(deviceName);
}
