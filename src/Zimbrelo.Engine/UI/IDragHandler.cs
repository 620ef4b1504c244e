namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when every frame the pressed pointer moves after a drag began.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
