using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Levels;

/// <summary>A collapsible row of the block editor's grid; its header toggle opens and closes the row's cells.</summary>
public sealed class UIBlockLine : Behaviour
{
    public static readonly Vector2 OpenSize = new(750, 500);
    public static readonly Vector2 ClosedSize = new(750, 50);

    /// <summary>The row's content: its three cells.</summary>
    public RectTransform? line;

    /// <summary>Called by the row's header toggle.</summary>
    public void OnToggleChecked(bool toggle)
    {
        line?.gameObject.SetActive(toggle);
        if (transform is RectTransform rt) rt.sizeDelta = toggle ? OpenSize : ClosedSize;
        // Switching the layout off and on lays the grid out again with the row's new height.
        if (transform.parent?.GetComponent<VerticalLayoutGroup>() is { } layout)
        {
            layout.enabled = false;
            layout.enabled = true;
        }
    }
}
