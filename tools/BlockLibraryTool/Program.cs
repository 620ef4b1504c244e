using Zimbrelo.Game.Levels;
using Zimbrelo.Tools.BlockLibrary;

// Writes the block library the game embeds: the spawner's table for every phase the street's templates
// carry and the four difficulties it asks for, and the "SuperEasy_NN" files of the random pick.
//   dotnet run --project tools/BlockLibraryTool -- [--out DIR] [--seed N] [--per N] [--moving N] [--dry-run]
// It replaces only files it writes itself: a library file of its own naming that this run no longer makes is
// removed, and any other file under DIR is left alone. It says what it changes (with --dry-run, only that).

var outDir = (string?)null;
var seed = 2025;
var per = 6;
// Layouts with traffic on the move, added after the preset ones in each phase and difficulty.
var moving = 4;
var dryRun = false;
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--out": outDir = Value(); break;
        case "--seed": seed = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--per": per = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--moving": moving = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--dry-run": dryRun = true; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; usage: BlockLibraryTool [--out DIR] [--seed N] [--per N] [--moving N] [--dry-run]");
            return 2;
    }
}
if (per is < 1 or > 99 || moving is < 0 || per + moving > 99)
{
    Console.Error.WriteLine("--per must be between 1 and 99, and --per plus --moving at most 99");
    return 2;
}
var shipped = outDir is null;
outDir ??= Path.Combine(RepoRoot(), "src", "Zimbrelo.Game", "Resources", "RunningLevels");
if (shipped) Console.WriteLine($"no --out: this run rewrites the game's shipped library in {outDir}");

// Everything is made first, in memory; only then is the folder compared and changed.
var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
var author = new LibraryAuthor(seed);
var written = 0;
SpawningPhase[] phases =
[
    SpawningPhase.ThreeLaneStraight, SpawningPhase.TwoLaneStraight, SpawningPhase.CrossingEntrance,
    SpawningPhase.CrossingExit, SpawningPhase.ThreeLaneStraight2x1, SpawningPhase.ThreeLaneStraight1x2,
];
foreach (var phase in phases)
    for (var d = SpawningDifficulty.SuperEasy; d <= SpawningDifficulty.Hard; d++)
        for (var n = 1; n <= per; n++)
            Write(BlockLibrary.TableName(phase, d, n), author.Make(phase, d));

// Its own generator, so the preset layouts above come out the same whatever is added here.
var traffic = new TrafficAuthor(seed + 1);
foreach (var phase in phases)
    for (var d = SpawningDifficulty.SuperEasy; d <= SpawningDifficulty.Hard; d++)
        for (var n = per + 1; n <= per + moving; n++)
            Write(BlockLibrary.TableName(phase, d, n), traffic.Make(phase, d));

// The random pick: "ThreeLane" for three-lane streets and crossings, "TwoLane", and the level folder itself
// for the kinds without a folder of their own.
foreach (var (folder, phase) in new[] { ("ThreeLane", SpawningPhase.ThreeLaneStraight), ("TwoLane", SpawningPhase.TwoLaneStraight), ("", SpawningPhase.ThreeLaneStraight2x1) })
    for (var n = 1; n <= 29; n++)
        Write(ScenarioBlock.RandomFileName(phase, n).TrimStart('/'), author.Make(phase, SpawningDifficulty.SuperEasy));

// Stale files are only those of the library's own naming that this run does not make (a smaller --per).
var stale = Directory.Exists(outDir)
    ? Directory.EnumerateFiles(outDir, "*.txt", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(outDir, f).Replace(Path.DirectorySeparatorChar, '/'))
        .Where(r => LibraryName().IsMatch(r) && !files.ContainsKey(r)).Order(StringComparer.Ordinal).ToList()
    : [];
int added = 0, changed = 0, same = 0;
foreach (var (relative, bytes) in files)
{
    var path = Path.Combine(outDir, relative.Replace('/', Path.DirectorySeparatorChar));
    if (!File.Exists(path)) added++;
    else if (File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) same++;
    else changed++;
}
Console.WriteLine($"{written} block files for {outDir}: {added} new, {changed} changed, {same} unchanged, {stale.Count} of its own no longer made"
    + $" ({author.Rejected + traffic.Rejected} drafts without a way through thrown away)");
foreach (var r in stale) Console.WriteLine($"  remove {r}");
if (dryRun)
{
    Console.WriteLine("--dry-run: nothing written");
    return 0;
}
foreach (var (relative, bytes) in files)
{
    var path = Path.Combine(outDir, relative.Replace('/', Path.DirectorySeparatorChar));
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) File.WriteAllBytes(path, bytes);
}
foreach (var r in stale) File.Delete(Path.Combine(outDir, r.Replace('/', Path.DirectorySeparatorChar)));
return 0;

void Write(string relative, TrafficBlock block)
{
    files[relative] = BlockFile.Write(block);
    written++;
}

// Table/<Phase>/<Difficulty>_NN.txt, ThreeLane/ or TwoLane/SuperEasy_NN.txt and SuperEasy_NN.txt: the names the
// tool writes. Nothing else under the folder is its to remove.
static System.Text.RegularExpressions.Regex LibraryName() => new(
    @"^(Table/(ThreeLaneStraight|TwoLaneStraight|CrossingEntrance|CrossingExit|ThreeLaneStraight2x1|ThreeLaneStraight1x2|TwoLaneEmpty)/(SuperEasy|Easy|Normal|Hard)_\d\d|(ThreeLane/|TwoLane/)?SuperEasy_\d\d)\.txt$");

static string RepoRoot()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Zimbrelo.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run the tool inside the repository, or give --out");
}
