namespace Zimbrelo.Engine.Audio;

/// <summary>What the player hears as a whole: the master volume over every sound, and the group of sources that name none.</summary>
public static class AudioListener
{
    private static AudioSystem Mixer => AudioSystem.Get(GameHost.Current);

    /// <summary>The master volume, 0..1, applied to the whole mix.</summary>
    public static float volume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = value;
    }

    /// <summary>The group of every source whose <see cref="AudioSource.outputAudioMixerGroup"/> is not set.</summary>
    public static AudioMixerGroup defaultGroup => Mixer.DefaultGroup;
}
