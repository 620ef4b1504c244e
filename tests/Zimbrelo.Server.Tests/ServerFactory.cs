/*
 * Hosts the server inside the test process. The constructor gathers configuration into a
 * dictionary, ConfigureWebHost copies it into the host while that is being built, and Dispose
 * takes the host down before deleting the temporary folder. The host's TimeProvider is the Clock
 * instance held here, so setting Clock.Now changes the time the server reads through it.
 */
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Zimbrelo.Server.Tests;

/// <summary>The server in-process on a fresh SQLite folder or PostgreSQL database, with a clock the test moves and small limits.</summary>
public sealed class ServerFactory : WebApplicationFactory<Program>
{
    public const string AdminToken = "test-admin-token-0123456789";

    private readonly Dictionary<string, string?> _settings;
    private readonly string? _dataDir;

    public ServerFactory(string? postgres, Dictionary<string, string?>? settings = null)
    {
        _settings = new Dictionary<string, string?>
        {
            ["Zimbrelo:AdminToken"] = AdminToken,
            ["Zimbrelo:PlayerRunsPerMinute"] = "20",
            ["Zimbrelo:PlayerRequestsPerMinute"] = "200",
            ["Zimbrelo:AddressRequestsPerMinute"] = "1000",
        };
        if (postgres is null)
        {
            _dataDir = Directory.CreateTempSubdirectory("zimbrelo-server-test-").FullName;
            _settings["Zimbrelo:DataDir"] = _dataDir;
        }
        else _settings["Zimbrelo:Postgres"] = postgres;
        // Runs last, so a caller's entry replaces a default with the same key.
        foreach (var (k, v) in settings ?? []) _settings[k] = v;
    }

    public FakeClock Clock { get; } = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (k, v) in _settings) builder.UseSetting(k, v);
        builder.UseEnvironment("Production");
        builder.ConfigureServices(s =>
        {
            // Removal has to come before the add, or it would take the fake clock out as well.
            s.RemoveAll<TimeProvider>();
            s.AddSingleton<TimeProvider>(Clock);
        });
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (_dataDir is not null)
        {
            // Pooled SQLite connections can keep the database file open, which on Windows blocks
            // the delete. A folder that still cannot be removed does not fail the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        }
    }
}

/// <summary>A wall clock the test sets.</summary>
public sealed class FakeClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
}
