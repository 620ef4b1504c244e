/*
 * Runs one set of HTTP tests against the server on SQLite and on PostgreSQL. ServerContract holds
 * the tests, and its subclasses choose the database by overriding Database. The first call to
 * Client or Factory builds the server, and test players and an admin then talk to it over HTTP.
 * The test framework makes a new instance per test case, so each case gets its own server. On
 * PostgreSQL, NewDatabase skips the test when there is no cluster, which is why the tests are
 * skippable.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Zimbrelo.Game;

namespace Zimbrelo.Server.Tests;

/// <summary>What the server promises, run against each kind of database it keeps.</summary>
public abstract class ServerContract : IDisposable
{
    /// <summary>
    /// Null until a test first needs a server, and owned here: WithSettings and Dispose both
    /// dispose it.
    /// </summary>
    private ServerFactory? _factory;

    /// <summary>The connection string of a fresh PostgreSQL database, or null for SQLite.</summary>
    protected abstract string? Database();

    /// <summary>
    /// Built on first use, inside the test body, so that a skip raised by Database lands in the
    /// test itself.
    /// </summary>
    protected ServerFactory Factory => _factory ??= new ServerFactory(Database());

    /// <summary>
    /// Call this before Client: it disposes the current server, and clients taken from that one
    /// would be left without it.
    /// </summary>
    protected ServerFactory WithSettings(Dictionary<string, string?> settings)
    {
        _factory?.Dispose();
        return _factory = new ServerFactory(Database(), settings);
    }

    protected HttpClient Client() => Factory.CreateClient();

    /// <summary>
    /// Uses the same Factory as Client, so what the admin writes shows up in what the players'
    /// clients read.
    /// </summary>
    private HttpClient Admin()
    {
        var c = Client();
        c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ServerFactory.AdminToken);
        return c;
    }

    [SkippableFact]
    public async Task Players_see_each_others_runs_ranked_with_ties_and_a_neighbourhood()
    {
        var client = Client();
        var ana = await new TestPlayer(client).RegisterAsync("Ana");
        var bia = await new TestPlayer(client).RegisterAsync("Bia");
        var caio = await new TestPlayer(client).RegisterAsync("Caio");
        Assert.Equal(HttpStatusCode.Created, (await ana.SubmitAsync("a1", 1200, 10, 60)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await ana.SubmitAsync("a2", 900, 30, 60)).StatusCode);
        await bia.SubmitAsync("b1", 2000, 5, 60);
        // Equal bests are listed by who reached them first.
        Factory.Clock.Now = Factory.Clock.Now.AddSeconds(1);
        // Ties Ana's best of 1200 one second later, so Caio is listed after her but shares rank 2.
        await caio.SubmitAsync("c1", 1200, 1, 60);

        var top = await caio.BoardAsync("Distancia");
        var rows = top.GetProperty("scores").EnumerateArray().ToArray();
        Assert.Equal(["Bia", "Ana", "Caio"], rows.Select(r => r.GetProperty("name").GetString()!));
        Assert.Equal([1, 2, 2], rows.Select(r => r.GetProperty("rank").GetInt32()));
        Assert.Equal([2000L, 1200, 1200], rows.Select(r => r.GetProperty("value").GetInt64()));
        // Players are counted, not runs: four runs were sent by three players.
        Assert.Equal(3, top.GetProperty("playerCount").GetInt32());
        Assert.Equal(2, top.GetProperty("player").GetProperty("rank").GetInt32());

        // Each board keeps the player's best of that board, not of one run.
        var oranges = await ana.BoardAsync("Laranjas");
        // The 30 oranges come from run a2, while Ana's distance of 1200 comes from a1.
        Assert.Equal(30, oranges.GetProperty("player").GetProperty("value").GetInt64());
        Assert.Equal(1, oranges.GetProperty("player").GetProperty("rank").GetInt32());

        // Starting at the player with one row must give Caio himself, not Bia at the top.
        var around = await caio.BoardAsync("Distancia", start: "player", rows: 1);
        Assert.Equal("Caio", around.GetProperty("scores")[0].GetProperty("name").GetString());
        // The board lists Ana once, yet both her runs stay stored.
        Assert.Equal(2, await ana.RunCountAsync());
    }

    [SkippableFact]
    public async Task Today_this_week_and_all_time_count_the_runs_of_their_span()
    {
        var client = Client();
        var ana = await new TestPlayer(client).RegisterAsync("Ana");
        var bia = await new TestPlayer(client).RegisterAsync("Bia");
        // Thursday of one week, then Monday and Tuesday of the next: the week starts on Monday, UTC.
        await ana.SubmitAsync("old", 3000, 0, 100);
        // The clock moves from Thursday to Monday, and then to Tuesday, when the boards are read.
        // Thursday is only five days back, so a rolling seven-day window would wrongly bring the
        // 3000 into the weekly board.
        Factory.Clock.Now = Factory.Clock.Now.AddDays(4);
        await bia.SubmitAsync("mid", 2000, 0, 100);
        Factory.Clock.Now = Factory.Clock.Now.AddDays(1);
        await ana.SubmitAsync("new", 500, 0, 100);

        static string[] Names(JsonElement board) => board.GetProperty("scores").EnumerateArray().Select(r => r.GetProperty("name").GetString()!).ToArray();
        Assert.Equal(["Ana"], Names(await ana.BoardAsync("Distancia", "daily")));
        Assert.Equal(["Bia", "Ana"], Names(await ana.BoardAsync("Distancia", "weekly")));
        Assert.Equal(["Ana", "Bia"], Names(await ana.BoardAsync("Distancia", "alltime")));
        // Ana's weekly value is 500 although her best of all time is 3000, so the player's own
        // entry must follow the span as the rows do.
        Assert.Equal(500, (await ana.BoardAsync("Distancia", "weekly")).GetProperty("player").GetProperty("value").GetInt64());
    }

    [SkippableFact]
    public async Task A_resent_run_is_stored_once()
    {
        var ana = await new TestPlayer(Client()).RegisterAsync("Ana");
        using var first = await ana.SubmitAsync("run42", 1500, 12, 40);
        // The same run id sent again answers 200 with a duplicate flag instead of 201, so a client
        // that lost the first answer can resend without adding a run.
        using var again = await ana.SubmitAsync("run42", 1500, 12, 40);
        Assert.Equal(HttpStatusCode.Created, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.True((await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("duplicate").GetBoolean());
        Assert.Equal(1, await ana.RunCountAsync());
    }

    /// <summary>
    /// Columns are distance, oranges, seconds, coins and a fragment of the expected reason. Each
    /// row is meant to trip one check: 100,000 in 60 seconds is about 1,667 per second, and 90,000
    /// seconds is 25 hours.
    /// </summary>
    public static TheoryData<long, long, double, long?, string> Implausible => new()
    {
        { 100_000, 0, 60, null, "faster than the game runs" },
        { 1000, 100_000, 60, null, "more than the street holds" },
        { 1000, 10, 60, 999, "coin value" },
        { -5, 0, 60, null, "negative" },
        { 1000, 0, double.PositiveInfinity, null, "not a time" },
        { 1000, 0, 90_000, null, "hours" },
    };

    [SkippableTheory]
    [MemberData(nameof(Implausible))]
    public async Task An_implausible_run_is_refused_with_its_reason_and_not_stored(long distance, long oranges, double seconds, long? coins, string reason)
    {
        var ana = await new TestPlayer(Client()).RegisterAsync("Ana");
        using var r = double.IsFinite(seconds)
            ? await ana.SubmitAsync("x", distance, oranges, seconds, coins)
            // JSON has no infinity: the closest a client gets is a number too large for a double.
            : await ana.Client.SendAsync(WithBody(ana.Request(HttpMethod.Post, "/runs"), "{\"runId\":\"x\",\"seconds\":1e400,\"scores\":{\"Distancia\":1000,\"Laranjas\":0,\"Pontos\":1}}"));
        // Either status will do, because a body that cannot be read may be refused before the run
        // is judged. The reason is compared only for 422.
        Assert.True(r.StatusCode is HttpStatusCode.UnprocessableEntity or HttpStatusCode.BadRequest, r.StatusCode.ToString());
        if (r.StatusCode == HttpStatusCode.UnprocessableEntity) Assert.Contains(reason, await r.Content.ReadAsStringAsync());
        Assert.Equal(0, await ana.RunCountAsync());
    }

    [SkippableFact]
    public async Task The_limits_follow_the_game_a_real_long_run_passes()
    {
        // Ten minutes at the game's frame rate with a full street's worth of oranges per block is a real run.
        var ana = await new TestPlayer(Client()).RegisterAsync("Ana");
        var seconds = 600.0;
        // Distance and oranges are worked out from RunLimits, so the test follows those constants
        // when they change. The cast drops any fraction, which keeps the distance from exceeding
        // 600 seconds at the top rate.
        using var ok = await ana.SubmitAsync("long", (long)(seconds * RunLimits.DistancePerSecond), RunLimits.OrangesPerBlock * 50, seconds);
        Assert.Equal(HttpStatusCode.Created, ok.StatusCode);
    }

    /// <summary>
    /// Puts raw JSON on a request the player has already prepared, for bodies a serializer would
    /// not produce. It changes and returns the same message.
    /// </summary>
    private static HttpRequestMessage WithBody(HttpRequestMessage m, string json)
    {
        m.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return m;
    }

    [SkippableFact]
    public async Task Wrong_or_missing_secrets_are_refused_and_store_nothing()
    {
        var client = Client();
        var ana = await new TestPlayer(client).RegisterAsync("Ana");
        var realSecret = ana.Secret;
        // Borrows the secret of another TestPlayer, so it has the right form but is not Ana's.
        ana.Secret = new TestPlayer(client).Secret;
        Assert.Equal(HttpStatusCode.Unauthorized, (await ana.SubmitAsync("r", 100, 0, 10)).StatusCode);
        // Ana uses this same client, but a bare post through it carries no player identity.
        using var none = await client.PostAsJsonAsync("/runs", new { runId = "r", seconds = 10, scores = new Dictionary<string, long> { ["Distancia"] = 100, ["Laranjas"] = 0, ["Pontos"] = 0 } });
        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        var stranger = new TestPlayer(client);
        // The stranger has an id and a secret but never registered, and gets the same 401 as a
        // wrong secret.
        Assert.Equal(HttpStatusCode.Unauthorized, (await stranger.SubmitAsync("r", 100, 0, 10)).StatusCode);
        // Taking over a known id with another secret fails too.
        using var takeover = await client.PostAsJsonAsync("/players", new { id = ana.Id, secret = ana.Secret, name = "Mallory" });
        Assert.Equal(HttpStatusCode.Conflict, takeover.StatusCode);
        // Put back before the reads below, which ask as Ana.
        ana.Secret = realSecret;
        Assert.Equal(0, await ana.RunCountAsync());
        // With no run stored the board has no entry for her, and the player property is a JSON
        // null.
        Assert.Equal(JsonValueKind.Null, (await ana.BoardAsync("Distancia")).GetProperty("player").ValueKind);
    }

    /// <summary>
    /// Each name is tried both as a rename and as a new registration, so the rule has to hold on
    /// both routes.
    /// </summary>
    [SkippableTheory]
    [InlineData("Robert'); DROP TABLE players;--")]
    [InlineData("x' OR '1'='1")]
    [InlineData("<script>alert(1)</script>")]
    [InlineData("<color=red>Ana</color>")]
    [InlineData("a name far longer than twenty letters")]
    [InlineData("tab\there")]
    [InlineData("   ")]
    public async Task Hostile_names_are_refused_and_the_name_stays(string name)
    {
        var ana = await new TestPlayer(Client()).RegisterAsync("Ana");
        using var r = await ana.Client.SendAsync(ana.Request(HttpMethod.Put, "/players/me/name", new { name }));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        using var me = await ana.Client.SendAsync(ana.Request(HttpMethod.Get, "/players/me"));
        Assert.Equal("Ana", (await me.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("name").GetString());
        // A new id keeps this from ending in the 409 of a known player, leaving the name as the
        // reason for the 400.
        using var fresh = await ana.Client.PostAsJsonAsync("/players", new { id = Guid.NewGuid().ToString("N"), secret = ana.Secret, name });
        Assert.Equal(HttpStatusCode.BadRequest, fresh.StatusCode);
    }

    [SkippableFact]
    public async Task Names_with_Portuguese_letters_are_kept_and_a_hostile_board_name_finds_nothing()
    {
        var ana = await new TestPlayer(Client()).RegisterAsync();
        using var r = await ana.Client.SendAsync(ana.Request(HttpMethod.Put, "/players/me/name", new { name = "João Conceição" }));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        await ana.SubmitAsync("r", 1000, 0, 60);
        Assert.Equal("João Conceição", (await ana.BoardAsync("Distancia")).GetProperty("scores")[0].GetProperty("name").GetString());
        // The %20 decodes to a space, so the server sees the quotes and the OR as part of one
        // board name and answers 404 instead of listing Distancia.
        using var hostile = await ana.Client.SendAsync(ana.Request(HttpMethod.Get, "/leaderboards/Distancia'%20OR%20'1'='1"));
        Assert.Equal(HttpStatusCode.NotFound, hostile.StatusCode);
    }

    /// <summary>
    /// In order: no scores, boards missing, an unknown board, a run id shaped like a path, an empty
    /// run id, text for a number, an array instead of an object, and cut-off JSON. These answer
    /// 400, while a well-formed but implausible run may get 422.
    /// </summary>
    [SkippableTheory]
    [InlineData("{\"runId\":\"r\",\"seconds\":10}")]
    [InlineData("{\"runId\":\"r\",\"seconds\":10,\"scores\":{\"Distancia\":100}}")]
    [InlineData("{\"runId\":\"r\",\"seconds\":10,\"scores\":{\"Distancia\":100,\"Laranjas\":0,\"Pontos\":0,\"x'; DROP TABLE runs;--\":1}}")]
    [InlineData("{\"runId\":\"../../x\",\"seconds\":10,\"scores\":{\"Distancia\":100,\"Laranjas\":0,\"Pontos\":0}}")]
    [InlineData("{\"runId\":\"\",\"seconds\":10,\"scores\":{\"Distancia\":100,\"Laranjas\":0,\"Pontos\":0}}")]
    [InlineData("{\"runId\":\"r\",\"seconds\":\"ten\",\"scores\":{\"Distancia\":100,\"Laranjas\":0,\"Pontos\":0}}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"runId\":")]
    public async Task Malformed_runs_are_refused_with_400_and_store_nothing(string body)
    {
        var ana = await new TestPlayer(Client()).RegisterAsync("Ana");
        using var r = await ana.Client.SendAsync(WithBody(ana.Request(HttpMethod.Post, "/runs"), body));
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        Assert.Equal(0, await ana.RunCountAsync());
    }

    [SkippableFact]
    public async Task Oversized_bodies_are_refused_with_413()
    {
        var client = Client();
        var ana = await new TestPlayer(client).RegisterAsync("Ana");
        // This body also lacks seconds and scores, which alone would earn a 400, so the 413 shows
        // that size is judged first.
        var huge = "{\"runId\":\"r\",\"pad\":\"" + new string('x', 200_000) + "\"}";
        using var run = await client.SendAsync(WithBody(ana.Request(HttpMethod.Post, "/runs"), huge));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, run.StatusCode);
        // 101 events come to under 2 KB, so it is their number that is refused, not their size.
        var events = string.Join(",", Enumerable.Range(0, 101).Select(i => $"{{\"name\":\"e{i}\"}}"));
        using var batch = await client.PostAsync("/analytics", new StringContent($"[{events}]", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, batch.StatusCode);
        // An entry without a name is dropped and the rest of the batch kept, so one of the two is
        // stored.
        using var fine = await client.PostAsync("/analytics", new StringContent("[{\"name\":\"StartedFighting\"},{\"nope\":1}]", Encoding.UTF8, "application/json"));
        Assert.Equal(1, (await fine.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("stored").GetInt32());
        Assert.Equal(0, await ana.RunCountAsync());
    }

    [SkippableFact]
    public async Task A_flood_of_runs_is_cut_off_with_429()
    {
        var ana = await new TestPlayer(Client()).RegisterAsync("Ana");
        var codes = new List<HttpStatusCode>();
        // Every run id differs, so none is answered as a duplicate: 20 are created and the last 5
        // refused and not stored.
        for (var i = 0; i < 25; i++) codes.Add((await ana.SubmitAsync($"f{i}", 100, 0, 10)).StatusCode);
        Assert.Equal(20, codes.Count(c => c == HttpStatusCode.Created));
        Assert.Equal(5, codes.Count(c => c == HttpStatusCode.TooManyRequests));
        Assert.Equal(20, await ana.RunCountAsync());
    }

    [SkippableFact]
    public async Task A_flood_from_one_address_is_cut_off_with_429()
    {
        // Must precede Client so that the server starts with the lower limit. Of 8 plain reads, 5
        // pass and 3 get 429, with no player signed in.
        WithSettings(new() { ["Zimbrelo:AddressRequestsPerMinute"] = "5" });
        var client = Client();
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 8; i++) codes.Add((await client.GetAsync("/remote-config")).StatusCode);
        Assert.Equal(5, codes.Count(c => c == HttpStatusCode.OK));
        Assert.Equal(3, codes.Count(c => c == HttpStatusCode.TooManyRequests));
    }

    [SkippableFact]
    public async Task The_admin_side_needs_its_token_and_sets_news_messages_and_scores()
    {
        var client = Client();
        using (var anonymous = await client.PutAsJsonAsync("/admin/news", new { number = 7, message = "Oi", show = true }))
            Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ServerFactory.AdminToken + "x");
        using (var wrong = await client.PutAsJsonAsync("/admin/news", new { number = 7, message = "Oi", show = true }))
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        // Still empty, so neither refused request changed anything. The client keeps its wrong
        // token, and the public reads must answer all the same.
        Assert.Equal("{}", await client.GetStringAsync("/remote-config"));

        var admin = Admin();
        Assert.Equal(HttpStatusCode.NoContent, (await admin.PutAsJsonAsync("/admin/news", new { number = 7, message = "Vumbo voltou", show = true })).StatusCode);
        // Keys are merged into the existing configuration, and a null removes one: showNews goes,
        // while the news number and message set just before remain.
        Assert.Equal(HttpStatusCode.NoContent, (await admin.PutAsync("/admin/remote-config",
            new StringContent("{\"last_version_Android\":\"1.2\",\"showNews\":null}", Encoding.UTF8, "application/json"))).StatusCode);
        var config = JsonDocument.Parse(await client.GetStringAsync("/remote-config")).RootElement;
        Assert.Equal("7", config.GetProperty("latestNews").GetString());
        Assert.Equal("Vumbo voltou", config.GetProperty("latestNewsMessage").GetString());
        Assert.Equal("1.2", config.GetProperty("last_version_Android").GetString());
        Assert.False(config.TryGetProperty("showNews", out _));

        await admin.PostAsJsonAsync("/admin/messages", new { title = "Oi", body = "Corre!", data = new Dictionary<string, string> { ["k"] = "v" } });
        var messages = JsonDocument.Parse(await client.GetStringAsync("/messages?since=0")).RootElement;
        Assert.Equal("Corre!", messages[0].GetProperty("body").GetString());
        // The since value is exclusive: asking from the last id seen returns nothing, so a client
        // can pass it back without getting a message twice.
        Assert.Equal("[]", await client.GetStringAsync($"/messages?since={messages[0].GetProperty("id").GetInt64()}"));

        var ana = await new TestPlayer(client).RegisterAsync("Ana");
        await ana.SubmitAsync("good", 1000, 0, 60);
        await ana.SubmitAsync("cheat", 3000, 0, 60);
        var runs = JsonDocument.Parse(await admin.GetStringAsync($"/admin/runs?player={ana.Id}")).RootElement;
        // runKey is the id the client sent, while id is the server's own number, which the delete
        // route takes.
        var cheat = runs.EnumerateArray().Single(r => r.GetProperty("runKey").GetString() == "cheat").GetProperty("id").GetInt64();
        Assert.Equal(HttpStatusCode.NoContent, (await admin.DeleteAsync($"/admin/runs/{cheat}")).StatusCode);
        // A second delete finds nothing and answers 404.
        Assert.Equal(HttpStatusCode.NotFound, (await admin.DeleteAsync($"/admin/runs/{cheat}")).StatusCode);
        // With the 3000 deleted, the daily and the all-time board must both fall back to the run
        // of 1000.
        Assert.Equal(1000, (await ana.BoardAsync("Distancia", "daily")).GetProperty("player").GetProperty("value").GetInt64());
        Assert.Equal(1000, (await ana.BoardAsync("Distancia")).GetProperty("player").GetProperty("value").GetInt64());
    }

    [SkippableFact]
    public async Task Without_a_token_in_the_settings_the_admin_side_is_off()
    {
        WithSettings(new() { ["Zimbrelo:AdminToken"] = "" });
        var client = Client();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", "");
        // With no token set the answer is 404, unlike the 401 a wrong token gets when there is
        // one.
        Assert.Equal(HttpStatusCode.NotFound, (await client.PutAsJsonAsync("/admin/news", new { number = 1, message = "x", show = true })).StatusCode);
    }

    /// <summary>
    /// Called after each test; the factory is still null when the test was skipped before it needed
    /// a server.
    /// </summary>
    public void Dispose()
    {
        _factory?.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Does not touch PostgresCluster, so these tests also run where PostgreSQL is not installed.
/// </summary>
public sealed class SqliteServerTests : ServerContract
{
    protected override string? Database() => null;
}

/// <summary>
/// The collection hands every test the same running cluster, while each test makes its own database
/// in it. Tests of one collection do not run in parallel with each other.
/// </summary>
[Collection(nameof(PostgresCollection))]
public sealed class PostgresServerTests(PostgresCluster cluster) : ServerContract
{
    /// <summary>
    /// Kept so that a server rebuilt by WithSettings returns to the same database.
    /// </summary>
    private string? _database;

    protected override string? Database() => _database ??= cluster.NewDatabase();

    [SkippableFact]
    public void Servers_starting_together_on_one_database_migrate_it_once()
    {
        // Asked for before the parallel part, because a skip thrown inside the query would arrive
        // wrapped in an AggregateException.
        var cs = Database();
        var settings = new ServerSettings { Postgres = cs! };
        // Four opens compete for an empty database, and each must come back at the highest script
        // version, whichever of them did the migrating.
        var opened = Enumerable.Range(0, 4).AsParallel().Select(_ => ServerDatabase.Open(settings)).ToArray();
        Assert.All(opened, d => Assert.Equal(d.Scripts().Max(s => s.Version), d.SchemaVersion()));
        foreach (var d in opened) d.Dispose();
    }
}

/// <summary>
/// The fixture is created once for the collection and disposed after its last test, which stops the
/// cluster and deletes its folder.
/// </summary>
[CollectionDefinition(nameof(PostgresCollection))]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>;
