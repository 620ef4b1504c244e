using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Capture;

namespace Zimbrelo.Game;

/// <summary>
/// The game's bridge to the platform's capture services, on the UI controller's object. On the desktop the
/// screen recorder is the host's (ffmpeg in a window), every permission is granted at once, toasts are the
/// notification line and the share sheet saves and shows the file. A recording goes to a hidden file in the
/// Videos folder and is moved to a free name ("Video_2026_12_25_23_5_0.mp4", "-2" on a clash) when it ends.
/// </summary>
public sealed class AndroidUtils : Behaviour, IInspectable
{
    public const int SCREEN_WIDTH = RecordingSize.MaxWidth;
    public const string VIDEO_NAME = "Record";

    private sealed class Slot
    {
        public Action? onAllowCallback, onDenyCallback, onDenyAndNeverAskAgainCallback;
    }

    private static readonly PerHost<Slot> Callbacks = new(static () => new Slot());

    public int videoWidth { get; private set; }
    public int videoHeight { get; private set; }
    public int bitRate { get; private set; }

    /// <summary>Where the recording in progress is written, until it is moved to its name; null while none.</summary>
    public string? recordingPath { get; private set; }

    /// <summary>The last video saved, the last photo shared; null while none.</summary>
    public string? lastVideo { get; private set; }

    public string? lastSharedPhoto { get; private set; }

    private static CaptureSystem Capture => CaptureSystem.Of(GameHost.Current);

    public IScreenRecorder androidRecorder => Capture.recorder;

    protected override void Start()
    {
        (videoWidth, videoHeight) = RecordingSize.For(Screen.width, Screen.height);
        bitRate = RecordingSize.BitRate(videoWidth, videoHeight);
        Debug.Log("androidRecorded created");
    }

    /// <summary>Why recording cannot start here; empty when it can.</summary>
    public string Unavailable()
    {
        var r = androidRecorder;
        if (!r.available) return r.unavailableReason;
        return Capture.folders.videos is null ? "no folder to keep videos in (a headless run needs --data-dir)" : "";
    }

    /// <summary>Starts a recording of the screen at its current size; false (and the reason in the log) when it did not start or one is already running.</summary>
    public bool StartRecording()
    {
        var r = androidRecorder;
        // A second start while recording is ignored: the recording already running goes on.
        if (r.state is RecorderState.Recording or RecorderState.Stopping) return false;
        var why = Unavailable();
        if (why.Length > 0)
        {
            Debug.LogWarning($"recording unavailable: {why}");
            return false;
        }
        (videoWidth, videoHeight) = RecordingSize.For(Screen.width, Screen.height);
        bitRate = RecordingSize.BitRate(videoWidth, videoHeight);
        recordingPath = Path.Combine(Capture.folders.videos!, $".{VIDEO_NAME}-{Environment.ProcessId}-{Guid.NewGuid():N}.mp4");
        if (r.Start(recordingPath, videoWidth, videoHeight)) return true;
        Debug.LogWarning($"recording could not start: {r.error}");
        recordingPath = null;
        return false;
    }

    /// <summary>Ends the recording and saves it when its file is finished.</summary>
    public void StopRecording()
    {
        var r = androidRecorder;
        if (r.state != RecorderState.Recording) return;
        r.Stop();
        SaveVideoToGallery();
    }

    /// <summary>The desktop's recorder needs no preparing; kept for the scene data that binds it.</summary>
    public void PrepareRecorder() => Debug.Log("prepareRecorder #1");

    public void SaveVideoToGallery()
    {
        if (!IsPermitted(AndroidPermission.WRITE_EXTERNAL_STORAGE) || recordingPath is null || Capture.folders.videos is not { } folder) return;
        var pending = Capture.SaveWhenDone(recordingPath, folder, "Video_" + string.Join("_", Now()));
        recordingPath = null;
        StartCoroutine(TellWhenSaved(pending));
    }

