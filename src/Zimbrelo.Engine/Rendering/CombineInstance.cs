using System.Numerics;

namespace Zimbrelo.Engine.Rendering;

/// <summary>One part handed to <see cref="MeshCombiner.Combine"/>: a mesh, where it goes and the colour baked into its vertices.</summary>
public struct CombineInstance
{
    public CombineInstance(Mesh mesh, Matrix4x4 transform, Color? color = null, int subMeshIndex = -1)
    {
        this.mesh = mesh;
        this.transform = transform;
        this.color = color ?? Color.white;
        this.subMeshIndex = subMeshIndex;
    }

    public Mesh mesh;
    /// <summary>Row-vector matrix from the part's space into the combined mesh's space.</summary>
    public Matrix4x4 transform;
    /// <summary>Multiplied into the part's vertex colours.</summary>
    public Color color;
    /// <summary>The submesh to take, or −1 for all of them.</summary>
    public int subMeshIndex;
}
