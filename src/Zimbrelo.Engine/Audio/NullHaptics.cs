namespace Zimbrelo.Engine.Audio;

/// <summary>No vibration: headless runs and machines without a rumble device.</summary>
public sealed class NullHaptics : IHaptics
{
    public static readonly NullHaptics Instance = new();

    public void Light() { }
    public void Pop() { }
    public void Peek() { }
    public void Nope() { }
    public void Vibrate() { }
}
