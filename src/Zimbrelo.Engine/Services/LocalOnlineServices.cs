namespace Zimbrelo.Engine.Services;

/// <summary>
/// The online services when no server is set: configuration from the data folder or the defaults, analytics to a
/// local file, no messages. Everything finishes at once, on the main thread.
/// </summary>
public sealed class LocalOnlineServices : IOnlineServices
{
    private readonly ServiceLog _log;
    private readonly SilentMessaging _messaging = new();

    public LocalOnlineServices(string? dataDir, TimeProvider? time = null)
    {
        time ??= TimeProvider.System;
        _log = new ServiceLog(time);
        RemoteConfig = new LocalRemoteConfig(dataDir, time, _log);
        Analytics = new LocalAnalytics(dataDir, time, _log);
    }

    public LocalRemoteConfig RemoteConfig { get; }
    public LocalAnalytics Analytics { get; }
    public ICloudMessaging Messaging => _messaging;

    IRemoteConfig IOnlineServices.RemoteConfig => RemoteConfig;
    IAnalytics IOnlineServices.Analytics => Analytics;

    public LogLevel LogLevel
    {
        get => _log.MinLevel;
        set => _log.MinLevel = value;
    }

    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync() => ServiceTask<DependencyStatus>.FromResult(DependencyStatus.Available);

    public void Pump(Action<LogLevel, string> log)
    {
        _log.Drain(log);
        _messaging.Dispatch(log);
    }

    public void Dispose() { }
}
