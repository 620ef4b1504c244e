using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game.Levels;
using T = Zimbrelo.Game.Levels.TrafficBlockObstacleType;

namespace Zimbrelo.Game.Tests.Editor;

/// <summary>The block editor played through its panel: building, saving, loading, restarting and the grid's own operations.</summary>
public sealed class BlockEditorTests
{
    /// <summary>
    /// Fills one cell through its widgets, as a designer would. A parameter left out is written as
    /// 0 over whatever the cell showed, while z offset, length and oranges stay untouched, so tests
    /// that need those set them separately.
    /// </summary>
    private static void Put(EditorRig rig, int line, int column, T type, int distance = 0, int speed = 0, int direction = 0, int movement = 0)
    {
        var cell = rig.Cell(line, column);
        rig.Run(() =>
        {
            cell.create!.isOn = true;
            cell.obstacleType!.value = (int)type;
            cell.directionType!.value = direction;
            cell.movementType!.value = movement;
            cell.distanceField!.text = distance.ToString();
            cell.speed!.text = speed.ToString();
        });
    }

    /// <summary>
    /// The spawner's own obstacle creation has to be off here: the street runs on under the
    /// character, yet BuiltBlocks must stay empty until the editor is told to build.
    /// </summary>
    [Fact]
    public void The_editor_runs_the_character_in_testing_without_the_runners_screens()
    {
        using var rig = new EditorRig();
        Assert.Equal(GameState.Testing, rig.Control.State);
        Assert.DoesNotContain("UI", rig.Game.Loaded);
        Assert.False(rig.Spawner.createObstacles);
        var z = rig.Run(() => rig.Control.transform.position.Z);
        // Sixty frames must carry the character more than 5 units along Z, so a character that
        // stands still or barely drifts fails.
        rig.Host.StepFrames(60);
        Assert.True(rig.Run(() => rig.Control.transform.position.Z) > z + 5, "the character does not run");
        // Steering works while the designer builds.
        rig.Input.Key(KeyCode.RightArrow);
        rig.Host.StepFrames(2);
        Assert.Equal(1, rig.Control.Lane);
        Assert.Empty(rig.BuiltBlocks());
    }

    /// <summary>
    /// Both toggle positions go through the same steps. The built block and the remembered name
    /// must come out the same, and the file's existence is the one thing that follows the toggle.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Building_with_the_save_toggle_off_writes_nothing_but_remembers_the_name(bool save)
    {
        using var rig = new EditorRig();
        Put(rig, 2, 1, T.Bus, distance: 150, speed: 12);
        Put(rig, 3, 2, T.Cone);
        rig.Run(() =>
        {
            rig.Spawner.fileName!.text = "Mine/Avenida";
            rig.Spawner.saveToFile!.isOn = save;
        });
        // The target is taken before the click, so the assertions below look at the very block the
        // editor had chosen and not at whichever block is the target afterwards.
        var target = rig.Run(() => rig.Spawner.EditorTargetBlock())!;

        rig.Click("SpawnGenericButton");

        Assert.True(target.obstacleCreated);
        var built = target.generic!.block!;
        Assert.Equal(12, built.elements.Length);
        Assert.Equal((true, T.Bus, 150f, 12), (built.elements[3]!.create, built.elements[3]!.obstacleType, built.elements[3]!.distanceToPlay, built.elements[3]!.speed));
        Assert.Equal("Mine/Avenida", rig.Run(() => PlayerPrefs.GetString(Spawner.LastFileSavedKey)));
        var file = Path.Combine(rig.LevelFolder, "Mine", "Avenida.txt");
        Assert.Equal(save, File.Exists(file));
        if (save) Assert.Equal(T.Cone, BlockFile.ReadFile(file).elements[7]!.obstacleType);
    }

