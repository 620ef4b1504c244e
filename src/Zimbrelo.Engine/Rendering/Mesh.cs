using System.Numerics;

namespace Zimbrelo.Engine.Rendering;

/// <summary>
/// Triangle geometry with per-vertex normals, texture coordinates and colours, split into submeshes (one
/// material each). A triangle's front is the side from which its corners run clockwise, so its face normal is
/// Cross(b − a, c − a). Renderers upload it again whenever <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color32[] _colors = [];
    private readonly List<int[]> _submeshes = [[]];
    private int[]? _allTriangles;

    public Mesh(string name = "") => this.name = name;

    public string name { get; set; }

    /// <summary>Bumped on every change; renderers compare it with what they uploaded.</summary>
    public int version { get; private set; } = 1;

    public int vertexCount => _vertices.Length;

    /// <summary>The array itself (no copy); assign again, or call <see cref="MarkModified"/>, after writing into it.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; MarkModified(); }
    }

    public Vector3[] normals
    {
        get => _normals;
        set { _normals = value ?? []; MarkModified(); }
    }

    public Vector2[] uv
    {
        get => _uv;
        set { _uv = value ?? []; MarkModified(); }
    }

    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color32[] colors32
    {
        get => _colors;
        set { _colors = value ?? []; MarkModified(); }
    }

    public Color[] colors
    {
        get
        {
            var r = new Color[_colors.Length];
            for (var i = 0; i < r.Length; i++) r[i] = _colors[i];
            return r;
        }
        set
        {
            var c = new Color32[value?.Length ?? 0];
            for (var i = 0; i < c.Length; i++) c[i] = value![i];
            colors32 = c;
        }
    }

    public int subMeshCount
    {
        get => _submeshes.Count;
        set
        {
            if (value < 1) value = 1;
            while (_submeshes.Count > value) _submeshes.RemoveAt(_submeshes.Count - 1);
            while (_submeshes.Count < value) _submeshes.Add([]);
            MarkModified();
        }
    }

    /// <summary>The triangles of every submesh in order (setting it makes one submesh).</summary>
    public int[] triangles
    {
        get
        {
            if (_submeshes.Count == 1) return _submeshes[0];
            return _allTriangles ??= _submeshes.SelectMany(static s => s).ToArray();
        }
        set
        {
            _submeshes.Clear();
            _submeshes.Add(value ?? []);
            MarkModified();
        }
    }

    public Bounds bounds { get; set; }

    public int[] GetTriangles(int submesh) => _submeshes[submesh];

    public void SetTriangles(int[] tris, int submesh, bool calculateBounds = true)
    {
        if (submesh >= _submeshes.Count) subMeshCount = submesh + 1;
        _submeshes[submesh] = tris ?? [];
        MarkModified();
        if (calculateBounds) RecalculateBounds();
    }

    public int triangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _submeshes) n += s.Length / 3;
            return n;
        }
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _submeshes.Clear();
        _submeshes.Add([]);
        bounds = default;
        MarkModified();
    }

    public void MarkModified()
    {
        _allTriangles = null;
        version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var lo = _vertices[0];
        var hi = lo;
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>Area-weighted smooth normals from the triangles; vertices that are not shared stay faceted.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _submeshes)
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n.Length || (uint)b >= (uint)n.Length || (uint)c >= (uint)n.Length) continue;
                var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += f;
                n[b] += f;
                n[c] += f;
            }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>A deep copy (used for per-renderer meshes).</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color32[])_colors.Clone(),
            bounds = bounds,
        };
        m._submeshes.Clear();
        foreach (var s in _submeshes) m._submeshes.Add((int[])s.Clone());
        return m;
    }
}
