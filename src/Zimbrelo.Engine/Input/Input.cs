/*
 * Gives game code static, read-only access to the InputState of the current GameHost. Nothing is
 * stored here: each read looks the host up again and forwards to its state, so a current host must
 * exist first. The Down and Up queries report edges that InputState.BeginFrame clears, so they
 * hold for one frame, while the plain button and key queries report what is held.
 */
using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>Touches, mouse, keys and gamepad of the current frame as game code reads them.</summary>
public static class Input
{
    private static InputState S => GameHost.Current.Input;

    public static int touchCount => S.touchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector3 mousePosition => new(S.mousePosition, 0);
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKeyDown => S.anyKeyDown;
    public static float GetAxis(string axisName) => S.GetAxis(axisName);
    /// <summary>
    /// Keeps only the sign of the axis: a stick value of 0.25 gives 1, -0.25 gives -1, and a
    /// centred stick or an unknown axis name gives 0.
    /// </summary>
    public static float GetAxisRaw(string axisName) => MathF.Sign(S.GetAxis(axisName));
    public static bool GetGamepadButton(GamepadButton b) => S.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => S.GetGamepadButtonDown(b);
    public static bool GetGamepadButtonUp(GamepadButton b) => S.GetGamepadButtonUp(b);
    public static bool gamepadConnected => S.gamepadConnected;
    /// <summary>Sticks read -1..1 per axis, +y up, zero inside the dead zone.</summary>
    public static Vector2 leftStick => S.leftStick;
    public static Vector2 rightStick => S.rightStick;
    /// <summary>Analogue triggers, 0 released to 1 fully pressed.</summary>
    public static float leftTrigger => S.leftTrigger;
    public static float rightTrigger => S.rightTrigger;
    public static string inputString => S.typedText;
}
