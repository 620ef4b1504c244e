/*
 * Checks that AtomicFile either replaces a file as a whole or leaves the old bytes alone. Failures
 * are made by a writer that throws, a folder in the target's place, a full tmpfs and a read-only
 * one. xUnit builds a new instance for each test, so each works in its own temporary folder, which
 * Dispose removes. The tmpfs tests skip where TinyFileSystem.TryMount returns null.
 */
using Zimbrelo.Engine;
using Zimbrelo.Tests.Support;

namespace Zimbrelo.Engine.Tests.App;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly byte[] Old = [1, 2, 3, 4, 5];

    [Fact]
    public void AWriteReplacesTheFileWholeAndCreatesItsFolder()
    {
        var path = Path.Combine(_dir, "sub", "block.txt");
        AtomicFile.WriteAllBytes(path, Old);
        AtomicFile.WriteAllBytes(path, [9, 9]);
        Assert.Equal([9, 9], File.ReadAllBytes(path));
        // The listing holds the target alone, so neither write left a temporary file beside it.
        Assert.Equal(["block.txt"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void AWriteThatFailsHalfWayLeavesTheOldFileAndNoTemporary()
    {
        var path = Path.Combine(_dir, "block.txt");
        File.WriteAllBytes(path, Old);
        Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // 100 bytes go to the stream before the throw, so the failure comes with a write
            // already under way.
            s.Write(new byte[100]);
            throw new IOException("No space left on device");
        }));
        Assert.Equal(Old, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void AFolderOfTheSameNameIsNotReplaced()
    {
        var path = Path.Combine(_dir, "block.txt");
        // The child folder shows whether the directory was deleted or emptied on the way to the
        // failure.
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        Assert.Throws<IOException>(() => AtomicFile.WriteAllBytes(path, Old));
        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
    }

    [SkippableFact]
    public void OnAFullDiskTheOldFileKeepsItsBytes()
    {
        using var fs = TinyFileSystem.TryMount(64);
        Skip.If(fs is null, "no tmpfs can be mounted here");
        var path = Path.Combine(fs!.Root, "block.txt");
        File.WriteAllBytes(path, Old);
        fs.Fill();
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(path, new byte[32 * 1024]));
        Assert.Equal(Old, File.ReadAllBytes(path));
        // GetFiles promises no order, hence the sort; a leftover temporary would show up as a
        // third name.
        Assert.Equal(["block.txt", "filler"], Directory.GetFiles(fs.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        fs.Free();
        // With the filler gone the same path can be written again, so the failed attempt blocks
        // nothing later.
        AtomicFile.WriteAllBytes(path, [7]);
        Assert.Equal([7], File.ReadAllBytes(path));
    }

    [SkippableFact]
    public void OnAReadOnlyFolderTheWriteFailsAndTheOldFileStays()
    {
        using var fs = TinyFileSystem.TryMount(64);
        Skip.If(fs is null, "no tmpfs can be mounted here");
        var path = Path.Combine(fs!.Root, "block.txt");
        File.WriteAllBytes(path, Old);
        fs.MakeReadOnly();
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllBytes(path, [7]));
        Assert.Equal(Old, File.ReadAllBytes(path));
    }
}
