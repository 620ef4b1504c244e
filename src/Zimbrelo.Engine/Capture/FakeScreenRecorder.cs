namespace Zimbrelo.Engine.Capture;

/// <summary>
/// A recorder for headless runs and tests: counts a frame each time <see cref="Frame"/> is called while
/// recording and, when stopped, finishes after <see cref="stopFrames"/> calls by writing a small placeholder file
/// (or fails as told). Tests make it unavailable, fail at start, or die while recording.
/// </summary>
public sealed class FakeScreenRecorder : IScreenRecorder
{
    private string? _path;
    private int _stopCountdown;

    public bool available { get; set; } = true;
    public string unavailableReason { get; set; } = "";
    public RecorderState state { get; private set; } = RecorderState.Idle;
    public string error { get; private set; } = "";
    public int framesWritten { get; private set; }
    public int framesDropped { get; set; }

    /// <summary>Frames the file takes to finish after Stop.</summary>
    public int stopFrames { get; set; } = 3;

    /// <summary>When set, the next Start fails with this reason.</summary>
    public string? failStartWith { get; set; }

    public int starts { get; private set; }
    public int stops { get; private set; }
    public (int width, int height) size { get; private set; }

    public bool Start(string outputPath, int width, int height)
    {
        starts++;
        if (!available || failStartWith is not null)
        {
            state = RecorderState.Failed;
            error = failStartWith ?? unavailableReason;
            failStartWith = null;
            return false;
        }
        _path = outputPath;
        size = (width, height);
        framesWritten = 0;
        framesDropped = 0;
        error = "";
        state = RecorderState.Recording;
        return true;
    }

    /// <summary>As the encoder dying: the recording ends in failure.</summary>
    public void Die(string why)
    {
        state = RecorderState.Failed;
        error = why;
    }

    public void Stop()
    {
        stops++;
        if (state != RecorderState.Recording) return;
        state = RecorderState.Stopping;
        _stopCountdown = stopFrames;
    }

    /// <summary>One drawn frame.</summary>
    public void Frame()
    {
        if (state == RecorderState.Recording) framesWritten++;
        else if (state == RecorderState.Stopping && --_stopCountdown <= 0)
        {
            try
            {
                var dir = Path.GetDirectoryName(_path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllText(_path!, $"fake recording, {framesWritten} frames\n");
                state = RecorderState.Saved;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Die(e.Message);
            }
        }
    }

    public void Dispose() { }
}
