/*
 * Paints shapes described by distance functions, negative inside and positive outside, onto a
 * PaintSurface and turns the result into a sprite through Make. Most public methods only build a
 * cache key in Cached and pass on a Paint method that does the drawing; RoundedRing paints
 * directly. Shapes combine by arithmetic on distances: the minimum joins two, the absolute value
 * less half a thickness leaves an outline, and a negated distance in Punch cuts a hole. Later
 * fills go over earlier ones, so the order of the calls matters.
 */
using System.Numerics;
using static Zimbrelo.Engine.UI.PaintSurface;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// Draws the UI's pictures in code (panels, buttons, shadows, rings, gradients, icons) as anti-aliased
/// sprites, so the game looks designed without image files. Called at load time; the results are meant to be cached.
/// </summary>
public static class UiPainter
{
    /// <summary>A rounded rectangle with an optional inner border, sliced so it stretches to any size without blurring its corners.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color fill, Color? border = null, float borderWidth = 0)
        => Cached(width, height, () => PaintRoundedRect(width, height, radius, fill, border, borderWidth), "RoundedRect", radius, fill, border, borderWidth);

    private static Sprite PaintRoundedRect(int width, int height, float radius, Color fill, Color? border = null, float borderWidth = 0)
    {
        var s = new PaintSurface(width, height);
        float hw = width * 0.5f, hh = height * 0.5f;
        if (border is { } b && borderWidth > 0)
        {
            // The border colour covers the whole shape and the fill then covers a box inset by the
            // border width. The inner radius shrinks equally, 12 with a border of 3 giving 9, so
            // the border keeps its width round the corners.
            s.Fill((x, y) => RoundedBox(x, y, hw, hh, hw, hh, radius), b);
            s.Fill((x, y) => RoundedBox(x, y, hw, hh, hw - borderWidth, hh - borderWidth, Math.Max(0, radius - borderWidth)), fill);
        }
        else s.Fill((x, y) => RoundedBox(x, y, hw, hh, hw, hh, radius), fill);
        // The slice covers the corner plus a pixel for the soft edge, but stays below half the
        // shorter side so a middle is left to stretch. A 20 x 20 box of radius 12 gets 9, not 13,
        // leaving 2 pixels.
        var slice = MathF.Ceiling(Math.Min(radius + borderWidth + 1, Math.Min(hw, hh) - 1));
        return Make(s, "RoundedRect", new Vector4(slice, slice, slice, slice));
    }

    /// <summary>The outline of a rounded rectangle alone, hollow inside (the keys' highlight ring); sliced.</summary>
    public static Sprite RoundedRing(int width, int height, float radius, float thickness, Color color)
    {
        // Each call paints a new sprite, so the caller should keep the result.
        var s = new PaintSurface(width, height);
        float hw = width * 0.5f, hh = height * 0.5f, t = thickness * 0.5f;
        // The box traces the middle of the stroke, and the band reaches t to either side.
        // Insetting by t plus 0.5 keeps the outer edge half a pixel inside the surface.
        s.Fill((x, y) => MathF.Abs(RoundedBox(x, y, hw, hh, hw - 0.5f - t, hh - 0.5f - t, Math.Max(0, radius - t))) - t, color);
        var slice = MathF.Ceiling(Math.Min(radius + 1, Math.Min(hw, hh) - 1));
        return Make(s, "RoundedRing", new Vector4(slice, slice, slice, slice));
    }

    /// <summary>A soft shadow of a rounded rectangle: the box inset by <paramref name="blur"/> on each side, faded over that distance; sliced.</summary>
    public static Sprite Shadow(int width, int height, float radius, float blur, Color color)
        => Cached(width, height, () => PaintShadow(width, height, radius, blur, color), "Shadow", radius, blur, color);

    private static Sprite PaintShadow(int width, int height, float radius, float blur, Color color)
    {
        var s = new PaintSurface(width, height);
        float hw = width * 0.5f, hh = height * 0.5f;
        // Adding half the blur pulls the edge inwards: with a blur of 8 it lies 4 pixels inside
        // the inset box, 12 from the sides. The fade of twice the blur then has room to run out.
        s.Fill((x, y) => RoundedBox(x, y, hw, hh, hw - blur, hh - blur, radius) + blur * 0.5f, color, blur * 2f);
        // Corner and fade must both stay in the unstretched part: radius 12 and blur 8 need 28
        // pixels, if the size allows.
        var slice = MathF.Ceiling(Math.Min(radius + blur * 2, Math.Min(hw, hh) - 1));
        return Make(s, "Shadow", new Vector4(slice, slice, slice, slice));
    }

    public static Sprite Circle(int diameter, Color fill) => Cached(diameter, diameter, () => PaintCircle(diameter, fill), "Circle", fill);

