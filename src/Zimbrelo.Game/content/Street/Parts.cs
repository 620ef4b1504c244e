using System.Collections.Concurrent;
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game.Content.Street;

/// <summary>
/// Collects coloured shapes and merges them into one mesh, so a whole street block or vehicle body costs a
/// draw or two. Colours go into the vertices; the material stays white.
/// </summary>
internal sealed class Parts
{
    private readonly List<CombineInstance> _parts = new();

    public int Count => _parts.Count;

    /// <summary>The shapes added so far, each with its place and colour.</summary>
    internal IReadOnlyList<CombineInstance> Instances => _parts;

    /// <summary>Adds a shape at a centre with a size, turned by Euler angles (degrees).</summary>
    public Parts Add(Mesh shape, Vector3 centre, Vector3 size, Color color, Vector3 euler = default)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(euler)) * Matrix4x4.CreateTranslation(centre);
        _parts.Add(new CombineInstance(shape, m, color));
        return this;
    }

    /// <summary>A box from one corner to the other.</summary>
    public Parts Span(Vector3 min, Vector3 max, Color color) =>
        Add(Shapes.Box, (min + max) / 2, Vector3.Abs(max - min), color);

    public Parts Box(Vector3 centre, Vector3 size, Color color, Vector3 euler = default) => Add(Shapes.Box, centre, size, color, euler);

    /// <summary>Moves everything added from <paramref name="fromIndex"/> on (mirrors and copies are made this way).</summary>
    public void Transform(int fromIndex, Matrix4x4 m)
    {
        for (var i = fromIndex; i < _parts.Count; i++)
        {
            var p = _parts[i];
            p.transform *= m;
            _parts[i] = p;
        }
    }

    /// <summary>Copies the parts from <paramref name="fromIndex"/> on, mirrored across x = 0.</summary>
    public void MirrorX(int fromIndex)
    {
        var end = _parts.Count;
        for (var i = fromIndex; i < end; i++)
        {
            var p = _parts[i];
            p.transform *= Matrix4x4.CreateScale(-1, 1, 1);
            _parts.Add(p);
        }
    }

    /// <summary>
    /// Leaves out faces looking straight down from below this height (undersides of things standing on the
    /// ground, which no camera above the street can see); null keeps every face.
    /// </summary>
    public float? HiddenUndersidesBelow { get; init; }

    public Mesh Build(string name) => Compact(MeshCombiner.Combine(_parts, true, name), HiddenUndersidesBelow);

    // PERF: the software rasteriser shades every vertex it is sent, so the merged mesh keeps one vertex per
    // distinct corner (same place, normal, colour and texture point: flat faces share their corners) and drops
    // faces that can never be seen. What is drawn stays exactly the same.
    internal static Mesh Compact(Mesh mesh, float? hiddenBelow)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var c = mesh.colors32;
        var tris = mesh.triangles;
        var remap = new int[v.Length];
        var index = new Dictionary<(Vector3, Vector3, Vector2, Color32), int>(v.Length);
        var keptV = new List<Vector3>(v.Length);
        var keptN = new List<Vector3>(v.Length);
        var keptUv = new List<Vector2>(v.Length);
        var keptC = new List<Color32>(v.Length);
        Array.Fill(remap, -1);
        var outTris = new List<int>(tris.Length);
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], d = tris[t + 2];
            if (hiddenBelow is { } below && IsHiddenUnderside(a, b, d, below)) continue;
            outTris.Add(Keep(a));
            outTris.Add(Keep(b));
            outTris.Add(Keep(d));
        }
        var result = new Mesh(mesh.name)
        {
            vertices = keptV.ToArray(),
            normals = keptN.ToArray(),
            uv = keptUv.ToArray(),
            colors32 = keptC.ToArray(),
            triangles = outTris.ToArray(),
        };
        result.RecalculateBounds();
        return result;

        bool IsHiddenUnderside(int a, int b, int d, float below) =>
            v[a].Y <= below && v[b].Y <= below && v[d].Y <= below && n[a].Y < -0.99f && n[b].Y < -0.99f && n[d].Y < -0.99f;

        int Keep(int i)
        {
            if (remap[i] >= 0) return remap[i];
            var key = (Round(v[i]), Round(n[i]), uv[i], c[i]);
            if (!index.TryGetValue(key, out var at))
            {
                at = keptV.Count;
                index[key] = at;
                keptV.Add(v[i]);
                keptN.Add(n[i]);
                keptUv.Add(uv[i]);
                keptC.Add(c[i]);
            }
            return remap[i] = at;
        }
    }

    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    // PERF: the street's models come out the same every time, so each is merged once per process and shared
    // by every scene load (and uploaded to the GPU once).
    private static readonly ConcurrentDictionary<string, Mesh> Built = new(StringComparer.Ordinal);

    /// <summary>The merged mesh for a place in the templates, made the first time that place is built.</summary>
    public static Mesh Cached(Transform parent, string name, Func<Mesh> make)
    {
        var key = name;
        for (var t = parent; t is not null; t = t.parent) key = t.name + "/" + key;
        return Built.GetOrAdd(key, _ => make());
    }

    /// <summary>Builds the mesh onto a new child object drawn with <paramref name="material"/>.</summary>
    public GameObject Emit(Transform parent, string name, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = Cached(parent, name, () => Build(name));
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
