namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when the pointer moved onto the object.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