    /// <summary>
    /// A blank name does not stop the build, because the street can show a layout without a file.
    /// The error flag is what tells the designer that the save part did not happen.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Building_with_the_save_toggle_on_and_no_name_builds_and_says_nothing_was_saved(string name)
    {
        using var rig = new EditorRig();
        Put(rig, 2, 2, T.Stones);
        rig.Run(() =>
        {
            rig.Spawner.fileName!.text = name;
            rig.Spawner.saveToFile!.isOn = true;
        });
        rig.Click("SpawnGenericButton");

        Assert.Equal(T.Stones, Assert.Single(rig.BuiltBlocks()).generic!.block!.elements[4]!.obstacleType);
        // GetFiles throws on a missing folder, so the folder's absence is tested first and counts
        // as nothing written.
        Assert.True(!Directory.Exists(rig.LevelFolder) || Directory.GetFiles(rig.LevelFolder, "*", SearchOption.AllDirectories).Length == 0);
        Assert.True(rig.Spawner.editorMessageIsError);
    }

    /// <summary>
    /// The first click uses up the target block. The second must report an error instead of
    /// stacking a second layout on it, and must not write the file either, although a name is given
    /// and saving is on.
    /// </summary>
    [Fact]
    public void Building_needs_a_free_block_more_than_200_ahead()
    {
        using var rig = new EditorRig();
        Put(rig, 2, 2, T.Stones);
        rig.Click("SpawnGenericButton");
        var first = Assert.Single(rig.BuiltBlocks());
        Assert.True(first.distance > 200);

        // The same block is still the target: it has its layout, so nothing more is built or saved.
        rig.Run(() =>
        {
            rig.Spawner.fileName!.text = "second";
            rig.Spawner.saveToFile!.isOn = true;
        });
        rig.Click("SpawnGenericButton");
        Assert.Single(rig.BuiltBlocks());
        Assert.False(File.Exists(Path.Combine(rig.LevelFolder, "second.txt")));
        Assert.True(rig.Spawner.editorMessageIsError);
    }

    [Fact]
    public void Enter_builds_what_the_grid_shows()
    {
        using var rig = new EditorRig();
        Put(rig, 1, 3, T.Van, distance: 120, speed: 9);
        rig.Input.Key(KeyCode.Return);
        rig.Host.StepFrames(2);
        var built = Assert.Single(rig.BuiltBlocks());
        Assert.Equal(T.Van, built.generic!.block!.elements[2]!.obstacleType);
    }

