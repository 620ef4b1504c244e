/*
 * Works out the data folder's path from the option, the platform and the environment, without
 * creating anything on disk.
 */
namespace Zimbrelo.Engine;

/// <summary>Where the player's data lives: --data-dir, else the desktop's convention for application data.</summary>
public static class DataFolder
{
    public static string Resolve(string? option, Func<string, string?> env)
    {
        // Made absolute against the current directory, so a later directory change does not move
        // the data.
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Zimbrelo");
        var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Zimbrelo");
        var xdg = env("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored; with HOME=/home/a the result is then
        // /home/a/.local/share/zimbrelo.
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "zimbrelo");
    }
}
