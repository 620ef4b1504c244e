namespace Zimbrelo.Engine.Audio;

/// <summary>Holds the host's vibration backend for <see cref="Haptics"/>; made on first use through <see cref="Get"/>.</summary>
public sealed class HapticsSystem : IHostSystem
{
    private readonly GameHost _host;
    private IHaptics _device = NullHaptics.Instance;

    private HapticsSystem(GameHost host) => _host = host;

    public static HapticsSystem Get(GameHost host) => host.GetSystem(static h => new HapticsSystem(h));

    public IHaptics Device
    {
        get => _device;
        set => _device = value ?? NullHaptics.Instance;
    }

    /// <summary>Runs one vibration; a failing backend is logged and never stops the game.</summary>
    internal void Run(HapticKind kind)
    {
        try
        {
            switch (kind)
            {
                case HapticKind.Light: _device.Light(); break;
                case HapticKind.Pop: _device.Pop(); break;
                case HapticKind.Peek: _device.Peek(); break;
                case HapticKind.Nope: _device.Nope(); break;
                default: _device.Vibrate(); break;
            }
        }
        catch (Exception e)
        {
            _host.Log.Warning($"vibration failed: {e.Message}");
        }
    }
}
