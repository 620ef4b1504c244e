/*
 * Drives DesktopShareSheet with two recording callbacks in place of the real file manager and
 * clipboard, and offers it one photo inside the capture folders and two paths that lead outside
 * them. The results, copied paths and opened folders are collected in lists and compared at the
 * end.
 */
using Zimbrelo.Desktop.Capture;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Tests.Capture;

/// <summary>Sharing on the desktop: only our own photos and videos, their path to the clipboard, their folder shown.</summary>
public sealed class DesktopShareSheetTests
{
    [Fact]
    public void OnlyAFileInTheGamesFoldersIsSharedAndItsFolderIsShown()
    {
        var dir = Directory.CreateTempSubdirectory("zimbrelo-share-").FullName;
        using var host = new GameHost(new GameHostOptions());
        try
        {
            var folders = new CaptureFolders(Path.Combine(dir, "Pictures", "Zimbrelo"), Path.Combine(dir, "Videos", "Zimbrelo"));
            Directory.CreateDirectory(folders.pictures!);
            var photo = Path.Combine(folders.pictures!, "Zimbrelo_1.jpg");
            File.WriteAllText(photo, "jpeg");
            var outside = Path.Combine(dir, "secret.txt");
            File.WriteAllText(outside, "not ours");
            var opened = new List<string>();
            var copied = new List<string>();
            var sheet = new DesktopShareSheet(folders, host.Log, f => { opened.Add(f); return true; }, copied.Add);
            var results = new List<string>();

            // The callback must have run by the time the lists are compared, as nothing here waits
            // for it.
            sheet.Share(photo, "image/jpeg", "Zimbrelo", "", (r, t) => results.Add($"{r}/{t}"));
            // A path that climbs out of our folder by "..", and a file elsewhere, are refused.
            sheet.Share(Path.Combine(folders.pictures!, "..", "..", "secret.txt"), "text/plain", "", "", (r, t) => results.Add($"{r}/{t}"));
            sheet.Share(outside, "text/plain", "", "", (r, t) => results.Add($"{r}/{t}"));

            // Both refused paths name a file that exists, so they are refused for where they lie.
            // One copied path and one opened folder show that a refusal touches neither.
            Assert.Equal(["Shown/file manager", "Refused/none", "Refused/none"], results);
            Assert.Equal([photo], copied);
            Assert.Equal([folders.pictures!], opened);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
