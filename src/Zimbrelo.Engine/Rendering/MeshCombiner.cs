/*
 * Merges mesh parts in two passes: the first counts vertices to size the arrays, the second
 * transforms, tints and copies each part and shifts its triangle indices by the vertices already
 * written. Triangles gather in one shared list or in one list per part, depending on
 * mergeSubMeshes. The source meshes are only read, and bounds are computed once at the end.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Rendering;

/// <summary>Merges parts into one mesh; content code builds models this way and static batching merges street pieces.</summary>
public static class MeshCombiner
{
    /// <summary>
    /// One mesh holding every part, transformed and tinted; with <paramref name="mergeSubMeshes"/> false each part
    /// becomes its own submesh (so parts can keep their own materials).
    /// </summary>
    public static Mesh Combine(IReadOnlyList<CombineInstance> parts, bool mergeSubMeshes = true, string name = "Combined Mesh")
    {
        var total = 0;
        foreach (var p in parts) total += p.mesh?.vertexCount ?? 0;
        var verts = new Vector3[total];
        var norms = new Vector3[total];
        var uvs = new Vector2[total];
        var cols = new Color32[total];
        var tris = new List<int>();
        var subs = new List<int[]>();
        var at = 0;
        foreach (var p in parts)
        {
            var m = p.mesh;
            // A skipped part adds no submesh, so with separate submeshes the numbering follows the
            // non-empty parts: for A, empty, C, part C is submesh 1. Material lists must be
            // matched to that.
            if (m is null || m.vertexCount == 0) continue;
            Matrix4x4.Invert(p.transform, out var inv);
            // The inverse transpose keeps normals perpendicular to their surface under uneven
            // scale, where the plain transform would tilt them.
            var normalMatrix = Matrix4x4.Transpose(inv);
            // A mirroring transform turns triangles inside out; swap corners to keep the fronts outside.
            var mirrored = p.transform.GetDeterminant() < 0;
            var mv = m.vertices;
            var mn = m.normals;
            var mu = m.uv;
            var mc = m.colors32;
            Color32 tint = p.color;
            // Lets untinted parts keep their vertex colours without a trip through floats.
            var plainTint = tint == new Color32(255, 255, 255, 255);
            for (var i = 0; i < mv.Length; i++)
            {
                verts[at + i] = Vector3.Transform(mv[i], p.transform);
                var n = i < mn.Length ? Vector3.TransformNormal(mn[i], normalMatrix) : Vector3.UnitY;
                // The test also fails for NaN, so a normal that cannot be normalised becomes
                // straight up.
                norms[at + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[at + i] = i < mu.Length ? mu[i] : default;
                var c = i < mc.Length ? mc[i] : new Color32(255, 255, 255, 255);
                cols[at + i] = plainTint ? c : (Color32)((Color)c * p.color);
            }
            var first = p.subMeshIndex < 0 ? 0 : p.subMeshIndex;
            // An index past the last submesh leaves first above last, so the part adds no
            // triangles. Its vertices are still copied, as they are whenever only one submesh is
            // taken.
            var last = p.subMeshIndex < 0 ? m.subMeshCount - 1 : Math.Min(p.subMeshIndex, m.subMeshCount - 1);
            var partTris = mergeSubMeshes ? tris : new List<int>();
            for (var s = first; s <= last; s++)
            {
                var st = m.GetTriangles(s);
                for (var i = 0; i + 2 < st.Length; i += 3)
                {
                    partTris.Add(st[i] + at);
                    // With at = 10, corners 0, 1, 2 become 10, 12, 11 when mirrored and 10, 11, 12
                    // otherwise.
                    if (mirrored)
                    {
                        partTris.Add(st[i + 2] + at);
                        partTris.Add(st[i + 1] + at);
                    }
                    else
                    {
                        partTris.Add(st[i + 1] + at);
                        partTris.Add(st[i + 2] + at);
                    }
                }
            }
            if (!mergeSubMeshes) subs.Add(partTris.ToArray());
            at += mv.Length;
        }
        var mesh = new Mesh(name) { vertices = verts, normals = norms, uv = uvs, colors32 = cols };
        if (mergeSubMeshes) mesh.triangles = tris.ToArray();
        else
        {
            // Sized up front, with at least one submesh even when no part had vertices.
            mesh.subMeshCount = Math.Max(1, subs.Count);
            for (var i = 0; i < subs.Count; i++) mesh.SetTriangles(subs[i], i, false);
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}
