namespace Zimbrelo.Engine.UI;

/// <summary>
/// One frame's navigation keys, read once for the top layer of the <see cref="FocusStack"/>: the shared meanings
/// (press, back, next, previous) and the raw keys for a layer that wants its own (the runner's steering).
/// </summary>
public readonly struct FocusKeys
{
    private readonly InputState _input;

    public FocusKeys(InputState input)
    {
        _input = input;
        var alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        var shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        var tab = input.GetKeyDown(KeyCode.Tab);
        // Alt+Enter is fullscreen, never a press.
        submit = (input.GetKeyDown(KeyCode.Return) && !alt) || input.GetKeyDown(KeyCode.Space) || input.GetGamepadButtonDown(GamepadButton.South);
        back = input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.East) || input.GetGamepadButtonDown(GamepadButton.Select);
        up = input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp);
        down = input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown);
        left = input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft);
        right = input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight);
        next = right || down || (tab && !shift);
        previous = left || up || (tab && shift);
    }

    /// <summary>Enter, Space or the gamepad's A: press the highlighted button.</summary>
    public bool submit { get; }

    /// <summary>Esc, the gamepad's B or Back: back out of the screen.</summary>
    public bool back { get; }

    /// <summary>Right, Down, Tab or the d-pad's right/down: the next button.</summary>
    public bool next { get; }

    /// <summary>Left, Up, Shift+Tab or the d-pad's left/up: the previous button.</summary>
    public bool previous { get; }

    public bool up { get; }
    public bool down { get; }
    public bool left { get; }
    public bool right { get; }

    /// <summary>The frame's whole input, for keys of a layer's own (held keys, the stick).</summary>
    public InputState input => _input;

    public bool Key(KeyCode key) => _input.GetKeyDown(key);

    public bool Pad(GamepadButton button) => _input.GetGamepadButtonDown(button);
}
