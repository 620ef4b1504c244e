/*
 * Runs a small in-process web server that imitates the game's online services, keeping its whole
 * state in memory. StartAsync is the way in: it loads the configuration, builds the host,
 * registers the routes through Map, and reads the real port once the host is listening. Request
 * handlers run concurrently with each other and with a test calling the public members, so the
 * mode and throttle delay share a lock, the counters use atomic operations, and messages sit in a
 * concurrent queue. The chosen mode affects only configuration requests; analytics and messages
 * keep working normally. DisposeAsync ends waiting requests before it stops the host.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Zimbrelo.TestServer;

/// <summary>
/// A small stand-in for the game's services server, listening on loopback only: GET /remote-config,
/// POST /analytics (JSON arrays, counted; GET /analytics/count), GET /messages?since=N and POST /messages,
/// and POST /mode/{name} to make /remote-config misbehave on purpose. Started by Program or in-process by tests.
/// </summary>
public sealed class ServicesTestServer : IAsyncDisposable
{
    /// <summary>
    /// Each value is a string, even flags and numbers; NotStrings mode deliberately breaks that
    /// shape.
    /// </summary>
    public const string BuiltInConfig = """
        {
          "last_version_Android": "1.0",
          "linkStore": "https://example.com/zimbrelo",
          "showNews": "true",
          "latestNews": "1",
          "latestNewsMessage": "Bem-vindo ao Zimbrelo!",
          "TrovelMelvar": "true",
          "MelvarLove": "false",
          "MelhorOsvil": "true",
          "GadoDemais": "false"
        }
        """;

    /// <summary>
    /// 4 &lt;&lt; 20 is 4 × 1,048,576 = 4,194,304 bytes. A declared length of exactly that is still
    /// accepted.
    /// </summary>
    private const long MaxBatchBytes = 4 << 20;

    private readonly WebApplication _app;
    /// <summary>
    /// Cancelled at the start of disposal so that requests held open by Slow mode return at once.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentQueue<JsonObject> _messages = new();
    /// <summary>
    /// Guards _mode and _throttleSeconds, which must change and be read as a pair.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// Replaced as a whole array, never edited in place, so a response already being written keeps
    /// the document it started with.
    /// </summary>
    private byte[] _config;
    private ServerMode _mode = ServerMode.Normal;
    private int _throttleSeconds = 120;
    private long _nextMessageId;
    private int _batches, _events, _configRequests;

    private ServicesTestServer(WebApplication app, byte[] config)
    {
        _app = app;
        _config = config;
    }

    /// <summary>
    /// Set by StartAsync after the host is listening; it is the bound port, not the requested one,
    /// so it is useful even when 0 was asked for.
    /// </summary>
    public int Port { get; private set; }
    public Uri BaseAddress => new($"http://127.0.0.1:{Port}");

    public ServerMode Mode
    {
        get { lock (_gate) return _mode; }
        set { lock (_gate) _mode = value; }
    }

    public int ThrottleSeconds
    {
        get { lock (_gate) return _throttleSeconds; }
        set { lock (_gate) _throttleSeconds = value; }
    }

    public int AnalyticsBatches => Volatile.Read(ref _batches);
    public int AnalyticsEvents => Volatile.Read(ref _events);
    public int ConfigRequests => Volatile.Read(ref _configRequests);

    /// <summary>Replaces the document served in normal mode.</summary>
    public void SetConfig(string json) => Volatile.Write(ref _config, Encoding.UTF8.GetBytes(json));

    public void AddMessage(string title, string body, IReadOnlyDictionary<string, string>? data = null)
    {
        var d = new JsonObject();
        if (data is not null) foreach (var (k, v) in data) d[k] = v;
        AddMessage(new JsonObject { ["title"] = title, ["body"] = body, ["data"] = d });
    }

    /// <summary>Starts listening on 127.0.0.1:<paramref name="port"/> (0 picks one); serves the file's document when given.</summary>
    public static async Task<ServicesTestServer> StartAsync(int port, string? configPath = null)
    {
        var config = Encoding.UTF8.GetBytes(BuiltInConfig);
        if (configPath is not null)
        {
            config = await File.ReadAllBytesAsync(configPath);
            // Parsing only checks the syntax and the result is dropped; the file's bytes are
            // served unchanged. The exception is converted because Program reports
            // InvalidDataException and exits with 1.
            try { using var _ = JsonDocument.Parse(config); }
            catch (JsonException e) { throw new InvalidDataException($"{configPath} is not valid JSON: {e.Message}"); }
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        // Every log level goes to standard error, since Program's callers read the port from the
        // first line of standard output.
        builder.Logging.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        // Loopback only, whatever ASPNETCORE_URLS or a launch profile might say.
        builder.WebHost.UseUrls();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var server = new ServicesTestServer(app, config);
        server.Map(app);
        await app.StartAsync();
        // Must follow app.StartAsync: with port 0 the real number exists only once the socket is
        // bound.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        return server;
    }

    private void Map(WebApplication app)
    {
        app.MapGet("/remote-config", ServeConfig);
        app.MapPost("/mode/{name}", (string name, int? seconds) =>
        {
            // Dashes are dropped and case ignored, so "throttle-date" gives ThrottleDate. TryParse
            // also accepts numbers such as "42", which IsDefined then rejects.
            if (!Enum.TryParse<ServerMode>(name.Replace("-", ""), ignoreCase: true, out var mode) || !Enum.IsDefined(mode))
                return Results.BadRequest($"unknown mode '{name}'; one of: {string.Join(", ", Enum.GetNames<ServerMode>())}");
            lock (_gate)
            {
                _mode = mode;
                // A missing or negative value keeps the previous delay: after ?seconds=5, a later
                // switch without seconds still uses 5.
                if (seconds is >= 0) _throttleSeconds = seconds.Value;
            }
            return Results.Ok(mode.ToString());
        });
        // Without the cast the method would bind as a RequestDelegate, and its returned IResult
        // would be ignored instead of written.
        app.MapPost("/analytics", (Delegate)ReceiveAnalytics);
        app.MapGet("/analytics/count", () => Results.Json(new JsonObject { ["batches"] = AnalyticsBatches, ["events"] = AnalyticsEvents }));
        app.MapGet("/messages", (long? since) =>
        {
            var after = since ?? 0;
            var list = new JsonArray();
            // Copies are listed because a JsonNode can have only one parent, and the stored
            // message must stay available to later requests.
            foreach (var m in _messages)
                if (m["id"]!.GetValue<long>() > after) list.Add(m.DeepClone());
            return Results.Text(list.ToJsonString(), "application/json");
        });
        app.MapPost("/messages", async (HttpContext ctx) =>
        {
            var node = await JsonNode.ParseAsync(ctx.Request.Body);
            if (node is not JsonObject o) return Results.BadRequest("expected a JSON object {title, body, data}");
            AddMessage(o);
            return Results.Ok();
        });
    }

    private void AddMessage(JsonObject message)
    {
        // Overwrites any id the sender supplied. The first id is 1, so since=0, the default,
        // returns the full list.
        message["id"] = Interlocked.Increment(ref _nextMessageId);
        _messages.Enqueue(message);
    }

    private async Task ServeConfig(HttpContext ctx)
    {
        // Counted before the mode is examined, so throttled and failed answers are included.
        Interlocked.Increment(ref _configRequests);
        ServerMode mode;
        int seconds;
        // Copies both values in one step and releases the lock before any await; a later mode
        // switch does not affect this request.
        lock (_gate) (mode, seconds) = (_mode, _throttleSeconds);
        var response = ctx.Response;
        switch (mode)
        {
            case ServerMode.Throttle:
                response.StatusCode = 429;
                response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                return;
            case ServerMode.ThrottleDate:
                response.StatusCode = 429;
                // "R" gives the HTTP date form in GMT: 120 seconds at 10:00:00 yields 10:02:00.
                response.Headers.RetryAfter = DateTimeOffset.UtcNow.AddSeconds(seconds).ToString("R", CultureInfo.InvariantCulture);
                return;
            case ServerMode.Error:
                response.StatusCode = 500;
                await response.WriteAsync("server fault on purpose");
                return;
            case ServerMode.Slow:
                // Either the client leaving or the server stopping ends the wait without a body.
                using (var both = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, _stopping.Token))
                {
                    try { await Task.Delay(TimeSpan.FromSeconds(60), both.Token); }
                    catch (OperationCanceledException) { return; }
                }
                // A client that waits the full 60 seconds gets the normal document.
                break;
            case ServerMode.NotObject:
                response.ContentType = "application/json";
                await response.WriteAsync("[\"showNews\", \"true\"]");
                return;
            case ServerMode.NotStrings:
                response.ContentType = "application/json";
                await response.WriteAsync("{\"showNews\": true, \"latestNews\": 3}");
                return;
            case ServerMode.Oversized:
                await WriteOversized(ctx);
                return;
        }
        response.ContentType = "application/json";
        await response.Body.WriteAsync(Volatile.Read(ref _config), ctx.RequestAborted);
    }

    private static async Task WriteOversized(HttpContext ctx)
    {
        ctx.Response.ContentType = "application/json";
        var chunk = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        try
        {
            await ctx.Response.Body.WriteAsync("{\"filler\": \""u8.ToArray(), ctx.RequestAborted);
            // 32 × 65,536 bytes make 2,097,152, sent with no Content-Length. A client hanging up
            // midway is expected, hence the swallowed exceptions.
            for (var i = 0; i < 32; i++) await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
            await ctx.Response.Body.WriteAsync("\"}"u8.ToArray(), ctx.RequestAborted);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    }

    private async Task<IResult> ReceiveAnalytics(HttpContext ctx)
    {
        if (ctx.Request.ContentLength > MaxBatchBytes) return Results.StatusCode(413);
        JsonNode? node;
        try { node = await JsonNode.ParseAsync(ctx.Request.Body); }
        catch (JsonException) { return Results.BadRequest("expected a JSON array of events"); }
        if (node is not JsonArray batch) return Results.BadRequest("expected a JSON array of events");
        // Reached only once the body has parsed as an array, so rejected input changes neither
        // counter. Three events add 1 and 3; an empty array adds 1 and 0.
        Interlocked.Increment(ref _batches);
        Interlocked.Add(ref _events, batch.Count);
        return Results.Ok();
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first frees Slow requests, which would otherwise hold up StopAsync until the
        // two-second shutdown timeout. The source is disposed last because handlers link to its
        // token.
        _stopping.Cancel();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _stopping.Dispose();
    }
}
