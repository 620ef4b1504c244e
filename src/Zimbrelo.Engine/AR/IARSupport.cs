namespace Zimbrelo.Engine.AR;

/// <summary>What the AR layer of this machine can track; asked by the game before it offers an AR mode.</summary>
public interface IARSupport
{
    /// <summary>The face-tracking providers; empty when faces cannot be tracked.</summary>
    IReadOnlyList<FaceTrackingDescriptor> FaceTracking { get; }

    /// <summary>The plane-detection providers; empty when floors cannot be found.</summary>
    IReadOnlyList<PlaneTrackingDescriptor> PlaneTracking { get; }
}
