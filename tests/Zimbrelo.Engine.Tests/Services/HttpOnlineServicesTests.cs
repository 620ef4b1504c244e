/*
 * Runs HttpOnlineServices against a local test server and checks remote config, analytics and
 * messaging, with the failures a game must survive. A test sets the server's mode, connects,
 * starts a request and then calls Frames.PollUntil, which pumps the services on the test's own
 * thread until the result is in. One server is shared by the whole class, so the constructor
 * resets its mode and its counters are compared as differences.
 */
using Zimbrelo.Engine.Services;
using Zimbrelo.TestServer;

namespace Zimbrelo.Engine.Tests.Services;

public sealed class HttpOnlineServicesTests : IClassFixture<TestServerFixture>
{
    private readonly ServicesTestServer _server;

    /// <summary>
    /// The test framework creates a new instance for each test, so this undoes the mode and
    /// throttle time a previous test left behind. The request counters are not reset.
    /// </summary>
    public HttpOnlineServicesTests(TestServerFixture fixture)
    {
        _server = fixture.Server;
        _server.Mode = ServerMode.Normal;
        _server.ThrottleSeconds = 120;
    }

    /// <summary>
    /// Reads the server's mode to choose the time limit, so Mode has to be set before calling this.
    /// It overwrites any FetchTimeout in the options passed in.
    /// </summary>
    private HttpOnlineServices Connect(HttpServicesOptions? options = null)
    {
        options ??= new HttpServicesOptions();
        // A short time limit only where the server is meant to keep quiet; a busy test machine may be slow to answer.
        options.FetchTimeout = _server.Mode == ServerMode.Slow ? TimeSpan.FromSeconds(1) : TimeSpan.FromSeconds(10);
        return new HttpOnlineServices(_server.BaseAddress, options);
    }

    [Fact]
    public void A_fetch_brings_the_server_values_into_force_when_activated()
    {
        using var services = Connect();
        var config = services.RemoteConfig;
        // showNews has a default that differs from the server's value, to make activation visible;
        // onlyLocal is unknown to the server and must keep its default.
        config.SetDefaults(new Dictionary<string, string> { ["showNews"] = "false", ["onlyLocal"] = "yes" });

        Assert.True(services.CheckAndFixDependenciesAsync().IsCompletedSuccessfully);
        var before = DateTime.UtcNow;
        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.True(Frames.PollUntil(services, () => fetch.IsCompleted));

        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(FetchStatus.Success, config.Info.LastFetchStatus);
        Assert.InRange(config.Info.FetchTime, before, DateTime.UtcNow);
        // A finished fetch alone changes nothing: the default stays in force until ActivateAsync.
        Assert.Equal("false", config.GetValue("showNews").StringValue);
        Assert.True(config.ActivateAsync().Result);
        Assert.Equal("true", config.GetValue("showNews").StringValue);
        Assert.Equal(ConfigValueSource.Remote, config.GetValue("showNews").Source);
        Assert.Equal("Bem-vindo ao Zimbrelo!", config.GetValue("latestNewsMessage").StringValue);
        Assert.Equal("yes", config.GetValue("onlyLocal").StringValue);
    }

    [Theory]
    [InlineData("no answer", "no answer within 1 s")]
    [InlineData("refused", "could not be reached")]
    public void A_server_that_cannot_be_reached_fails_the_fetch_itself(string how, string logged)
    {
        // A fetch that never reached a server is a failed fetch (its task faults), not a server's refusal:
        // the game then shows one message and goes on, instead of reloading to ask again.
        _server.Mode = ServerMode.Slow;
        // The refused case leaves the test server aside and gets a long limit, so the logged
        // reason has to be the failed connection and not a time-out.
        using var services = how == "refused"
            ? new HttpOnlineServices(new Uri("http://127.0.0.1:9/"), new HttpServicesOptions { FetchTimeout = TimeSpan.FromSeconds(10) })
            : Connect();
        var config = services.RemoteConfig;
        var log = new List<(LogLevel Level, string Message)>();

        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.True(Frames.PollUntil(services, () => fetch.IsCompleted, log));

        Assert.True(fetch.IsFaulted);
        Assert.Equal((FetchStatus.Failure, FetchFailureReason.Error), (config.Info.LastFetchStatus, config.Info.LastFetchFailureReason));
        // With nothing fetched there is nothing to activate, so the result is false.
        Assert.False(config.ActivateAsync().Result);
        // The warning may arrive in a later pump than the end of the fetch. The return value is
        // not needed, because the next assertion fails if no warning came.
        Frames.PollUntil(services, () => log.Count > 0, log, seconds: 1);
        Assert.Contains(logged, Assert.Single(log, l => l.Level == LogLevel.Warning).Message);
    }

