/*
 * Boots the menu's online services through ServicesGame and checks the step the boot ends in, the
 * values in force, the log lines and the dialog the player gets. The back end is the game's own, a
 * local config file written to a temporary folder, or a FakeOnlineServices broken at one chosen
 * stage. Where a dialog is expected, the test presses OK and lets the boot settle again, since a
 * reload of the menu runs the whole chain a second time.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Game.Tests.Services;

public sealed class FirebaseControllerTests : IDisposable
{
    private const string BootLines = "Calling CheckAndFixDependenciesAsync|Fetching data...|Remote data loaded and ready";

    /// <summary>
    /// xUnit builds a new instance for each test case, so a config file written for one theory row
    /// cannot be read by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-firebase-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Without_a_server_the_boot_puts_the_built_in_values_in_force_and_avatar_mode_reads_them()
    {
        using var g = new ServicesGame();
        g.Boot();

        // Keeps only the lines that begin with one of the three prefixes, in log order, so other
        // log output changes neither the count nor the positions checked next.
        var lines = g.Lines.Where(l => BootLines.Split('|').Any(l.StartsWith)).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal("Calling CheckAndFixDependenciesAsync", lines[0]);
        Assert.Equal("Fetching data...", lines[1]);
        Assert.Matches(@"^Remote data loaded and ready \(last fetch time \d{4}-\d\d-\d\d \d\d:\d\d:\d\d UTC\)\.$", lines[2]);
        Assert.Null(g.Dialog);
        Assert.Equal(0, g.Host.Log.WarningCount);

        var menuController = g.Firebase;
        Assert.Equal(BootStep.Ready, menuController.Step);
        Assert.True(menuController.isUpToDate());
        Assert.False(menuController.ShowNews);
        Assert.True(menuController.TrovelMelvar && menuController.MelvarLove && menuController.MelhorOsvil && menuController.GadoDemais);

        using (g.Host.Enter()) g.Game.Get<MenuController>().CallSceneAsync(AvatarScene.Name, "Carregando", LoadSceneMode.Single);
        g.Game.WaitForMode(AvatarScene.Name);
        // The avatar scene has its own controller, which never ran the boot and stays Idle. It
        // still reads GadoDemais as true, so the values in force must outlive the controller that
        // fetched them.
        var inAvatar = g.Firebase;
        Assert.NotSame(menuController, inAvatar);
        Assert.Equal(BootStep.Idle, inAvatar.Step);
        Assert.True(inAvatar.GadoDemais);
        Assert.Equal("0", inAvatar.latestNews);
    }

    [Theory]
    // Up to date: nothing is said.
    [InlineData("1.4", "https://store.example/zimbrelo", false, null)]
    [InlineData("", "https://store.example/zimbrelo", false, null)]
    [InlineData("1.4.x", "https://store.example/zimbrelo", false, null)]
    // Outdated: the store opens (http and https only) and the menu boots again, asking again.
    [InlineData("1.5", "https://store.example/zimbrelo", true, "https://store.example/zimbrelo")]
    [InlineData("2.0.1", "", true, null)]
    [InlineData("2.0.1", "javascript:alert(1)", true, null)]
    public void An_outdated_game_is_sent_to_the_store_after_every_boot(string lastVersion, string store, bool asked, string? opened)
    {
        // The file has to be in place before the boot reads it. With two dollar signs only doubled
        // braces interpolate, so the single ones stay as JSON.
        File.WriteAllText(Path.Combine(_dir, LocalRemoteConfig.FileName),
            $$"""{"last_version_Android": "{{lastVersion}}", "linkStore": "{{store}}", "GadoDemais": "false"}""");
        // Against 1.4.0, a last version of 1.5 or 2.0.1 is newer and asks for the update; 1.4 is
        // not, and 1.4.x does not count as newer either.
        using var g = new ServicesGame(version: "1.4.0", dataDir: _dir);
        g.Boot();

        Assert.Equal(lastVersion, g.Firebase.lastVersion);
        Assert.False(g.Firebase.GadoDemais);
        // MelvarLove is not in the file and keeps its built-in true, while GadoDemais is listed
        // and turns false: the file overrides key by key.
        Assert.True(g.Firebase.MelvarLove);
        if (!asked)
        {
            Assert.Null(g.Dialog);
            Assert.Equal(BootStep.Ready, g.Firebase.Step);
            return;
        }
        Assert.Equal(BootStep.UpdateRequired, g.Firebase.Step);
        Assert.Equal(("Atualização", "Você precisa atualizar"), (g.Dialog!.Title, g.Dialog.Message));
        Assert.Equal(["OK"], g.Dialog.Buttons);

        g.Press(0);
        g.SettleBoot();

        Assert.Equal(opened is null ? [] : [new Uri(opened)], g.OpenedLinks);
        // One load from the boot and one from OK. The file still names the newer version, so the
        // second boot ends in the same dialog.
        Assert.Equal(2, g.MenuLoads);
        Assert.Equal("Atualização", g.Dialog?.Title);
    }

    public static TheoryData<string, string?, bool, bool> Outcomes => new()
    {
        // case, warning, dialog shown, OK reloads the menu
        { "dependencies fail", "Initialization error", false, false },
        { "fetch faults", null, true, false },
        { "fetch throws", null, true, false },
        { "still pending", "Latest Fetch call still pending.", true, true },
        { "throttled", "Fetch throttled until 2026-05-04 03:12:01 UTC", true, true },
        { "error", "Fetch failed for unknown reason", true, true },
        { "other failure", null, false, false },
        { "activation faults", "Remote Config error", true, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_failure_of_the_chain_reaches_the_player_only_as_the_connection_message(string @case, string? warning, bool dialog, bool reloads)
    {
        var services = new FakeOnlineServices();
        // The back end offers true here so that the later check for false proves that fetched
        // values were held back, not merely absent.
        services.RemoteConfig.Values[FirebaseController.ShowNewsKey] = "true";
        var config = services.RemoteConfig;
        var failed = new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc);
        // The labels must match the case names in Outcomes. A name without a label would leave the
        // fake succeeding, and the check that the boot is not Ready would fail.
        switch (@case)
        {
            case "dependencies fail": services.Dependencies = () => ServiceTask<DependencyStatus>.FromException(new IOException("no services")); break;
            // This fetch hands back a faulted task, while the next one throws before any task
            // exists; both must end in the same dialog.
            case "fetch faults": config.Fetch = () => ServiceTask.FromException(new IOException("offline")); break;
            case "fetch throws": config.Fetch = () => throw new InvalidOperationException("broken"); break;
            case "still pending": config.Info = new ConfigInfo(FetchStatus.Pending, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue); break;
            // Ten minutes after 03:02:01 is 03:12:01, the time the expected warning quotes.
            case "throttled": config.Info = new ConfigInfo(FetchStatus.Failure, FetchFailureReason.Throttled, DateTime.MinValue, failed.AddMinutes(10)); break;
            case "error": config.Info = new ConfigInfo(FetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue, DateTime.MinValue); break;
            case "other failure": config.Info = new ConfigInfo(FetchStatus.Failure, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue); break;
            // Info keeps its default success, so the chain gets past the fetch and breaks only at
            // activation.
            case "activation faults": config.Activate = () => ServiceTask<bool>.FromException(new IOException("disk")); break;
        }
        using var g = new ServicesGame(services);
        g.Boot();

        Assert.NotEqual(BootStep.Ready, g.Firebase.Step);
        // Nothing failed is put in force.
        Assert.False(g.Firebase.ShowNews);
        Assert.DoesNotContain(g.Lines, l => l.StartsWith("Remote data loaded", StringComparison.Ordinal));
        if (warning is not null) Assert.Contains(warning, g.Warnings);
        // Failed dependencies stop the chain before the fetch. Every other case fetches exactly
        // once, so nothing retries before the player presses OK.
        Assert.Equal(@case == "dependencies fail" ? 0 : 1, config.Fetches);
        if (!dialog)
        {
            Assert.Null(g.Dialog);
            return;
        }
        Assert.Equal(("Ops", "Erro de conexão"), (g.Dialog!.Title, g.Dialog.Message));
        Assert.Equal(["OK"], g.Dialog.Buttons);

        g.Press(0);
        // The old controller's step already counts as ended, so SettleBoot could be satisfied by
        // it; these frames let a reload get under way first.
        g.Host.StepFrames(3);
        g.SettleBoot();

        Assert.Equal(reloads ? 2 : 1, g.MenuLoads);
        Assert.Equal(reloads ? 2 : 1, config.Fetches);
        // A reload asks again and meets the same failure; without one the menu simply stays usable.
        Assert.Equal(reloads, g.Dialog is not null);
        if (reloads)
        {
            // A failed retry does not reload again: the player gets the menu instead of an endless loop.
            g.Press(0);
            g.Host.StepFrames(3);
            Assert.Equal(2, g.MenuLoads);
            Assert.Null(g.Dialog);
        }
        // The menu slides back in after a reload, its mode buttons passing behind the bottom bar's gear on the way.
        Assert.True(g.Host.StepUntil(() => g.MenuUsable, 60));
        Assert.Equal(MainMenuScene.Name, g.Game.Active);
        Assert.Equal(0, g.Host.Log.ErrorCount);
    }
}