    private static Sprite PaintCircle(int diameter, Color fill)
    {
        var s = new PaintSurface(diameter, diameter);
        var r = diameter * 0.5f;
        // Half a pixel less than the full radius leaves room for the smoothed edge.
        s.Fill((x, y) => PaintSurface.Circle(x, y, r, r, r - 0.5f), fill);
        return Make(s, "Circle", Vector4.Zero);
    }

    public static Sprite Ring(int diameter, float thickness, Color color)
        => Cached(diameter, diameter, () => PaintRing(diameter, thickness, color), "Ring", thickness, color);

    private static Sprite PaintRing(int diameter, float thickness, Color color)
    {
        var s = new PaintSurface(diameter, diameter);
        var r = diameter * 0.5f;
        // For diameter 64 and thickness 6 the middle of the stroke has radius 28.5, so the band
        // runs from 25.5 to 31.5.
        s.Fill((x, y) => MathF.Abs(PaintSurface.Circle(x, y, r, r, r - 0.5f - thickness * 0.5f)) - thickness * 0.5f, color);
        return Make(s, "Ring", Vector4.Zero);
    }

    /// <summary>A straight stroke with round caps from a to b (pixels, y down) on a surface of the given size.</summary>
    public static Sprite Line(int width, int height, Vector2 a, Vector2 b, float thickness, Color color)
        => Cached(width, height, () => PaintLine(width, height, a, b, thickness, color), "Line", a.X, a.Y, b.X, b.Y, thickness, color);

    private static Sprite PaintLine(int width, int height, Vector2 a, Vector2 b, float thickness, Color color)
    {
        var s = new PaintSurface(width, height);
        s.Fill((x, y) => Segment(x, y, a.X, a.Y, b.X, b.Y, thickness), color);
        return Make(s, "Line", Vector4.Zero);
    }

    /// <summary>A gradient (top to bottom when vertical, else left to right), optionally clipped to rounded corners; sliced along the other axis.</summary>
    public static Sprite Gradient(int width, int height, Color from, Color to, bool vertical = true, float radius = 0)
        => Cached(width, height, () => PaintGradient(width, height, from, to, vertical, radius), "Gradient", from, to, vertical, radius);

    private static Sprite PaintGradient(int width, int height, Color from, Color to, bool vertical = true, float radius = 0)
    {
        var s = new PaintSurface(width, height);
        s.Gradient(from, to, vertical);
        float hw = width * 0.5f, hh = height * 0.5f;
        // The gradient covers the full rectangle first; the mask then clears what lies outside the
        // rounded corners.
        if (radius > 0) s.Mask((x, y) => RoundedBox(x, y, hw, hh, hw, hh, radius));
        // Without rounding there is no corner to protect and the whole picture may stretch.
        // Borders go only across the gradient, because slicing along it would stretch the middle
        // colours and not the ends.
        var slice = radius > 0 ? MathF.Ceiling(radius + 1) : 0;
        return Make(s, "Gradient", vertical ? new Vector4(slice, 0, slice, 0) : new Vector4(0, slice, 0, slice));
    }

    /// <summary>A square pictogram drawn in one colour (the orange and record dot keep their own colours).</summary>
    public static Sprite Icon(UiIcon icon, int size, Color color) => Cached(size, size, () => PaintIcon(icon, size, color), "Icon", icon, color);

