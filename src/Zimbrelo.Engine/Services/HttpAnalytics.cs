/*
 * LogEvent serializes on the caller's thread and queues the bytes; the first accepted event starts
 * RunAsync, which sleeps until a full batch is signalled or the flush interval passes, then posts
 * through SendBatchAsync. FlushAsync drains through the same method, and the _sending semaphore
 * keeps the two from posting at once. The queue is guarded by its own lock, which is not held
 * during a network call. Once the stopping token is cancelled, the loop ends and LogEvent ignores
 * new events.
 */
namespace Zimbrelo.Engine.Services;

/// <summary>
/// Analytics sent to "{base}/analytics" as JSON arrays of events, in batches from a background task. The queue is
/// bounded (the oldest event gives way), a failed batch is dropped rather than retried, and failures only reach the
/// log, once in a while.
/// </summary>
public sealed class HttpAnalytics : IAnalytics
{
    private readonly HttpClient _client;
    private readonly Uri _endpoint;
    private readonly string _where;
    private readonly HttpServicesOptions _options;
    private readonly ServiceLog _log;
    private readonly CancellationToken _stopping;
    private readonly Queue<byte[]> _queue = new();
    /// <summary>
    /// Gains a permit for each event logged while a full batch or more is queued, so permits can
    /// outnumber batches; a surplus one wakes the loop early, to send a smaller batch or find
    /// nothing.
    /// </summary>
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _sending = new(1, 1);
    private readonly Dictionary<string, string> _user = new(StringComparer.Ordinal);
    private Task? _loop;
    private long _dropped;

    internal HttpAnalytics(HttpClient client, Uri endpoint, string where, HttpServicesOptions options, ServiceLog log, CancellationToken stopping)
    {
        _client = client;
        _endpoint = endpoint;
        _where = where;
        _options = options;
        _log = log;
        _stopping = stopping;
    }

    /// <summary>Events that gave way to newer ones because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public int Queued
    {
        get { lock (_queue) return _queue.Count; }
    }

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            _log.WarningOccasionally("analytics-name", "An analytics event without a name was dropped.");
            return;
        }
        if (_stopping.IsCancellationRequested) return;
        // Serialized here, so the event keeps the time and user properties of the moment it was
        // logged, not of the moment it is sent.
        var json = AnalyticsJson.Serialize(_options.Time.GetUtcNow().UtcDateTime, name, parameters ?? Array.Empty<AnalyticsParameter>(), _user);
        int count;
        lock (_queue)
        {
            // Room is made before adding, so the count stays within a positive capacity: at 100,
            // the 101st unsent event pushes out the oldest and Dropped rises by one.
            if (_queue.Count >= _options.AnalyticsQueueCapacity)
            {
                _queue.Dequeue();
                Interlocked.Increment(ref _dropped);
            }
            _queue.Enqueue(json);
            count = _queue.Count;
        }
        _loop ??= Task.Run(RunAsync);
        // Below a full batch nothing is signalled, and the event waits for the flush interval.
        if (count >= _options.AnalyticsBatchSize) _wake.Release();
    }

    public void SetUserProperty(string name, string? value)
    {
        if (string.IsNullOrEmpty(name)) return;
        // Null removes the property for later events; those already queued keep it in their bytes.
        if (value is null) _user.Remove(name);
        else _user[name] = value;
    }

    /// <summary>Sends what is queued now, batch by batch; for quitting and tests. Never throws.</summary>
    public async Task FlushAsync()
    {
        // Ends at the first failed batch and leaves the rest queued, so a silent server costs one
        // request timeout here, not one for each batch.
        while (Queued > 0 && !_stopping.IsCancellationRequested)
            if (!await SendBatchAsync().ConfigureAwait(false)) return;
    }

    private async Task RunAsync()
    {
        try
        {
            while (!_stopping.IsCancellationRequested)
            {
                await _wake.WaitAsync(_options.AnalyticsFlushInterval, _stopping).ConfigureAwait(false);
                while (Queued > 0 && !_stopping.IsCancellationRequested)
                {
                    await SendBatchAsync().ConfigureAwait(false);
                    // A remainder smaller than a batch waits for the next wake: with a batch size
                    // of 20 and 45 queued, two posts go out and 5 events stay.
                    if (Queued < _options.AnalyticsBatchSize) break;
                }
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            if (!_stopping.IsCancellationRequested) _log.Warning($"Analytics stopped sending ({e.GetType().Name}: {e.Message}).");
        }
    }

    /// <summary>Takes one batch off the queue and posts it; false when it failed (the batch is gone either way).</summary>
    private async Task<bool> SendBatchAsync()
    {
        // Kept outside the try below, whose finally releases the semaphore: a cancelled wait holds
        // no permit and must not give one back.
        try { await _sending.WaitAsync(_stopping).ConfigureAwait(false); }
        catch (OperationCanceledException) { return false; }
        try
        {
            var batch = TakeBatch();
            // The other sender may have emptied the queue during the wait; that counts as success.
            if (batch.Length == 0) return true;
            // Either shutdown or the request timeout cancels the post; the catch tells them apart
            // by the stopping token and logs only the timeout.
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stopping);
            cts.CancelAfter(_options.RequestTimeout);
            using var content = new ByteArrayContent(batch);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            using var response = await _client.PostAsync(_endpoint, content, cts.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return true;
            _log.WarningOccasionally("analytics-post", $"Analytics: {_where} refused a batch (HTTP {(int)response.StatusCode}); it was dropped.");
            return false;
        }
        catch (OperationCanceledException)
        {
            if (!_stopping.IsCancellationRequested)
                _log.WarningOccasionally("analytics-post", $"Analytics: {_where} did not answer in time; a batch was dropped.");
            return false;
        }
        catch (HttpRequestException e)
        {
            _log.WarningOccasionally("analytics-post", $"Analytics: could not reach {_where} ({e.HttpRequestError}); a batch was dropped.");
            return false;
        }
        finally
        {
            _sending.Release();
        }
    }

    /// <summary>
    /// The events are already JSON, so their bytes are only joined, oldest first: {a} and {b}
    /// become [{a},{b}]. An empty array of bytes means there was nothing to send.
    /// </summary>
    private byte[] TakeBatch()
    {
        var events = new List<byte[]>();
        lock (_queue)
            while (events.Count < _options.AnalyticsBatchSize && _queue.Count > 0) events.Add(_queue.Dequeue());
        if (events.Count == 0) return Array.Empty<byte>();
        using var buffer = new MemoryStream();
        buffer.WriteByte((byte)'[');
        for (var i = 0; i < events.Count; i++)
        {
            if (i > 0) buffer.WriteByte((byte)',');
            buffer.Write(events[i]);
        }
        buffer.WriteByte((byte)']');
        return buffer.ToArray();
    }
}
