using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>The news popup's pictures, painted in code once per run: a sunburst with the game's orange in the middle.</summary>
public static class NewsArt
{
    private static readonly PerHost<Dictionary<string, Sprite>> Cache = new(static () => new Dictionary<string, Sprite>(StringComparer.Ordinal));

    /// <summary>The picture shown when a news item brings none of its own.</summary>
    public static Sprite Default => Get("NewsDefault", new Color(0.99f, 0.72f, 0.2f), new Color(0.91f, 0.33f, 0.08f));

    /// <summary>The picture of the welcome news item, "News1".</summary>
    public static Sprite Welcome => Get("News1", new Color(0.35f, 0.78f, 0.95f), new Color(0.13f, 0.42f, 0.85f));

    private static Sprite Get(string name, Color top, Color bottom)
    {
        var cache = Cache.Value;
        if (!cache.TryGetValue(name, out var sprite))
        {
            // PERF: painted once per build of the game, then read from the painted-art cache.
            sprite = PaintedArtCache.Shared.GetOrPaint($"NewsArt.{name} {top} {bottom}", 640, 480, () => Sprite.Create(Paint(name, top, bottom)));
            cache[name] = sprite;
        }
        return sprite;
    }

    private static Texture2D Paint(string name, Color top, Color bottom)
    {
        const int W = 640, H = 480;
        const float cx = W * 0.5f, cy = H * 0.52f;
        var s = new PaintSurface(W, H);
        s.Gradient(top, bottom, vertical: true);
        // Sixteen soft rays around the middle.
        s.Fill((x, y) => MathF.Sin(MathF.Atan2(y - cy, x - cx) * 8f) * 18f, new Color(1f, 1f, 1f, 0.16f), 10f);
        s.Fill((x, y) => PaintSurface.Circle(x, y, cx, cy + 12, 150), new Color(0f, 0f, 0f, 0.18f), 24f);
        s.Fill((x, y) => PaintSurface.Circle(x, y, cx, cy, 150), Color.white);
        // The orange, its shine, its stem and leaf.
        s.Fill((x, y) => PaintSurface.Circle(x, y, cx, cy + 10, 104), new Color(0.97f, 0.55f, 0.06f));
        s.Fill((x, y) => PaintSurface.Circle(x, y, cx - 38, cy - 26, 26), new Color(1f, 0.86f, 0.55f, 0.8f), 14f);
        s.Fill((x, y) => PaintSurface.Segment(x, y, cx, cy - 92, cx + 6, cy - 122, 12), new Color(0.42f, 0.27f, 0.12f));
        s.Fill((x, y) => PaintSurface.Circle(x, y, cx + 40, cy - 118, 30) + 0.45f * MathF.Abs(y - (cy - 118)), new Color(0.25f, 0.66f, 0.2f));
        s.Mask((x, y) => PaintSurface.RoundedBox(x, y, W * 0.5f, H * 0.5f, W * 0.5f, H * 0.5f, 40));
        return s.ToTexture(name);
    }
}
