using System.Reflection;

namespace Zimbrelo.Engine;

/// <summary>Facts about the running application as game code reads them: language, version, data folder, links, quitting.</summary>
public static class Application
{
    private static GameHost H => GameHost.Current;

    public static SystemLanguage systemLanguage => H.Options.Language;

    /// <summary>The game's version, from the entry assembly's informational version ("1.4.0").</summary>
    public static string version => H.Options.Version ?? VersionOf(Assembly.GetEntryAssembly());

    public static string persistentDataPath => H.Options.DataDir ?? Path.Combine(Path.GetTempPath(), "zimbrelo-nodata");

    public static bool isHeadless => H.Options.Headless;

    /// <summary>Whether the game's window has the focus (always, headless, unless a script says otherwise).</summary>
    public static bool isFocused => H.Focused;

    /// <summary>The local date and time, for names of saved files (never for game rules, which replay on the game clock).</summary>
    public static DateTime localNow => DateTime.Now;

    public static bool isPlaying => true;

    public static int targetFrameRate
    {
        get => H.Clock.targetFrameRate;
        set => H.Clock.targetFrameRate = value;
    }

    public static string platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>Opens an http or https link in the player's browser; any other scheme is refused and logged.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            H.Log.Warning($"OpenURL refused a link that is not http or https: '{url}'");
            return false;
        }
        H.Log.Info($"OpenURL {uri.AbsoluteUri}");
        try
        {
            H.UrlOpener.Open(uri);
            return true;
        }
        catch (Exception e)
        {
            H.Log.Warning($"OpenURL could not start the browser: {e.Message}");
            return false;
        }
    }

    public static void Quit() => H.RequestQuit();

    internal static string VersionOf(Assembly? asm)
    {
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
        var v = asm?.GetName().Version;
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}
