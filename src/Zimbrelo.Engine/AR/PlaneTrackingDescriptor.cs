namespace Zimbrelo.Engine.AR;

/// <summary>One floor-plane detection provider the AR layer offers.</summary>
public sealed record PlaneTrackingDescriptor(string id, bool supportsHorizontalPlanes = true, bool supportsVerticalPlanes = false);
