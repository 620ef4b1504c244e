using System.Globalization;
using Zimbrelo.Desktop.Cli;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Window;

/// <summary>
/// The window session's <c>--record FILE</c>: the game clock runs at a fixed step so the headless replay keeps the
/// same time, and every frame's input goes through an <see cref="InputRecorder"/> into the file as it happens.
/// </summary>
internal sealed class SessionRecording : IDisposable
{
    private readonly StreamWriter _file;
    private readonly InputRecorder _recorder;
    private readonly string _path;

    private SessionRecording(string path, StreamWriter file, InputRecorder recorder)
    {
        _path = path;
        _file = file;
        _recorder = recorder;
    }

    /// <summary>Null without <c>--record</c>; otherwise plugs the recorder between the input source and the host.</summary>
    public static SessionRecording? Start(GameHost host, LaunchOptions o, IInputSource input)
    {
        if (o.RecordPath is null) return null;
        var fps = host.Clock.targetFrameRate;
        var f = CultureInfo.InvariantCulture;
        var header = string.Format(f, "replay: zimbrelo --headless --seed {0} --fps {1} --size {2}x{3}{4}{5}{6} --script {7}",
            o.Seed, fps, Math.Max(1, Raylib_cs.Raylib.GetRenderWidth()), Math.Max(1, Raylib_cs.Raylib.GetRenderHeight()),
            o.Scene is null ? "" : " --scene " + o.Scene,
            o.Lang is null ? "" : " --lang " + o.Lang,
            o.Autopilot ? " --autopilot" : "",
            Path.GetFileName(o.RecordPath));
        StreamWriter file;
        try
        {
            file = new StreamWriter(o.RecordPath, append: false, new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The check of the command line saw the folder; it went away or is read-only. The session goes on unrecorded.
            host.Log.Warning($"--record: {o.RecordPath} cannot be written ({e.Message}); this session is not recorded");
            return null;
        }
        var recorder = new InputRecorder(file, header, host.Store);
        host.FrameClock = new FixedFrameClock(fps);
        host.InputSource = new RecordingInputSource(input, recorder);
        host.Log.Info($"Recording the session's input to {o.RecordPath} (the game clock runs at a fixed 1/{fps} s a frame)");
        return new SessionRecording(o.RecordPath, file, recorder);
    }

    /// <summary>The window's focus changed before the coming frame.</summary>
    public void Focus(bool focused) => _recorder.Focus(focused);

    public void Finish(TextWriter stdout)
    {
        _recorder.Finish();
        var late = _recorder.Delayed > 0 ? $"; {_recorder.Delayed} gesture(s) came while the one before was still playing and replay a little later" : "";
        stdout.WriteLine($"zimbrelo: recorded {_recorder.Commands} input command(s) to {_path}{late}");
    }

    public void Dispose()
    {
        _recorder.Finish();
        _file.Dispose();
    }
}
