namespace Zimbrelo.Engine.Audio;

/// <summary>Vibration as game code calls it (with sound effects and blows), through the current host's <see cref="HapticsSystem"/>.</summary>
public static class Haptics
{
    private static HapticsSystem System => HapticsSystem.Get(GameHost.Current);

    /// <summary>Installs the vibration backend of a host (the desktop's gamepad rumble, a test's recorder).</summary>
    public static void Use(GameHost host, IHaptics device) => HapticsSystem.Get(host).Device = device;

    public static void Light() => System.Run(HapticKind.Light);
    public static void Pop() => System.Run(HapticKind.Pop);
    public static void Peek() => System.Run(HapticKind.Peek);
    public static void Nope() => System.Run(HapticKind.Nope);

    /// <summary>One plain vibration pulse.</summary>
    public static void Vibrate() => System.Run(HapticKind.Vibrate);
}
