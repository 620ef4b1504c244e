using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>The mesh builder a graphic fills when its vertices are dirty: vertices (local units) and triangle indices. Reused between rebuilds.</summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _verts = new();
    private readonly List<int> _indices = new();

    public int currentVertCount => _verts.Count;
    public int currentIndexCount => _indices.Count;

    public IReadOnlyList<UIVertex> vertices => _verts;
    public IReadOnlyList<int> indices => _indices;

    public void Clear()
    {
        _verts.Clear();
        _indices.Clear();
    }

    public void AddVert(UIVertex v) => _verts.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0)
        => _verts.Add(new UIVertex { position = position, color = color, uv0 = uv0 });

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(position, color, new Vector4(uv0, 0, 0));

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i) => vertex = _verts[i];

    public void SetUIVertex(UIVertex vertex, int i) => _verts[i] = vertex;

    /// <summary>Adds vertices given as a stream of quads (4 per quad) and their two triangles each.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        var start = _verts.Count;
        for (var i = 0; i < 4; i++) _verts.Add(quad[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Appends vertices with their indices (a triangle list).</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        var start = _verts.Count;
        _verts.AddRange(verts);
        foreach (var i in indices) _indices.Add(start + i);
    }
}
