using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>What the input source reported for the current frame; backends write it, the Input facade reads it.</summary>
public sealed class InputState
{
    private const int MaxTouches = 10;
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _down = new bool[(int)KeyCode.Count];
    private readonly bool[] _up = new bool[(int)KeyCode.Count];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padDown = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padUp = new bool[(int)GamepadButton.Count];
    private Vector2 _leftStick;
    private Vector2 _rightStick;
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private readonly List<int> _seen = new(MaxTouches);
    private readonly List<int> _gone = new(MaxTouches);

    public int touchCount { get; private set; }
    public Vector2 mousePosition { get; set; }
    public Vector2 mouseScrollDelta { get; set; }
    public bool gamepadConnected { get; set; }
    /// <summary>Below this deflection a stick reads as centred: worn sticks rest slightly off centre.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>The left stick, +y up, with the dead zone taken out and the rest rescaled to reach 1.</summary>
    public Vector2 leftStick { get => _leftStick; set => _leftStick = DeadZone(value); }

    /// <summary>The right stick, as <see cref="leftStick"/>.</summary>
    public Vector2 rightStick { get => _rightStick; set => _rightStick = DeadZone(value); }
    public float leftTrigger { get; set; }
    public float rightTrigger { get; set; }
    /// <summary>Text typed this frame (for text fields).</summary>
    public string typedText { get; set; } = "";

    /// <summary>Clears the per-frame edges; called by the host before the source samples.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        touchCount = 0;
        mouseScrollDelta = Vector2.Zero;
        typedText = "";
        _seen.Clear();
    }

    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public void SetMouseButton(int button, bool held)
    {
        if (button is < 0 or > 2) return;
        if (held && !_mouseHeld[button]) _mouseDown[button] = true;
        if (!held && _mouseHeld[button]) _mouseUp[button] = true;
        _mouseHeld[button] = held;
    }

    public void SetGamepadButton(GamepadButton b, bool held)
    {
        var i = (int)b;
        if (held && !_padHeld[i]) _padDown[i] = true;
        if (!held && _padHeld[i]) _padUp[i] = true;
        _padHeld[i] = held;
    }

    /// <summary>The gamepad went away: its held buttons are released (with their up edges) and sticks and triggers centre.</summary>
    public void ReleaseGamepad()
    {
        for (var b = 0; b < (int)GamepadButton.Count; b++) SetGamepadButton((GamepadButton)b, false);
        _leftStick = _rightStick = Vector2.Zero;
        leftTrigger = rightTrigger = 0;
    }

    private static Vector2 DeadZone(Vector2 v)
    {
        var length = v.Length();
        if (!(length > StickDeadZone)) return Vector2.Zero;
        var scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return v * (scaled / length);
    }

    /// <summary>Reports a finger: the phase is worked out from the previous frames (began, moved, stationary); pass ended when it lifts.</summary>
    public void AddTouch(int fingerId, Vector2 position, bool ended)
    {
        if (touchCount >= MaxTouches) return;
        var known = _lastTouch.TryGetValue(fingerId, out var last);
        var phase = ended ? TouchPhase.Ended : !known ? TouchPhase.Began : last != position ? TouchPhase.Moved : TouchPhase.Stationary;
        _touches[touchCount++] = new Touch
        {
            fingerId = fingerId,
            position = position,
            deltaPosition = known ? position - last : Vector2.Zero,
            phase = phase,
            tapCount = 1,
        };
        _seen.Add(fingerId);
        if (ended) _lastTouch.Remove(fingerId);
        else _lastTouch[fingerId] = position;
    }

    /// <summary>Ends fingers that the source stopped reporting without an explicit end.</summary>
    public void EndFrame()
    {
        if (_lastTouch.Count == 0) return;
        _gone.Clear();
        foreach (var id in _lastTouch.Keys) if (!_seen.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            var p = _lastTouch[id];
            AddTouch(id, p, true);
        }
    }

    public Touch GetTouch(int index) => index >= 0 && index < touchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool GetKey(KeyCode k) => _held[(int)k];
    public bool GetKeyDown(KeyCode k) => _down[(int)k];
    public bool GetKeyUp(KeyCode k) => _up[(int)k];
    public bool GetMouseButton(int b) => b is >= 0 and <= 2 && _mouseHeld[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and <= 2 && _mouseDown[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and <= 2 && _mouseUp[b];
    public bool GetGamepadButton(GamepadButton b) => _padHeld[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => _padDown[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => _padUp[(int)b];

    public bool anyKeyDown
    {
        get
        {
            foreach (var d in _down) if (d) return true;
            foreach (var d in _mouseDown) if (d) return true;
            foreach (var d in _padDown) if (d) return true;
            return false;
        }
    }

    /// <summary>-1..1 from the arrows, WASD and the left stick.</summary>
    public float GetAxis(string axis)
    {
        float v;
        switch (axis)
        {
            case "Horizontal":
                v = (GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D) ? 1 : 0) - (GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A) ? 1 : 0);
                if (MathF.Abs(leftStick.X) > MathF.Abs(v)) v = leftStick.X;
                return v;
            case "Vertical":
                v = (GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W) ? 1 : 0) - (GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S) ? 1 : 0);
                if (MathF.Abs(leftStick.Y) > MathF.Abs(v)) v = leftStick.Y;
                return v;
            default:
                return 0;
        }
    }
}
