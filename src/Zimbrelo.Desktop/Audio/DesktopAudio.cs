using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Desktop.Audio;

/// <summary>Sets up sound, microphone and vibration for a window run; called once by the window program after the host is made.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// Loads sound files from <paramref name="resourcesRoot"/>, opens the sound card (or the silent device when there
    /// is none), the OpenAL microphone and gamepad rumble. Safe before or after the window opens.
    /// </summary>
    public static void Install(GameHost host, string resourcesRoot)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Directory.Exists(resourcesRoot)) AudioResources.AddFolder(host, resourcesRoot);
        else host.Log.Info($"audio: no sound folder at {resourcesRoot}; only generated sounds play");
        AudioSystem.Get(host).Device = RaylibAudioDevice.Open(host.Log);
        MicrophoneSystem.Get(host).Backend = new OpenAlMicrophoneBackend(host.Log);
        Haptics.Use(host, new RaylibHaptics());
    }
}
