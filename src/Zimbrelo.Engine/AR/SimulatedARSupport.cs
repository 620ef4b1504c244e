namespace Zimbrelo.Engine.AR;

/// <summary>
/// The desktop AR layer: floors come from a simulated room, so plane detection is always there; faces are
/// tracked only when a face source is configured (setting "ar.face" = "webcam" or "simulated").
/// </summary>
public sealed class SimulatedARSupport : IARSupport
{
    public const string FaceSetting = "ar.face";

    private static readonly PlaneTrackingDescriptor Room = new("simulated-room");

    public SimulatedARSupport(string? faceSource)
    {
        FaceTracking = faceSource switch
        {
            "webcam" => [new FaceTrackingDescriptor("webcam-face", true, false, true, true)],
            "simulated" => [new FaceTrackingDescriptor("simulated-face", true, true, true, true)],
            _ => [],
        };
        PlaneTracking = [Room];
    }

    public IReadOnlyList<FaceTrackingDescriptor> FaceTracking { get; }

    public IReadOnlyList<PlaneTrackingDescriptor> PlaneTracking { get; }

    /// <summary>The layer the host's settings ask for.</summary>
    public static SimulatedARSupport FromOptions(GameHostOptions options)
        => new(options.Settings.TryGetValue(FaceSetting, out var v) ? v : null);
}
