using System.Net;
using System.Text;
using System.Text.Json;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Engine.Tests.Services;

/// <summary>The HTTP back end against handlers that misbehave in ways a real server cannot easily show.</summary>
public sealed class HttpServicesHandlerTests
{
    private static readonly Uri Base = new("http://services.test/zimbrelo/");

    /// <summary>A body that never ends, counting what was read of it.</summary>
    private sealed class EndlessStream : Stream
    {
        private long _read;
        public long BytesRead => Interlocked.Read(ref _read);
        public override int Read(byte[] buffer, int offset, int count)
        {
            buffer.AsSpan(offset, count).Fill((byte)' ');
            Interlocked.Add(ref _read, count);
            return count;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private sealed class Handler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        public readonly List<(string Uri, string Body)> Requests = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
            lock (Requests) Requests.Add((request.RequestUri!.ToString(), body));
            return answer(request);
        }
    }

    [Fact]
    public void An_endless_body_is_cut_off_at_the_cap_while_reading()
    {
        var endless = new EndlessStream();
        using var handler = new Handler(_ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(endless) });
        using var services = new HttpOnlineServices(Base, new HttpServicesOptions { Handler = handler, MaxBodyBytes = 64 * 1024 });

        var fetch = services.RemoteConfig.FetchAsync(TimeSpan.Zero);
        Assert.True(Frames.PollUntil(services, () => fetch.IsCompleted));

        Assert.Equal(FetchFailureReason.Error, services.RemoteConfig.Info.LastFetchFailureReason);
        Assert.InRange(endless.BytesRead, 64 * 1024, 64 * 1024 + 64 * 1024);
        Assert.Equal("http://services.test/zimbrelo/remote-config", handler.Requests.Single().Uri);
    }

    [Fact]
    public async Task A_full_queue_drops_the_oldest_events()
    {
        using var handler = new Handler(_ => new HttpResponseMessage(HttpStatusCode.OK));
        using var services = new HttpOnlineServices(Base, new HttpServicesOptions
        {
            Handler = handler, AnalyticsQueueCapacity = 5, AnalyticsBatchSize = 100, AnalyticsFlushInterval = TimeSpan.FromMinutes(5),
        });

        for (var i = 0; i < 8; i++) services.Analytics.LogEvent("Event" + i);
        Assert.Equal(3, services.Analytics.Dropped);
        await services.Analytics.FlushAsync();

        var (uri, body) = Assert.Single(handler.Requests);
        Assert.Equal("http://services.test/zimbrelo/analytics", uri);
        using var batch = JsonDocument.Parse(body);
        Assert.Equal(["Event3", "Event4", "Event5", "Event6", "Event7"],
            batch.RootElement.EnumerateArray().Select(e => e.GetProperty("name").GetString()));
    }

    [Fact]
    public async Task Failed_batches_are_dropped_and_reported_once_in_a_while()
    {
        using var handler = new Handler(_ => new HttpResponseMessage(HttpStatusCode.ServiceUnavailable));
        using var services = new HttpOnlineServices(Base, new HttpServicesOptions
        {
            Handler = handler, AnalyticsBatchSize = 1, AnalyticsFlushInterval = TimeSpan.FromMinutes(5),
        });

        for (var i = 0; i < 4; i++)
        {
            services.Analytics.LogEvent("TiedTheBoxingGame");
            await services.Analytics.FlushAsync();
        }
        var log = new List<(LogLevel Level, string Message)>();
        services.Pump((level, message) => log.Add((level, message)));

        Assert.Equal(4, handler.Requests.Count);
        Assert.Equal(0, services.Analytics.Queued);
        var warning = Assert.Single(log);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("HTTP 503", warning.Message);
    }

    [Fact]
    public void A_message_handler_that_throws_is_logged_and_the_next_one_still_runs()
    {
        const string Messages = """[{"id": 4, "title": "Oi", "body": "Tudo bem?"}, {"id": 5, "data": {"k": "v", "n": 1}}, 7]""";
        using var handler = new Handler(_ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(Messages, Encoding.UTF8) });
        using var services = new HttpOnlineServices(Base, new HttpServicesOptions { Handler = handler, MessagePollInterval = TimeSpan.FromMinutes(5) });
        var seen = new List<RemoteMessage>();
        services.Messaging.MessageReceived += _ => throw new InvalidOperationException("boom");
        services.Messaging.MessageReceived += seen.Add;
        var log = new List<(LogLevel Level, string Message)>();

        Assert.True(Frames.PollUntil(services, () => seen.Count == 2, log));

        Assert.Equal(new RemoteNotification("Oi", "Tudo bem?"), seen[0].Notification);
        Assert.Null(seen[1].Notification);
        Assert.Equal(new Dictionary<string, string> { ["k"] = "v" }, seen[1].Data);
        Assert.Equal(2, log.Count(l => l.Level == LogLevel.Error && l.Message.Contains("boom")));
        Assert.EndsWith("/zimbrelo/messages?since=0", handler.Requests[0].Uri);
    }
}
