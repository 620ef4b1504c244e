/*
 * Runs the desktop program from a script file and judges it by what it leaves behind: its exit
 * code, log and PNG files. Both tests make a temporary folder, write the script there, pass it to
 * DesktopTestSupport.Run with a data folder inside the same folder, then decode the screenshot to
 * RGBA bytes and sample its pixels. The folder is deleted in a finally block, so a failed
 * assertion still cleans up. Without a display the tests are skipped, not failed.
 */
using StbImageSharp;

namespace Zimbrelo.Desktop.Tests.Window;

public class WindowRunTests
{
    [SkippableFact]
    public void TheWindowOpensDrawsTheMenuAndTakesAScreenshotRightBeforeQuitAndOneForAScriptedF12()
    {
        Skip.IfNot(DesktopTestSupport.HasDisplay, "no display (window tests run under xvfb-run)");
        var dir = Directory.CreateTempSubdirectory("zimbrelo-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "menu.png");
            var script = Path.Combine(dir, "s.txt");
            // A script's F12 is the player's F12; a picture asked for right before "quit" is still taken.
            File.WriteAllText(script, $"wait 30\nkey F12\nwait 3\nscreenshot {shot}\nquit\n");
            var (code, stdout, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(90), "--script", script, "--data-dir", Path.Combine(dir, "data"), "--size", "375x812");
            Assert.True(code == 0, stdout + stderr);
            Assert.True(File.Exists(shot), stdout + stderr);
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal(375, img.Width);
            var colours = new HashSet<int>();
            // Four bytes make one pixel, so this reads one pixel in 97. As 97 does not divide the
            // width of 375, the samples drift across the columns instead of running down the same
            // few.
            for (var i = 0; i < img.Data.Length; i += 4 * 97)
                colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
            Assert.True(colours.Count > 1, "the screenshot is all one colour");
            Assert.True(File.Exists(Path.Combine(dir, "data", "logs", "zimbrelo.log")));
            // The scripted screenshot went to a path outside the data folder, so the single PNG
            // here is the one F12 took.
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "data", "screenshots"), "zimbrelo-*.png"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The window fitted to the monitor (no --size) draws its very first frame over the whole window: the upper
    /// right, which a frame drawn at the pre-fit size leaves black, holds the game's picture too.
    /// </summary>
    [SkippableFact]
    public void TheFirstFrameOfAWindowFittedToTheMonitorFillsTheWindow()
    {
        Skip.IfNot(DesktopTestSupport.HasDisplay, "no display (window tests run under xvfb-run)");
        var dir = Directory.CreateTempSubdirectory("zimbrelo-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "first.png");
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllText(script, $"screenshot {shot}\nquit\n");
            var (code, stdout, stderr) = DesktopTestSupport.Run(TimeSpan.FromSeconds(90), "--script", script, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, stdout + stderr);
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            var black = 0;
            var seen = 0;
            // Samples the top quarter of the rows and the right quarter of the columns, one pixel
            // in seven each way. A 375x812 picture would give 29 rows of 14 samples, 406 in all.
            for (var y = 0; y < img.Height / 4; y += 7)
                for (var x = img.Width * 3 / 4; x < img.Width; x += 7)
                {
                    var i = 4 * (y * img.Width + x);
                    seen++;
                    if (img.Data[i] < 8 && img.Data[i + 1] < 8 && img.Data[i + 2] < 8) black++;
                }
            Assert.True(black < seen / 2, $"{black} of {seen} pixels of the upper right are black on the first frame ({img.Width}x{img.Height})");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
