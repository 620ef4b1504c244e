/*
 * Subscribing starts one background loop, which polls at once and then on each timer tick. Each
 * poll sends _since, the highest id read so far, and Read turns the answer into messages for the
 * base class's Enqueue. Polls follow one another within that loop, so _since needs no lock. A
 * timeout, a refusal or an oversized or malformed answer is logged and the loop goes on;
 * cancelling the stopping token ends it.
 */
using System.Globalization;
using System.Text.Json;

namespace Zimbrelo.Engine.Services;

/// <summary>
/// Messages polled from "{base}/messages?since=N" (a JSON array of {id, title, body, data}) at a modest interval,
/// once something listens. What arrives waits for the main thread's pump; failures only reach the log, once in a
/// while, and the next poll is simply the next one.
/// </summary>
public sealed class HttpMessaging : MessagingBase
{
    private readonly HttpClient _client;
    private readonly Uri _endpoint;
    private readonly string _where;
    private readonly HttpServicesOptions _options;
    private readonly ServiceLog _log;
    private readonly CancellationToken _stopping;
    private Task? _loop;
    private long _since;

    internal HttpMessaging(HttpClient client, Uri endpoint, string where, HttpServicesOptions options, ServiceLog log, CancellationToken stopping)
    {
        _client = client;
        _endpoint = endpoint;
        _where = where;
        _options = options;
        _log = log;
        _stopping = stopping;
    }

    protected override void OnSubscribed()
    {
        // A later subscription finds the loop in place, so it starts no second one and queues no
        // second token.
        if (_loop is not null || _stopping.IsCancellationRequested) return;
        // The server knows no installations; a fresh token per run is enough to say messages can arrive.
        EnqueueToken(Guid.NewGuid().ToString("N"));
        _loop = Task.Run(RunAsync);
    }

    private async Task RunAsync()
    {
        try
        {
            using var timer = new PeriodicTimer(_options.MessagePollInterval);
            // The first poll does not wait for a tick. Ticks that pass during a slow poll merge
            // into one, so polls neither overlap nor pile up.
            do await PollOnceAsync().ConfigureAwait(false);
            while (await timer.WaitForNextTickAsync(_stopping).ConfigureAwait(false));
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            if (!_stopping.IsCancellationRequested) _log.Warning($"Messages stopped arriving ({e.GetType().Name}: {e.Message}).");
        }
    }

    private async Task PollOnceAsync()
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stopping);
        cts.CancelAfter(_options.RequestTimeout);
        try
        {
            var uri = new Uri(_endpoint + "?since=" + _since.ToString(CultureInfo.InvariantCulture));
            // Returns once the headers are in; by default HttpClient would buffer the body first,
            // before the size cap below could act. The same token still limits the reading of the
            // body.
            using var response = await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                _log.WarningOccasionally("messages", $"Messages: {_where} answered HTTP {(int)response.StatusCode}.");
                return;
            }
            var body = await HttpBody.ReadCappedAsync(response.Content, _options.MaxBodyBytes, cts.Token).ConfigureAwait(false);
            if (body is null)
            {
                _log.WarningOccasionally("messages", $"Messages: the answer from {_where} was too large and was ignored.");
                return;
            }
            Read(body);
        }
        catch (OperationCanceledException) when (!_stopping.IsCancellationRequested)
        {
            // The filter lets a shutdown cancellation through to RunAsync, which ends quietly, so
            // only a timeout is logged here.
            _log.WarningOccasionally("messages", $"Messages: {_where} did not answer in time.");
        }
        catch (HttpRequestException e)
        {
            _log.WarningOccasionally("messages", $"Messages: could not reach {_where} ({e.HttpRequestError}).");
        }
    }

    private void Read(byte[] body)
    {
        try
        {
            // The whole body is parsed before the first message is queued, so malformed JSON
            // delivers nothing and leaves _since as it was.
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                _log.WarningOccasionally("messages-format", $"Messages: the answer from {_where} is not a JSON array and was ignored.");
                return;
            }
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) continue;
                // The mark only rises: ids 7, 5 and 9 leave it at 9. An item without an id is
                // still queued but does not move it.
                if (item.TryGetProperty("id", out var id) && id.TryGetInt64(out var n) && n > _since) _since = n;
                var title = Text(item, "title");
                var text = Text(item, "body");
                // Entries that are not strings are left out, so {"a": "1", "b": 2} gives only a;
                // the message itself is kept.
                var data = new Dictionary<string, string>(StringComparer.Ordinal);
                if (item.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
                    foreach (var p in d.EnumerateObject())
                        if (p.Value.ValueKind == JsonValueKind.String) data[p.Name] = p.Value.GetString()!;
                // One of the two texts is enough for a notification, the other becoming empty;
                // with neither, the message carries data only.
                var notification = title is null && text is null ? null : new RemoteNotification(title ?? "", text ?? "");
                Enqueue(new RemoteMessage(data, notification));
            }
        }
        catch (JsonException)
        {
            _log.WarningOccasionally("messages-format", $"Messages: the answer from {_where} is not valid JSON and was ignored.");
        }
    }

    /// <summary>
    /// Null stands for a missing property and for one of another type alike, so a title of 5 reads
    /// as absent, while an empty string counts as present.
    /// </summary>
    private static string? Text(JsonElement item, string name)
        => item.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
