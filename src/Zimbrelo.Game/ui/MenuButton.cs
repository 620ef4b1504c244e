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

    /// <summary>
    /// The soft shadow under the button (see <see cref="ButtonShadow"/>): a button switched off on its own
    /// leaves no dark pill behind.
    /// </summary>
    public GameObject? shadow;

    private float _scale = 1f;

    private FocusGroup? _keys;
    private bool _keysLooked;

    /// <summary>Ringed by its screen's keys while that screen has them: it also grows as under the mouse.</summary>
    public bool focused
    {
        get
        {
            if (!_keysLooked)
            {
                _keys = GetComponentInParent<FocusGroup>();
                _keysLooked = true;
            }
            return _keys is { isTop: true } k && k.focused == this;
        }
    }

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

    protected override void OnEnable()
    {
        base.OnEnable();
        shadow?.SetActive(true);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SetScale(1f);
        shadow?.SetActive(false);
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
