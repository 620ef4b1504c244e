using System.Globalization;

namespace Zimbrelo.Game;

/// <summary>
/// Decimal texts of counters, made once per value and kept: the distance counter changes every frame of a run,
/// and a new string a frame was the runner's last steady allocation. The kept range (about nine minutes of one
/// run) is made on a worker thread at first use; values past it are made each time.
/// </summary>
internal static class NumberTexts
{
    private const int Kept = 1 << 15;
    private static readonly string?[] Texts = new string?[Kept];
    private static int _filling;

    public static string Of(int value)
    {
        if ((uint)value >= Kept) return value.ToString(CultureInfo.InvariantCulture);
        if (Volatile.Read(ref _filling) == 0 && Interlocked.Exchange(ref _filling, 1) == 0) Task.Run(Fill);
        // A race only makes the same text twice; a string reference is written whole.
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    private static void Fill()
    {
        for (var i = 0; i < Kept; i++) Texts[i] ??= i.ToString(CultureInfo.InvariantCulture);
    }
}
