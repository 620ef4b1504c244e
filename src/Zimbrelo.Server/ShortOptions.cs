/*
 * Swaps a short option for its long configuration key before the arguments are read as settings,
 * leaving everything else in place.
 */
namespace Zimbrelo.Server;

/// <summary>Turns the short command-line options into the configuration keys they stand for.</summary>
public static class ShortOptions
{
    private static readonly Dictionary<string, string> Map = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = $"--{ServerSettings.Section}:{nameof(ServerSettings.DataDir)}",
        ["--postgres"] = $"--{ServerSettings.Section}:{nameof(ServerSettings.Postgres)}",
        ["--admin-token"] = $"--{ServerSettings.Section}:{nameof(ServerSettings.AdminToken)}",
    };

    /// <summary>
    /// Only a whole, case-exact argument matches: "--data-dir", "/x" becomes "--Zimbrelo:DataDir",
    /// "/x".
    /// </summary>
    public static string[] Expand(string[] args) => args.Select(a => Map.TryGetValue(a, out var full) ? full : a).ToArray();
}
