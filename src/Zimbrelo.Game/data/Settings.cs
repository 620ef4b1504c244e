using System.Globalization;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game;

/// <summary>
/// The player's settings: volumes, mute, language, fullscreen, what happens when the window loses the focus,
/// and whether avatar mode may use the microphone. Read from the store once per game (a value out of range or of
/// another kind falls back to its default with a warning), written through on every change and applied at once:
/// the mixer's volumes, the language of every text on screen, the window. It lives in the "Database" scene, which
/// every mode loads, and watches the window's focus: with the option on, a run pauses when the player leaves it.
/// </summary>
public sealed class Settings : Behaviour, IInspectable
{
    public const string ObjectName = "Settings";

    /// <summary>Host settings set by the command line: its --lang, and its --fullscreen or --windowed, win over the stored ones.</summary>
    public const string LanguageFromCommandLine = "languageFromCommandLine";
    public const string WindowFromCommandLine = "windowFromCommandLine";

    public const float DefaultMasterVolume = 1f;
    public const float DefaultMusicVolume = 0.8f;
    public const float DefaultEffectsVolume = 1f;

    private sealed class Values
    {
        public bool loaded;
        public Settings? instance;
        public SystemLanguage launchLanguage;
        public bool focused = true;
        // The focus went and the run has not been paused for it yet.
        public bool pauseOwed;
        public float master = DefaultMasterVolume, music = DefaultMusicVolume, effects = DefaultEffectsVolume;
        public bool mute, fullscreen, pauseOnFocusLoss = true, muteOnFocusLoss, microphone = true;
        public SettingsLanguage language = SettingsLanguage.System;
    }

    private static readonly PerHost<Values> State = new(static () => new Values());

    private static Values V => State.Value;

    /// <summary>The settings of the loaded scenes; null while no "Database" scene is loaded.</summary>
    public static Settings? Instance
    {
        get
        {
            var v = V;
            if (IsDestroyed(v.instance)) v.instance = FindObjectOfType<Settings>();
            return v.instance;
        }
    }

    public static Settings CreateIn(Transform? parent)
    {
        var go = new GameObject(ObjectName);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<Settings>();
    }

    public float MasterVolume
    {
        get => V.master;
        set => SetVolume(ref V.master, value, StoredKeys.SettingsMasterVolume);
    }

    public float MusicVolume
    {
        get => V.music;
        set => SetVolume(ref V.music, value, StoredKeys.SettingsMusicVolume);
    }

    public float EffectsVolume
    {
        get => V.effects;
        set => SetVolume(ref V.effects, value, StoredKeys.SettingsEffectsVolume);
    }

    public bool Mute
    {
        get => V.mute;
        set
        {
            SetFlag(ref V.mute, value, StoredKeys.SettingsMute);
            ApplyAudio();
        }
    }

    public SettingsLanguage Language
    {
        get => V.language;
        set
        {
            if (!Enum.IsDefined(value)) return;
            V.language = value;
            PlayerPrefs.SetString(StoredKeys.SettingsLanguage, LanguageCode(value));
            ApplyLanguage();
        }
    }

    /// <summary>The language the texts are in now.</summary>
    public static SystemLanguage CurrentLanguage => Application.systemLanguage;

    public bool Fullscreen
    {
        get => V.fullscreen;
        set
        {
            SetFlag(ref V.fullscreen, value, StoredKeys.SettingsFullscreen);
            if (GameHost.Current.Window is { } window && window.FullScreen != value) window.FullScreen = value;
        }
    }

    public bool PauseOnFocusLoss
    {
        get => V.pauseOnFocusLoss;
        set => SetFlag(ref V.pauseOnFocusLoss, value, StoredKeys.SettingsPauseOnFocusLoss);
    }

    public bool MuteOnFocusLoss
    {
        get => V.muteOnFocusLoss;
        set
        {
            SetFlag(ref V.muteOnFocusLoss, value, StoredKeys.SettingsMuteOnFocusLoss);
            ApplyAudio();
        }
    }

    /// <summary>Whether avatar mode may listen to the microphone; the avatar's microphone code reads it.</summary>
    public bool Microphone
    {
        get => V.microphone;
        set => SetFlag(ref V.microphone, value, StoredKeys.SettingsMicrophone);
    }

    protected override void Awake()
    {
        var v = V;
        v.instance = this;
        if (!v.loaded)
        {
            // Once per game: what the store says, then the language and window it asks for.
            v.loaded = true;
            v.launchLanguage = Application.systemLanguage;
            v.focused = Application.isFocused;
            Load(v);
            var options = GameHost.Current.Options.Settings;
            if (!options.ContainsKey(LanguageFromCommandLine)) ApplyLanguage();
            if (GameHost.Current.Window is { } window)
            {
                if (v.fullscreen && !options.ContainsKey(WindowFromCommandLine)) window.FullScreen = true;
                // The command line's choice holds for this session without changing the stored one.
                v.fullscreen = window.FullScreen;
            }
        }
        ApplyAudio();
    }

    protected override void Update()
    {
        var v = V;
        // F11 and Alt+Enter toggle the window themselves; the setting follows so the next start opens the same way.
        if (GameHost.Current.Window is { } window && window.FullScreen != v.fullscreen) SetFlag(ref v.fullscreen, window.FullScreen, StoredKeys.SettingsFullscreen);

        var focused = Application.isFocused;
        if (focused != v.focused)
        {
            v.focused = focused;
            Debug.Log(focused ? "the window has the focus again" : "the window lost the focus");
            ApplyAudio();
            v.pauseOwed = !focused;
        }
        PauseForFocusLoss(v);
    }

