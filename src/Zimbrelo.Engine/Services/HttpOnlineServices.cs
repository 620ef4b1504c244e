namespace Zimbrelo.Engine.Services;

/// <summary>
/// The online services on our own HTTP server at a base address: remote configuration, analytics batches and
/// polled messages. All network work runs on background tasks; the game sees it only by polling. The log names
/// the server by host and port, never by a full address.
/// </summary>
public sealed class HttpOnlineServices : IOnlineServices
{
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ServiceLog _log;
    private readonly HttpMessaging _messaging;
    private readonly TimeSpan _fetchTimeout;
    private bool _disposed;

    public HttpOnlineServices(Uri baseAddress, HttpServicesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The services address must be an absolute http or https address.", nameof(baseAddress));
        options ??= new HttpServicesOptions();
        _fetchTimeout = options.FetchTimeout;
        _log = new ServiceLog(options.Time) { QuietInterval = options.WarningQuietInterval };
        _client = options.Handler is null
            ? new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            : new HttpClient(options.Handler, disposeHandler: false);
        // Each request carries its own time limit.
        _client.Timeout = Timeout.InfiniteTimeSpan;

        var root = baseAddress.GetLeftPart(UriPartial.Path).TrimEnd('/');
        var where = baseAddress.Authority;
        var stop = _stopping.Token;
        RemoteConfig = new HttpRemoteConfig(_client, new Uri(root + "/remote-config"), where, options, _log, stop);
        Analytics = new HttpAnalytics(_client, new Uri(root + "/analytics"), where, options, _log, stop);
        _messaging = new HttpMessaging(_client, new Uri(root + "/messages"), where, options, _log, stop);
    }

    public HttpRemoteConfig RemoteConfig { get; }
    public HttpAnalytics Analytics { get; }
    public ICloudMessaging Messaging => _messaging;

    IRemoteConfig IOnlineServices.RemoteConfig => RemoteConfig;
    IAnalytics IOnlineServices.Analytics => Analytics;

    public LogLevel LogLevel
    {
        get => _log.MinLevel;
        set => _log.MinLevel = value;
    }

    /// <summary>Nothing to install on a desktop: the server is only asked when something is fetched.</summary>
    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync() => ServiceTask<DependencyStatus>.FromResult(DependencyStatus.Available);

    public void AwaitAnswers() => RemoteConfig.WaitForFetch(_fetchTimeout + TimeSpan.FromSeconds(2));

    public void Pump(Action<LogLevel, string> log)
    {
        _log.Drain(log);
        _messaging.Dispatch(log);
    }

    /// <summary>How long quitting may wait for the last analytics to go out.</summary>
    public static readonly TimeSpan FlushOnQuit = TimeSpan.FromSeconds(1);

    /// <summary>Sends what analytics are queued, waiting at most <see cref="FlushOnQuit"/>, then stops the background work.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A short session would otherwise never report; a server that does not answer only delays quitting a little.
        try { Analytics.FlushAsync().Wait(FlushOnQuit); }
        catch (AggregateException) { }
        _stopping.Cancel();
        // The token source stays undisposed: background tasks may still be reading its token as they wind down.
        _client.Dispose();
    }
}
