namespace Zimbrelo.Engine.Services;

/// <summary>
/// Remote configuration without a server: a fetch reads "remote-config.json" from the data folder when it is
/// there (an object of strings) and always succeeds; a file that cannot be read is reported and the defaults stand.
/// </summary>
public sealed class LocalRemoteConfig : RemoteConfigBase
{
    public const string FileName = "remote-config.json";

    /// <summary>Larger files are not configuration; reading one would stall the frame.</summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly string? _dataDir;

    public LocalRemoteConfig(string? dataDir, TimeProvider time, ServiceLog log) : base(time, log) => _dataDir = dataDir;

    protected override void StartFetch(ServiceTask task)
    {
        CompleteSuccess(task, ReadFile());
    }

    private IReadOnlyDictionary<string, string> ReadFile()
    {
        var none = new Dictionary<string, string>(StringComparer.Ordinal);
        if (_dataDir is null) return none;
        var path = Path.Combine(_dataDir, FileName);
        try
        {
            var values = ConfigDocument.TryParse(OutsideFile.ReadAllBytes(path, MaxFileBytes), out var error);
            if (values is null)
            {
                Log.Warning($"{FileName} in the data folder was ignored, {error}; the built-in values stand.");
                return none;
            }
            Log.Debug($"Remote configuration: {values.Count} values read from {FileName}.");
            return values;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return none;
        }
        catch (OutsideFileException e)
        {
            Log.Warning($"{FileName} in the data folder was ignored ({e.Message}); the built-in values stand.");
            return none;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} in the data folder could not be read ({e.Message}); the built-in values stand.");
            return none;
        }
    }
}
