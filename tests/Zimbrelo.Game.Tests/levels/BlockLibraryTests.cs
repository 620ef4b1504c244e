/*
 * Tests the levels that ship with the game, the random choice among them and the folder where
 * players keep their own. Shipped files are read straight from BlockLibrary and checked as data,
 * while the other tests mostly go through ScenarioBlock, which picks a file, reads it and builds
 * the obstacles. Tests of the player's folder share the path in _dataDir: they pass it to
 * StreetFixture as the data folder and expect levels under Resources/RunningLevels inside it.
 */
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;
using static Zimbrelo.Game.Tests.Levels.StreetFixture;
using T = Zimbrelo.Game.Levels.TrafficBlockObstacleType;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>The shipped block library, the random pick and the player's own level folder.</summary>
public sealed class BlockLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a folder name of its own
    /// and tests cannot see each other's files. The folder itself appears only once something is
    /// written to it.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "zimbrelo-levels-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Many tests never write a file, and Directory.Delete throws if the folder is missing.
        if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, recursive: true);
    }

    [Fact]
    public void Every_shipped_file_is_a_full_grid_that_leaves_a_way_through()
    {
        var files = BlockLibrary.EmbeddedFiles;
        // Without a lower bound, a build that embedded no files would pass, since the loop would
        // have nothing to check.
        Assert.True(files.Count > 200, $"only {files.Count} files");
        // Faults are collected and reported together at the end, so one run names all the bad
        // files instead of only the first.
        var faults = new List<string>();
        foreach (var file in files)
        {
            TrafficBlock block;
            try
            {
                block = BlockFile.Read(BlockLibrary.EmbeddedOrNull(file)!);
            }
            catch (BlockFileException e)
            {
                faults.Add($"{file}: {e.Message}");
                continue;
            }
            if (block.elements.Length != 12) faults.Add($"{file}: {block.elements.Length} cells");
            var places = block.elements.Where(e => e is not null).Select(e => (e!.line, e.column)).ToHashSet();
            if (places.Count != 12 || places.Any(p => p.line is < 1 or > 4 || p.column is < 1 or > 3))
                faults.Add($"{file}: cells off the 4 × 3 grid");
            if (LayoutCheck.Problem(block) is { } why) faults.Add($"{file}: {why}");
            // Only cells that are created, hold a vehicle and are meant to move need a speed above
            // 0.
            foreach (var e in block.elements)
                if (e is { create: true } && TrafficBlockGeneric.IsVehicle(e.obstacleType) && e.obstacleMovement != TrafficBlockObstacleMovement.Still && e.speed <= 0)
                    faults.Add($"{file}: a moving vehicle at line {e.line}, column {e.column} has no speed");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_table_has_files_for_every_phase_the_templates_carry_at_every_difficulty()
    {
        using var f = new StreetFixture();
        var (spawner, _) = Street.Templates();
        var phases = new[]
            {
                spawner.threeLaneScenarioBlockPrefabs, spawner.twoLaneScenarioBlockPrefabs, spawner.threeLaneScenario2x1BlockPrefabs,
                spawner.threeLaneScenario1x2BlockPrefabs, spawner.crossingEntranceScenarioBlockPrefabs, spawner.crossingExitScenarioBlockPrefabs,
            }
            .SelectMany(k => k).Select(t => t.GetComponent<ScenarioBlock>()!.phase).Distinct().ToArray();
        // Makes sure the templates still carry six different phases; with fewer, the loop below
        // would check less without failing.
        Assert.Equal(6, phases.Length);
        foreach (var phase in phases)
            for (var d = SpawningDifficulty.SuperEasy; d <= SpawningDifficulty.Hard; d++)
                Assert.False(spawner.GetNextBlock(phase, d).isEmpty, $"no files for {phase} {d}");
    }

    /// <summary>
    /// The two crossing phases share the ThreeLane folder. The last three phases have an empty
    /// folder name, which leaves two slashes in a row in the path.
    /// </summary>
    [Theory]
    [InlineData(SpawningPhase.ThreeLaneStraight, "/RunningLevels/ThreeLane/SuperEasy_")]
    [InlineData(SpawningPhase.CrossingEntrance, "/RunningLevels/ThreeLane/SuperEasy_")]
    [InlineData(SpawningPhase.CrossingExit, "/RunningLevels/ThreeLane/SuperEasy_")]
    [InlineData(SpawningPhase.TwoLaneStraight, "/RunningLevels/TwoLane/SuperEasy_")]
    [InlineData(SpawningPhase.TwoLaneEmpty, "/RunningLevels//SuperEasy_")]
    [InlineData(SpawningPhase.ThreeLaneStraight2x1, "/RunningLevels//SuperEasy_")]
    [InlineData(SpawningPhase.ThreeLaneStraight1x2, "/RunningLevels//SuperEasy_")]
    public void A_random_pick_reads_a_file_of_the_phases_folder_and_builds_it(SpawningPhase phase, string part)
    {
        using var f = new StreetFixture();
        var (spawner, _) = Street.Templates();
        var block = Street.Block(spawner);
        block.RandomLoad(phase);
        Assert.Contains(part, block.fileName);
        // The pick is random, so the test checks the pattern and not one name. The number must be
        // 01 to 29 with two digits: 07 fits, 00 and 30 do not.
        Assert.Matches(@"SuperEasy_(0[1-9]|1\d|2\d)\.txt$", block.fileName);
        Assert.True(block.obstacleCreated);
        Assert.NotNull(block.generic);
    }

    /// <summary>
    /// The random test above sees only one file per run, so this one goes through all 29 numbers.
    /// Three phases are enough because the others use the same folders.
    /// </summary>
    [Fact]
    public void Every_random_pick_file_is_there()
    {
        foreach (var phase in new[] { SpawningPhase.ThreeLaneStraight, SpawningPhase.TwoLaneStraight, SpawningPhase.TwoLaneEmpty })
            for (var n = 1; n <= 29; n++)
                Assert.NotNull(BlockLibrary.EmbeddedOrNull(ScenarioBlock.RandomFileName(phase, n).TrimStart('/')));
    }

    private void WriteUserFile(string relative, TrafficBlock block)
    {
        var path = Path.Combine(_dataDir, "Resources", "RunningLevels", relative);
        // The data folder starts out missing, and WriteAllBytes does not create folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, BlockFile.Write(block));
    }

    [Fact]
    public void The_players_own_file_is_read_before_the_shipped_one()
    {
        // Writes all 29 names because the pick is random; with a gap, the test would sometimes get
        // a shipped file.
        for (var n = 1; n <= 29; n++) WriteUserFile($"TwoLane/SuperEasy_{n:00}.txt", Layout(Cell(T.Seller, 1, 2)));
        using var f = new StreetFixture(dataDir: _dataDir);
        var (spawner, _) = Street.Templates();
        var block = Street.Block(spawner);
        block.RandomLoad(SpawningPhase.TwoLaneStraight);
        // The block reports its file name with forward slashes, so the Windows path is converted
        // before comparing.
        Assert.StartsWith(_dataDir.Replace('\\', '/'), block.fileName);
        // Traffic lines are also children of the built object, so they are left out before
        // counting. The single seller that remains shows that the layout came from the player's
        // file.
        var built = block.generic!.transform.Cast<Transform>().Where(t => t.GetComponent<TrafficLine>() is null).ToArray();
        Assert.Equal("Seller(Clone)", Assert.Single(built).name);
    }

    [Fact]
    public void A_broken_file_is_an_error_and_builds_nothing()
    {
        // CrossingExit reads from the ThreeLane folder, so the broken files go there, under every
        // number the pick can give.
        for (var n = 1; n <= 29; n++)
        {
            var path = Path.Combine(_dataDir, "Resources", "RunningLevels", "ThreeLane", $"SuperEasy_{n:00}.txt");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "not a block file");
        }
        using var f = new StreetFixture(dataDir: _dataDir);
        var (spawner, _) = Street.Templates();
        var block = Street.Block(spawner);
        // The error must reach the caller. Falling back to the shipped file of the same name would
        // hide the damage from the player who made it.
        Assert.Throws<BlockFileException>(() => block.RandomLoad(SpawningPhase.CrossingExit));
        Assert.False(block.obstacleCreated);
        Assert.Null(block.generic);
        // A name found in neither place gives a different exception, so callers can tell a missing
        // file from a broken one.
        Assert.Throws<FileNotFoundException>(() => BlockLibrary.ReadBytes("Nowhere/SuperEasy_01.txt"));
    }

    [Fact]
    public void Building_with_a_name_saves_the_layout_in_the_players_level_folder()
    {
        using var f = new StreetFixture(dataDir: _dataDir);
        var (spawner, _) = Street.Templates();
        var block = Street.Block(spawner);
        var layout = Layout(Cell(T.Blockade, 2, 3, zOffset: 7));
        block.CreateObstacle(layout, "Mine/Street 1");
        // The slash in the name becomes a subfolder, and .txt is added to the last part.
        var path = Path.Combine(_dataDir, "Resources", "RunningLevels", "Mine", "Street 1.txt");
        var back = BlockFile.ReadFile(path);
        Assert.Equal((T.Blockade, 7), (back.elements[0]!.obstacleType, back.elements[0]!.zOffset));
        // The log must hold the saved path as a whole message exactly twice, so a change to the
        // logging while saving breaks this test.
        Assert.Equal(2, f.Host.Log.Recent.Count(e => e.Message == path));
    }

    /// <summary>
    /// The second name goes down one folder and up two, so it ends outside although it starts
    /// inside. The third is rooted, and Path.Combine drops the base folder when the later part is
    /// rooted. The empty name would point to no file.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("Mine/../../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_name_that_would_leave_the_level_folder_is_refused(string name)
    {
        using var f = new StreetFixture(dataDir: _dataDir);
        Assert.Throws<ArgumentException>(() => BlockLibrary.UserPath(name));
    }
}
