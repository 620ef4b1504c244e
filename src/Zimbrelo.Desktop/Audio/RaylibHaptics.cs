using Raylib_cs;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Desktop.Audio;

/// <summary>Desktop vibration: rumble of the first gamepad when one is connected to the window; otherwise nothing.</summary>
public sealed class RaylibHaptics : IHaptics
{
    public void Light() => Rumble(0.25f, 0.25f, 0.05f);
    public void Pop() => Rumble(0.6f, 0.6f, 0.08f);
    public void Peek() => Rumble(0f, 0.15f, 0.03f);
    public void Nope() => Rumble(0.8f, 0.2f, 0.25f);
    public void Vibrate() => Rumble(1f, 1f, 0.4f);

    private static void Rumble(float left, float right, float seconds)
    {
        // Gamepads exist only once the window is up; asking earlier would touch an uninitialised platform layer.
        if (!Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(0)) return;
        Raylib.SetGamepadVibration(0, left, right, seconds);
    }
}
