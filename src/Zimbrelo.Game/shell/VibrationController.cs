using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Game;

/// <summary>The haptic ticks that go with sound effects. The game uses <see cref="Light"/>; the others are there for blows and refusals.</summary>
public static class VibrationController
{
    /// <summary>A short, light tick (clicks, bumps, pickups).</summary>
    public static void Light() => Haptics.Light();

    /// <summary>A firmer single knock.</summary>
    public static void Pop() => Haptics.Pop();

    /// <summary>A weak, very short touch.</summary>
    public static void Peek() => Haptics.Peek();

    /// <summary>Three quick knocks saying no.</summary>
    public static void Nope() => Haptics.Nope();
}
