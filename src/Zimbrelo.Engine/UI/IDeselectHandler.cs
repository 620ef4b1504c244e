namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when the object stopped being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}
