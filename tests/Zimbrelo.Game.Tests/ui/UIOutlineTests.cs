/*
 * Checks the mesh UIOutline builds for a rounded band around a rectangle: positions, texture
 * coordinates, colours and triangle order against hand-worked numbers. Each test opens its own
 * WidgetRig, makes an outline and reads GetMesh without stepping a frame in between. Vertices come
 * in groups, one per point along the band: inner, outer and, when filled, the rectangle's centre.
 * The tests index them by a stride of 2 or 3, so their arithmetic depends on that order.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.ui;

public class UIOutlineTests
{
    /// <summary>
    /// The width is not set here, so the expected numbers lean on the component's own 100.
    /// </summary>
    private static UIOutline Outline(WidgetRig rig, Vector2 size, bool fill = false, int segments = 1, float radius = 50, float bias = 0.5f)
    {
        var rt = rig.Element("Moldura", size);
        var o = rt.gameObject.AddComponent<UIOutline>();
        o.fillCenter = fill;
        o.cornerSegments = segments;
        o.cornerRadius = radius;
        o.mappingBias = bias;
        return o;
    }

    private static Vector2 P(UIVertex v) => new(v.position.X, v.position.Y);

    /// <summary>
    /// One segment gives 2 points at each of 4 corners, plus a closing copy: 9 groups, so 18
    /// vertices open or 27 filled. The 8 steps between groups take 6 indices each (48), or 12 with
    /// the fill (96).
    /// </summary>
    [Theory]
    [InlineData(false, 18, 48)]
    [InlineData(true, 27, 96)]
    public void Defaults_on_400_by_200_put_each_corner_50_inside_and_the_band_100_wide(bool fill, int vertices, int indices)
    {
        using var rig = new WidgetRig();
        var o = Outline(rig, new Vector2(400, 200), fill);
        o.color = new Color(1, 0.5f, 0, 1);
        var mesh = o.GetMesh();
        var v = mesh.vertices;
        Assert.Equal(vertices, v.Count);
        Assert.Equal(indices, mesh.currentIndexCount);
        var stride = fill ? 3 : 2;

        // Two points per corner, walking clockwise from the bottom-left corner: down, left, left, up, up, right, right, down.
        Vector2[] centres = [new(-150, -50), new(-150, -50), new(-150, 50), new(-150, 50), new(150, 50), new(150, 50), new(150, -50), new(150, -50)];
        Vector2[] dirs = [new(0, -1), new(-1, 0), new(-1, 0), new(0, 1), new(0, 1), new(1, 0), new(1, 0), new(0, -1)];
        for (var p = 0; p < 8; p++)
        {
            var inner = v[p * stride];
            var outer = v[p * stride + 1];
            // The inner edge lies on the rectangle and the band grows outwards: for p = 0 the
            // inner point is (-150, -100) and the outer (-150, -200).
            Assert.True(Vector2.Distance(centres[p] + 50 * dirs[p], P(inner)) < 1e-3f, $"inner {p}: {inner.position}");
            Assert.True(Vector2.Distance(centres[p] + 150 * dirs[p], P(outer)) < 1e-3f, $"outer {p}: {outer.position}");
            Assert.Equal(0f, inner.uv0.Y);
            Assert.Equal(1f, outer.uv0.Y);
            Assert.Equal(inner.uv0.X, outer.uv0.X);
            if (fill)
            {
                Assert.Equal(Vector3.Zero, v[p * stride + 2].position);
                Assert.Equal(new Vector4(inner.uv0.X, 0, 0, 0), v[p * stride + 2].uv0);
            }
        }
        // The closing copies repeat the first pair (and centre) at the end of the texture.
        Assert.Equal(v[0].position, v[8 * stride].position);
        // Same place as the first group but with u = 1: reusing the first vertices would run the
        // last side's texture back to 0.
        Assert.Equal(new Vector4(1, 0, 0, 0), v[8 * stride].uv0);
        Assert.Equal(v[1].position, v[8 * stride + 1].position);
        Assert.Equal(new Vector4(1, 1, 0, 0), v[8 * stride + 1].uv0);
        Assert.All(v, x => Assert.Equal(new Color32(255, 128, 0, 255), x.color));
        Assert.All(v, x => Assert.Equal((Vector3.Zero, Vector4.Zero), (x.normal, x.tangent)));
        Assert.All(mesh.indices, i => Assert.InRange(i, 0, v.Count - 1));

        // u grows around the band: the bottom-left arc, the 100-unit left side, the arc, the 300-unit top side ...
        var path = 2 * 100f + 2 * 300f + 2 * MathF.PI * 100f;
        // The texture is measured at radius 50 + 0.5 * 100 = 100, so a quarter arc is about 157.1,
        // the whole path 800 + 628.3 = 1428.3, and the first arc ends at u = 0.11.
        var arc = 2 * MathF.PI * 100f / 4;
        float[] u = [0, arc / path, (arc + 100) / path, (2 * arc + 100) / path, (2 * arc + 400) / path, (3 * arc + 400) / path, (3 * arc + 500) / path, (4 * arc + 500) / path];
        for (var p = 0; p < 8; p++) Assert.Equal(u[p], v[p * stride].uv0.X, 1e-5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Band_triangles_join_each_point_pair_to_the_next(bool fill)
    {
        using var rig = new WidgetRig();
        var mesh = Outline(rig, new Vector2(400, 200), fill).GetMesh();
        var idx = mesh.indices;
        if (!fill)
        {
            // Each step is two triangles: inner, outer, next outer, then inner, next outer, next
            // inner. The last step starts at 7 * 2 = 14 and ends in the closing copies 16 and 17.
            Assert.Equal([0, 1, 3, 0, 3, 2], idx.Take(6));
            Assert.Equal([14, 15, 17, 14, 17, 16], idx.Skip(idx.Count - 6));
        }
        else
        {
            // The fill adds two triangles from the centre. The second (2, 3, 5) has no area, since
            // the centre copies share one position and differ only in u.
            Assert.Equal([0, 1, 4, 0, 4, 3, 2, 0, 3, 2, 3, 5], idx.Take(12));
            Assert.Equal([21, 22, 25, 21, 25, 24, 23, 21, 24, 23, 24, 26], idx.Skip(idx.Count - 12));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_60_square_with_radius_50_is_a_ring_from_30_to_130_with_the_texture_once_around(bool fill)
    {
        using var rig = new WidgetRig();
        const int segments = 8;
        // The radius is cut to half the side, 30, so the corner centres meet in the middle and the
        // outer edge lies at 30 + 100 = 130.
        var v = Outline(rig, new Vector2(60, 60), fill, segments).GetMesh().vertices;
        var stride = fill ? 3 : 2;
        Assert.Equal(fill ? 12 * segments + 15 : 8 * segments + 10, v.Count);
        for (var i = 0; i < v.Count; i += stride)
        {
            Assert.Equal(30f, P(v[i]).Length(), 1e-3f);
            Assert.Equal(130f, P(v[i + 1]).Length(), 1e-3f);
            if (fill) Assert.Equal(Vector3.Zero, v[i + 2].position);
        }
        // Straight sides of length 0: each corner's last point is the next corner's first.
        var corner0 = stride * (segments + 1);
        for (var corner = 1; corner < 4; corner++)
            Assert.True(Vector2.Distance(P(v[corner * corner0]), P(v[corner * corner0 - stride])) < 1e-3f);
        for (var i = stride; i < v.Count; i += stride) Assert.True(v[i].uv0.X >= v[i - stride].uv0.X);
        // The last side has no length, so the group before the closing copy has already reached u
        // = 1.
        Assert.Equal(1f, v[^(2 * stride)].uv0.X, 1e-5f);
        Assert.Equal(1f, v[^stride].uv0.X);
    }

    [Theory]
    [InlineData(-1f, 50f)]
    [InlineData(0f, 50f)]
    [InlineData(0.5f, 100f)]
    [InlineData(1f, 150f)]
    [InlineData(3f, 150f)]
    public void Mapping_bias_measures_the_texture_between_the_inner_and_the_outer_edge(float bias, float mappingRadius)
    {
        using var rig = new WidgetRig();
        var v = Outline(rig, new Vector2(400, 200), bias: bias).GetMesh().vertices;
        // Bias is held to 0..1 and the radius used is 50 + bias * 100, so -1 maps like 0 and 3
        // like 1. Vertex 2 is the inner point that ends the first arc.
        var arc = 2 * MathF.PI * mappingRadius;
        Assert.Equal(arc / 4 / (200 + 600 + arc), v[2].uv0.X, 1e-5f);
    }

    [Theory]
    [InlineData(-3, false, 18)]
    [InlineData(0, false, 18)]
    [InlineData(1, false, 18)]
    [InlineData(4, false, 42)]
    [InlineData(0, true, 27)]
    [InlineData(4, true, 63)]
    public void Vertex_count_follows_the_segments_and_fewer_than_one_segment_draws_one(int segments, bool fill, int count)
    {
        using var rig = new WidgetRig();
        // Four segments give 4 * 5 + 1 = 21 groups, so 42 or 63 vertices. Zero as a divisor would
        // show up as a value that is not finite.
        var mesh = Outline(rig, new Vector2(400, 200), fill, segments).GetMesh();
        Assert.Equal(count, mesh.currentVertCount);
        Assert.All(mesh.vertices, x => Assert.True(float.IsFinite(x.uv0.X) && float.IsFinite(x.position.X)));
    }

    [Fact]
    public void The_mesh_is_rebuilt_when_the_rectangle_or_the_colour_changes()
    {
        using var rig = new WidgetRig();
        var o = Outline(rig, new Vector2(400, 200));
        // Vertex 3 is the outer point on the left: -150 - 150 = -300. At width 600 the corner
        // centre moves to -250, which gives -400.
        Assert.Equal(-300f, o.GetMesh().vertices[3].position.X, 1e-3f);
        o.rectTransform.sizeDelta = new Vector2(600, 200);
        Assert.Equal(-400f, o.GetMesh().vertices[3].position.X, 1e-3f);
        o.color = Color.black;
        Assert.Equal(new Color32(0, 0, 0, 255), o.GetMesh().vertices[0].color);
    }

    [Fact]
    public void An_empty_rectangle_with_no_width_gives_a_degenerate_but_finite_mesh()
    {
        using var rig = new WidgetRig();
        // With size, width and bias all 0 the path length is 0, and dividing by it unguarded would
        // make u NaN.
        var o = Outline(rig, Vector2.Zero, bias: 0f);
        o.outlineWidth = 0;
        var v = o.GetMesh().vertices;
        Assert.Equal(18, v.Count);
        Assert.All(v, x => Assert.True(float.IsFinite(x.uv0.X)));
    }

    [Fact]
    public void Frame_helper_puts_a_filled_or_open_outline_inside_a_button()
    {
        using var rig = new WidgetRig();
        var button = rig.Element("Botao", new Vector2(400, 160));
        var frame = UIOutline.AddTo(button, Color.white, width: 10, radius: 20);
        var panel = UIOutlineFilled.AddFilledTo(button, Color.black, width: 6, radius: 12, segments: 3);
        Assert.Same(button, frame.transform.parent);
        Assert.False(frame.raycastTarget);
        // The rectangle is inset by the width on each side, 400 - 2 * 10 by 160 - 2 * 10, because
        // the band grows outwards from it.
        Assert.Equal(new Vector2(380, 140), frame.rectTransform.rect.size);
        // The band's outer edge lies on the button's edge.
        var xs = frame.GetMesh().vertices.Select(x => x.position.X).ToArray();
        Assert.Equal(-200f, xs.Min(), 1e-3f);
        Assert.Equal(200f, xs.Max(), 1e-3f);
        Assert.True(panel.fillCenter);
        Assert.Equal(12 * 3 + 15, panel.GetMesh().currentVertCount);
    }
}
