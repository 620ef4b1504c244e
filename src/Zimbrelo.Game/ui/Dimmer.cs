using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// A backdrop behind dialogs and menus that eases in as a blur of what is behind (a sprite or a screen-space image)
/// or as a darkening to 75 % black, and eases out again after <see cref="Hide"/>.
/// </summary>
public sealed class Dimmer : Behaviour
{
    private const float BlackTarget = 0.75f;
    private const float RaisedZ = 150f;

    public DimmerType type = DimmerType.sprite;
    public bool showing;
    public float size;
    /// <summary>Template of the blur; a plain blur material is made when the scene gives none.</summary>
    public UiMaterial? blurMaterial;
    /// <summary>The backdrop used by <see cref="DimmerType.sprite"/>: a picture drawn over the world.</summary>
    public Graphic? sprite;
    public float spriteSpeed = 1f;
    public float spriteTargetSize = 100f;
    public Image? image;
    public float imageSpeed = 1f;
    public float imageTargetSize = 100f;
    public float blackSpeed = 1f;
    public UiMaterial? localMaterial;

    protected override void Start()
    {
        size = 0;
        EnsureMaterial();
        localMaterial!.SetFloat("_Size", 0);
        if (sprite is not null) sprite.material = localMaterial;
        if (image is not null && !(showing && type == DimmerType.black)) image.material = localMaterial;
    }

    // A Show in the frame the backdrop was made (before Start) already needs the copy.
    private void EnsureMaterial() => localMaterial ??= new UiMaterial(blurMaterial ?? UiMaterial.CreateBlur());

    public void Show(DimmerType inType)
    {
        type = inType;
        showing = true;
        EnsureMaterial();
        if (inType == DimmerType.black)
        {
            if (image is not null)
            {
                image.color = new Color(0, 0, 0, 0);
                image.material = null;
            }
        }
        else
        {
            if (image is not null)
            {
                image.color = Color.white;
                image.material = localMaterial;
            }
            if (sprite is not null) sprite.material = localMaterial;
        }
        // The backdrop appears in this frame even when its object was switched off while hidden.
        SetShownObjects();
    }

    public void ShowBlurredSprite() => Show(DimmerType.sprite);

    public void ShowBlurredImage() => Show(DimmerType.image);

    public void ShowBlack() => Show(DimmerType.black);

    public void Hide() => showing = false;

    protected override void Update()
    {
        var (target, rate) = type switch
        {
            DimmerType.image => (imageTargetSize, imageSpeed),
            DimmerType.black => (BlackTarget, blackSpeed),
            _ => (spriteTargetSize, spriteSpeed),
        };
        var step = Math.Min(1f, Time.deltaTime * rate);
        if (showing)
        {
            SetShownObjects();
            size += (target - size) * step;
            SetZ(RaisedZ);
        }
        else
        {
            size += (0 - size) * step;
            if (Math.Round(size, MidpointRounding.ToEven) == 0)
            {
                if (type == DimmerType.sprite) sprite?.gameObject.SetActive(false);
                else image?.gameObject.SetActive(false);
                SetZ(0);
            }
        }
        if (type == DimmerType.black)
        {
            if (image is not null) image.color = image.color.WithAlpha(size);
        }
        else localMaterial?.SetFloat("_Size", size);
    }

    private void SetShownObjects()
    {
        image?.gameObject.SetActive(type != DimmerType.sprite);
        sprite?.gameObject.SetActive(type == DimmerType.sprite);
    }

    private void SetZ(float z)
    {
        if (image is not null) SetZ(image.rectTransform, z);
        if (transform is RectTransform own) SetZ(own, z);
    }

    private static void SetZ(RectTransform rt, float z)
    {
        var p = rt.anchoredPosition3D;
        if (p.Z != z) rt.anchoredPosition3D = new Vector3(p.X, p.Y, z);
    }
}
