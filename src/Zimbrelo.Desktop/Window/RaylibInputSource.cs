using System.Numerics;
using Raylib_cs;
using Zimbrelo.Engine;
using EngineButton = Zimbrelo.Engine.GamepadButton;
using RlButton = Raylib_cs.GamepadButton;

namespace Zimbrelo.Desktop.Window;

/// <summary>Reads the keyboard, the mouse (a held left button is finger 0, like a touch), extra touch points and the first gamepad.</summary>
internal sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private static readonly (KeyCode, KeyboardKey)[] Keys = BuildKeys();
    private static readonly (EngineButton, RlButton)[] Pad =
    [
        (EngineButton.South, RlButton.RightFaceDown), (EngineButton.East, RlButton.RightFaceRight),
        (EngineButton.West, RlButton.RightFaceLeft), (EngineButton.North, RlButton.RightFaceUp),
        (EngineButton.DpadUp, RlButton.LeftFaceUp), (EngineButton.DpadDown, RlButton.LeftFaceDown),
        (EngineButton.DpadLeft, RlButton.LeftFaceLeft), (EngineButton.DpadRight, RlButton.LeftFaceRight),
        (EngineButton.LeftShoulder, RlButton.LeftTrigger1), (EngineButton.RightShoulder, RlButton.RightTrigger1),
        (EngineButton.Start, RlButton.MiddleRight), (EngineButton.Select, RlButton.MiddleLeft),
    ];

    private readonly char[] _typed = new char[32];
    private readonly bool[] _tapped = new bool[512];
    private string _lastTyped = "";
    private readonly ShortClickMatcher _clicks = new();
    private readonly X11ButtonWatcher? _watcher;

    public RaylibInputSource()
    {
        _watcher = X11ButtonWatcher.TryOpen(out var why);
        ShortClicks = _watcher is null ? $"clicks shorter than a frame may be lost: {why}" : "clicks shorter than a frame are kept";
    }

    /// <summary>Whether clicks shorter than a frame are recovered, for the log.</summary>
    public string ShortClicks { get; }

    /// <summary>Lost clicks played back so far.</summary>
    public int RecoveredClicks => _clicks.Recovered;

    /// <summary>An optional extra source played over the real one (a script in a window run).</summary>
    public IInputSource? Overlay { get; set; }

    public void Sample(InputState state, int screenWidth, int screenHeight)
    {
        // A press counts even when the key was already released again before this frame (a quick tap, which
        // only raylib's queue of pressed keys remembers): it is held for this frame and released in the next.
        Array.Clear(_tapped);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)_tapped.Length) _tapped[k] = true;
        foreach (var (code, key) in Keys) state.SetKey(code, Raylib.IsKeyDown(key) || _tapped[(int)key]);

        // Raylib's mouse is in window points from the top; the game counts pixels from the bottom.
        var scaleX = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        var scaleY = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
        var m = Raylib.GetMousePosition();
        var mouse = new Vector2(m.X * scaleX, screenHeight - m.Y * scaleY);
        state.mousePosition = mouse;
        // A click the window library lost (press and release in one poll) is held for this frame only.
        for (var b = 0; b < ShortClickMatcher.Buttons; b++) _clicks.BeginFrame(b, Raylib.IsMouseButtonPressed(MouseButtons[b]));
        _watcher?.Drain(_clicks, Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen());
        for (var b = 0; b < ShortClickMatcher.Buttons; b++)
        {
            var down = Raylib.IsMouseButtonDown(MouseButtons[b]) || Raylib.IsMouseButtonPressed(MouseButtons[b]);
            state.SetMouseButton(b, _clicks.Tap(b, down) || down);
        }
        _clicks.EndFrame();
        state.mouseScrollDelta = new Vector2(0, Raylib.GetMouseWheelMove());
        if (state.GetMouseButton(0) || state.GetMouseButtonUp(0)) state.AddTouch(0, mouse, ended: !state.GetMouseButton(0));

        // Touchscreens: the first point is the mouse emulation above; the rest are further fingers.
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < touches; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            state.AddTouch(Raylib.GetTouchPointId(i) + 1, new Vector2(p.X * scaleX, screenHeight - p.Y * scaleY), false);
        }

        state.gamepadConnected = Raylib.IsGamepadAvailable(0);
        if (state.gamepadConnected)
        {
            foreach (var (b, rb) in Pad) state.SetGamepadButton(b, Raylib.IsGamepadButtonDown(0, rb));
            state.leftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.rightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Raylib reports triggers from -1 (released) to 1 (pressed).
            state.leftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2, 0f, 1f);
            state.rightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2, 0f, 1f);
        }
        else
        {
            state.ReleaseGamepad();
        }

        var n = 0;
        for (var c = Raylib.GetCharPressed(); c != 0 && n < _typed.Length; c = Raylib.GetCharPressed())
            if (c < 0x10000) _typed[n++] = (char)c;
        if (n > 0)
        {
            var s = new string(_typed, 0, n);
            _lastTyped = s;
            state.typedText = s;
        }

        Overlay?.Sample(state, screenWidth, screenHeight);
    }

    public void Dispose() => _watcher?.Dispose();

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Slash, KeyboardKey.Slash),
        };
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
