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
}
