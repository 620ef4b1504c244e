/*
 * Gathers the figures printed when a run ends. Fuzz threads report concurrently: the counters use
 * interlocked adds, the reasons a concurrent dictionary, and the three maxima a lock. Print takes
 * no lock, so its figures agree with each other only once the sampling has stopped.
 */
using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Zimbrelo.Tools.BlockFuzz;

/// <summary>Counts inputs and groups the reader's rejections by reason, numbers and names left out.</summary>
internal sealed partial class FuzzStats
{
    private readonly ConcurrentDictionary<string, long> reasons = new();
    private long accepted;
    private long rejected;
    private long slowestTicks;
    private double worstAllocationPerByte;
    private long mostAllocated;

    public void Accepted() => Interlocked.Increment(ref accepted);

    public void Rejected(string reason)
    {
        Interlocked.Increment(ref rejected);
        reasons.AddOrUpdate(Shape(reason), 1, (_, n) => n + 1);
    }

    public void Measured(int length, TimeSpan took, long allocated)
    {
        // Each maximum is a read, a comparison and a write; without the lock a smaller value could
        // overwrite a larger one.
        lock (reasons)
        {
            slowestTicks = Math.Max(slowestTicks, took.Ticks);
            mostAllocated = Math.Max(mostAllocated, allocated);
            // The floor of 1 keeps an empty input from dividing by zero.
            worstAllocationPerByte = Math.Max(worstAllocationPerByte, allocated / (double)Math.Max(1, length));
        }
    }

    public void Print(TextWriter w, TimeSpan elapsed)
    {
        // An input that made the reader throw some other exception is in neither counter, though
        // its time and allocation still reach the maxima.
        long total = accepted + rejected;
        w.WriteLine($"blockfuzz: {total} inputs in {elapsed.TotalSeconds:0} s ({total / Math.Max(1, elapsed.TotalSeconds):0}/s): {accepted} read, {rejected} rejected, {reasons.Count} distinct rejection reasons");
        w.WriteLine($"blockfuzz: slowest input {TimeSpan.FromTicks(slowestTicks).TotalMilliseconds:0.0} ms, most allocated {mostAllocated} bytes, worst {worstAllocationPerByte:0} bytes per input byte");
        foreach (var (reason, count) in reasons.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WriteLine($"  {count,10}  {reason}");
        }
    }

    /// <summary>
    /// A reason such as "'lane_2' has length -40" becomes "'…' has length N", so inputs rejected
    /// alike share one entry.
    /// </summary>
    private static string Shape(string reason) => Numbers().Replace(Names().Replace(reason, "'…'"), "N");

    [GeneratedRegex(@"'(?:[^'\\]|\\.)*'")]
    private static partial Regex Names();

    [GeneratedRegex(@"-?\d+")]
    private static partial Regex Numbers();
}
