namespace Zimbrelo.Engine.UI;

/// <summary>A pressable button: runs <see cref="onClick"/> when a pointer is pressed and released over it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler, IScriptClickable
{
    public UiEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnSubmit()
    {
        if (!IsInteractable()) return;
        FlashPressed();
        onClick.Invoke();
    }

    /// <summary>Presses the button as a player would; false (and nothing happens) when it is not interactable or cannot be reached.</summary>
    public bool ScriptClick()
    {
        if (!IsInteractable() || !IsReachable()) return false;
        FlashPressed();
        onClick.Invoke();
        return true;
    }
}
