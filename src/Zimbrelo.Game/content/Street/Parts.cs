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

    public Mesh Build(string name) => MeshCombiner.Combine(_parts, true, name);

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
