using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>The rounded outline as a separate component for elements that want it filled: the same fields and defaults (fill off until set).</summary>
public class UIOutlineFilled : UIOutline
{
    /// <summary>Like <see cref="UIOutline.AddTo"/>, with the inside filled in the outline's colour: a rounded panel with a border of the same colour.</summary>
    public static UIOutlineFilled AddFilledTo(RectTransform target, Color color, float width = 8f, float radius = 24f, int segments = 6, bool inside = true)
        => AddTo<UIOutlineFilled>(target, color, width, radius, segments, inside, fill: true);
}
