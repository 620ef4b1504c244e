using Microsoft.Data.Sqlite;
using Zimbrelo.Engine;
using Zimbrelo.Game;
using Zimbrelo.Game.Levels;
using Zimbrelo.Tests.Support;

namespace Zimbrelo.Game.Tests.Edges;

/// <summary>
/// Outside data met where it enters the game: the player's own block files, the store file, the script file.
/// Each case must give a clear line saying what was wrong and leave the player's files and values as they were.
/// </summary>
public sealed class HostileInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-edges-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static byte[] Shipped => BlockLibrary.EmbeddedOrNull("Table/ThreeLaneStraight/SuperEasy_01.txt")!;

    public static TheoryData<string, byte[]> BrokenBlockFiles => new()
    {
        { "text", "not a block file"u8.ToArray() },
        { "empty", [] },
        { "cut short", Shipped[..(Shipped.Length / 2)] },
        { "header only", Shipped[..17] },
        { "a megabyte of zeros", new byte[1 << 20] },
        { "bit-flipped record type", Flip(Shipped, 17) },
    };

    private static byte[] Flip(byte[] b, int at)
    {
        var copy = (byte[])b.Clone();
        copy[at] ^= 0xFF;
        return copy;
    }

    // The player's copies of the three-lane street's files are broken: the street is laid without those layouts, the
    // run goes on, the log names the fault, and the files stay as the player left them.
    [Theory]
    [MemberData(nameof(BrokenBlockFiles))]
    public void BrokenBlockFilesInTheDataFolderLeaveTheirBlocksBareAndTheRunGoesOn(string kind, byte[] content)
    {
        var folder = Path.Combine(_dir, "Resources", "RunningLevels", "Table", "ThreeLaneStraight");
        Directory.CreateDirectory(folder);
        foreach (var difficulty in new[] { "SuperEasy", "Easy", "Normal", "Hard" })
            for (var n = 1; n <= 10; n++)
                File.WriteAllBytes(Path.Combine(folder, $"{difficulty}_{n:00}.txt"), content);

        using var g = new GameTestHost(dataDir: _dir);
        var host = g.Host;
        using (host.Enter())
        {
            PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
            host.Scenes.LoadNow(RunnerScene.Name);
        }
        Assert.True(host.StepUntil(() => g.Find<RunningControl>()?.State == GameState.Menu, 300), kind);
        using (host.Enter()) UIController.Instance!.RunningStartGame();
        host.StepFrames(300);

        using (host.Enter())
        {
            Assert.Equal(GameState.Running, RunningControl.Instance!.State);
            Assert.True(GameDatabaseController.Instance!.runningDistance >= 299);
            Assert.InRange(Spawner.Instance!.transform.childCount, 8, 40);
        }
        Assert.Equal(0, host.Log.ErrorCount);
        Assert.True(host.Log.Contains("block layout for ThreeLaneStraight not built"), $"{kind}: no line names the broken layout: " + string.Join(" / ", host.Log.Recent.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).Take(8)));
        foreach (var f in Directory.GetFiles(folder)) Assert.Equal(content, File.ReadAllBytes(f));
    }

    /// <summary>What a tester leaves in place of one of the player's block files: never waited on, never read whole.</summary>
    public static TheoryData<string> NotBlockFiles => new() { "named pipe", "link to /dev/zero", "link to /dev/urandom", "sparse 4 GiB file", "folder" };

    // One bad copy costs only itself: the game's own file stands in, every other entry of the table is there, and
    // the warning names the copy.
    [SkippableTheory]
    [MemberData(nameof(NotBlockFiles))]
    public void APipeOrDeviceInPlaceOfABlockFileIsSkippedByNameAndTheTableStaysWhole(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as files are a Unix matter");
        const string file = "Table/ThreeLaneStraight/SuperEasy_01.txt";
        var path = Path.Combine(_dir, "Resources", "RunningLevels", "Table", "ThreeLaneStraight", "SuperEasy_01.txt");
        switch (kind)
        {
            case "named pipe": HostileFiles.NamedPipe(path); break;
            case "link to /dev/zero": HostileFiles.DeviceLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": HostileFiles.DeviceLink(path, "/dev/urandom"); break;
            case "sparse 4 GiB file": HostileFiles.Sparse(path, 4L << 30); break;
            default: Directory.CreateDirectory(path); break;
        }

        using var g = new GameTestHost(dataDir: _dir);
        var table = HostileFiles.Within(TimeSpan.FromSeconds(20), () =>
        {
            using (g.Host.Enter()) return BlockLibrary.BuildTable();
        }, kind);
        var files = table.SelectMany(p => p.blocks).SelectMany(d => d.blocks).ToArray();
        Assert.Equal(BlockLibrary.EmbeddedFiles.Count(f => BlockLibrary.TryParseTableName(f, out _, out _)), files.Length);
        Assert.Equal(BlockLibrary.EmbeddedOrNull(file), files.Single(f => f.name == file[..^4]).bytes);
        Assert.True(g.Host.Log.Contains(path), $"{kind}: no warning names {path}");
        Assert.Equal(1, g.Host.Log.WarningCount);
    }

    /// <summary>Ways a store file can be wrong; each builds the file at the path given.</summary>
    public static TheoryData<string, bool> BrokenStores => new()
    {
        // kind, whether the file is unusable (moved aside whole) rather than read with the good values kept
        { "a prefs table of another program", true },
        { "a table of the right name with no key column", true },
        { "a row of a kind no version wrote", false },
        { "a number stored as text", false },
        { "a garbage write-ahead log beside a good file", false },
        { "an empty file", false },
    };

    [Theory]
    [MemberData(nameof(BrokenStores))]
    public void AStoreThatIsWrongIsReadWhereItCanBeAndOtherwiseKeptAsideWhole(string kind, bool unusable)
    {
        var path = Path.Combine(_dir, "store.db");
        Build(kind, path);
        var before = File.ReadAllBytes(path);
        var schema = Schema(path);

        using var host = new GameHost();
        using (var store = SqliteStore.OpenOrRecover(path, host.Log))
        {
            store.SetInt("Continues", 2);
            Assert.Equal(2, store.GetInt("Continues"));
            if (!unusable && before.Length > 0) Assert.Equal(1234, store.GetInt("HighScore"));
        }

        var aside = Directory.GetFiles(_dir, "store.db.corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        if (unusable)
        {
            // Kept whole for whoever wants it back: the same tables and rows as before.
            Assert.Equal(schema, Schema(Assert.Single(aside)));
            Assert.True(host.Log.Contains("could not be read"), kind);
        }
        else
        {
            Assert.Empty(aside);
            Assert.Equal(0, host.Log.WarningCount);
        }
        // Whatever happened, the store the game now uses opens again with what was written.
        using var again = SqliteStore.Open(path);
        Assert.Equal(2, again.GetInt("Continues"));
    }

    private static string Schema(string path)
    {
        if (new FileInfo(path).Length == 0) return "";
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT group_concat(sql, ';') FROM sqlite_master; ";
        var tables = c.ExecuteScalar() as string ?? "";
        c.CommandText = "SELECT count(*) FROM prefs";
        return tables + " rows " + c.ExecuteScalar();
    }

    private static void Build(string kind, string path)
    {
        if (kind == "an empty file")
        {
            File.WriteAllBytes(path, []);
            return;
        }
        using (var store = SqliteStore.Open(path)) store.SetInt("HighScore", 1234);
        var sql = kind switch
        {
            "a prefs table of another program" => "DROP TABLE prefs; CREATE TABLE prefs(name TEXT, data BLOB); INSERT INTO prefs VALUES('HighScore', x'00ff');",
            "a table of the right name with no key column" => "DROP TABLE prefs; CREATE TABLE prefs(kind INTEGER, ivalue INTEGER, fvalue REAL, svalue TEXT);",
            "a row of a kind no version wrote" => "INSERT INTO prefs VALUES('Future', 9, 1, 2.0, 'x');",
            "a number stored as text" => "INSERT INTO prefs VALUES('Orange', 0, 'lots', NULL, NULL);",
            _ => null,
        };
        if (sql is not null)
        {
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            db.Open();
            using var c = db.CreateCommand();
            c.CommandText = "PRAGMA journal_mode=DELETE; " + sql;
            c.ExecuteNonQuery();
        }
        if (kind == "a garbage write-ahead log beside a good file")
            File.WriteAllBytes(path + "-wal", Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray());
    }

    // Lines a script can hold that the parser's own table does not try: each is refused with its line number.
    [Theory]
    [InlineData("tap NaN 5", "not pixel coordinates")]
    [InlineData("tap 1 Infinity", "not pixel coordinates")]
    [InlineData("wait 99999999999", "not a number of frames")]
    [InlineData("wait 1.5", "not a number of frames")]
    [InlineData("pref HighScore float NaN", "not a number")]
    [InlineData("pref HighScore int 1e3", "not a whole number")]
    [InlineData("pref HighScore", "NAME int|float|string VALUE")]
    [InlineData("key", "a key name")]
    [InlineData("\u0000\u0001\u0002", "unknown command")]
    [InlineData("click", "a button name")]
    public void HostileScriptLinesAreRefusedWithTheirLineNumber(string line, string message)
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse($"wait 1\r\n# a comment\r\n{line}\r\nquit\r\n"));
        Assert.Contains(message, e.Message);
        Assert.Contains("3", e.Message);
    }

    [Fact]
    public void AScriptWithWindowsLineEndingsAByteOrderMarkAndTrailingCommentsReadsAsWritten()
    {
        var path = Path.Combine(_dir, "s.txt");
        File.WriteAllText(path, "wait 2   # two frames\r\nswipe LEFT\r\n\r\nkey esc\r\n", new System.Text.UTF8Encoding(true));
        var commands = ScriptParser.Parse(File.ReadAllText(path));
        Assert.Equal([ScriptVerb.Wait, ScriptVerb.Swipe, ScriptVerb.Key], commands.Select(c => c.Verb).ToArray());
        Assert.Equal(2, commands[0].Number);
        Assert.Equal("left", commands[1].Arg);
    }

    [Fact]
    public void AScriptLongerThanTheLimitIsRefusedBeforeAnyLineRuns()
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(string.Concat(Enumerable.Repeat("wait 1\n", ScriptParser.MaxLines + 1))));
        Assert.Contains("at most", e.Message);
    }
}
