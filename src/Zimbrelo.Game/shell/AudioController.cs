using System.Collections;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game;

/// <summary>
/// Plays the game's sound effects and the street ambience, each on an audio source of its own on this object
/// that is watched and destroyed when it falls silent, and holds the background-music player. Every mode
/// reaches it through <see cref="Instance"/>; it lives in the "Database" scene, which every mode loads.
/// </summary>
public sealed class AudioController : Behaviour, IInspectable
{
    public const string ObjectName = "AudioController";

    public const string EffectTag = "SoundEffect";
    public const string AmbienceTag = "ambience";
    public const string MusicTag = "Music";

    public const string MetalThud = "sounds/MetalThud";
    public const string MetalCollision = "sounds/MetalCollision";
    public const string Hit = "sounds/Hit";
    public const string Hurt = "sounds/fx/Hurt";
    public const string FruitSmash = "sounds/FruitSmash";
    public const string ButtonClick = "sounds/fx/MenuFX_07";
    public const string Notification = "sounds/fx/Notification";
    public const string DialogOpen = "sounds/fx/DialogOpen";
    public const string UrbanAmbience = "sounds/UrbanAmbience";

    /// <summary>How often a playing source is looked at to see whether it has ended.</summary>
    public const float WatchInterval = 0.1f;

    /// <summary>Steps of the ambience fade: 0.01 every 0.25 s.</summary>
    public const float AmbienceFadeInterval = 0.25f;
    public const float AmbienceFadeStep = 0.01f;

    /// <summary>What <see cref="FadeOutAllSounds"/> takes off each step.</summary>
    public const float FadeStep = 0.1f;

    /// <summary>The themes' places in <see cref="tracks"/> as the "Database" scene sets them up.</summary>
    public const int MenuTrack = 0;
    public const int RunnerTrack = 1;
    public const int AvatarTrack = 2;

    /// <summary>The music player's own volume: the themes sit under the effects.</summary>
    public const float MusicVolume = 0.45f;

    /// <summary>How long a theme takes to rise from silence when a mode starts it (the cover fades meanwhile).</summary>
    public const float MusicFadeInSeconds = 1.2f;

    /// <summary>The music's fade under the loading cover: 0.1 every 0.07 s takes it out within the cover's 0.35 s.</summary>
    public const float LoadingFadeInterval = 0.07f;

    // A volume this close to 0 counts as silent, so float steps such as 0.2 - 20 x 0.01 end where they should.
    private const float Silent = 1e-4f;

    private static readonly WaitForSeconds WatchWait = new(WatchInterval);

    private static readonly SceneSingleton<AudioController> Single = new();

    private static readonly PerHost<AudioMixerGroup> Music = new(static () => new AudioMixerGroup("Music"));

    /// <summary>Background music tracks, set up with the scene; none by default.</summary>
    public List<AudioClip> tracks = new();

    /// <summary>Index in <see cref="tracks"/> of the track <see cref="PlayBackground"/> plays.</summary>
    public int CurrentTrack;

    /// <summary>The music player, made when the controller wakes.</summary>
    public AudioSource? backgroundSource;

    /// <summary>The volume of the music alone (the player's music setting), for the whole game; the effects follow the listener's default group.</summary>
    public static AudioMixerGroup MusicGroup => Music.Value;

    // The titles of the tracks, for the dump: a playing track's clip carries the music label instead of its name.
    private readonly List<string> _trackTitles = new();
    private Coroutine? _musicFadeIn;
    // Whether the music was playing when the game paused it (a paused source does not say).
    private bool _musicPaused;

    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private bool _paused;

    /// <summary>The controller of the loaded scenes; null while none is loaded.</summary>
    public static AudioController? Instance => Single.Instance;

    /// <summary>Adds the controller on an object of its own under <paramref name="parent"/> (or at the scene root).</summary>
    public static AudioController CreateIn(Transform? parent)
    {
        var go = new GameObject(ObjectName);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<AudioController>();
    }

    /// <summary>Sounds started and not yet destroyed, music player included.</summary>
    public int SourceCount => GetComponents<AudioSource>().Length;

    protected override void Awake()
    {
        backgroundSource = gameObject.AddComponent<AudioSource>();
        backgroundSource.playOnAwake = false;
        backgroundSource.loop = true;
        backgroundSource.volume = MusicVolume;
        backgroundSource.outputAudioMixerGroup = MusicGroup;
    }

