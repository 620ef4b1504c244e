/*
 * Keeps a table of the input each thread is working on, which a timer scans every half second for
 * one that has run too long. A worker calls Begin before an input and End after it, on the same
 * thread, because the managed thread id is the key.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Zimbrelo.Tools.BlockFuzz;

/// <summary>Saves the input and stops the run when one input takes longer than the limit (a hang never returns).</summary>
internal sealed class Watchdog : IDisposable
{
    private readonly ConcurrentDictionary<int, (long Start, byte[] Input)> running = new();
    private readonly Timer timer;

    public Watchdog(string findingsDir, TimeSpan limit)
    {
        timer = new Timer(_ =>
        {
            foreach (var (_, (start, input)) in running)
            {
                // Trips at five times the limit: 2 s given means 10 s allowed.
                if (Stopwatch.GetElapsedTime(start) > limit * 5)
                {
                    string path = Harness.SaveFinding(findingsDir, input);
                    Console.WriteLine($"blockfuzz: FINDING an input still running after {limit.TotalSeconds * 5:0} s; saved to {path}");
                    Environment.Exit(3);
                }
            }
        }, null, 500, 500);
    }

    public void Begin(byte[] input) => running[Environment.CurrentManagedThreadId] = (Stopwatch.GetTimestamp(), input);

    public void End() => running.TryRemove(Environment.CurrentManagedThreadId, out _);

    public void Dispose() => timer.Dispose();
}
