/*
 * Tests the folder lookup with a made-up environment and a made-up settings file, so the player's
 * real folders play no part. Only the UniqueFile tests touch the disk, each in a temporary folder
 * of its own that is deleted at the end even when an assertion fails. The last test is plain
 * arithmetic on screen sizes.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Capture;

namespace Zimbrelo.Engine.Tests.Capture;

/// <summary>Where photos and videos go, how they get names that never clash, and the recording's size.</summary>
public sealed class CaptureFilesTests
{
    /// <summary>
    /// Stands in for the environment lookup. A name that is not listed gives the default tuple,
    /// whose value is null, just like a variable that is not set.
    /// </summary>
    private static Func<string, string?> Env(params (string k, string v)[] vars) => k => vars.FirstOrDefault(v => v.k == k).v;

    [Theory]
    // The environment names the folders.
    [InlineData("/home/ana", "/media/fotos", null, null, "/media/fotos/Zimbrelo", "/home/ana/Videos/Zimbrelo")]
    // user-dirs.dirs names them ($HOME/… and absolute), in the player's language.
    [InlineData("/home/ana", null, "XDG_PICTURES_DIR=\"$HOME/Imagens\"\nXDG_VIDEOS_DIR=\"/srv/videos\"\n", null, "/home/ana/Imagens/Zimbrelo", "/srv/videos/Zimbrelo")]
    // A folder switched off ("$HOME"), a relative one and a climb to the root fall back to the usual names.
    [InlineData("/home/ana", null, "XDG_PICTURES_DIR=\"$HOME/\"\nXDG_VIDEOS_DIR=\"videos\"\n", null, "/home/ana/Pictures/Zimbrelo", "/home/ana/Videos/Zimbrelo")]
    [InlineData("/home/ana", "/home/ana/../../", null, null, "/home/ana/Pictures/Zimbrelo", "/home/ana/Videos/Zimbrelo")]
    // No home at all: the data folder keeps them.
    [InlineData(null, null, null, "/data/zim", "/data/zim/Zimbrelo", "/data/zim/Zimbrelo")]
    [InlineData(null, null, null, null, null, null)]
    public void ThePlayersPicturesAndVideosFoldersAreFoundOnLinux(string? home, string? envPictures, string? userDirs, string? dataDir, string? pictures, string? videos)
    {
        // The rules under test are those for Linux, so on other systems the cases pass without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var vars = new List<(string, string)>();
        if (home is not null) vars.Add(("HOME", home));
        if (envPictures is not null) vars.Add(("XDG_PICTURES_DIR", envPictures));
        // The last argument replaces reading a file: it returns the text only for
        // .config/user-dirs.dirs under the home folder and null for any other path, so looking in
        // the wrong place finds nothing.
        var f = CaptureFolders.Resolve(false, dataDir, Env([.. vars]), p => userDirs is not null && p == Path.Combine(home ?? "", ".config", "user-dirs.dirs") ? userDirs : null);
        Assert.Equal(pictures, f.pictures);
        Assert.Equal(videos, f.videos);
    }

    [Fact]
    public void AHeadlessRunKeepsCapturesUnderItsDataFolderOrNowhere()
    {
        // Both variables are set on purpose: a headless run must ignore them, or automated runs
        // would put files among the player's own pictures.
        var env = Env(("HOME", "/home/ana"), ("XDG_PICTURES_DIR", "/home/ana/Pictures"));
        Assert.Equal(CaptureFolders.None, CaptureFolders.Resolve(true, null, env));
        var f = CaptureFolders.Resolve(true, "/tmp/run", env);
        Assert.Equal(("/tmp/run/Pictures/Zimbrelo", "/tmp/run/Videos/Zimbrelo"), (f.pictures, f.videos));
    }

    [Fact]
    public void SavesInTheSameSecondGetTheirOwnNamesAndNothingIsOverwritten()
    {
        var dir = Directory.CreateTempSubdirectory("zimbrelo-unique-").FullName;
        try
        {
            var a = UniqueFile.Save(dir, "Video_2026_12_25_23_5_0", ".mp4", s => s.WriteByte(1));
            var b = UniqueFile.Save(dir, "Video_2026_12_25_23_5_0", ".mp4", s => s.WriteByte(2));
            // Takes the name the third save would try next, so that save has to move on to -4 and
            // leave this file as it is.
            File.WriteAllText(Path.Combine(dir, "Video_2026_12_25_23_5_0-3.mp4"), "someone else's");
            var c = UniqueFile.Save(dir, "Video_2026_12_25_23_5_0", ".mp4", s => s.WriteByte(3));
            Assert.Equal(["Video_2026_12_25_23_5_0.mp4", "Video_2026_12_25_23_5_0-2.mp4", "Video_2026_12_25_23_5_0-4.mp4"], new[] { a, b, c }.Select(Path.GetFileName));
            // Each file holds the byte of its own save, which shows that no later save replaced an
            // earlier one.
            Assert.Equal([1, 2, 3], new[] { a, b, c }.Select(p => (int)File.ReadAllBytes(p)[0]));
            Assert.Equal("someone else's", File.ReadAllText(Path.Combine(dir, "Video_2026_12_25_23_5_0-3.mp4")));
            // A write that fails leaves neither a file under the name nor a temporary behind.
            Assert.Throws<InvalidOperationException>(() => UniqueFile.Save(dir, "Broken", ".jpg", _ => throw new InvalidOperationException("encoder")));
            // The three saves and the foreign file; the failed save has added nothing.
            Assert.Equal(4, Directory.GetFiles(dir).Length);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsAnErrorNotALostFile()
    {
        var dir = Directory.CreateTempSubdirectory("zimbrelo-unique-").FullName;
        try
        {
            // A file where the folder should be.
            var blocked = Path.Combine(dir, "Pictures");
            File.WriteAllText(blocked, "not a folder");
            // Any kind of IOException will do, since the exact type for a file in the way of a
            // folder is not what matters here.
            Assert.ThrowsAny<IOException>(() => UniqueFile.Save(Path.Combine(blocked, "Zimbrelo"), "Photo", ".jpg", s => s.WriteByte(1)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(1440, 3040, 720, 1520)]
    [InlineData(1080, 2340, 720, 1560)]
    [InlineData(503, 1087, 502, 1086)]
    public void TheRecordingIsAtMost720WideWithEvenSides(int sw, int sh, int w, int h)
    {
        // 1080 x 2340 shrinks by 720 / 1080 to 720 x 1560. 503 x 1087 is narrow enough to keep its
        // scale, and only its odd sides drop by one, to 502 x 1086.
        Assert.Equal((w, h), RecordingSize.For(sw, sh));
        // 720 * 1560 is 1,123,200 pixels, so the rate comes to 16.8 bits a second for each of
        // them.
        Assert.Equal(18_869_760, RecordingSize.BitRate(720, 1560));
    }
}
