namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when the dragging pointer was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
