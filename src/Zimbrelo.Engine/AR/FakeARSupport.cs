namespace Zimbrelo.Engine.AR;

/// <summary>An AR layer whose providers a test sets by hand.</summary>
public sealed class FakeARSupport : IARSupport
{
    public List<FaceTrackingDescriptor> Faces { get; } = new();
    public List<PlaneTrackingDescriptor> Planes { get; } = new();

    public IReadOnlyList<FaceTrackingDescriptor> FaceTracking => Faces;
    public IReadOnlyList<PlaneTrackingDescriptor> PlaneTracking => Planes;
}
