using System.Numerics;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Tests.Rendering;

/// <summary>The world pass leaves out boxes the bent street carries out of view, and only those.</summary>
public sealed class BentViewCullingTests
{
    private const float Near = 0.3f, Far = 420f;
    private static readonly float TanY = MathF.Tan(31f * MathF.PI / 180f);
    private static readonly float TanX = TanY * 562f / 1218f;

    // Where the world's vertex shader puts a view-space point.
    private static Vector3 Bend(Vector3 p, Vector4 curvature, float distance)
    {
        var dz = MathF.Max(0f, p.Z - distance);
        return new Vector3(p.X - curvature.X * dz * dz, p.Y - curvature.Y * dz * dz, p.Z);
    }

    private static bool OnScreen(Vector3 p) =>
        p.Z >= Near && p.Z <= Far && MathF.Abs(p.Y) <= p.Z * TanY && MathF.Abs(p.X) <= p.Z * TanX;

    [Theory]
    // View space of a level camera 15 above the road, with a strong bend: a block 50–150 ahead is on screen.
    [InlineData(-90f, -15f, 50f, 90f, 25f, 150f, 0f, 0.0005f, 0f, true)]
    // The same street 300–400 ahead is on screen when flat ...
    [InlineData(-90f, -15f, 300f, 90f, 25f, 400f, 0f, 0f, 0f, true)]
    // ... but the bend has taken it below the bottom of the picture.
    [InlineData(-90f, -15f, 300f, 90f, 25f, 400f, 0f, 0.004f, 0f, false)]
    // A tower tall enough to still rise into view at that distance is kept.
    [InlineData(20f, -15f, 300f, 40f, 200f, 320f, 0f, 0.004f, 0f, true)]
    // The bend starts later: the far block stays in view.
    [InlineData(-90f, -15f, 300f, 90f, 25f, 400f, 0f, 0.004f, 250f, true)]
    // Something beside the view is left out, unless the road's sideways bend brings it into view.
    [InlineData(60f, -2f, 200f, 70f, 2f, 210f, 0f, 0f, 0f, false)]
    [InlineData(60f, -2f, 200f, 70f, 2f, 210f, 0.0015f, 0f, 0f, true)]
    // Behind the camera or past the end of the fog.
    [InlineData(-10f, -5f, -40f, 10f, 5f, -1f, 0f, 0f, 0f, false)]
    [InlineData(-10f, -5f, 430f, 10f, 5f, 450f, 0f, 0f, 0f, false)]
    public void FarStreetBentBelowTheViewIsLeftOutAndTallOrBentInThingsAreKept(
        float x0, float y0, float z0, float x1, float y1, float z1, float bendSide, float bendDown, float distance, bool expected)
    {
        var box = Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));
        Assert.Equal(expected, WorldRenderer.InBentView(box, Near, Far, TanX, TanY, new Vector4(bendSide, bendDown, 0, 0), distance));
    }

    [Fact]
    public void NoBoxWithAPointOnScreenAfterTheBendIsEverLeftOut()
    {
        var rng = new Random(7);
        var dropped = 0;
        for (var n = 0; n < 4000; n++)
        {
            var min = new Vector3(rng.NextSingle() * 400 - 200, rng.NextSingle() * 120 - 60, rng.NextSingle() * 520 - 50);
            var max = min + new Vector3(rng.NextSingle() * 120, rng.NextSingle() * 60, rng.NextSingle() * 120);
            var curvature = new Vector4((rng.NextSingle() - 0.5f) * 0.002f, (rng.NextSingle() - 0.3f) * 0.002f, 0, 0);
            var distance = rng.NextSingle() < 0.5f ? 0f : rng.NextSingle() * 100;
            var kept = WorldRenderer.InBentView(Bounds.FromMinMax(min, max), Near, Far, TanX, TanY, curvature, distance);
            if (kept) continue;
            // Sample the box through and through: no point of a dropped box may be drawn on screen.
            for (var s = 0; s < 300; s++)
            {
                var p = min + (max - min) * new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
                Assert.False(OnScreen(Bend(p, curvature, distance)), $"box {min}..{max} dropped but {p} is on screen");
            }
            dropped++;
        }
        // The sample must have exercised the culling rather than kept everything.
        Assert.True(dropped > 500);
    }
}
