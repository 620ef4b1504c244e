using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>Gives a UI element its on-screen and off-screen positions for slides; the element starts off screen.</summary>
public sealed class UIObject : Behaviour
{
    public Vector2 inPosition;
    public Vector2 outPosition;

    protected override void Awake() => PlaceOut();

    /// <summary>Sets both positions and puts the element off screen (scene builders, whose fields are set after it wakes).</summary>
    public UIObject Set(Vector2 onScreen, Vector2 offScreen)
    {
        inPosition = onScreen;
        outPosition = offScreen;
        PlaceOut();
        return this;
    }

    private void PlaceOut()
    {
        if (transform is RectTransform rt) rt.anchoredPosition = outPosition;
    }
}
