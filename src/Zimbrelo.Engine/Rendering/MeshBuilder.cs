using System.Numerics;

namespace Zimbrelo.Engine.Rendering;

/// <summary>Collects vertices and triangles while a primitive is generated; each triangle is turned to face its normals.</summary>
internal sealed class MeshBuilder
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uv = new();
    public readonly List<int> Triangles = new();

    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Vertices.Add(p);
        Normals.Add(n);
        Uv.Add(uv);
        return Vertices.Count - 1;
    }

    /// <summary>Adds a triangle, swapping two corners when needed so that its front faces its vertex normals.</summary>
    public void Tri(int a, int b, int c)
    {
        var f = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
        if (f.LengthSquared() < 1e-14f) return; // a sliver at a pole adds nothing
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(f, n) < 0) (b, c) = (c, b);
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name)
        {
            vertices = Vertices.ToArray(),
            normals = Normals.ToArray(),
            uv = Uv.ToArray(),
            triangles = Triangles.ToArray(),
        };
        m.RecalculateBounds();
        return m;
    }
}
