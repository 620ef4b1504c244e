/*
 * Tests the two checks that stand between the panel's text and a build: Spawner.FileNameProblem
 * for the file name and UIBlockElement.TryWhole for the number fields. Some tests call them
 * directly. Others type the text into the panel, click, and check that a refusal marks the field,
 * shows an error and leaves street, files and store as they were. Accepted input is followed
 * through to the written file or the built block.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game.Levels;
using T = Zimbrelo.Game.Levels.TrafficBlockObstacleType;

namespace Zimbrelo.Game.Tests.Editor;

/// <summary>What the designer may type: file names that stay inside the level folder, and whole numbers in the number fields.</summary>
public sealed class EditorInputTests
{
    /// <summary>
    /// The cases cover parent and current folder steps, absolute, drive, share and home paths,
    /// empty parts, trailing dots or spaces, characters a file name cannot hold, and reserved
    /// device names. Both slashes count as separators, so the backslash forms must fail on every
    /// system.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("Mine/../../escape")]
    [InlineData("Mine\\..\\..\\escape")]
    [InlineData("./here")]
    [InlineData("/etc/passwd")]
    [InlineData("\\Windows\\evil")]
    [InlineData("C:\\Users\\evil")]
    [InlineData("C:evil")]
    [InlineData("\\\\server\\share\\evil")]
    [InlineData("~/evil")]
    [InlineData("Mine//Double")]
    [InlineData("trailing.")]
    [InlineData("Mine /x")]
    [InlineData("bad\u0000name")]
    [InlineData("tab\there")]
    [InlineData("what?")]
    [InlineData("nul")]
    [InlineData("Mine/COM1.old")]
    public void A_name_that_could_leave_the_level_folder_is_refused_and_nothing_is_built_or_written(string name)
    {
        using var rig = new EditorRig();
        Assert.NotNull(Spawner.FileNameProblem(name));
        // The data folder may not exist yet, and GetFiles would throw, so that case counts as no
        // files.
        var before = Directory.Exists(rig.DataDir) ? Directory.GetFiles(rig.DataDir, "*.txt", SearchOption.AllDirectories) : [];
        rig.Run(() =>
        {
            // Gives the grid a valid obstacle, so the name is the one reason left for the build to
            // be refused.
            rig.Cell(2, 2).create!.isOn = true;
            rig.Cell(2, 2).obstacleType!.value = (int)T.Cone;
            rig.Spawner.fileName!.text = name;
            rig.Spawner.saveToFile!.isOn = true;
        });

        rig.Click("SpawnGenericButton");
        // Loading has to refuse the name as well, and the message checked below is the one
        // standing after both clicks.
        rig.Click("LoadButton");

        Assert.Empty(rig.BuiltBlocks());
        Assert.True(rig.Spawner.editorMessageIsError);
        Assert.Contains("Nome de arquivo recusado", rig.Spawner.editorMessage);
        Assert.Contains(rig.Host.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("Nome de arquivo recusado"));
        Assert.True(rig.Run(() => UIBlockElement.IsMarked(rig.Spawner.fileName!)));
        Assert.Equal(before, Directory.GetFiles(rig.DataDir, "*.txt", SearchOption.AllDirectories));
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "escape.txt")));
    }

    [Theory]
    [InlineData("Avenida")]
    [InlineData("ThreeLane/SuperEasy_30")]
    [InlineData("Mine\\Sub\\Rua 2")]
    [InlineData("Pasta.v2/nível_ção")]
    public void A_name_inside_the_level_folder_saves_there(string name)
    {
        using var rig = new EditorRig();
        Assert.Null(Spawner.FileNameProblem(name));
        rig.Run(() =>
        {
            rig.Spawner.fileName!.text = name;
            rig.Spawner.saveToFile!.isOn = true;
        });
        rig.Click("SpawnGenericButton");
        // Splits on both separators, as the editor must: "Mine\Sub\Rua 2" becomes the folders Mine
        // and Sub and the file "Rua 2.txt" on any system.
        var path = Path.Combine([rig.LevelFolder, .. (name + ".txt").Split('/', '\\')]);
        Assert.True(File.Exists(path), $"{path} not written");
        Assert.Equal(12, BlockFile.ReadFile(path).elements.Length);
        Assert.False(rig.Spawner.editorMessageIsError);
    }

    /// <summary>
    /// The text "Link/evil" looks harmless, so the check has to follow the folder on disk to see
    /// where it leads. A folder that does not exist yet leads nowhere else and is accepted.
    /// </summary>
    [Fact]
    public void A_link_inside_the_level_folder_that_leads_outside_is_refused()
    {
        using var rig = new EditorRig();
        var outside = Path.Combine(rig.DataDir, "outside");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(rig.LevelFolder);
        Directory.CreateSymbolicLink(Path.Combine(rig.LevelFolder, "Link"), outside);
        Assert.NotNull(rig.Run(() => Spawner.FileNameProblem("Link/evil")));
        Assert.Null(rig.Run(() => Spawner.FileNameProblem("NotALink/fine")));
    }

    /// <summary>
    /// The first value picks the field in the test's switch, the second is the text put in it.
    /// Decimals, exponents, a lone sign and blanks are each tried in one field.
    /// </summary>
    public static TheoryData<string, string> BadNumbers => new()
    {
        { "Speed", "" },
        { "Speed", "-" },
        { "Distance", "12a" },
        { "Distance", "1.5" },
        { "ZOffset", "1,5" },
        { "Length", "9e3" },
        { "TopLeft", "abc" },
        { "TopRight", " " },
    };

    /// <summary>
    /// A bad field must stop the whole action before its first effect: no block, no file and no
    /// stored value. The test then repairs the field and builds in the same rig, showing that the
    /// refusal leaves nothing stuck.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_field_without_a_whole_number_is_marked_and_nothing_is_built_saved_or_stored(string field, string text)
    {
        using var rig = new EditorRig();
        var cell = rig.Cell(3, 1);
        var input = rig.Run(() => field switch
        {
            "Speed" => cell.speed!,
            "Distance" => cell.distanceField!,
            "ZOffset" => cell.zOffsetField!,
            "Length" => cell.length!,
            "TopLeft" => rig.Spawner.blockTop!.leftDistance!,
            _ => rig.Spawner.blockTop!.rightDistance!,
        });
        rig.Run(() =>
        {
            cell.create!.isOn = true;
            cell.obstacleType!.value = (int)T.Car;
            input.text = text;
            rig.Spawner.fileName!.text = "WithBadNumber";
            rig.Spawner.saveToFile!.isOn = true;
        });

        rig.Click("SpawnGenericButton");

        Assert.Empty(rig.BuiltBlocks());
        Assert.False(File.Exists(Path.Combine(rig.LevelFolder, "WithBadNumber.txt")));
        Assert.True(rig.Run(() => UIBlockElement.IsMarked(input)));
        Assert.True(rig.Spawner.editorMessageIsError);
        Assert.Contains("não é um número inteiro", rig.Spawner.editorMessage);
        rig.Run(() =>
        {
            Assert.False(PlayerPrefs.HasKey("Element31Create"));
            Assert.Equal("", PlayerPrefs.GetString(Spawner.LastFileSavedKey));
        });

        // A restart refuses too, so the grid on screen is not lost.
        rig.Click("RestartButton");
        Assert.Same(cell, rig.Cell(3, 1));

        // Fixing the field clears its mark, and the build goes through.
        rig.Run(() => input.text = "7");
        Assert.False(rig.Run(() => UIBlockElement.IsMarked(input)));
        rig.Click("SpawnGenericButton");
        Assert.Single(rig.BuiltBlocks());
    }

    /// <summary>
    /// Spaces around the number and a leading plus are accepted, and the largest 32-bit value is
    /// still in range.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-15", -15)]
    [InlineData(" 8 ", 8)]
    [InlineData("+3", 3)]
    [InlineData("2147483647", int.MaxValue)]
    public void Whole_numbers_are_read_with_their_sign(string text, int expected)
    {
        Assert.True(UIBlockElement.TryWhole(text, out var v));
        Assert.Equal(expected, v);
    }

    /// <summary>
    /// The first two are one step beyond either end of the 32-bit range. The others show that
    /// grouping spaces, hexadecimal and digits outside 0 to 9 are not read as numbers.
    /// </summary>
    [Theory]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("1 000")]
    [InlineData("0x10")]
    [InlineData("١٢")]
    public void Text_that_is_not_a_32_bit_whole_number_is_refused(string text) => Assert.False(UIBlockElement.TryWhole(text, out _));
}
