namespace Zimbrelo.Engine.Services;

/// <summary>
/// The part of remote configuration both back ends share: defaults, the fetched and the active values, and the
/// fetch information. A fetch may end on a background thread; it publishes its values and information by swapping
/// immutable references, and the task it returned shows the end only when polled.
/// </summary>
public abstract class RemoteConfigBase : IRemoteConfig
{
    private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>(StringComparer.Ordinal);

    private IReadOnlyDictionary<string, string> _defaults = Empty;
    private IReadOnlyDictionary<string, string> _active = Empty;
    private IReadOnlyDictionary<string, string>? _fetched;
    private ConfigInfo _info = ConfigInfo.Initial;
    private ConfigInfo _settledInfo = ConfigInfo.Initial;
    private ServiceTask? _inFlight;

    protected RemoteConfigBase(TimeProvider time, ServiceLog log)
    {
        Time = time;
        Log = log;
    }

    protected TimeProvider Time { get; }
    protected ServiceLog Log { get; }

    public ConfigInfo Info => Volatile.Read(ref _info);

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            var keys = new HashSet<string>(_defaults.Keys, StringComparer.Ordinal);
            keys.UnionWith(_active.Keys);
            return keys;
        }
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
    }

    public ServiceTask FetchAsync(TimeSpan cacheExpiration)
    {
        if (cacheExpiration < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(cacheExpiration), "The cache expiration cannot be negative.");
        // A second call while one is under way joins it rather than asking the server twice.
        var running = _inFlight;
        if (running is { IsCompleted: false }) return running;

        var now = Now;
        var settled = _settledInfo;
        if (settled.LastFetchStatus == FetchStatus.Success && cacheExpiration > TimeSpan.Zero
            && now - settled.FetchTime < cacheExpiration)
            return ServiceTask.CompletedTask;
        if (now < settled.ThrottledEndTime)
        {
            // The server asked for quiet until then; asking anyway would only be refused.
            Publish(new ConfigInfo(FetchStatus.Failure, FetchFailureReason.Throttled, settled.FetchTime, settled.ThrottledEndTime));
            return ServiceTask.CompletedTask;
        }

        var task = new ServiceTask();
        _inFlight = task;
        Publish(new ConfigInfo(FetchStatus.Pending, FetchFailureReason.Unknown, settled.FetchTime, settled.ThrottledEndTime));
        StartFetch(task);
        return task;
    }

    public ServiceTask<bool> ActivateAsync()
    {
        var fetched = Interlocked.Exchange(ref _fetched, null);
        if (fetched is null) return ServiceTask<bool>.FromResult(false);
        var changed = !SameValues(fetched, _active);
        Volatile.Write(ref _active, fetched);
        return ServiceTask<bool>.FromResult(changed);
    }

    public ConfigValue GetValue(string key)
    {
        if (key is null) return new ConfigValue("", ConfigValueSource.Static);
        if (Volatile.Read(ref _active).TryGetValue(key, out var remote)) return new ConfigValue(remote, ConfigValueSource.Remote);
        if (_defaults.TryGetValue(key, out var fallback)) return new ConfigValue(fallback, ConfigValueSource.Default);
        return new ConfigValue("", ConfigValueSource.Static);
    }

    protected DateTime Now => Time.GetUtcNow().UtcDateTime;

    /// <summary>Starts one fetch; it must end in exactly one of the Complete* calls, on any thread.</summary>
    protected abstract void StartFetch(ServiceTask task);

    protected void CompleteSuccess(ServiceTask task, IReadOnlyDictionary<string, string> values)
    {
        Volatile.Write(ref _fetched, values);
        Settle(task, new ConfigInfo(FetchStatus.Success, FetchFailureReason.Unknown, Now, DateTime.MinValue));
    }

    protected void CompleteError(ServiceTask task)
        => Settle(task, new ConfigInfo(FetchStatus.Failure, FetchFailureReason.Error, _settledInfo.FetchTime, DateTime.MinValue));

    protected void CompleteThrottled(ServiceTask task, DateTime endTime)
        => Settle(task, new ConfigInfo(FetchStatus.Failure, FetchFailureReason.Throttled, _settledInfo.FetchTime, endTime));

    /// <summary>
    /// The server could not be reached (no connection, no answer in time): the fetch itself failed, so its task
    /// faults, unlike a server that answered with an error or a refusal.
    /// </summary>
    protected void CompleteUnreachable(ServiceTask task, Exception reason)
    {
        var info = new ConfigInfo(FetchStatus.Failure, FetchFailureReason.Error, _settledInfo.FetchTime, DateTime.MinValue);
        Volatile.Write(ref _settledInfo, info);
        Publish(info);
        task.TrySetException(reason);
    }

    private void Settle(ServiceTask task, ConfigInfo info)
    {
        Volatile.Write(ref _settledInfo, info);
        Publish(info);
        task.TrySetCompleted();
    }

    private void Publish(ConfigInfo info) => Volatile.Write(ref _info, info);

    private static bool SameValues(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || !string.Equals(v, w, StringComparison.Ordinal)) return false;
        return true;
    }
}