    private static Sprite PaintIcon(UiIcon icon, int size, Color color)
    {
        var s = new PaintSurface(size, size);
        var u = size / 100f; // the icons are designed on a 100 x 100 grid
        // Scales positions on both axes as well as lengths: at size 64, X(50) is 32.
        float X(float v) => v * u;
        // A UiIcon value without a case here reaches Make with nothing painted, so a new icon
        // needs its own case.
        switch (icon)
        {
            case UiIcon.Pause:
                // The bars span 24 to 44 and 56 to 76 across, and 20 to 80 down.
                s.Fill((x, y) => RoundedBox(x, y, X(34), X(50), X(10), X(30), X(5)), color);
                s.Fill((x, y) => RoundedBox(x, y, X(66), X(50), X(10), X(30), X(5)), color);
                break;
            case UiIcon.Play:
            {
                var pts = new[] { new Vector2(X(32), X(20)), new Vector2(X(80), X(50)), new Vector2(X(32), X(80)) };
                // Subtracting from the distance grows the triangle by 3 grid units.
                s.Fill((x, y) => Convex(x, y, pts) - X(3), color);
                break;
            }
            case UiIcon.Back:
                // Shaft and both barbs start at the tip (24, 50), so they join there without a
                // gap.
                s.Fill((x, y) => Min(Segment(x, y, X(24), X(50), X(78), X(50), X(11)),
                    Segment(x, y, X(24), X(50), X(48), X(26), X(11)),
                    Segment(x, y, X(24), X(50), X(48), X(74), X(11))), color);
                break;
            case UiIcon.Close:
                s.Fill((x, y) => MathF.Min(Segment(x, y, X(27), X(27), X(73), X(73), X(11)), Segment(x, y, X(73), X(27), X(27), X(73), X(11))), color);
                break;
            case UiIcon.Check:
                s.Fill((x, y) => MathF.Min(Segment(x, y, X(22), X(52), X(42), X(72), X(11)), Segment(x, y, X(42), X(72), X(80), X(30), X(11))), color);
                break;
            case UiIcon.Camera:
                s.Fill((x, y) => MathF.Min(RoundedBox(x, y, X(50), X(56), X(40), X(28), X(9)), RoundedBox(x, y, X(50), X(28), X(14), X(8), X(4))), color);
                // The hole of radius 16 must be cut after the body and before the lens of radius
                // 9, which leaves a clear ring between them.
                Punch(s, (x, y) => PaintSurface.Circle(x, y, X(50), X(57), X(16)));
                s.Fill((x, y) => PaintSurface.Circle(x, y, X(50), X(57), X(9)), color);
                break;
            case UiIcon.Trophy:
                // The handles are rings centred on the cup's side edges, x 26 and 74, so their
                // inner halves vanish into the bowl.
                s.Fill((x, y) => Min(
                    Cup(x, y, X(50), X(18), X(24), X(30)),
                    MathF.Abs(PaintSurface.Circle(x, y, X(26), X(34), X(10))) - X(4),
                    MathF.Abs(PaintSurface.Circle(x, y, X(74), X(34), X(10))) - X(4)), color);
                s.Fill((x, y) => MathF.Min(RoundedBox(x, y, X(50), X(62), X(6), X(10), X(2)), RoundedBox(x, y, X(50), X(79), X(20), X(6), X(3))), color);
                break;
            case UiIcon.Orange:
                // The orange uses fixed colours and ignores the color argument; the highlight,
                // leaf and stalk go over the body.
                s.Fill((x, y) => PaintSurface.Circle(x, y, X(50), X(55), X(38)), new Color(1f, 0.55f, 0.08f));
                s.Fill((x, y) => PaintSurface.Circle(x, y, X(38), X(42), X(11)), new Color(1f, 0.75f, 0.4f, 0.55f), X(10));
                s.Fill((x, y) => Ellipse(x, y, X(60), X(16), X(13), X(6), -0.5f), new Color(0.25f, 0.65f, 0.2f));
                s.Fill((x, y) => Segment(x, y, X(50), X(18), X(50), X(24), X(4)), new Color(0.35f, 0.25f, 0.1f));
                break;
            case UiIcon.Gear:
                s.Fill((x, y) =>
                {
                    var d = PaintSurface.Circle(x, y, X(50), X(50), X(28));
                    for (var k = 0; k < 8; k++)
                    {
                        var a = k * MathF.PI / 4;
                        var (sn, cs) = MathF.SinCos(a);
                        // Turns the point into the tooth's own frame, so one box on the x axis
                        // serves eight teeth. For k = 2, a point 32 below the centre maps to (32,
                        // 0), the middle of the box.
                        var lx = (x - X(50)) * cs + (y - X(50)) * sn;
                        var ly = -(x - X(50)) * sn + (y - X(50)) * cs;
                        d = MathF.Min(d, RoundedBox(lx, ly, X(32), 0, X(9), X(7), X(2)));
                    }
                    return d;
                }, color);
                // Cut last, since a later fill would close the hole.
                Punch(s, (x, y) => PaintSurface.Circle(x, y, X(50), X(50), X(12)));
                break;
            case UiIcon.Help:
                s.Fill((x, y) => MathF.Abs(PaintSurface.Circle(x, y, X(50), X(50), X(42))) - X(5), color);
                s.Fill((x, y) =>
                {
                    var arc = MathF.Abs(PaintSurface.Circle(x, y, X(50), X(40), X(14))) - X(5);
                    // the hook of the question mark: the arc except its lower-left part
                    if (y > X(40) && x < X(52)) arc = float.MaxValue;
                    // The strokes lead from the arc's end near (56, 52) to (50, 58) and down to
                    // (50, 62). Where the arc was dropped, float.MaxValue loses to them in Min.
                    return Min(arc, Segment(x, y, X(56), X(52), X(50), X(58), X(10)), Segment(x, y, X(50), X(58), X(50), X(62), X(10)));
                }, color);
                s.Fill((x, y) => PaintSurface.Circle(x, y, X(50), X(75), X(6)), color);
                break;
            case UiIcon.Restart:
            {
                // A ring open at its upper right, its top end an arrowhead going round clockwise.
                s.Fill((x, y) =>
                {
                    // With y down, negative angles point up, so the gap runs from straight up to
                    // 30 degrees above the right-hand side.
                    var a = MathF.Atan2(y - X(50), x - X(50));
                    return a > -MathF.PI / 2 && a < -MathF.PI / 6 ? float.MaxValue : MathF.Abs(PaintSurface.Circle(x, y, X(50), X(50), X(28))) - X(5.5f);
                }, color);
                // The tip's height, 22, is where a ring of radius 28 about 50 has its top, so the
                // head sits in line with the stroke.
                var head = new[] { new Vector2(X(46), X(4)), new Vector2(X(70), X(22)), new Vector2(X(46), X(40)) };
                s.Fill((x, y) => Convex(x, y, head), color);
                break;
            }
            case UiIcon.ChevronDown:
                s.Fill((x, y) => MathF.Min(Segment(x, y, X(24), X(38), X(50), X(64), X(11)), Segment(x, y, X(50), X(64), X(76), X(38), X(11))), color);
                break;
            case UiIcon.Record:
                s.Fill((x, y) => MathF.Abs(PaintSurface.Circle(x, y, X(50), X(50), X(42))) - X(4), color);
                // The dot keeps its red; only the ring around it takes the color argument.
                s.Fill((x, y) => PaintSurface.Circle(x, y, X(50), X(50), X(28)), new Color(0.92f, 0.18f, 0.2f));
                break;
        }
        return Make(s, icon.ToString(), Vector4.Zero);
    }

