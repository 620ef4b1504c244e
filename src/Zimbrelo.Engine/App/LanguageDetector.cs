/*
 * Turns the option, the locale variables or the system's UI culture into a SystemLanguage. Detect
 * chooses which text to trust and FromCode maps it by its language prefix. Neither keeps any
 * state.
 */
namespace Zimbrelo.Engine;

/// <summary>Works out the player's language: the --lang option, else LC_ALL, LC_MESSAGES, LANG (first one set).</summary>
public static class LanguageDetector
{
    public static SystemLanguage Detect(string? option, Func<string, string?> env)
    {
        if (!string.IsNullOrWhiteSpace(option)) return FromCode(option);
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            // The first non-blank variable decides even when its code is not recognised: LC_ALL=C
            // gives Unknown, and LANG=pt_BR is not consulted.
            if (!string.IsNullOrWhiteSpace(v)) return FromCode(v);
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return FromCode(System.Globalization.CultureInfo.CurrentUICulture.Name);
        return SystemLanguage.English;
    }

    /// <summary>"pt", "pt_BR.UTF-8", "pt-PT" are Portuguese; "en…" English; anything else (C, POSIX) unknown.</summary>
    public static SystemLanguage FromCode(string code)
    {
        var c = code.Trim().ToLowerInvariant();
        // The separator is part of each prefix so that a longer code merely beginning with "pt"
        // does not match; "pt_BR.UTF-8" is lowercased and matches "pt_".
        if (c == "pt" || c.StartsWith("pt_", StringComparison.Ordinal) || c.StartsWith("pt-", StringComparison.Ordinal) || c.StartsWith("pt.", StringComparison.Ordinal))
            return SystemLanguage.Portuguese;
        if (c == "en" || c.StartsWith("en_", StringComparison.Ordinal) || c.StartsWith("en-", StringComparison.Ordinal) || c.StartsWith("en.", StringComparison.Ordinal))
            return SystemLanguage.English;
        if (c == "es" || c.StartsWith("es_", StringComparison.Ordinal) || c.StartsWith("es-", StringComparison.Ordinal))
            return SystemLanguage.Spanish;
        return SystemLanguage.Unknown;
    }
}
