namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when the pointer that went down over the object was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
