using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// Base of the pressable widgets: the interactable flag (combined with the canvas groups above), the state
/// tints of the target graphic (faded on unscaled time, so they work while the game is paused) and the check
/// a script press makes (reachable by a pointer, not under a modal window).
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private int _shownState = -1;

    public bool interactable { get; set; } = true;
    public Graphic? targetGraphic { get; set; }
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;
    /// <summary>False leaves the target graphic's tint alone.</summary>
    public bool colorTint { get; set; } = true;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    /// <summary>Interactable itself and in every canvas group above it, and active.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.InteractableInHierarchy(gameObject);

    /// <summary>Whether a player could press it now: a pointer at its centre reaches it and no modal window covers it.</summary>
    public bool IsReachable()
    {
        if (!gameObject.activeInHierarchy) return false;
        if (ModalBlocker.IsCovered(gameObject)) return false;
        if (transform is not RectTransform rt) return true;
        var system = CanvasSystem.For(host ?? GameHost.Current);
        system.UpdateLayout();
        var centre = Vector3.Transform(new Vector3(rt.rect.center, 0), rt.localToWorldMatrix);
        var hit = system.Raycast(new Vector2(centre.X, centre.Y));
        return hit is not null && hit.transform.IsChildOf(transform);
    }

    public virtual void OnPointerDown(PointerEventData eventData) => isPointerDown = true;
    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;
    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void Update() => UpdateTint(false);

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        _shownState = -1;
    }

    /// <summary>Fades toward the tint of the current state when it changed.</summary>
    protected void UpdateTint(bool instant)
    {
        if (!colorTint || targetGraphic is null) return;
        var state = !IsInteractable() ? 3 : isPointerDown ? 2 : isPointerInside ? 1 : 0;
        if (state == _shownState && !instant) return;
        var first = _shownState < 0;
        _shownState = state;
        var c = colors;
        var tint = state switch { 3 => c.disabledColor, 2 => c.pressedColor, 1 => c.highlightedColor, _ => c.normalColor } * c.colorMultiplier;
        targetGraphic.CrossFadeColor(tint, instant || first ? 0 : c.fadeDuration, true, true);
    }

    /// <summary>A script press: a short pressed tint that fades back.</summary>
    protected void FlashPressed()
    {
        if (!colorTint || targetGraphic is null) return;
        targetGraphic.tintColor = colors.pressedColor * colors.colorMultiplier;
        _shownState = -2;
    }
}
