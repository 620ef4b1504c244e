namespace Zimbrelo.Engine.Services;

/// <summary>How the HTTP back end talks to the services server; the defaults suit the game, tests shorten them.</summary>
public sealed class HttpServicesOptions
{
    /// <summary>Sends the requests; null uses a plain socket handler. Tests put their own here.</summary>
    public HttpMessageHandler? Handler { get; set; }

    /// <summary>How long a configuration fetch may take in all before it counts as failed.</summary>
    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The same for an analytics batch or a message poll.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Answers larger than this are refused while they are read.</summary>
    public int MaxBodyBytes { get; set; } = 1 << 20;

    public int AnalyticsQueueCapacity { get; set; } = 1000;
    public int AnalyticsBatchSize { get; set; } = 50;

    /// <summary>How long a partial batch waits before it is sent anyway.</summary>
    public TimeSpan AnalyticsFlushInterval { get; set; } = TimeSpan.FromSeconds(10);

    public TimeSpan MessagePollInterval { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>How long the same kind of background failure stays quiet in the log after it was written.</summary>
    public TimeSpan WarningQuietInterval { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>When a 429 names no time, how long the fetch stays throttled.</summary>
    public TimeSpan DefaultThrottle { get; set; } = TimeSpan.FromSeconds(60);

    public TimeProvider Time { get; set; } = TimeProvider.System;
}
