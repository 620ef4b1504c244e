using Zimbrelo.Engine;

namespace Zimbrelo.Game;

// The boxing fight and the costume shop plug in here. Until they exist, the fight states only keep the hands'
// guard down and the costume buttons dress the character through Trovelim (no costumes are authored yet, so a
// costume index is refused with a warning).
public sealed partial class AvatarController
{
    /// <summary>Made once at scene start for the fight's countdown; nothing to make before the fight exists.</summary>
    private void CreateFightRoutine() { }

    private void StopFightRoutine() { }

    /// <summary>Entry actions of the countdown, the fight and its result.</summary>
    private void EnterFightState(State s) { }

    /// <summary>The per-frame step of the fight states.</summary>
    private void FightStep() { }

    /// <summary>A head hit during the fight takes life off the character once the fight exists.</summary>
    public void FightAvatarGotPunched() { }

    /// <summary>Back from a fight turns the microphone listener on again once it exists.</summary>
    private void RestartListener() { }

    private void Dress(int skin)
    {
        if (Character is not { } t) return;
        if (t.skinIsOn) t.SetDefaultSkin();
        t.SetSkin(skin);
    }

    public void MaskButtonPressed()
    {
        if (Character is { } t) t.maskIsOn = !t.maskIsOn;
    }

    public void SashButtonPressed()
    {
        if (Character is { } t) t.sashIsOn = !t.sashIsOn;
    }

    public void DefaultSuitButtonPressed() => Character?.SetDefaultSkin();
    public void MelvarButtonPressed() => Dress(1);
    public void JokerButtonPressed() => Dress(2);
    public void MelvarLoveButtonPressed() => Dress(3);
    public void MelhorOsvilButtonPressed() => Dress(4);
    public void GadoButtonPressed() => Dress(5);
    public void SuitButtonPressed() => Debug.Log("AvatarController: the costume shop is not in this build");
    public void CloseShopPressed() => UIController.Instance?.ShoppingCavasHide();
}
