/*
 * Runs the game's server inside the test process and talks to it over HTTP, as the game does.
 * StartAsync creates the data folder and the first run of the server; StopAsync and
 * StartAgainAsync can then alternate, keeping the folder and the port. DisposeAsync ends the
 * server and removes its data.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Zimbrelo.Server;

namespace Zimbrelo.Game.Tests.Services;

/// <summary>The game's server listening on a loopback port with its own SQLite folder; it can be stopped and started again on the same port and data.</summary>
internal sealed class RealServer : IAsyncDisposable
{
    public const string AdminToken = "game-tests-admin-token-0123";

    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-real-server-").FullName;
    private WebApplication? _app;

    public int Port { get; private set; }
    public string Url => $"http://127.0.0.1:{Port}";

    public static async Task<RealServer> StartAsync()
    {
        var s = new RealServer();
        await s.StartAgainAsync();
        return s;
    }

    public async Task StartAgainAsync()
    {
        // Port is 0 on the first start, which lets the system pick a free one. The address
        // actually bound is read back below, so a later start asks for that same port and Url
        // stays valid.
        _app = ServerApp.Build([
            "--urls", $"http://127.0.0.1:{Port}",
            $"--Zimbrelo:DataDir={_dir}", $"--Zimbrelo:AdminToken={AdminToken}",
            "--Logging:LogLevel:Default=Warning",
        ]);
        await _app.StartAsync();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    public async Task StopAsync()
    {
        // Lets DisposeAsync follow a test that has already stopped the server.
        if (_app is null) return;
        await _app.StopAsync();
        await _app.DisposeAsync();
        _app = null;
    }

    public HttpClient Admin()
    {
        var c = new HttpClient { BaseAddress = new Uri(Url) };
        c.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", AdminToken);
        return c;
    }

    /// <summary>Every run the server keeps, as the admin side lists them.</summary>
    public async Task<System.Text.Json.JsonElement> RunsAsync()
    {
        using var c = Admin();
        // The clone does not depend on the parsed document, so callers may keep it.
        return System.Text.Json.JsonDocument.Parse(await c.GetStringAsync("/admin/runs?max=100")).RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        // Pooled connections can keep the database file open after the server has stopped, which
        // could block deleting the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
