namespace Zimbrelo.Engine.Services;

/// <summary>
/// Analytics without a server: each event is appended as one JSON line to "analytics.jsonl" in the data folder
/// (nothing is written without one) and the latest events are kept in memory for tests.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    private const int RecentCapacity = 256;

    private static readonly byte[] NewLine = "\n"u8.ToArray();

    private readonly string? _path;
    private readonly TimeProvider _time;
    private readonly ServiceLog _log;
    private readonly Dictionary<string, string> _user = new(StringComparer.Ordinal);
    private readonly Queue<AnalyticsEvent> _recent = new();

    public LocalAnalytics(string? dataDir, TimeProvider time, ServiceLog log)
    {
        _path = dataDir is null ? null : Path.Combine(dataDir, FileName);
        _time = time;
        _log = log;
    }

    /// <summary>The latest events, oldest first.</summary>
    public IReadOnlyCollection<AnalyticsEvent> Recent => _recent;

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            _log.WarningOccasionally("analytics-name", "An analytics event without a name was dropped.");
            return;
        }
        parameters ??= Array.Empty<AnalyticsParameter>();
        var now = _time.GetUtcNow().UtcDateTime;
        if (_recent.Count >= RecentCapacity) _recent.Dequeue();
        _recent.Enqueue(new AnalyticsEvent(now, name, parameters.ToArray()));
        if (_path is null) return;
        try
        {
            var line = AnalyticsJson.Serialize(now, name, parameters, _user);
            // One appending write per line: a crash leaves at most the last line torn, two games on one data folder
            // interleave whole lines, and a pipe in the file's place is refused instead of waited on.
            var whole = new byte[line.Length + NewLine.Length];
            line.CopyTo(whole, 0);
            NewLine.CopyTo(whole, line.Length);
            using var f = OutsideFile.OpenAppend(_path);
            f.Write(whole);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.WarningOccasionally("analytics-file", $"Analytics could not be written to {FileName}: {e.Message}");
        }
    }

    public void SetUserProperty(string name, string? value)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (value is null) _user.Remove(name);
        else _user[name] = value;
    }
}