    /// <summary>Adds the clip at resource path <paramref name="path"/> to <see cref="tracks"/> (scene set-up); a missing one is logged and left out.</summary>
    public void AddTrack(string path)
    {
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null)
        {
            Debug.LogWarning($"music '{path}' is not among the game's sounds");
            return;
        }
        tracks.Add(clip);
        _trackTitles.Add(path[(path.LastIndexOf('/') + 1)..]);
    }

    protected override void OnDestroy() => StopAllCoroutines();

    /// <summary>
    /// Plays the clip at resource path <paramref name="file"/> on a new source of this object, labelled
    /// <paramref name="tag"/> (stored as the clip's name), after <paramref name="delay"/> seconds. When it has
    /// ended, <paramref name="finished"/> runs and the source is destroyed; a looping sound lasts until a fade stops it.
    /// A path with no sound is logged once and counts as a sound that ended at once.
    /// </summary>
    public void PlaySound(string file, float volume = 1f, bool loop = false, string tag = EffectTag, Action? finished = null, float delay = 0f)
    {
        var clip = string.IsNullOrEmpty(file) ? null : Resources.Load<AudioClip>(file);
        if (clip is null)
        {
            if (_missing.Add(file ?? "")) Debug.LogWarning($"sound '{file}' is not among the game's sounds");
            finished?.Invoke();
            return;
        }
        clip.name = tag;
        if (!isActiveAndEnabled)
        {
            // A switched-off controller could neither play nor watch the source: the sound is skipped.
            finished?.Invoke();
            return;
        }
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        if (delay > 0f) source.PlayDelayed(delay);
        else source.Play();
        StartCoroutine(Watch(source, finished));
    }

    private IEnumerator Watch(AudioSource source, Action? finished)
    {
        // A source paused with the game is still wanted; it ends only once it has played out.
        while (!IsDestroyed(source) && (source.isPlaying || _paused)) yield return WatchWait;
        finished?.Invoke();
        Destroy(source);
    }

    public void PlayCarBump()
    {
        PlaySound(MetalThud, 0.25f);
        VibrationController.Light();
    }

    public void PlayCarTopBump()
    {
        PlaySound(MetalThud, 0.25f);
        VibrationController.Light();
    }

    public void PlayCarStumble()
    {
        PlaySound(MetalCollision, 0.2f);
        PlaySound(Hit, 0.1f, delay: 0.35f);
        VibrationController.Light();
    }

    public void PlayHurt() => PlaySound(Hurt, 1f);

    /// <summary>Two blows: the second starts half a second after the first has ended.</summary>
    public void PlayObstacleHit()
    {
        PlaySound(Hit, 0.1f, finished: () => PlaySound(Hit, 0.1f, delay: 0.5f));
        VibrationController.Light();
    }

    public void PlayOrangePickup() => PlaySound(FruitSmash, 0.25f);

    public void PlayButtonClick()
    {
        PlaySound(ButtonClick, 1f);
        VibrationController.Light();
    }

    public void PlayNotification()
    {
        PlaySound(Notification, 1f);
        VibrationController.Light();
    }

    public void PlayDialog()
    {
        PlaySound(DialogOpen, 1f);
        VibrationController.Light();
    }

    /// <summary>The street's noise under the runner's menu, looping until <see cref="StopUrbanAmbience"/>.</summary>
    public void PlayUrbanAmbience() => PlaySound(UrbanAmbience, 0.2f, loop: true, tag: AmbienceTag);

    /// <summary>Fades the ambience out slowly (0.01 every 0.25 s: about 5 s from 0.2).</summary>
    public void StopUrbanAmbience() => StartCoroutine(Fade(AmbienceFadeInterval, AmbienceTag, AmbienceFadeStep));

    /// <summary>Plays the track at <see cref="CurrentTrack"/> on the music player; with no such track nothing plays.</summary>
    public void PlayBackground()
    {
        if (backgroundSource is null || CurrentTrack < 0 || CurrentTrack >= tracks.Count) return;
        var track = tracks[CurrentTrack];
        if (track is null) return;
        // Labelled like the effects, so that the music fades under its own tag.
        track.name = MusicTag;
        StopCoroutine(_musicFadeIn);
        // A fade may have left the player silent; a track started anew is heard.
        backgroundSource.volume = MusicVolume;
        backgroundSource.clip = track;
        backgroundSource.Play();
    }

    /// <summary>A mode's theme: track <paramref name="track"/> from its start, rising from silence once its samples are there.</summary>
    public void PlayTrack(int track)
    {
        CurrentTrack = track;
        PlayBackground();
        if (backgroundSource is not { isPlaying: true } source) return;
        source.volume = 0f;
        _musicFadeIn = StartCoroutine(FadeInMusic(source));
    }

    private static IEnumerator FadeInMusic(AudioSource source)
    {
        // A theme still being synthesized plays silence; the rise starts when it can be heard.
        while (source.clip is { loadState: AudioDataLoadState.Loading }) yield return null;
        // Unscaled time: a paused game still finishes the rise it began.
        for (var t = 0f; t < MusicFadeInSeconds; t += Time.unscaledDeltaTime)
        {
            source.volume = MusicVolume * t / MusicFadeInSeconds;
            yield return null;
        }
        source.volume = MusicVolume;
    }

    /// <summary>
    /// The loading cover is coming up: the music fades out under it. Music the game had paused plays on for the fade,
    /// which would otherwise wait for the game to go on.
    /// </summary>
    public void FadeOutMusic()
    {
        StopCoroutine(_musicFadeIn);
        _musicFadeIn = null;
        if (_paused) backgroundSource?.UnPause();
        FadeOutAllSounds(LoadingFadeInterval);
    }

    /// <summary>The title of the theme playing ("MenuTheme" ...), or null when the music player is silent.</summary>
    public string? MusicPlaying
    {
        get
        {
            if (backgroundSource is null || backgroundSource.clip is null) return null;
            var playing = backgroundSource.isPlaying || (_paused && _musicPaused);
            if (!playing || CurrentTrack < 0 || CurrentTrack >= _trackTitles.Count) return null;
            return ReferenceEquals(tracks[CurrentTrack], backgroundSource.clip) ? _trackTitles[CurrentTrack] : null;
        }
    }

    /// <summary>Moves to the next track, back to the first after the last.</summary>
    public void Next()
    {
        CurrentTrack = CurrentTrack + 1 >= tracks.Count ? 0 : CurrentTrack + 1;
    }

    /// <summary>Fades every sound labelled <paramref name="tag"/> by 0.1 every <paramref name="time"/> seconds until it is silent.</summary>
    public void FadeOutAllSounds(float time = 0.1f, string tag = MusicTag) => StartCoroutine(Fade(time, tag, FadeStep));

    private IEnumerator Fade(float time, string tag, float decrement)
    {
        if (!(decrement > 0f)) yield break;
        var wait = new WaitForSeconds(float.IsNaN(time) ? 0f : Math.Max(0f, time));
        while (true)
        {
            // Each pass works on the sources there are now, so sounds started meanwhile fade too. A source
            // counts until it is silent and stopped; one the game has paused waits for the game to go on.
            var remaining = 0;
            foreach (var source in GetComponents<AudioSource>())
            {
                if (source.clip?.name != tag) continue;
                if (source.isPlaying)
                {
                    source.volume -= decrement;
                    if (source.volume <= Silent)
                    {
                        source.volume = 0f;
                        source.Stop();
                        continue;
                    }
                    remaining++;
                }
                else if (_paused && source.volume > Silent)
                {
                    remaining++;
                }
            }
            if (remaining == 0) yield break;
            yield return wait;
        }
    }

    /// <summary>Pauses every sound of the controller, music included.</summary>
    public void PauseAllSounds()
    {
        if (!_paused) _musicPaused = backgroundSource is { isPlaying: true };
        _paused = true;
        foreach (var source in GetComponents<AudioSource>()) source.Pause();
    }

    public void ResumeAllSounds()
    {
        _paused = false;
        foreach (var source in GetComponents<AudioSource>()) source.UnPause();
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        var effects = 0;
        var ambience = 0;
        foreach (var source in GetComponents<AudioSource>())
        {
            if (!source.isPlaying) continue;
            var label = source.clip?.name;
            if (label == EffectTag) effects++;
            else if (label == AmbienceTag) ambience++;
        }
        writer.WriteNumber("Effects", effects);
        writer.WriteNumber("Ambience", ambience);
        writer.WriteBoolean("Paused", _paused);
        writer.WriteNumber("CurrentTrack", CurrentTrack);
        if (MusicPlaying is { } music) writer.WriteString("Music", music);
        else writer.WriteNull("Music");
    }
}
