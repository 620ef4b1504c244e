/*
 * Checks the geometry that MeshFactory, MeshCombiner and StaticBatching produce: sizes, normals,
 * triangle winding, vertex colours, submeshes and merged bounds. Winding is tested by comparing
 * each triangle's cross product with the stored vertex normals, because a flipped triangle would
 * be culled. The batching test needs a GameHost for its objects, while the pure mesh tests run
 * without one.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each row pairs a kind, which Make turns into a mesh, with its expected full extents. The
    /// plane has no height, so its Y is 0.
    /// </summary>
    public static TheoryData<string, Vector3> Primitives => new()
    {
        { "box", new Vector3(1, 1, 1) },
        { "sphere", new Vector3(1, 1, 1) },
        { "cylinder", new Vector3(1, 2, 1) },
        { "capsule", new Vector3(1, 2, 1) },
        { "cone", new Vector3(1, 1, 1) },
        { "plane", new Vector3(10, 0, 10) },
    };

    /// <summary>
    /// "plane" takes the default arm, so a misspelt or newly added kind would also yield a plane
    /// and fail on its size.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshFactory.Box(),
        "sphere" => MeshFactory.Sphere(),
        "cylinder" => MeshFactory.Cylinder(),
        "capsule" => MeshFactory.Capsule(),
        "cone" => MeshFactory.Cone(),
        _ => MeshFactory.Plane(),
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesHaveTheirSizeUnitNormalsAndFacesWoundOutwards(string kind, Vector3 size)
    {
        var m = Make(kind);
        Assert.Equal(size.X, m.bounds.size.X, 3);
        Assert.Equal(size.Y, m.bounds.size.Y, 3);
        Assert.Equal(size.Z, m.bounds.size.Z, 3);
        Assert.Equal(Vector3.Zero, m.bounds.center, new Vec3Comparer(1e-3f));
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        Assert.All(m.normals, n => Assert.Equal(1f, n.Length(), 3));
        var t = m.triangles;
        // Two triangles, or six indices, is the least that makes a flat quad; a count not
        // divisible by three would leave a broken last triangle.
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        Assert.All(t, i => Assert.InRange(i, 0, m.vertexCount - 1));
        // One winding for every front face: (b − a) × (c − a) points out of the mesh, as the renderer's culling expects.
        var v = m.vertices;
        var n = m.normals;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with two corners at the same point has no area, so its cross product has
            // no direction to test.
            if (face.LengthSquared() < 1e-12f) continue; // the poles of a sphere
            // The three corner normals are summed because on curved shapes each differs from the
            // face direction; only the sign of the dot product matters, so the sum is not
            // normalised.
            var normal = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{kind} triangle {i / 3} faces inwards");
        }
    }

    [Fact]
    public void CombiningPartsTransformsTintsAndKeepsOrSplitsSubmeshes()
    {
        var box = MeshFactory.Box();
        // The second part has a negative X scale, which mirrors it and reverses its winding; the
        // combiner has to turn those triangles round again.
        var parts = new[]
        {
            new CombineInstance(box, Matrix4x4.CreateTranslation(-2, 0, 0)),
            new CombineInstance(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(2, 0, 0)) { color = new Color(1, 0, 0) },
        };
        var merged = MeshCombiner.Combine(parts);
        Assert.Equal(box.vertexCount * 2, merged.vertexCount);
        Assert.Equal(1, merged.subMeshCount);
        // The unit boxes span X from -2.5 to -1.5 and from 1.5 to 2.5, so together they are 5
        // wide.
        Assert.Equal(new Vector3(5, 1, 1), merged.bounds.size, new Vec3Comparer(1e-4f));
        // Vertices follow the order of the parts: the last one belongs to the red part, and the
        // first to the untinted part, which comes out white.
        Assert.Equal(new Color32(255, 0, 0, 255), merged.colors32[^1]);
        Assert.Equal(new Color32(255, 255, 255, 255), merged.colors32[0]);
        // The mirrored copy still faces outwards.
        var t = merged.triangles;
        var v = merged.vertices;
        var nrm = merged.normals;
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, nrm[t[i]]) > 0);
        }
        var split = MeshCombiner.Combine(parts, mergeSubMeshes: false);
        Assert.Equal(2, split.subMeshCount);
        // The second submesh belongs to the second part, whose indices are shifted past the first
        // box's vertices.
        Assert.All(split.GetTriangles(1), i => Assert.True(i >= box.vertexCount));
    }

    [Fact]
    public void StaticBatchingMergesABlockIntoOneMeshPerMaterialThatStillMovesWithTheRoot()
    {
        using var host = new GameHost();
        var block = new GameObject("Block");
        block.transform.position = new Vector3(0, 0, 100);
        var brick = new Material("Standard") { name = "Brick" };
        var glass = new Material("Standard") { name = "Glass", transparent = true };
        var cube = MeshFactory.Box();
        var originals = new List<MeshRenderer>();
        for (var i = 0; i < 12; i++)
        {
            var go = new GameObject("House" + i);
            go.transform.SetParent(block.transform, false);
            go.transform.localPosition = new Vector3(i % 2 == 0 ? -20 : 20, 3, i * 5);
            go.transform.localScale = new Vector3(8, 6, 4);
            go.AddComponent<MeshFilter>().sharedMesh = cube;
            var r = go.AddComponent<MeshRenderer>();
            // Glass goes to houses 0, 3, 6 and 9 and brick to the other eight, so both materials
            // have several renderers to merge.
            r.sharedMaterial = i % 3 == 0 ? glass : brick;
            originals.Add(r);
        }
        var lone = new GameObject("Sign");
        lone.transform.SetParent(block.transform, false);
        lone.AddComponent<MeshFilter>().sharedMesh = cube;
        lone.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard") { name = "Sign" };
        // Taken before the merge, so the combined meshes can be compared with what the separate
        // houses covered.
        var before = Bounds(originals);

        // The result counts the renderers that were merged, so the lone sign is not in it.
        Assert.Equal(12, StaticBatching.Combine(block));
        var drawn = block.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled).ToList();
        Assert.Equal(3, drawn.Count);                  // brick, glass and the lone sign (nothing to merge it with)
        Assert.All(originals, r => Assert.False(r.enabled));
        var combined = drawn.Where(r => r.gameObject != lone).ToList();
        Assert.Equal(before.size, Bounds(combined).size, new Vec3Comparer(1e-3f));
        Assert.Equal(before.center, Bounds(combined).center, new Vec3Comparer(1e-3f));

        block.transform.position += new Vector3(0, 0, 50);
        // The houses reach from Z 98 to 157 in the world, centre 127.5; moving the root must bring
        // the merged centre to 177.5. Vertices baked in world space without following the root
        // would stay behind.
        Assert.Equal(before.center.Z + 50, Bounds(combined).center.Z, 3);
    }

    /// <summary>
    /// Starts from null rather than an empty box, so the origin is not drawn into the result. An
    /// empty sequence throws at the final Value.
    /// </summary>
    private static Bounds Bounds(IEnumerable<MeshRenderer> rs)
    {
        Bounds? b = null;
        foreach (var r in rs)
        {
            var rb = r.bounds;
            // Pattern matching hands out a copy of the struct, so the grown box has to be stored
            // back in b.
            if (b is { } x) { x.Encapsulate(rb); b = x; }
            else b = rb;
        }
        return b!.Value;
    }

    /// <summary>
    /// Compares by distance, so eps limits the whole offset and not each axis separately.
    /// </summary>
    internal sealed class Vec3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and nearby values cannot be hashed
        /// reliably, so they all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
