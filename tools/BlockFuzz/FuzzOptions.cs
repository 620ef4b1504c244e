/*
 * Turns the command line into one record that steers the run. Parse walks the arguments once, and
 * each case consumes an option with its value, if it takes one. Anything unrecognised gives null,
 * which the caller answers with the usage text and exit code 2.
 */
using System.Globalization;

namespace Zimbrelo.Tools.BlockFuzz;

/// <summary>Command-line settings of a fuzz run.</summary>
internal sealed record FuzzOptions(int Seconds, IReadOnlyList<string> CorpusDirs, string FindingsDir, string? Seed, int Threads, string? Replay, bool Afl)
{
    public static FuzzOptions? Parse(string[] args)
    {
        int seconds = 60;
        int threads = -1;
        string? seed = null;
        string? replay = null;
        bool afl = false;
        // The committed fixtures, and the inputs afl found to reach distinct paths of the reader.
        var corpus = new List<string>();
        string[] defaults =
        [
            Path.Combine(Corpus.RepoRoot(), "tests", "Zimbrelo.Game.Tests", "levels", "Fixtures"),
            Path.Combine(Corpus.RepoRoot(), "tools", "fuzz", "corpus"),
        ];
        string findings = Path.Combine(Path.GetTempPath(), "blockfuzz-findings");
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument, so the guards below fail and Parse
            // returns null.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // NumberStyles.None admits digits only, so "-5" and " 5" are refused, and "0"
                // fails the range test. A failed parse sets the variable to 0, but that is never
                // used because control reaches default.
                case "--seconds" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seconds) && seconds > 0:
                case "--threads" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out threads) && threads > 0:
                    i++;
                    break;
                case "--corpus" when value is not null:
                    corpus.Add(value);
                    i++;
                    break;
                case "--findings" when value is not null:
                    findings = value;
                    i++;
                    break;
                case "--afl":
                    afl = true;
                    break;
                case "--replay" when value is not null:
                    replay = value;
                    i++;
                    break;
                case "--seed" when value is not null:
                    seed = value;
                    i++;
                    break;
                default:
                    return null;
            }
        }

        // Folders given with --corpus replace the defaults instead of adding to them.
        return new FuzzOptions(seconds, corpus.Count > 0 ? corpus : defaults, findings, seed, threads, replay, afl);
    }
}
