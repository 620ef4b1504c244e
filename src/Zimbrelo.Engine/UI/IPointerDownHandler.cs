namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when the pointer went down over the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
