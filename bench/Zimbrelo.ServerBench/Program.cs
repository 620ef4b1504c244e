/*
 * Starts a bare endpoint and the real server in this process, seeds the server's database,
 * registers one player per client, then runs the load cases one after another and prints a line
 * for each. The local function Run drives all cases: it takes a factory that makes a fresh request
 * for a given player, and its clients share one HttpClient. Order matters: addresses are read
 * after the hosts start, seeding precedes the timing, and submissions come before the leaderboard
 * reads. The finally block removes the temporary data directory even when a step throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Security.Cryptography;
using Dapper;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Zimbrelo.Server;

// Requests per second and p99 latency of the server's score submission and top-N reads at a given number of
// stored runs, beside a bare ASP.NET Core endpoint in the same process, over loopback HTTP:
//   dotnet run -c Release --project bench/Zimbrelo.ServerBench -- [--postgres CS] [--scores 1000000] [--seconds 10] [--clients 32]
// The load generator shares the machine with the server, so the figures are a floor, not a ceiling.
string? postgres = null;
var scores = 1_000_000;
var seconds = 10;
var clients = 32;
for (var i = 0; i < args.Length; i++)
{
    // A known option takes its value by moving i forward, so the loop's own increment lands on the
    // next option name.
    switch (args[i])
    {
        case "--postgres": postgres = args[++i]; break;
        case "--scores": scores = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--clients": clients = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
    }
}

var dir = Directory.CreateTempSubdirectory("zimbrelo-server-bench-").FullName;
try
{
    // Port 0 lets the system pick a free port; Address reads the real one once the app has
    // started.
    var bare = WebApplication.CreateSlimBuilder(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]);
    var bareApp = bare.Build();
    bareApp.MapGet("/bare", () => Results.Text("ok"));
    await bareApp.StartAsync();
    var bareUrl = Address(bareApp);

    // The per-minute limits are set to 100 million so that they do not cap the measured rates.
    var app = ServerApp.Build([
        "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning",
        $"--Zimbrelo:DataDir={dir}", $"--Zimbrelo:Postgres={postgres ?? ""}",
        "--Zimbrelo:AddressRequestsPerMinute=100000000", "--Zimbrelo:PlayerRequestsPerMinute=100000000", "--Zimbrelo:PlayerRunsPerMinute=100000000",
    ]);
    await app.StartAsync();
    var url = Address(app);
    var db = app.Services.GetRequiredService<ServerDatabase>();
    Console.WriteLine($"server on {db.Describe}; seeding {scores:N0} runs…");
    var seed = Stopwatch.StartNew();
    await Seed(db, scores);
    Console.WriteLine($"seeded in {seed.Elapsed.TotalSeconds:0.0} s");

    // Each client has at most one request in flight, so twice as many connections as clients means
    // none waits for a connection.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 });
    var players = new List<(string Id, string Secret)>();
    // Client c later uses only players[c], so no two clients act for the same player.
    for (var i = 0; i < clients; i++)
    {
        var id = Guid.NewGuid().ToString("N");
        var secret = System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        (await http.PostAsJsonAsync(url + "/players", new { id, secret, name = $"Bench{i}" })).EnsureSuccessStatusCode();
        players.Add((id, secret));
    }

    Console.WriteLine($"{clients} clients, {seconds} s each, loopback HTTP/1.1");
    Console.WriteLine($"{"case",-34} {"req/s",10} {"p50 ms",8} {"p99 ms",8} {"errors",7}");
    await Run("bare endpoint", _ => new HttpRequestMessage(HttpMethod.Get, bareUrl + "/bare"));
    var run = 0L;
    await Run("submit a run", p =>
    {
        // Clients call this concurrently; the atomic increment gives each submission its own
        // number and so its own runId.
        var n = Interlocked.Increment(ref run);
        // Distances cycle through 500 to 3499. For n = 1 the distance is 501, the seconds are 501
        // / 60 + 2 = 10.35 and Pontos is 501 / 1000 = 0.
        var distance = 500 + n % 3000;
        var m = Signed(HttpMethod.Post, url + "/runs", p);
        m.Content = JsonContent.Create(new { runId = $"b{n}", seconds = distance / 60.0 + 2, scores = new Dictionary<string, long> { ["Distancia"] = distance, ["Laranjas"] = 5, ["Pontos"] = distance / 1000 } });
        return m;
    });
    await Run("top 10, all time", p => Signed(HttpMethod.Get, url + "/leaderboards/Distancia?span=alltime&rows=10", p));
    await Run("top 10, today", p => Signed(HttpMethod.Get, url + "/leaderboards/Distancia?span=daily&rows=10", p));
    await Run("top 10, this week", p => Signed(HttpMethod.Get, url + "/leaderboards/Distancia?span=weekly&rows=10", p));
    await Run("around the player, all time", p => Signed(HttpMethod.Get, url + "/leaderboards/Distancia?span=alltime&start=player&rows=5", p));

    await app.StopAsync();
    await bareApp.StopAsync();
    return 0;

    async Task Run(string name, Func<(string Id, string Secret), HttpRequestMessage> make)
    {
        // The deadline is checked only before a request is sent, so the last ones finish after it;
        // the rate is therefore divided by the measured time, not by the nominal seconds.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // One list per client, so adding a latency needs no lock; the lists are merged once all
        // tasks have ended.
        var latencies = new List<double>[clients];
        var errors = 0;
        var tasks = Enumerable.Range(0, clients).Select(async c =>
        {
            var mine = latencies[c] = new List<double>();
            while (DateTime.UtcNow < until)
            {
                using var request = make(players[c]);
                var t = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsByteArrayAsync();
                mine.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                // A failed status still counts in the rate and the percentiles, so read those
                // beside the errors column. An exception from the send is not caught here and ends
                // the whole bench.
                if (!response.IsSuccessStatusCode) Interlocked.Increment(ref errors);
            }
        }).ToArray();
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(tasks);
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Takes the value at index p × count of the sorted latencies: with 150 of them, p99 is
        // index 148, the second slowest. With no latencies it gives 0.
        double Pct(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
        Console.WriteLine($"{name,-34} {all.Length / watch.Elapsed.TotalSeconds,10:0} {Pct(0.5),8:0.00} {Pct(0.99),8:0.00} {errors,7}");
    }
}
finally
{
    // Pooled SQLite connections can keep files in the directory open, so they are closed before
    // the delete. If the delete still fails with an IOException, the directory stays behind.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

// Call only after StartAsync: the port is not known until the server has bound it.
static string Address(WebApplication app) => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

// Makes a new message per call because HttpClient refuses to send the same one twice; the caller
// disposes it.
static HttpRequestMessage Signed(HttpMethod method, string uri, (string Id, string Secret) p)
{
    var m = new HttpRequestMessage(method, uri);
    m.Headers.Add("X-Zimbrelo-Player", p.Id);
    m.Headers.Add("X-Zimbrelo-Secret", p.Secret);
    return m;
}

// Ten runs a player over the last 30 days, made in the database itself, and each player's bests from them (by day, week and all time).
static async Task Seed(ServerDatabase db, int runs)
{
    // At least one player, since the run rows take i modulo this number: 5 runs give 1 player,
    // 1,000,000 give 100,000.
    var players = Math.Max(1, runs / 10);
    var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    await using var c = await db.OpenAsync();
    await using var tx = await c.BeginTransactionAsync();
    var p = new { players, runs, now, day = 86_400_000L };
    // Both branches write the same row pattern, with ids of 32 hex digits; SQLite counts with a
    // recursive query where PostgreSQL uses generate_series. Change them together. The trailing
    // 600 is the command timeout in seconds.
    if (db.IsPostgres)
    {
        await c.ExecuteAsync("INSERT INTO players(id, secret_hash, name, created_at) SELECT lpad(to_hex(i), 32, '0'), '\\x00'::bytea, 'P' || i, @now FROM generate_series(0::bigint, @players - 1) i", p, tx, 600);
        await c.ExecuteAsync("INSERT INTO runs(player, run_key, distance, oranges, coins, seconds, at) " +
            "SELECT lpad(to_hex(i % @players), 32, '0'), 's' || i, (i * 7919) % 20000, (i * 31) % 200, ((i * 7919) % 20000) / 1000 + ((i * 31) % 200) / 10, 400, @now - (i % 30) * @day FROM generate_series(0::bigint, @runs - 1) i", p, tx, 600);
    }
    else
    {
        await c.ExecuteAsync("WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < @players - 1) " +
            "INSERT INTO players(id, secret_hash, name, created_at) SELECT printf('%032x', i), zeroblob(32), 'P' || i, @now FROM n", p, tx, 600);
        // Row i = 1 gets distance 7919, oranges 31, coins 7 + 3 = 10 by integer division, and a
        // time one day before now.
        await c.ExecuteAsync("WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < @runs - 1) " +
            "INSERT INTO runs(player, run_key, distance, oranges, coins, seconds, at) " +
            "SELECT printf('%032x', i % @players), 's' || i, (i * 7919) % 20000, (i * 31) % 200, ((i * 7919) % 20000) / 1000 + ((i * 31) % 200) / 10, 400, @now - (i % 30) * @day FROM n", p, tx, 600);
    }
    // A column name cannot be bound as a parameter, so it is put into the SQL text from this fixed
    // list.
    foreach (var (board, column) in new[] { ("Distancia", "distance"), ("Laranjas", "oranges"), ("Pontos", "coins") })
    {
        await c.ExecuteAsync($"INSERT INTO bests(board, day, player, value, at) SELECT @board, 0, player, MAX({column}), MIN(at) FROM runs GROUP BY player", new { board }, tx, 600);
        // The day column holds three kinds of key that never collide: 0 for all time, positive for
        // days, negative for weeks. The + 1 keeps the first day off 0.
        await c.ExecuteAsync($"INSERT INTO bests(board, day, player, value, at) SELECT @board, at / 86400000 + 1, player, MAX({column}), MIN(at) FROM runs GROUP BY player, at / 86400000 + 1", new { board }, tx, 600);
        // Unix day 0 was a Thursday, so adding 3 makes weeks begin on Monday: Sunday, day 3, gives
        // 6 / 7 = 0 and key -1, while Monday, day 4, gives 7 / 7 = 1 and key -2.
        await c.ExecuteAsync($"INSERT INTO bests(board, day, player, value, at) SELECT @board, -((at / 86400000 + 3) / 7 + 1), player, MAX({column}), MIN(at) FROM runs GROUP BY player, -((at / 86400000 + 3) / 7 + 1)", new { board }, tx, 600);
    }
    // Must come before the loop below, as PostgreSQL refuses VACUUM inside a transaction block.
    await tx.CommitAsync();
    // Fresh statistics, as a database that grew to this size would have.
    // PostgreSQL also needs its visibility map (autovacuum's work on a live database) before counts can use the index alone.
    foreach (var table in new[] { "bests", "runs", "players" })
        await c.ExecuteAsync((db.IsPostgres ? "VACUUM ANALYZE " : "ANALYZE ") + table, commandTimeout: 600);
}
