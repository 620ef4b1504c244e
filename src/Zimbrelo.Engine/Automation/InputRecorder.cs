using System.Globalization;
using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>
/// Turns the input a window delivers, frame by frame, into a script that replays it on the headless host
/// (<c>--record FILE</c>). Called once per frame with the sampled input state, in frame order from the first
/// frame of the session. A stroke of the first finger (or the mouse) becomes a <c>swipe</c> placed so that the
/// replayed stroke passes <see cref="SwipeThreshold"/> in the same frame as the real one, or, when it never went
/// that far, a <c>tap</c> placed so that the finger lifts in the same frame; a key press becomes a <c>key</c> line
/// and a gamepad button a <c>pad</c> line in the frame it went down (the sticks are not recorded). The session must run at a fixed frame time for the replay to match, which the
/// header states as <c>--fps</c>.
/// </summary>
public sealed class InputRecorder
{
    /// <summary>How far a finger moves before the runner counts a swipe, in pixels (the swipe detector's distance).</summary>
    public const float SwipeThreshold = 40f;

    // The replayed swipe's first movement comes one frame after its press; a replayed tap lifts one frame after it lands.
    private const int SwipeLead = 1;
    private const int TapLead = 1;

    private static readonly KeyCode[] RecordedKeys = BuildKeys();

    private readonly TextWriter _output;
    private int _frame;
    private int _cursor;
    // The frame from which the replay's input queue is free again: gestures play one after another.
    private int _queueFree;
    private bool _fingerDown;
    private bool _strokeSwiped;
    private Vector2 _strokeStart;

    /// <param name="output">Where the script goes; flushed after every command so a crash loses little.</param>
    /// <param name="header">The replay's command line, written as the first comment line.</param>
    /// <param name="store">The player's saved values at the start, written as <c>pref</c> lines so the replay starts from them.</param>
    public InputRecorder(TextWriter output, string header, IKeyValueStore? store = null)
    {
        _output = output;
        _output.WriteLine("# " + header);
        if (store is MemoryStore saved) WriteStore(saved);
        _output.Flush();
    }

    private void WriteStore(MemoryStore store)
    {
        var f = CultureInfo.InvariantCulture;
        foreach (var key in store.values.Keys.Order(StringComparer.Ordinal))
        {
            var v = store.values[key];
            var plainKey = key.Length > 0 && !key.Any(c => char.IsWhiteSpace(c) || c == '#');
            var line = v.Kind switch
            {
                StoredKind.Int => $"pref {key} int {((int)v.Int).ToString(f)}",
                StoredKind.Float => $"pref {key} float {((float)v.Float).ToString("R", f)}",
                // A string is the rest of the line, trimmed, and '#' starts a comment: those that would not read back are left out.
                _ when v.Text is { Length: > 0 } t && t.Trim() == t && !t.Contains('#') && !t.Any(char.IsControl) => $"pref {key} string {t}",
                _ => null,
            };
            if (float.IsFinite((float)v.Float) || v.Kind != StoredKind.Float)
            {
                if (plainKey && line is not null)
                {
                    _output.WriteLine(line);
                    continue;
                }
            }
            _output.WriteLine($"# a saved value the script cannot carry is left out ({key.Length} characters of key)");
        }
    }

    /// <summary>Commands written so far (not counting the waits between them).</summary>
    public int Commands { get; private set; }

    /// <summary>Gestures the replay will play later than they happened, because the one before was still playing.</summary>
    public int Delayed { get; private set; }

    /// <summary>Reads one frame's input; call after the source has sampled it.</summary>
    public void Frame(InputState state)
    {
        ReadFinger(state);
        foreach (var key in RecordedKeys)
            if (state.GetKeyDown(key))
                Emit(_frame, 2, "key " + KeyName(key));
        for (var b = GamepadButton.South; b < GamepadButton.Count; b++)
            if (state.GetGamepadButtonDown(b))
                Emit(_frame, 2, "pad " + b);
        _frame++;
    }

    /// <summary>
    /// The window gained or lost the focus before the coming frame: a <c>focus</c> line in that frame, so a run the
    /// window paused on focus loss pauses in the replay too. It acts between frames and takes no queue time.
    /// </summary>
    public void Focus(bool focused)
    {
        if (_frame > _cursor) _output.WriteLine($"wait {_frame - _cursor}");
        _cursor = Math.Max(_cursor, _frame);
        _output.WriteLine(focused ? "focus gained" : "focus lost");
        _output.Flush();
        Commands++;
    }

    /// <summary>Ends the script: the frames since the last command pass before the replay stops.</summary>
    public void Finish()
    {
        if (_frame > _cursor) _output.WriteLine($"wait {_frame - _cursor}");
        _cursor = _frame;
        _output.Flush();
    }

    private void ReadFinger(InputState state)
    {
        Touch? finger = null;
        for (var i = 0; i < state.touchCount; i++)
        {
            var t = state.GetTouch(i);
            if (t.fingerId == 0)
            {
                finger = t;
                break;
            }
        }

        if (finger is not { } f)
        {
            // The source stopped reporting the finger: it lifted where it was last seen.
            if (_fingerDown) EndStroke();
            return;
        }
        if (!_fingerDown || f.phase == TouchPhase.Began)
        {
            _fingerDown = true;
            _strokeSwiped = false;
            _strokeStart = f.position;
        }
        var moved = f.position - _strokeStart;
        if (!_strokeSwiped && (MathF.Abs(moved.X) > SwipeThreshold || MathF.Abs(moved.Y) > SwipeThreshold))
        {
            _strokeSwiped = true;
            var dir = MathF.Abs(moved.Y) > MathF.Abs(moved.X) ? moved.Y > 0 ? "up" : "down" : moved.X > 0 ? "right" : "left";
            Emit(_frame - SwipeLead, ScriptedInputSource.SwipeSteps + 2, "swipe " + dir);
        }
        if (f.phase is TouchPhase.Ended or TouchPhase.Canceled) EndStroke();
    }

    private void EndStroke()
    {
        _fingerDown = false;
        if (_strokeSwiped) return;
        // A press that never travelled: a tap where the finger was, lifting in this frame.
        var x = _strokeStart.X.ToString("0.##", CultureInfo.InvariantCulture);
        var y = _strokeStart.Y.ToString("0.##", CultureInfo.InvariantCulture);
        Emit(_frame - TapLead, 2, $"tap {x} {y}");
    }

    private void Emit(int frame, int length, string command)
    {
        frame = Math.Max(frame, _cursor);
        if (frame < _queueFree)
        {
            Delayed++;
            frame = _queueFree;
        }
        if (frame > _cursor) _output.WriteLine($"wait {frame - _cursor}");
        _output.WriteLine(command);
        _output.Flush();
        _cursor = frame;
        _queueFree = frame + length;
        Commands++;
    }

    /// <summary>A key as the script names it; <see cref="ScriptParser.ParseKey"/> reads it back.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.Return => "Enter",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString(),
    };

    private static KeyCode[] BuildKeys()
    {
        var keys = new List<KeyCode>();
        foreach (var k in Enum.GetValues<KeyCode>())
            if (k is not (KeyCode.None or KeyCode.Count) && ScriptParser.ParseKey(KeyName(k)) == k)
                keys.Add(k);
        return keys.ToArray();
    }
}
