using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// A button of the menus and shared screens that answers the mouse: it grows a little while the pointer is over
/// it and sinks while it is held down, easing on unscaled time so it also works over a paused game.
/// </summary>
public class MenuButton : Button
{
    /// <summary>Scale under the mouse.</summary>
    public float hoverScale = 1.05f;

    /// <summary>Scale while held down.</summary>
    public float pressedScale = 0.94f;

    /// <summary>Scale units per second the button eases by.</summary>
    public float easeSpeed = 1.4f;

    private float _scale = 1f;

    /// <summary>Chosen with the keyboard: shown as under the mouse, so Enter's target is plain to see.</summary>
    public bool focused { get; set; }

    /// <summary>The scale the button is easing towards in its current state.</summary>
    public float targetScale => !IsInteractable() ? 1f : isPointerDown && isPointerInside ? pressedScale : isPointerInside || focused ? hoverScale : 1f;

    /// <summary>The scale shown now.</summary>
    public float shownScale => _scale;

    // A finger that lifts leaves nothing hovering behind; only the mouse rests over a button.
    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.pointerId >= 0) OnPointerExit(eventData);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SetScale(1f);
    }

    protected override void Update()
    {
        base.Update();
        var target = targetScale;
        if (_scale == target) return;
        var step = Time.unscaledDeltaTime * easeSpeed;
        SetScale(_scale < target ? MathF.Min(target, _scale + step) : MathF.Max(target, _scale - step));
    }

    private void SetScale(float s)
    {
        _scale = s;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
