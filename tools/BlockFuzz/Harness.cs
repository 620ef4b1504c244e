using System.Diagnostics;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Tools.BlockFuzz;

/// <summary>Runs the reader on one input and judges the outcome.</summary>
internal static class Harness
{
    // The reader may allocate the layout, its id tables (pooled) and one exception with its message; a layout
    // holds at most a few hundred bytes per input byte, so anything past this is out of proportion.
    public static long AllocationBudget(int length) => 64 * 1024 + 256L * length;

    public static string? Check(byte[] bytes, FuzzStats stats, Watchdog watchdog)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        watchdog.Begin(bytes);
        string? finding = null;
        try
        {
            BlockFile.Read(bytes);
            stats.Accepted();
        }
        catch (BlockFileException e)
        {
            if (e.Offset < 0 || e.Offset > bytes.Length)
            {
                finding = $"offset {e.Offset} outside the {bytes.Length}-byte input: {e.Reason}";
            }

            stats.Rejected(e.Reason);
        }
        catch (Exception e)
        {
            finding = $"{e.GetType().Name}: {e.Message}";
        }
        finally
        {
            watchdog.End();
        }

        TimeSpan took = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        stats.Measured(bytes.Length, took, allocated);
        if (finding is null && took > TimeSpan.FromSeconds(1))
        {
            // A garbage collection or a busy machine can stall one run; a slow input is slow twice.
            long again = Stopwatch.GetTimestamp();
            AllocatedByRead(bytes);
            TimeSpan retook = Stopwatch.GetElapsedTime(again);
            if (retook > TimeSpan.FromSeconds(1))
            {
                finding = $"{Math.Min(took.TotalMilliseconds, retook.TotalMilliseconds):0} ms on one input";
            }
        }

        if (finding is null && allocated > AllocationBudget(bytes.Length))
        {
            // A thread's first rents from the shared pools and its first exception cost extra once: measure again warm.
            allocated = AllocatedByRead(bytes);
            if (allocated > AllocationBudget(bytes.Length))
            {
                finding = $"{allocated} bytes allocated for a {bytes.Length}-byte input";
            }
        }

        return finding;
    }

    private static long AllocatedByRead(byte[] bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            BlockFile.Read(bytes);
        }
        catch (BlockFileException)
        {
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static string SaveFinding(string dir, byte[] bytes)
    {
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, $"finding-{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes))[..16]}.txt");
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