    /// <summary>
    /// The layout is written to disk by the test, then loaded through the panel. Three results are
    /// checked: the block on the street, the rewritten file, and the grid, which takes over some of
    /// the file's values and keeps some of the designer's.
    /// </summary>
    [Fact]
    public void Loading_a_file_onto_a_free_block_builds_it_writes_it_back_and_fills_the_grid()
    {
        using var rig = new EditorRig();
        var layout = RandomBlocks.NewGrid();
        var e = layout.elements[4]!; // line 2, column 2
        e.create = true;
        e.obstacleType = T.Car;
        e.direction = TrafficBlockDirection.Backward;
        e.distanceToPlay = 180;
        e.zOffset = 6;
        e.obstacleMovement = TrafficBlockObstacleMovement.Straight;
        e.speed = 33;
        // Two oranges in different rows and columns, [0, 1] and [2, 2], would expose a swap of row
        // and column: [0, 1] would come back as (1, 0).
        e.oranges[0, 1] = e.oranges[2, 2] = true;
        layout.leftObstacleType = T.Bus;
        layout.leftDistance = 420;
        layout.lane_2 = true;
        var path = Path.Combine(rig.LevelFolder, "Loaded", "One.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, BlockFile.Write(layout));
        // The file is aged by five minutes so that a rewrite can be told from the first write.
        // Untouched, its time stays at before - 5 minutes and fails the later check, which asks
        // for more than before - 1 minute.
        var before = File.GetLastWriteTimeUtc(path);
        File.SetLastWriteTimeUtc(path, before.AddMinutes(-5));

        var cell = rig.Cell(2, 2);
        rig.Run(() =>
        {
            // These values differ from the file's, whose speed is 33 and movement Straight, so the
            // assertions after the load can tell which side won.
            cell.movementType!.value = 4;
            cell.length!.text = "77";
            cell.speed!.text = "5";
            rig.Spawner.fileName!.text = "Loaded/One";
        });
        rig.Click("LoadButton");

        Assert.True(File.GetLastWriteTimeUtc(path) > before.AddMinutes(-1), "the file was not written back");
        var built = Assert.Single(rig.BuiltBlocks());
        Assert.Equal(T.Car, built.generic!.block!.elements[4]!.obstacleType);
        rig.Run(() =>
        {
            Assert.True(cell.create!.isOn);
            Assert.True(cell.paramsGO!.activeSelf);
            Assert.Equal(((int)T.Car, 1, "180", "6"), (cell.obstacleType!.value, cell.directionType!.value, cell.distanceField!.text, cell.zOffsetField!.text));
            // Movement, length and speed are the designer's, not the file's.
            Assert.Equal((4, "77", "5"), (cell.movementType!.value, cell.length!.text, cell.speed!.text));
            // Each toggle carries its own line and column, counted from 0, so the positions can be
            // compared directly with the [row, column] pairs set in the layout.
            var on = cell.oranges.Where(o => o.toggle!.isOn).Select(o => (o.line, o.column)).ToArray();
            Assert.Equal([(0, 1), (2, 2)], on);
            var top = rig.Spawner.blockTop!;
            Assert.Equal(((int)T.Bus, "420", true), (top.leftObstacleType!.value, top.leftDistance!.text, top.lane2!.isOn));
            Assert.Equal("Loaded/One", PlayerPrefs.GetString(Spawner.LastFileSavedKey));
        });
    }

    /// <summary>
    /// The first load finds no file in the player's folder and falls back to the game's own, then
    /// leaves a copy in the player's folder. The second load finds the name in neither place and
    /// must leave the grid and the remembered name as they were.
    /// </summary>
    [Fact]
    public void Loading_reads_the_games_own_file_when_the_player_has_none_and_a_missing_one_changes_nothing()
    {
        using var rig = new EditorRig();
        rig.Run(() => rig.Spawner.fileName!.text = "ThreeLane/SuperEasy_01");
        rig.Click("LoadButton");
        Assert.Single(rig.BuiltBlocks());
        Assert.True(File.Exists(Path.Combine(rig.LevelFolder, "ThreeLane", "SuperEasy_01.txt")), "loading writes the block back into the player's folder");

        // Marks a cell after the good load. If the failed load cleared or refilled the grid, this
        // cell would no longer be on.
        Put(rig, 4, 1, T.Cart);
        rig.Run(() => rig.Spawner.fileName!.text = "Nowhere/Nothing");
        rig.Click("LoadButton");
        Assert.True(rig.Spawner.editorMessageIsError);
        Assert.Contains("não encontrado", rig.Spawner.editorMessage);
        Assert.True(rig.Run(() => rig.Cell(4, 1).create!.isOn));
        Assert.Equal("ThreeLane/SuperEasy_01", rig.Run(() => PlayerPrefs.GetString(Spawner.LastFileSavedKey)));
    }

    /// <summary>
    /// The build before the restart matters for the file name, which is remembered when a block is
    /// built. After the restart the widgets are new objects, so whatever they show has come back
    /// from the store.
    /// </summary>
    [Fact]
    public void A_restart_keeps_the_grid_and_the_last_file_name()
    {
        using var rig = new EditorRig();
        Put(rig, 3, 3, T.Bus, distance: 140, speed: 11, direction: 1, movement: 2);
        rig.Run(() =>
        {
            var c = rig.Cell(3, 3);
            c.zOffsetField!.text = "-4";
            c.length!.text = "60";
            c.Up();
            rig.Spawner.blockTop!.rightDistance!.text = "350";
            rig.Spawner.blockTop!.rightObstacleType!.value = (int)T.Van;
            rig.Spawner.fileName!.text = "Kept/Name";
        });
        rig.Click("SpawnGenericButton");
        // Kept to prove that the restart really made a new spawner. Without that check, the old
        // widgets still holding their values would pass the test.
        var old = rig.Spawner;

        rig.Click("RestartButton");
        rig.WaitForStreet();

        Assert.NotSame(old, rig.Spawner);
        Assert.Empty(rig.BuiltBlocks());
        // The cell is looked up again after WaitForStreet, because the one edited above belonged
        // to the old panel.
        var cell = rig.Cell(3, 3);
        rig.Run(() =>
        {
            Assert.True(cell.create!.isOn && cell.paramsGO!.activeSelf);
            Assert.Equal(((int)T.Bus, 1, 2), (cell.obstacleType!.value, cell.directionType!.value, cell.movementType!.value));
            Assert.Equal(("140", "-4", "60", "11"), (cell.distanceField!.text, cell.zOffsetField!.text, cell.length!.text, cell.speed!.text));
            // Up switched on the middle column, indices 1, 4 and 7 of the 3 by 3 oranges, and
            // exactly these must return.
            Assert.Equal([1, 4, 7], Enumerable.Range(0, 9).Where(i => cell.oranges[i].toggle!.isOn));
            Assert.False(rig.Cell(1, 1).create!.isOn);
            Assert.False(rig.Cell(1, 1).paramsGO!.activeSelf);
            Assert.Equal(("350", (int)T.Van), (rig.Spawner.blockTop!.rightDistance!.text, rig.Spawner.blockTop!.rightObstacleType!.value));
            Assert.Equal("Kept/Name", rig.Spawner.fileName!.text);
        });
    }

    /// <summary>
    /// Pins the key names and not just the round trip: a renamed key would still save and load
    /// within one version, but values already stored under the old name would be lost.
    /// </summary>
    [Fact]
    public void The_store_keeps_every_value_under_the_cells_name()
    {
        using var rig = new EditorRig();
        Put(rig, 2, 3, T.Van, distance: 130, speed: 8, direction: 1, movement: 3);
        rig.Run(() =>
        {
            var c = rig.Cell(2, 3);
            c.zOffsetField!.text = "5";
            c.length!.text = "40";
            c.oranges[5].toggle!.isOn = true; // row 1, column 2
            rig.Spawner.blockTop!.leftDistance!.text = "310";
            rig.Spawner.blockTop!.leftObstacleType!.value = 2;
        });
        rig.Click("SpawnGenericButton");
        rig.Run(() =>
        {
            Assert.Equal("Element23", rig.Cell(2, 3).name);
            // A key is the cell's name followed by the value's name, and an orange adds its row
            // and column from 0, so oranges[5] is orange12. Some entries expect 0, to show that
            // cells and oranges left off are stored too.
            var expected = new Dictionary<string, int>
            {
                ["Element23Create"] = 1, ["Element23ObstacleType"] = 3, ["Element23DirectionType"] = 1, ["Element23MovementType"] = 3,
                ["Element23DistanceField"] = 130, ["Element23zOffsetField"] = 5, ["Element23length"] = 40, ["Element23Speed"] = 8,
                ["Element23orange12"] = 1, ["Element23orange00"] = 0, ["Element11Create"] = 0,
                ["BlockTopleftDistance"] = 310, ["BlockTopleftObstacleType"] = 2, ["BlockToprightDistance"] = 0, ["BlockToprightObstacleType"] = 0,
            };
            foreach (var (key, value) in expected)
            {
                // HasKey comes first because a stored 0 and a value never stored could look the
                // same through GetInt.
                Assert.True(PlayerPrefs.HasKey(key), $"{key} not stored");
                Assert.Equal(value, PlayerPrefs.GetInt(key));
            }
        });
    }

    /// <summary>
    /// The direction has two values but the dropdown can hold more entries. Index 0 gives Forward
    /// and anything else Backward, while the store keeps the raw index, so index 2 does not turn
    /// into 1 on the way.
    /// </summary>
    [Theory]
    [InlineData(0, TrafficBlockDirection.Forward)]
    [InlineData(1, TrafficBlockDirection.Backward)]
    [InlineData(2, TrafficBlockDirection.Backward)]
    public void Any_direction_other_than_the_first_drives_backward_and_the_store_keeps_the_index(int index, TrafficBlockDirection expected)
    {
        using var rig = new EditorRig();
        var cell = rig.Cell(1, 2);
        var element = rig.Run(() =>
        {
            // Adds an entry so that index 2 has something to select.
            cell.directionType!.options.Add(new Dropdown.OptionData("outro"));
            cell.directionType.value = index;
            cell.SaveToPrefs();
            return cell.GetElement();
        });
        Assert.Equal(expected, element.direction);
        Assert.Equal(index, rig.Run(() => PlayerPrefs.GetInt("Element12DirectionType")));
    }

    /// <summary>
    /// The expected numbers are indices into the 3 by 3 oranges, row * 3 + column. GoingLeft gives
    /// 0, 4, 7: left in row 0, then the middle in rows 1 and 2.
    /// </summary>
    [Theory]
    [InlineData("Up", new[] { 1, 4, 7 })]
    [InlineData("GoingLeft", new[] { 0, 4, 7 })]
    [InlineData("GoingRight", new[] { 2, 4, 7 })]
    [InlineData("ComingFromLeft", new[] { 1, 4, 6 })]
    [InlineData("ComingFromRight", new[] { 1, 4, 8 })]
    public void Pattern_buttons_add_their_line_of_oranges_and_clear_takes_them_all_away(string button, int[] expected)
    {
        using var rig = new EditorRig();
        var cell = rig.Cell(2, 1);
        rig.Run(() =>
        {
            cell.create!.isOn = true;
            // With this orange on beforehand, Up must end with 1, 3, 4, 7. A pattern that replaced
            // the set would lose the 3.
            cell.oranges[3].toggle!.isOn = true; // kept: the patterns only add
        });
        rig.Host.Step();
        // The button's object name is the pattern's name plus "Button", so "Up" is looked up as
        // "UpButton" under the cell's Params.
        rig.Run(() => cell.transform.Find("Params")!.Find(button + "Button")!.GetComponent<Button>()!.ScriptClick());
        var on = rig.Run(() => Enumerable.Range(0, 9).Where(i => cell.oranges[i].toggle!.isOn).ToArray());
        Assert.Equal(expected.Append(3).Order(), on);
        var element = rig.Run(() => cell.GetElement());
        // Turns the flat index back into row and column for the element's two-dimensional array: 6
        // becomes [2, 0].
        foreach (var i in expected) Assert.True(element.oranges[i / 3, i % 3]);

        rig.Run(() => cell.Clear());
        Assert.DoesNotContain(rig.Run(() => cell.oranges.Select(o => o.toggle!.isOn).ToArray()), b => b);
    }

    /// <summary>
    /// Clearing is not a full reset. Obstacle, movement, distance, z offset, oranges and the top
    /// fields go back to zero or off, while the three values named here must survive with what the
    /// designer gave them.
    /// </summary>
    [Fact]
    public void Clearing_the_grid_keeps_direction_length_and_speed()
    {
        using var rig = new EditorRig();
        Put(rig, 4, 3, T.Car, distance: 90, speed: 14, direction: 1, movement: 1);
        var cell = rig.Cell(4, 3);
        rig.Run(() =>
        {
            cell.length!.text = "55";
            cell.zOffsetField!.text = "3";
            cell.Up();
            rig.Spawner.blockTop!.lane1!.isOn = true;
            rig.Spawner.blockTop!.leftDistance!.text = "300";
        });
        rig.Click("ClearButton");
        rig.Run(() =>
        {
            Assert.False(cell.create!.isOn);
            Assert.False(cell.paramsGO!.activeSelf);
            Assert.Equal((0, 0, "0", "0"), (cell.obstacleType!.value, cell.movementType!.value, cell.distanceField!.text, cell.zOffsetField!.text));
            Assert.Equal((1, "55", "14"), (cell.directionType!.value, cell.length!.text, cell.speed!.text));
            Assert.All(cell.oranges, o => Assert.False(o.toggle!.isOn));
            Assert.False(rig.Spawner.blockTop!.lane1!.isOn);
            Assert.Equal("0", rig.Spawner.blockTop!.leftDistance!.text);
        });
    }

    /// <summary>
    /// Two clicks are needed to cover both directions, since the row starts open. The size is
    /// checked along with the visibility because the row has to give up its space as well as hide
    /// its cells.
    /// </summary>
    [Fact]
    public void A_rows_header_collapses_and_opens_it()
    {
        using var rig = new EditorRig();
        var row = rig.Run(() => GameObject.Find("Line2")!.GetComponent<UIBlockLine>()!);
        Assert.True(rig.Run(() => row.line!.gameObject.activeSelf));
        rig.Click("Line2Toggle");
        rig.Run(() =>
        {
            Assert.False(row.line!.gameObject.activeSelf);
            Assert.Equal(UIBlockLine.ClosedSize, ((RectTransform)row.transform).sizeDelta);
        });
        rig.Click("Line2Toggle");
        rig.Run(() =>
        {
            Assert.True(row.line!.gameObject.activeSelf);
            Assert.Equal(UIBlockLine.OpenSize, ((RectTransform)row.transform).sizeDelta);
        });
    }

    /// <summary>
    /// The numbers are the counts a preset asks for: vehicles, obstacles on the sides and obstacles
    /// in the middle. The last value is the movement expected of its vehicles.
    /// </summary>
    [Theory]
    [InlineData("RandomSuperEasyThreeLaneButton", 4, 1, 1, TrafficBlockObstacleMovement.Still)]
    [InlineData("RandomEasyThreeLaneButton", 2, 2, 1, TrafficBlockObstacleMovement.Still)]
    [InlineData("RandomSuperEasyTwoLaneButton", 1, 0, 0, TrafficBlockObstacleMovement.Straight)]
    [InlineData("RandomEasyTwoLaneButton", 2, 0, 0, TrafficBlockObstacleMovement.Straight)]
    [InlineData("RandomNormalThreeLaneButton", 3, 2, 2, TrafficBlockObstacleMovement.Still)]
    public void A_random_layout_fills_the_grid_and_builds_it(string button, int cars, int side, int central, TrafficBlockObstacleMovement movement)
    {
        using var rig = new EditorRig();
        Put(rig, 1, 2, T.Seller); // a middle cell no preset uses: cleared first
        rig.Click(button);
        var used = rig.Run(() => rig.Spawner.genericBlocks.Where(c => c.create!.isOn).Select(c => c.GetElement()).ToArray());
        Assert.DoesNotContain(used, e => e.line == 1 && e.column == 2);
        var vehicles = used.Where(e => TrafficBlockGeneric.IsVehicle(e.obstacleType)).ToArray();
        // Vehicles are held to one distance and one movement, 100 and the preset's own. Obstacles
        // are left out, since the presets here are told apart by how their vehicles move.
        Assert.All(vehicles, v => Assert.Equal((100f, movement), (v.distanceToPlay, v.obstacleMovement)));
        Assert.All(used.Where(e => e.column == 2), e => Assert.Contains(e.obstacleType, new[] { T.Warning, T.Stones, T.Cone }));
        // Side places may be shared by a vehicle and an obstacle (the later one wins), the middle by two obstacles.
        Assert.InRange(used.Count(e => e.column != 2), Math.Max(cars, side), cars + side);
        // With 2 central obstacles the count may be 1 or 2, as both can land on the same cell.
        // With 0 the range is 0 to 0, so the two-lane presets must leave the middle empty.
        Assert.InRange(used.Count(e => e.column == 2), Math.Min(central, 1), central);
        Assert.Single(rig.BuiltBlocks());
    }

    /// <summary>
    /// The grid is left untouched, so the layouts found here cannot have come from it. The first
    /// button fills one block, the second fills the remaining blocks more than 200 ahead.
    /// </summary>
    [Fact]
    public void The_table_buttons_build_the_games_own_layouts_ahead_whatever_the_grid_shows()
    {
        using var rig = new EditorRig();
        rig.Click("SpawnFromFilesButton");
        var first = Assert.Single(rig.BuiltBlocks());
        Assert.True(first.distance > 200);

        rig.Click("EditorCreateObstaclesButton");
        var built = rig.BuiltBlocks();
        var ahead = rig.Run(() => rig.Spawner.GetComponentsInChildren<ScenarioBlock>().Where(b => b.distance > 200).ToArray());
        Assert.True(built.Length > 1);
        Assert.All(ahead, b => Assert.True(b.obstacleCreated));
        Assert.All(built, b => Assert.True(b.distance > 200));
        // Counts every block under the spawner that holds a layout, near ones included. Equality
        // with built.Length shows that BuiltBlocks missed none and that nothing closer than the
        // limit was filled.
        Assert.Equal(built.Length, rig.Run(() => rig.Spawner.GetComponentsInChildren<ScenarioBlock>().Count(b => b.generic is not null)));
    }

    /// <summary>
    /// One pass through the panel by keyboard: the selected field decides whether a key is text or
    /// steering, Tab moves the selection, and Return builds even while a field is selected.
    /// </summary>
    [Fact]
    public void The_keyboard_types_into_the_fields_tabs_between_them_and_enter_builds()
    {
        using var rig = new EditorRig();
        rig.Run(() => rig.Spawner.saveToFile!.isOn = true);
        rig.Click("FileNameField");
        rig.Type("Rua/Um");
        // Letters typed into a field are text: the character keeps its lane.
        rig.Press(KeyCode.A);
        Assert.Equal(0, rig.Control.Lane);
        rig.Press(KeyCode.Tab);
        Assert.Equal("LeftDistance", rig.Run(() => EventSystem.current.currentSelectedGameObject?.name));
        // Emptied first so that the typed digits make up the whole text instead of joining what
        // the field already showed.
        rig.Run(() => rig.Spawner.blockTop!.leftDistance!.text = "");
        // The letter must be dropped as it is typed, leaving "340", which is what the grid, the
        // built block and the saved file are compared with.
        rig.Type("3a40");
        rig.Run(() => rig.Spawner.blockTop!.leftObstacleType!.value = (int)T.Car);
        rig.Press(KeyCode.Return);

        Assert.Equal(("Rua/Um", "340"), rig.Run(() => (rig.Spawner.fileName!.text, rig.Spawner.blockTop!.leftDistance!.text)));
        var built = Assert.Single(rig.BuiltBlocks());
        Assert.Equal((T.Car, 340), (built.generic!.block!.leftObstacleType, built.generic.block.leftDistance));
        Assert.Equal(340, BlockFile.ReadFile(Path.Combine(rig.LevelFolder, "Rua", "Um.txt")).leftDistance);
        // Out of the fields, the keys steer again.
        rig.Press(KeyCode.D);
        Assert.Equal(1, rig.Control.Lane);
    }

    /// <summary>
    /// The offset depends on how many rows are open, so the test changes that number and checks
    /// both ends: it must not pass the bottom or drop below 0, and it must shrink when a row
    /// closes.
    /// </summary>
    [Fact]
    public void The_wheel_scrolls_the_panel_only_while_the_open_rows_do_not_fit()
    {
        using var rig = new EditorRig();
        var editor = rig.Game.Get<EditorController>();
        // A point 40 pixels in from the right edge at mid height lies over the panel; its
        // counterpart 40 pixels from the left lies over the street.
        var overPanel = new System.Numerics.Vector2(rig.Host.ScreenWidth - 40, rig.Host.ScreenHeight / 2f);
        rig.Wheel(overPanel, -3);
        Assert.Equal(0f, editor.scroll); // two rows open: everything fits

        // Opens the two rows that start closed, which makes the content taller than the panel.
        rig.Click("Line1Toggle");
        rig.Click("Line4Toggle");
        rig.Wheel(new System.Numerics.Vector2(40, rig.Host.ScreenHeight / 2f), -3);
        Assert.Equal(0f, editor.scroll); // the wheel over the street does not scroll the panel
        rig.Wheel(overPanel, -3);
        Assert.Equal(3 * editor.scrollStep, editor.scroll);
        // Sixty more notches push the offset towards its end. The value reached is kept as the
        // bottom, to compare with after a row is closed.
        for (var i = 0; i < 20; i++) rig.Wheel(overPanel, -3);
        var bottom = editor.scroll;
        Assert.InRange(bottom, 3 * editor.scrollStep, 1200f);
        // The last row's header is on screen again and can be pressed.
        rig.Click("Line4Toggle");
        Assert.True(editor.scroll < bottom, "closing a row takes back the scroll it no longer needs");
        // Turns back by far more than was scrolled if the end was near, so the result rests on the
        // stop at 0 and not on an exact count.
        rig.Wheel(overPanel, 30);
        Assert.Equal(0f, editor.scroll);
    }
}
