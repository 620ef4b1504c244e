using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>The face filter's own key: back (Esc, the gamepad's B or Back) asks to leave, like the back button. On the face canvas, so it is there exactly while the filter's HUD is.</summary>
public sealed class FaceKeys : Behaviour, IFocusLayer
{
    public string focusName => "FaceKeys";

    protected override void OnEnable() => FocusStack.current.Push(this, FocusLevel.Hud);

    protected override void OnDisable() => FocusStack.current.Pop(this);

    public void OnFocusKeys(in FocusKeys keys)
    {
        if (keys.back) UIController.Instance?.StateBack();
    }
}
