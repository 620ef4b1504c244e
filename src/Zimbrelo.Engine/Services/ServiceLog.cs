using System.Collections.Concurrent;

namespace Zimbrelo.Engine.Services;

/// <summary>
/// Diagnostic lines from the online services, written on any thread and handed to the host's log on the main
/// thread by <see cref="Drain"/>. Repeated failures of the same kind are written once in a while, with a count.
/// </summary>
public sealed class ServiceLog
{
    private const int MaxQueued = 256;

    private readonly ConcurrentQueue<(LogLevel Level, string Message)> _lines = new();
    private readonly Dictionary<string, (DateTime Last, int Suppressed)> _occasional = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;

    public ServiceLog(TimeProvider? time = null) => _time = time ?? TimeProvider.System;

    /// <summary>Lines below this level are dropped; Trace is what the game calls the debug level.</summary>
    public LogLevel MinLevel { get; set; } = LogLevel.Info;

    /// <summary>How long the same kind of failure stays quiet after it was written.</summary>
    public TimeSpan QuietInterval { get; set; } = TimeSpan.FromMinutes(1);

    public void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        // A stuck main thread must not let background failures pile up without end.
        if (_lines.Count >= MaxQueued) _lines.TryDequeue(out _);
        _lines.Enqueue((level, message));
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Debug(string message) => Write(LogLevel.Trace, message);

    /// <summary>A warning that is written at most once per <see cref="QuietInterval"/> for its <paramref name="kind"/>.</summary>
    public void WarningOccasionally(string kind, string message)
    {
        var now = _time.GetUtcNow().UtcDateTime;
        int suppressed;
        lock (_occasional)
        {
            if (_occasional.TryGetValue(kind, out var seen) && now - seen.Last < QuietInterval)
            {
                _occasional[kind] = (seen.Last, seen.Suppressed + 1);
                return;
            }
            suppressed = seen.Suppressed;
            _occasional[kind] = (now, 0);
        }
        Warning(suppressed > 0 ? $"{message} ({suppressed} more like it since the last report)" : message);
    }

    /// <summary>Hands the queued lines to <paramref name="sink"/>; called on the main thread.</summary>
    public void Drain(Action<LogLevel, string> sink)
    {
        while (_lines.TryDequeue(out var line)) sink(line.Level, line.Message);
    }
}
