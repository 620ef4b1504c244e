namespace Zimbrelo.Engine.UI;

/// <summary>
/// Fades and locks a whole UI subtree: alpha multiplies down the hierarchy, and a non-interactable or
/// non-blocking group switches off presses (or pointer hits) for everything below it, up to a group that
/// ignores its parents. Read by the event system and the renderer.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
    public bool ignoreParentGroups { get; set; }

    /// <summary>Product of the alphas of the enabled groups from the object up to the first one ignoring its parents.</summary>
    public static float AlphaInHierarchy(GameObject go)
    {
        var a = 1f;
        for (var t = go.transform; t is not null; t = t.parentRef)
        {
            var g = FindOn(t.gameObject);
            if (g is null) continue;
            a *= g._alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>False when any enabled group on the way up (up to one ignoring its parents) is not interactable.</summary>
    public static bool InteractableInHierarchy(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parentRef)
        {
            var g = FindOn(t.gameObject);
            if (g is null) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>False when any enabled group on the way up (up to one ignoring its parents) lets pointer hits through.</summary>
    public static bool BlocksRaycastsInHierarchy(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parentRef)
        {
            var g = FindOn(t.gameObject);
            if (g is null) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    internal static CanvasGroup? FindOn(GameObject go)
    {
        var list = go.components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is CanvasGroup g && g.enabled && !g.destroyed) return g;
        return null;
    }
}
