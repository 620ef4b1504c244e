namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when the pointer was pressed and released over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
