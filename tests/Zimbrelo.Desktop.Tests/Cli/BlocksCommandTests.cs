/*
 * Tests the "blocks" command, whose dump prints one block file as JSON and whose check tries the
 * block files under a folder. Most tests write files into a temporary folder, call
 * BlocksCommand.Run in this process with string writers, and compare exit code, standard output
 * and standard error. Standard output carries the result, JSON or failing files, while check's
 * summary goes to standard error. Exit code 0 means success, 1 a bad file or a folder without
 * block files, and 2 a missing path or argument. The last test runs the real program over the
 * game's own levels.
 */
using System.Text.Json;
using Zimbrelo.Desktop.Cli;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Desktop.Tests.Cli;

public sealed class BlocksCommandTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, as xUnit makes a new instance per test; the checks that count
    /// files or want an empty folder rely on it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("zimbrelo-blocks-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// A block that covers the awkward cases: one element with its members set, one null element,
    /// and one with an enumeration value that has no name and a NaN distance.
    /// </summary>
    private static TrafficBlock Layout()
    {
        var car = new TrafficBlockElement
        {
            create = true,
            obstacleType = TrafficBlockObstacleType.Car,
            obstacleMovement = TrafficBlockObstacleMovement.TurnLeft,
            line = 2,
            column = 3,
            distanceToPlay = 45.5f,
            direction = TrafficBlockDirection.Backward,
            zOffset = -4,
            length = 30,
            speed = 12,
        };
        // The two cells lie in opposite corners of a grid of 4 rows by 3 columns, so swapped rows
        // and columns would show up in the dump.
        car.oranges[0, 2] = true;
        car.oranges[3, 0] = true;
        var odd = new TrafficBlockElement { obstacleType = (TrafficBlockObstacleType)42, distanceToPlay = float.NaN };
        return new TrafficBlock
        {
            lane_2 = true,
            leftObstacleType = TrafficBlockObstacleType.Bus,
            leftDistance = 70,
            rightObstacleType = TrafficBlockObstacleType.Cone,
            rightDistance = 90,
            elements = [car, null, odd],
        };
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = BlocksCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Creates the folders in between and returns the full path, which the tests look for in the
    /// command's output.
    /// </summary>
    private string WriteFile(string relative, byte[] bytes)
    {
        string path = Path.Combine(dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Dump_prints_members_by_name_enumerations_by_name_and_patterns_as_rows()
    {
        string path = WriteFile("a.txt", BlockFile.Write(Layout()));

        var (code, stdout, stderr) = Run("dump", path);

        Assert.True(code == 0, stderr);
        JsonElement root = JsonDocument.Parse(stdout).RootElement;
        // lane_1 was left at its default and lane_2 set, so a dump that mixed up the two would
        // fail.
        Assert.False(root.GetProperty("lane_1").GetBoolean());
        Assert.True(root.GetProperty("lane_2").GetBoolean());
        Assert.Equal("Bus", root.GetProperty("leftObstacleType").GetString());
        Assert.Equal("Cone", root.GetProperty("rightObstacleType").GetString());
        Assert.Equal(90, root.GetProperty("rightDistance").GetInt32());
        JsonElement[] elements = [.. root.GetProperty("elements").EnumerateArray()];
        Assert.Equal(3, elements.Length);
        Assert.Equal(JsonValueKind.Null, elements[1].ValueKind);
        JsonElement car = elements[0];
        // Compares order as well as names: adding, renaming or moving a member of the element
        // changes this list.
        Assert.Equal(
            ["create", "obstacleType", "obstacleMovement", "line", "column", "distanceToPlay", "direction", "oranges", "zOffset", "length", "speed"],
            car.EnumerateObject().Select(p => p.Name));
        Assert.Equal("TurnLeft", car.GetProperty("obstacleMovement").GetString());
        Assert.Equal("Backward", car.GetProperty("direction").GetString());
        Assert.Equal(45.5, car.GetProperty("distanceToPlay").GetDouble());
        Assert.Equal(-4, car.GetProperty("zOffset").GetInt32());
        bool[][] oranges = [.. car.GetProperty("oranges").EnumerateArray().Select(row => row.EnumerateArray().Select(x => x.GetBoolean()).ToArray())];
        Assert.Equal(4, oranges.Length);
        Assert.All(oranges, row => Assert.Equal(3, row.Length));
        Assert.True(oranges[0][2]);
        Assert.True(oranges[3][0]);
        // Exactly two cells are set, so none beyond the two checked above may be true.
        Assert.Equal(2, oranges.SelectMany(r => r).Count(x => x));

        // Values the enumerations do not name, and a float JSON cannot hold, still print.
        Assert.Equal(42, elements[2].GetProperty("obstacleType").GetInt32());
        Assert.Equal("NaN", elements[2].GetProperty("distanceToPlay").GetString());
    }

    [Theory]
    [InlineData("truncated", 1, "at byte")]
    [InlineData("missing", 2, "no such file")]
    [InlineData("none", 2, "")]
    public void Dump_of_a_bad_or_missing_file_fails_with_the_reason(string what, int expected, string message)
    {
        string[] args = what switch
        {
            "truncated" => ["dump", WriteFile("t.txt", BlockFile.Write(Layout())[..40])],
            "missing" => ["dump", Path.Combine(dir, "nope.txt")],
            _ => ["dump"],
        };

        var (code, stdout, stderr) = Run(args);

        Assert.Equal(expected, code);
        // A failed dump must not leave half a JSON document on standard output, where another
        // program might read it.
        Assert.Equal("", stdout.Trim());
        Assert.Contains(message, stderr);
    }

    // A pipe, a device or a huge file where a block file should be is named and refused, never waited on or read.
    [SkippableTheory]
    [InlineData("named pipe", "named pipe")]
    [InlineData("device", "device")]
    [InlineData("sparse", "larger than")]
    public void Dump_and_check_refuse_what_is_not_a_small_regular_file(string kind, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as files are a Unix matter");
        var path = Path.Combine(dir, "Odd", "SuperEasy_01.txt");
        switch (kind)
        {
            case "named pipe": Zimbrelo.Tests.Support.HostileFiles.NamedPipe(path); break;
            // Dump follows the link; check skips links, as it does for folders.
            case "device": Directory.CreateDirectory(Path.GetDirectoryName(path)!); File.CreateSymbolicLink(path, "/dev/zero"); break;
            // 1L << 40 is a length of 1 TiB with hardly any disk space behind it, so the command
            // has to refuse by size before reading.
            default: Zimbrelo.Tests.Support.HostileFiles.Sparse(path, 1L << 40); break;
        }

        // Opening a pipe that has no writer can block for ever, so the call runs under a time
        // limit.
        var (code, _, stderr) = Zimbrelo.Tests.Support.HostileFiles.Within(TimeSpan.FromSeconds(30), () => Run("dump", path), kind);
        Assert.Equal(1, code);
        Assert.Contains(message, stderr);
        if (kind == "device") return;
        var (checkCode, stdout, _) = Zimbrelo.Tests.Support.HostileFiles.Within(TimeSpan.FromSeconds(30), () => Run("check", dir), kind);
        Assert.Equal(1, checkCode);
        Assert.Contains(path, stdout);
        Assert.Contains(message, stdout);
    }

    [Fact]
    public void Check_names_each_failing_file_under_the_folder_and_fails()
    {
        // Of the four files below, three count as block files: the good one, one that is a single
        // byte short, and an empty one whose upper-case extension must still match. README.md is
        // passed over, which gives "3 block files checked, 2 failed".
        byte[] good = BlockFile.Write(Layout());
        WriteFile("ThreeLane/SuperEasy_01.txt", good);
        string truncated = WriteFile("ThreeLane/deeper/SuperEasy_02.txt", good[..(good.Length - 1)]);
        string empty = WriteFile("TwoLane/Empty.TXT", []);
        WriteFile("README.md", [1, 2, 3]);

        var (code, stdout, stderr) = Run("check", dir);

        Assert.Equal(1, code);
        string[] lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The order is fixed too: ThreeLane comes before TwoLane, so a change in how files are
        // listed can fail this test.
        Assert.StartsWith(truncated + ": ", lines[0]);
        Assert.StartsWith(empty + ": ", lines[1]);
        Assert.All(lines, l => Assert.Matches(@"\(at byte \d+\)$", l));
        Assert.Contains("3 block files checked, 2 failed", stderr);
    }

    [Fact]
    public void Check_of_good_files_prints_nothing_and_succeeds()
    {
        WriteFile("a.txt", BlockFile.Write(Layout()));
        // A block with nothing set is valid too, and this one lies in a subfolder that check has
        // to enter.
        WriteFile("b/c.txt", BlockFile.Write(new TrafficBlock()));

        var (code, stdout, stderr) = Run("check", dir);

        Assert.True(code == 0, stdout + stderr);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("missing", 2, "no such folder")]
    [InlineData("empty", 1, "no block files")]
    public void Check_of_a_missing_or_empty_folder_fails(string what, int expected, string message)
    {
        // The test's folder exists but has nothing in it. That must fail as well, or a wrong
        // folder given to check would look like success.
        string target = what == "missing" ? Path.Combine(dir, "nope") : dir;

        var (code, _, stderr) = Run("check", target);

        Assert.Equal(expected, code);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void The_program_checks_the_block_files_the_game_ships()
    {
        // Climbs from the test binaries to the folder that holds the solution file.
        // GetDirectoryName gives null above the root, which ends the loop and fails the assert
        // below.
        string? root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Zimbrelo.slnx")))
        {
            root = Path.GetDirectoryName(root);
        }

        Assert.NotNull(root);
        string library = Path.Combine(root, "src", "Zimbrelo.Game", "Resources", "RunningLevels");

        // Run as a separate process, so the program's own handling of the "blocks" argument is
        // tested along with the command.
        var (code, stdout, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(60), "blocks", "check", library);

        Assert.True(code == 0, stdout + stderr);
        // The count is left open, so adding or removing levels does not break the test.
        Assert.Matches(@"^\d+ block files checked, 0 failed", stderr.Trim());
    }
}
