using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// A float RGBA canvas the UI painter draws anti-aliased shapes on, from signed distance functions (pixels,
/// y down from the top-left, like a drawing program); turned into a texture once at load time.
/// </summary>
public sealed class PaintSurface
{
    private readonly Vector4[] _px; // premultiplied

    public PaintSurface(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        _px = new Vector4[this.width * this.height];
    }

    public int width { get; }
    public int height { get; }

    /// <summary>Paints where the distance is negative, with a one-pixel soft edge (or a wider one for shadows).</summary>
    public void Fill(Func<float, float, float> distance, Color color, float softness = 1f)
    {
        softness = Math.Max(0.5f, softness);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var d = distance(x + 0.5f, y + 0.5f);
            var cov = Math.Clamp(0.5f - d / softness, 0f, 1f);
            if (softness > 1f) cov = cov * cov * (3 - 2 * cov);
            if (cov <= 0) continue;
            Blend(x, y, color, cov);
        }
    }

    /// <summary>Fills the whole surface with a gradient from the top colour to the bottom one (or left to right).</summary>
    public void Gradient(Color from, Color to, bool vertical)
    {
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var t = vertical ? y / (float)Math.Max(1, height - 1) : x / (float)Math.Max(1, width - 1);
            Blend(x, y, Color.Lerp(from, to, t), 1f);
        }
    }

    /// <summary>Multiplies the surface's alpha by a mask (coverage of a shape); used to clip gradients to shapes.</summary>
    public void Mask(Func<float, float, float> distance)
    {
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var cov = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
            _px[y * width + x] *= cov;
        }
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        var a = c.a * coverage;
        ref var d = ref _px[y * width + x];
        d = new Vector4(c.r * a, c.g * a, c.b * a, a) + d * (1 - a);
    }

    /// <summary>The picture as a texture (rows flipped to the texture's bottom-up order, alpha not premultiplied).</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(width, height) { name = name };
        var dst = tex.pixels32;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var p = _px[y * width + x];
            var c = p.W > 0 ? new Color(p.X / p.W, p.Y / p.W, p.Z / p.W, p.W) : Color.clear;
            dst[(height - 1 - y) * width + x] = c;
        }
        tex.Apply();
        return tex;
    }

    // Signed distance functions (negative inside), in pixels.
    public static float RoundedBox(float px, float py, float cx, float cy, float hw, float hh, float r)
    {
        r = Math.Min(r, Math.Min(hw, hh));
        var qx = MathF.Abs(px - cx) - (hw - r);
        var qy = MathF.Abs(py - cy) - (hh - r);
        var ox = MathF.Max(qx, 0);
        var oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public static float Circle(float px, float py, float cx, float cy, float r)
        => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;

    public static float Segment(float px, float py, float ax, float ay, float bx, float by, float thickness)
    {
        float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
        var h = Math.Clamp((pax * bax + pay * bay) / MathF.Max(1e-6f, bax * bax + bay * bay), 0, 1);
        var dx = pax - bax * h;
        var dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - thickness * 0.5f;
    }

    /// <summary>Convex polygon given clockwise on screen (y down); exact on edges, which is all anti-aliasing needs.</summary>
    public static float Convex(float px, float py, ReadOnlySpan<Vector2> pts)
    {
        var d = float.MinValue;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var e = Vector2.Normalize(b - a);
            var n = new Vector2(e.Y, -e.X); // outward for clockwise order in y-down space
            d = MathF.Max(d, Vector2.Dot(new Vector2(px, py) - a, n));
        }
        return d;
    }
}
