/*
 * Starts the built program from the test's own output folder as a child process and returns its
 * exit code with all it wrote to both streams, or throws TimeoutException when it outlasts the
 * given time.
 */
using System.Diagnostics;

namespace Zimbrelo.Desktop.Tests;

/// <summary>Runs the built zimbrelo program as a player would, and tells whether a display is there for window tests.</summary>
internal static class DesktopTestSupport
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string ProgramPath
    {
        get
        {
            var dir = AppContext.BaseDirectory;
            var exe = Path.Combine(dir, OperatingSystem.IsWindows() ? "zimbrelo.exe" : "zimbrelo");
            // Without a native executable the path ends in .dll, which Run takes as its cue to
            // start the program through dotnet.
            return File.Exists(exe) ? exe : Path.Combine(dir, "zimbrelo.dll");
        }
    }

    public static (int code, string stdout, string stderr) Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>The same with environment variables set for the program (a test's own HOME and XDG folders).</summary>
    public static (int code, string stdout, string stderr) Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var exe = ProgramPath;
        var psi = exe.EndsWith(".dll", StringComparison.Ordinal) ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(exe);
        if (exe.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // These entries go on top of the inherited environment; one with the same name replaces
        // the inherited value.
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child that fills an undrained pipe blocks
        // and would never exit.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"zimbrelo {string.Join(' ', args)} did not finish in {timeout}");
        }
        return (p.ExitCode, so.Result, se.Result);
    }
}
