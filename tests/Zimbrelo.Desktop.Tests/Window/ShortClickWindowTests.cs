/*
 * Starts a private Xvfb and the game on it, sends two real X clicks and checks that the very short
 * one opens the runner. The game follows a script that prints a dump of its state twice; the first
 * dump is the signal to click, and the second shows the scene that resulted. XTest finds the
 * game's window through Xlib and sends the pointer events. The log is read once the game has quit,
 * to confirm that one click was recovered.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zimbrelo.Desktop.Tests.Window;

/// <summary>
/// A click whose press and release reach the window together (a touchpad tap) still presses a button. It runs on
/// an X server of its own, so the pointer it moves takes neither the pointer nor the focus from other window tests.
/// </summary>
public partial class ShortClickWindowTests
{
    [SkippableFact]
    public void AClickShorterThanAFramePressesTheMainMenusRunnerButton()
    {
        Skip.IfNot(DesktopTestSupport.HasDisplay, "no display (window tests run under xvfb-run)");
        Skip.IfNot(File.Exists("/usr/bin/Xvfb"), "no Xvfb");
        // Loaded just to see whether it is there, so that a machine without it skips the test and
        // does not fail at the first XTest call.
        Skip.IfNot(NativeLibrary.TryLoad("libXtst.so.6", out _), "no libXtst to send the click");
        var dir = Directory.CreateTempSubdirectory("zimbrelo-click-").FullName;
        using var xvfb = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", "-displayfd 1 -nolisten tcp -screen 0 640x1000x24")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        try
        {
            // With -displayfd 1 the server picks a free display number and prints it once it is
            // ready, so this read also waits for the start. It gives null if Xvfb exits without
            // printing one.
            var number = xvfb.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(number), "Xvfb said no display number");
            var display = ":" + number!.Trim();
            var script = Path.Combine(dir, "s.txt");
            // The first wait lets the menu come up before the first dump; the second leaves time
            // for both clicks and the change of scene.
            File.WriteAllText(script, "wait 150\ndump\nwait 300\ndump\nquit\n");
            var exe = DesktopTestSupport.ProgramPath;
            var psi = exe.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") { ArgumentList = { exe } } : new ProcessStartInfo(exe);
            // A window of 375 by 812 fits on the 640 by 1000 screen, so the clicked points lie
            // inside the visible area.
            foreach (var a in new[] { "--script", script, "--data-dir", Path.Combine(dir, "data"), "--size", "375x812", "--lang", "pt" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            psi.UseShellExecute = false;
            using var game = Process.Start(psi)!;
            // Read alongside the output loop below, since a full error pipe would stall the game
            // and with it the loop.
            var err = game.StandardError.ReadToEndAsync();
            var dumps = new List<string>();
            try
            {
                // Blocks between lines and ends when the game closes its output, which normally
                // happens as it quits.
                for (var line = game.StandardOutput.ReadLine(); line is not null; line = game.StandardOutput.ReadLine())
                {
                    if (!line.StartsWith('{')) continue;
                    dumps.Add(line);
                    // The clicks go out after the first dump; the second dump is merely collected.
                    if (dumps.Count != 1) continue;
                    // The menu is up. A click held for a while on the title is read as before (nothing played back),
                    // then a tap on the runner button, at the middle of the window 46 % from its top, opens the runner.
                    XTest.ClickInsideTheOnlyWindow(display, 0.5, 0.15, holdMs: 400);
                    // On a window of 375 by 812 this lands 187 pixels from the left and 373 from
                    // the top.
                    XTest.ClickInsideTheOnlyWindow(display, 0.5, 0.46, holdMs: 0);
                }
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not quit");
            }
            finally
            {
                // Reached with the game still running when a click or an assertion failed; it must
                // not outlive the test.
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
            // The message is built even when the check passes, so err.Result is waited for here;
            // the game has exited by now, which closes the stream.
            Assert.True(dumps.Count == 2, $"{dumps.Count} dumps\n{err.Result}");
            Assert.Contains("\"activeScene\":\"MainMenu\"", dumps[0]);
            Assert.Contains("\"activeScene\":\"Runner\"", dumps[1]);
            var log = File.ReadAllText(Path.Combine(dir, "data", "logs", "zimbrelo.log"));
            Assert.Contains("Mouse: clicks shorter than a frame are kept", log);
            // The count is 1 although two clicks were sent: the one held for 400 ms must not be
            // recovered as well.
            Assert.Contains("Mouse: 1 click(s) shorter than a frame kept", log);
        }
        finally
        {
            // Disposing a Process releases its handle but does not stop the program, so the server
            // is killed explicitly.
            xvfb.Kill();
            xvfb.WaitForExit();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>XTest clicks; held for 0 ms, the press and its release go in one go, so the window reads both in a single poll.</summary>
    private static partial class XTest
    {
        public static void ClickInsideTheOnlyWindow(string display, double fx, double fy, int holdMs)
        {
            var d = XOpenDisplay(display);
            Assert.True(d != 0, $"could not open {display}");
            try
            {
                var root = XDefaultRootWindow(d);
                // Lists the direct children of the root. No window manager is started on this
                // server to wrap the game's window in a frame, so the positions read below are
                // screen positions.
                XQueryTree(d, root, out _, out _, out var children, out var n);
                var (bx, by, bw, bh) = (0, 0, 0u, 0u);
                for (var i = 0; i < n; i++)
                {
                    var w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    XGetGeometry(d, w, out _, out var x, out var y, out var ww, out var hh, out _, out _);
                    // Keeps the largest window by area, so a small helper window is passed over.
                    if (ww * hh > bw * bh) (bx, by, bw, bh) = (x, y, ww, hh);
                }
                if (children != 0) XFree(children);
                // Fails both when no window was found, leaving a width of 0, and when there were
                // just tiny ones.
                Assert.True(bw > 100, "the game's window is not on the X server");
                XTestFakeMotionEvent(d, -1, bx + (int)(bw * fx), by + (int)(bh * fy), 0);
                // Sends the motion and waits until the server has handled it; the pause then gives
                // the game frames in which to see the pointer at its new place before the press.
                XSync(d, 0);
                Thread.Sleep(300);
                XTestFakeButtonEvent(d, 1, 1, 0);
                // For a held click the press is pushed out on its own. For 0 ms it stays in Xlib's
                // buffer and leaves together with the release at the last XSync.
                if (holdMs > 0)
                {
                    XSync(d, 0);
                    Thread.Sleep(holdMs);
                }
                XTestFakeButtonEvent(d, 1, 0, 0);
                XSync(d, 0);
            }
            finally
            {
                XCloseDisplay(d);
            }
        }

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial nint XOpenDisplay(string name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(nint d);

        [LibraryImport("libX11.so.6")]
        private static partial nint XDefaultRootWindow(nint d);

        /// <summary>
        /// Xlib allocates the children array, and the caller has to free it with XFree. Window ids
        /// are C unsigned longs, which nint matches on 64-bit Linux.
        /// </summary>
        [LibraryImport("libX11.so.6")]
        private static partial int XQueryTree(nint d, nint w, out nint root, out nint parent, out nint children, out int count);

        [LibraryImport("libX11.so.6")]
        private static partial int XGetGeometry(nint d, nint w, out nint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

        [LibraryImport("libX11.so.6")]
        private static partial int XFree(nint p);

        [LibraryImport("libX11.so.6")]
        private static partial int XSync(nint d, int discard);

        /// <summary>
        /// A screen of −1 means the one the pointer is on. The delay is in milliseconds; the calls
        /// here pass 0 and do their waiting with Thread.Sleep.
        /// </summary>
        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeMotionEvent(nint d, int screen, int x, int y, nint delay);

        [LibraryImport("libXtst.so.6")]
        private static partial int XTestFakeButtonEvent(nint d, uint button, int press, nint delay);
    }
}