    /// <summary>Tells the player where the video went, or why it did not; the save itself goes on even if this screen closes first.</summary>
    private IEnumerator TellWhenSaved(PendingVideo pending)
    {
        yield return null;
        while (!pending.done) yield return null;
        if (pending.saved is { } saved)
        {
            lastVideo = saved;
            ShowToast(Translation.TranslateString("Vídeo salvo") + ": " + saved);
            RefreshGallery(saved);
            yield break;
        }
        Debug.LogWarning($"video not saved: {pending.error}");
        ShowToast(Translation.TranslateString("O vídeo não pôde ser salvo"));
        UIController.Instance?.VideoRecorderFailed();
    }

    private static IEnumerable<string> Now()
    {
        var t = Application.localNow;
        return new[] { t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second }.Select(n => n.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The recorder's messages ("init_record_error", "init_record_success", "start_record", "stop_record"): accepted, nothing done.</summary>
    public void VideoRecorderCallback(string message) => Debug.Log($"recorder: {message}");

    public void OnAllow() => Answer(Callbacks.Value.onAllowCallback);

    public void OnDeny() => Answer(Callbacks.Value.onDenyCallback);

    public void OnDenyAndNeverAskAgain() => Answer(Callbacks.Value.onDenyAndNeverAskAgainCallback);

    private static void Answer(Action? callback)
    {
        var slot = Callbacks.Value;
        slot.onAllowCallback = slot.onDenyCallback = slot.onDenyAndNeverAskAgainCallback = null;
        callback?.Invoke();
    }

    /// <summary>Every permission is granted on the desktop.</summary>
    public static bool IsPermitted(AndroidPermission permission) => true;

    /// <summary>Stores the callbacks and answers at once: the desktop grants every permission.</summary>
    public static void RequestPermission(AndroidPermission permission, Action? onAllow = null, Action? onDeny = null, Action? onDenyAndNeverAskAgain = null)
    {
        var slot = Callbacks.Value;
        slot.onAllowCallback = onAllow;
        slot.onDenyCallback = onDeny;
        slot.onDenyAndNeverAskAgainCallback = onDenyAndNeverAskAgain;
        Answer(slot.onAllowCallback);
    }

    public static string GetPermissionStrr(AndroidPermission permission) => "android.permission." + permission;

    /// <summary>Galleries on the desktop are folders: nothing to refresh.</summary>
    public static void RefreshGallery(string path) => Debug.Log($"saved {path}");

    /// <summary>The toast: a line in the log and in the notification list.</summary>
    public static void ShowToast(string message)
    {
        Debug.Log(message);
        UIController.Instance?.NotificationShow(message);
    }

    /// <summary>
    /// Hands a file to the system. Only a file we wrote is shared; <paramref name="url"/> (an address from data)
    /// is never opened.
    /// </summary>
    public static void ShareAndroid(string body, string subject, string url, string filePath, string mimeType, bool chooser, string chooserText, Action<string, string>? result = null)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
        {
            Debug.LogWarning("share: no file to share");
            return;
        }
        Capture.shareSheet.Share(filePath, mimeType, subject, body, result);
    }

    /// <summary>A recording still running when the UI goes (the scene changed) is stopped and still saved.</summary>
    protected override void OnDestroy()
    {
        if (androidRecorder.state == RecorderState.Recording)
        {
            androidRecorder.Stop();
            if (recordingPath is not null && Capture.folders.videos is { } folder)
                Capture.SaveWhenDone(recordingPath, folder, "Video_" + string.Join("_", Now()));
        }
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        var r = androidRecorder;
        writer.WriteString("Recorder", r.state.ToString());
        writer.WriteNumber("FramesWritten", r.framesWritten);
        writer.WriteNumber("FramesDropped", r.framesDropped);
        writer.WriteString("LastVideo", lastVideo ?? Capture.video?.saved ?? "");
        writer.WriteString("LastPhoto", lastSharedPhoto ?? "");
    }

    /// <summary>Keeps a copy of the photo under a free name in the Pictures folder; null when there is no folder or it cannot be written.</summary>
    public string? KeepPhoto(string photo)
    {
        if (Capture.folders.pictures is not { } folder) return null;
        var t = Application.localNow;
        var stem = $"Zimbrelo_{t:yyyy-MM-dd_HH-mm-ss}";
        var bytes = File.ReadAllBytes(photo);
        lastSharedPhoto = UniqueFile.Save(folder, stem, ".jpg", s => s.Write(bytes));
        return lastSharedPhoto;
    }
}
