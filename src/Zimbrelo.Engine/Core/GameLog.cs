namespace Zimbrelo.Engine;

public enum LogLevel { Trace, Info, Warning, Error }

/// <summary>One line of the diagnostic log.</summary>
public readonly record struct LogEntry(int Frame, LogLevel Level, string Message);

/// <summary>The host's diagnostic log: information and warning lines (errors for engine faults), to the sinks the host sets up.</summary>
public sealed class GameLog
{
    private readonly GameHost _host;
    private readonly List<Action<LogEntry>> _sinks = new();
    private readonly Queue<LogEntry> _recent = new();

    internal GameLog(GameHost host) => _host = host;

    /// <summary>How many recent lines are kept for tests and bug reports.</summary>
    public int Capacity { get; set; } = 4096;

    public bool TraceEnabled { get; set; }
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public IEnumerable<LogEntry> Recent => _recent;

    public void AddSink(Action<LogEntry> sink) => _sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Trace(string message)
    {
        if (TraceEnabled) Write(LogLevel.Trace, message);
    }

    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"{e.GetType().Name} in {where}: {e.Message}\n{e.StackTrace}");

    public bool Contains(string fragment)
    {
        foreach (var e in _recent) if (e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        var entry = new LogEntry(_host.Clock.frameCount, level, message);
        _recent.Enqueue(entry);
        while (_recent.Count > Capacity) _recent.Dequeue();
        foreach (var s in _sinks) s(entry);
    }

    /// <summary>The line as the headless mode prints it: the frame number first.</summary>
    public static string Format(LogEntry e) => e.Level switch
    {
        LogLevel.Warning => $"[{e.Frame}] warning: {e.Message}",
        LogLevel.Error => $"[{e.Frame}] error: {e.Message}",
        LogLevel.Trace => $"[{e.Frame}] trace: {e.Message}",
        _ => $"[{e.Frame}] {e.Message}",
    };
}
