using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>A picture for the UI: a texture, the region used (pixels) and 9-slice borders (left, bottom, right, top).</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Vector4? rect = null, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        this.texture = texture;
        this.rect = rect ?? new Vector4(0, 0, texture.width, texture.height);
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; set; } = "";
    public Texture2D texture { get; }
    /// <summary>x, y, width, height in texture pixels.</summary>
    public Vector4 rect { get; }
    /// <summary>Left, bottom, right, top slice borders in pixels; zero draws the sprite stretched.</summary>
    public Vector4 border { get; }
    public float pixelsPerUnit { get; }

    public static Sprite Create(Texture2D texture) => new(texture) { name = texture.name };
}
