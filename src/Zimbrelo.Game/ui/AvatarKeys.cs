using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// Avatar mode's own keys, at the bottom of the focus stack on the avatar canvas (so they are there exactly while
/// the HUD is, and silent under the animation menu or a dialog): 1 or the pad's A slaps, 2 or X punches, 3, Left
/// Ctrl or Y throws an orange, M or Start opens the animation menu, F or the right shoulder starts or cancels a
/// fight, L or the left shoulder opens the shop; back (Esc, B, Back) asks to leave. In AR, once the floor is found,
/// Enter, Space or A place Vumbo where the phone looks (the mouse clicks the floor).
/// </summary>
public sealed class AvatarKeys : Behaviour, IFocusLayer
{
    public string focusName => "AvatarKeys";

    protected override void OnEnable() => FocusStack.current.Push(this, FocusLevel.Hud);

    protected override void OnDisable() => FocusStack.current.Pop(this);

    public void OnFocusKeys(in FocusKeys k)
    {
        if (UIController.Instance is not { Mode: UIMode.Avatar } ui) return;
        if (k.back)
        {
            ui.StateBack();
            return;
        }
        // The hands and the menu belong to play: nothing to hit before Vumbo stands there. In a fight the hands
        // box and F starts or cancels it; the menu waits for the fight to end.
        if (AvatarController.Instance is not { } avatar) return;
        if (avatar.currentState == AvatarController.State.planesDetected
            && (k.Key(KeyCode.Return) || k.Key(KeyCode.Space) || k.Pad(GamepadButton.South)))
        {
            avatar.GetComponentInChildren<PlaceOnPlane>()?.PlaceAt(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
            return;
        }
        if (avatar.currentState < AvatarController.State.AvatarSpawned) return;
        if (k.Key(KeyCode.F) || k.Pad(GamepadButton.RightShoulder)) ui.FightStart();
        if (avatar.currentState == AvatarController.State.AvatarFightingGameOver) return;
        if (k.Key(KeyCode.Alpha1) || k.Pad(GamepadButton.South)) ui.AvatarInteractionSlap();
        if (k.Key(KeyCode.Alpha2) || k.Pad(GamepadButton.West)) ui.AvatarInteractionPunch();
        if (k.Key(KeyCode.Alpha3) || k.Key(KeyCode.LeftControl) || k.Pad(GamepadButton.North)) ui.AvatarInteractionThrowOrange();
        if (avatar.currentState != AvatarController.State.AvatarSpawned) return;
        if (k.Key(KeyCode.M) || k.Pad(GamepadButton.Start)) ui.AnimationCanvasShow();
        if (k.Key(KeyCode.L) || k.Pad(GamepadButton.LeftShoulder)) ui.ShoppingSuitButtonPressed();
    }
}
