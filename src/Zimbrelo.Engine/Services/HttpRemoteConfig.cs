namespace Zimbrelo.Engine.Services;

/// <summary>
/// Remote configuration from "{base}/remote-config": a JSON object of strings, fetched on a background task with
/// a time limit and a size cap. A 429 is the throttled failure (until its Retry-After); anything else that goes
/// wrong is the failure "error". Nothing is retried and nothing throws into the caller.
/// </summary>
public sealed class HttpRemoteConfig : RemoteConfigBase
{
    private readonly HttpClient _client;
    private readonly Uri _endpoint;
    private readonly string _where;
    private readonly HttpServicesOptions _options;
    private readonly CancellationToken _stopping;
    private Task? _running;

    internal HttpRemoteConfig(HttpClient client, Uri endpoint, string where, HttpServicesOptions options, ServiceLog log, CancellationToken stopping)
        : base(options.Time, log)
    {
        _client = client;
        _endpoint = endpoint;
        _where = where;
        _options = options;
        _stopping = stopping;
    }

    protected override void StartFetch(ServiceTask task) => Volatile.Write(ref _running, Task.Run(() => FetchAsync(task)));

    /// <summary>
    /// Waits, at most <paramref name="limit"/>, for a fetch under way to end; true when none is left running.
    /// Only for runs without a player (headless), where frames must not outrun the server's answer.
    /// </summary>
    public bool WaitForFetch(TimeSpan limit)
    {
        var running = Volatile.Read(ref _running);
        if (running is null || running.IsCompleted) return true;
        try { return running.Wait(limit); }
        catch (AggregateException) { return true; }
    }

    private async Task FetchAsync(ServiceTask task)
    {
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stopping);
            cts.CancelAfter(_options.FetchTimeout);
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, _endpoint);
                using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (code == 429)
                {
                    var end = RetryAfter.EndTime(response.Headers.RetryAfter, Now, _options.DefaultThrottle);
                    Log.Warning($"Remote configuration: {_where} asked to wait (HTTP 429) until {end:yyyy-MM-dd HH:mm:ss} UTC.");
                    CompleteThrottled(task, end);
                    return;
                }
                if (code is < 200 or > 299)
                {
                    Fail(task, $"HTTP {code}");
                    return;
                }
                var body = await HttpBody.ReadCappedAsync(response.Content, _options.MaxBodyBytes, cts.Token).ConfigureAwait(false);
                if (body is null)
                {
                    Fail(task, $"the answer is larger than {_options.MaxBodyBytes} bytes");
                    return;
                }
                var values = ConfigDocument.TryParse(body, out var error);
                if (values is null)
                {
                    Fail(task, error);
                    return;
                }
                Log.Debug($"Remote configuration: {values.Count} values fetched from {_where}.");
                CompleteSuccess(task, values);
            }
            catch (OperationCanceledException) when (!_stopping.IsCancellationRequested)
            {
                Unreachable(task, $"no answer within {_options.FetchTimeout.TotalSeconds:0.#} s");
            }
            catch (HttpRequestException e)
            {
                Unreachable(task, e.HttpRequestError == HttpRequestError.Unknown ? e.Message : e.HttpRequestError.ToString());
            }
        }
        catch (Exception e)
        {
            // Shutting down, or a fault we did not foresee: the fetch still ends, as a failure.
            if (!_stopping.IsCancellationRequested) Log.Warning($"Remote configuration: fetch from {_where} failed ({e.GetType().Name}: {e.Message}).");
            CompleteError(task);
        }
    }

    private void Unreachable(ServiceTask task, string why)
    {
        Log.Warning($"Remote configuration: {_where} could not be reached, {why}.");
        CompleteUnreachable(task, new IOException($"{_where} could not be reached: {why}"));
    }

    private void Fail(ServiceTask task, string why)
    {
        Log.Warning($"Remote configuration: fetch from {_where} failed, {why}.");
        CompleteError(task);
    }
}
