namespace Zimbrelo.Game;

/// <summary>
/// Every key the game keeps in the player store, with its type. Missing keys read 0 (or empty), which is
/// each key's meaningful default.
/// </summary>
public static class StoredKeys
{
    /// <summary>int: the last finished run's distance; the local fallback of the best distance (player database).</summary>
    public const string HighScore = "HighScore";

    /// <summary>int: 1 once the runner tutorial was completed; 0 runs it before the first run (runner).</summary>
    public const string TutorialPlayed = "TutorialPlayed";

    /// <summary>int: 1 after every news check; 0 on the very first check, when no news is shown (online services).</summary>
    public const string FirstTime = "FirstTime";

    /// <summary>int: number of the news item last shown; items up to it are not shown again (online services).</summary>
    public const string LatestNews = "LatestNews";

    /// <summary>int: prefix of "SpeechBubble" + object name, 1 once that bubble was closed (avatar speech bubbles).</summary>
    public const string SpeechBubblePrefix = "SpeechBubble";

    /// <summary>string: the block file the editor saved last (block editor).</summary>
    public const string LastFileSaved = "LastFileSaved";

    // The player's settings (settings screen): used from the next start; a value out of range or of another kind
    // reads as the setting's default, with a warning.

    /// <summary>float 0..1 (default 1): the master volume.</summary>
    public const string SettingsMasterVolume = "SettingsMasterVolume";

    /// <summary>float 0..1 (default 0.8): the music's volume.</summary>
    public const string SettingsMusicVolume = "SettingsMusicVolume";

    /// <summary>float 0..1 (default 1): the sound effects' volume.</summary>
    public const string SettingsEffectsVolume = "SettingsEffectsVolume";

    /// <summary>int 0/1 (default 0): every sound muted.</summary>
    public const string SettingsMute = "SettingsMute";

    /// <summary>string "system", "pt" or "en" (default "system"): the language of the texts.</summary>
    public const string SettingsLanguage = "SettingsLanguage";

    /// <summary>int 0/1 (default 0): the window starts fullscreen.</summary>
    public const string SettingsFullscreen = "SettingsFullscreen";

    /// <summary>int 0/1 (default 1): a run pauses when the window loses the focus.</summary>
    public const string SettingsPauseOnFocusLoss = "SettingsPauseOnFocusLoss";

    /// <summary>int 0/1 (default 0): the sound is muted while the window has lost the focus.</summary>
    public const string SettingsMuteOnFocusLoss = "SettingsMuteOnFocusLoss";

    /// <summary>int 0/1 (default 1): avatar mode may listen to the microphone.</summary>
    public const string SettingsMicrophone = "SettingsMicrophone";

    /// <summary>int key of a closed speech bubble.</summary>
    public static string SpeechBubble(string objectName) => SpeechBubblePrefix + objectName;

    // A notification button stores an int under its own name (1 once pressed), and the block editor stores
    // its elements' fields under element object name + field suffix; both keys are made where they are used.
}
