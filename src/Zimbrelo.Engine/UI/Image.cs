using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// A picture on a canvas: a sprite (or plain colour) drawn simple, 9-sliced or filled, tinted by its colour.
/// Bars in the game are images scaled along x.
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private float _fillAmount = 1f;

    public Sprite? sprite
    {
        get => _sprite;
        set { if (_sprite == value) return; _sprite = value; SetVerticesDirty(); }
    }

    /// <summary>Shown instead of <see cref="sprite"/> when set (the engine's override sprite).</summary>
    public Sprite? overrideSprite { get; set; }

    public Sprite? activeSprite => overrideSprite ?? _sprite;

    public ImageType type { get; set; } = ImageType.Simple;
    public bool preserveAspect { get; set; }
    public bool fillCenter { get; set; } = true;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 starts from the left (bottom for vertical fills), 1 from the right (top).</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;

    /// <summary>Slice borders are divided by this: larger values draw thinner borders.</summary>
    public float pixelsPerUnitMultiplier { get; set; } = 1f;

    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    public override Texture2D? mainTexture => activeSprite?.texture;

    internal override bool drawsMesh => false;

    /// <summary>Sets the size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        rectTransform.sizeDelta = new Vector2(s.rect.Z, s.rect.W);
    }

    /// <summary>The rectangle the sprite covers: the whole rect, or the largest one of the sprite's aspect when preserving it.</summary>
    public Rect GetDrawingRect()
    {
        var r = rectTransform.rect;
        if (!preserveAspect || activeSprite is not { } s || s.rect.W <= 0 || r.height <= 0) return r;
        var spriteAspect = s.rect.Z / s.rect.W;
        var rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            var h = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - h) * rectTransform.pivot.Y, r.width, h);
        }
        var w = r.height * spriteAspect;
        return new Rect(r.x + (r.width - w) * rectTransform.pivot.X, r.y, w, r.height);
    }
}
