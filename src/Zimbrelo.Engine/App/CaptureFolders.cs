namespace Zimbrelo.Engine;

/// <summary>
/// Where photos and videos go: the player's Pictures and Videos folders, each with a "Zimbrelo" folder inside.
/// Linux reads XDG_PICTURES_DIR / XDG_VIDEOS_DIR from the environment, else from user-dirs.dirs
/// (XDG_CONFIG_HOME or ~/.config), else ~/Pictures and ~/Videos; Windows and macOS use their own folders (macOS
/// keeps videos in ~/Movies). When nothing resolves the data folder holds them. A headless run writes only under
/// its --data-dir, and nowhere without one, so a test or a replay never fills a player's folders.
/// </summary>
public sealed record CaptureFolders(string? pictures, string? videos)
{
    public const string AppFolder = "Zimbrelo";

    /// <summary>Nowhere: photos are shown but not kept, recordings are not offered a place.</summary>
    public static readonly CaptureFolders None = new(null, null);

    public static CaptureFolders Resolve(bool headless, string? dataDir, Func<string, string?> env, Func<string, string?>? readFile = null)
    {
        if (headless)
            return dataDir is null ? None : new CaptureFolders(Path.Combine(dataDir, "Pictures", AppFolder), Path.Combine(dataDir, "Videos", AppFolder));
        var pictures = UserFolder("PICTURES", "Pictures", env, readFile ?? ReadSmall);
        var videos = UserFolder("VIDEOS", OperatingSystem.IsMacOS() ? "Movies" : "Videos", env, readFile ?? ReadSmall);
        string? Under(string? folder) => folder is null ? (dataDir is null ? null : Path.Combine(dataDir, AppFolder)) : Path.Combine(folder, AppFolder);
        return new CaptureFolders(Under(pictures), Under(videos));
    }

    private static string? ReadSmall(string path)
    {
        try
        {
            return OutsideFile.ReadAllText(path, 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>One user folder ("PICTURES" or "VIDEOS"); null when none can be named.</summary>
    internal static string? UserFolder(string kind, string fallbackName, Func<string, string?> env, Func<string, string?> readFile)
    {
        if (OperatingSystem.IsWindows())
        {
            var special = kind == "PICTURES" ? Environment.SpecialFolder.MyPictures : Environment.SpecialFolder.MyVideos;
            var w = Environment.GetFolderPath(special);
            return string.IsNullOrEmpty(w) ? null : w;
        }
        var home = env("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home)) home = null;
        var key = "XDG_" + kind + "_DIR";
        if (!OperatingSystem.IsMacOS())
        {
            if (Absolute(env(key), home) is { } fromEnv) return fromEnv;
            var config = env("XDG_CONFIG_HOME");
            var configDir = !string.IsNullOrWhiteSpace(config) && Path.IsPathRooted(config) ? config : home is null ? null : Path.Combine(home, ".config");
            if (configDir is not null && readFile(Path.Combine(configDir, "user-dirs.dirs")) is { } dirs && FromUserDirs(dirs, key, home) is { } fromFile)
                return fromFile;
        }
        return home is null ? null : Path.Combine(home, fallbackName);
    }

    /// <summary>The value of <paramref name="key"/> in a user-dirs.dirs text (lines KEY="$HOME/Folder" or an absolute path).</summary>
    internal static string? FromUserDirs(string text, string key, string? home)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('#') || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            var value = line[(key.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            return Absolute(value, home);
        }
        return null;
    }

    /// <summary>A folder given as "$HOME/…" or an absolute path; anything else (empty, relative, "$HOME/" alone, "..") names nothing.</summary>
    private static string? Absolute(string? value, string? home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.StartsWith("$HOME", StringComparison.Ordinal))
        {
            if (home is null) return null;
            var rest = value[5..].TrimStart('/');
            // user-dirs.dirs says a folder equal to $HOME means the folder is switched off.
            if (rest.Length == 0) return null;
            value = Path.Combine(home, rest);
        }
        if (!Path.IsPathRooted(value)) return null;
        var full = Path.GetFullPath(value);
        return full == Path.GetPathRoot(full) ? null : full;
    }
}
