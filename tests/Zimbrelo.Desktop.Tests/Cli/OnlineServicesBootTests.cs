using System.Diagnostics;
using System.Text.Json;

namespace Zimbrelo.Desktop.Tests.Cli;

public sealed class OnlineServicesBootTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-cli-services-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Runs zimbrelo with the services address variable set as given (null: removed).</summary>
    private static (int Code, string Stdout, string Stderr) Run(string? servicesEnv, params string[] args)
    {
        var exe = DesktopTestSupport.ProgramPath;
        var dll = exe.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(dll ? "dotnet" : exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (servicesEnv is null) psi.Environment.Remove("ZIMBRELO_SERVICES_URL");
        else psi.Environment["ZIMBRELO_SERVICES_URL"] = servicesEnv;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"zimbrelo {string.Join(' ', args)} did not finish");
        }
        return (p.ExitCode, so.Result, se.Result);
    }

    private string Script(string text)
    {
        var path = Path.Combine(_dir, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Without_a_services_address_the_boot_loads_the_local_values()
    {
        var (code, stdout, stderr) = Run(null, "--headless", "--frames", "30");

        Assert.True(code == 0, stderr);
        var lines = stdout.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        var check = lines.FindIndex(l => l.EndsWith("] Calling CheckAndFixDependenciesAsync", StringComparison.Ordinal));
        var fetch = lines.FindIndex(l => l.EndsWith("] Fetching data...", StringComparison.Ordinal));
        var ready = lines.FindIndex(l => l.Contains("] Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
        Assert.True(check >= 0 && check < fetch && fetch < ready, stdout);
        Assert.DoesNotContain("warning:", stdout);
    }

    [Theory]
    [InlineData("ftp://services.example", null, "ZIMBRELO_SERVICES_URL")]
    [InlineData(null, """{"servicesUrl": "file:///etc/passwd"}""", "settings.json")]
    [InlineData(null, """{"servicesUrl": "http://user:secret@services.example"}""", "user name or password")]
    public void An_unusable_services_address_from_the_environment_or_the_settings_file_stops_the_start(string? env, string? settings, string why)
    {
        if (settings is not null) File.WriteAllText(Path.Combine(_dir, "settings.json"), settings);

        var (code, stdout, stderr) = Run(env, "--headless", "--frames", "5", "--data-dir", _dir);

        Assert.Equal(2, code);
        Assert.Contains(why, stderr);
        Assert.DoesNotContain("secret", stderr);
        Assert.DoesNotContain("Calling CheckAndFixDependenciesAsync", stdout);
    }

    [Fact]
    public void A_server_that_refuses_the_connection_is_the_connection_message_and_the_command_line_wins_over_the_environment()
    {
        var script = Script("wait 20\ndump\nwait 130\nclick DialogButton0\nwait 120\ndump\n");
        var (code, stdout, stderr) = Run("ftp://not-used.example", "--headless", "--lang", "pt", "--frames", "300", "--services-url", "http://127.0.0.1:9", "--script", script);

        Assert.True(code == 0, stderr);
        Assert.Contains("Online services: server at 127.0.0.1:9.", stdout);
        Assert.Contains("warning: Fetch failed: ", stdout);
        // One message: its "OK" leaves the menu to be played, with no reload and no second fetch.
        var after = JsonDocument.Parse(stdout.Split('\n').Last(l => l.StartsWith('{'))).RootElement;
        Assert.Equal(JsonValueKind.Null, after.GetProperty("dialog").ValueKind);
        Assert.Single(stdout.Split('\n'), l => l.EndsWith("Fetching data...", StringComparison.Ordinal));
        var dump = JsonDocument.Parse(stdout.Split('\n').First(l => l.StartsWith('{'))).RootElement;
        Assert.Equal("Failed", dump.GetProperty("state").GetProperty("FirebaseController").GetProperty("Step").GetString());
        var dialog = dump.GetProperty("dialog");
        Assert.Equal("Ops", dialog.GetProperty("title").GetString());
        Assert.Equal("Erro de conexão", dialog.GetProperty("message").GetString());
        Assert.Equal(["OK"], dialog.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()));
    }
}
