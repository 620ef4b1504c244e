using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Runner;

/// <summary>
/// Plays tests/runner-flow.script in process, exactly as a headless run from the main menu plays it, and checks each
/// of its dumps: the tutorial, three crashes each taken up with a continue that runs on from the saved distance and
/// oranges, the fourth crash ending the game, the count-up and the coins announced, in the player's language.
/// </summary>
public class RunnerFlowScriptTests
{
    public static TheoryData<SystemLanguage, string, string, string, string> Languages => new()
    {
        { SystemLanguage.Portuguese, "Aprendendo a jogar", " disponíveis", "o fantasma do comunismo venceu!", "Parabéns! Você ganhou <size=50> {0}</size> moedas" },
        { SystemLanguage.English, "Learning how to play", " available", "The ghost of Communism won!", "Congratulations! You won <size=50> {0}</size> coins" },
    };

    private static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"tests/{name} not found above " + AppContext.BaseDirectory);
    }

    internal sealed record Run(List<JsonElement> Dumps, List<string> CoinLines, List<string> Log);

    /// <summary>The headless loop of the game itself, also noting every line the notification list shows.</summary>
    internal static Run Play(SystemLanguage language, string scriptName = "runner-flow.script")
    {
        using var g = new GameTestHost(language);
        var log = new List<string>();
        g.Host.Log.AddSink(e => { if (e.Level == LogLevel.Warning) log.Add(e.Message); });
        var input = new ScriptedInputSource();
        g.Host.InputSource = input;
        var output = new StringWriter();
        var script = new ScriptRunner(g.Host, ScriptParser.Parse(File.ReadAllText(ScriptPath(scriptName))), input, output);
        var coins = new List<string>();
        using (g.Host.Enter()) g.Host.Scenes.LoadNow(MainMenuScene.Name);
        for (var frame = 0; frame < 20_000; frame++)
        {
            script.BeforeFrame();
            if (script.QuitRequested || script.Finished && !input.Busy) break;
            g.Host.Step();
            if (g.Find<UIController>()?.notification is { } list)
                foreach (var line in list.lines)
                    if (!coins.Contains(line)) coins.Add(line);
        }
        Assert.True(script.QuitRequested, "the script did not reach its end");
        var dumps = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
        return new Run(dumps, coins, log);
    }

    private static string Runner(JsonElement d) => d.GetProperty("state").GetProperty("RunningControl").GetProperty("State").GetString()!;
    private static int Db(JsonElement d, string field) => d.GetProperty("state").GetProperty("GameDatabaseController").GetProperty(field).GetInt32();
    private static JsonElement Inter(JsonElement d) => d.GetProperty("state").GetProperty("InterSceneController");
    private static string Label(JsonElement d, string name) => d.GetProperty("labels").GetProperty(name).GetString()!;

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheWholeRunnerFlowFromTheMainMenuPlaysInThePlayersLanguage(SystemLanguage language, string tutorialTitle,
        string available, string gameOverTitle, string coinLine)
    {
        var run = Play(language);
        Assert.DoesNotContain(run.Log, l => l.StartsWith("script:", StringComparison.Ordinal));
        var d = run.Dumps;
        Assert.Equal(12, d.Count);

        // The runner's start menu, entered from the main menu with every continue.
        Assert.Equal("Menu", Runner(d[0]));
        Assert.Equal(["Runner", "Database", "UI"], d[0].GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).Where(n => n != "InterScene"));
        Assert.Equal(3, Inter(d[0]).GetProperty("Continues").GetInt32());

        // The first play is the tutorial; its four swipes start the run from 0.
        Assert.Equal("Tutorial", Runner(d[1]));
        Assert.Equal(tutorialTitle, Label(d[1], "RunningTutorialTitleText"));
        Assert.Equal("Running", Runner(d[2]));
        Assert.Equal("Finished", d[2].GetProperty("state").GetProperty("RunningTutorial").GetProperty("State").GetString());
        Assert.InRange(Db(d[2], "runningDistance"), 1, 60);

        // Three crashes, each offering a continue that runs on from where the crash left the run.
        for (var i = 0; i < 3; i++)
        {
            var crash = d[3 + 2 * i];
            var back = d[4 + 2 * i];
            var (distance, oranges) = (Db(crash, "runningDistance"), Db(crash, "runningOranges"));
            Assert.Equal("Continue", Runner(crash));
            Assert.Equal(3 - i, Inter(crash).GetProperty("Continues").GetInt32());
            Assert.Equal((3 - i) + available, Label(crash, "RunningContinuesAvailableText"));
            Assert.Equal(distance.ToString(), Label(crash, "RunningContinueDistanceText"));
            Assert.Equal(oranges.ToString(), Label(crash, "RunningContinueOrangeDistanceText"));
            if (i > 0) Assert.True(distance > Db(d[2 + 2 * i], "runningDistance"), "the run did not go on after the continue");

            Assert.Equal("Running", Runner(back));
            Assert.Equal(("Continue", 2 - i, distance, oranges), (Inter(back).GetProperty("Mode").GetString(),
                Inter(back).GetProperty("Continues").GetInt32(), Inter(back).GetProperty("Distance").GetInt32(),
                Inter(back).GetProperty("Orange").GetInt32()));
            // The reloaded run counts on from the saved distance: a few seconds' frames more, never from 0.
            Assert.InRange(Db(back, "runningDistance"), distance + 100, distance + 240);
            Assert.True(Db(back, "runningOranges") >= oranges);
            Assert.Equal(Db(back, "runningDistance").ToString(), Label(back, "RunningDistanceText"));
        }

        // The fourth crash, with no continue left, ends the game; the distance counts up one a frame.
        var over = d[9];
        var (total, picked) = (Db(over, "runningDistance"), Db(over, "runningOranges"));
        Assert.Equal("GameOver", Runner(over));
        Assert.True(total > Db(d[8], "runningDistance"));
        Assert.Equal(gameOverTitle, Label(over, "RunningGameOverTitle"));
        var counted = int.Parse(Label(over, "RunningGameOverDistanceCountdownText"));
        Assert.InRange(counted, 1, total - 61);
        Assert.Equal((counted + 60).ToString(), Label(d[10], "RunningGameOverDistanceCountdownText"));
        Assert.Equal("0", Label(d[10], "RunningGameOverOrangeCountdownText"));

        // Two taps finish the counts; the coins follow and the run is recorded.
        var money = total / 1000 + picked / 10;
        var end = d[11];
        Assert.Equal((total.ToString(), picked.ToString(), money.ToString()), (Label(end, "RunningGameOverDistanceCountdownText"),
            Label(end, "RunningGameOverOrangeCountdownText"), Label(end, "RunningMoneyCountdownText")));
        Assert.Equal(total, Db(end, "HighScore"));
        Assert.True(money > 0);
        Assert.Equal([string.Format(coinLine, money)], run.CoinLines);
    }
}
