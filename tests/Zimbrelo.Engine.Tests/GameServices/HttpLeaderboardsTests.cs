/*
 * Exercises the client that sends finished runs to a leaderboard server and keeps the unsent ones
 * in a store. A Rig joins the client to a switchable fake server, a memory store and a queue that
 * plays the main thread. The client sends on a thread of its own and posts work to that queue, so
 * a test has to pump it with Drain before it reads the saved state. The last tests check the
 * parsing of a stored queue and the cleaning of names on their own.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Zimbrelo.Engine.GameServices;

namespace Zimbrelo.Engine.Tests.GameServices;

public class HttpLeaderboardsTests
{
    /// <summary>A server stand-in: fails with a connection error until told to answer, and counts what it got.</summary>
    private sealed class Switchable : HttpMessageHandler
    {
        /// <summary>
        /// Volatile because the test sets it while the client's sending thread may be reading it.
        /// </summary>
        public volatile bool Up;
        public HttpStatusCode RunAnswer = HttpStatusCode.Created;
        /// <summary>
        /// Counts only run requests that reached a server that was up: a refused connection throws
        /// before this is raised.
        /// </summary>
        public int Runs;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            if (!Up) throw new HttpRequestException(HttpRequestError.ConnectionError, "refused");
            var code = HttpStatusCode.OK;
            if (request.RequestUri!.AbsolutePath == "/runs")
            {
                Interlocked.Increment(ref Runs);
                code = RunAnswer;
            }
            // The same body goes with each status. Its detail text is the reason that a refused
            // run should leave in the log.
            return Task.FromResult(new HttpResponseMessage(code) { Content = new StringContent("{\"detail\":\"implausible run: too fast\"}") });
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly Switchable Server = new();
        public readonly MemoryStore Store = new();
        /// <summary>
        /// A concurrent queue, since the sender adds actions from its own thread while the test
        /// takes them out.
        /// </summary>
        public readonly ConcurrentQueue<Action> MainThread = new();
        public readonly GameHost Host = new(new GameHostOptions());
        public readonly HttpLeaderboards Boards;

        /// <summary>
        /// Field initializers run before this body, so the store, the queue and the host exist by
        /// the time Open hands them to the client.
        /// </summary>
        public Rig() => Boards = Open();

        public GameLog Log => Host.Log;

        /// <summary>
        /// May be called again for a second client on the same store, which acts as the same
        /// install after a restart.
        /// </summary>
        public HttpLeaderboards Open() => new(new Uri("http://127.0.0.1:9"), Store, MainThread.Enqueue, Log, LocalLeaderboards.OpenInMemory(), Server);

        /// <summary>
        /// Points come from whole-number division: the default distance of 1000 gives 1, and
        /// anything below 1000 gives 0.
        /// </summary>
        public static RunReport Run(string id, long distance = 1000) => new(id, 30, [("Distancia", distance), ("Laranjas", 3), ("Pontos", distance / 1000)]);

        /// <summary>
        /// Pumps the main thread until the queue is empty (or a time limit). The sender posts its save just after a
        /// run leaves the queue, so an empty queue must hold for a moment with nothing more posted.
        /// </summary>
        public bool Drain()
        {
            var watch = Stopwatch.StartNew();
            // MaxValue stands for "not quiet". Otherwise this holds the moment from which the
            // queue has been seen empty.
            var quietSince = TimeSpan.MaxValue;
            while (watch.Elapsed < TimeSpan.FromSeconds(10))
            {
                while (MainThread.TryDequeue(out var a))
                {
                    a();
                    quietSince = TimeSpan.MaxValue;
                }
                // Pending runs or a pumped action restart the wait, so true means more than 100 ms
                // without either. The 10 s limit makes a stuck sender fail the test instead of
                // hanging it.
                if (Boards.Pending != 0) quietSince = TimeSpan.MaxValue;
                else if (quietSince == TimeSpan.MaxValue) quietSince = watch.Elapsed;
                else if (watch.Elapsed - quietSince > TimeSpan.FromMilliseconds(100)) return true;
                Thread.Sleep(5);
            }
            return false;
        }

        public void Dispose()
        {
            // The client goes first because it writes to the host's log and must be finished
            // before the host is.
            Boards.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void A_run_made_offline_stays_in_the_store_and_goes_once_when_the_server_answers()
    {
        using var rig = new Rig();
        rig.Boards.SubmitRun(Rig.Run("a1"), _ => { });
        // Leaves time for a first attempt to fail. The run must then still be pending, and be in
        // the store as well.
        Thread.Sleep(100);
        Assert.Equal(1, rig.Boards.Pending);
        Assert.Contains("\"a1\"", rig.Store.GetString(HttpLeaderboards.QueueKey));

        rig.Server.Up = true;
        rig.Boards.SendPending();
        Assert.True(rig.Drain());
        // The attempt made while the server was down isn't counted, so 1 means the run was
        // accepted once and not sent again.
        Assert.Equal(1, rig.Server.Runs);
        Assert.Equal("[]", rig.Store.GetString(HttpLeaderboards.QueueKey));
        // The same install, started again, keeps its identity and has nothing left to send.
        using var again = rig.Open();
        Assert.Equal(rig.Boards.PlayerId, again.PlayerId);
        Assert.Equal(0, again.Pending);
    }

    [Fact]
    public void A_refused_run_leaves_the_queue_with_its_reason_and_a_throttled_one_stays()
    {
        using var rig = new Rig();
        rig.Server.Up = true;
        rig.Server.RunAnswer = HttpStatusCode.UnprocessableEntity;
        bool? kept = null;
        rig.Boards.SubmitRun(Rig.Run("bad"), ok => kept = ok);
        Assert.True(rig.Drain());
        // The answer comes on the sender's thread just after the run leaves the queue.
        Assert.True(SpinWait.SpinUntil(() => kept is not null, TimeSpan.FromSeconds(10)));
        Assert.False(kept);
        Assert.Contains(rig.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("too fast"));

        // Unlike the refusal above, this status says "try later", so after 200 ms the run must
        // still be waiting.
        rig.Server.RunAnswer = HttpStatusCode.TooManyRequests;
        rig.Boards.SubmitRun(Rig.Run("later"), _ => { });
        Thread.Sleep(200);
        Assert.Equal(1, rig.Boards.Pending);
    }

    [Fact]
    public void The_queue_is_bounded_and_says_so_when_it_gives_a_run_up()
    {
        using var rig = new Rig();
        // The loop includes the capacity itself, so it submits one run too many. The server is
        // down and none can leave by being sent, so the oldest, r0, has to make room.
        for (var i = 0; i <= HttpLeaderboards.QueueCapacity; i++) rig.Boards.SubmitRun(Rig.Run("r" + i), _ => { });
        Assert.Equal(HttpLeaderboards.QueueCapacity, rig.Boards.Pending);
        Assert.Contains(rig.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("(r0) was given up"));
    }

    [Theory]
    [InlineData("[{\"id\":\"a\",\"seconds\":3,\"scores\":{\"Distancia\":5}}, 7, {\"id\":1}, {\"seconds\":1}]", 1)]
    [InlineData("not json", 0)]
    [InlineData("{\"id\":\"a\"}", 0)]
    [InlineData("", 0)]
    public void A_damaged_queue_in_the_store_keeps_what_can_be_read(string json, int runs)
        => Assert.Equal(runs, HttpLeaderboards.ReadQueue(json).Count);

    /// <summary>
    /// Accented letters and spaces stay, while brackets, the slash, the equals sign and control
    /// characters go. The long name is cut to exactly 20 characters, spaces included.
    /// </summary>
    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("João Conceição", "João Conceição")]
    [InlineData("<size=400>Ana</size>", "size400Anasize")]
    [InlineData("a name far longer than twenty letters", "a name far longer th")]
    [InlineData("tab\tand\nnewline", "tabandnewline")]
    public void Names_from_the_server_are_drawn_without_markup(string sent, string shown)
        => Assert.Equal(shown, HttpLeaderboards.ShownName(sent));
}
