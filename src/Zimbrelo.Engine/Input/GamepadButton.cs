namespace Zimbrelo.Engine;

/// <summary>Buttons of a standard gamepad (face buttons by position).</summary>
public enum GamepadButton
{
    South, East, West, North,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftShoulder, RightShoulder, Start, Select,
    Count,
}
