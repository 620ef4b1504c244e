using System.Data.Common;
using System.Reflection;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Zimbrelo.Server;

/// <summary>
/// Where the server keeps its data: an SQLite file in its data folder, or a PostgreSQL database shared by any
/// number of server processes. Both get the same schema from the numbered scripts under Migrations/, applied
/// once each in order inside one transaction that holds a lock, so processes starting together migrate once.
/// </summary>
public sealed class ServerDatabase : IDisposable
{
    // Any number the server's processes agree on; it names the lock that serialises migrations.
    private const long MigrationLockId = 0x5A494D42;

    private readonly NpgsqlDataSource? _postgres;
    private readonly string? _sqlite;

    private ServerDatabase(NpgsqlDataSource? postgres, string? sqlite)
    {
        _postgres = postgres;
        _sqlite = sqlite;
    }

    public bool IsPostgres => _postgres is not null;

    /// <summary>Where the data is, for the start-up line (never the connection string: it may hold a password).</summary>
    public string Describe { get; private init; } = "";

    public static ServerDatabase Open(ServerSettings settings)
    {
        ServerDatabase db;
        if (!string.IsNullOrWhiteSpace(settings.Postgres))
        {
            var builder = new NpgsqlConnectionStringBuilder(settings.Postgres);
            db = new ServerDatabase(NpgsqlDataSource.Create(builder.ConnectionString), null)
            {
                Describe = $"PostgreSQL database '{builder.Database}' on {builder.Host}",
            };
        }
        else
        {
            var dir = string.IsNullOrWhiteSpace(settings.DataDir)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "ZimbreloServer")
                : settings.DataDir;
            Directory.CreateDirectory(dir);
            var path = Path.GetFullPath(Path.Combine(dir, "zimbrelo-server.db"));
            var cs = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
            db = new ServerDatabase(null, cs) { Describe = $"SQLite file {path}" };
        }
        db.Migrate();
        return db;
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        if (_postgres is not null) return await _postgres.OpenConnectionAsync(ct);
        var c = new SqliteConnection(_sqlite);
        await c.OpenAsync(ct);
        // Per connection: writes wait for each other instead of failing, and a commit needs one sync, not two.
        await c.ExecuteAsync("PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
        return c;
    }

    /// <summary>The numbered scripts of this database's kind, in order.</summary>
    internal IReadOnlyList<(int Version, string Sql)> Scripts()
    {
        var kind = IsPostgres ? "postgres" : "sqlite";
        var asm = Assembly.GetExecutingAssembly();
        var list = new List<(int, string)>();
        foreach (var name in asm.GetManifestResourceNames())
        {
            var prefix = $"Migrations/{kind}/";
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !name.EndsWith(".sql", StringComparison.Ordinal)) continue;
            var file = name[prefix.Length..];
            var version = int.Parse(file[..file.IndexOf('_')], System.Globalization.CultureInfo.InvariantCulture);
            using var s = asm.GetManifestResourceStream(name)!;
            using var r = new StreamReader(s);
            list.Add((version, r.ReadToEnd()));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>The newest schema version applied.</summary>
    public int SchemaVersion()
    {
        using var c = OpenAsync().GetAwaiter().GetResult();
        return c.ExecuteScalar<int?>("SELECT MAX(version) FROM schema_migrations") ?? 0;
    }

    private void Migrate()
    {
        using var c = OpenAsync().GetAwaiter().GetResult();
        if (!IsPostgres) c.Execute("PRAGMA journal_mode = WAL");
        // SQLite: an immediate transaction takes the write lock at once; PostgreSQL: an advisory lock held to the end.
        using var tx = c.BeginTransaction();
        if (IsPostgres) c.Execute("SELECT pg_advisory_xact_lock(@id)", new { id = MigrationLockId }, tx);
        c.Execute("CREATE TABLE IF NOT EXISTS schema_migrations(version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)", transaction: tx);
        var done = c.ExecuteScalar<int?>("SELECT MAX(version) FROM schema_migrations", transaction: tx) ?? 0;
        foreach (var (version, sql) in Scripts())
        {
            if (version <= done) continue;
            c.Execute(sql, transaction: tx);
            c.Execute("INSERT INTO schema_migrations(version, applied_at) VALUES(@v, @at)",
                new { v = version, at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx);
        }
        tx.Commit();
    }

    public void Dispose() => _postgres?.Dispose();
}
