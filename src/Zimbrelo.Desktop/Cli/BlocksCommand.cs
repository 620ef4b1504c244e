/*
 * Checks and prints block layout files from the command line. Run parses the arguments and hands
 * over to Dump for one file or Check for a folder; both read through BlockFile.ReadFile and turn
 * its exceptions into messages and an exit code. Only Dump goes on to ToJson, which writes the
 * layout with the help of WriteEnum and WriteSingle. Results go to stdout, while usage errors and
 * the closing summary go to stderr, so stdout can be piped.
 */
using System.CommandLine;
using System.Text.Encodings.Web;
using System.Text.Json;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Desktop.Cli;

/// <summary>
/// <c>zimbrelo blocks dump FILE</c> prints a block layout as JSON; <c>zimbrelo blocks check DIR</c> reads every
/// block file under a folder and names the ones that fail. Exit codes: 0 fine, 1 a file is bad, 2 bad usage.
/// </summary>
internal static class BlocksCommand
{
    private const int Bad = 1;
    private const int Usage = 2;
    private const string UsageLine = "usage: zimbrelo blocks dump FILE | zimbrelo blocks check DIR";

    /// <summary>
    /// The writers are passed in and also given to the parser's configuration, so the parser's own
    /// output, such as help, goes to the same place as the commands' output.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var file = new Argument<string>("FILE") { Description = "A block file (the editor's .txt)." };
        var dump = new Command("dump", "Print a block layout as one JSON object.") { file };
        var dir = new Argument<string>("DIR") { Description = "A folder; every .txt file under it is checked." };
        var check = new Command("check", "Read every block file under a folder; print one line per failing file.") { dir };
        var root = new RootCommand("Block layout files of the runner.") { dump, check };

        // The null-forgiving mark holds because FILE is required: leaving it out is a parse error,
        // and Run returns before any action is invoked.
        dump.SetAction(pr => Dump(pr.GetValue(file)!, stdout, stderr));
        check.SetAction(pr => Check(pr.GetValue(dir)!, stdout, stderr));
        // Reached when neither subcommand is named, so a bare call ends with the usage line and
        // code 2.
        root.SetAction(_ =>
        {
            stderr.WriteLine(UsageLine);
            return Usage;
        });

