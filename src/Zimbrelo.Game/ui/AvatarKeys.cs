using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// Avatar mode's keys and gamepad, as its layer at the bottom of the focus stack (so a question or any screen
/// over it takes them first): 1 or A slaps, 2 or X punches, 3, Left Ctrl or Y throws an orange, M opens the
/// animation menu, while the character is on stage and the animation menu is closed. Back (Esc, the gamepad's B
/// or Back): an open animation menu closes first, else it asks to leave like the back button. On the avatar
/// canvas, so it is there exactly while the HUD is.
/// </summary>
public sealed class AvatarKeys : Behaviour, IFocusLayer
{
    public string focusName => "AvatarKeys";

    protected override void OnEnable() => FocusStack.current.Push(this, FocusLevel.Hud);

    protected override void OnDisable() => FocusStack.current.Pop(this);

    public void OnFocusKeys(in FocusKeys keys)
    {
        if (UIController.Instance is not { } ui) return;
        if (keys.back)
        {
            if (ui.AnimationCanvasShowing) ui.AnimationCanvasHide();
            else ui.StateBack();
            return;
        }
        if (ui.Mode != UIMode.Avatar || ui.AnimationCanvasShowing) return;
        if (AvatarController.Instance is not { currentState: AvatarController.State.AvatarSpawned }) return;
        if (keys.Key(KeyCode.Alpha1) || keys.Pad(GamepadButton.South)) ui.AvatarInteractionSlap();
        if (keys.Key(KeyCode.Alpha2) || keys.Pad(GamepadButton.West)) ui.AvatarInteractionPunch();
        if (keys.Key(KeyCode.Alpha3) || keys.Key(KeyCode.LeftControl) || keys.Pad(GamepadButton.North)) ui.AvatarInteractionThrowOrange();
        if (keys.Key(KeyCode.M)) ui.AnimationCanvasShow();
    }
}
