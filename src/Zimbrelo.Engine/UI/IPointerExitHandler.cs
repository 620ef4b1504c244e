namespace Zimbrelo.Engine.UI;

/// <summary>Called by the event system when the pointer left the object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
