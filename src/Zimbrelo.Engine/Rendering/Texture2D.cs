namespace Zimbrelo.Engine;

/// <summary>
/// An RGBA texture held in memory; pixel rows run bottom to top (y = 0 is the bottom row). Renderers upload
/// it again whenever <see cref="version"/> changes (after <see cref="Apply"/>).
/// </summary>
public sealed class Texture2D
{
    private Color32[] _pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        this.width = width;
        this.height = height;
        _pixels = new Color32[width * height];
    }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height)
    {
        this.format = format;
        this.mipChain = mipChain;
    }

    public TextureFormat format { get; private set; } = TextureFormat.RGBA32;
    public bool mipChain { get; }

    public string name { get; set; } = "";
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>Bilinear filtering when true (the default), nearest otherwise.</summary>
    public bool filterBilinear { get; set; } = true;
    public bool wrapRepeat { get; set; }
    public int version { get; private set; } = 1;

    /// <summary>The pixel array itself (bottom row first); call <see cref="Apply"/> after writing it.</summary>
    public Color32[] pixels32 => _pixels;

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        return _pixels[y * width + x];
    }

    /// <summary>Bilinear sample at normalised coordinates (0..1).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var x = u * width - 0.5f;
        var y = v * height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.Lerp(a, b, fy);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        _pixels[y * width + x] = c;
    }

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] colors)
    {
        if (colors.Length != _pixels.Length) throw new ArgumentException("pixel count does not match the texture size");
        Array.Copy(colors, _pixels, colors.Length);
    }

    public void Fill(Color c)
    {
        Color32 c32 = c;
        Array.Fill(_pixels, c32);
    }

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth), "texture size must be positive");
        width = newWidth;
        height = newHeight;
        _pixels = new Color32[newWidth * newHeight];
    }

    /// <summary>Marks the pixels changed so the renderer uploads them.</summary>
    public void Apply() => version++;
}
