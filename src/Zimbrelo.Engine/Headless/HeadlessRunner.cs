namespace Zimbrelo.Engine;

/// <summary>Runs a game without a window: fixed frame time, scripted input, log lines to the output with their frame number.</summary>
public static class HeadlessRunner
{
    /// <summary>
    /// Steps until the script says quit, the game quits, or <paramref name="maxFrames"/> frames have run; with no
    /// frame limit the run also ends when the script ends. Returns the process exit code.
    /// </summary>
    public static int Run(GameHost host, IReadOnlyList<ScriptCommand>? script, int? maxFrames, TextWriter output)
    {
        var input = new ScriptedInputSource();
        host.InputSource = input;
        var runner = script is null ? null : new ScriptRunner(host, script, input, output);
        var frames = 0;
        while (true)
        {
            if (maxFrames is { } limit && frames >= limit) break;
            if (runner is not null)
            {
                runner.BeforeFrame();
                if (runner.QuitRequested) break;
                if (maxFrames is null && runner.Finished && !input.Busy) break;
            }
            host.Step();
            frames++;
            if (host.QuitRequested) break;
        }
        output.Flush();
        return 0;
    }
}
