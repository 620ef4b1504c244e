using System.Diagnostics;

namespace Zimbrelo.Desktop.Tests.Window;

public class NoDisplayTests
{
    [SkippableTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":free", "cannot be opened")]
    public async Task WithoutAReachableDisplayTheGameSaysSoAndPointsAtHeadless(string? display, string message)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 displays are a Linux matter");
        var exe = DesktopTestSupport.ProgramPath;
        var psi = exe.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(exe);
        if (exe.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(exe);
        var data = Directory.CreateTempSubdirectory("zimbrelo-nodisplay-").FullName;
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display == ":free" ? UnusedDisplay() : display;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(psi)!;
            var errTask = p.StandardError.ReadToEndAsync();
            var outTask = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            var err = await errTask;
            await outTask;
            Assert.Equal(1, p.ExitCode);
            Assert.Contains("no window could be opened", err);
            Assert.Contains(message, err);
            Assert.Contains("--headless", err);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // A display number with no server behind it, even while other virtual displays come and go on this machine.
    private static string UnusedDisplay()
    {
        for (var n = 870; n < 970; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
        return ":969";
    }
}
