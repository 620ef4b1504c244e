namespace Zimbrelo.Engine;

/// <summary>How a host is set up: seed, screen, language, data folder; made from the command line or by tests.</summary>
public sealed class GameHostOptions
{
    public int Seed { get; set; } = 1;
    public int ScreenWidth { get; set; } = 1125;
    public int ScreenHeight { get; set; } = 2436;
    public SystemLanguage Language { get; set; } = SystemLanguage.Portuguese;
    /// <summary>The data folder; null keeps everything in memory (tests).</summary>
    public string? DataDir { get; set; }
    public bool Headless { get; set; } = true;
    /// <summary>Overrides the version string (tests of the update check).</summary>
    public string? Version { get; set; }
    /// <summary>Extra settings by name (services URL and the like).</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);
}
