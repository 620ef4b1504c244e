namespace Zimbrelo.Engine.UI;

/// <summary>Marks a full-screen backdrop of a modal window: while it is active, nothing outside its parent can be pressed, by pointer or by script.</summary>
public sealed class ModalBlocker : Behaviour
{
    /// <summary>Whether an active blocker keeps the object from being pressed.</summary>
    public static bool IsCovered(GameObject target)
    {
        foreach (var b in GameHost.Current.Scenes.FindObjectsOfType<ModalBlocker>(false))
        {
            if (!b.isActiveAndEnabled) continue;
            var root = b.transform.parent ?? b.transform;
            if (!target.transform.IsChildOf(root)) return true;
        }
        return false;
    }
}
