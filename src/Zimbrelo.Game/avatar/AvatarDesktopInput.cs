using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// Avatar mode's keys and gamepad: 1 or A slaps, 2 or X punches, 3, Left Ctrl or Y throws an orange, M opens the
/// animation menu. Nothing reaches the character while a dialog or the animation menu is up. Esc and B (back)
/// are the UI's.
/// </summary>
public sealed class AvatarDesktopInput : Behaviour
{
    protected override void Update()
    {
        if (UIController.Instance is not { Mode: UIMode.Avatar } ui) return;
        if (ui.MessagDialogBox is { IsOpen: true } || ui.AnimationCanvasShowing) return;
        if (AvatarController.Instance is not { currentState: AvatarController.State.AvatarSpawned }) return;
        if (Input.GetKeyDown(KeyCode.Alpha1) || Input.GetGamepadButtonDown(GamepadButton.South)) ui.AvatarInteractionSlap();
        if (Input.GetKeyDown(KeyCode.Alpha2) || Input.GetGamepadButtonDown(GamepadButton.West)) ui.AvatarInteractionPunch();
        if (Input.GetKeyDown(KeyCode.Alpha3) || Input.GetKeyDown(KeyCode.LeftControl) || Input.GetGamepadButtonDown(GamepadButton.North))
            ui.AvatarInteractionThrowOrange();
        if (Input.GetKeyDown(KeyCode.M)) ui.AnimationCanvasShow();
    }
}
