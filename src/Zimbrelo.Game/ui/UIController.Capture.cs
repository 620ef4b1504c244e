using Zimbrelo.Engine;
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

    /// <summary>Hides both record buttons; only the UI's transitions show them again.</summary>
    public void VideoRecorderInitialize()
    {
        FaceARCameraButton?.gameObject.SetActive(false);
        AvatarARCameraButton?.gameObject.SetActive(false);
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
