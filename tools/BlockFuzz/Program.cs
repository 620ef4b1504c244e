using System.Diagnostics;
using CsCheck;
using Zimbrelo.Game.Levels;
using Zimbrelo.Tools.BlockFuzz;

// Feeds mutated block files to the reader. Each input must give a layout or a BlockFileException whose offset
// lies inside the input; any other exception, more than a second on one input or an allocation out of
// proportion to the input is a finding: the input is saved, shrunk by CsCheck, and the run fails.
//   BlockFuzz [--seconds N] [--corpus DIR]... [--findings DIR] [--seed SEED] [--threads N] | --replay FILE | --afl
var options = FuzzOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: BlockFuzz [--seconds N] [--corpus DIR]... [--findings DIR] [--seed SEED] [--threads N] | --replay FILE | --afl");
    return 2;
}

if (options.Afl)
{
    // Under afl-fuzz (tools/fuzz/run-afl.sh), with the game's library instrumented by sharpfuzz: the reader's own
    // exception is an answer; anything else escapes and afl records the input as a crash.
    SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
    {
        long length = stream.CanSeek ? stream.Length - stream.Position : BlockFile.MaxFileBytes;
        try
        {
            BlockFile.Read(stream);
        }
        catch (BlockFileException e) when (e.Offset >= 0 && e.Offset <= length)
        {
        }
    });
    return 0;
}

if (options.Replay is not null)
{
    // One saved input: what the reader says and what it cost.
    byte[] saved;
    try
    {
        saved = File.ReadAllBytes(options.Replay);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        // A missing or unreadable input is a usage error, told plainly, not a crash of the tool.
        Console.Error.WriteLine($"blockfuzz: cannot read {options.Replay}: {e.Message}");
        return 2;
    }
    var single = new FuzzStats();
    using var idle = new Watchdog(options.FindingsDir, TimeSpan.FromSeconds(1));
    string? verdict = Harness.Check(saved, single, idle);
    single.Print(Console.Out, TimeSpan.Zero);
    Console.WriteLine(verdict is null ? "blockfuzz: no finding" : $"blockfuzz: FINDING {verdict}");
    return verdict is null ? 0 : 1;
}

List<byte[]> corpus = Corpus.Load(options.CorpusDirs);
Console.WriteLine($"blockfuzz: {corpus.Count} seed files, {options.Seconds} s, findings to {options.FindingsDir}");

var stats = new FuzzStats();
var watchdog = new Watchdog(options.FindingsDir, TimeSpan.FromSeconds(1));
// Half the inputs start from a seed that reads, so the edits also reach deep into well-formed files.
int[] readable = [.. Enumerable.Range(0, corpus.Count).Where(i => Corpus.Reads(corpus[i]))];
Gen<int> seeds = readable.Length == 0 ? Gen.Int[0, corpus.Count - 1] : Gen.OneOf(Gen.Int[0, corpus.Count - 1], Gen.OneOfConst(readable));
Gen<(int Seed, Mutation[] Plan)> inputs = Gen.Select(seeds, Mutation.Gen.Array[1, 8]);
byte[]? smallestFinding = null;
string? findingReason = null;
var sw = Stopwatch.StartNew();
try
{
    inputs.Sample(
        t =>
        {
            byte[] bytes = Mutator.Apply(corpus[t.Seed], t.Plan, corpus);
            string? finding = Harness.Check(bytes, stats, watchdog);
            if (finding is not null)
            {
                lock (stats)
                {
                    if (smallestFinding is null || bytes.Length <= smallestFinding.Length)
                    {
                        smallestFinding = bytes;
                        findingReason = finding;
                    }
                }

                throw new InvalidOperationException(finding);
            }
        },
        writeLine: _ => { },
        seed: options.Seed,
        iter: -1,
        time: options.Seconds,
        threads: options.Threads,
        print: t => $"seed file {t.Seed}, edits [{string.Join(", ", t.Plan)}]");
}
catch (Exception e) when (smallestFinding is not null)
{
    string path = Harness.SaveFinding(options.FindingsDir, smallestFinding);
    Console.WriteLine($"blockfuzz: FINDING {findingReason}");
    Console.WriteLine($"blockfuzz: input saved to {path}");
    Console.WriteLine(e.Message);
    stats.Print(Console.Out, sw.Elapsed);
    return 1;
}

watchdog.Dispose();
stats.Print(Console.Out, sw.Elapsed);
return 0;
