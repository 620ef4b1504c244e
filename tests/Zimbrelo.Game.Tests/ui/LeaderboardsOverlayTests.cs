/*
 * Tests the leaderboards screen against in-memory boards and a clock the tests move by hand.
 * Fixture installs the boards, clock, input and haptics on a host and then loads the shared
 * scenes. FinishRun and Rival put scores on the three boards, Open shows the screen through the
 * game's own ShowLeaderBoard and waits for the answers, and Label, Rows and Shown read the result
 * by object name. Scores go in before Open, and after a change of span the test must again wait
 * for Loading to end.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.UI;

public class LeaderboardsOverlayTests
{
    /// <summary>The shared scenes of a mode, and local boards on a clock the test moves.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly GameTestHost Game;
        public readonly LocalLeaderboards Boards;
        public readonly ScriptedInputSource Input = new();
        public readonly RecordingHaptics Haptics;
        /// <summary>
        /// The boards and the leaderboard services both read this field through a lambda, so
        /// assigning it moves the time for both at once.
        /// </summary>
        public DateTimeOffset Clock = new(2026, 6, 15, 12, 0, 0, TimeSpan.Zero);

        public Fixture(SystemLanguage language = SystemLanguage.Portuguese)
        {
            Game = new GameTestHost(language);
            Boards = LocalLeaderboards.OpenInMemory("local", "Player", () => Clock);
            var services = Leaderboards.For(Host);
            // Backend, clock, input and haptics are all in place before LoadShared, so the scenes
            // start up with the test's versions and not with defaults.
            services.Backend = Boards;
            services.Clock = () => Clock;
            Host.InputSource = Input;
            Haptics = new RecordingHaptics(Host);
            Engine.Audio.Haptics.Use(Host, Haptics);
            LoadShared();
        }

        /// <summary>A fresh "Database" (with the audio controller) and the game's UI over it, as every mode has them.</summary>
        public void LoadShared()
        {
            Host.Scenes.LoadNow(DatabaseScene.Name);
            // Loaded additively, so the database scene just loaded stays beside it.
            Host.Scenes.LoadNow(UIScene.Name, LoadSceneMode.Additive);
            Host.StepFrames(3);
        }

        public GameHost Host => Game.Host;

        public GameDatabaseController Db => Game.Get<GameDatabaseController>();

        /// <summary>A run as the runner's game over records it: all three boards in one moment.</summary>
        public void FinishRun(int distance, int oranges)
        {
            using (Host.Enter())
            {
                var db = Db;
                db.runningDistance = distance;
                db.runningOranges = oranges;
                // Assigning HighScore is what hands the distance to its board; the other two
                // boards get explicit submits. A shorter run leaves the best alone: after 500 and
                // then 200 the screen still shows 500 m.
                db.HighScore = distance;
                db.SubmitLaranja(oranges);
                db.SubmitPoints(db.runningMoney);
            }
            // The clock moves only after all three submits. The scores of one run thus share a
            // moment and can be listed as one run, while the next run gets a later one.
            Clock = Clock.AddMinutes(7);
        }

        /// <summary>
        /// Enters another player on all three boards at the current clock time. Points are worked
        /// out here with two separate integer divisions, so 5230 m and 3 oranges give 5 + 0 = 5.
        /// </summary>
        public void Rival(string name, long distance, long oranges)
        {
            Boards.Submit(GameDatabaseController.DistanceBoard, name, name, distance);
            Boards.Submit(GameDatabaseController.OrangesBoard, name, name, oranges);
            Boards.Submit(GameDatabaseController.PointsBoard, name, name, distance / 1000 + oranges / 10);
        }

        /// <summary>Opens the screen the way the runner's ranking button does, and waits for the boards to answer.</summary>
        public LeaderboardsOverlay Open()
        {
            using (Host.Enter()) Db.ShowLeaderBoard();
            var overlay = Game.Get<LeaderboardsOverlay>();
            // The boards answer over some frames, so the labels are not ready when the button call
            // returns. One more frame runs after loading ends, before a test reads them.
            Assert.True(Host.StepUntil(() => !overlay.Loading, 10), "the boards did not answer");
            Host.Step();
            return overlay;
        }

        /// <summary>
        /// A missing object or text throws with its name, which tells a misspelt or unbuilt label
        /// apart from one with the wrong text.
        /// </summary>
        public string Label(string name) => Game.Host.Scenes.FindByName(name)?.GetComponent<Text>()?.text
                                            ?? throw new InvalidOperationException($"no label {name}");

        /// <summary>
        /// An object that does not exist, or that has an inactive parent, counts as not shown.
        /// </summary>
        public bool Shown(string name) => Game.Host.Scenes.FindByName(name)?.activeInHierarchy == true;

        /// <summary>Presses a button by object name as a player would (it must be on top and interactable).</summary>
        public bool Click(string name)
        {
            // False means that there is no such button or that it refused the click, for example
            // because another screen covers it.
            using (Host.Enter())
            {
                var button = Host.Scenes.FindByName(name)?.GetComponent<Button>();
                return button is not null && button.ScriptClick();
            }
        }

        /// <summary>
        /// Reads one named part from each visible row, top to bottom. Hidden rows are skipped, so
        /// the array's length is the number of rows on show.
        /// </summary>
        public string[] Rows(string part) => Enumerable.Range(0, LeaderboardsOverlay.TopRows)
            .Where(i => Shown("LeaderboardRow" + i))
            .Select(i => Host.Scenes.FindByName("LeaderboardRow" + i)!.transform.FindDeep(part)!.GetComponent<Text>()!.text)
            .ToArray();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void TheRankingButtonClicksAndOpensTheScreenOverEverythingWithThePlayersBestAndRankOnEachBoard()
    {
        // The player's bests come from different runs: 500 m from the first, 31 oranges and 3
        // points from the second. Marina leads in distance and points but has only 3 oranges, so
        // the player's rank is 2, 1 and 2.
        using var f = new Fixture();
        f.Rival("Marina", 5230, 3);
        f.FinishRun(500, 12);
        f.FinishRun(200, 31);

        var overlay = f.Open();

        Assert.True(overlay.IsOpen);
        // Over every canvas of the game's UI; only the message dialog goes above it.
        var order = overlay.GetComponent<Canvas>()!.renderOrder;
        var uiCanvases = f.Host.Scenes.FindObjectsOfType<Canvas>(true).Where(c => c.gameObject.scene.name == UIScene.Name).ToArray();
        // Assert.All passes on an empty list, so the canvases must be shown to exist first.
        Assert.NotEmpty(uiCanvases);
        Assert.All(uiCanvases, c => Assert.True(c.GetComponent<MessageDialog>() is null ? c.renderOrder < order : c.renderOrder > order, c.name));
        Assert.Equal(1, f.Haptics.Count(HapticKind.Light));
        using (f.Host.Enter()) Assert.Equal(1, AudioController.Instance!.SourceCount - 1);

        Assert.Equal(GameDatabaseController.DistanceBoard, overlay.SelectedBoard);
        Assert.Equal("500 m", f.Label("LeaderboardBestDistancia"));
        Assert.Equal("#2 de 2", f.Label("LeaderboardRankDistancia"));
        Assert.Equal("31", f.Label("LeaderboardBestLaranjas"));
        Assert.Equal("#1 de 2", f.Label("LeaderboardRankLaranjas"));
        Assert.Equal("3", f.Label("LeaderboardBestPontos")); // Marina's 5 + 0 beats the player's 0 + 3
        Assert.Equal("#2 de 2", f.Label("LeaderboardRankPontos"));
        Assert.Equal(["Marina", "Você"], f.Rows("Name"));
        Assert.Equal(["5230 m", "500 m"], f.Rows("Value"));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void TheScreenClosesByItsButtonOrEscAndTheGameBehindIsReachableAgain(string how)
    {
        using var f = new Fixture();
        var overlay = f.Open();
        // A button of the game behind the screen cannot be pressed while it shows.
        var behind = MessageDialogButtonBehind(f);
        // The same button is refused here and accepted at the end, which shows that the open
        // screen was what blocked it.
        Assert.False(f.Click(behind));

        if (how == "button") Assert.True(f.Click(LeaderboardsOverlay.CloseButtonName));
        else
        {
            f.Input.Key(KeyCode.Escape);
            f.Host.Step();
        }

        Assert.False(overlay.IsOpen);
        using (f.Host.Enter()) Assert.False(LeaderboardsOverlay.Find() is { IsOpen: true });
        Assert.False(f.Shown("LeaderboardBestDistancia"));
        Assert.True(f.Click(behind));
    }

    /// <summary>A plain button on a game canvas under the screen.</summary>
    private static string MessageDialogButtonBehind(Fixture f)
    {
        using (f.Host.Enter())
        {
            var canvas = UiBuilder.CreateCanvas("GameCanvas", 10);
            var button = UiBuilder.CreateButton("BehindButton", canvas.transform, "Pausa", UiTheme.Default, Color.white, Color.black);
            ((RectTransform)button.transform).Place(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(400, 200));
        }
        return "BehindButton";
    }

    [Fact]
    public void AFreshInstallShowsNoRecordAndInvitesAFirstRun()
    {
        using var f = new Fixture();
        f.Open();

        Assert.Equal("–", f.Label("LeaderboardBestDistancia"));
        Assert.Equal("sem recorde", f.Label("LeaderboardRankPontos"));
        Assert.Empty(f.Rows("Name"));
        Assert.Equal("Ninguém no ranking ainda. Corra e seja o primeiro!", f.Label("LeaderboardListStatus"));
        Assert.Equal("Suas corridas aparecem aqui.", f.Label("LeaderboardRunsStatus"));
        // Empty boards are a normal state and must not log a warning.
        Assert.Equal(0, f.Host.Log.WarningCount);
    }

    [Fact]
    public void APlayerWhoIsNotSignedInIsToldSoAndNothingBreaks()
    {
        using var f = new Fixture();
        f.FinishRun(800, 5);
        // The run was recorded while signed in, so a score of 800 exists. Signed out, the screen
        // must show the dash in its place, and still open and close.
        Leaderboards.For(f.Host).IsSignedIn = false;

        var overlay = f.Open();

        Assert.True(overlay.IsOpen);
        Assert.Equal("–", f.Label("LeaderboardBestDistancia"));
        Assert.Equal("Entre na sua conta de jogos para ver o ranking.", f.Label("LeaderboardListStatus"));
        Assert.True(f.Click(LeaderboardsOverlay.CloseButtonName));
    }

    [Fact]
    public void ATabListsItsBoardAndAPlayerBelowTheTopRowsStillSeesTheirOwnPlace()
    {
        using var f = new Fixture();
        // The rivals hold 50 to 57 oranges and the player 7, which makes the player ninth of nine.
        // The list shows the best five, 57 down to 53, and gives its sixth row to the player in
        // place of the rival with 52.
        for (var i = 0; i < 8; i++) f.Rival("R" + i, 1000 + i, 50 + i);
        f.FinishRun(300, 7);
        var overlay = f.Open();

        Assert.True(f.Click("LeaderboardTabLaranjas"));
        f.Host.Step();

        Assert.Equal(GameDatabaseController.OrangesBoard, overlay.SelectedBoard);
        Assert.Equal("Melhores · Laranjas", f.Label("LeaderboardListTitle"));
        Assert.Equal(["57", "56", "55", "54", "53", "7"], f.Rows("Value"));
        Assert.Equal(["1", "2", "3", "4", "5", "9"], f.Rows("Place"));
        Assert.Equal("Você", f.Rows("Name")[^1]);
        Assert.Equal("#9 de 9", f.Label("LeaderboardRankLaranjas"));
    }

    [Fact]
    public void TheLastRunsShowEachRunsDistanceOrangesAndPointsNewestFirst()
    {
        using var f = new Fixture();
        f.FinishRun(2999, 19);
        // Puts a day between the first run and the other two, so the list has to show both "Ontem"
        // and "Hoje".
        f.Clock = f.Clock.AddDays(1);
        f.FinishRun(1200, 3);
        f.FinishRun(999, 9);
        // A new scene reads the stored best again and hands it to the distance board once more: not a run.
        f.LoadShared();
        // Reading HighScore is the step that submits the stored best again. If that counted as a
        // run, a fourth row would appear below.
        using (f.Host.Enter()) _ = f.Db.HighScore;

        f.Open();

        // Row 0 is the newest run.
        string Cell(int row, string part) => f.Host.Scenes.FindByName("LeaderboardRun" + row)!.transform.Find("Inner")!.Find(part)!.GetComponent<Text>()!.text;
        Assert.True(f.Shown("LeaderboardRun2"));
        Assert.False(f.Shown("LeaderboardRun3"));
        Assert.Equal(["999 m", "1200 m", "2999 m"], [Cell(0, "Distance"), Cell(1, "Distance"), Cell(2, "Distance")]);
        Assert.Equal(["9", "3", "19"], [Cell(0, "Oranges"), Cell(1, "Oranges"), Cell(2, "Oranges")]);
        // Thousands of metres and tens of oranges are each rounded down before they are added: 999
        // m and 9 oranges give 0 + 0, 1200 m and 3 give 1 + 0, 2999 m and 19 give 2 + 1.
        Assert.Equal(["0", "1", "3"], [Cell(0, "Points"), Cell(1, "Points"), Cell(2, "Points")]);
        Assert.StartsWith("Hoje, ", Cell(0, "When"));
        Assert.StartsWith("Ontem, ", Cell(2, "When"));
    }

    [Fact]
    public void TodaysBoardCountsOnlyTodaysRuns()
    {
        using var f = new Fixture();
        f.Rival("Marina", 5230, 40);
        // Marina's scores are now a day old. She still appears in the list the screen opens with,
        // but must be gone from the daily one.
        f.Clock = f.Clock.AddDays(1);
        f.FinishRun(700, 4);
        var overlay = f.Open();
        Assert.Equal(["Marina", "Você"], f.Rows("Name"));

        Assert.True(f.Click("LeaderboardSpanDaily"));
        // No frame has run since the click, so loading must begin within the click itself.
        // Otherwise the wait below would end at once and the old rows would be read.
        Assert.True(overlay.Loading);
        Assert.True(f.Host.StepUntil(() => !overlay.Loading, 10));
        f.Host.Step();

        Assert.Equal(LeaderboardTimeSpan.Daily, overlay.SelectedSpan);
        Assert.Equal(["Você"], f.Rows("Name"));
        Assert.Equal("#1 de 1", f.Label("LeaderboardRankDistancia"));
    }

    /// <summary>
    /// Object names such as LeaderboardTabDistancia are the same in both languages; only the texts
    /// they hold change.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Portuguese, "Distância", "Você", "Melhores · Distância", "Laranjas")]
    [InlineData(SystemLanguage.English, "Distance", "You", "Top · Distance", "Oranges")]
    public void TheScreensTextsFollowTheDeviceLanguage(SystemLanguage language, string distance, string you, string listTitle, string orangesTitle)
    {
        using var f = new Fixture(language);
        f.FinishRun(420, 2);
        f.Open();

        Assert.Equal(listTitle, f.Label("LeaderboardListTitle"));
        Assert.Equal(distance, f.Host.Scenes.FindByName("LeaderboardTabDistancia")!.transform.Find("TitleBand")!.Find("Title")!.GetComponent<Text>()!.text);
        Assert.Equal([you], f.Rows("Name"));
        Assert.Equal(orangesTitle, f.Host.Scenes.FindByName("LeaderboardTabLaranjas")!.transform.Find("TitleBand")!.Find("Title")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// A player who does not read Portuguese meets no Portuguese word on the screen, in any of its states, the
    /// signed-out and rival ones the screens walk does not reach included.
    /// </summary>
    [Fact]
    public void AnEnglishPlayerSeesNoPortugueseOnTheScreenInAnyState()
    {
        using var f = new Fixture(SystemLanguage.English);
        // Looks only at visible texts inside the overlay, since other UI is on the host too.
        // ScreenTexts.Portuguese returns null for a text it has no objection to, and the state's
        // name goes into the failure message.
        void Check(string state)
        {
            var texts = f.Host.Scenes.FindObjectsOfType<Text>(false)
                .Where(t => t.gameObject.activeInHierarchy && t.GetComponentInParent<LeaderboardsOverlay>() is not null)
                .Select(t => t.text.Trim());
            Assert.All(texts, t => Assert.True(Shell.ScreenTexts.Portuguese(t) is null, $"{state}: '{t}'"));
        }

        f.Open();
        Check("fresh install");
        Assert.True(f.Click("LeaderboardSpanDaily"));
        Assert.True(f.Host.StepUntil(() => !f.Game.Get<LeaderboardsOverlay>().Loading, 10));
        f.Host.Step();
        Check("today, empty");
        Assert.True(f.Click(LeaderboardsOverlay.CloseButtonName));

        f.Rival("Marina", 5230, 3);
        f.FinishRun(500, 12);
        // Makes the first run older than yesterday, so the run list holds an old date as well as
        // one from today.
        f.Clock = f.Clock.AddDays(3);
        f.FinishRun(200, 31);
        f.Open();
        // The daily span was chosen earlier and these scores are partly three days old, so the
        // all-time list is asked for outright, whatever span the reopened screen starts with.
        Assert.True(f.Click("LeaderboardSpanAllTime"));
        Assert.True(f.Host.StepUntil(() => !f.Game.Get<LeaderboardsOverlay>().Loading, 10));
        f.Host.Step();
        Check("with runs");
        Assert.True(f.Click("LeaderboardTabLaranjas"));
        f.Host.Step();
        Check("oranges board");
        Assert.True(f.Click(LeaderboardsOverlay.CloseButtonName));

        Leaderboards.For(f.Host).IsSignedIn = false;
        f.Open();
        Check("signed out");
    }

    [Fact]
    public void AskingAgainWhileOpenKeepsOneScreenAndANewSceneGetsAFreshOne()
    {
        using var f = new Fixture();
        var first = f.Open();
        // The first screen is still open here, and asking again must hand back the same object.
        Assert.Same(first, f.Open());
        Assert.Single(f.Host.Scenes.FindObjectsOfType<LeaderboardsOverlay>(false));

        f.LoadShared();
        // Reloading the shared scenes destroys the old overlay, so a reference to it must not be
        // kept across scenes. The next Open has to build a new one.
        Assert.True(EngineObject.IsDestroyed(first));
        Assert.True(f.Open().IsOpen);
    }

    [Theory]
    [InlineData(0, SystemLanguage.Portuguese, "Hoje, 11:00")]
    [InlineData(-1, SystemLanguage.Portuguese, "Ontem, 11:00")]
    [InlineData(-9, SystemLanguage.Portuguese, "06/06, 11:00")]
    [InlineData(0, SystemLanguage.English, "11:00")]
    [InlineData(-1, SystemLanguage.English, "Jun 14, 11:00")]
    [InlineData(-9, SystemLanguage.English, "Jun 6, 11:00")]
    public void RunsAreDatedTodayYesterdayOrByDayAndMonth(int days, SystemLanguage language, string expected)
    {
        // Built from local time and not from UTC, so the expected 11:00, one hour before noon,
        // does not depend on the machine's offset. English has no form for yesterday and goes
        // straight to month and day.
        var now = new DateTimeOffset(new DateTime(2026, 6, 15, 12, 0, 0, DateTimeKind.Local));
        Assert.Equal(expected, LeaderboardsOverlay.When(now.AddDays(days).AddHours(-1), now, language));
    }
}
