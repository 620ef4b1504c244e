namespace Zimbrelo.Engine.Capture;

/// <summary>
/// Records the game as drawn, with its sound, into an MP4 file. The desktop pipes frames to ffmpeg; headless runs
/// and tests use <see cref="FakeScreenRecorder"/>. Called on the main thread; nothing here blocks a frame: Stop
/// returns at once and the file is finished in the background (poll <see cref="state"/>).
/// </summary>
public interface IScreenRecorder : IDisposable
{
    /// <summary>False where recording cannot work (ffmpeg missing, no window); <see cref="unavailableReason"/> says why.</summary>
    bool available { get; }

    string unavailableReason { get; }

    RecorderState state { get; }

    /// <summary>Why the last recording failed; empty otherwise.</summary>
    string error { get; }

    /// <summary>Frames of the current or last recording written to the file, and frames skipped because the writer was behind.</summary>
    int framesWritten { get; }

    int framesDropped { get; }

    /// <summary>Starts recording into <paramref name="outputPath"/> at <paramref name="width"/> × <paramref name="height"/> (even sizes); false, with <see cref="error"/> set, when it could not start.</summary>
    bool Start(string outputPath, int width, int height);

    /// <summary>Ends the recording; returns at once. The state goes to Stopping, then Saved or Failed.</summary>
    void Stop();
}
