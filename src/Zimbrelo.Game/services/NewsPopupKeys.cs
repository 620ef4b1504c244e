using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// The keys of the news popup: Enter, Space or Esc (the gamepad's A or B) press its "OK", as a click would.
/// Read after every Update, and not in the frame the popup opened; a question raised over it answers first.
/// </summary>
public sealed class NewsPopupKeys : Behaviour
{
    public Button? close;

    private int _openedFrame = -1;

    protected override void OnEnable() => _openedFrame = Time.frameCount;

    protected override void LateUpdate()
    {
        if (close is null || Time.frameCount == _openedFrame) return;
        if (UIController.Instance?.MessagDialogBox is { holdsKeys: true }) return;
        var alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        if ((Input.GetKeyDown(KeyCode.Return) && !alt) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Escape)
            || Input.GetGamepadButtonDown(GamepadButton.South) || Input.GetGamepadButtonDown(GamepadButton.East))
            close.OnSubmit();
    }
}
