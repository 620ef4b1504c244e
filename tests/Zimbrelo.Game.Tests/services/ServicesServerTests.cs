/*
 * Plays the game's online boot through HttpOnlineServices against a test server shared by the
 * whole class, so requests, time limits and bad answers take the HTTP path. A test sets the
 * server's mode, builds a ServicesGame with Connect, boots it, then reads the boot step, the log
 * and the dialog. The server outlives each test, so the constructor puts its mode back and request
 * counts are compared with a reading taken earlier in the same test. Answers that fail but leave a
 * retry end in one shared helper, which presses the dialog's button and follows the second
 * attempt.
 */
using System.Globalization;
using Zimbrelo.Engine.Services;
using Zimbrelo.Engine.Tests.Services;
using Zimbrelo.TestServer;

namespace Zimbrelo.Game.Tests.Services;

public sealed class ServicesServerTests : IClassFixture<TestServerFixture>
{
    private readonly ServicesTestServer _server;

    public ServicesServerTests(TestServerFixture fixture)
    {
        _server = fixture.Server;
        // xUnit builds this class anew for each case while the fixture stays, so without this a
        // mode set by one case would still rule the next.
        _server.Mode = ServerMode.Normal;
    }

    // A short time limit only where the server is meant to keep quiet; a busy test machine may be slow to answer.
    private ServicesGame Connect(ServerMode mode = ServerMode.Normal)
        => new(new HttpOnlineServices(_server.BaseAddress, new HttpServicesOptions
        {
            FetchTimeout = mode == ServerMode.Slow ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(10),
        }));

