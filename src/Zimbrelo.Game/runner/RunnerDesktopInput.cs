using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// Keyboard and gamepad steering for the runner, fed through the same path as swipes: arrows or A/D change lane,
/// Up/W/Space jump, Down/S slide; the d-pad and the left stick do the same. P or Esc pauses a run (or the tutorial), and
/// on the pause menu P or Esc resumes it; Esc on the start menu asks to leave.
/// </summary>
public sealed class RunnerDesktopInput : Behaviour
{
    /// <summary>How far the stick must lean before it counts, and how far back before it can count again.</summary>
    public const float StickPress = 0.6f;
    public const float StickRelease = 0.3f;

    private RunningControl? _control;
    private bool _stickHeld;

    protected override void Awake() => _control = GetComponent<RunningControl>();

    protected override void Update()
    {
        if (_control is null) return;
        // Keys typed into a text field (the block editor's) are text, not steering.
        if (Zimbrelo.Engine.UI.EventSystem.current.currentSelectedGameObject?.GetComponent<Zimbrelo.Engine.UI.InputField>() is { isFocused: true }) return;
        if (Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start))
        {
            TogglePause();
            return;
        }
        if (Pressed() is { } direction) _control.OnSwipe(new SwipeData(Vector2.Zero, Vector2.Zero, direction));
    }

    private void TogglePause()
    {
        var ui = UIController.Instance;
        // A question or the leaderboards on screen take the keys; they are answered and closed on their own.
        if (ui is null || ui.MessagDialogBox is { IsOpen: true } || LeaderboardsOverlay.IsShowing) return;
        if (_control!.CanPause) ui.RunningPauseGame();
        else if (_control.State == GameState.Paused) ui.RunningResumeGame();
        else if (_control.State == GameState.Menu && Input.GetKeyDown(KeyCode.Escape)) ui.RunningExitGame();
    }

    private SwipeDirection? Pressed()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft))
            return SwipeDirection.Left;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D) || Input.GetGamepadButtonDown(GamepadButton.DpadRight))
            return SwipeDirection.Right;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W) || Input.GetKeyDown(KeyCode.Space)
            || Input.GetGamepadButtonDown(GamepadButton.DpadUp) || Input.GetGamepadButtonDown(GamepadButton.South))
            return SwipeDirection.Up;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.S) || Input.GetGamepadButtonDown(GamepadButton.DpadDown))
            return SwipeDirection.Down;
        return Stick();
    }

    /// <summary>One step per lean of the stick, like one swipe per stroke.</summary>
    private SwipeDirection? Stick()
    {
        if (!Input.gamepadConnected) return null;
        var s = Input.leftStick;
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
