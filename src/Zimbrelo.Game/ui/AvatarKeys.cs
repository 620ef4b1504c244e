using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// Avatar mode's own keys, at the bottom of the focus stack on the avatar canvas (so they are there exactly while
/// the HUD is, and silent under the animation menu or a dialog): 1 or the pad's A slaps, 2 or X punches, 3, Left
/// Ctrl or Y throws an orange, M opens the animation menu, F starts or cancels a fight, L opens the shop; back (Esc, B, Back) asks to leave.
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
        if (AvatarController.Instance is not { } avatar || avatar.currentState < AvatarController.State.AvatarSpawned) return;
        if (k.Key(KeyCode.F)) ui.FightStart();
        if (avatar.currentState == AvatarController.State.AvatarFightingGameOver) return;
        if (k.Key(KeyCode.Alpha1) || k.Pad(GamepadButton.South)) ui.AvatarInteractionSlap();
        if (k.Key(KeyCode.Alpha2) || k.Pad(GamepadButton.West)) ui.AvatarInteractionPunch();
        if (k.Key(KeyCode.Alpha3) || k.Key(KeyCode.LeftControl) || k.Pad(GamepadButton.North)) ui.AvatarInteractionThrowOrange();
        if (avatar.currentState != AvatarController.State.AvatarSpawned) return;
        if (k.Key(KeyCode.M)) ui.AnimationCanvasShow();
        if (k.Key(KeyCode.L)) ui.ShoppingSuitButtonPressed();
    }
}
