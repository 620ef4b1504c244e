using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>Avatar mode's back key (Esc, the gamepad's B or Back): an open animation menu closes first, else it asks to leave like the back button. On the avatar canvas, so it is there exactly while the HUD is.</summary>
public sealed class AvatarKeys : Behaviour, IFocusLayer
{
    public string focusName => "AvatarKeys";

    protected override void OnEnable() => FocusStack.current.Push(this, FocusLevel.Hud);

    protected override void OnDisable() => FocusStack.current.Pop(this);

    public void OnFocusKeys(in FocusKeys keys)
    {
        if (!keys.back || UIController.Instance is not { } ui) return;
        if (ui.AnimationCanvasShowing) ui.AnimationCanvasHide();
        else ui.StateBack();
    }
}