    /// <summary>
    /// Here the server did answer, so unlike an unreachable server the task completes normally and
    /// the failure shows only in Info.
    /// </summary>
    [Theory]
    [InlineData(ServerMode.Error, "HTTP 500")]
    [InlineData(ServerMode.NotObject, "expected a JSON object")]
    [InlineData(ServerMode.NotStrings, "not a string")]
    [InlineData(ServerMode.Oversized, "larger than")]
    public void A_bad_answer_is_the_failure_error_and_nothing_throws(ServerMode mode, string logged)
    {
        _server.Mode = mode;
        using var services = Connect();
        var config = services.RemoteConfig;
        var log = new List<(LogLevel Level, string Message)>();

        var fetch = config.FetchAsync(TimeSpan.Zero);
        // Pending is set by the call itself, before any pump.
        Assert.Equal(FetchStatus.Pending, config.Info.LastFetchStatus);
        Assert.True(Frames.PollUntil(services, () => fetch.IsCompleted, log));

        Assert.True(fetch.IsCompletedSuccessfully);
        Assert.Equal(FetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, config.Info.LastFetchFailureReason);
        Assert.False(config.ActivateAsync().Result);
        // No defaults were set, so an unknown key reads as empty text rather than null.
        Assert.Equal("", config.GetValue("showNews").StringValue);

        Frames.PollUntil(services, () => log.Count > 0, log, seconds: 1);
        var warning = Assert.Single(log, l => l.Level == LogLevel.Warning).Message;
        Assert.Contains(logged, warning);
        // The server is named by host and port only.
        Assert.Contains($"127.0.0.1:{_server.Port}", warning);
        Assert.DoesNotContain("http://", warning);
    }

