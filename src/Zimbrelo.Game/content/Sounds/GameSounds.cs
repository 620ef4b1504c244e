using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game.Content.Sounds;

/// <summary>
/// Puts the synthesized sounds and music into a host's resources under the paths the game plays them by. The
/// samples are made once per process, on background threads as soon as the game is installed, so no frame waits
/// for the synthesizer; each host gets clips of its own (their
/// names carry the host's sound labels).
/// </summary>
public static class GameSounds
{
    public const string Shutter = "sounds/fx/Shutter";
    public const string Running = "sounds/runner/Running";
    public const string Jump = "sounds/runner/Jump";
    public const string Slide = "sounds/runner/Slide";
    public const string Horn = "sounds/runner/Horn";
    public const string Coin = "sounds/runner/Coin";
    public const string Slap = "sounds/avatar/Slap";
    public const string Punch = "sounds/avatar/Punch";
    public const string OrangeSplat = "sounds/avatar/OrangeSplat";
    /// <summary>The bell struck once: the fight starts.</summary>
    public const string Ring01 = "sounds/avatar/Ring01";
    /// <summary>The bell struck three times: the fight is over.</summary>
    public const string Ring03 = "sounds/avatar/Ring03";

    public const string Sneeze = "sounds/avatar/Sneeze";
    public const string Moo = "sounds/avatar/Moo";
    public const string Pew = "sounds/avatar/Pew";

    /// <summary>The character's line for a head trigger of its speeches ("Ofendendo", "CalaBoca", "Triste" ...).</summary>
    public static string Speech(string headTrigger) => "sounds/avatar/speech/" + headTrigger;

    private static readonly Dictionary<string, Lazy<float[]>> Samples = SoundSynth.All.ToDictionary(
        static kv => kv.Key, static kv => new Lazy<float[]>(kv.Value, LazyThreadSafetyMode.ExecutionAndPublication), StringComparer.Ordinal);

    private static readonly Lazy<Task> Warm = new(static () => Task.Run(static () =>
    {
        foreach (var samples in Samples.Values) _ = samples.Value;
    }));

    /// <summary>Every path with a sound, one-shots and loops.</summary>
    public static IEnumerable<string> Paths => Samples.Keys;

    // PERF: a theme takes about a second to render. They are made one after another on one background thread,
    // the menu's first, starting when the first game is installed, so the boot and the first frames keep the other
    // cores; a theme's clip plays silence until its samples are there. Games of the process share the samples,
    // which nothing writes to.
    private static readonly Dictionary<string, TaskCompletionSource<float[]>> Themes = MusicSynth.All.Keys.ToDictionary(
        static path => path, static _ => new TaskCompletionSource<float[]>(TaskCreationOptions.RunContinuationsAsynchronously), StringComparer.Ordinal);

    private static readonly Lazy<Task> Compose = new(static () => Task.Factory.StartNew(static () =>
    {
        foreach (var (path, make) in MusicSynth.All)
        {
            try
            {
                Themes[path].SetResult(make());
            }
            catch (Exception e)
            {
                Themes[path].SetException(e);
            }
        }
    }, TaskCreationOptions.LongRunning));

    /// <summary>Every music path.</summary>
    public static IEnumerable<string> MusicPaths => Themes.Keys;

    public static void Register(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _ = Warm.Value;
        _ = Compose.Value;
        foreach (var (path, samples) in Samples)
            host.Resources.Register(path, () => ToClip(path, samples.Value));
        foreach (var (path, theme) in Themes)
            host.Resources.Register(path, () => AudioClip.Create(path[(path.LastIndexOf('/') + 1)..], MusicSynth.Frames(path), 1, SoundSynth.Rate, theme.Task));
    }

    /// <summary>A mono clip at the synthesizer's rate holding a copy of <paramref name="samples"/>.</summary>
    public static AudioClip ToClip(string path, float[] samples)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var clip = AudioClip.Create(name, samples.Length, 1, SoundSynth.Rate);
        clip.SetData(samples, 0);
        return clip;
    }
}
