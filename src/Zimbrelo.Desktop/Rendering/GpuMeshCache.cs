using System.Numerics;
using Raylib_cs;
using EngineMesh = Zimbrelo.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>GPU copies of engine meshes (one per submesh), uploaded again when a mesh's version changes and dropped when unused for a while.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int KeepFrames = 600;

    private sealed class Entry
    {
        public int Version;
        public RlMesh[] Parts = [];
        public bool[] Flat = [];
        public RlMesh[] Far = [];
        public bool[] FarFlat = [];
        public RlMesh[] SplitFlat = [];
        public RlMesh[] SplitRest = [];
        public int LastFrame;
    }

    private readonly Dictionary<EngineMesh, Entry> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _sweep = new();

    public int Uploads { get; private set; }

    /// <summary>The submeshes of <paramref name="mesh"/> on the GPU (an empty mesh has triangle count 0).</summary>
    public RlMesh[] Get(EngineMesh mesh, int frame) => Get(mesh, frame, out _, out _);

    /// <summary>How a submesh can be drawn: whole, far away, or split into its flat triangles and the rest.</summary>
    public readonly record struct Versions(bool Flat, RlMesh Far, bool FarFlat, RlMesh SplitFlat, RlMesh SplitRest);

    /// <summary>The versions of submesh <paramref name="sub"/> of a mesh got this frame (VaoId 0: that version does not exist).</summary>
    public Versions VersionsOf(EngineMesh mesh, int sub)
    {
        var e = _map[mesh];
        return new Versions(e.Flat[sub], e.Far[sub], e.FarFlat[sub], e.SplitFlat[sub], e.SplitRest[sub]);
    }

    /// <summary>Triangles smaller than this (square units) are left out of the far version of a mesh.</summary>
    public const float FarMinArea = 0.2f;

    /// <summary>The submeshes on the GPU, and for each whether every triangle is flat (one normal at all three corners).</summary>
    /// <param name="far">for each submesh, its version for far away without its smallest triangles (VaoId 0: none, draw the part itself)</param>
    public RlMesh[] Get(EngineMesh mesh, int frame, out bool[] flat, out RlMesh[] far)
    {
        if (!_map.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = -1 };
            _map[mesh] = e;
        }
        e.LastFrame = frame;
        if (e.Version != mesh.version)
        {
            Release(e);
            e.Parts = new RlMesh[mesh.subMeshCount];
            e.Flat = new bool[mesh.subMeshCount];
            e.Far = new RlMesh[mesh.subMeshCount];
            e.FarFlat = new bool[mesh.subMeshCount];
            e.SplitFlat = new RlMesh[mesh.subMeshCount];
            e.SplitRest = new RlMesh[mesh.subMeshCount];
            for (var s = 0; s < e.Parts.Length; s++)
            {
                e.Parts[s] = Upload(mesh, s);
                e.Flat[s] = IsFlat(mesh, mesh.GetTriangles(s));
                e.Far[s] = UploadFar(mesh, s, out e.FarFlat[s]);
                if (!e.Flat[s]) Split(mesh, s, out e.SplitFlat[s], out e.SplitRest[s]);
            }
            e.Version = mesh.version;
            Uploads++;
        }
        flat = e.Flat;
        far = e.Far;
        return e.Parts;
    }

    // PERF: far away (under a few pixels, in the fog) the small parts of a street block — sills, frames, signs —
    // cost vertices and show nothing; the far version keeps the larger triangles, with only the vertices they use.
    // Built only when it saves at least a quarter of the vertices.
    // PERF: a street block is one mesh of flat boxes with a few round things (lamp heads, a tree top); drawn whole it
    // would be lit per pixel for their sake, so a mostly flat submesh is also kept as its flat triangles and the rest.
    private static void Split(EngineMesh m, int sub, out RlMesh flat, out RlMesh rest)
    {
        flat = rest = default;
        var tris = m.GetTriangles(sub);
        var nrm = m.normals;
        if (nrm.Length != m.vertexCount || tris.Length < 3) return;
        var f = new List<int>(tris.Length);
        var r = new List<int>();
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)nrm.Length || (uint)b >= (uint)nrm.Length || (uint)c >= (uint)nrm.Length) return;
            var list = FlatTriangle(nrm, a, b, c) ? f : r;
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }
        if (f.Count < tris.Length / 2) return;
        flat = UploadSubset(m, f);
        rest = UploadSubset(m, r);
        if (flat.VaoId == 0 || rest.VaoId == 0)
        {
            if (flat.VaoId != 0) Raylib.UnloadMesh(flat);
            if (rest.VaoId != 0) Raylib.UnloadMesh(rest);
            flat = rest = default;
        }
    }

    private static bool FlatTriangle(Vector3[] nrm, int a, int b, int c)
        => Vector3.DistanceSquared(nrm[a], nrm[b]) <= 1e-8f && Vector3.DistanceSquared(nrm[a], nrm[c]) <= 1e-8f;

    private static RlMesh UploadFar(EngineMesh m, int sub, out bool flat)
    {
        flat = false;
        var tris = m.GetTriangles(sub);
        var src = m.vertices;
        if (tris.Length < 3 || src.Length == 0) return default;
        var kept = new List<int>(tris.Length);
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)src.Length || (uint)b >= (uint)src.Length || (uint)c >= (uint)src.Length) continue;
            if (Vector3.Cross(src[b] - src[a], src[c] - src[a]).Length() * 0.5f < FarMinArea) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        var used = new HashSet<int>(kept);
        if (kept.Count == 0 || used.Count > src.Length * 3 / 4) return default;
        flat = IsFlat(m, kept.ToArray());
        return UploadSubset(m, kept);
    }

    // The given triangles (vertex indices, three a triangle) with only the vertices they use.
    private static RlMesh UploadSubset(EngineMesh m, List<int> kept)
    {
        var remap = new Dictionary<int, int>();
        foreach (var v in kept) remap.TryAdd(v, remap.Count);
        if (kept.Count == 0 || remap.Count > ushort.MaxValue) return default;
        var order = new int[remap.Count];
        foreach (var (v, n) in remap) order[n] = v;
        var rm = Allocate(m, order);
        rm.TriangleCount = kept.Count / 3;
        rm.Indices = (ushort*)Raylib.MemAlloc((uint)(kept.Count * 2));
        for (var i = 0; i < kept.Count; i++) rm.Indices[i] = (ushort)remap[kept[i]];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    // A mesh of the given engine vertices, in that order (positions, normals, uvs, colours).
    private static RlMesh Allocate(EngineMesh m, int[] order)
    {
        var src = m.vertices;
        var nrm = m.normals;
        var uv = m.uv;
        var col = m.colors32;
        var n = order.Length;
        var rm = new RlMesh { VertexCount = n };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (var i = 0; i < n; i++)
        {
            var vi = order[i];
            var p = src[vi];
            var q = vi < nrm.Length ? nrm[vi] : Vector3.UnitY;
            var t = vi < uv.Length ? uv[vi] : default;
            var c = vi < col.Length ? col[vi] : new Engine.Color32(255, 255, 255, 255);
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = q.X; rm.Normals[i * 3 + 1] = q.Y; rm.Normals[i * 3 + 2] = q.Z;
            rm.TexCoords[i * 2] = t.X; rm.TexCoords[i * 2 + 1] = t.Y;
            rm.Colors[i * 4] = c.r; rm.Colors[i * 4 + 1] = c.g; rm.Colors[i * 4 + 2] = c.b; rm.Colors[i * 4 + 3] = c.a;
        }
        return rm;
    }

    private static bool IsFlat(EngineMesh m, int[] tris)
    {
        var nrm = m.normals;
        if (nrm.Length != m.vertexCount || tris.Length < 3) return false;
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)nrm.Length || (uint)b >= (uint)nrm.Length || (uint)c >= (uint)nrm.Length) return false;
            if (!FlatTriangle(nrm, a, b, c)) return false;
        }
        return true;
    }

    /// <summary>Frees meshes no renderer drew for a while (destroyed objects, replaced meshes).</summary>
    public void Sweep(int frame)
    {
        if (frame % 300 != 0) return;
        _sweep.Clear();
        foreach (var (m, e) in _map)
            if (frame - e.LastFrame > KeepFrames) _sweep.Add(m);
        foreach (var m in _sweep)
        {
            Release(_map[m]);
            _map.Remove(m);
        }
        _sweep.Clear();
    }

    private static RlMesh Upload(EngineMesh m, int sub)
    {
        var tris = m.GetTriangles(sub);
        var src = m.vertices;
        var nrm = m.normals;
        var uv = m.uv;
        var col = m.colors32;
        var rm = new RlMesh();
        if (tris.Length < 3 || src.Length == 0) return rm;
        // Indices are 16-bit on this path; larger meshes are drawn unindexed.
        var indexed = src.Length <= ushort.MaxValue;
        var n = indexed ? src.Length : tris.Length;
        rm.VertexCount = n;
        rm.TriangleCount = tris.Length / 3;
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (var i = 0; i < n; i++)
        {
            var vi = indexed ? i : tris[i];
            if ((uint)vi >= (uint)src.Length) vi = 0;
            var p = src[vi];
            var q = vi < nrm.Length ? nrm[vi] : Vector3.UnitY;
            var t = vi < uv.Length ? uv[vi] : default;
            var c = vi < col.Length ? col[vi] : new Engine.Color32(255, 255, 255, 255);
            rm.Vertices[i * 3] = p.X; rm.Vertices[i * 3 + 1] = p.Y; rm.Vertices[i * 3 + 2] = p.Z;
            rm.Normals[i * 3] = q.X; rm.Normals[i * 3 + 1] = q.Y; rm.Normals[i * 3 + 2] = q.Z;
            // Engine textures keep the bottom row first, like GL, so v needs no flip.
            rm.TexCoords[i * 2] = t.X; rm.TexCoords[i * 2 + 1] = t.Y;
            rm.Colors[i * 4] = c.r; rm.Colors[i * 4 + 1] = c.g; rm.Colors[i * 4 + 2] = c.b; rm.Colors[i * 4 + 3] = c.a;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length / 3 * 3 * 2));
            for (var i = 0; i < tris.Length / 3 * 3; i++) rm.Indices[i] = (ushort)((uint)tris[i] < (uint)src.Length ? tris[i] : 0);
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    private static void Release(Entry e)
    {
        foreach (var p in e.Parts)
            if (p.VaoId != 0) Raylib.UnloadMesh(p);
        foreach (var list in (RlMesh[][])[e.Far, e.SplitFlat, e.SplitRest])
            foreach (var p in list)
                if (p.VaoId != 0) Raylib.UnloadMesh(p);
        e.Parts = [];
        e.Flat = [];
        e.Far = [];
        e.FarFlat = [];
        e.SplitFlat = [];
        e.SplitRest = [];
    }

    public void Dispose()
    {
        foreach (var e in _map.Values) Release(e);
        _map.Clear();
    }
}
