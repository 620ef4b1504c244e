/*
 * Runs the editor's save and load against files that misbehave. Each test prepares the file first,
 * a layout on a full disk or a named pipe, then clicks the same button a designer would and checks
 * the file or the time taken and the message shown. Both are skipped where the system cannot
 * provide the condition.
 */
using Zimbrelo.Engine;
using Zimbrelo.Tests.Support;

namespace Zimbrelo.Game.Tests.Editor;

/// <summary>The block editor's files under faults: a full disk never leaves a saved layout empty, a pipe is never waited on.</summary>
public sealed class EditorFaultTests
{
    [SkippableFact]
    public void SavingOverALayoutOnAFullDiskKeepsTheOldFileWholeAndSaysSo()
    {
        using var fs = TinyFileSystem.TryMount(1024);
        Skip.If(fs is null, "no tmpfs can be mounted here");
        var data = Path.Combine(fs!.Root, "data");
        // Declared after the file system, so it is disposed first, while its data folder is still
        // mounted.
        using var rig = new EditorRig(dataDir: data);
        var file = Path.Combine(rig.LevelFolder, "Rua.txt");
        Directory.CreateDirectory(rig.LevelFolder);
        var old = Zimbrelo.Game.Levels.BlockLibrary.EmbeddedOrNull("Table/ThreeLaneStraight/SuperEasy_01.txt")!;
        // Has to be written before Fill, while there is still room for it.
        File.WriteAllBytes(file, old);
        fs.Fill();

        rig.Run(() =>
        {
            rig.Spawner.fileName!.text = "Rua";
            rig.Spawner.saveToFile!.isOn = true;
        });
        rig.Click("SpawnGenericButton");

        Assert.Equal(old, File.ReadAllBytes(file));
        Assert.True(rig.Spawner.editorMessageIsError, rig.Spawner.editorMessage);
        Assert.Contains("Rua", rig.Spawner.editorMessage);
        // A failed save must also clear away its temporary file.
        Assert.DoesNotContain(Directory.GetFiles(rig.LevelFolder), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        fs.Free();
    }

    [SkippableFact]
    public void LoadingALayoutThatIsANamedPipeIsRefusedAtOnce()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes as files are a Unix matter");
        using var rig = new EditorRig();
        HostileFiles.NamedPipe(Path.Combine(rig.LevelFolder, "Cano.txt"));
        rig.Run(() => rig.Spawner.fileName!.text = "Cano");
        // Opening a pipe with no writer can block without end, so the time limit turns a hang into
        // a failure.
        HostileFiles.Within(TimeSpan.FromSeconds(20), () =>
        {
            rig.Click("LoadButton");
            return true;
        }, "the editor's Load");
        Assert.True(rig.Spawner.editorMessageIsError);
        Assert.Contains("named pipe", rig.Spawner.editorMessage);
    }
}
