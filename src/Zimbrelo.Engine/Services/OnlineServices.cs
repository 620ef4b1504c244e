namespace Zimbrelo.Engine.Services;

/// <summary>The online services of the host stepping on this thread, as game code reaches them.</summary>
public static class OnlineServices
{
    /// <summary>Made from the host's settings on first use.</summary>
    public static IOnlineServices Current => For(GameHost.Current);

    public static IOnlineServices For(GameHost host)
        => host.GetSystem(h => new OnlineServicesSystem(h, OnlineServicesSystem.CreateFor(h))).Services;

    /// <summary>Puts <paramref name="services"/> in place for the host (tests, or the desktop with its own options); call before first use.</summary>
    public static void Install(GameHost host, IOnlineServices services)
    {
        var system = host.GetSystem(h => new OnlineServicesSystem(h, services));
        if (!ReferenceEquals(system.Services, services))
            throw new InvalidOperationException("The online services of this host are already in use.");
    }
}
