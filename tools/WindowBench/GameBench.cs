/*
 * Measures the running game's frame times against cheaper ways of drawing the same frame and
 * prints a table with phase means. Run takes the window sizes in turn: Resize fits the window,
 * then RunSize builds the hosts, gets past the start menu, warms up and lets the rows alternate.
 * GameFrame and OtherFrame share one host, advanced by StepHost, while the other two modes run
 * through Mode. Samples gather in one Stats per row, which StatRow and Median turn into figures. A
 * raylib window must be open before Run is called.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering.PostProcessing;
using Zimbrelo.Game;

namespace Zimbrelo.WindowBench;

/// <summary>
/// The game's own Runner scene during a run, side by side with its fair limit: the draws the game collected in
/// the same frame, at full detail, drawn with a small lit shader through one post pass and without it, and the old
/// bare loop of cubes; beside them the avatar mode and the face filter (simulated face), each in a host of its
/// own. The rows take turns every <see cref="Block"/> frames within one run, so a busy machine
/// slows them all alike; the host steps in every frame, so the street and the camera move on in each row.
/// </summary>
internal sealed unsafe class GameBench
{
    /// <summary>
    /// The first frame of a turn is dropped, so a turn yields at most 59 samples; the turn count in
    /// RunSize divides by Block - 1.
    /// </summary>
    public const int Block = 60;

    /// <summary>
    /// Frames counts the recorded frames of a row, not the frames drawn. Ui set to false skips the
    /// canvases of the game row alone, and ScriptName is just for the printed heading.
    /// </summary>
    public sealed record Options(int Frames, bool Post, bool Ui, bool Autopilot, bool Phases, bool Census, string? Screenshot,
        IReadOnlyList<ScriptCommand>? Script, string? ScriptName, string Scene = RunnerScene.Name);

    /// <summary>
    /// The order is a contract: the measuring loop casts an index to Row, and the same index picks
    /// the entry in stats and RowNames. The report also reads fixed positions, 0 to 3, so a new row
    /// belongs at the end.
    /// </summary>
    private enum Row { Game, FairPost, Fair, Bare, Avatar, Face }

    private static readonly string[] RowNames =
        ["game, Runner scene", "fair limit + one post pass", "fair limit (no post pass)", "bare raylib cubes", "avatar mode (Avatar scene)", "face filter (simulated face)"];

    /// <summary>Another mode of the game in a host of its own, drawn like the runner: its whole frame is measured.</summary>
    private sealed class Mode : IDisposable
    {
        private readonly GameHost _host;
        private readonly TextureCache _textures = new();
        private readonly WorldRenderer _world;
        private readonly UiRenderer _canvases;
        private readonly Stopwatch _sw = new();

        public Mode(string scene, int w, int h, Action<GameHostOptions>? configure)
        {
            var options = new GameHostOptions { ScreenWidth = w, ScreenHeight = h, Language = SystemLanguage.Portuguese };
            configure?.Invoke(options);
            _host = new GameHost(options);
            ZimbreloGame.Install(_host);
            _host.Scenes.LoadNow(scene);
            _world = new WorldRenderer(_textures);
            _canvases = new UiRenderer(_textures);
        }

        /// <summary>
        /// Times the whole frame with the host step included, unlike OtherFrame. A null s draws the
        /// same frame without recording it, for warm-up and the first frame of a turn. Processor
        /// time is read outside the stopwatch's span.
        /// </summary>
        public void Frame(Stats? s, int w, int h)
        {
            var cpu0 = CpuMs();
            _sw.Restart();
            _host.Step();
            Raylib.BeginDrawing();
            _world.Render(_host, w, h);
            _canvases.Render(_host, w, h);
            Raylib.EndDrawing();
            if (s is null) return;
            s.Ms.Add(_sw.Elapsed.TotalMilliseconds);
            s.Cpu += CpuMs() - cpu0;
        }

        public void Dispose()
        {
            _canvases.Dispose();
            _world.Dispose();
            _textures.Dispose();
            _host.Dispose();
        }
    }

    /// <summary>
    /// Ms holds one sample per counted frame; Cpu and Phases are sums in milliseconds, which the
    /// report divides by the number of samples.
    /// </summary>
    internal sealed class Stats
    {
        public readonly List<double> Ms = new();
        public double Cpu;
        // Game: host step, sky preparation, collect, opaque, sky, transparent and particles, post, canvases, present.
        // Fair limit: draws, post pass, present.
        public readonly double[] Phases = new double[9];
    }

    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    /// <summary>
    /// Mirrors what getrusage fills on 64-bit Linux: two pairs of seconds and microseconds, then
    /// fourteen longs. Rest is not read but must stay, because the native call writes all 144 bytes
    /// and would run over a shorter struct.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSec, UserMicro, SystemSec, SystemMicro;
        public fixed long Rest[14];
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>
    /// Starts true on Linux and turns false for good once the library or entry point proves
    /// missing, so the exception is not met again.
    /// </summary>
    private static bool _rusage = OperatingSystem.IsLinux();

    /// <summary>Processor time of the whole process (all threads, the software rasteriser's too), in ms.</summary>
    private static double CpuMs()
    {
        if (_rusage)
        {
            // User time of 2 s and 300000 µs with system time of 1 s and 200000 µs gives 3000 +
            // 500 = 3500 ms. A non-zero result falls through to the Process reading for this call.
            try
            {
                if (GetRUsage(0, out var u) == 0) return (u.UserSec + u.SystemSec) * 1000.0 + (u.UserMicro + u.SystemMicro) / 1000.0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _rusage = false;
            }
        }
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Returns 1 at the first size the window cannot take, with the tables of earlier sizes already
    /// printed. The trial glFinish call comes first because the import is resolved on first use and
    /// would otherwise fail inside a measured frame.
    /// </summary>
    public static int Run(Options o, IReadOnlyList<(int W, int H)> sizes)
    {
        Action? sync = null;
        if (o.Phases)
        {
            try
            {
                glFinish();
                sync = glFinish;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                Console.Error.WriteLine("WindowBench: glFinish is not available here; phases are measured without waiting for the GPU");
            }
        }
        foreach (var (w, h) in sizes)
        {
            if (!Resize(w, h))
            {
                Console.Error.WriteLine($"WindowBench: the window is {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, not {w}x{h}; is the screen large enough (xvfb-run -s \"-screen 0 1280x2560x24\")?");
                return 1;
            }
            RunSize(o, w, h, sync);
        }
        return 0;
    }

    /// <summary>
    /// Draws up to 120 black frames while waiting, because EndDrawing is where raylib takes in
    /// window events and the change may arrive late. The result is false if the render size still
    /// differs after that.
    /// </summary>
    private static bool Resize(int w, int h)
    {
        if (Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h) return true;
        Raylib.SetWindowSize(w, h);
        for (var i = 0; i < 120 && (Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        return Raylib.GetRenderWidth() == w && Raylib.GetRenderHeight() == h;
    }

    private static void RunSize(Options o, int w, int h, Action? sync)
    {
        var options = new GameHostOptions { ScreenWidth = w, ScreenHeight = h, Language = SystemLanguage.Portuguese };
        if (o.Autopilot) options.Settings[RunnerAutopilot.Setting] = "on";
        using var host = new GameHost(options);
        ZimbreloGame.Install(host);
        // PlayerPrefs is reached through a static, so the call goes inside host.Enter(); three
        // hosts are alive later in this method. The flag is set before the load so that the scene
        // starts with it.
        using (host.Enter())
        {
            PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
            host.Scenes.LoadNow(o.Scene);
        }
        using var textures = new TextureCache();
        using var world = new WorldRenderer(textures) { PhaseSync = sync };
        using var canvases = new UiRenderer(textures);
        using var fair = new FairLimit();
        using var bare = new BareCubes();
        var draws = new List<WorldRenderer.BenchDraw>();
        var stats = new[] { new Stats(), new Stats(), new Stats(), new Stats(), new Stats(), new Stats() };
        // The other modes take their turns beside the runner, each in a host of its own, when the game has them.
        using var avatar = new Mode(AvatarScene.Name, w, h, null);
        using var face = new Mode(FaceARScene.Name, w, h, o => o.Settings[Zimbrelo.Engine.AR.SimulatedARSupport.FaceSetting] = "simulated");
        var heaviest = new Dictionary<string, (int Frames, long Vertices)>();
        long vertices = 0, drawCount = 0;
        var gameFrames = 0;
        var stops = 0;
        var stopped = 0;
        ScriptRunner? runner = null;
        var playing = false;
        var sw = new Stopwatch();

        // Script input goes in before the step so that this step can see it. Volume weights are
        // zeroed after the step and before drawing, on each frame, which also covers volumes that
        // appear during the run.
        void StepHost()
        {
            runner?.BeforeFrame();
            host.Step();
            using var _ = host.Enter();
            if (!o.Post)
                foreach (var v in EngineObject.FindObjectsOfType<PostProcessVolume>()) v.weight = 0;
            if (!playing) return;
            // A crash is continued while there are continues, else given up and restarted, as a player would.
            var state = RunningControl.Instance?.State;
            stopped = state is GameState.Continue or GameState.GameOver ? stopped + 1 : 0;
            // Acts once per stop, on the 60th frame in a row: a continue is used if one is left,
            // else the run restarts. If the state still holds one frame later, DialogButton0 is
            // pressed; after that nothing happens until the state changes.
            if (stopped == 60 && UIController.Instance is { } hud)
            {
                stops++;
                if (state == GameState.Continue && InterSceneController.Instance.Continues > 0) hud.AdWatchRunning();
                else RunningControl.Instance?.RestartGame();
            }
            if (stopped == 61) Press(host, "DialogButton0");
            if (state == GameState.Menu) RunningControl.Instance?.StartRunning();
        }

        // t0, t1 and t2 mark one watch after the host step, the world and the canvases; the world
        // renderer's own times fill phases 1 to 6. With marks at 2, 9 and 10 ms and a total of 14,
        // the host step gets 2, canvases 1 and present 4.
        void GameFrame(Stats? s)
        {
            var cpu0 = CpuMs();
            sw.Restart();
            StepHost();
            if (sync is not null) sync();
            var t0 = sw.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            world.Render(host, w, h);
            var t1 = sw.Elapsed.TotalMilliseconds;
            if (o.Ui) canvases.Render(host, w, h);
            if (sync is not null)
            {
                // raylib holds quads and text back in a batch. Without this flush the wait would
                // not cover them, and their cost would land in present.
                Rlgl.DrawRenderBatchActive();
                sync();
            }
            var t2 = sw.Elapsed.TotalMilliseconds;
            // The last counted game frame is captured before EndDrawing swaps the buffers. The
            // marks go to zero along with the restarted watch, or total - t2 could come out
            // negative.
            if (s is not null && o.Screenshot is not null && s.Ms.Count == o.Frames - 1)
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, o.Screenshot);
                Raylib.UnloadImage(img);
                sw.Restart(); // the capture is not the game's time
                t2 = t1 = t0 = 0;
            }
            Raylib.EndDrawing();
            var total = sw.Elapsed.TotalMilliseconds;
            if (s is null) return;
            s.Ms.Add(total);
            s.Cpu += CpuMs() - cpu0;
            var wt = world.LastTimes;
            var p = s.Phases;
            p[0] += t0;
            p[1] += wt.SkyPrepare; p[2] += wt.Collect; p[3] += wt.Opaque; p[4] += wt.Sky; p[5] += wt.Transparent; p[6] += wt.Post;
            p[7] += t2 - t1;
            p[8] += total - t2;
            vertices += world.LastVertexCount;
            drawCount += world.LastDrawCount;
            gameFrames++;
            if (world.DrawnMeshes is { } drawn)
                foreach (var (name, count) in drawn)
                {
                    heaviest.TryGetValue(name, out var hv);
                    heaviest[name] = (hv.Frames + 1, hv.Vertices + count);
                }
        }

        // CollectForBench hands over the draw list, matrices and curvature of the frame just
        // stepped. The bare row uses just the number of draws, so it matches the game in draw
        // calls, not in geometry, and its first two phases stay 0.
        void OtherFrame(Row row, Stats? s)
        {
            // The host steps outside the measured time: the fair limit is the geometry alone.
            StepHost();
            world.CollectForBench(host, w, h, draws, out var projection, out var modelView, out var curvature, out var distance);
            var cpu0 = CpuMs();
            sw.Restart();
            Raylib.BeginDrawing();
            double drawMs = 0, postMs = 0;
            if (row == Row.Bare) bare.Draw(draws.Count);
            else fair.Draw(draws, projection, modelView, curvature, distance, row == Row.FairPost, w, h, sync, out drawMs, out postMs);
            var t = sw.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            var total = sw.Elapsed.TotalMilliseconds;
            if (s is null) return;
            s.Ms.Add(total);
            s.Cpu += CpuMs() - cpu0;
            s.Phases[0] += drawMs;
            s.Phases[1] += postMs;
            s.Phases[2] += total - t;
        }

        // The start menu shows first (the cover fades for two seconds); play is pressed once it has finished, as a player would.
        RunningControl? control = null;
        // Another mode's scene: it starts by itself; its frames are measured once the scene has settled.
        var runnerScene = o.Scene == RunnerScene.Name;
        // Running out of the 600 frames is not an error: the 150 frames below still follow, and
        // StartRunning stands in if the button cannot be pressed.
        for (var i = 0; i < 600 && runnerScene; i++)
        {
            using (host.Enter()) control = RunningControl.Instance;
            if (control is { State: GameState.Menu }) break;
            GameFrame(null);
        }
        for (var i = 0; i < 150; i++) GameFrame(null);
        if (runnerScene && !Press(host, "RunningStartGame"))
        {
            Console.Error.WriteLine("WindowBench: no play button to press; starting the run directly");
            using (host.Enter()) control?.StartRunning();
        }
        // The scripted source replaces the host's input even without a script. playing is set
        // after the menu is passed, because it lets StepHost start a run as soon as it sees the
        // Menu state.
        var scripted = new ScriptedInputSource();
        host.InputSource = scripted;
        runner = o.Script is null ? null : new ScriptRunner(host, o.Script, scripted, TextWriter.Null);
        playing = true;

        // Warm-up: the run gets going, then each row once (shaders, targets, the JIT).
        for (var i = 0; i < 120; i++) GameFrame(null);
        foreach (var row in new[] { Row.FairPost, Row.Fair, Row.Bare })
            for (var i = 0; i < Block; i++) OtherFrame(row, null);
        // Their scenes load, show their first screens and settle.
        for (var i = 0; i < 240; i++)
        {
            avatar.Frame(null, w, h);
            face.Frame(null, w, h);
        }
        if (o.Census) world.DrawnMeshes = new List<(string, int)>();

        // Rounds Frames / (Block - 1) up. For 600 frames that is 658 / 59 = 11 turns: ten give 590
        // samples and the eleventh the last 10, after which the row is still drawn but no longer
        // counted.
        var blocks = (o.Frames + Block - 2) / (Block - 1);
        for (var b = 0; b < blocks; b++)
            for (var r = 0; r < stats.Length; r++)
            {
                var row = (Row)r;
                var s = stats[r];
                for (var i = 0; i < Block; i++)
                {
                    // The first frame after a change may still carry the last row's work: it is not counted.
                    var counted = i > 0 && s.Ms.Count < o.Frames ? s : null;
                    switch (row)
                    {
                        case Row.Game: GameFrame(counted); break;
                        case Row.Avatar: avatar.Frame(counted, w, h); break;
                        case Row.Face: face.Frame(counted, w, h); break;
                        default: OtherFrame(row, counted); break;
                    }
                }
            }

        var f = CultureInfo.InvariantCulture;
        var meanDraws = gameFrames == 0 ? 0 : drawCount / gameFrames;
        Console.WriteLine();
        Console.WriteLine($"window {w}x{h}: {o.Frames} frames a row, the rows taking turns every {Block} frames (the first frame of each turn not counted), "
                          + $"the Runner scene while running{(o.Autopilot ? " on autopilot" : "")}{(o.ScriptName is null ? "" : " with " + o.ScriptName)}"
                          + $"{(o.Post ? "" : ", post look off")}{(o.Ui ? "" : ", no canvases")}; {stops} crash(es) continued or restarted");
        Console.WriteLine(string.Format(f, "game draws a frame, mean: {0} meshes, {1} vertices", meanDraws, gameFrames == 0 ? 0 : vertices / gameFrames));
        Console.WriteLine($"{"",-30}{"median",9}{"mean",9}{"p95",9}{"p99",9}{"worst",9}{"cpu",9}  ms");
        for (var r = 0; r < stats.Length; r++) Console.WriteLine(StatRow(r == 3 ? $"{RowNames[r]} ({meanDraws} draws)" : RowNames[r], stats[r]));
        var game = Median(stats[0].Ms);
        Console.WriteLine(string.Format(f, "game ÷ fair limit (medians): {0:F2}× without the post pass, {1:F2}× with it", game / Median(stats[2].Ms), game / Median(stats[1].Ms)));
        var label = sync is null ? "mean ms, CPU side (GPU work mostly lands in present)" : "mean ms, waiting for the GPU at each boundary";
        var g = stats[0].Phases.Select(x => x / Math.Max(1, stats[0].Ms.Count)).ToArray();
        Console.WriteLine(string.Format(f,
            "game phases, {0}: host step {1:F2}, sky preparation {2:F2}, collect and sort {3:F2}, opaque {4:F2}, sky {5:F2}, transparent and particles {6:F2}, post-processing {7:F2}, canvases {8:F2}, present {9:F2}",
            label, g[0], g[1], g[2], g[3], g[4], g[5], g[6], g[7], g[8]));
        foreach (var r in new[] { 1, 2 })
        {
            var p = stats[r].Phases.Select(x => x / Math.Max(1, stats[r].Ms.Count)).ToArray();
            Console.WriteLine(string.Format(f, "{0} phases, {1}: draws {2:F2}, post pass {3:F2}, present {4:F2}", RowNames[r], label, p[0], p[1], p[2]));
        }
        if (o.Census && gameFrames > 0)
        {
            // Where the vertices go: the meshes with the most vertices drawn over the game's frames, per frame.
            Console.WriteLine("heaviest meshes (vertices a frame on average, share of frames drawn):");
            foreach (var (name, hv) in heaviest.OrderByDescending(kv => kv.Value.Vertices).Take(25))
                Console.WriteLine(string.Format(f, "  {0,8:F0}  {1,4:P0}  {2}", (double)hv.Vertices / gameFrames, (double)hv.Frames / gameFrames, name));
        }
    }

    /// <summary>
    /// Returns true at the first click that is accepted. Disabled components are passed over, a
    /// clickable that is not a Behaviour is tried, and a refused click lets the search go on to
    /// other objects of the same name.
    /// </summary>
    private static bool Press(GameHost host, string name)
    {
        using var _ = host.Enter();
        foreach (var go in host.Scenes.AllObjects(false))
        {
            if (go.name != name || !go.activeInHierarchy) continue;
            foreach (var button in go.GetComponents<IScriptClickable>())
                if (button is not Behaviour { enabled: false } && button.ScriptClick())
                    return true;
        }
        return false;
    }

    /// <summary>
    /// Sorts a copy, so the samples keep their order. An even count takes the upper middle value,
    /// index 300 of 600. An empty list gives NaN, which carries into the printed ratios.
    /// </summary>
    private static double Median(List<double> ms)
    {
        if (ms.Count == 0) return double.NaN;
        var a = ms.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    /// <summary>
    /// Percentiles are read by index from a sorted copy: of 600 samples, p95 is index 570, p99 is
    /// 594 and the worst 599. The column widths must match the heading printed in RunSize.
    /// </summary>
    private static string StatRow(string name, Stats s)
    {
        if (s.Ms.Count == 0) return name;
        var ms = s.Ms.ToArray();
        Array.Sort(ms);
        return string.Format(CultureInfo.InvariantCulture, "{0,-30}{1,9:F2}{2,9:F2}{3,9:F2}{4,9:F2}{5,9:F2}{6,9:F2}", name, ms[ms.Length / 2], ms.Average(),
            ms[(int)(ms.Length * 0.95)], ms[Math.Min(ms.Length - 1, (int)(ms.Length * 0.99))], ms[^1], s.Cpu / ms.Length);
    }
}
