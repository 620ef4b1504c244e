using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>Keeps a border or shadow element <see cref="borderWidth"/> larger than the speech bubble it frames.</summary>
public sealed class ImageBorderScript : Behaviour
{
    public GameObject? bubble;
    public float borderWidth;

    private RectTransform? bubbleRect;
    private RectTransform? shadowRect;

    protected override void Start()
    {
        bubbleRect = bubble?.transform as RectTransform;
        shadowRect = transform as RectTransform;
        if (bubbleRect is null) Debug.LogWarning($"{name}.ImageBorderScript: no bubble to follow");
    }

    // Late, so a bubble resized by its text this frame is followed in the same frame.
    protected override void LateUpdate()
    {
        bubbleRect ??= bubble?.transform as RectTransform;
        if (bubbleRect is null || shadowRect is null) return;
        var r = bubbleRect.rect;
        shadowRect.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, r.width + borderWidth);
        shadowRect.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, r.height + borderWidth);
    }
}
