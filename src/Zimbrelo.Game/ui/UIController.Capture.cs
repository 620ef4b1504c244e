using System.Collections;
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Capture;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game.Content.Sounds;

namespace Zimbrelo.Game;

public partial class UIController
{
    private const float ScreenshotFlashSeconds = 0.3f;

    /// <summary>The record buttons of face mode and avatar mode.</summary>
    public Button? FaceARCameraButton, AvatarARCameraButton;

    private Image? _screenshotFlash;
    private float _screenshotFlashAge = ScreenshotFlashSeconds;
    private bool _screenshotFlashNext;

    /// <summary>A recording was started and its stop is not complete yet.</summary>
    public bool recording;

    /// <summary>The capture bridge on this object.</summary>
    public AndroidUtils? androidUtils;

    /// <summary>The record buttons' pictures, idle and while recording.</summary>
    public Sprite? cameraIdle, cameraRecording;

    /// <summary>The photo in the preview, and the running time of a recording (shown while recording).</summary>
    public Image? screenshotImage;
    public Text? recordTimer, avatarRecordTimer;

    /// <summary>Said under a record button that cannot record (ffmpeg missing): the reason.</summary>
    public Text? recordUnavailableLabel, avatarRecordUnavailableLabel;

    /// <summary>The last photo's file; empty while none is ready.</summary>
    public string screenshotPath = "";

    private Coroutine? photoRoutine;
    private Texture2D? screenshotTexture;
    private Coroutine? recordingOff;
    private float recordSeconds;
    private int recordShownSecond = -1;

    /// <summary>Hides both record buttons; only the UI's transitions show them again.</summary>
    public void VideoRecorderInitialize()
    {
        FaceARCameraButton?.gameObject.SetActive(false);
        AvatarARCameraButton?.gameObject.SetActive(false);
    }

    private Button? ModeRecordButton => Mode switch
    {
        UIMode.FaceAvatar => FaceARCameraButton,
        UIMode.Avatar => AvatarARCameraButton,
        _ => null,
    };

    /// <summary>The running time of the recording on the current mode's HUD.</summary>
    private Text? ModeRecordTimer => Mode == UIMode.Avatar ? avatarRecordTimer : recordTimer;

    private string? ModeRecordingTransition => Mode switch
    {
        UIMode.FaceAvatar => "FaceARStartRecording",
        UIMode.Avatar => "AvatarStartRecording",
        _ => null,
    };

    /// <summary>
    /// The record button: starts a recording, or stops it and saves the video. A recorder that cannot start leaves
    /// the button idle and says why, instead of showing "recording" while nothing records.
    /// </summary>
    public void VideoRecordButtonPressed()
    {
        if (androidUtils is null) return;
        if (!recording)
        {
            var why = androidUtils.Unavailable();
            if (why.Length == 0 && androidUtils.StartRecording())
            {
                if (ModeRecordingTransition is { } t) CallTransition(t);
                SetRecordPicture(cameraRecording);
                recording = true;
                recordSeconds = 0f;
                recordShownSecond = -1;
                ModeRecordTimer?.gameObject.SetActive(true);
                return;
            }
            if (why.Length == 0) why = androidUtils.androidRecorder.error;
            Debug.LogWarning($"recording did not start: {why}");
            NotificationShow(Translation.TranslateString("Não foi possível gravar"));
            return;
        }
        if (ModeRecordingTransition is { } back) CallTransition(back);
        SetRecordPicture(cameraIdle);
        ModeRecordTimer?.gameObject.SetActive(false);
        androidUtils.StopRecording();
        if (recordingOff is not null) StopCoroutine(recordingOff);
        recordingOff = StartCoroutine(RecordingOffAfter(1f));
    }