    /// <summary>
    /// The two modes announce the end of the throttling in different forms; both must lead to the
    /// same ThrottledEndTime.
    /// </summary>
    [Theory]
    [InlineData(ServerMode.Throttle)]
    [InlineData(ServerMode.ThrottleDate)]
    public void A_429_is_the_throttled_failure_until_its_retry_after_and_the_server_is_left_alone(ServerMode mode)
    {
        _server.Mode = mode;
        _server.ThrottleSeconds = 300;
        using var services = Connect();
        var config = services.RemoteConfig;

        var fetch = config.FetchAsync(TimeSpan.Zero);
        Assert.True(Frames.PollUntil(services, () => fetch.IsCompleted));

        Assert.Equal(FetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
        // Computed after the answer came in, so the true end lies slightly earlier. The window
        // therefore allows five seconds before and only one after.
        var expected = DateTime.UtcNow.AddSeconds(300);
        Assert.InRange(config.Info.ThrottledEndTime, expected.AddSeconds(-5), expected.AddSeconds(1));

        // Asking again before the end does not reach the server.
        var asked = _server.ConfigRequests;
        // The server would now answer properly, so a result that is still throttled can only come
        // from the client itself.
        _server.Mode = ServerMode.Normal;
        var again = config.FetchAsync(TimeSpan.Zero);
        // Completed at once, without a pump, since no request is sent.
        Assert.True(again.IsCompleted);
        Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
        Assert.Equal(asked, _server.ConfigRequests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_headless_host_lets_frames_wait_for_the_answer(bool headless)
    {
        _server.Mode = ServerMode.Slow;
        using var host = new GameHost(new GameHostOptions { Headless = headless });
        var services = Connect();
        OnlineServices.Install(host, services);

        var fetch = services.RemoteConfig.FetchAsync(TimeSpan.Zero);
        // One step is all the fetch gets. The slow server outlasts the 1 s limit, so a headless
        // host spends that time inside this step.
        host.Step();

        // With a player the frame goes on at once; a scripted run sees the time-out in the next frame, every time.
        Assert.Equal(headless, fetch.IsCompleted);
        if (headless)
        {
            Assert.Equal(FetchFailureReason.Error, services.RemoteConfig.Info.LastFetchFailureReason);
            Assert.Contains(host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("no answer within 1 s"));
        }
        else Assert.Equal(FetchStatus.Pending, services.RemoteConfig.Info.LastFetchStatus);
    }

    [Fact]
    public void A_fetch_cut_short_by_quitting_still_ends()
    {
        _server.Mode = ServerMode.Slow;
        var services = Connect();
        var fetch = services.RemoteConfig.FetchAsync(TimeSpan.Zero);
        // Disposed of while the answer is still outstanding. The fetch must end as a failure, or a
        // routine waiting for it would hang, and pumping must still work afterwards.
        services.Dispose();
        Assert.True(Frames.PollUntil(services, () => fetch.IsCompleted, seconds: 1));
        Assert.Equal(FetchFailureReason.Error, services.RemoteConfig.Info.LastFetchFailureReason);
    }

    [Fact]
    public async Task Analytics_reach_the_server_in_batches()
    {
        // The flush interval of five minutes keeps the timer out of the test, so the batch size
        // and the explicit flush alone decide how many batches there are.
        using var services = Connect(new HttpServicesOptions { AnalyticsBatchSize = 50, AnalyticsFlushInterval = TimeSpan.FromMinutes(5) });
        var batches = _server.AnalyticsBatches;
        var events = _server.AnalyticsEvents;

        for (var i = 0; i < 120; i++) services.Analytics.LogEvent("StartedFighting", ("round", i));
        await services.Analytics.FlushAsync();

        Assert.Equal(events + 120, _server.AnalyticsEvents);
        // 120 events in batches of 50 make 50, 50 and 20, so three.
        Assert.Equal(batches + 3, _server.AnalyticsBatches);
        Assert.Equal(0, services.Analytics.Queued);
    }

    [Fact]
    public void Quitting_sends_the_analytics_still_queued()
    {
        // Two events are far below the batch size and the interval will not elapse, so only
        // Dispose can send them.
        var services = Connect(new HttpServicesOptions { AnalyticsBatchSize = 50, AnalyticsFlushInterval = TimeSpan.FromMinutes(5) });
        var events = _server.AnalyticsEvents;
        services.Analytics.LogEvent("StartedFaceTracking");
        services.Analytics.LogEvent("LostTheBoxingGame");

        services.Dispose();

        // Read straight after Dispose, which must therefore wait until the server has received the
        // events.
        Assert.Equal(events + 2, _server.AnalyticsEvents);
        Assert.Equal(0, services.Analytics.Queued);
    }

    [Fact]
    public void Messages_are_raised_on_the_polling_thread_once_each()
    {
        using var services = Connect(new HttpServicesOptions { MessagePollInterval = TimeSpan.FromMilliseconds(50) });
        var received = new List<(RemoteMessage Message, int Thread)>();
        var tokens = 0;
        services.Messaging.TokenReceived += _ => tokens++;
        // Notes the thread on which the handler runs, to compare it with the thread that pumps.
        services.Messaging.MessageReceived += m => received.Add((m, Environment.CurrentManagedThreadId));

        _server.AddMessage("Novidade", "Nova fantasia na loja", new Dictionary<string, string> { ["screen"] = "shop" });
        Assert.True(Frames.PollUntil(services, () => received.Count > 0));
        // Later polls ask only for newer messages.
        Frames.PollUntil(services, () => received.Count > 1, seconds: 0.3);

        var (message, thread) = Assert.Single(received);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(new RemoteNotification("Novidade", "Nova fantasia na loja"), message.Notification);
        Assert.Equal("shop", message.Data["screen"]);
        // The token is raised once too, however many polls have passed.
        Assert.Equal(1, tokens);
    }
}
