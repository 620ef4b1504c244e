using Zimbrelo.Game.Levels;
using Zimbrelo.Tools.BlockLibrary;

// Writes the block library the game embeds: the spawner's table for every phase the street's templates
// carry and the four difficulties it asks for, and the "SuperEasy_NN" files of the random pick.
//   dotnet run --project tools/BlockLibraryTool -- [--out DIR] [--seed N] [--per N] [--moving N]

var outDir = (string?)null;
var seed = 2025;
var per = 6;
// Layouts with traffic on the move, added after the preset ones in each phase and difficulty.
var moving = 4;
for (var i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--out": outDir = Value(); break;
        case "--seed": seed = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--per": per = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--moving": moving = int.Parse(Value(), System.Globalization.CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; usage: BlockLibraryTool [--out DIR] [--seed N] [--per N] [--moving N]");
            return 2;
    }
}
if (per is < 1 or > 99 || moving is < 0 || per + moving > 99)
{
    Console.Error.WriteLine("--per must be between 1 and 99, and --per plus --moving at most 99");
    return 2;
}
outDir ??= Path.Combine(RepoRoot(), "src", "Zimbrelo.Game", "Resources", "RunningLevels");
Directory.CreateDirectory(outDir);

// The tool owns the whole library: earlier files go, so a smaller run leaves nothing stale behind.
foreach (var f in Directory.EnumerateFiles(outDir, "*.txt", SearchOption.AllDirectories)) File.Delete(f);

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

Console.WriteLine($"{written} block files in {outDir} ({author.Rejected + traffic.Rejected} drafts without a way through thrown away)");
return 0;

void Write(string relative, TrafficBlock block)
{
    var path = Path.Combine(outDir, relative.Replace('/', Path.DirectorySeparatorChar));
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllBytes(path, BlockFile.Write(block));
    written++;
}

static string RepoRoot()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Zimbrelo.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run the tool inside the repository, or give --out");
}
