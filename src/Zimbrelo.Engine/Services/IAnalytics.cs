namespace Zimbrelo.Engine.Services;

/// <summary>Analytics as game code calls it: events with optional parameters. Never fails into the caller.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
    void LogEvent(string name, params AnalyticsParameter[] parameters);

    /// <summary>A property of the player sent with later events; null clears it.</summary>
    void SetUserProperty(string name, string? value);
}
