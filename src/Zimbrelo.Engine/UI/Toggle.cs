/*
 * Holds an on/off state whose changes from clicks, submits, scripts and code run through Set. Set
 * asks the group for leave to turn off, stores the value, updates the graphic, has the group
 * switch its other toggles off, and last raises onValueChanged.
 */
namespace Zimbrelo.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows or hides its check graphic and reports the new value.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler, IScriptClickable
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? graphic { get; set; }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is not null && !_group.MayTurnOff(this)) return;
        // Must be stored before NotifyOn: the others may turn off only because MayTurnOff already
        // finds this toggle on.
        _isOn = value;
        if (graphic is not null) graphic.enabled = value;
        if (value) _group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    public void OnSubmit()
    {
        if (IsInteractable()) isOn = !isOn;
    }

    public bool ScriptClick()
    {
        // True means the click was delivered, even if the group then refuses to let the toggle go
        // off.
        if (!IsInteractable() || !IsReachable()) return false;
        FlashPressed();
        isOn = !isOn;
        return true;
    }

    protected internal override void Start()
    {
        // Catches a graphic assigned after the state was set.
        if (graphic is not null) graphic.enabled = _isOn;
    }
}
