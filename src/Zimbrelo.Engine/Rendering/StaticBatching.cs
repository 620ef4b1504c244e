using System.Numerics;

namespace Zimbrelo.Engine.Rendering;

/// <summary>
/// Merges the unmoving mesh renderers under a root that share a material into one mesh per material (split
/// before 65,000 vertices), so a street block costs a handful of draws. Call once after building the block;
/// the merged pieces must not move relative to the root afterwards (the root itself may move).
/// </summary>
public static class StaticBatching
{
    private const int MaxVertices = 65000;

    /// <summary>Returns the number of renderers merged away. The originals are switched off, not destroyed (colliders stay).</summary>
    public static int Combine(GameObject root)
    {
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        var groups = new Dictionary<Material, List<(MeshRenderer r, Mesh m)>>(ReferenceEqualityComparer.Instance);
        foreach (var r in renderers)
        {
            if (!r.enabled || r.sharedMaterials.Length != 1 || r.sharedMaterial is not { } mat) continue;
            if (r.DrawnMesh is not { } mesh || mesh.subMeshCount != 1 || mesh.vertexCount == 0) continue;
            if (!groups.TryGetValue(mat, out var list)) groups[mat] = list = new();
            list.Add((r, mesh));
        }
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var toRoot);
        var merged = 0;
        foreach (var (mat, list) in groups)
        {
            if (list.Count < 2) continue;
            var parts = new List<CombineInstance>();
            var verts = 0;
            var piece = 0;
            void Flush()
            {
                if (parts.Count == 0) return;
                var mesh = MeshCombiner.Combine(parts, true, $"Combined Mesh ({mat.name}) {piece}");
                var go = new GameObject($"Combined Mesh ({mat.name}) {piece++}");
                go.transform.SetParent(root.transform, false);
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                go.AddComponent<MeshRenderer>().sharedMaterial = mat;
                parts.Clear();
                verts = 0;
            }
            foreach (var (r, m) in list)
            {
                if (verts + m.vertexCount > MaxVertices) Flush();
                parts.Add(new CombineInstance(m, r.transform.localToWorldMatrix * toRoot));
                verts += m.vertexCount;
                r.enabled = false;
                merged++;
            }
            Flush();
        }
        return merged;
    }
}
