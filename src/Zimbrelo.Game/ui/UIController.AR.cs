using Zimbrelo.Engine;

namespace Zimbrelo.Game;

public partial class UIController
{
    /// <summary>The AR floor search's hints: searching, move the device, floor found.</summary>
    public GameObject? detectingPlaneLabel, moveDeviceLabel, planeDetectedLabel;

    /// <summary>The part of the AR loading screen that holds the bar.</summary>
    public GameObject? loadingBlock;

    /// <summary>The button that switches the plain avatar scene to AR.</summary>
    public GameObject? ARTrackingButton;

    /// <summary>Hides the three AR hints and the loading bar's block.</summary>
    public void ARHideUI()
    {
        detectingPlaneLabel?.SetActive(false);
        moveDeviceLabel?.SetActive(false);
        planeDetectedLabel?.SetActive(false);
        loadingBlock?.SetActive(false);
    }

    /// <summary>Shows or hides the AR loading screen: both its object and its canvas.</summary>
    public void ARShowLoadingCanvas(bool show)
    {
        loadingCanvas.gameObject.SetActive(show);
        loadingCanvas.enabled = show;
    }

    /// <summary>Shows the animation menu; its panel's focus group takes the keys while it is up.</summary>
    public void AnimationCanvasShow()
    {
        animationsCanvas.enabled = true;
        animationsPanel?.SetActive(true);
    }

    public void AnimationCanvasHide()
    {
        animationsCanvas.enabled = false;
        animationsPanel?.SetActive(false);
    }

    /// <summary>The AR button is offered exactly where floors can be found.</summary>
    public void AvatarCheckAR() => ARTrackingButton?.SetActive(DetermineIfARTrackingSupported());

    /// <summary>The AR button of the plain avatar scene: the loading cover and the menu's way out run together; the AR scene loads when the latter is done.</summary>
    public void AvatarShowARMode() => LeaveFor(AvatarARScene.Name);
}
