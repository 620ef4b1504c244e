using System.Diagnostics;

namespace Zimbrelo.Engine.Tests.Services;

/// <summary>The development server as a process: started as the README says, it stops cleanly on the signals a shell or a service manager sends.</summary>
public class TestServerProcessTests
{
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void The_test_server_stops_cleanly_on_a_signal(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "POSIX signals");
        // A test run started in the background (CI, a script with '&') ignores SIGINT, and every process it starts
        // inherits that, as nohup intends; the server is started the way a terminal would start it, with the
        // signals at their defaults, so it is the server's own handling that is tested.
        var psi = new ProcessStartInfo(OperatingSystem.IsLinux() ? "env" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (OperatingSystem.IsLinux())
        {
            psi.ArgumentList.Add("--default-signal=INT,TERM,QUIT");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ZimbreloTestServer.dll"));
        psi.ArgumentList.Add("0");
        using var p = Process.Start(psi)!;
        try
        {
            var port = p.StandardOutput.ReadLine();
            Assert.True(int.TryParse(port, out _), $"no port on the first line: '{port}'");
            var stderr = p.StandardError.ReadToEndAsync();
            using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString()])) kill!.WaitForExit();

            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(10)), $"still running 10 s after SIG{signal}");
            Assert.Equal(0, p.ExitCode);
            Assert.True(stderr.Wait(TimeSpan.FromSeconds(5)));
            Assert.DoesNotContain("Unhandled exception", stderr.Result);
            Assert.Contains("stopped", stderr.Result);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }
}
