using System.Diagnostics;
using System.Globalization;
using Zimbrelo.Engine;
using Zimbrelo.Game;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Bench.Soak;

/// <summary>
/// A long unattended run of the runner on a headless host at a fixed 60 frames a second: the autopilot steers,
/// the soak presses the runner's buttons as a player would (play, continue, give up, restart), and every frame it
/// checks what a long session must keep: no engine error, a bounded street and object count, a distance equal
/// to the frames spent running, and the level and speed the spawner's table gives. Managed memory after a full
/// collection is sampled every game minute; its slope is reported.
/// </summary>
public static class RunnerSoak
{
    private const int Fps = 60;
    private const int MaxBlocks = 30;
    // Absolute bounds, whatever the first minute held (about 1,400 objects and 35 MB are seen).
    private const int MaxLiveObjects = 4000;
    private const long MaxManagedBytes = 200_000_000;
    // A run too short for a slope still must not grow more than this from its first sample to its last.
    private const long MaxShortRunGrowth = 16_000_000;
    // Longer than any scene load: with no runner's controller this long the soak is not soaking the runner.
    private const int MaxFramesWithoutRunner = 10 * Fps;

    public static int Run(string[] args, TextWriter output)
    {
        var minutes = 60.0;
        var seed = 1;
        var scene = RunnerScene.Name;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--minutes" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0:
                    minutes = m;
                    i++;
                    break;
                case "--scene" when i + 1 < args.Length:
                    scene = args[++i];
                    break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                default:
                    output.WriteLine($"soak: unknown or bad option '{args[i]}'");
                    output.WriteLine("usage: soak [--minutes N (game minutes, default 60)] [--seed N] [--scene NAME (another scene: the soak must fail)]");
                    return 2;
            }
        }

        var result = Run((int)Math.Round(minutes * 60 * Fps), seed, output, scene);
        return result.Failures.Count == 0 ? 0 : 1;
    }

    /// <summary>What a soak saw; <see cref="Failures"/> is empty when every check held.</summary>
    public sealed class Result
    {
        public int Frames;
        public int RunningFrames;
        public int Games = 1;
        public int Crashes;
        public int ContinuesTaken;
        public int LongestDistance;
        public int HighestLevel = 1;
        public int MaxBlocks;
        public int MaxObjects;
        public int FirstMinuteObjects;
        public readonly List<long> MemoryByMinute = new();
        public double SlopeBytesPerMinute;
        /// <summary>
        /// Garbage collections during the soak by the oldest generation each took (gen0 only, gen1, full), less
        /// the ones the soak forces to sample memory.
        /// </summary>
        public readonly int[] Collections = new int[3];
        /// <summary>Bytes the game's frames allocated on the game thread, a frame on average.</summary>
        public double BytesPerFrame;
        /// <summary>The game's frames by kind: block lays, scene loads and the rest.</summary>
        public readonly SoakFrameAccount Account = new();
        public readonly List<string> Failures = new();
    }

    public static Result Run(int frames, int seed, TextWriter output, string scene = RunnerScene.Name)
    {
        var r = new Result();
        var options = new GameHostOptions { Seed = seed, Headless = true, Language = SystemLanguage.Portuguese };
        options.Settings[RunnerAutopilot.Setting] = "on";
        using var host = new GameHost(options) { FrameClock = new FixedFrameClock(Fps) };
        var firstError = "";
        host.Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error && firstError.Length == 0) firstError = GameLog.Format(e);
        });
        ZimbreloGame.Install(host);
        using (host.Enter())
        {
            PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
            host.Scenes.LoadNow(scene);
        }
        var framesWithoutRunner = 0;

        var wall = Stopwatch.StartNew();
        var collections0 = CollectionCounts();
        // A forced sample may take more than one collection (it collects again until the heap settles): count them all.
        var forced = new int[3];
        var expectedDistance = 0;
        var previous = GameState.Idle;
        // The state as the frame began, after the soak's presses: a frame is spent running when it begins and ends so.
        var before = GameState.Idle;
        var waitInState = 0;
        var startSpeed = float.NaN;
        var lastLevel = 1;
        RunningControl? lastControl = null;
        void Fail(string what)
        {
            if (r.Failures.Count < 20) r.Failures.Add($"frame {host.Clock.frameCount}: {what}");
        }

        for (var f = 0; f < frames; f++)
        {
            r.Account.BeforeStep(host);
            host.Step();
            r.Account.AfterStep(host);
            r.Frames++;
            using var _ = host.Enter();
            if (host.Log.ErrorCount > 0)
            {
                Fail($"the game logged an error: {firstError}");
                break;
            }
            var control = RunningControl.Instance;
            if (control is null)
            {
                if (++framesWithoutRunner == MaxFramesWithoutRunner) Fail($"no runner's controller for {MaxFramesWithoutRunner / Fps} s");
                continue;
            }
            framesWithoutRunner = 0;
            var db = GameDatabaseController.Instance;
            var spawner = Spawner.Instance;
            var inter = InterSceneController.Instance;
            if (!ReferenceEquals(control, lastControl))
            {
                lastControl = control;
                before = GameState.Idle;
                // A new game counts from 0; a continue goes on from the distance saved at the crash.
                if (inter.Mode == GameMode.NewGame) expectedDistance = 0;
                startSpeed = control.runningSpeed;
                lastLevel = 1;
            }

            var state = control.State;
            waitInState = state == previous ? waitInState + 1 : 0;
            if (state == GameState.Running && before == GameState.Running && db is not null && spawner is not null)
            {
                expectedDistance++;
                r.RunningFrames++;
                if (db.runningDistance != expectedDistance)
                {
                    Fail($"distance {db.runningDistance} after {expectedDistance} frames of running");
                    expectedDistance = db.runningDistance;
                }
                r.LongestDistance = Math.Max(r.LongestDistance, db.runningDistance);
                if (spawner.level < lastLevel) Fail($"the level fell from {lastLevel} to {spawner.level}");
                lastLevel = spawner.level;
                r.HighestLevel = Math.Max(r.HighestLevel, spawner.level);
                var speed = SpeedAt(spawner.level, startSpeed);
                if (control.runningSpeed != speed) Fail($"speed {control.runningSpeed} at level {spawner.level}, the table gives {speed}");
            }

            if (f % 60 == 0 && spawner is not null)
            {
                var blocks = 0;
                for (var i = 0; i < spawner.transform.childCount; i++)
                    if (spawner.transform.GetChild(i).GetComponent<ScenarioBlock>() is not null) blocks++;
                r.MaxBlocks = Math.Max(r.MaxBlocks, blocks);
                if (blocks > MaxBlocks) Fail($"{blocks} scenario blocks in the street");
                var objects = CountObjects(host);
                r.MaxObjects = Math.Max(r.MaxObjects, objects);
            }

            if ((f + 1) % (60 * Fps) == 0)
            {
                var sampled = CollectionCounts();
                var bytes = GC.GetTotalMemory(forceFullCollection: true);
                var after = CollectionCounts();
                for (var g = 0; g < 3; g++) forced[g] += after[g] - sampled[g];
                r.MemoryByMinute.Add(bytes);
                if (r.MemoryByMinute.Count == 1) r.FirstMinuteObjects = r.MaxObjects;
                if (r.MemoryByMinute.Count % 10 == 0)
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                        "soak: {0} game minutes in {1:F0} s; {2} games, {3} crashes, longest run {4}, level {5}, {6:F1} MB managed",
                        r.MemoryByMinute.Count, wall.Elapsed.TotalSeconds, r.Games, r.Crashes, r.LongestDistance, r.HighestLevel, bytes / 1e6));
            }

            // The player's part: play from the menu, take a continue while there are any, else give up and restart.
            if (state != previous)
            {
                if (state is GameState.Continue or GameState.GameOver && previous is GameState.Running) r.Crashes++;
            }
            switch (state)
            {
                case GameState.Menu when waitInState == 30:
                    Press(host, "RunningStartGame", Fail);
                    break;
                case GameState.Continue when waitInState == 90:
                    if (inter.Continues >= 1)
                    {
                        r.ContinuesTaken++;
                        Press(host, "AdWatchRunning", Fail);
                    }
                    else Press(host, "RunningGameOver", Fail);
                    break;
                case GameState.GameOver when waitInState == 240:
                    r.Games++;
                    Press(host, "RunningRestartGame", Fail);
                    Press(host, "DialogButton0", Fail);
                    break;
            }
            previous = state;
            before = control.State;
        }

        r.BytesPerFrame = r.Account.TotalBytes / (double)Math.Max(1, r.Frames);
        var end = CollectionCounts();
        for (var g = 0; g < 3; g++) r.Collections[g] = end[g] - collections0[g] - forced[g];
        if (r.MemoryByMinute.Count > 0 && r.FirstMinuteObjects == 0) r.FirstMinuteObjects = r.MaxObjects;
        if (r.FirstMinuteObjects > 0 && r.MaxObjects > 3 * r.FirstMinuteObjects)
            r.Failures.Add($"live objects grew from {r.FirstMinuteObjects} in the first minute to {r.MaxObjects}");
        if (r.MaxObjects > MaxLiveObjects) r.Failures.Add($"{r.MaxObjects} live objects, more than {MaxLiveObjects}");
        // A soak passes only when it soaked: the runner ran most of the time, a game was played to a crash, and
        // every game minute gave a memory sample.
        if (r.RunningFrames < r.Frames / 2) r.Failures.Add($"the runner ran only {r.RunningFrames} of {r.Frames} frames");
        if (r.Frames >= 10 * 60 * Fps && r.Crashes == 0) r.Failures.Add("no game reached a crash in ten game minutes or more");
        if (r.MemoryByMinute.Count != r.Frames / (60 * Fps)) r.Failures.Add($"{r.MemoryByMinute.Count} memory samples in {r.Frames / (60 * Fps)} game minutes");
        if (r.MemoryByMinute.Count > 0 && r.MemoryByMinute.Max() > MaxManagedBytes)
            r.Failures.Add($"managed memory reached {r.MemoryByMinute.Max() / 1e6:F1} MB, more than {MaxManagedBytes / 1e6:F0} MB");
        if (r.MemoryByMinute.Count is >= 2 and < 5 && r.MemoryByMinute[^1] - r.MemoryByMinute[0] > MaxShortRunGrowth)
            r.Failures.Add($"managed memory grew {(r.MemoryByMinute[^1] - r.MemoryByMinute[0]) / 1e6:F1} MB in {r.MemoryByMinute.Count} minutes");
        r.SlopeBytesPerMinute = Slope(r.MemoryByMinute);
        // After the first minutes' warm-up the managed heap must not keep growing: 1 MB an hour is the allowance.
        if (r.MemoryByMinute.Count >= 5 && r.SlopeBytesPerMinute > 1e6 / 60) r.Failures.Add($"managed memory grows {r.SlopeBytesPerMinute:F0} bytes a game minute");

        var f2 = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(f2, "soak: {0} frames ({1:F1} game minutes at {2} fps) in {3:F1} s of wall time, seed {4}",
            r.Frames, r.Frames / (double)(60 * Fps), Fps, wall.Elapsed.TotalSeconds, seed));
        output.WriteLine($"soak: {r.RunningFrames} frames running, {r.Games} games, {r.Crashes} crashes, {r.ContinuesTaken} continues taken, longest run {r.LongestDistance}, highest level {r.HighestLevel}");
        output.WriteLine($"soak: at most {r.MaxBlocks} scenario blocks and {r.MaxObjects} live objects ({r.FirstMinuteObjects} by the first minute)");
        if (r.MemoryByMinute.Count > 0)
            output.WriteLine(string.Format(f2, "soak: managed memory after a full collection {0:F2} MB at minute 1, {1:F2} MB at the end; slope {2:F0} bytes per game minute (from minute 3)",
                r.MemoryByMinute[0] / 1e6, r.MemoryByMinute[^1] / 1e6, r.SlopeBytesPerMinute));
        output.WriteLine(string.Format(f2, "soak: the game's frames allocated {0:F0} bytes a frame on average; garbage collections gen0 {1}, gen1 {2}, full {3} (by the oldest generation each took, besides the soak's own full collections to sample memory)",
            r.BytesPerFrame, r.Collections[0], r.Collections[1], r.Collections[2]));
        r.Account.Write(output);
        foreach (var failure in r.Failures) output.WriteLine($"soak: FAILED {failure}");
        output.WriteLine(r.Failures.Count == 0 ? "soak: passed" : $"soak: {r.Failures.Count} failure(s)");
        return r;
    }

    /// <summary>The speed the spawner's table gives at a level: the last speed step at or below it, else the scene's starting speed.</summary>
    // The objects AllObjects(true) would give, counted without its iterators: the census runs every second and
    // its garbage would otherwise be most of the collections the soak reports.
    private static int CountObjects(GameHost host)
    {
        var n = 0;
        var loaded = host.Scenes.loadedScenes;
        for (var i = 0; i < loaded.Count; i++) n += CountRoots(loaded[i]);
        return n + CountRoots(host.Scenes.persistentScene);
    }

    private static int CountRoots(Scene scene)
    {
        var n = 0;
        for (var i = 0; i < scene.roots.Count; i++) n += CountTree(scene.roots[i]);
        return n;
    }

    private static int CountTree(GameObject go)
    {
        if (go.destroyed || go.destroyQueued) return 0;
        var n = 1;
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++) n += CountTree(t.GetChild(i).gameObject);
        return n;
    }

    // Collections so far by the oldest generation each took: gen0 only, gen1, full.
    private static int[] CollectionCounts()
    {
        int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
        return [c0 - c1, c1 - c2, c2];
    }

    public static float SpeedAt(int level, float startSpeed)
    {
        var speed = startSpeed;
        for (var l = 2; l <= level; l++)
            if (Spawner.SpeedForLevel(l) is { } s) speed = s;
        return speed;
    }

    // Least-squares slope, leaving out the first two minutes (caches, pools and the JIT settling).
    private static double Slope(List<long> samples)
    {
        var n = samples.Count - 2;
        if (n < 2) return 0;
        double sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (var i = 0; i < n; i++)
        {
            double x = i, y = samples[i + 2];
            sx += x;
            sy += y;
            sxx += x * x;
            sxy += x * y;
        }
        return (n * sxy - sx * sy) / (n * sxx - sx * sx);
    }

    private static void Press(GameHost host, string name, Action<string> fail)
    {
        foreach (var go in host.Scenes.AllObjects(false))
        {
            if (go.name != name || !go.activeInHierarchy) continue;
            foreach (var c in go.components)
                if (c is IScriptClickable button && c is not Behaviour { enabled: false } && button.ScriptClick())
                    return;
        }
        fail($"no button {name} to press");
    }
}
