namespace Zimbrelo.Engine.Capture;

/// <summary>
/// The host's capture services: the screen recorder (the desktop's ffmpeg one in a window; otherwise a fake that
/// counts frames), the share sheet and the folders photos and videos are kept in. The fake recorder is stepped
/// at the end of every frame.
/// </summary>
public sealed class CaptureSystem : IHostSystem, IDisposable
{
    private IScreenRecorder _recorder = new FakeScreenRecorder();

    private CaptureSystem(GameHost host) =>
        folders = CaptureFolders.Resolve(true, host.Options.DataDir, Environment.GetEnvironmentVariable);

    public static CaptureSystem Of(GameHost host) => host.GetSystem(static h => new CaptureSystem(h));

    /// <summary>The recorder; replacing it disposes the old one.</summary>
    public IScreenRecorder recorder
    {
        get => _recorder;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _recorder)) return;
            var old = _recorder;
            _recorder = value;
            old.Dispose();
        }
    }

    public IShareSheet shareSheet { get; set; } = new RecordingShareSheet();

    /// <summary>Where photos and videos are kept; the headless rule (only under --data-dir) until the desktop sets the player's folders.</summary>
    public CaptureFolders folders { get; set; }

    /// <summary>How long a stopped recording may take to finish its file before the save gives up.</summary>
    public float saveTimeLimit { get; set; } = 60f;

    /// <summary>The video being finished and saved, if any; the last one stays here once done.</summary>
    public PendingVideo? video { get; private set; }

    private double _now;

    /// <summary>
    /// Saves the recording at <paramref name="temporary"/> under a free name "stem.mp4" in <paramref name="folder"/>
    /// as soon as the recorder has finished it (or reports why not), even if the screen that asked is gone by then.
    /// </summary>
    public PendingVideo SaveWhenDone(string temporary, string folder, string stem)
    {
        video = new PendingVideo(temporary, folder, stem, _now);
        return video;
    }

    public void EndOfFrame()
    {
        (_recorder as FakeScreenRecorder)?.Frame();
        _now = GameHost.CurrentOrNull?.Clock.realtimeSinceStartupAsDouble ?? _now;
        if (video is not { done: false } v) return;
        switch (_recorder.state)
        {
            case RecorderState.Saved when File.Exists(v.temporary):
                try
                {
                    v.saved = UniqueFile.MoveToFreeName(v.temporary, v.folder, v.stem, ".mp4");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    v.error = e.Message;
                }
                v.done = true;
                break;
            case RecorderState.Saved:
                v.error = "the recording's file is missing";
                v.done = true;
                break;
            case RecorderState.Failed:
                v.error = _recorder.error.Length > 0 ? _recorder.error : "the recorder failed";
                v.done = true;
                break;
            case RecorderState.Stopping when _now - v.askedAt > saveTimeLimit:
                v.error = $"the recorder did not finish the file in {saveTimeLimit:0} s";
                v.done = true;
                break;
        }
    }

    /// <summary>The game is closing: the recorder finishes a recording still running, and a finished video is still moved to its name.</summary>
    public void Dispose()
    {
        _recorder.Dispose();
        EndOfFrame();
    }
}
