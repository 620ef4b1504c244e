namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when Enter was pressed while the object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}
