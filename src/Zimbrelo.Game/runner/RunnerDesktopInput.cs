using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// Keyboard and gamepad steering for the runner, fed through the same path as swipes: arrows or A/D change lane,
/// Up/W/Space jump, Down/S slide; the d-pad and the left stick do the same. P, Esc or Start pause a run (or the
/// tutorial). This is the runner's layer at the bottom of the focus stack: it hears keys only while no menu,
/// question or overlay is open over it (the start, pause, continue and game-over menus answer their own).
/// </summary>
public sealed class RunnerDesktopInput : Behaviour, IFocusLayer
{
    /// <summary>How far the stick must lean before it counts, and how far back before it can count again.</summary>
    public const float StickPress = 0.6f;
    public const float StickRelease = 0.3f;

    private RunningControl? _control;
    private bool _stickHeld;
    private InputState _input = null!;

    public string focusName => "RunnerDesktopInput";

    protected override void Awake() => _control = GetComponent<RunningControl>();

    protected override void OnEnable() => FocusStack.current.Push(this, FocusLevel.Hud);

    protected override void OnDisable() => FocusStack.current.Pop(this);

    public void OnFocusKeys(in FocusKeys keys)
    {
        if (_control is null) return;
        _input = keys.input;
        if (keys.Key(KeyCode.P) || keys.Key(KeyCode.Escape) || keys.Pad(GamepadButton.Start))
        {
            TogglePause(keys.Key(KeyCode.Escape));
            return;
        }
        if (Pressed() is { } direction) _control.OnSwipe(new SwipeData(Vector2.Zero, Vector2.Zero, direction));
    }

    private void TogglePause(bool escape)
    {
        if (UIController.Instance is not { } ui) return;
        if (_control!.CanPause) ui.RunningPauseGame();
        else if (_control.State == GameState.Paused) ui.RunningResumeGame();
        else if (_control.State == GameState.Menu && escape) ui.RunningExitGame();
    }

    private SwipeDirection? Pressed()
    {
        if (_input.GetKeyDown(KeyCode.LeftArrow) || _input.GetKeyDown(KeyCode.A) || _input.GetGamepadButtonDown(GamepadButton.DpadLeft))
            return SwipeDirection.Left;
        if (_input.GetKeyDown(KeyCode.RightArrow) || _input.GetKeyDown(KeyCode.D) || _input.GetGamepadButtonDown(GamepadButton.DpadRight))
            return SwipeDirection.Right;
        if (_input.GetKeyDown(KeyCode.UpArrow) || _input.GetKeyDown(KeyCode.W) || _input.GetKeyDown(KeyCode.Space)
            || _input.GetGamepadButtonDown(GamepadButton.DpadUp) || _input.GetGamepadButtonDown(GamepadButton.South))
            return SwipeDirection.Up;
        if (_input.GetKeyDown(KeyCode.DownArrow) || _input.GetKeyDown(KeyCode.S) || _input.GetGamepadButtonDown(GamepadButton.DpadDown))
            return SwipeDirection.Down;
        return Stick();
    }

    /// <summary>One step per lean of the stick, like one swipe per stroke.</summary>
    private SwipeDirection? Stick()
    {
        if (!_input.gamepadConnected) return null;
        var s = _input.leftStick;
        var lean = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (_stickHeld)
        {
            if (lean < StickRelease) _stickHeld = false;
            return null;
        }
        if (lean < StickPress) return null;
        _stickHeld = true;
        if (MathF.Abs(s.Y) > MathF.Abs(s.X)) return s.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
        return s.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
    }
}
