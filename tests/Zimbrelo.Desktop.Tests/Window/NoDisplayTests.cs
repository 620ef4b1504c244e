/*
 * Runs the game as a separate process against one kind of unusable display at a time and checks
 * its exit code and error output. Two kinds change the DISPLAY variable alone, one lowers the
 * OpenGL version on the current display, and two start an Xvfb of the test's own through
 * StartServer. UnusedDisplay supplies the numbers for displays that must not clash with running
 * ones. The server and the data folder are cleaned up in the finally block after the game has
 * ended.
 */
using System.Diagnostics;

namespace Zimbrelo.Desktop.Tests.Window;

/// <summary>
/// Every way a window can fail to open ends the same way: exit 1 and "no window could be opened (…); try
/// --headless", never a crash inside the window library.
/// </summary>
public class NoDisplayTests
{
    /// <summary>Kinds of display: none, one nobody serves, one without OpenGL, one with too old an OpenGL, one that refuses us.</summary>
    public static TheoryData<string, string> Displays => new()
    {
        { "unset", "DISPLAY is not set" },
        { "nobody there", "cannot be opened" },
        { "no GLX", "no OpenGL support" },
        { "OpenGL 2.1 only", "OpenGL 3.3" },
        { "refuses the connection", "cannot be opened" },
    };

    [SkippableTheory]
    [MemberData(nameof(Displays))]
    public async Task WithoutAUsableDisplayTheGameSaysSoAndPointsAtHeadless(string kind, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 displays are a Linux matter");
        var exe = DesktopTestSupport.ProgramPath;
        // A .dll cannot be started directly, so it becomes the first argument of the dotnet host,
        // ahead of the game's own options.
        var psi = exe.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(exe);
        if (exe.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(exe);
        var data = Directory.CreateTempSubdirectory("zimbrelo-nodisplay-").FullName;
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        // With a Wayland session still named here, the window library could open a window there
        // and the X display would not matter.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        Process? server = null;
        switch (kind)
        {
            case "unset":
                psi.Environment.Remove("DISPLAY");
                break;
            case "nobody there":
                psi.Environment["DISPLAY"] = UnusedDisplay();
                break;
            case "no GLX":
                (server, psi.Environment["DISPLAY"]) = StartServer(data, "-extension", "GLX");
                break;
            case "OpenGL 2.1 only":
                // This case keeps the inherited DISPLAY, so it needs a working one; the variable
                // below makes Mesa report version 2.1, under the 3.3 named in the message.
                Skip.IfNot(DesktopTestSupport.HasDisplay, "needs a display (run under xvfb-run)");
                psi.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
                break;
            default:
                // A server that wants a cookie we do not have.
                var auth = Path.Combine(data, "auth");
                (server, psi.Environment["DISPLAY"]) = StartServer(data, "-auth", auth);
                // This file is not created, so the game has no cookie to show and the server turns
                // it away.
                psi.Environment["XAUTHORITY"] = Path.Combine(data, "no-cookies");
                break;
        }
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(psi)!;
            // Both streams are drained while the game runs; a full pipe would block its writes,
            // and it would not exit before the timeout.
            var errTask = p.StandardError.ReadToEndAsync();
            var outTask = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
            try
            {
                await p.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                // Under the dotnet host or a launcher the game may have child processes, so the
                // whole tree is ended.
                p.Kill(entireProcessTree: true);
                Assert.Fail($"{kind}: the game was still running after 120 s");
            }
            var err = await errTask;
            await outTask;
            Assert.True(p.ExitCode == 1, $"{kind}: exit {p.ExitCode}: {err}");
            Assert.Contains("no window could be opened", err);
            Assert.Contains(message, err);
            Assert.Contains("--headless", err);
        }
        finally
        {
            // Null for the three kinds that start no server. It is stopped before the folder is
            // deleted, since its -auth file lies in there.
            if (server is not null)
            {
                server.Kill();
                server.WaitForExit();
                server.Dispose();
            }
            Directory.Delete(data, true);
        }
    }

    // A virtual display of our own with the given options; skips when there is no Xvfb.
    private static (Process, string) StartServer(string dir, params string[] options)
    {
        var display = UnusedDisplay();
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(display);
        psi.ArgumentList.Add("-screen");
        psi.ArgumentList.Add("0");
        psi.ArgumentList.Add("640x480x24");
        psi.ArgumentList.Add("-nolisten");
        psi.ArgumentList.Add("tcp");
        foreach (var o in options) psi.ArgumentList.Add(o);
        // The cookie file is written before the server starts, so that the server has a key to
        // demand. The key is 16 random bytes as 32 hex digits, and "." is xauth's short name for
        // the usual cookie protocol.
        if (options.Contains("-auth"))
        {
            var auth = options[Array.IndexOf(options, "-auth") + 1];
            using var xauth = Process.Start(new ProcessStartInfo("xauth", ["-f", auth, "add", display, ".", Convert.ToHexString(Guid.NewGuid().ToByteArray())]) { RedirectStandardError = true, RedirectStandardOutput = true });
            xauth?.WaitForExit();
        }
        Process server;
        try
        {
            // Start throws Win32Exception when the program is not found, which is turned into a
            // skip.
            server = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new SkipException("no Xvfb here");
        }
        var socket = $"/tmp/.X11-unix/X{display[1..]}";
        // Waits up to 100 × 50 ms, about 5 s, for the socket, and stops early if the server exits.
        // Display ":873" has its socket at /tmp/.X11-unix/X873.
        for (var i = 0; i < 100 && !File.Exists(socket) && !server.HasExited; i++) Thread.Sleep(50);
        Skip.IfNot(File.Exists(socket), "the test's own Xvfb did not start");
        return (server, display);
    }

    // A display number with no server behind it, even while other virtual displays come and go on this machine.
    private static string UnusedDisplay()
    {
        // Starts somewhere in 870 to 919 and goes up, which makes it less likely that parallel
        // runs pick the same number. If 873 has a lock file or a socket, 874 is tried next.
        for (var n = 870 + Random.Shared.Next(50); n < 970; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
        return ":969";
    }
}
