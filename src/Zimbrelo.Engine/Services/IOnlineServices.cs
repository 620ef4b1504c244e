namespace Zimbrelo.Engine.Services;

/// <summary>
/// The online services the game uses: dependency check, remote configuration, analytics and messaging.
/// Everything is called on the main thread; tasks are polled from routines and nothing blocks a frame.
/// </summary>
public interface IOnlineServices : IDisposable
{
    /// <summary>Checks that the services can run; the game only looks at whether it completed or faulted.</summary>
    ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync();

    IRemoteConfig RemoteConfig { get; }
    IAnalytics Analytics { get; }
    ICloudMessaging Messaging { get; }

    /// <summary>Lines below this level are dropped; Trace is the debug level.</summary>
    LogLevel LogLevel { get; set; }

    /// <summary>Once per frame on the main thread: hands over log lines and raises the messaging events.</summary>
    void Pump(Action<LogLevel, string> log);

    /// <summary>
    /// Headless hosts call this before each pump: it waits (within the request's own time limit) for an answer the
    /// game is polling for, so a scripted run sees it in the same frame every time. Never called with a player.
    /// </summary>
    void AwaitAnswers() { }
}