    /// <summary>
    /// Pauses a run when the window loses the focus. A run that cannot pause yet (under the loading cover after a
    /// continue, which then starts by itself) is paused as soon as it can be: it must not run on without the player.
    /// </summary>
    private static void PauseForFocusLoss(Values v)
    {
        if (!v.pauseOwed || RunningControl.Instance is not { } run) return;
        if (!v.pauseOnFocusLoss || run.State == GameState.Paused) v.pauseOwed = false;
        else if (run.CanPause)
        {
            v.pauseOwed = false;
            UIController.Instance?.RunningPauseGame();
        }
    }

    /// <summary>Sets the mixer from the volumes, the mute and the focus.</summary>
    public static void ApplyAudio()
    {
        var v = V;
        var silent = v.mute || (v.muteOnFocusLoss && !Application.isFocused);
        AudioListener.volume = silent ? 0f : v.master;
        AudioListener.defaultGroup.volume = v.effects;
        AudioController.MusicGroup.volume = v.music;
    }

    /// <summary>Puts the game in the chosen language and rewrites every text of the loaded scenes in it at once.</summary>
    private static void ApplyLanguage()
    {
        var v = V;
        var target = v.language switch
        {
            SettingsLanguage.Portuguese => SystemLanguage.Portuguese,
            SettingsLanguage.English => SystemLanguage.English,
            _ => v.launchLanguage,
        };
        var host = GameHost.Current;
        if (host.Options.Language == target) return;
        host.Options.Language = target;
        foreach (var scene in host.Scenes.loadedScenes)
            foreach (var root in scene.GetRootGameObjects())
                TextTranslation.Apply(root, text => Translation.ToLanguage(text, target));
        UIController.Instance?.ApplyLanguage(target);
    }

    private static void SetVolume(ref float field, float value, string key)
    {
        field = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        PlayerPrefs.SetFloat(key, field);
        ApplyAudio();
    }

    private static void SetFlag(ref bool field, bool value, string key)
    {
        field = value;
        PlayerPrefs.SetInt(key, value ? 1 : 0);
    }

    private static string LanguageCode(SettingsLanguage l) => l switch
    {
        SettingsLanguage.Portuguese => "pt",
        SettingsLanguage.English => "en",
        _ => "system",
    };

    // ---- reading the store ----

    private static void Load(Values v)
    {
        v.master = Volume(StoredKeys.SettingsMasterVolume, DefaultMasterVolume);
        v.music = Volume(StoredKeys.SettingsMusicVolume, DefaultMusicVolume);
        v.effects = Volume(StoredKeys.SettingsEffectsVolume, DefaultEffectsVolume);
        v.mute = Flag(StoredKeys.SettingsMute, false);
        v.fullscreen = Flag(StoredKeys.SettingsFullscreen, false);
        v.pauseOnFocusLoss = Flag(StoredKeys.SettingsPauseOnFocusLoss, true);
        v.muteOnFocusLoss = Flag(StoredKeys.SettingsMuteOnFocusLoss, false);
        v.microphone = Flag(StoredKeys.SettingsMicrophone, true);
        v.language = LanguageSetting(StoredKeys.SettingsLanguage);
    }

    private static void Refuse(string key, string what, string fallback) =>
        Debug.LogWarning($"setting {key}: the stored value {what}; the default {fallback} is used");

    private static float Volume(string key, float fallback)
    {
        if (!PlayerPrefs.HasKey(key)) return fallback;
        var value = PlayerPrefs.GetFloat(key, float.NaN);
        var shown = fallback.ToString("0.##", CultureInfo.InvariantCulture);
        if (float.IsNaN(value)) Refuse(key, "is not a number from 0 to 1", shown);
        else if (value is < 0f or > 1f || !float.IsFinite(value)) Refuse(key, $"{value.ToString(CultureInfo.InvariantCulture)} is outside 0 to 1", shown);
        else return value;
        return fallback;
    }

    private static bool Flag(string key, bool fallback)
    {
        if (!PlayerPrefs.HasKey(key)) return fallback;
        // A key of another kind reads as whichever default is asked for.
        var low = PlayerPrefs.GetInt(key, int.MinValue);
        var shown = fallback ? "1" : "0";
        if (low == int.MinValue && PlayerPrefs.GetInt(key, int.MaxValue) == int.MaxValue) Refuse(key, "is not a whole number", shown);
        else if (low is not (0 or 1)) Refuse(key, $"{low.ToString(CultureInfo.InvariantCulture)} is neither 0 nor 1", shown);
        else return low == 1;
        return fallback;
    }

    private static SettingsLanguage LanguageSetting(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return SettingsLanguage.System;
        const string none = "\u0001";
        var code = PlayerPrefs.GetString(key, none);
        switch (code)
        {
            case "system": return SettingsLanguage.System;
            case "pt": return SettingsLanguage.Portuguese;
            case "en": return SettingsLanguage.English;
            case none:
                Refuse(key, "is not a text", "\"system\"");
                return SettingsLanguage.System;
            default:
                Refuse(key, $"\"{code}\" is not system, pt or en", "\"system\"");
                return SettingsLanguage.System;
        }
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        var v = V;
        writer.WriteNumber("MasterVolume", v.master);
        writer.WriteNumber("MusicVolume", v.music);
        writer.WriteNumber("EffectsVolume", v.effects);
        writer.WriteBoolean("Mute", v.mute);
        writer.WriteString("Language", LanguageCode(v.language));
        writer.WriteBoolean("Fullscreen", v.fullscreen);
        writer.WriteBoolean("PauseOnFocusLoss", v.pauseOnFocusLoss);
        writer.WriteBoolean("MuteOnFocusLoss", v.muteOnFocusLoss);
        writer.WriteBoolean("Microphone", v.microphone);
        writer.WriteBoolean("Focused", v.focused);
    }
}
