using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>Esc (or the gamepad's Back or B) in the avatar and face modes asks to leave, like their back button; in avatar mode an open animation menu closes first.</summary>
public sealed class ModeBackKey : Behaviour
{
    private UIController? _ui;

    protected override void Awake() => _ui = GetComponent<UIController>();

    protected override void Update()
    {
        if (_ui is null || _ui.Mode is not (UIMode.Avatar or UIMode.FaceAvatar)) return;
        if (_ui.MessagDialogBox is { IsOpen: true }) return;
        if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetGamepadButtonDown(GamepadButton.Select) && !Input.GetGamepadButtonDown(GamepadButton.East)) return;
        // An open animation menu closes first; the next press asks to leave.
        if (_ui.Mode == UIMode.Avatar && _ui.AnimationCanvasShowing) _ui.AnimationCanvasHide();
        else _ui.StateBack();
    }
}
