/*
 * Tests how Spawner lays the street: the order of block kinds, the level and speed after
 * crossings, how many blocks stand ahead, when they go, and which obstacle file each one draws.
 * StreetFixture supplies the host and a runner in a chosen state and steps the frames. LightStreet
 * gives the spawner bare blocks whose names tell their kind, and its Watch method logs them as
 * they appear; tests that need real content build the street with StreetBuilder. A fixture has to
 * exist before its street, and most checks need at least one frame to pass.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

public sealed class SpawnerTests
{
    /// <summary>
    /// Runner states as the fixture takes them; the numbers 0 and 7 also appear below, as states
    /// outside these three.
    /// </summary>
    private const int Menu = 1, Tutorial = 2, Running = 4;

    /// <summary>A spawner with bare 100-unit blocks named by kind, and a log of every block it lays, in order.</summary>
    private sealed class LightStreet
    {
        public readonly Spawner Spawner;
        public readonly List<string> Laid = new();
        /// <summary>
        /// Watch meets the same blocks again on each frame; this set lets a block into Laid once.
        /// </summary>
        private readonly HashSet<ScenarioBlock> _seen = new();

        /// <summary>
        /// The four counts say how many templates each straight kind gets, which is also the length
        /// of one pass of that kind; entrances and exits get one each. Without a table the spawner
        /// has no obstacle files to draw.
        /// </summary>
        public LightStreet(int threeLane = 2, int twoLane = 2, int split2x1 = 1, int split1x2 = 1, ObstacleBlock[]? table = null)
        {
            // Templates hang under their own inactive object and not under the spawner, so
            // searching the spawner's children finds laid copies alone.
            var templates = new GameObject("Templates");
            templates.SetActive(false);
            var spawner = new GameObject("Spawner").AddComponent<Spawner>();
            spawner.threeLaneScenarioBlockPrefabs = Kind(templates, "ThreeLane", threeLane, SpawningPhase.ThreeLaneStraight);
            spawner.twoLaneScenarioBlockPrefabs = Kind(templates, "TwoLane", twoLane, SpawningPhase.TwoLaneStraight);
            spawner.threeLaneScenario2x1BlockPrefabs = Kind(templates, "Split2x1", split2x1, SpawningPhase.ThreeLaneStraight2x1);
            spawner.threeLaneScenario1x2BlockPrefabs = Kind(templates, "Split1x2", split1x2, SpawningPhase.ThreeLaneStraight1x2);
            spawner.crossingEntranceScenarioBlockPrefabs = Kind(templates, "Entrance", 1, SpawningPhase.CrossingEntrance);
            spawner.crossingExitScenarioBlockPrefabs = Kind(templates, "Exit", 1, SpawningPhase.CrossingExit);
            spawner.blocks = table ?? [];
            Spawner = spawner;
        }

        private static GameObject[] Kind(GameObject parent, string kind, int count, SpawningPhase phase)
        {
            var list = new GameObject[count];
            for (var i = 0; i < count; i++)
            {
                // The part before the underscore is what KindOf reads, and the character after it
                // tells templates of a kind apart. Counts above 26 run past z but stay distinct.
                var go = new GameObject(kind + "_" + (char)('a' + i));
                go.transform.SetParent(parent.transform, false);
                var end = new GameObject("Terminator").transform;
                end.SetParent(go.transform, false);
                // The terminator marks where the next block begins: a copy laid at 200 ends at
                // 300.
                end.localPosition = new Vector3(0, 0, 100);
                var b = go.AddComponent<ScenarioBlock>();
                b.terminator = end;
                b.phase = phase;
                list[i] = go;
            }
            return list;
        }

        /// <summary>
        /// Steps one frame at a time, because blocks remove themselves once they are far behind and
        /// a longer step could miss some. Blocks that appear in the same frame are logged in the
        /// order of the spawner's children.
        /// </summary>
        public void Watch(StreetFixture f, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                f.Frames(1);
                foreach (var b in Spawner.GetComponentsInChildren<ScenarioBlock>())
                    if (_seen.Add(b)) Laid.Add(b.name.Replace("(Clone)", ""));
            }
        }

        /// <summary>
        /// Counts the blocks standing now, while Laid also keeps those already removed.
        /// </summary>
        public int Blocks => Spawner.GetComponentsInChildren<ScenarioBlock>().Length;
    }

    /// <summary>
    /// Turns "ThreeLane_b" into "ThreeLane".
    /// </summary>
    private static string KindOf(string laid) => laid.Split('_')[0];

    [Fact]
    public void A_fresh_street_laid_while_running_keeps_the_starting_level_and_speed()
    {
        // The street of a run after a continue is laid from nothing; the continue starts over at level 1.
        using var f = new StreetFixture(Running, seed: 3);
        var street = new LightStreet(threeLane: 3, twoLane: 2, split2x1: 2, split1x2: 1);
        street.Watch(f, 30);

        // Without a minimum count the check on all laid blocks would also pass on an empty street.
        Assert.True(street.Laid.Count >= 11, $"laid {street.Laid.Count}");
        Assert.All(street.Laid, l => Assert.Equal("ThreeLane", KindOf(l)));
        // Level 1 shows that no crossing exit was counted, and the speed is still the one the
        // runner began with.
        Assert.Equal((1, 1f), (street.Spawner.level, f.Runner.runningSpeed));
    }

    [Fact]
    public void A_run_that_never_crashes_cycles_straights_and_crossings_and_speeds_up()
    {
        using var f = new StreetFixture(Running, seed: 3);
        // A high starting speed brings many blocks into the 90 seconds. It lasts until the street
        // reaches a level with a speed of its own, which is 4.0 at level 4.
        f.Runner.runningSpeed = 10;
        var street = new LightStreet(threeLane: 3, twoLane: 2, split2x1: 2, split1x2: 1);
        street.Watch(f, 60 * 90);

        var kinds = street.Laid.Select(KindOf).ToList();
        // These must equal the counts given to LightStreet above, since they are the pass lengths
        // the loop steps by.
        var counts = new Dictionary<string, int> { ["ThreeLane"] = 3, ["TwoLane"] = 2, ["Split2x1"] = 2, ["Split1x2"] = 1 };
        // The fresh street's first second lays the whole street ahead in the starting kind, with no crossing;
        // the pass it was in finishes, and the cycle goes on from there.
        var at = kinds.TakeWhile(k => k == "ThreeLane").Count();
        Assert.True(at >= 11, $"the first second laid only {at} three-lane blocks: {string.Join(" ", kinds)}");
        var exits = 0;
        // The opening three-lane stretch counts as the first pass, so the number of passes is odd
        // when the loop begins.
        var passes = new List<string> { "ThreeLane" };
        Assert.Equal("Entrance", kinds[at++]);
        Assert.Equal("Exit", kinds[at++]);
        exits++;
        // Says which street is due after the last crossing. "ThreeLane" here stands for any of the
        // three kinds that are not "TwoLane".
        var afterCrossing = "ThreeLane";
        while (at < kinds.Count)
        {
            // One full pass of a straight kind, each template once, then an entrance and an exit.
            var kind = kinds[at];
            Assert.True(counts.ContainsKey(kind), $"block {at} is {kind}, expected a straight kind; laid {string.Join(" ", kinds)}");
            if (passes.Count == 0) Assert.Equal("ThreeLane", kind);
            else if (afterCrossing == "TwoLane") Assert.Equal("TwoLane", kind);
            else Assert.NotEqual("TwoLane", kind);
            var pass = street.Laid.Skip(at).Take(counts[kind]).ToList();
            // The run can stop in the middle of a pass, and such a tail is too short to be checked
            // as a whole.
            if (at + counts[kind] > kinds.Count) break;
            Assert.All(pass, p => Assert.Equal(kind, KindOf(p)));
            // The order within a pass is free, but no template may repeat: a, c, b passes and a,
            // a, b does not.
            Assert.Equal(counts[kind], pass.Distinct().Count());
            at += counts[kind];
            passes.Add(kind);
            // The log may also end right after a pass or right after an entrance, hence a bounds
            // check before each step.
            if (at < kinds.Count) Assert.Equal("Entrance", kinds[at++]);
            if (at < kinds.Count)
            {
                Assert.Equal("Exit", kinds[at++]);
                exits++;
            }
            // After a three-lane pass comes the two-lane street, and the other way round.
            afterCrossing = passes.Count % 2 == 0 ? "TwoLane" : "ThreeLane";
        }
        // Nine exits lift the level from 1 to 10, the level that sets speed 5.0. Later levels set
        // none, so the last check holds however many more crossings follow.
        Assert.True(exits >= 9, $"only {exits} crossings in the run");
        Assert.Equal(1 + exits, street.Spawner.level);
        Assert.Equal(5.0f, f.Runner.runningSpeed);
    }

    /// <summary>
    /// Null means the level has no speed of its own: a run that got 4.0 at level 4 keeps it through
    /// level 5 and gets 4.25 at level 6.
    /// </summary>
    [Theory]
    [InlineData(2, null)]
    [InlineData(3, null)]
    [InlineData(4, 4.0f)]
    [InlineData(5, null)]
    [InlineData(6, 4.25f)]
    [InlineData(8, 4.5f)]
    [InlineData(10, 5.0f)]
    [InlineData(11, null)]
    [InlineData(40, null)]
    public void Each_level_sets_its_speed_or_keeps_the_one_it_had(int level, float? speed) =>
        Assert.Equal(speed, Spawner.SpeedForLevel(level));

    /// <summary>
    /// The rows sit on both edges of each range, so a bound moved by one fails. Of the draws 0 to
    /// 99, 33 give the first kind, 33 the second and 34 the third.
    /// </summary>
    [Theory]
    [InlineData(0, SpawningPhase.ThreeLaneStraight)]
    [InlineData(32, SpawningPhase.ThreeLaneStraight)]
    [InlineData(33, SpawningPhase.ThreeLaneStraight1x2)]
    [InlineData(65, SpawningPhase.ThreeLaneStraight1x2)]
    [InlineData(66, SpawningPhase.ThreeLaneStraight2x1)]
    [InlineData(99, SpawningPhase.ThreeLaneStraight2x1)]
    public void The_draw_after_a_crossing_picks_the_three_lane_kind(int draw, SpawningPhase phase) =>
        Assert.Equal(phase, Spawner.PhaseAfterCrossing(draw));

    [Fact]
    public void A_crossing_exit_raises_the_level_and_alternates_the_street_after_it()
    {
        using var f = new StreetFixture(state: 0);
        var street = new LightStreet();
        var s = street.Spawner;
        // The spawner gets its first frame before level and speed are set, so its start-up cannot
        // overwrite them.
        f.Frames(1);
        s.level = 3;
        f.Runner.runningSpeed = 2.5f;
        s.SpawnCrossingExit(0, moveToNext: true);
        // Going from level 3 to 4 replaces speed 2.5 with 4.0. The value twoLane had before the
        // call chooses the street, and the call then flips it: false led to a three-lane kind
        // here, and true leads to the two-lane street in the next call.
        Assert.Equal((4, 4.0f, true), (s.level, f.Runner.runningSpeed, s.twoLane));
        // The three-lane kind is drawn at random, so any of the three is right.
        Assert.Contains(s.spawningPhase, new[] { SpawningPhase.ThreeLaneStraight, SpawningPhase.ThreeLaneStraight1x2, SpawningPhase.ThreeLaneStraight2x1 });
        s.SpawnCrossingExit(100, moveToNext: true);
        Assert.Equal((5, 4.0f, false, SpawningPhase.TwoLaneStraight), (s.level, f.Runner.runningSpeed, s.twoLane, s.spawningPhase));
        // Outside a run the street stays where it is, but the crossing still counts.
        s.SpawnCrossingExit(200, moveToNext: false);
        Assert.Equal((6, 4.25f, true, SpawningPhase.TwoLaneStraight), (s.level, f.Runner.runningSpeed, s.twoLane, s.spawningPhase));
    }

    [Fact]
    public void The_tutorial_stays_on_the_starting_kind_with_no_crossings()
    {
        using var f = new StreetFixture(Tutorial);
        f.Runner.runningSpeed = 10;
        var street = new LightStreet();
        street.Watch(f, 60 * 20);
        // More than 15 blocks goes well beyond one pass of the two templates, after which a run
        // would have brought a crossing.
        Assert.True(street.Laid.Count > 15);
        Assert.All(street.Laid, l => Assert.Equal("ThreeLane", KindOf(l)));
        Assert.Equal(1, street.Spawner.level);
        Assert.Equal(SpawningPhase.ThreeLaneStraight, street.Spawner.spawningPhase);
    }

    [Fact]
    public void The_menu_lays_eight_three_lane_blocks_in_its_first_second_then_one_a_second()
    {
        using var f = new StreetFixture(Menu);
        // A character that stands still leaves no block behind, so the count grows by what is laid
        // and nothing is removed.
        f.Runner.moves = false;
        var street = new LightStreet();
        street.Watch(f, 1);
        Assert.Equal(8, street.Blocks);
        // Three seconds at 60 frames each add three blocks to the first eight.
        street.Watch(f, 60 * 3);
        Assert.Equal(11, street.Blocks);
        Assert.All(street.Laid, l => Assert.Equal("ThreeLane", KindOf(l)));
        // Laid end to end from the origin.
        var ends = street.Spawner.GetComponentsInChildren<ScenarioBlock>().Select(b => b.terminator!.position.Z).Order().ToArray();
        // Eleven blocks of 100 units must end at 100, 200 and so on up to 1100; a gap or an
        // overlap would change the list.
        Assert.Equal(Enumerable.Range(1, 11).Select(i => i * 100f), ends);
    }

    [Fact]
    public void Play_lays_twelve_blocks_at_once_and_the_street_stops_growing_far_ahead()
    {
        using var f = new StreetFixture(Running);
        f.Runner.moves = false;
        // With 50 templates one pass outlasts the test, so no crossing comes into the count.
        var street = new LightStreet(threeLane: 50);
        street.Watch(f, 1);
        Assert.Equal(12, street.Blocks);
        street.Watch(f, 60 * 10);
        // The character does not move, so one more block brings the street's end to 1300 units,
        // and the remaining seconds add nothing.
        Assert.Equal(13, street.Blocks);
    }

    [Theory]
    [InlineData(Menu, 390, false)]
    [InlineData(Menu, 410, true)]
    [InlineData(Running, 90, false)]
    [InlineData(Running, 110, true)]
    [InlineData(7, 110, true)]
    public void Blocks_far_enough_behind_remove_themselves(int state, float behind, bool removed)
    {
        using var f = new StreetFixture(state);
        f.Runner.moves = false;
        var street = new LightStreet();
        // The spawner is switched off so that it lays nothing itself; the block has to remove
        // itself.
        street.Spawner.enabled = false;
        var block = EngineObject.Instantiate(street.Spawner.threeLaneScenarioBlockPrefabs[0], Vector3.Zero, Quaternion.Identity, street.Spawner.transform);
        // The block reaches from 0 to 100, so the character stands exactly this far past its end.
        // The rows place the limit between 390 and 410 in the menu and between 90 and 110 in a
        // run; state 7 follows the shorter one.
        f.Runner.transform.position = new Vector3(0, 0, 100 + behind);
        f.Frames(2);
        Assert.Equal(removed, EngineObject.IsDestroyed(block));
    }

    /// <summary>
    /// A readable file with no cells, for tests where the name of the drawn file matters and its
    /// layout does not.
    /// </summary>
    private static BlockAsset Asset(string name) => new(name, BlockFile.Write(new TrafficBlock { elements = [] }));

    /// <summary>
    /// Called without names it gives an entry with an empty list, which the test for empty lists
    /// relies on.
    /// </summary>
    private static ObstacleBlockPhase Files(SpawningDifficulty d, params string[] names) =>
        new() { difficulty = d, blocks = names.Select(Asset).ToList() };

    [Fact]
    public void Files_rotate_and_the_last_matching_entry_wins()
    {
        using var f = new StreetFixture(Running);
        var first = Files(SpawningDifficulty.Easy, "a1", "a2");
        var second = Files(SpawningDifficulty.Easy, "b1", "b2", "b3");
        var other = Files(SpawningDifficulty.Normal, "n1");
        var street = new LightStreet(table:
        [
            new ObstacleBlock { phase = SpawningPhase.TwoLaneStraight, blocks = [first, other] },
            new ObstacleBlock { phase = SpawningPhase.TwoLaneStraight, blocks = [second] },
            new ObstacleBlock { phase = SpawningPhase.ThreeLaneStraight, blocks = [Files(SpawningDifficulty.Easy, "x")] },
        ]);
        // Both two-lane entries have an Easy list, and the names returned come from the later one.
        // Its three files run out after b3, so the fourth draw starts again at b1.
        var got = Enumerable.Range(0, 4).Select(_ => street.Spawner.GetNextBlock(SpawningPhase.TwoLaneStraight, SpawningDifficulty.Easy).name).ToArray();
        Assert.Equal(["b1", "b2", "b3", "b1"], got);
        // Every matching list moves on with each draw, the ones not returned too.
        Assert.Equal(0, first.index);
        Assert.Equal(0, other.index);
        // A phase with no entry in the table gives an empty file instead of null or an exception.
        Assert.True(street.Spawner.GetNextBlock(SpawningPhase.CrossingExit, SpawningDifficulty.Easy).isEmpty);
    }

    [Fact]
    public void An_empty_list_logs_its_phase_and_difficulty_and_gives_an_empty_file()
    {
        using var f = new StreetFixture(Running);
        var street = new LightStreet(table: [new ObstacleBlock { phase = SpawningPhase.CrossingEntrance, blocks = [Files(SpawningDifficulty.Hard)] }]);
        Assert.True(street.Spawner.GetNextBlock(SpawningPhase.CrossingEntrance, SpawningDifficulty.Hard).isEmpty);
        Assert.Contains(f.Host.Log.Recent, e => e.Message.Contains("CrossingEntrance") && e.Message.Contains("Hard"));
    }

    [Theory]
    [InlineData(1, SpawningDifficulty.SuperEasy)]
    [InlineData(2, SpawningDifficulty.Easy)]
    [InlineData(3, SpawningDifficulty.Normal)]
    [InlineData(4, SpawningDifficulty.Hard)]
    [InlineData(11, SpawningDifficulty.Hard)]
    public void The_level_chooses_the_difficulty_and_the_mixed_entries_are_never_used(int level, SpawningDifficulty expected)
    {
        using var f = new StreetFixture(Running);
        // One list of two files for every difficulty, the mixed ones included, so a draw from the
        // wrong list leaves its index moved.
        var lists = Enum.GetValues<SpawningDifficulty>().Select(d => Files(d, d + "1", d + "2")).ToArray();
        var street = new LightStreet(table: [new ObstacleBlock { phase = SpawningPhase.ThreeLaneStraight, blocks = lists }]);
        // The copy has its template's phase, so it draws from the three-lane entry.
        var block = EngineObject.Instantiate(street.Spawner.threeLaneScenarioBlockPrefabs[0]).GetComponent<ScenarioBlock>()!;
        f.Frames(1);
        block.CreateObstacleFromFiles(level);
        block.CreateObstacleFromFiles(level);
        block.CreateObstacleFromFiles(level);
        // Each call draws a file, even once the block has its layout: three draws from two files.
        Assert.Equal(1, lists.Single(l => l.difficulty == expected).index);
        Assert.All(lists.Where(l => l.difficulty != expected), l => Assert.Equal(0, l.index));
    }

    [Fact]
    public void An_empty_block_gets_no_layout_and_draws_no_file()
    {
        using var f = new StreetFixture(Running);
        var list = Files(SpawningDifficulty.SuperEasy, "only");
        var street = new LightStreet(table: [new ObstacleBlock { phase = SpawningPhase.TwoLaneStraight, blocks = [list] }]);
        f.Frames(1);
        street.Spawner.SpawnEmptyTwoLane(0);
        Assert.Equal(SpawningPhase.TwoLaneStraight, street.Spawner.spawningPhase);
        // Single also checks that exactly one empty block was laid.
        var empty = street.Spawner.GetComponentsInChildren<ScenarioBlock>().Single(b => b.empty);
        empty.CreateObstacleFromFiles(1);
        Assert.False(empty.obstacleCreated);
        Assert.Equal(0, list.index);
    }

    [Fact]
    public void Blocks_ending_near_the_character_when_the_run_starts_never_get_a_layout()
    {
        using var f = new StreetFixture(Menu);
        f.Runner.moves = false;
        var spawner = StreetBuilder.Build();
        f.Frames(1);
        // The menu lays these eight blocks without layouts, and the run then starts on them.
        Assert.Equal(8, spawner.GetComponentsInChildren<ScenarioBlock>().Length);
        f.Runner.runnerState = Running;
        spawner.createObstacles = true;
        // The character stays near the origin, so the blocks ending at 100 and 200 are within this
        // distance and the one ending at 300 is the first beyond it.
        spawner.distanceToSpawn = 200;
        f.Seconds(1.1f);
        // Keyed by where each block ends; two blocks with the same end would make this throw.
        var byEnd = spawner.GetComponentsInChildren<ScenarioBlock>().ToDictionary(b => b.terminator!.position.Z);
        Assert.False(byEnd[100].obstacleCreated);
        Assert.False(byEnd[200].obstacleCreated);
        Assert.All(byEnd.Where(p => p.Key > 200), p => Assert.True(p.Value.obstacleCreated, $"block ending at {p.Key}"));
        // Empty blocks must be marked as handled too, but they are left out here because they
        // carry no obstacles.
        Assert.All(byEnd.Where(p => p.Key > 200 && !p.Value.empty), p => Assert.NotNull(p.Value.generic));
    }

    [Fact]
    public void No_layouts_are_given_outside_a_run_or_while_obstacle_creation_is_off()
    {
        // Obstacle creation is on but the state is not a run; the second half turns both round, so
        // each condition is shown to block layouts by itself.
        using var f = new StreetFixture(Tutorial);
        var spawner = StreetBuilder.Build();
        spawner.createObstacles = true;
        f.Seconds(3);
        Assert.DoesNotContain(spawner.GetComponentsInChildren<ScenarioBlock>(), b => b.obstacleCreated);
        f.Runner.runnerState = Running;
        spawner.createObstacles = false;
        f.Seconds(3);
        Assert.DoesNotContain(spawner.GetComponentsInChildren<ScenarioBlock>(), b => b.obstacleCreated);
    }

    [Fact]
    public void A_broken_block_file_leaves_its_block_bare_and_the_street_goes_on()
    {
        using var f = new StreetFixture(Running);
        f.Runner.runningSpeed = 10;
        // Three bytes that cannot be read as a block file. It is the only file in the list, so
        // every draw at this difficulty returns it.
        var broken = new ObstacleBlockPhase { difficulty = SpawningDifficulty.SuperEasy, blocks = [new BlockAsset("bad", [1, 2, 3])] };
        var street = new LightStreet(threeLane: 30, table: [new ObstacleBlock { phase = SpawningPhase.ThreeLaneStraight, blocks = [broken] }]);
        street.Spawner.createObstacles = true;
        street.Watch(f, 60 * 5);
        // More than the twelve blocks of the first frame proves that the spawner kept laying after
        // the failure.
        Assert.True(street.Laid.Count > 12);
        // The warning shows that the broken file was really drawn and tried.
        Assert.Contains(f.Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("not built"));
    }

    [Fact]
    public void Dump_shows_the_level_the_phase_and_the_blocks()
    {
        using var f = new StreetFixture(Running);
        f.Runner.moves = false;
        var spawner = StreetBuilder.Build();
        spawner.createObstacles = true;
        f.Frames(2);
        using var doc = System.Text.Json.JsonDocument.Parse(DumpWriter.Dump(f.Host));
        // The dump is parsed back from its text, so the test covers the names and value kinds a
        // reader of the dump depends on.
        var state = doc.RootElement.GetProperty("state").GetProperty("Spawner");
        // The first second of a run lays twelve blocks, crossings among them; the two nearest get no layout.
        Assert.Equal(spawner.level, state.GetProperty("level").GetInt32());
        Assert.Equal(spawner.spawningPhase.ToString(), state.GetProperty("spawningPhase").GetString());
        Assert.Equal(12, state.GetProperty("scenarioBlocks").GetInt32());
        Assert.Equal(10, state.GetProperty("blocksWithLayouts").GetInt32());
    }
}
