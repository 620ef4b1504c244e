using System.Diagnostics;
using System.Globalization;
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Bench.Soak;

/// <summary>
/// What the game's own frames allocate and collect, measured around <see cref="GameHost.Step"/> only, so the soak's
/// checks and presses between frames are left out. Frames are told apart by what happened in them: a scene load
/// (the loaded scenes changed), a block lay (the spawner placed a scenario block or gave one its layout), or
/// neither. Collections are counted by the oldest generation they took, and only those that ran inside a frame.
/// </summary>
public sealed class SoakFrameAccount
{
    public enum Kind { Quiet, Lay, SceneLoad }

    public sealed class Tally
    {
        public int Frames;
        public int AllocatingFrames;
        public long Bytes;
        public long MaxBytes;
        /// <summary>Collections that ran inside these frames: gen0 only, gen1, full (gen2).</summary>
        public readonly int[] Collections = new int[3];
        /// <summary>Of the full ones, those that stopped the game thread for all their work (not background).</summary>
        public int BlockingFull;
        public TimeSpan Pause;
        /// <summary>Wall time of the steps: on a shared machine a guide, not a figure to hold the game to.</summary>
        public double Milliseconds;
        public double SlowestMilliseconds;
        /// <summary>Scenario blocks placed and layouts built in these frames.</summary>
        public int Placed, Layouts;
    }

    private readonly Tally[] _tallies = [new(), new(), new()];
    private readonly Scene?[] _scenesBefore = new Scene?[8];
    private int _sceneCountBefore;
    private HashSet<ScenarioBlock> _blocks = new(), _nextBlocks = new();
    private HashSet<ScenarioBlock> _layouts = new(), _nextLayouts = new();
    private long _bytesBefore;
    private int _gen0Before, _gen1Before, _gen2Before;
    private TimeSpan _pauseBefore;
    private long _startedAt;
    // The last full blocking collection seen, looked up only when a full collection has run (the look-up allocates).
    private long _blockingIndex = -1;
    private int _gen2Seen = -1;

    public int BlocksPlaced => _tallies[0].Placed + _tallies[1].Placed + _tallies[2].Placed;
    public int LayoutsBuilt => _tallies[0].Layouts + _tallies[1].Layouts + _tallies[2].Layouts;

    public Tally Of(Kind kind) => _tallies[(int)kind];

    public long TotalBytes => _tallies[0].Bytes + _tallies[1].Bytes + _tallies[2].Bytes;

    public void BeforeStep(GameHost host)
    {
        var loaded = host.Scenes.loadedScenes;
        _sceneCountBefore = Math.Min(loaded.Count, _scenesBefore.Length);
        for (var i = 0; i < _sceneCountBefore; i++) _scenesBefore[i] = loaded[i];
        if (GC.CollectionCount(2) != _gen2Seen)
        {
            _gen2Seen = GC.CollectionCount(2);
            _blockingIndex = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        }
        _pauseBefore = GC.GetTotalPauseDuration();
        _gen0Before = GC.CollectionCount(0);
        _gen1Before = GC.CollectionCount(1);
        _gen2Before = GC.CollectionCount(2);
        _bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        _startedAt = Stopwatch.GetTimestamp();
    }

    /// <summary>Call right after the step, before anything else allocates.</summary>
    public Kind AfterStep(GameHost host)
    {
        var ms = Stopwatch.GetElapsedTime(_startedAt).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesBefore;
        int c0 = GC.CollectionCount(0) - _gen0Before, c1 = GC.CollectionCount(1) - _gen1Before, c2 = GC.CollectionCount(2) - _gen2Before;
        var pause = GC.GetTotalPauseDuration() - _pauseBefore;

        using var _ = host.Enter();
        var (placed, layouts) = CountLays();
        var kind = ScenesChanged(host) ? Kind.SceneLoad : placed + layouts > 0 ? Kind.Lay : Kind.Quiet;
        var t = _tallies[(int)kind];
        t.Placed += placed;
        t.Layouts += layouts;
        t.Frames++;
        t.Bytes += bytes;
        if (bytes > 0) t.AllocatingFrames++;
        t.MaxBytes = Math.Max(t.MaxBytes, bytes);
        t.Collections[0] += c0 - c1;
        t.Collections[1] += c1 - c2;
        t.Collections[2] += c2;
        if (c2 > 0)
        {
            var index = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
            if (index != _blockingIndex) t.BlockingFull++;
            _blockingIndex = index;
            _gen2Seen = GC.CollectionCount(2);
        }
        t.Pause += pause;
        t.Milliseconds += ms;
        t.SlowestMilliseconds = Math.Max(t.SlowestMilliseconds, ms);
        return kind;
    }

    private bool ScenesChanged(GameHost host)
    {
        var loaded = host.Scenes.loadedScenes;
        if (loaded.Count != _sceneCountBefore) return true;
        for (var i = 0; i < _sceneCountBefore; i++)
            if (!ReferenceEquals(loaded[i], _scenesBefore[i])) return true;
        return false;
    }

    // A block not in the street at the end of the previous frame was placed in this one; likewise a layout.
    private (int placed, int layouts) CountLays()
    {
        _nextBlocks.Clear();
        _nextLayouts.Clear();
        int placed = 0, layouts = 0;
        if (Spawner.Instance is { } spawner)
        {
            var t = spawner.transform;
            for (var i = 0; i < t.childCount; i++)
            {
                if (t.GetChild(i).GetComponent<ScenarioBlock>() is not { } b) continue;
                _nextBlocks.Add(b);
                if (!_blocks.Contains(b)) placed++;
                if (!b.obstacleCreated) continue;
                _nextLayouts.Add(b);
                if (!_layouts.Contains(b)) layouts++;
            }
        }
        (_blocks, _nextBlocks) = (_nextBlocks, _blocks);
        (_layouts, _nextLayouts) = (_nextLayouts, _layouts);
        return (placed, layouts);
    }

    public void Write(TextWriter output)
    {
        var f = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(f, "soak: the spawner placed {0} scenario blocks and built {1} layouts; the game's frames by what they did:", BlocksPlaced, LayoutsBuilt));
        var lays = Of(Kind.Lay);
        Line(output, "block lays", lays);
        // Nearly every block placed gets one layout later (an empty one gets none), so bytes over layouts is a lay.
        output.WriteLine(string.Format(f, "soak:     in them {0} blocks placed and {1} layouts built: {2:F0} bytes a block with its layout on average",
            lays.Placed, lays.Layouts, lays.Bytes / (double)Math.Max(1, lays.Layouts)));
        Line(output, "scene loads", Of(Kind.SceneLoad));
        Line(output, "other frames", Of(Kind.Quiet));
    }

    private static void Line(TextWriter output, string what, Tally t) =>
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "soak:   {0}: {1} frames ({2} allocating), {3:F0} bytes a frame on average, at most {4}; collections in them: gen0 {5}, gen1 {6}, full {7} ({11} blocking); pauses {8:F1} ms; step {9:F2} ms on average, slowest {10:F1} ms",
            what, t.Frames, t.AllocatingFrames, t.Bytes / (double)Math.Max(1, t.Frames), t.MaxBytes,
            t.Collections[0], t.Collections[1], t.Collections[2], t.Pause.TotalMilliseconds,
            t.Milliseconds / Math.Max(1, t.Frames), t.SlowestMilliseconds, t.BlockingFull));
}
