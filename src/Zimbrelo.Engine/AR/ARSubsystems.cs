namespace Zimbrelo.Engine.AR;

/// <summary>The AR layer of the host stepping on this thread; game code asks it which tracking features exist.</summary>
public static class ARSubsystems
{
    private sealed class Slot : IHostSystem
    {
        public IARSupport? support;
    }

    private static Slot For(GameHost host) => host.GetSystem(static _ => new Slot());

    /// <summary>The host's AR layer: the desktop one made from its settings unless one was set (tests, other platforms).</summary>
    public static IARSupport Of(GameHost host)
    {
        var slot = For(host);
        return slot.support ??= SimulatedARSupport.FromOptions(host.Options);
    }

    public static void Use(GameHost host, IARSupport support)
    {
        ArgumentNullException.ThrowIfNull(support);
        For(host).support = support;
    }

    public static IReadOnlyList<FaceTrackingDescriptor> FaceTrackingDescriptors => Of(GameHost.Current).FaceTracking;

    public static IReadOnlyList<PlaneTrackingDescriptor> PlaneTrackingDescriptors => Of(GameHost.Current).PlaneTracking;
}
