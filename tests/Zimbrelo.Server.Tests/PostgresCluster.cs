using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Zimbrelo.Server.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster under a temporary folder, made with the system's initdb and pg_ctl (as the
/// "postgres" user when the tests run as root, which PostgreSQL refuses to run as). Where PostgreSQL is not
/// installed the tests that need it are skipped, unless ZIMBRELO_REQUIRE_POSTGRES=1 (CI) makes that a failure.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    public const string RequireVariable = "ZIMBRELO_REQUIRE_POSTGRES";

    private readonly string? _dir;
    private readonly string? _bin;
    private int _databases;

    public PostgresCluster()
    {
        try
        {
            _bin = FindBin();
            if (_bin is null)
            {
                Unavailable = "PostgreSQL is not installed (no initdb under /usr/lib/postgresql)";
                return;
            }
            _dir = Directory.CreateTempSubdirectory("zimbrelo-pg-").FullName;
            if (Environment.UserName == "root") Run("chown", $"postgres {_dir}");
            Port = FreePort();
            PgAs("initdb", $"-D {_dir}/data -A trust -U zimbrelo -E UTF8 --no-sync");
            // fsync off: a test cluster that loses its data in a crash loses nothing of worth.
            PgAs("pg_ctl", $"-D {_dir}/data -l {_dir}/log -w -t 30 -o \"-F -k {_dir} -p {Port} -c listen_addresses=''\" start");
            Admin = $"Host={_dir};Port={Port};Username=zimbrelo;Database=postgres;Pooling=false";
        }
        catch (Exception e)
        {
            Unavailable = $"PostgreSQL could not be started: {e.Message}";
        }
    }

    public int Port { get; }
    public string? Admin { get; }

    /// <summary>Why the cluster is not there, or null when it is.</summary>
    public string? Unavailable { get; }

    /// <summary>Skips the calling test (or fails it, in CI) when there is no cluster.</summary>
    public void Require()
    {
        if (Unavailable is null) return;
        if (Environment.GetEnvironmentVariable(RequireVariable) == "1") throw new InvalidOperationException(Unavailable);
        Skip.If(true, Unavailable);
    }

    /// <summary>A connection string to a new, empty database of the cluster.</summary>
    public string NewDatabase()
    {
        Require();
        var name = $"t{Interlocked.Increment(ref _databases)}";
        using (var c = new NpgsqlConnection(Admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return $"Host={_dir};Port={Port};Username=zimbrelo;Database={name}";
    }

    private static string? FindBin()
    {
        const string root = "/usr/lib/postgresql";
        if (!Directory.Exists(root)) return null;
        return Directory.GetDirectories(root).Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb")))
            .OrderByDescending(b => b, StringComparer.Ordinal).FirstOrDefault();
    }

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private void PgAs(string tool, string arguments)
    {
        var exe = Path.Combine(_bin!, tool);
        if (Environment.UserName == "root") Run("runuser", $"-u postgres -- {exe} {arguments}");
        else Run(exe, arguments);
    }

    private static void Run(string exe, string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo(exe, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException($"{exe} took too long"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} failed: {err.Result.Trim()}");
    }

    public void Dispose()
    {
        if (_dir is null) return;
        try { if (Admin is not null) PgAs("pg_ctl", $"-D {_dir}/data -m immediate -w stop"); }
        catch (Exception) { }
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