    private static float Min(float a, float b, float c) => MathF.Min(a, MathF.Min(b, c));

    private static float Cup(float x, float y, float cx, float top, float hw, float depth)
    {
        // a bowl: a box whose lower half is a half-ellipse
        var box = RoundedBox(x, y, cx, top + depth * 0.5f, hw, depth * 0.5f, 2);
        // The ellipse is as wide as the box at the split, so the halves meet flush. For top 18 and
        // depth 30 the split is at 33 and the bowl ends at 66.
        var bowl = Ellipse(x, y, cx, top + depth * 0.5f, hw, depth * 1.1f, 0);
        return y < top + depth * 0.5f ? box : MathF.Max(bowl, y - (top + depth * 1.6f));
    }

    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry, float angle)
    {
        var (sn, cs) = MathF.SinCos(angle);
        var dx = x - cx;
        var dy = y - cy;
        var lx = dx * cs + dy * sn;
        var ly = -dx * sn + dy * cs;
        // k is 1 on the edge, so the sign is exact but the distance only approximate away from the
        // short axis. With radii 13 and 6, a point 3.9 beyond the long end gives 1.8. Both radii
        // must be non-zero.
        var k = MathF.Sqrt(lx * lx / (rx * rx) + ly * ly / (ry * ry));
        return (k - 1) * MathF.Min(rx, ry);
    }

    // Cuts a hole: clears alpha where the shape is.
    private static void Punch(PaintSurface s, Func<float, float, float> shape) => s.Mask((x, y) => -shape(x, y));

    // PERF: painted once per build of the game and then read back (see PaintedArtCache), keyed by everything that decides the picture.
    private static Sprite Cached(int width, int height, Func<Sprite> paint, string kind, params object?[] values)
    {
        // A ring of diameter 64 and thickness 6 in opaque red gets the key "UiPainter.Ring 64x64 6
        // 1,0,0,1". A new parameter that changes the picture must also go into values, or
        // different pictures would share a key.
        var key = new System.Text.StringBuilder("UiPainter.").Append(kind).Append(' ').Append(width).Append('x').Append(height);
        foreach (var v in values)
        {
            key.Append(' ');
            switch (v)
            {
                // Round-trip format and invariant culture keep distinct floats distinct and the
                // key the same under any regional settings.
                case float f: key.Append(f.ToString("R", System.Globalization.CultureInfo.InvariantCulture)); break;
                case Color c: key.Append(FormattableString.Invariant($"{c.r:R},{c.g:R},{c.b:R},{c.a:R}")); break;
                // A missing border still takes its place in the key.
                case null: key.Append('-'); break;
                default: key.Append(v); break;
            }
        }
        return PaintedArtCache.Shared.GetOrPaint(key.ToString(), width, height, paint);
    }

    private static Sprite Make(PaintSurface s, string name, Vector4 border)
    {
        // The border travels with the sprite, and a non-zero one makes UiBuilder.CreateImage
        // choose the sliced type.
        var tex = s.ToTexture(name);
        return new Sprite(tex, null, border) { name = name };
    }
}
