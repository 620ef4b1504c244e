namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when the object became the selected one.</summary>
public interface ISelectHandler
{
    void OnSelect();
}
