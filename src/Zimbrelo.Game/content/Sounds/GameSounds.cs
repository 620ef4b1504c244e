using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game.Content.Sounds;

/// <summary>
/// Puts the synthesized sounds into a host's resources under the paths the game plays them by. Each clip is
/// made the first time it is loaded and then kept, so the same clip object comes back for the same path.
/// </summary>
public static class GameSounds
{
    public static void Register(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var (path, make) in SoundSynth.All)
            host.Resources.Register(path, () => ToClip(path, make()));
    }

    /// <summary>A mono clip at the synthesizer's rate holding <paramref name="samples"/>.</summary>
    public static AudioClip ToClip(string path, float[] samples)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var clip = AudioClip.Create(name, samples.Length, 1, SoundSynth.Rate);
        clip.SetData(samples, 0);
        return clip;
    }
}
