using System.Text.Json;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Engine.Tests.Services;

public sealed class LocalOnlineServicesTests : IDisposable
{
    private static readonly Dictionary<string, string> Defaults = new()
    {
        ["showNews"] = "false",
        ["latestNews"] = "0",
        ["linkStore"] = "https://example.com/store",
    };

    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-services-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (GameHost host, LocalOnlineServices services) Boot()
    {
        var host = new GameHost(new GameHostOptions { DataDir = _dir });
        var services = new LocalOnlineServices(_dir);
        OnlineServices.Install(host, services);
        services.RemoteConfig.SetDefaults(Defaults);
        return (host, services);
    }

    /// <summary>The boot as the game runs it: fetch, check, activate; one frame each so the pump runs.</summary>
    private static void FetchAndActivate(GameHost host, IRemoteConfig config)
    {
        var fetch = config.FetchAsync(TimeSpan.Zero);
        host.Step();
        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(FetchStatus.Success, config.Info.LastFetchStatus);
        var activate = config.ActivateAsync();
        host.Step();
        Assert.True(activate.IsCompletedSuccessfully);
    }

    [Fact]
    public void Without_a_file_the_defaults_are_read_and_missing_keys_are_empty()
    {
        var (host, services) = Boot();
        using var running = host;
        var config = services.RemoteConfig;

        Assert.Equal(FetchStatus.Pending, config.Info.LastFetchStatus);
        FetchAndActivate(host, config);

        Assert.Equal("false", config.GetValue("showNews").StringValue);
        Assert.Equal(ConfigValueSource.Default, config.GetValue("showNews").Source);
        var missing = config.GetValue("last_version_Android");
        Assert.Equal("", missing.StringValue);
        Assert.Equal(ConfigValueSource.Static, missing.Source);
        Assert.NotEqual(DateTime.MinValue, config.Info.FetchTime);
        Assert.Equal(0, host.Log.WarningCount);
    }

    [Fact]
    public void Values_in_the_data_folder_override_the_defaults_only_once_activated()
    {
        File.WriteAllText(Path.Combine(_dir, LocalRemoteConfig.FileName), """{"showNews": "true", "latestNews": "3", "latestNewsMessage": "Olá"}""");
        var (host, services) = Boot();
        using var running = host;
        var config = services.RemoteConfig;

        config.FetchAsync(TimeSpan.Zero);
        host.Step();
        Assert.Equal("false", config.GetValue("showNews").StringValue);

        Assert.True(config.ActivateAsync().Result);
        Assert.Equal("true", config.GetValue("showNews").StringValue);
        Assert.Equal(ConfigValueSource.Remote, config.GetValue("showNews").Source);
        Assert.Equal(3, config.GetValue("latestNews").LongValue);
        Assert.Equal("Olá", config.GetValue("latestNewsMessage").StringValue);
        Assert.Equal("https://example.com/store", config.GetValue("linkStore").StringValue);
        Assert.False(config.ActivateAsync().Result);
    }

    [Theory]
    [InlineData("{\"showNews\": \"true\"", "not valid JSON")]
    [InlineData("[\"showNews\", \"true\"]", "expected a JSON object")]
    [InlineData("{\"showNews\": true}", "not a string")]
    [InlineData("", "not valid JSON")]
    public void A_malformed_file_is_reported_and_the_defaults_stand(string content, string reason)
    {
        File.WriteAllText(Path.Combine(_dir, LocalRemoteConfig.FileName), content);
        var (host, services) = Boot();
        using var running = host;

        FetchAndActivate(host, services.RemoteConfig);

        Assert.Equal("false", services.RemoteConfig.GetValue("showNews").StringValue);
        Assert.Equal(1, host.Log.WarningCount);
        var warning = host.Log.Recent.Single(e => e.Level == LogLevel.Warning).Message;
        Assert.Contains(LocalRemoteConfig.FileName, warning);
        Assert.Contains(reason, warning);
    }

    [Fact]
    public void Analytics_events_are_appended_one_json_line_each()
    {
        File.WriteAllText(Path.Combine(_dir, LocalAnalytics.FileName), "{\"name\":\"FromAnEarlierRun\",\"params\":{}}\n");
        var (host, services) = Boot();
        using var running = host;

        services.Analytics.LogEvent("StartedFighting");
        services.Analytics.LogEvent("WonTheBoxingGame", ("round", 3), ("result", "won"), ("life", 0.25));
        services.Analytics.LogEvent("");

        var lines = File.ReadAllLines(Path.Combine(_dir, LocalAnalytics.FileName));
        Assert.Equal(3, lines.Length);
        Assert.Contains("FromAnEarlierRun", lines[0]);
        using var first = JsonDocument.Parse(lines[1]);
        Assert.Equal("StartedFighting", first.RootElement.GetProperty("name").GetString());
        Assert.True(first.RootElement.GetProperty("time").TryGetDateTime(out _));
        Assert.Empty(first.RootElement.GetProperty("params").EnumerateObject());
        using var second = JsonDocument.Parse(lines[2]);
        var p = second.RootElement.GetProperty("params");
        Assert.Equal(3, p.GetProperty("round").GetInt64());
        Assert.Equal("won", p.GetProperty("result").GetString());
        Assert.Equal(0.25, p.GetProperty("life").GetDouble());

        // The nameless event was dropped with a warning, not written.
        host.Step();
        Assert.Equal(1, host.Log.WarningCount);
        Assert.Equal(["StartedFighting", "WonTheBoxingGame"], services.Analytics.Recent.Select(e => e.Name));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_written_and_events_are_still_kept()
    {
        using var services = new LocalOnlineServices(dataDir: null);
        services.Analytics.LogEvent("StartedFaceTracking");
        var fetch = services.RemoteConfig.FetchAsync(TimeSpan.Zero);

        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Single(services.Analytics.Recent);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir));
        Assert.Equal(DependencyStatus.Available, services.CheckAndFixDependenciesAsync().Result);
    }

    [Theory]
    [InlineData(null, typeof(LocalOnlineServices), 0)]
    [InlineData("http://127.0.0.1:1", typeof(HttpOnlineServices), 0)]
    [InlineData("not an address", typeof(LocalOnlineServices), 1)]
    public void The_host_settings_choose_the_back_end(string? url, Type expected, int errors)
    {
        var options = new GameHostOptions { DataDir = _dir };
        if (url is not null) options.Settings[ServicesSettings.HostSettingKey] = url;
        using var host = new GameHost(options);

        var services = OnlineServices.For(host);

        Assert.IsType(expected, services);
        Assert.Same(services, OnlineServices.Current);
        Assert.Equal(errors, host.Log.ErrorCount);
    }
}
