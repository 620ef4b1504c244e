using System.Numerics;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Tests.Rendering;

public sealed class GpuMeshCacheWindowTests
{
    private static bool NoDisplay => Environment.GetEnvironmentVariable("DISPLAY") is null;

    // A wall of 10 × 4 units with a row of small sills: what a street block's far version leaves out.
    private static Engine.Rendering.Mesh Wall(int sills)
    {
        var v = new List<Vector3> { new(0, 0, 0), new(0, 4, 0), new(10, 4, 0), new(10, 0, 0) };
        var t = new List<int> { 0, 1, 2, 0, 2, 3 };
        for (var i = 0; i < sills; i++)
        {
            var x = 0.5f + i * 0.3f;
            var b = v.Count;
            v.AddRange([new(x, 1, -0.1f), new(x, 1.2f, -0.1f), new(x + 0.2f, 1.2f, -0.1f)]);
            t.AddRange([b, b + 1, b + 2]);
        }
        var m = new Engine.Rendering.Mesh { vertices = v.ToArray(), triangles = t.ToArray() };
        m.RecalculateNormals();
        return m;
    }

    [SkippableFact]
    public void TheFarVersionKeepsTheLargeTrianglesWithOnlyTheirVertices()
    {
        Skip.If(NoDisplay, "no display");
        using var window = new WindowSession();
        using var cache = new GpuMeshCache();
        var parts = cache.Get(Wall(30), 1, out _, out var far);
        Assert.Equal(32, parts[0].TriangleCount);
        Assert.Equal(2, far[0].TriangleCount);
        Assert.Equal(4, far[0].VertexCount);

        // Nothing to leave out: no far version, the mesh itself is drawn.
        cache.Get(Wall(0), 1, out _, out var few);
        Assert.Equal(0u, few[0].VaoId);
    }

    [SkippableFact]
    public void AMostlyFlatMeshIsAlsoKeptAsItsFlatTrianglesAndTheRest()
    {
        Skip.If(NoDisplay, "no display");
        using var window = new WindowSession();
        using var cache = new GpuMeshCache();
        var wall = Wall(0);
        var round = Engine.Rendering.MeshFactory.Sphere(0.3f, 6, 4);
        // The wall's two triangles and a ring of round ones: the wall alone is more than half of it only when large.
        var v = wall.vertices.Concat(round.vertices).ToArray();
        var n = wall.normals.Concat(round.normals).ToArray();
        var walls = Enumerable.Range(0, 20).SelectMany(_ => wall.triangles).ToList();
        var t = walls.Concat(round.triangles.Select(i => i + wall.vertexCount)).ToArray();
        var mixed = new Engine.Rendering.Mesh { vertices = v, normals = n, triangles = t };
        cache.Get(mixed, 1, out var flat, out _);
        Assert.False(flat[0]);
        var versions = cache.VersionsOf(mixed, 0);
        Assert.Equal(40, versions.SplitFlat.TriangleCount);
        Assert.Equal(round.triangles.Length / 3, versions.SplitRest.TriangleCount);
        Assert.Equal(4, versions.SplitFlat.VertexCount);
    }
}
