/*
 * Plays one client of the server's HTTP API. The constructor makes up credentials without
 * contacting the server; RegisterAsync posts them in a body, and the later calls send them as
 * headers through Request. Secret is read at each call, so changing it affects only requests built
 * afterwards.
 */
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;

namespace Zimbrelo.Server.Tests;

/// <summary>One install as the server sees it: an id, a secret and a client that sends both.</summary>
public sealed class TestPlayer
{
    public TestPlayer(HttpClient client)
    {
        Client = client;
        Id = Guid.NewGuid().ToString("N");
        // The 32 random bytes become 43 characters, as Base64Url adds no padding.
        Secret = System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
    }

    public HttpClient Client { get; }
    public string Id { get; }
    public string Secret { get; set; }

    public async Task<TestPlayer> RegisterAsync(string? name = null)
    {
        using var r = await Client.PostAsJsonAsync("/players", new { id = Id, secret = Secret, name });
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        return this;
    }

    public HttpRequestMessage Request(HttpMethod method, string path, object? body = null)
    {
        var m = new HttpRequestMessage(method, path);
        m.Headers.Add("X-Zimbrelo-Player", Id);
        m.Headers.Add("X-Zimbrelo-Secret", Secret);
        if (body is not null) m.Content = JsonContent.Create(body);
        return m;
    }

    /// <summary>
    /// Without coins, each division truncates on its own: distance 2500 and oranges 37 give 2 + 3 =
    /// 5. The response is returned unchecked, so the caller judges the status and disposes it.
    /// </summary>
    public Task<HttpResponseMessage> SubmitAsync(string runId, long distance, long oranges, double seconds, long? coins = null)
        => Client.SendAsync(Request(HttpMethod.Post, "/runs",
            new { runId, seconds, scores = new Dictionary<string, long> { ["Distancia"] = distance, ["Laranjas"] = oranges, ["Pontos"] = coins ?? (distance / 1000 + oranges / 10) } }));

    public async Task<JsonElement> BoardAsync(string board, string span = "alltime", string start = "top", int rows = 10)
    {
        using var r = await Client.SendAsync(Request(HttpMethod.Get, $"/leaderboards/{board}?span={span}&start={start}&rows={rows}"));
        var text = await r.Content.ReadAsStringAsync();
        Assert.True(r.IsSuccessStatusCode, text);
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// The status is not asserted, but an error body that is not a JSON array throws here instead
    /// of counting as zero.
    /// </summary>
    public async Task<int> RunCountAsync()
    {
        using var r = await Client.SendAsync(Request(HttpMethod.Get, "/runs/recent?max=100"));
        return JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetArrayLength();
    }
}
