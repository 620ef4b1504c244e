namespace Zimbrelo.Engine.UI;

/// <summary>Marks a full-screen backdrop of a modal window: while it is active, nothing outside its parent can be pressed, by pointer or by script.</summary>
public sealed class ModalBlocker : Behaviour
{
    /// <summary>Whether an active blocker drawn over the object keeps it from being pressed.</summary>
    public static bool IsCovered(GameObject target)
    {
        int? targetOrder = null;
        foreach (var b in GameHost.Current.Scenes.FindObjectsOfType<ModalBlocker>(false))
        {
            if (!b.isActiveAndEnabled) continue;
            var root = b.transform.parent ?? b.transform;
            if (target.transform.IsChildOf(root)) continue;
            // A blocker on a lower layer (an open drop-down list under a dialog) does not cover what is above it.
            targetOrder ??= target.GetComponentInParent<Canvas>()?.renderOrder ?? int.MinValue;
            var blockerOrder = b.GetComponentInParent<Canvas>()?.renderOrder ?? int.MinValue;
            if (blockerOrder >= targetOrder) return true;
        }
        return false;
    }
}
