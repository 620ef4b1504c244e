/*
 * Plays installs of the game against a RealServer and checks both what the boards show and what
 * the server kept. xUnit starts a new server before each test and disposes it afterwards, so runs
 * never carry over between tests. A data folder stands for one player's machine: opening a second
 * Install on the same folder is a restart with the same store. A test usually finishes a run,
 * settles until the queue is empty, opens the boards and reads their labels and rows. Sending and
 * loading happen in the background, so the helpers step frames in real time, up to a limit.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.GameServices;
using Zimbrelo.Engine.Services;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.Services;

/// <summary>The game's boards against the real server over HTTP: installs seeing each other, a run made offline, resends and a refused run.</summary>
public sealed class OnlineBoardsTests : IAsyncLifetime
{
    private RealServer _server = null!;
    private readonly List<string> _dirs = new();

    public async Task InitializeAsync() => _server = await RealServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // A folder whose files are still held is left behind rather than failing the test.
        foreach (var d in _dirs) try { Directory.Delete(d, true); } catch (IOException) { }
    }

    private string NewDataDir()
    {
        var d = Directory.CreateTempSubdirectory("zimbrelo-online-game-").FullName;
        _dirs.Add(d);
        return d;
    }

    /// <summary>One install of the game pointed at the server, with the shared scenes of a mode loaded.</summary>
    private sealed class Install : IDisposable
    {
        public readonly GameTestHost Game;

        /// <summary>
        /// The store, the server address and the name are set before the scenes load, so whatever
        /// reads them at start finds them. A null name leaves the one already in the folder's
        /// store, which is how a restarted install keeps its name.
        /// </summary>
        public Install(string url, string dataDir, string? name = null)
        {
            Game = new GameTestHost(SystemLanguage.Portuguese, dataDir);
            // The store on disk, as the launcher opens it: what waits to be sent must outlive the session.
            Host.Store = SqliteStore.OpenOrRecover(Path.Combine(dataDir, "store.db"), Host.Log);
            Host.Options.Settings[ServicesSettings.HostSettingKey] = url;
            if (name is not null) Host.Store.SetString(HttpLeaderboards.NameKey, name);
            Host.Scenes.LoadNow(DatabaseScene.Name);
            Host.Scenes.LoadNow(UIScene.Name, LoadSceneMode.Additive);
            Host.StepFrames(3);
        }

        public GameHost Host => Game.Host;

        /// <summary>Text typed on the keyboard, one piece a frame ("\n" is Enter).</summary>
        public readonly Queue<string> Typed = new();

        private sealed class Typing(Queue<string> typed) : IInputSource
        {
            public void Sample(InputState state, int screenWidth, int screenHeight)
            {
                // Takes at most one piece per sample and leaves the typed text alone once the
                // queue is empty.
                if (typed.Count > 0) state.typedText = typed.Dequeue();
            }
        }

        /// <summary>Taps the name field on the screen, types <paramref name="text"/> and Enter, and waits for the server's answer.</summary>
        public void TypeName(string text)
        {
            Host.InputSource = new Typing(Typed);
            var field = Host.Scenes.FindByName("LeaderboardNameField")!.GetComponent<InputField>()!;
            using (Host.Enter()) Assert.True(field.ScriptClick(), "the name field cannot be reached");
            Typed.Enqueue(text + "\n");
            var watch = Stopwatch.StartNew();
            // Waits until the text is consumed, the field has lost focus and no answer is pending,
            // but for at least 300 ms, so that a moment before the request is counted is not taken
            // for its end. Reaching five seconds only ends the wait; the caller's assertions then
            // show what is missing.
            while (watch.Elapsed < TimeSpan.FromSeconds(5) && (Typed.Count > 0 || field.isFocused || Leaderboards.For(Host).PendingAnswers > 0 || watch.ElapsedMilliseconds < 300))
            {
                Host.Step();
                Thread.Sleep(10);
            }
            Host.StepFrames(2);
        }

        public ILeaderboardRuns Runs => (ILeaderboardRuns)Leaderboards.For(Host).Backend;

        /// <summary>A run as the runner's game over sends it.</summary>
        public void FinishRun(int distance, int oranges, float seconds)
        {
            using (Host.Enter())
            {
                // SubmitRun takes no arguments, so the run's numbers must be in the database
                // controller before the call.
                var db = Game.Get<GameDatabaseController>();
                db.runningDistance = distance;
                db.runningOranges = oranges;
                db.runningSeconds = seconds;
                db.SubmitRun();
            }
        }

        /// <summary>Steps (in real time: the sending is in the background) until nothing waits to be sent.</summary>
        public void Settle()
        {
            var watch = Stopwatch.StartNew();
            // A refused run leaves the queue just as an accepted one does, so an empty queue means
            // answered, not stored. With the server down the loop runs its full 15 seconds and the
            // assertion below fails.
            while (Runs.Pending > 0 && watch.Elapsed < TimeSpan.FromSeconds(15))
            {
                Host.Step();
                Thread.Sleep(10);
            }
            Assert.Equal(0, Runs.Pending);
            // What the sender handed to the main thread (the store's queue, log lines) lands in the next frame.
            Host.StepFrames(2);
        }

        public LeaderboardsOverlay Open()
        {
            using (Host.Enter()) Game.Get<GameDatabaseController>().ShowLeaderBoard();
            var overlay = Game.Get<LeaderboardsOverlay>();
            // The boards come from the server in the background: wait in real time, as for the sending.
            var watch = Stopwatch.StartNew();
            while (overlay.Loading && watch.Elapsed < TimeSpan.FromSeconds(15))
            {
                Host.Step();
                Thread.Sleep(10);
            }
            Assert.False(overlay.Loading, "the boards did not answer");
            Host.Step();
            return overlay;
        }

        public string Label(string name) => Host.Scenes.FindByName(name)?.GetComponent<Text>()?.text ?? throw new InvalidOperationException($"no label {name}");

        /// <summary>
        /// Reads the rows from the top down and skips those that are missing or inactive, so the
        /// length of the result is the number of rows on the screen.
        /// </summary>
        public string[] Rows(string part) => Enumerable.Range(0, LeaderboardsOverlay.TopRows)
            .Where(i => Host.Scenes.FindByName("LeaderboardRow" + i)?.activeInHierarchy == true)
            .Select(i => Host.Scenes.FindByName("LeaderboardRow" + i)!.transform.FindDeep(part)!.GetComponent<Text>()!.text)
            .ToArray();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Two_installs_see_each_others_runs_by_name_on_the_screen()
    {
        // Ana's install is closed before Bia's opens on another folder, so Bia can learn of Ana's
        // run only from the server.
        using (var ana = new Install(_server.Url, NewDataDir(), "Ana"))
        {
            ana.FinishRun(2400, 14, 45);
            ana.Settle();
        }
        using var bia = new Install(_server.Url, NewDataDir(), "Bia");
        bia.FinishRun(900, 30, 20);
        bia.Settle();

        bia.Open();
        Assert.Equal("Melhores · Distância", bia.Label("LeaderboardListTitle"));
        Assert.Equal(["Ana", "Você"], bia.Rows("Name"));
        Assert.Equal(["2400 m", "900 m"], bia.Rows("Value"));
        // Bia's 900 m is behind Ana's 2400 m, but her 30 oranges beat Ana's 14, so each board must
        // rank her by its own value.
        Assert.Equal("#2 de 2", bia.Label("LeaderboardRankDistancia"));
        Assert.Equal("#1 de 2", bia.Label("LeaderboardRankLaranjas"));
    }

    [Fact]
    public void A_name_typed_on_the_screen_is_what_the_other_installs_see_and_a_hostile_one_goes_nowhere()
    {
        using (var ana = new Install(_server.Url, NewDataDir()))
        {
            ana.FinishRun(2400, 14, 45);
            ana.Settle();
            ana.Open();
            ana.TypeName("<b>Ana</b>");
            Assert.Equal("", ana.Host.Store.GetString(HttpLeaderboards.NameKey));
            ana.TypeName("Ana Maria");
            Assert.Equal("Ana Maria", ana.Host.Store.GetString(HttpLeaderboards.NameKey));
        }
        using var bia = new Install(_server.Url, NewDataDir());
        bia.Open();
        // Bia has made no run, so the single row is Ana's. Her run was sent before she typed a
        // name, so the new name must also reach runs already on the server.
        Assert.Equal(["Ana Maria"], bia.Rows("Name"));
    }

    [Fact]
    public async Task A_run_made_while_the_server_is_down_shows_offline_and_arrives_after_it_comes_back()
    {
        var dir = NewDataDir();
        await _server.StopAsync();
        using (var ana = new Install(_server.Url, dir, "Ana"))
        {
            ana.FinishRun(1500, 8, 30);
            // Settle is left out on purpose here: it insists on an empty queue, and this run has
            // to stay pending.
            ana.Open();
            Assert.Equal("Sem conexão · ranking deste aparelho", ana.Label("LeaderboardListTitle"));
            Assert.Equal(["Você"], ana.Rows("Name"));
            Assert.Equal(1, ana.Runs.Pending);
        }

        await _server.StartAgainAsync();
        // The server is back on the same port, so its address still holds, and the same folder
        // brings back the queued run.
        using (var again = new Install(_server.Url, dir))
        {
            using (again.Host.Enter()) Leaderboards.SendPending();
            again.Settle();
            again.Open();
            Assert.Equal("Melhores · Distância", again.Label("LeaderboardListTitle"));
            Assert.Equal(["1500 m"], again.Rows("Value"));
        }
        var runs = await _server.RunsAsync();
        Assert.Equal(1, runs.GetArrayLength());
        Assert.Equal(1500, runs[0].GetProperty("distance").GetInt64());
    }

    [Fact]
    public async Task A_run_sent_again_after_its_answer_was_lost_is_counted_once()
    {
        var dir = NewDataDir();
        string kept;
        using (var ana = new Install(_server.Url, dir, "Ana"))
        {
            ana.FinishRun(1200, 5, 30);
            // What the store held before the answer came back, as if the game had stopped right then.
            kept = ana.Host.Store.GetString(HttpLeaderboards.QueueKey);
            ana.Settle();
        }
        // Makes sure the copy really holds the run; with an empty queue put back, nothing would be
        // resent and the final count of one would prove nothing.
        Assert.Contains("\"Distancia\":1200", kept);
        // The first install is closed by now, so the old queue can be written back into its store
        // before the next one opens it.
        using (var store = SqliteStore.Open(Path.Combine(dir, "store.db")))
            store.SetString(HttpLeaderboards.QueueKey, kept);
        using (var third = new Install(_server.Url, dir))
        {
            Assert.Equal(1, third.Runs.Pending);
            using (third.Host.Enter()) Leaderboards.SendPending();
            third.Settle();
        }
        // The same run went out twice, so a count of one means the server recognised the repeat.
        Assert.Equal(1, (await _server.RunsAsync()).GetArrayLength());
    }

    [Fact]
    public async Task An_impossible_run_is_refused_with_its_reason_not_retried_and_stays_on_this_machine()
    {
        using var ana = new Install(_server.Url, NewDataDir(), "Ana");
        // 50,000 m in 10 seconds is 5,000 m a second, whereas the accepted runs in these tests
        // stay below 60.
        ana.FinishRun(50_000, 3, 10);
        ana.Settle();
        Assert.Contains(ana.Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("faster than the game runs"));
        Assert.Equal(0, (await _server.RunsAsync()).GetArrayLength());
        using (ana.Host.Enter())
        {
            var recent = new List<LeaderboardEntry>();
            // The entries arrive through a callback, so frames are stepped before the list is
            // read.
            Leaderboards.LoadRecentRuns(GameDatabaseController.DistanceBoard, 5, r => recent.AddRange(r));
            ana.Host.StepFrames(2);
            Assert.Equal([50_000L], recent.Select(r => r.Value));
        }
    }

    [Fact]
    public async Task The_news_set_on_the_admin_side_is_what_the_next_start_fetches()
    {
        using (var admin = _server.Admin())
            Assert.True((await admin.PutAsJsonAsync("/admin/news", new { number = 4, message = "Vumbo na TV", show = true })).IsSuccessStatusCode);
        // The news is stored before this game boots, because the boot is what fetches it.
        using var g = new ServicesGame(new HttpOnlineServices(new Uri(_server.Url)));
        g.Boot();
        Assert.True(g.Firebase.ShowNews);
        Assert.Equal(4, g.Firebase.GetLatestNews());
        Assert.Equal("Vumbo na TV", g.Firebase.LatestNewsMessage);
    }
}
