using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>Input played from a script: taps, swipes, key and gamepad presses, one gesture after another; sampled once per frame.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly Queue<Action<InputState>[]> _gestures = new();
    private Action<InputState>[]? _current;
    private int _frame;

    /// <summary>Pixels a swipe travels per frame, and its frames of movement.</summary>
    public const float SwipeStepPixels = 60f;
    public const int SwipeSteps = 4;

    public bool Busy => _current is not null || _gestures.Count > 0;

    public void Sample(InputState state, int screenWidth, int screenHeight)
    {
        if (_current is null)
        {
            if (_gestures.Count == 0) return;
            _current = _gestures.Dequeue();
            _frame = 0;
        }
        _current[_frame](state);
        _frame++;
        if (_frame >= _current.Length) _current = null;
    }

    /// <summary>A touch down at (x, y) in one frame and up in the next.</summary>
    public void Tap(float x, float y)
    {
        var p = new Vector2(x, y);
        _gestures.Enqueue([
            s => { s.AddTouch(0, p, false); s.mousePosition = p; },
            s => { s.AddTouch(0, p, true); s.mousePosition = p; },
        ]);
    }

    /// <summary>A stroke from the screen's centre, <see cref="SwipeSteps"/> frames of movement, then the finger lifts.</summary>
    public void Swipe(Vector2 direction, int screenWidth, int screenHeight)
    {
        var start = new Vector2(screenWidth / 2f, screenHeight / 2f);
        var frames = new Action<InputState>[SwipeSteps + 2];
        frames[0] = s => s.AddTouch(0, start, false);
        for (var i = 1; i <= SwipeSteps; i++)
        {
            var p = start + direction * (SwipeStepPixels * i);
            frames[i] = s => s.AddTouch(0, p, false);
        }
        var end = start + direction * (SwipeStepPixels * SwipeSteps);
        frames[SwipeSteps + 1] = s => s.AddTouch(0, end, true);
        _gestures.Enqueue(frames);
    }

    /// <summary>A gamepad button held for one frame (the pad counts as connected from then on).</summary>
    public void Pad(GamepadButton button)
    {
        _gestures.Enqueue([
            s => { s.gamepadConnected = true; s.SetGamepadButton(button, true); },
            s => { s.gamepadConnected = true; s.SetGamepadButton(button, false); },
        ]);
    }

    /// <summary>A key held for one frame.</summary>
    public void Key(KeyCode key)
    {
        _gestures.Enqueue([
            s => s.SetKey(key, true),
            s => s.SetKey(key, false),
        ]);
    }
}
