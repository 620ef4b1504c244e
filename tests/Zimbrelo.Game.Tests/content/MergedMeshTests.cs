using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Content.Street;

namespace Zimbrelo.Game.Tests.Content;

/// <summary>The street's merged meshes send fewer corners to the GPU and still draw exactly the same surface.</summary>
public sealed class MergedMeshTests
{
    // Every triangle as its three corners (place, normal, colour), so two meshes can be compared as drawn.
    private static List<string> Surface(Mesh m, Func<Vector3, Vector3, bool>? skip = null)
    {
        var v = m.vertices; var n = m.normals; var c = m.colors32; var t = m.triangles;
        var list = new List<string>();
        for (var i = 0; i < t.Length; i += 3)
        {
            if (skip is not null && skip(v[t[i]], n[t[i]]) && skip(v[t[i + 1]], n[t[i + 1]]) && skip(v[t[i + 2]], n[t[i + 2]])) continue;
            list.Add(string.Join(" | ", new[] { t[i], t[i + 1], t[i + 2] }.Select(k => $"{R(v[k])} {R(n[k])} {c[k].r},{c[k].g},{c[k].b}")));
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    // Adding zero turns −0 into 0, which prints the same.
    private static string R(Vector3 p) => FormattableString.Invariant($"{p.X + 0f:F3},{p.Y + 0f:F3},{p.Z + 0f:F3}");

    private static Parts Sample(float? hiddenBelow)
    {
        var p = new Parts { HiddenUndersidesBelow = hiddenBelow };
        p.Box(new Vector3(0, 0.5f, 0), Vector3.One, new Color(1, 0, 0));                 // on the ground
        p.Box(new Vector3(0, 6f, 0), new Vector3(3, 0.3f, 1), new Color(0, 1, 0));       // overhead: its underside shows
        p.Add(Shapes.Cylinder, new Vector3(3, 1, 0), new Vector3(1, 2, 1), new Color(0, 0, 1));
        p.Add(Shapes.Rock, new Vector3(-3, 1, 0), new Vector3(2, 2, 2), new Color(1, 1, 0));
        p.MirrorX(2);
        return p;
    }

    [Fact]
    public void Merging_shares_the_corners_of_flat_faces_and_keeps_every_triangle()
    {
        var raw = MeshCombiner.Combine(SampleParts(), true, "Raw");
        var merged = Sample(null).Build("Merged");
        Assert.Equal(Surface(raw), Surface(merged));
        // A faceted cylinder and rock share corners within each flat face: far fewer than three per triangle.
        Assert.True(merged.vertexCount < raw.vertexCount * 0.7f, $"{merged.vertexCount} of {raw.vertexCount}");
        Assert.Equal(raw.bounds, merged.bounds);
    }

    [Fact]
    public void Only_undersides_near_the_ground_are_left_out()
    {
        var raw = MeshCombiner.Combine(SampleParts(), true, "Raw");
        var merged = Sample(0.5f).Build("Merged");
        static bool Hidden(Vector3 p, Vector3 n) => p.Y <= 0.5f && n.Y < -0.99f;
        Assert.Equal(Surface(raw, Hidden), Surface(merged));
        // The overhead box's underside and every side face are still there; the ground box lost its bottom.
        Assert.Contains(Surface(merged), s => s.Contains("5.850") && s.Contains("0.000,-1.000,0.000"));
        Assert.DoesNotContain(Surface(merged), s => s.StartsWith("-0.500,0.000,") && s.Contains("0.000,-1.000,0.000"));
    }

    // The same parts straight through the engine's merge, for comparison.
    private static IReadOnlyList<CombineInstance> SampleParts() => Sample(null).Instances;
}
