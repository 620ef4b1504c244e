/*
 * Runs the command-line tools as separate processes and judges them by exit code, printed text and
 * the files they leave. Each test goes through Run, which asks Tool for the built assembly, starts
 * it under dotnet and returns the code with both output streams. The tools must already be built
 * in Release, since nothing here builds them.
 */
using System.Diagnostics;

namespace Zimbrelo.Desktop.Tests.Cli;

/// <summary>The development tools as a developer runs them: they change only what is theirs and fail with a message, not a crash.</summary>
public class ToolsTests
{
    private static string Tool(string name)
    {
        // Climbs from the test's output folder to the one holding the solution file, so the
        // working directory doesn't matter. The returned path isn't checked for existence.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Zimbrelo.slnx")))
                return Path.Combine(d.FullName, "tools", name, "bin", "Release", "net10.0", name + ".dll");
        throw new DirectoryNotFoundException("no Zimbrelo.slnx above " + AppContext.BaseDirectory);
    }

    private static (int Code, string Out, string Err) Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Tool(tool));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the tool runs; read only after the wait, a full pipe would
        // block the tool until the timeout.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), tool + " did not end");
        return (p.ExitCode, so.Result, se.Result);
    }

    [Fact]
    public void The_library_tool_replaces_only_its_own_files_and_says_what_it_changes()
    {
        var dir = Directory.CreateTempSubdirectory("zimbrelo-library-").FullName;
        try
        {
            var notes = Path.Combine(dir, "notes.txt");
            File.WriteAllText(notes, "mine");
            Directory.CreateDirectory(Path.Combine(dir, "Table", "ThreeLaneStraight"));
            var mine = Path.Combine(dir, "Table", "ThreeLaneStraight", "ideas.txt");
            File.WriteAllText(mine, "mine too");
            // Named like the tool's own output, but numbered beyond what one per group yields, so
            // it counts as left over; ideas.txt beside it must survive.
            var stale = Path.Combine(dir, "Table", "ThreeLaneStraight", "Hard_55.txt");
            File.WriteAllText(stale, "an old run's");

            // The dry run must announce the removal yet neither delete the old file nor write a
            // new one.
            var dry = Run("BlockLibraryTool", "--out", dir, "--per", "1", "--moving", "0", "--dry-run");
            Assert.True(dry.Code == 0, dry.Err);
            Assert.Contains("remove Table/ThreeLaneStraight/Hard_55.txt", dry.Out);
            Assert.True(File.Exists(stale));
            Assert.False(File.Exists(Path.Combine(dir, "SuperEasy_01.txt")));

            var run = Run("BlockLibraryTool", "--out", dir, "--per", "1", "--moving", "0");
            Assert.True(run.Code == 0, run.Err);
            Assert.Equal(("mine", "mine too"), (File.ReadAllText(notes), File.ReadAllText(mine)));
            Assert.False(File.Exists(stale));
            Assert.True(File.Exists(Path.Combine(dir, "Table", "ThreeLaneStraight", "Hard_01.txt")));

            // A second identical run changes nothing and says so.
            Assert.Contains(" 0 new, 0 changed, ", Run("BlockLibraryTool", "--out", dir, "--per", "1", "--moving", "0").Out);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_fuzzer_replaying_a_missing_file_says_so_and_exits_2()
    {
        // The fresh GUID ensures that no such file exists.
        var (code, _, err) = Run("BlockFuzz", "--replay", Path.Combine(Path.GetTempPath(), "no-such-finding-" + Guid.NewGuid() + ".txt"));
        Assert.Equal(2, code);
        Assert.Contains("cannot read", err);
        Assert.DoesNotContain("Unhandled exception", err);
    }
}
