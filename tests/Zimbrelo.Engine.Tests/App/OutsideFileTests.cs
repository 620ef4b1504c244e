/*
 * Checks how OutsideFile treats paths that may hold something other than a small regular file.
 * Build puts an odd object at a path, and the theory expects a refusal that names the path and the
 * reason. Further tests cover the size cap, byte order marks, missing paths and appending. Calls
 * that could block on a pipe or device run through HostileFiles.Within, so a hang becomes a failed
 * test after ten seconds.
 */
using System.Text;
using Zimbrelo.Engine;
using Zimbrelo.Tests.Support;

namespace Zimbrelo.Engine.Tests.App;

public sealed class OutsideFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-outside-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>What a tester leaves where a file should be; each builds it at the path and names the reason expected.</summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "named pipe", "named pipe" },
        { "link to /dev/zero", "device" },
        { "link to /dev/urandom", "device" },
        { "folder", "folder" },
        { "sparse 8 GiB file", "larger than 1 MiB" },
        { "one byte over the cap", "larger than 1 MiB" },
    };

    /// <summary>
    /// The kind strings must match the first column of NotFiles exactly: an unmatched kind builds
    /// nothing, and the read would then fail as a missing file.
    /// </summary>
    private void Build(string kind, string path)
    {
        switch (kind)
        {
            case "named pipe": HostileFiles.NamedPipe(path); break;
            case "link to /dev/zero": HostileFiles.DeviceLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": HostileFiles.DeviceLink(path, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // 8L << 30 is 8,589,934,592 bytes; the L keeps the shift in 64 bits, since in int it
            // would overflow.
            case "sparse 8 GiB file": HostileFiles.Sparse(path, 8L << 30); break;
            // 1,048,577 bytes, the smallest size that a cap of 1 << 20 must refuse.
            case "one byte over the cap": File.WriteAllBytes(path, new byte[(1 << 20) + 1]); break;
        }
    }

    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public void WhatIsNotASmallRegularFileIsRefusedAtOnceWithoutReadingIt(string kind, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as files are a Unix matter");
        var path = At("thing.json");
        Build(kind, path);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Record.Exception catches on the worker thread, so the exception comes back as a plain
        // result and not wrapped in an AggregateException by the task.
        var e = HostileFiles.Within(TimeSpan.FromSeconds(10), () => Record.Exception(() => OutsideFile.ReadAllBytes(path, 1 << 20)), kind);
        Assert.IsType<OutsideFileException>(e);
        Assert.Contains(reason, e.Message);
        Assert.Contains(path, e.Message);
        var tooLarge = reason.StartsWith("larger", StringComparison.Ordinal);
        // Too large is not the same as irregular: the two oversized files still count as regular
        // files, while the pipe, devices and folder do not.
        Assert.Equal(tooLarge, OutsideFile.IsRegularFile(path));
        if (tooLarge)
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the huge file's size was allocated");
    }

    [Fact]
    public void ARegularFileUpToTheCapIsReadWholeAndTextHonoursItsByteOrderMark()
    {
        // The cap is inclusive: exactly 1,048,576 bytes are read, one more is refused in the
        // theory above.
        File.WriteAllBytes(At("exact"), new byte[1 << 20]);
        Assert.Equal(1 << 20, OutsideFile.ReadAllBytes(At("exact"), 1 << 20).Length);
        File.WriteAllBytes(At("empty"), []);
        Assert.Empty(OutsideFile.ReadAllBytes(At("empty"), 16));
        // UTF8Encoding(true) puts a three-byte mark first, so the file has 14 bytes; the text must
        // come back without the mark as a leading character.
        File.WriteAllText(At("bom.txt"), "wait 1\nçã", new UTF8Encoding(true));
        Assert.Equal("wait 1\nçã", OutsideFile.ReadAllText(At("bom.txt"), 100));
        Assert.True(OutsideFile.IsRegularFile(At("bom.txt")));
    }

    [Fact]
    public void AMissingFileOrFolderIsNotFoundAndAFileInsideAFileIsAnError()
    {
        Assert.Throws<FileNotFoundException>(() => OutsideFile.ReadAllBytes(At("nothing.json"), 16));
        File.WriteAllText(At("plain"), "x");
        // Here a parent in the path is a file, not a folder; any IOException will do.
        Assert.ThrowsAny<IOException>(() => OutsideFile.ReadAllBytes(Path.Combine(At("plain"), "inner.json"), 16));
        // A missing parent folder is reported as FileNotFoundException too, so callers need no
        // separate case for DirectoryNotFoundException.
        Assert.Throws<FileNotFoundException>(() => OutsideFile.ReadAllBytes(Path.Combine(At("none"), "inner.json"), 16));
    }

    [SkippableFact]
    public void AppendingToANamedPipeIsRefusedInsteadOfWaitingForAReader()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes as files are a Unix matter");
        HostileFiles.NamedPipe(At("zimbrelo.log"));
        // If the open succeeded, Dispose would close the stream and e would be null, which fails
        // the type check.
        var e = HostileFiles.Within(TimeSpan.FromSeconds(10), () => Record.Exception(() => OutsideFile.OpenAppend(At("zimbrelo.log")).Dispose()), "append");
        Assert.IsType<OutsideFileException>(e);
    }

    [Fact]
    public void TwoAppendersOnOneFileKeepEveryLine()
    {
        var path = At("shared.log");
        // Both streams stay open together, so each must let the other write, and each write must
        // land at the current end of the file; a remembered position would overwrite the other's
        // lines.
        using (var a = OutsideFile.OpenAppend(path))
        using (var b = OutsideFile.OpenAppend(path))
        {
            for (var i = 0; i < 50; i++)
            {
                a.Write(Encoding.UTF8.GetBytes($"a{i}\n"));
                b.Write(Encoding.UTF8.GetBytes($"b{i}\n"));
            }
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(100, lines.Length);
        for (var i = 0; i < 50; i++)
        {
            // Contains compares whole array elements here, so a1 is not satisfied by a10.
            Assert.Contains($"a{i}", lines);
            Assert.Contains($"b{i}", lines);
        }
    }
}