    [Fact]
    public void The_server_values_are_put_in_force()
    {
        using var g = Connect();
        g.Boot();

        Assert.Equal(BootStep.Ready, g.Firebase.Step);
        Assert.Null(g.Dialog);
        Assert.Contains(g.Lines, l => l.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
        Assert.True(g.Firebase.ShowNews);
        Assert.Equal("Bem-vindo ao Zimbrelo!", g.Firebase.LatestNewsMessage);
        Assert.Equal(1, g.Firebase.GetLatestNews());
        Assert.Equal((true, false, true, false), (g.Firebase.TrovelMelvar, g.Firebase.MelvarLove, g.Firebase.MelhorOsvil, g.Firebase.GadoDemais));
        Assert.Equal(0, g.Host.Log.WarningCount);
    }

    [Fact]
    public void Initialize_while_the_boot_waits_for_the_server_does_not_ask_twice()
    {
        using var g = Connect();
        // The counter belongs to the shared server and may already hold other tests' requests, so
        // only the difference from here counts.
        var asked = _server.ConfigRequests;
        using (g.Host.Enter())
        {
            // Loading the menu by hand lets the test stop while the step is still Fetching;
            // SettleBoot then carries the boot to its end.
            g.Host.Scenes.LoadNow(MainMenuScene.Name);
            Assert.True(g.Host.StepUntil(() => FirebaseController.Instance is { Step: BootStep.Fetching }, 60));
            g.Firebase.Initialize();
        }
        g.SettleBoot();

        Assert.Equal(BootStep.Ready, g.Firebase.Step);
        Assert.Equal(asked + 1, _server.ConfigRequests);
        Assert.Single(g.Lines, l => l == "Fetching data...");
    }

    [Theory]
    [InlineData(ServerMode.Error)]
    [InlineData(ServerMode.NotObject)]
    [InlineData(ServerMode.NotStrings)]
    [InlineData(ServerMode.Oversized)]
    public void A_bad_answer_is_the_connection_message_and_the_game_goes_on(ServerMode mode)
    {
        _server.Mode = mode;
        using var g = Connect(mode);
        g.Boot();

        Assert.Contains("Fetch failed for unknown reason", g.Warnings);
        Assert.Equal("", g.Firebase.showNews);
        OkRetriesOnceAndTheMenuStaysPlayable(g);
    }

    [Theory]
    [InlineData("no answer")]
    [InlineData("refused")]
    public void A_server_that_cannot_be_reached_is_one_message_and_the_menu_is_not_reloaded(string how)
    {
        // Matters only for the "no answer" row, where Connect cuts the fetch off after 300 ms. The
        // "refused" row talks to another port and never reaches this server.
        _server.Mode = ServerMode.Slow;
        using var g = how == "refused"
            ? new ServicesGame(new HttpOnlineServices(new Uri("http://127.0.0.1:9/"), new HttpServicesOptions { FetchTimeout = TimeSpan.FromSeconds(10) }))
            : Connect(ServerMode.Slow);
        g.Boot();

        Assert.Equal(BootStep.Failed, g.Firebase.Step);
        Assert.Contains(g.Warnings, w => w.StartsWith("Fetch failed", StringComparison.Ordinal));
        Assert.Equal(("Ops", "Erro de conexão"), (g.Dialog!.Title, g.Dialog.Message));
        g.Press(0);
        g.Host.StepFrames(120);

        // One dialog, no reload, no second fetch: offline, the menu is simply played.
        Assert.Null(g.Dialog);
        Assert.Equal(1, g.MenuLoads);
        Assert.Single(g.Lines, l => l == "Fetching data...");
        Assert.True(g.MenuUsable);
    }

    [Fact]
    public void A_429_is_reported_with_its_end_time_and_the_server_is_not_asked_again_before_it()
    {
        _server.Mode = ServerMode.Throttle;
        _server.ThrottleSeconds = 300;
        using var g = Connect();
        // Read before the boot, so it is a true lower bound for the moment the server answered.
        var before = DateTime.UtcNow;
        g.Boot();

        const string Prefix = "Fetch throttled until ";
        var line = Assert.Single(g.Warnings, w => w.StartsWith(Prefix, StringComparison.Ordinal));
        var end = DateTime.ParseExact(line[Prefix.Length..], "yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        // The printed time has whole seconds, so up to one second is lost: an end 300 s after
        // 12:00:00.9 reads 12:05:00, which is 299.1 s later. Hence the 299.
        Assert.InRange(end, before.AddSeconds(299), DateTime.UtcNow.AddSeconds(301));

        // Read after the first fetch, so the retry inside the helper must leave it unchanged,
        // although it logs its own throttle warning.
        var asked = _server.ConfigRequests;
        OkRetriesOnceAndTheMenuStaysPlayable(g);
        Assert.Equal(asked, _server.ConfigRequests);
        Assert.Equal(2, g.Warnings.Count(w => w.StartsWith(Prefix, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Needs a boot that has failed with its dialog open. The first press reloads the menu and
    /// fetches once more; that attempt fails too, and the second press only closes the dialog. A
    /// throttled retry logs "Fetching data..." as well, so the count here is of attempts, not of
    /// requests sent.
    /// </summary>
    private static void OkRetriesOnceAndTheMenuStaysPlayable(ServicesGame g)
    {
        Assert.Equal(BootStep.Failed, g.Firebase.Step);
        Assert.Equal(("Ops", "Erro de conexão"), (g.Dialog!.Title, g.Dialog.Message));
        var fetches = g.Lines.Count(l => l == "Fetching data...");

        g.Press(0);
        g.SettleBoot();

        Assert.Equal(2, g.MenuLoads);
        Assert.Equal(fetches + 1, g.Lines.Count(l => l == "Fetching data..."));
        Assert.Equal("Ops", g.Dialog?.Title);
        g.Press(0);
        Assert.Null(g.Dialog);
        Assert.Equal(2, g.MenuLoads);
        Assert.True(g.MenuUsable);
        // Exactly 60 more frames shows that the loop still turns after two failures.
        var frame = g.Host.Clock.frameCount;
        g.Host.StepFrames(60);
        Assert.Equal(frame + 60, g.Host.Clock.frameCount);
        Assert.Equal(MainMenuScene.Name, g.Game.Active);
        Assert.True(g.Game.Get<MenuController>().Booted);
        Assert.Equal(0, g.Host.Log.ErrorCount);
    }
}