        // Parse errors are handled here, before Invoke, so that they give code 2 and the short
        // usage line; every error is printed, not just the first.
        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                stderr.WriteLine($"zimbrelo blocks: {error.Message}");
            }

            stderr.WriteLine(UsageLine);
            return Usage;
        }

        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    private static int Dump(string path, TextWriter stdout, TextWriter stderr)
    {
        // A path that is missing, or that names a folder, counts as bad usage (2); a file that
        // exists but cannot be read or understood counts as a bad file (1).
        if (!File.Exists(path))
        {
            stderr.WriteLine($"zimbrelo blocks: no such file '{path}'");
            return Usage;
        }

        TrafficBlock block;
        try
        {
            // Only format, I/O and access errors are turned into messages. Any other exception
            // passes through this method, so a programming error is not reported as a bad file.
            block = BlockFile.ReadFile(path);
        }
        catch (BlockFileException e)
        {
            stderr.WriteLine($"{path}: {e.Message}");
            return Bad;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{path}: cannot be read: {e.Message}");
            return Bad;
        }

        stdout.WriteLine(ToJson(block));
        return 0;
    }

    private static int Check(string path, TextWriter stdout, TextWriter stderr)
    {
        if (!Directory.Exists(path))
        {
            stderr.WriteLine($"zimbrelo blocks: no such folder '{path}'");
            return Usage;
        }

        // Symbolic links to folders are not followed, so a link back up the tree cannot loop.
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            IgnoreInaccessible = false,
            AttributesToSkip = FileAttributes.ReparsePoint,
            MatchCasing = MatchCasing.CaseInsensitive,
        };
        string[] files;
        try
        {
            // With IgnoreInaccessible off, a folder that cannot be opened throws here and fails
            // the whole check, rather than being skipped and leaving its files unchecked. Setting
            // AttributesToSkip also replaces the default of skipping hidden and system files, so
            // those are checked too.
            files = Directory.GetFiles(path, "*.txt", options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"zimbrelo blocks: cannot list '{path}': {e.Message}");
            return Bad;
        }

        // The order in which the file system lists files is not guaranteed; an ordinal sort gives
        // the same report order whatever the machine or culture.
        Array.Sort(files, StringComparer.Ordinal);
        int failed = 0;
        foreach (string f in files)
        {
            // Stays null when the file reads well. One bad file sets a reason and the loop goes
            // on, so a single run reports all the failures.
            string? reason = null;
            try
            {
                // The layout is thrown away; reading it without an exception is the test.
                BlockFile.ReadFile(f);
            }
            catch (BlockFileException e)
            {
                reason = e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = "cannot be read: " + e.Message;
            }

            if (reason is not null)
            {
                failed++;
                stdout.WriteLine($"{f}: {reason}");
            }
        }

        // An empty result is a failure, so a wrong folder name in a build script does not pass as
        // "0 failed".
        if (files.Length == 0)
        {
            stderr.WriteLine($"zimbrelo blocks: no block files (.txt) under '{path}'");
            return Bad;
        }

        stderr.WriteLine($"{files.Length} block files checked, {failed} failed");
        return failed == 0 ? 0 : Bad;
    }

    /// <summary>The layout as JSON: members by their file names, enumerations by name, patterns as rows.</summary>
    internal static string ToJson(TrafficBlock block)
    {
        using var memory = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into memory;
        // reading the stream before that could cut the JSON short.
        using (var w = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteBoolean("lane_1", block.lane_1);
            w.WriteBoolean("lane_2", block.lane_2);
            w.WriteBoolean("lane_3", block.lane_3);
            WriteEnum(w, "leftObstacleType", block.leftObstacleType);
            w.WriteNumber("leftDistance", block.leftDistance);
            WriteEnum(w, "rightObstacleType", block.rightObstacleType);
            w.WriteNumber("rightDistance", block.rightDistance);
            w.WriteStartArray("elements");
            foreach (TrafficBlockElement? e in block.elements)
            {
                // An empty slot is written as null instead of being left out, so each later
                // element keeps its index in the array.
                if (e is null)
                {
                    w.WriteNullValue();
                    continue;
                }

                w.WriteStartObject();
                w.WriteBoolean("create", e.create);
                WriteEnum(w, "obstacleType", e.obstacleType);
                WriteEnum(w, "obstacleMovement", e.obstacleMovement);
                w.WriteNumber("line", e.line);
                w.WriteNumber("column", e.column);
                WriteSingle(w, "distanceToPlay", e.distanceToPlay);
                WriteEnum(w, "direction", e.direction);
                w.WriteStartArray("oranges");
                // The first dimension becomes the outer array: a 2 by 3 pattern is written as two
                // arrays of three booleans.
                for (int r = 0; r < e.oranges.GetLength(0); r++)
                {
                    w.WriteStartArray();
                    for (int c = 0; c < e.oranges.GetLength(1); c++)
                    {
                        w.WriteBooleanValue(e.oranges[r, c]);
                    }

                    w.WriteEndArray();
                }

                w.WriteEndArray();
                w.WriteNumber("zOffset", e.zOffset);
                w.WriteNumber("length", e.length);
                w.WriteNumber("speed", e.speed);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        // GetBuffer returns the whole internal array, which may be longer than what was written,
        // so Length sets where the text ends.
        return System.Text.Encoding.UTF8.GetString(memory.GetBuffer(), 0, (int)memory.Length);
    }

    // A value outside the enumeration (files from other tools may hold one) is printed as its number.
    private static void WriteEnum<T>(Utf8JsonWriter w, string name, T value)
        where T : struct, Enum
    {
        if (Enum.IsDefined(value))
        {
            w.WriteString(name, value.ToString());
        }
        else
        {
            // Convert.ToInt32 accepts an enumeration of any underlying integer type, but throws
            // OverflowException if the value does not fit an int.
            w.WriteNumber(name, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    // JSON has no NaN or infinities; they are written as the strings "NaN", "Infinity" and "-Infinity".
    private static void WriteSingle(Utf8JsonWriter w, string name, float value)
    {
        // Utf8JsonWriter.WriteNumber throws on NaN and infinities, so these have to be sorted out
        // first.
        if (float.IsFinite(value))
        {
            w.WriteNumber(name, value);
        }
        else
        {
            w.WriteString(name, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }
}
