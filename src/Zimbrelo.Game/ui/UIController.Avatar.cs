/*
 * Drives the avatar scene's HUD: the AR loading and floor-search screens, the transition for each
 * avatar state, and the buttons that pass a press on to AvatarController or HandsController. The
 * AR screens run from ARStartLoading through ARUpdateLoadingBar to
 * ARShowStartPlaneDetectionButton, whose button leads to ARStartPlaneDetection. States arrive as
 * plain ints and are compared with AvatarController.State, so that enum's numbers must match what
 * callers pass. The animation menu's entries go through Animate, which relays the choice and then
 * closes the menu.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

public partial class UIController
{
    /// <summary>The AR loading bar; its horizontal scale is the progress.</summary>
    public Image? loadingProgressBar;

    /// <summary>The button that starts the floor search once the AR loading is over.</summary>
    public GameObject? startPlaneDetectionButton;

    /// <summary>The AR scene's restart button.</summary>
    public GameObject? avatarARRestart;

    /// <summary>The avatar HUD's fight and shop buttons: hidden until the fight and the shop exist.</summary>
    public GameObject? fightButton, shopButton;

    /// <summary>The animation menu's panel (with its focus group), switched with its canvas.</summary>
    public GameObject? animationsPanel;

    /// <summary>The avatar HUD's face-filter button, offered only where faces can be tracked.</summary>
    public GameObject? avatarFaceButton;

    /// <summary>
    /// Shows this hint for its own state and hides it for every other; the next two methods do the
    /// same, so passing one state to all three leaves at most one hint on screen.
    /// </summary>
    public void ARShowDetectingPlane(int state) => detectingPlaneLabel?.SetActive(state == (int)AvatarController.State.detectingPlanes);

    public void ARShowMoveDevice(int state) => moveDeviceLabel?.SetActive(state == (int)AvatarController.State.moveDevice);

    public void ARShowPlaneDetected(int state) => planeDetectedLabel?.SetActive(state == (int)AvatarController.State.planesDetected);

    public void ARStartLoading()
    {
        ARTrackingButton?.SetActive(false);
        // The bar is emptied before its block appears, so a second loading does not open with the
        // width left by the last one.
        ARUpdateLoadingBar(0f);
        loadingBlock?.SetActive(true);
        startPlaneDetectionButton?.SetActive(false);
    }

    /// <summary>The bar's width follows <paramref name="loading"/>; the last call may pass 1 a little.</summary>
    public void ARUpdateLoadingBar(float loading)
    {
        if (loadingProgressBar is null) return;
        var t = loadingProgressBar.rectTransform;
        // Only X is replaced, so the bar keeps its height: 0.25 draws a quarter of its unscaled
        // width. Nothing is clamped here, so the caller sets the range.
        t.localScale = t.localScale with { X = loading };
    }

    /// <summary>
    /// Ends what ARStartLoading began by swapping the bar's block for the start button; the AR
    /// tracking button stays hidden until AvatarCheckAR runs again.
    /// </summary>
    public void ARShowStartPlaneDetectionButton()
    {
        loadingBlock?.SetActive(false);
        startPlaneDetectionButton?.SetActive(true);
    }

    /// <summary>Starts the avatar state's HUD transition.</summary>
    public void AvatarRefreshUI(int currentState)
    {
        // A state without a case starts no transition and leaves the HUD as it is.
        switch ((AvatarController.State)currentState)
        {
            // The three floor-search states share one HUD; only the hint labels tell them apart.
            case AvatarController.State.detectingPlanes or AvatarController.State.moveDevice or AvatarController.State.planesDetected:
                CallTransition(TransitionNames.AvatarLoading);
                break;
            case AvatarController.State.AvatarSpawned:
                CallTransition(TransitionNames.AvatarSpawned);
                break;
            case AvatarController.State.AvatarCountdownToFight:
                // The callback only logs, so nothing in the countdown waits for this transition to
                // finish.
                CallTransition(TransitionNames.AvatarCountdownToFight, 0f, () => Debug.Log("AvatarCountdownToFight"));
                break;
            case AvatarController.State.AvatarFighting:
                CallTransition(TransitionNames.AvatarFighting);
                break;
            // State and transition names differ here: the AvatarFightingGameOver state starts the
            // transition named AvatarGameOver, so look under that name for what it shows.
            case AvatarController.State.AvatarFightingGameOver:
                CallTransition(TransitionNames.AvatarGameOver);
                break;
        }
    }

    /// <summary>
    /// Like the two methods below, does nothing while there is no HandsController instance.
    /// </summary>
    public void AvatarInteractionSlap() => HandsController.Instance?.Slap();

    public void AvatarInteractionThrowOrange() => HandsController.Instance?.Throw();

    public void AvatarInteractionPunch() => HandsController.Instance?.Punch();

    /// <summary>The AR loading screen's start button: begins the floor search.</summary>
    public void ARStartPlaneDetection() => AvatarController.Instance?.ARStartPlaneDetection();

    /// <summary>The avatar HUD's runner button.</summary>
    public void AvatarPlayRunner() => AvatarController.Instance?.LoadRunningGame();

    /// <summary>The avatar HUD's face-filter button.</summary>
    public void AvatarStartFaceTracking() => AvatarController.Instance?.ARStartFaceTracking();

    /// <summary>
    /// Reads the canvas alone, although showing and hiding also switch the panel; go through
    /// AnimationCanvasShow and AnimationCanvasHide to keep the two in step.
    /// </summary>
    public bool AnimationCanvasShowing => animationsCanvas.enabled;

    /// <summary>
    /// Runs the relay on the current avatar, then closes the menu. Without an avatar the relay is
    /// skipped, but the menu still closes.
    /// </summary>
    private void Animate(Action<AvatarController> relay)
    {
        if (AvatarController.Instance is { } avatar) relay(avatar);
        Instance?.AnimationCanvasHide();
    }

    /// <summary>
    /// These lambdas are static and capture nothing, so each must reach the avatar through its
    /// parameter; a new entry needs only a line like this to get the null check and the closing of
    /// the menu.
    /// </summary>
    public void AnimationSpeakVagabundo() => Animate(static a => a.AnimationSpeakVagabundo(true));
    public void AnimationSpeakChorei() => Animate(static a => a.AnimationSpeakChorei(true));
    public void AnimationSpeakTriste() => Animate(static a => a.AnimationSpeakTriste(true));
    public void AnimationSpeakOfendendo() => Animate(static a => a.AnimationSpeakOfendendo(true));
    public void AnimationSpeakCocoDiaSimDiaNao() => Animate(static a => a.AnimationSpeakCocoDiaSimDiaNao(true));
    public void AnimationSpeakHemorroida() => Animate(static a => a.AnimationSpeakHemorroida(true));
    public void AnimationSpeakTentaramAssassinar() => Animate(static a => a.AnimationSpeakTentaramAssassinar(true));
    public void AnimationSpeakTaDeBrinks() => Animate(static a => a.AnimationSpeakTaDeBrinks(true));
    public void AnimationSpeakJohnnyBravo() => Animate(static a => a.AnimationSpeakJohnnyBravo(true));
    public void AnimationSpeakInocentes() => Animate(static a => a.AnimationSpeakInocentes(true));
    public void AnimationSpeakHomofobico() => Animate(static a => a.AnimationSpeakHomofobico(true));
    public void AnimationSpeakPresidente() => Animate(static a => a.AnimationSpeakPresidente(true));
    public void AnimationSpeakVirgem() => Animate(static a => a.AnimationSpeakVirgem(true));
    public void AnimationSpeakTortura() => Animate(static a => a.AnimationSpeakTortura(true));
    public void AnimationSpeakEstadosUnidos() => Animate(static a => a.AnimationSpeakEstadosUnidos(true));
    public void AnimationSpeakNaoToDeBriga() => Animate(static a => a.AnimationSpeakNaoToDeBriga(true));
    public void AnimationPushUp() => Animate(static a => a.AnimationPushUp(true));
    public void AnimationArminha() => Animate(static a => a.AnimationArminha(true));
    public void AnimationCowSummon() => Animate(static a => a.AnimationCowSummon(true));
    public void AnimationContinencia() => Animate(static a => a.AnimationContinencia(true));
    public void AnimationCalaBocas() => Animate(static a => a.AnimationCalaBocas(true));
    /// <summary>
    /// Passes false where the entries above pass true, so copy the argument with care.
    /// </summary>
    public void AnimationSneeze() => Animate(static a => a.AnimationSneeze(false));
    public void AnimationBeingHit01() => Animate(static a => a.AnimationBeingHit01());
    public void AnimationBeingHit02() => Animate(static a => a.AnimationBeingHit02());
    public void AnimationBeingHit03() => Animate(static a => a.AnimationBeingHit03());
}
