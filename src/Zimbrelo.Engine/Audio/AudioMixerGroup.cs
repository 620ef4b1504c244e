namespace Zimbrelo.Engine.Audio;

/// <summary>
/// A volume shared by many sources (music, effects): each source's sound is scaled by its group's volume, so a
/// player's setting reaches every source at once without touching the volumes the game gives them.
/// </summary>
public sealed class AudioMixerGroup(string name)
{
    private float _volume = 1f;

    public string name { get; } = name;

    /// <summary>0..1; values outside are clamped.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public override string ToString() => $"{name} ({_volume:0.##})";
}
