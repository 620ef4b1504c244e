/*
 * Plays each screen's script twice, once per language, and lets ScreenTexts compare the texts
 * taken at every dump. A row of Screens holds a name, a script and, where needed, a setup that
 * prepares the host before play, such as services that are offline or serve chosen values. The two
 * theories at the end test the comparison itself on single pairs of texts, so that a silent pass
 * of the big test means something.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Services;
using Zimbrelo.Game;
using Zimbrelo.Game.Tests.Services;

namespace Zimbrelo.Game.Tests.Shell;

/// <summary>
/// Every screen a player can reach, played in Portuguese and in English: the English player must read no
/// Portuguese, no blank where the Portuguese has words, and no other text's English. A new screen joins by a row
/// in <see cref="Screens"/>: a script from the main menu's start whose <c>dump</c> lines are taken on that screen.
/// </summary>
public class EnglishScreensTests
{
    private static FakeOnlineServices Offline()
    {
        var services = new FakeOnlineServices();
        // Hands back a failed task instead of throwing, so the failure reaches the game the way a
        // lost connection would, through the awaited fetch.
        services.RemoteConfig.Fetch = () => ServiceTask.FromException(new IOException("offline"));
        return services;
    }

    private static FakeOnlineServices Serving(params (string Key, string Value)[] values)
    {
        var services = new FakeOnlineServices();
        // The local defaults go in first and the given values after them, so a row names only what
        // it changes and the same key is overwritten, not added twice.
        foreach (var (k, v) in FirebaseController.LocalDefaults) services.RemoteConfig.Values[k] = v;
        foreach (var (k, v) in values) services.RemoteConfig.Values[k] = v;
        return services;
    }

    private static void WithFaces(GameHost host)
    {
        var ar = new FakeARSupport();
        // One descriptor is enough for a face camera to be found; the "face filter" row needs it
        // for its StateStartFaceAR button.
        ar.Faces.Add(new FaceTrackingDescriptor("front", true, true, true, true));
        ARSubsystems.Use(host, ar);
    }

    /// <summary>From the runner's start menu through the tutorial, the pause menu and its questions, a crash's continue offer and the game over.</summary>
    private const string RunnerWalk = """
        wait 150
        click MenuShowRunningMode
        wait 240
        dump
        click RunningStartGame
        wait 60
        dump
        wait 140
        swipe left
        wait 20
        swipe right
        wait 20
        swipe up
        wait 60
        swipe down
        wait 30
        dump
        wait 60
        click RunningPauseGame
        wait 40
        dump
        click RunningRestartGame
        wait 30
        dump
        click DialogButton1
        wait 30
        click RunningExitGamePause
        wait 30
        dump
        click DialogButton1
        wait 30
        click RunningResumeGame
        wait 2400
        dump
        click RunningGameOver
        wait 60
        dump
        tap 500 500
        wait 10
        tap 500 500
        wait 200
        dump
        click RunningShowRankingOver
        wait 90
        dump
        """;

    /// <summary>
    /// Waits are in frames and must outlast loading and animations, or a dump catches the screen
    /// before. Setups create their services inside the lambda, so each run of one gets fresh state.
    /// The runner's script is one long walk whose steps depend on those before: a question must be
    /// answered before the next button can be clicked.
    /// </summary>
    public static TheoryData<TextScreen> Screens => new()
    {
        new("main menu", "wait 150\ndump\n"),
        new("help pages", "wait 150\nclick HelpButtonPressed\nwait 40\ndump\nkey Right\nwait 40\ndump\nkey Right\nwait 40\ndump\n"),
        new("quit question", "wait 150\nkey Escape\nwait 30\ndump\n"),
        new("settings", "wait 150\nclick MenuShowSettings\nwait 40\ndump\nkey Down\nkey Down\nkey Down\nkey Enter\nwait 10\ndump\nkey Escape\nwait 10\ndump\n"),
        new("leaderboards with no runs", """
            wait 150
            click MenuShowLeaderBoard
            wait 90
            dump
            click LeaderboardTabLaranjas
            click LeaderboardSpanWeekly
            wait 30
            dump
            click LeaderboardTabPontos
            click LeaderboardSpanAllTime
            wait 30
            dump
            """),
        new("connection error", "wait 200\ndump\nclick DialogButton0\nwait 200\ndump\n", h => OnlineServices.Install(h, Offline())),
        new("update question", "wait 200\ndump\n", h =>
        {
            // Versions compare as numbers, so 1.0.0 is below the served 9.0 and the boot asks for
            // the update.
            h.Options.Version = "1.0.0";
            OnlineServices.Install(h, Serving((FirebaseController.LastVersionKey, "9.0")));
        }),
        new("news", "wait 200\ndump\n", h => OnlineServices.Install(h, Serving(
            (FirebaseController.ShowNewsKey, "true"), (FirebaseController.LatestNewsKey, "3"),
            (FirebaseController.LatestNewsMessageKey, "Nova fantasia na loja")))),
        new("runner", RunnerWalk),
        new("avatar mode", "wait 150\nclick MenuShowAvatarMode\nwait 240\ndump\n"),
        new("face filter", "wait 150\ndump\nclick StateStartFaceAR\nwait 240\ndump\n", WithFaces),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnEnglishPlayerReadsEveryScreenInEnglish(TextScreen screen)
    {
        var pt = ScreenTexts.Play(screen, SystemLanguage.Portuguese);
        var en = ScreenTexts.Play(screen, SystemLanguage.English);
        // Checked before the texts, because a script that went astray would compare the wrong
        // screens.
        Assert.Empty(pt.ScriptWarnings);
        Assert.Empty(en.ScriptWarnings);
        // Without a single dump there would be nothing to compare, and the test would pass having
        // checked nothing.
        Assert.NotEmpty(pt.Moments);
        var faults = ScreenTexts.Compare(pt, en);
        // Joins the faults, so one failing run lists every wrong text on the screen and not just
        // the first.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The last column is only the start of the fault, enough to tell which check spoke. Words are
    /// looked for ahead of letters: "3 disponíveis" has an accented letter yet is reported for its
    /// words, while "Olá" is caught by its letter.
    /// </summary>
    [Theory]
    // What the leaderboards screen showed before it had texts of its own.
    [InlineData("Ninguém correu hoje ainda. Que tal ser o primeiro?", "Run the largest distance possible while collecting the largest amount of oranges in the process", "should read")]
    [InlineData("Olá a todos", "Help Vumbo to run away from the ghost of Communism", "is the English of")]
    [InlineData("Quando", "", "blank in English")]
    [InlineData("Suas últimas corridas", "Suas últimas corridas", "Portuguese words")]
    [InlineData("Sair", "Sair", "Portuguese words")]
    [InlineData("Recorde", "Distance", "should read \"Record\"")]
    [InlineData("3 disponíveis", "3 disponíveis", "Portuguese words")]
    [InlineData("Olá", "Olá", "Portuguese letters")]
    public void TheCheckCatchesPortugueseBlankAndMismatchedTexts(string portuguese, string english, string fault)
        => Assert.StartsWith(fault, ScreenTexts.Fault(portuguese, english));

    /// <summary>
    /// The same text in both languages is right when it holds no Portuguese, as with a number or
    /// the game's name. A blank is a fault only where the Portuguese has words, so blank against
    /// blank passes.
    /// </summary>
    [Theory]
    [InlineData("Sair", "Quit")]
    [InlineData("3 disponíveis", "3 available")]
    [InlineData("1234", "1234")]
    [InlineData("Zimbrelo", "Zimbrelo")]
    [InlineData(" ", " ")]
    public void TheCheckLetsRightTextsPass(string portuguese, string english)
        => Assert.Null(ScreenTexts.Fault(portuguese, english));
}
