namespace Zimbrelo.Engine.Services;

/// <summary>
/// The host's online services. Pumped at the start of each frame, before behaviours update, so messages and
/// service log lines reach the game on the main thread; disposed with the host. A headless host first lets a
/// configuration fetch under way finish, so scripted runs and tests see its outcome in a fixed frame.
/// </summary>
public sealed class OnlineServicesSystem : IHostSystem, IDisposable
{
    private readonly Action<LogLevel, string> _toLog;

    private readonly bool _awaitAnswers;

    public OnlineServicesSystem(GameHost host, IOnlineServices services)
    {
        Services = services;
        // A headless run has no player to keep responsive, and its fixed frame time would otherwise outrun the network.
        _awaitAnswers = host.Options.Headless;
        var log = host.Log;
        _toLog = (level, message) =>
        {
            switch (level)
            {
                case LogLevel.Warning: log.Warning(message); break;
                case LogLevel.Error: log.Error(message); break;
                default: log.Info(message); break;
            }
        };
    }

    public IOnlineServices Services { get; }

    public int Order => -100;

    public void EarlyUpdate()
    {
        if (_awaitAnswers) Services.AwaitAnswers();
        Services.Pump(_toLog);
    }

    public void Dispose() => Services.Dispose();

    /// <summary>
    /// The HTTP services when the host's settings name a server, else the local ones on its data folder. An address
    /// that cannot be used (the command line checks it first) is logged and the local services stand in.
    /// </summary>
    public static IOnlineServices CreateFor(GameHost host)
    {
        if (host.Options.Settings.TryGetValue(ServicesSettings.HostSettingKey, out var url) && !string.IsNullOrWhiteSpace(url))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                host.Log.Info($"Online services: server at {uri.Authority}.");
                return new HttpOnlineServices(uri);
            }
            host.Log.Error("Online services: the services address is not an absolute http or https address; using the local services.");
        }
        return new LocalOnlineServices(host.Options.DataDir);
    }
}
