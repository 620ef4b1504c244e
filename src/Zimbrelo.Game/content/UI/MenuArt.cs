using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;
using static Zimbrelo.Engine.UI.PaintSurface;

namespace Zimbrelo.Game;

/// <summary>
/// The pictures of the main menu and the help screen, painted in code once per process: the evening sky, the
/// sun, two layers of city skyline with lit windows, and the round badges behind the mode icons. PERF: painting
/// them takes a few hundred milliseconds, so they are kept in the painted-art cache (once per build of the game).
/// </summary>
public static class MenuArt
{
    private static readonly Lazy<Sprite> sky = new(() => UiPainter.Gradient(8, 256,
        new Color(0.16f, 0.10f, 0.36f), new Color(0.98f, 0.55f, 0.30f)));

    private static readonly Lazy<Sprite> glow = new(() => PaintedArtCache.Shared.GetOrPaint("MenuArt.SunGlow", 256, 256, () =>
    {
        var s = new PaintSurface(256, 256);
        s.Fill((x, y) => Circle(x, y, 128, 128, 40), new Color(1f, 0.8f, 0.45f, 0.7f), 170);
        return new Sprite(s.ToTexture("SunGlow")) { name = "SunGlow" };
    }));

    private static readonly Lazy<Sprite> sun = new(() => UiPainter.Circle(256, new Color(1f, 0.86f, 0.5f)));

    private static readonly Lazy<Sprite> farCity = new(() => PaintedArtCache.Shared.GetOrPaint("MenuArt.FarCity", 600, 300,
        () => Skyline(600, 300, 11, 0.35f, 0.9f, new Color(0.42f, 0.24f, 0.48f), new Color(1f, 0.8f, 0.55f, 0.55f))));

    private static readonly Lazy<Sprite> nearCity = new(() => PaintedArtCache.Shared.GetOrPaint("MenuArt.NearCity", 600, 260,
        () => Skyline(600, 260, 29, 0.25f, 1f, new Color(0.13f, 0.08f, 0.22f), new Color(1f, 0.86f, 0.45f))));

    private static readonly Lazy<Sprite> badge = new(() => UiPainter.Circle(160, Color.white));

    private static readonly Lazy<Sprite> card = new(() => UiPainter.RoundedRect(160, 160, 60, Color.white));

    // Pill-ended, in about the proportions of the mode buttons' upper half, so its ends follow the button's round ends.
    private static readonly Lazy<Sprite> shine = new(() => UiPainter.Gradient(256, 32, new Color(1, 1, 1, 0.35f), new Color(1, 1, 1, 0f), radius: 15));

    public static Sprite Sky => sky.Value;
    public static Sprite SunGlow => glow.Value;
    public static Sprite Sun => sun.Value;
    public static Sprite FarCity => farCity.Value;
    public static Sprite NearCity => nearCity.Value;
    public static Sprite Badge => badge.Value;
    public static Sprite Card => card.Value;
    public static Sprite Shine => shine.Value;

    /// <summary>A strip of buildings standing on the bottom edge, with a deterministic pattern of lit windows.</summary>
    private static Sprite Skyline(int width, int height, int seed, float minHeight, float maxHeight, Color body, Color window)
    {
        // A fixed little generator: the skyline is the same picture on every run.
        var state = (uint)seed * 2654435761u;
        int Next(int n)
        {
            state = state * 1664525u + 1013904223u;
            return (int)((state >> 8) % (uint)n);
        }
        var boxes = new List<(float x0, float x1, float top)>();
        for (float x = -10; x < width + 10;)
        {
            var w = 34 + Next(60);
            var h = height * (minHeight + Next(1000) / 1000f * (maxHeight - minHeight));
            boxes.Add((x, x + w, height - h));
            x += w + Next(3) * 4;
        }
        var s = new PaintSurface(width, height);
        s.Fill((x, y) =>
        {
            var d = float.MaxValue;
            foreach (var (x0, x1, top) in boxes)
            {
                var cx = (x0 + x1) * 0.5f;
                var hw = (x1 - x0) * 0.5f;
                d = MathF.Min(d, RoundedBox(x, y, cx, (top + height) * 0.5f + 4, hw, (height - top) * 0.5f + 4, 1.5f));
            }
            return d;
        }, body);
        // Windows: a grid inside each building, some lit; a hash of the cell decides which.
        s.Fill((x, y) =>
        {
            foreach (var (x0, x1, top) in boxes)
            {
                if (x < x0 + 7 || x > x1 - 7 || y < top + 10) continue;
                var col = (int)((x - x0 - 7) / 11);
                var row = (int)((y - top - 10) / 15);
                var lx = (x - x0 - 7) - col * 11;
                var ly = (y - top - 10) - row * 15;
                var hash = (col * 73856093) ^ (row * 19349663) ^ ((int)x0 * 83492791) ^ seed;
                if ((hash & 7) > 2) return 1f;
                return MathF.Max(MathF.Abs(lx - 3) - 3f, MathF.Abs(ly - 4.5f) - 4.5f);
            }
            return 1f;
        }, window);
        var tex = s.ToTexture("Skyline");
        return new Sprite(tex) { name = "Skyline" };
    }
}