    private IEnumerator RecordingOffAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        recording = false;
        recordingOff = null;
    }

    private void SetRecordPicture(Sprite? picture)
    {
        if (picture is not null && ModeRecordButton?.targetGraphic is Image img) img.sprite = picture;
    }

    /// <summary>The recording ended without a video (the recorder failed): the button is idle again.</summary>
    public void VideoRecorderFailed()
    {
        if (!recording) return;
        if (ModeRecordingTransition is { } t) CallTransition(t);
        SetRecordPicture(cameraIdle);
        ModeRecordTimer?.gameObject.SetActive(false);
        recording = false;
    }

    /// <summary>Every frame: the timer of a running recording, and a recorder that died mid-way.</summary>
    private void RecordingUpdate()
    {
        if (androidUtils is null) return;
        var r = androidUtils.androidRecorder;
        if (recording && recordingOff is null)
        {
            if (r.state == RecorderState.Failed)
            {
                Debug.LogWarning($"recording failed: {r.error}");
                NotificationShow(Translation.TranslateString("A gravação falhou"));
                VideoRecorderFailed();
                return;
            }
            recordSeconds += Time.unscaledDeltaTime;
            var second = (int)recordSeconds;
            if (second != recordShownSecond && ModeRecordTimer is { } timer)
            {
                recordShownSecond = second;
                timer.text = $"{second / 60}:{second % 60:00}";
            }
        }
        // A recorder that cannot work shows its button switched off, with the reason under it.
        var unavailable = androidUtils.Unavailable();
        var can = unavailable.Length == 0;
        if (FaceARCameraButton is { } face && face.interactable != can) face.interactable = can;
        if (AvatarARCameraButton is { } avatar && avatar.interactable != can) avatar.interactable = can;
        ShowUnavailable(recordUnavailableLabel, can, unavailable);
        ShowUnavailable(avatarRecordUnavailableLabel, can, unavailable);
    }

    private static void ShowUnavailable(Text? label, bool can, string unavailable)
    {
        if (label is null || label.gameObject.activeSelf != can) return;
        label.gameObject.SetActive(!can);
        // The reason itself is for the log; the player reads what to do in their language.
        if (!can) label.text = Translation.TranslateString(unavailable.Contains("ffmpeg", StringComparison.Ordinal) ? "Instale o ffmpeg para gravar vídeos" : "Gravação indisponível");
    }

    /// <summary>The photo button: a photo routine already running is cancelled and a new one starts.</summary>
    public void ScreenshotButtonClicked()
    {
        if (photoRoutine is not null) StopCoroutine(photoRoutine);
        photoRoutine = StartCoroutine(TakePhoto());
    }

    private IEnumerator TakePhoto()
    {
        screenshotCanvas.enabled = true;
        FaceAvatarMode?.SetActive(false);
        AvatarMode?.SetActive(false);
        AudioController.Instance?.PlaySound(GameSounds.Shutter, 0.6f);
        screenshotPath = "";
        screenshotCanvas.enabled = false;
        // The frame drawn now has neither the HUD nor the preview in it.
        yield return new WaitForEndOfFrame();
        // PERF: one texture for every photo (the renderer keeps a copy of each texture it has drawn).
        screenshotTexture ??= new Texture2D(1, 1, TextureFormat.RGB24, false) { name = "Screenshot" };
        var size = (screenshotTexture.width, screenshotTexture.height);
        ScreenCapture.ReadScreenInto(screenshotTexture);
        var shot = screenshotTexture;
        if (screenshotImage is not null)
        {
            if (screenshotImage.sprite?.texture != shot || size != (shot.width, shot.height)) screenshotImage.sprite = Sprite.Create(shot);
            screenshotImage.preserveAspect = true;
        }
        FaceAvatarMode?.SetActive(Mode == UIMode.FaceAvatar);
        AvatarMode?.SetActive(Mode == UIMode.Avatar);
        screenshotCanvas.enabled = true;
        CallTransition("ScreenshotShow");
        photoRoutine = null;
        // The photo file lives in the data folder, replaced by the next photo; sharing keeps a copy of its own.
        if (Application.isHeadless && GameHost.Current.Options.DataDir is null) yield break;
        var path = Path.Combine(Application.persistentDataPath, "VumboPhoto", "VumboPhoto.jpg");
        try
        {
            AtomicFile.WriteAllBytes(path, shot.EncodeToJPG());
            screenshotPath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"photo not written to {path}: {e.Message}");
            NotificationShow(Translation.TranslateString("A foto não pôde ser salva"));
        }
    }

    /// <summary>Closes the photo preview.</summary>
    public void ScreenshotCloseSnapshotView() => CallTransition("ScreenshotHide", 0f, () => screenshotCanvas.enabled = false);

    /// <summary>Shares the last photo: a copy under a free name in Pictures/Zimbrelo goes to the share sheet. Nothing while no photo is ready.</summary>
    public void ScreenshotShareImage()
    {
        if (string.IsNullOrEmpty(screenshotPath) || androidUtils is null) return;
        string? kept;
        try
        {
            kept = androidUtils.KeepPhoto(screenshotPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"photo not kept: {e.Message}");
            NotificationShow(Translation.TranslateString("A foto não pôde ser salva"));
            return;
        }
        if (kept is null) return;
        NotificationShow(Translation.TranslateString("Foto salva") + ": " + kept);
        AndroidUtils.ShareAndroid(Translation.TranslateString("Olha essa foto aqui, talkei!"), "Zimbrelo", "", kept, "image/jpeg", true, "Zimbrelo",
            (result, target) => Debug.Log($"Share result: {result}, selected app: {target}"));
    }

    /// <summary>
    /// What the player sees and hears when F12 saves the screen: a shutter at once and a short white flash from
    /// the next frame on, since the picture is taken of the frame drawn after this press and must not hold the flash.
    /// </summary>
    public void ScreenshotKeyFeedback()
    {
        AudioController.Instance?.PlaySound(GameSounds.Shutter, 0.6f);
        _screenshotFlashNext = true;
    }

    private void StartScreenshotFlash()
    {
        _screenshotFlashNext = false;
        if (_screenshotFlash is null)
        {
            _screenshotFlash = UiBuilder.CreateImage("ScreenshotFlash", generalCanvas.transform, null, Color.white);
            _screenshotFlash.rectTransform.Stretch();
        }
        _screenshotFlash.transform.SetAsLastSibling();
        _screenshotFlash.gameObject.SetActive(true);
        _screenshotFlashAge = 0f;
        ShowScreenshotFlash();
    }

    /// <summary>The flash fades on unscaled time, so it also shows over a paused game.</summary>
    private void ScreenshotKeys()
    {
        if (Input.GetKeyDown(KeyCode.F12)) ScreenshotKeyFeedback();
        else if (_screenshotFlashNext) StartScreenshotFlash();
        else if (_screenshotFlashAge < ScreenshotFlashSeconds)
        {
            _screenshotFlashAge += Time.unscaledDeltaTime;
            ShowScreenshotFlash();
        }
    }

    private void ShowScreenshotFlash()
    {
        if (_screenshotFlash is null) return;
        var left = 1f - _screenshotFlashAge / ScreenshotFlashSeconds;
        if (left <= 0f)
        {
            _screenshotFlash.gameObject.SetActive(false);
            return;
        }
        _screenshotFlash.color = new Color(1f, 1f, 1f, 0.7f * left * left);
    }
}
