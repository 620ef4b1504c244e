namespace Zimbrelo.Engine.AR;

/// <summary>One face-tracking provider the AR layer offers, with what it can deliver about a tracked face.</summary>
public sealed record FaceTrackingDescriptor(
    string id,
    bool supportsFacePose,
    bool supportsFaceMeshNormals,
    bool supportsFaceMeshUVs,
    bool supportsFaceMeshVerticesAndIndices);
