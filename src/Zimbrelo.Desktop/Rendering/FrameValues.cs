using System.Numerics;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>The values every world shader reads, gathered once per frame.</summary>
internal struct FrameValues
{
    public Vector4 Curvature;
    public float Distance;
    public Vector3 LightDir;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 FogColor;
    public Vector2 FogRange;
    public ColorGrade Grade;
}
