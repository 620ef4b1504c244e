/*
 * Turns the frame's typed text and key presses into edits of one string while the field has focus.
 * Focus starts in OnSelect and ends in DeactivateInputField, which raises onEndEdit. While
 * focused, Update copies the text into a scratch buffer, edits it at caretPosition, and commits
 * the result through SetText. SetText is the one place that changes the stored text: it applies
 * the limit, clamps the caret, redraws the label and placeholder, and then notifies if asked.
 */
using System.Text;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// A one-line text field: pressing it (or Tab) focuses it, typed characters (the frame's typed text) are
/// filtered by <see cref="contentType"/> and the character limit, Backspace/Delete/arrows edit at the caret,
/// Enter or a press elsewhere ends editing and reports the text through <see cref="onEndEdit"/>.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IScriptClickable
{
    private string _text = "";
    private readonly StringBuilder _edit = new();
    /// <summary>
    /// Seconds since focus or the last edit; resetting it to 0 starts the visible half of the
    /// blink.
    /// </summary>
    private float _blink;

    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onEndEdit { get; } = new();

    /// <summary>The label that shows the text.</summary>
    public Text? textComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder { get; set; }
    public InputContentType contentType { get; set; } = InputContentType.Standard;
    /// <summary>0 means no limit.</summary>
    public int characterLimit { get; set; }
    /// <summary>
    /// Blinks per second: at 1.7 a cycle lasts about 0.59 s and the caret shows for the first half.
    /// Zero or less keeps it lit.
    /// </summary>
    public float caretBlinkRate { get; set; } = 1.7f;
    public Color caretColor { get; set; } = new(0.2f, 0.2f, 0.25f);

    public bool isFocused { get; private set; }
    /// <summary>
    /// A gap index: 0 is before the first character, the text's length is after the last. It must
    /// stay in that range while focused, because Update inserts at it directly.
    /// </summary>
    public int caretPosition { get; set; }

    /// <summary>Whether the caret is drawn this frame (focused and in the visible half of its blink).</summary>
    public bool caretVisible => isFocused && (caretBlinkRate <= 0 || (_blink * caretBlinkRate) % 1f < 0.5f);

    public string text
    {
        get => _text;
        set => SetText(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", false);

    private void SetText(string value, bool notify)
    {
        // Text set from code is cut to the limit (limit 5 turns "abcdefg" into "abcde") but is not
        // filtered by contentType.
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Equal text raises no event but still redraws, so a label or content type changed since
        // the last call takes effect.
        if (_text == value) { Refresh(); return; }
        _text = value;
        caretPosition = Math.Clamp(caretPosition, 0, _text.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (EventSystem.current.currentSelectedGameObject != gameObject) EventSystem.current.SetSelectedGameObject(gameObject);
        else OnSelect();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the selection is, so an OnDeselect caused by clearing it returns at the
        // guard above and onEndEdit is raised once.
        isFocused = false;
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        onEndEdit.Invoke(_text);
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        caretPosition = _text.Length;
        _blink = 0;
    }

    public void OnDeselect() => DeactivateInputField();

    public void OnPointerClick(PointerEventData eventData) { }

    public bool ScriptClick()
    {
        if (!IsInteractable() || !IsReachable()) return false;
        ActivateInputField();
        return true;
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Typed tags must appear as plain characters, not as formatting.
        if (textComponent is not null) textComponent.supportRichText = false;
        Refresh();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!isFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        _blink += Time.unscaledDeltaTime;
        var typed = Input.inputString;
        var changed = false;
        if (typed.Length > 0)
        {
            _edit.Clear().Append(_text);
            foreach (var ch in typed)
            {
                // On the frame the key goes down, the check after this loop does the deletion;
                // handling '\b' here too would delete two characters.
                if (ch == '\b') { if (!Input.GetKeyDown(KeyCode.Backspace)) changed |= Backspace(); continue; }
                if (ch is '\n' or '\r')
                {
                    // Text typed in the same frame as Enter (a quick typist, a paste) is kept, not dropped.
                    if (changed) SetText(_edit.ToString(), true);
                    // Runs after the commit, so onEndEdit gets the new text; characters after the
                    // Enter are dropped.
                    DeactivateInputField();
                    return;
                }
                if (char.IsControl(ch)) continue;
                // Leaves the rest of the typed text unread; an Enter key pressed this frame is
                // still caught by the Return check at the end.
                if (characterLimit > 0 && _edit.Length >= characterLimit) break;
                if (!Accepts(_edit, caretPosition, ch)) continue;
                _edit.Insert(caretPosition, ch);
                caretPosition++;
                changed = true;
            }
        }
        else _edit.Clear().Append(_text);
        if (Input.GetKeyDown(KeyCode.Backspace)) changed |= Backspace();
        if (Input.GetKeyDown(KeyCode.Delete) && caretPosition < _edit.Length) { _edit.Remove(caretPosition, 1); changed = true; }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) caretPosition = Math.Max(0, caretPosition - 1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) caretPosition = Math.Min(_edit.Length, caretPosition + 1);
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _edit.Length;
        if (changed)
        {
            _blink = 0;
            // Several characters typed in one frame raise a single onValueChanged.
            SetText(_edit.ToString(), true);
        }
        if (Input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    private bool Backspace()
    {
        if (caretPosition <= 0 || _edit.Length == 0) return false;
        _edit.Remove(caretPosition - 1, 1);
        caretPosition--;
        return true;
    }

    /// <summary>Whether the character may go in at the caret for this content type.</summary>
    public static bool Accepts(StringBuilder current, int caret, char ch, InputContentType type)
    {
        switch (type)
        {
            case InputContentType.IntegerNumber:
                // No digit may go before a leading minus: with "-5" and the caret at 0, typing 3
                // would give "3-5".
                if (char.IsAsciiDigit(ch)) return !(caret == 0 && current.Length > 0 && current[0] == '-');
                return ch == '-' && caret == 0 && (current.Length == 0 || current[0] != '-');
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(ch)) return !(caret == 0 && current.Length > 0 && current[0] == '-');
                if (ch == '-') return caret == 0 && (current.Length == 0 || current[0] != '-');
                if (ch is '.' or ',')
                {
                    // One separator of either kind is allowed, so "1,5" refuses a '.'. It is
                    // stored as typed, so code parsing the text must expect both.
                    for (var i = 0; i < current.Length; i++) if (current[i] is '.' or ',') return false;
                    return true;
                }
                return false;
            case InputContentType.Pin:
                return char.IsAsciiDigit(ch);
            case InputContentType.Alphanumeric:
                // Accepts Unicode letters and digits such as 'é', unlike Pin, which takes only 0
                // to 9.
                return char.IsLetterOrDigit(ch);
            case InputContentType.Name:
                return char.IsLetter(ch) || ch is ' ' or '\'' or '-';
            case InputContentType.EmailAddress:
                return char.IsLetterOrDigit(ch) || "@.-_+!#$%&'*/=?^`{|}~".Contains(ch);
            default:
                return true;
        }
    }

    private bool Accepts(StringBuilder current, int caret, char ch) => Accepts(current, caret, ch, contentType);

    private void Refresh()
    {
        // Only the label is masked, one bullet per character; text and both events carry the real
        // string.
        if (textComponent is not null)
            textComponent.text = contentType == InputContentType.Password ? new string('•', _text.Length) : _text;
        if (placeholder is not null) placeholder.enabled = _text.Length == 0;
    }
}
