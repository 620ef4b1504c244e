using System.Text.Json;

namespace Zimbrelo.Engine.Services;

/// <summary>
/// Where the online-services server is, if anywhere: --services-url, else ZIMBRELO_SERVICES_URL, else
/// "servicesUrl" in settings.json in the data folder. Called once at start-up by the command line.
/// </summary>
public static class ServicesSettings
{
    public const string EnvironmentVariable = "ZIMBRELO_SERVICES_URL";
    public const string SettingsFileName = "settings.json";
    public const string SettingsKey = "servicesUrl";

    /// <summary>The key under which the resolved address travels in the host's settings.</summary>
    public const string HostSettingKey = "servicesUrl";

    private const int MaxSettingsBytes = 1 << 20;

    /// <summary>
    /// The address (without a trailing slash), or null when none is set and the local services stand in. An empty
    /// value counts as unset. Throws <see cref="ServicesSettingsException"/> for an address that is set but unusable.
    /// </summary>
    public static string? Resolve(string? cliOption, Func<string, string?> env, string? dataDir)
    {
        ArgumentNullException.ThrowIfNull(env);
        if (!string.IsNullOrWhiteSpace(cliOption)) return Validate(cliOption, "--services-url");
        var fromEnv = env(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Validate(fromEnv, EnvironmentVariable);
        return dataDir is null ? null : FromSettingsFile(Path.Combine(dataDir, SettingsFileName));
    }

    private static string? FromSettingsFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = OutsideFile.ReadAllBytes(path, MaxSettingsBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServicesSettingsException($"{SettingsFileName} in the data folder could not be read: {e.Message}");
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ServicesSettingsException($"{SettingsFileName} in the data folder must hold a JSON object.");
            if (!doc.RootElement.TryGetProperty(SettingsKey, out var value) || value.ValueKind == JsonValueKind.Null) return null;
            if (value.ValueKind != JsonValueKind.String)
                throw new ServicesSettingsException($"\"{SettingsKey}\" in {SettingsFileName} must be a string.");
            var text = value.GetString();
            return string.IsNullOrWhiteSpace(text) ? null : Validate(text, $"\"{SettingsKey}\" in {SettingsFileName}");
        }
        catch (JsonException e)
        {
            throw new ServicesSettingsException($"{SettingsFileName} in the data folder is not valid JSON (line {e.LineNumber + 1}).");
        }
    }

    private static string Validate(string value, string source)
    {
        var text = value.Trim();
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            throw new ServicesSettingsException($"{source}: '{Shown(text)}' is not an absolute http or https address.");
        if (!string.IsNullOrEmpty(uri.UserInfo))
            throw new ServicesSettingsException($"{source}: the services address must not carry a user name or password.");
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new ServicesSettingsException($"{source}: the services address must not have a query or a fragment ('{Shown(text)}').");
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    /// <summary>The address as it may appear in an error: no query, no fragment, no credentials.</summary>
    private static string Shown(string text)
    {
        var cut = text.IndexOfAny(['?', '#']);
        if (cut >= 0) text = text[..cut] + "?…";
        var scheme = text.IndexOf("://", StringComparison.Ordinal);
        var at = text.IndexOf('@');
        if (scheme >= 0 && at > scheme) text = text[..(scheme + 3)] + "…@" + text[(at + 1)..];
        return text.Length <= 200 ? text : text[..200] + "…";
    }
}
