using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>The picture of a picked orange that flies from the street up to the orange counter.</summary>
public static class OrangeIcon
{
    public static GameObject Build(Transform templates)
    {
        var image = UiBuilder.CreateImage("FlyingOrange", templates, UiPainter.Icon(UiIcon.Orange, 128, new Color(1f, 0.55f, 0.05f)), Color.white);
        image.rectTransform.Place(Vector2.Zero, new Vector2(120, 120));
        image.gameObject.AddComponent<UIOrange>();
        return image.gameObject;
    }
}
