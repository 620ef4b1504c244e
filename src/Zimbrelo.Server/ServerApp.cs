/*
 * Builds the web application that the entry point runs: registers services, sets body, header and
 * rate limits, opens the database, then maps three groups of routes. A request first passes the
 * per-address limiter. Player routes other than registration then go through a filter that checks
 * the secret, takes a per-player permit and leaves the player id in the request's items for the
 * handler; admin routes go through a token filter instead. Handlers validate their input before
 * writing, and reach storage through ServerDatabase or LeaderboardStore. The settings are read
 * once during the build and captured by the route handlers.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Dapper;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Zimbrelo.Server;

/// <summary>
/// The game's online service: what the game's HTTP client speaks (remote configuration, analytics, messages),
/// players, runs and boards, and the admin side. Built by Program and, in-process, by the tests.
/// </summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5180";

    /// <summary>
    /// Returns the application without starting it; the caller runs it. Settings errors and a
    /// failure to open the database surface here as exceptions, before any port is listened on.
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Services.AddOptions<ServerSettings>().Bind(builder.Configuration.GetSection(ServerSettings.Section));
        // The factory runs on first resolution, which is the explicit GetRequiredService call
        // further down, so the database is opened during the build and not by the first request.
        builder.Services.AddSingleton(sp => ServerDatabase.Open(sp.GetRequiredService<IOptions<ServerSettings>>().Value));
        builder.Services.AddSingleton<LeaderboardStore>();
        builder.Services.AddSingleton<PlayerLimits>();
        // TryAdd leaves a clock that is already registered in place. Now reads the registered
        // clock, so the timestamps taken in this class follow a substitute.
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddProblemDetails();
        // Applies to the framework's own JSON handling. JsonNode.Parse does not read these
        // options, which is why the analytics route passes its depth limit separately.
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.MaxDepth = 8);
        // Loopback unless told otherwise (--urls, ASPNETCORE_URLS): a publisher opens it to the world on purpose.
        if (string.IsNullOrWhiteSpace(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel((ctx, k) =>
        {
            // Read from raw configuration, so a missing key gives 64 * 1024 = 65,536 bytes here
            // whatever default ServerSettings holds. The handlers pass settings.MaxBodyBytes to
            // JsonBody as their own limit; keep the two in step when changing either.
            var max = ctx.Configuration.GetSection(ServerSettings.Section).GetValue<int?>(nameof(ServerSettings.MaxBodyBytes)) ?? 64 * 1024;
            k.Limits.MaxRequestBodySize = max;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // The middleware sets the 429 status itself; this only adds the header. Sixty seconds
            // is the full length of the window, so a client that waits that long finds a new one.
            o.OnRejected = (ctx, _) =>
            {
                ctx.HttpContext.Response.Headers.RetryAfter = "60";
                return ValueTask.CompletedTask;
            };
            // One partition per remote address, counted before any secret or token is looked at,
            // so health checks, registrations and failed logins use the allowance too. Connections
            // without an address share the partition "-".
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            {
                var perMinute = ctx.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value.AddressRequestsPerMinute;
                // The inner factory runs when a partition is created, not on each request. A
                // setting of 0 or below becomes 1, because the limiter refuses a permit limit that
                // is not positive. With no queue, a request over the limit is rejected at once
                // instead of waiting.
                return RateLimitPartition.GetFixedWindowLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "-", _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = Math.Max(1, perMinute),
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                });
            });
        });

        var app = builder.Build();
        // A single snapshot: the route handlers capture this object, so changed configuration
        // takes effect only after a restart.
        var settings = app.Services.GetRequiredService<IOptions<ServerSettings>>().Value;
        // An empty token is allowed and turns the admin side off. A token of 1 up to
        // MinAdminTokenLength - 1 characters stops the start, before the database is opened.
        if (settings.AdminToken.Length is > 0 and < ServerSettings.MinAdminTokenLength)
            throw new InvalidOperationException($"The admin token must have at least {ServerSettings.MinAdminTokenLength} characters.");
        var db = app.Services.GetRequiredService<ServerDatabase>();
        app.Logger.LogInformation("Zimbrelo server: data in {Where}; admin side {Admin}.", db.Describe, settings.AdminToken.Length > 0 ? "on" : "off");

        // Runs ahead of the endpoints, so a request refused by address costs no database
        // connection.
        app.UseRateLimiter();
        MapGameRoutes(app, settings);
        MapPlayerRoutes(app, settings);
        MapAdminRoutes(app, settings);
        return app;
    }

    /// <summary>
    /// Milliseconds since the Unix epoch in UTC, the unit of the timestamps written for events,
    /// players, runs and messages.
    /// </summary>
    private static long Now(HttpContext ctx) => ctx.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// These routes ask for no player or admin credentials; only the address limit stands in front
    /// of them.
    /// </summary>
    private static void MapGameRoutes(WebApplication app, ServerSettings settings)
    {
        app.MapGet("/health", () => Results.Text("ok"));

        app.MapGet("/remote-config", RemoteValuesAsync);

        // The since parameter is an exclusive cursor: a client passes the highest id it has seen
        // and repeats until a page comes back short. With ids 1 to 250, since values of 0, 100 and
        // 200 give 100, 100 and 50 messages. Leaving it out starts from 0.
        app.MapGet("/messages", async (long? since, ServerDatabase db, CancellationToken ct) =>
        {
            await using var c = await db.OpenAsync(ct);
            var list = new JsonArray();
            // Dapper fills a tuple by column position, so the order in the SELECT must match the
            // order of the tuple's types.
            var rows = await c.QueryAsync<(long, string, string, string)>(new CommandDefinition(
                "SELECT id, title, body, data FROM messages WHERE id > @since ORDER BY id LIMIT 100", new { since = since ?? 0 }, cancellationToken: ct));
            // The data column holds JSON text. Parsing it nests it as an object in the answer;
            // assigned directly it would go out as a quoted string.
            foreach (var (id, title, body, data) in rows)
                list.Add(new JsonObject { ["id"] = id, ["title"] = title, ["body"] = body, ["data"] = JsonNode.Parse(data) });
            return Results.Text(list.ToJsonString(), "application/json");
        });

        app.MapPost("/analytics", async (HttpContext ctx, ServerDatabase db) =>
        {
            var bytes = await JsonBody.ReadBytesAsync(ctx, settings.MaxBodyBytes);
            if (bytes is null) return Results.Problem($"the batch is larger than {settings.MaxBodyBytes} bytes", statusCode: 413);
            JsonArray? batch;
            // The cast yields null for valid JSON that is not an array, so malformed text and a
            // wrong shape both end in the same 400.
            try { batch = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonArray; }
            catch (JsonException) { batch = null; }
            if (batch is null) return Results.Problem("expected a JSON array of events", statusCode: 400);
            // An oversized batch is refused whole, while the loop below skips single bad events
            // and keeps the rest.
            if (batch.Count > settings.MaxAnalyticsBatch)
                return Results.Problem($"a batch may carry at most {settings.MaxAnalyticsBatch} events", statusCode: 413);
            var at = Now(ctx);
            var rows = new List<object>();
            foreach (var e in batch)
            {
                // Passes only objects whose name is a JSON string of 1 to 100 characters; null
                // elements, numbers and nameless objects are dropped silently and show up only as
                // a lower stored count.
                if (e is not JsonObject o || o["name"] is not JsonValue v || !v.TryGetValue<string>(out var name) || name.Length is 0 or > 100) continue;
                var text = o.ToJsonString();
                // Measured on the re-serialised event, so whitespace in the sent body does not
                // count.
                if (text.Length > settings.MaxAnalyticsEventBytes) continue;
                rows.Add(new { at, name, text });
            }
            await using var c = await db.OpenAsync(ctx.RequestAborted);
            await using var tx = await c.BeginTransactionAsync(ctx.RequestAborted);
            // Given a list, Dapper runs the INSERT once per element, and an empty list runs
            // nothing. The shared transaction stores the accepted events together or, on failure
            // or an aborted request, not at all.
            await c.ExecuteAsync(new CommandDefinition("INSERT INTO analytics(at, name, event) VALUES(@at, @name, @text)", rows, tx, cancellationToken: ctx.RequestAborted));
            await tx.CommitAsync(ctx.RequestAborted);
            return Results.Json(new { stored = rows.Count });
        });
    }

    /// <summary>
    /// Registration is mapped on the app itself because a new player has no stored secret to check
    /// yet; the remaining routes hang on the filtered group.
    /// </summary>
    private static void MapPlayerRoutes(WebApplication app, ServerSettings settings)
    {
        app.MapPost("/players", async (HttpContext ctx, ServerDatabase db) =>
        {
            var (req, error) = await JsonBody.ReadAsync<RegisterRequest>(ctx, settings.MaxBodyBytes);
            if (error is not null) return error;
            if (!PlayerAuth.IsValidId(req!.Id)) return Results.Problem("the player id must be 32 lowercase hex digits", statusCode: 400);
            var secret = PlayerAuth.DecodeSecret(req.Secret);
            if (secret is null) return Results.Problem("the secret must be 32 bytes in base64url", statusCode: 400);
            var name = "";
            // A name is optional here: missing or empty registers the player with "". A name that
            // is given but fails the check refuses the whole registration.
            if (!string.IsNullOrEmpty(req.Name))
            {
                name = DisplayName.Check(req.Name, out var why) ?? "";
                if (name.Length == 0) return Results.Problem(why, statusCode: 400);
            }
            var hash = PlayerAuth.Hash(secret);
            await using var c = await db.OpenAsync(ctx.RequestAborted);
            // The conflict clause lets the database decide who is first: of two simultaneous
            // requests for one id, one gets a count of 1 and the other 0. A lookup before the
            // insert would leave a gap between them.
            var added = await c.ExecuteAsync(new CommandDefinition(
                "INSERT INTO players(id, secret_hash, name, created_at) VALUES(@id, @hash, @name, @at) ON CONFLICT(id) DO NOTHING",
                new { id = req.Id, hash, name, at = Now(ctx) }, cancellationToken: ctx.RequestAborted));
            if (added == 1) return Results.Json(new { id = req.Id, name }, statusCode: 201);
            // Asking again with the same secret is a resend after a lost answer; another secret is someone else.
            var stored = await c.ExecuteScalarAsync<byte[]>(new CommandDefinition("SELECT secret_hash FROM players WHERE id = @id", new { id = req.Id }, cancellationToken: ctx.RequestAborted));
            // A matching resend gets 200 instead of 201 and changes nothing: the stored name
            // stays, even if this request carried another.
            return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(stored, hash)
                ? Results.Json(new { id = req.Id })
                : Results.Problem("this player id is taken", statusCode: 409);
        });

        // The empty prefix leaves the paths unchanged; the group exists to share this filter. The
        // order matters: the permit is taken under an id that has been proven, and the item is set
        // last, so a handler runs only with a checked player.
        var me = app.MapGroup("").AddEndpointFilter(async (ic, next) =>
        {
            var ctx = ic.HttpContext;
            var db = ctx.RequestServices.GetRequiredService<ServerDatabase>();
            var player = await PlayerAuth.CheckAsync(ctx, db);
            if (player is null) return Results.Problem("unknown player or wrong secret", statusCode: 401);
            using var lease = await ctx.RequestServices.GetRequiredService<PlayerLimits>().Requests.AcquireAsync(player, 1, ctx.RequestAborted);
            if (!lease.IsAcquired) return TooMany(ctx);
            ctx.Items[PlayerAuth.ItemKey] = player;
            return await next(ic);
        });

        me.MapGet("/players/me", async (HttpContext ctx, ServerDatabase db) =>
        {
            // The cast relies on the group's filter having set the item. A route mapped outside
            // the group would get null here.
            var player = (string)ctx.Items[PlayerAuth.ItemKey]!;
            await using var c = await db.OpenAsync(ctx.RequestAborted);
            var name = await c.ExecuteScalarAsync<string>(new CommandDefinition("SELECT name FROM players WHERE id = @player", new { player }, cancellationToken: ctx.RequestAborted));
            return Results.Json(new { id = player, name });
        });

        me.MapPut("/players/me/name", async (HttpContext ctx, ServerDatabase db) =>
        {
            var player = (string)ctx.Items[PlayerAuth.ItemKey]!;
            var (req, error) = await JsonBody.ReadAsync<NameRequest>(ctx, settings.MaxBodyBytes);
            if (error is not null) return error;
            var name = DisplayName.Check(req!.Name, out var why);
            if (name is null) return Results.Problem(why, statusCode: 400);
            await using var c = await db.OpenAsync(ctx.RequestAborted);
            await c.ExecuteAsync(new CommandDefinition("UPDATE players SET name = @name WHERE id = @player", new { name, player }, cancellationToken: ctx.RequestAborted));
            // Answers with the name as the check returned it, which is also the value stored.
            return Results.Json(new { id = player, name });
        });

        me.MapPost("/runs", async (HttpContext ctx, LeaderboardStore store, PlayerLimits limits) =>
        {
            var player = (string)ctx.Items[PlayerAuth.ItemKey]!;
            var (req, error) = await JsonBody.ReadAsync<RunRequest>(ctx, settings.MaxBodyBytes);
            if (error is not null) return error;
            // Length is tested first, so the character scan covers at most 64 characters. The
            // pattern also rejects a missing id.
            if (req!.RunId is not { Length: > 0 and <= 64 } key || !key.All(char.IsAsciiLetterOrDigit))
                return Results.Problem("a run needs a runId of 1 to 64 letters and digits", statusCode: 400);
            // A run needs this permit as well as the one the group's filter took. It comes after
            // the run id check and before the score checks, so a malformed id leaves the run
            // allowance untouched while an implausible run uses it up.
            using var lease = await limits.Runs.AcquireAsync(player, 1, ctx.RequestAborted);
            if (!lease.IsAcquired) return TooMany(ctx);
            // Equal counts together with each known name being present mean the keys are exactly
            // the board names, with none missing and none extra.
            if (req.Scores is not { } scores || scores.Count != Boards.Names.Length || !Boards.Names.All(scores.ContainsKey))
                return Results.Problem($"a run has a score on each of {string.Join(", ", Boards.Names)}", statusCode: 400);
            // Boards.Names must keep the order distance, oranges, coins. Reordering it would
            // assign scores to the wrong variables without a compile error.
            long distance = scores[Boards.Names[0]], oranges = scores[Boards.Names[1]], coins = scores[Boards.Names[2]];
            // A null reason means plausible. A reported 90000 seconds, for example, exceeds the
            // limit of 24 * 3600 = 86400 and is answered with 422 and "a run time over 24 hours".
            if (RunCheck.Reason(distance, oranges, coins, req.Seconds) is { } why)
                return Results.Problem($"implausible run: {why}", statusCode: 422);
            var (stored, id) = await store.SubmitAsync(player, key, distance, oranges, coins, req.Seconds, Now(ctx), ctx.RequestAborted);
            // A resent run is a success too: 200 with duplicate set to true, against 201 for a
            // newly stored one, so a client can stop retrying on either.
            return Results.Json(new { id, duplicate = !stored }, statusCode: stored ? 201 : 200);
        });

        me.MapGet("/leaderboards/{board}", async (string board, string? span, string? start, int? rows, HttpContext ctx, LeaderboardStore store) =>
        {
            if (!Boards.IsKnown(board)) return Results.Problem("no such board", statusCode: 404);
            // Null marks an unknown span and leads to the 400 below. Letter case is ignored here,
            // unlike for start, and a missing span means alltime.
            LeaderboardStore.Span? s = (span ?? "alltime").ToLowerInvariant() switch
            {
                "daily" => LeaderboardStore.Span.Daily,
                "weekly" => LeaderboardStore.Span.Weekly,
                "alltime" => LeaderboardStore.Span.AllTime,
                _ => null,
            };
            if (s is null) return Results.Problem("span is one of daily, weekly, alltime", statusCode: 400);
            // Three outcomes in one bool?: false for the top of the board, true for the rows
            // around the player, null for an unknown word.
            var around = (start ?? "top") switch { "top" => (bool?)false, "player" => true, _ => null };
            if (around is null) return Results.Problem("start is top or player", statusCode: 400);
            // Out-of-range counts are adjusted, not refused: rows=0 gives 1, and a missing value
            // gives 10, or MaxRows if that is lower. MaxRows must be at least 1, since Math.Clamp
            // throws when its bounds are reversed.
            var n = Math.Clamp(rows ?? 10, 1, settings.MaxRows);
            var player = (string)ctx.Items[PlayerAuth.ItemKey]!;
            var page = await store.LoadAsync(board, s.Value, around.Value, n, player, Now(ctx), ctx.RequestAborted);
            return Results.Json(new { board, span = s.Value.ToString().ToLowerInvariant(), player = page.Mine, playerCount = page.PlayerCount, scores = page.Rows }, JsonBody.Options);
        });

        me.MapGet("/runs/recent", async (int? max, HttpContext ctx, LeaderboardStore store) =>
        {
            var player = (string)ctx.Items[PlayerAuth.ItemKey]!;
            var runs = await store.RecentAsync(player, Math.Clamp(max ?? 10, 1, settings.MaxRows), ctx.RequestAborted);
            // Projects each record so that the player id and run key stay out of the answer; the
            // admin listing returns whole records.
            return Results.Json(runs.Select(r => new { r.Id, r.Distance, r.Oranges, r.Coins, r.Seconds, r.At }), JsonBody.Options);
        });
    }

    /// <summary>
    /// For limits taken inside filters and handlers, which do not pass through the middleware's
    /// OnRejected and so need the status and the Retry-After header set here.
    /// </summary>
    private static IResult TooMany(HttpContext ctx)
    {
        ctx.Response.Headers.RetryAfter = "60";
        return Results.Problem("too many requests; try again later", statusCode: 429);
    }

    private static void MapAdminRoutes(WebApplication app, ServerSettings settings)
    {
        var admin = app.MapGroup("/admin").AddEndpointFilter(async (ic, next) =>
        {
            // With no token configured, admin routes answer 404 instead of asking for a token.
            // Later filters and the handler are not reached.
            if (settings.AdminToken.Length == 0) return Results.NotFound();
            if (!AdminToken.Check(ic.HttpContext, settings.AdminToken)) return Results.Problem("wrong admin token", statusCode: 401);
            return await next(ic);
        });

        admin.MapGet("/remote-config", RemoteValuesAsync);

        // A JSON object of strings; a null value removes that key, keys not named stay as they are.
        admin.MapPut("/remote-config", async (HttpContext ctx, ServerDatabase db) =>
        {
            var bytes = await JsonBody.ReadBytesAsync(ctx, settings.MaxBodyBytes);
            if (bytes is null) return Results.Problem("the body is too large", statusCode: 413);
            JsonObject? doc;
            try { doc = JsonNode.Parse(bytes) as JsonObject; }
            catch (JsonException) { doc = null; }
            if (doc is null) return Results.Problem("expected a JSON object of strings", statusCode: 400);
            // Changes are only collected in the loop and written after the whole object has
            // passed, so one bad key or value leaves the stored values as they were.
            // {"a":"1","b":null} puts a in set and b in remove.
            var set = new List<object>();
            var remove = new List<object>();
            foreach (var (key, node) in doc)
            {
                if (key.Length is 0 or > 100) return Results.Problem("keys have 1 to 100 characters", statusCode: 400);
                if (node is null) remove.Add(new { key });
                else if (node is JsonValue v && v.TryGetValue<string>(out var text)) set.Add(new { key, value = text });
                else return Results.Problem($"the value of \"{key}\" is not a string", statusCode: 400);
            }
            await SetValuesAsync(db, set, remove, ctx.RequestAborted);
            return Results.NoContent();
        });

        admin.MapPut("/news", async (HttpContext ctx, ServerDatabase db) =>
        {
            var (req, error) = await JsonBody.ReadAsync<NewsRequest>(ctx, settings.MaxBodyBytes);
            if (error is not null) return error;
            if (req!.Number < 0) return Results.Problem("the news number is a whole number", statusCode: 400);
            // News is kept as three ordinary remote values, so the game receives it through
            // /remote-config. Values there are strings, hence the invariant number format and the
            // spelled-out true and false.
            var set = new List<object>
            {
                new { key = "latestNews", value = req.Number.ToString(CultureInfo.InvariantCulture) },
                new { key = "latestNewsMessage", value = req.Message ?? "" },
                new { key = "showNews", value = req.Show ? "true" : "false" },
            };
            await SetValuesAsync(db, set, [], ctx.RequestAborted);
            return Results.NoContent();
        });

        admin.MapPost("/messages", async (HttpContext ctx, ServerDatabase db) =>
        {
            var (req, error) = await JsonBody.ReadAsync<MessageRequest>(ctx, settings.MaxBodyBytes);
            if (error is not null) return error;
            // Missing data is stored as "{}" and not as null, because the /messages route parses
            // this column for each row.
            var data = JsonSerializer.Serialize(req!.Data ?? new Dictionary<string, string>());
            await using var c = await db.OpenAsync(ctx.RequestAborted);
            // RETURNING hands back the new id in the same statement; it is the value clients later
            // pass as since.
            var id = await c.ExecuteScalarAsync<long>(new CommandDefinition(
                "INSERT INTO messages(title, body, data, at) VALUES(@title, @body, @data, @at) RETURNING id",
                new { title = req.Title ?? "", body = req.Body ?? "", data, at = Now(ctx) }, cancellationToken: ctx.RequestAborted));
            return Results.Json(new { id }, statusCode: 201);
        });

        // The ceiling is a fixed 1000 rows here, not the MaxRows setting that bounds the player
        // routes.
        admin.MapGet("/runs", async (string? player, int? max, LeaderboardStore store, CancellationToken ct) =>
            Results.Json(await store.RecentAsync(player, Math.Clamp(max ?? 50, 1, 1000), ct), JsonBody.Options));

        // The long constraint is part of route matching, so an id that is not a number never
        // reaches the handler.
        admin.MapDelete("/runs/{id:long}", async (long id, LeaderboardStore store, CancellationToken ct) =>
            await store.RemoveAsync(id, ct) ? Results.NoContent() : Results.NotFound());
    }

    /// <summary>The remote values as the game reads them: one JSON object of strings.</summary>
    private static async Task<IResult> RemoteValuesAsync(ServerDatabase db, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        var doc = new JsonObject();
        // The tuple is filled by position, key first. Sorting by key keeps the output stable
        // between calls when the values have not changed.
        foreach (var (key, value) in await c.QueryAsync<(string, string)>(new CommandDefinition("SELECT key, value FROM remote_values ORDER BY key", cancellationToken: ct)))
            doc[key] = value;
        return Results.Text(doc.ToJsonString(), "application/json");
    }

    /// <summary>
    /// Applies removals and upserts in one transaction, so readers do not see half an update. The
    /// list elements must expose properties called key and, for set, value, because Dapper binds
    /// the SQL parameters by those names.
    /// </summary>
    private static async Task SetValuesAsync(ServerDatabase db, List<object> set, List<object> remove, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        if (remove.Count > 0) await c.ExecuteAsync(new CommandDefinition("DELETE FROM remote_values WHERE key = @key", remove, tx, cancellationToken: ct));
        // Runs after the deletes, so a key present in both lists would end up set. The conflict
        // clause overwrites an existing key instead of failing on it.
        if (set.Count > 0)
            await c.ExecuteAsync(new CommandDefinition(
                "INSERT INTO remote_values(key, value) VALUES(@key, @value) ON CONFLICT(key) DO UPDATE SET value = excluded.value", set, tx, cancellationToken: ct));
        // Without this commit, disposing the transaction rolls both statements back; that is also
        // what happens when one of them throws or the request is aborted.
        await tx.CommitAsync(ct);
    }
}
