using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// The shared way a screen answers the keys, as a layer of the <see cref="FocusStack"/>: it opens with its main
/// action highlighted, so Enter alone goes on; Right/Down/Tab and Left/Up/Shift+Tab (the d-pad) move the
/// highlight over its buttons, going round and skipping those that are hidden; Enter, Space or A press
/// the highlighted one; Esc, B or Back run <see cref="back"/>. <see cref="keys"/> gets the keys first, for a
/// screen's own. It pushes itself when its object is switched on (or <see cref="Open"/> is called, as a fading
/// transition does) and pops when switched off or <see cref="Close"/>d. While it is on top a ring marks the
/// highlighted button.
/// </summary>
public sealed class FocusGroup : Behaviour, IFocusLayer
{
    private static Sprite? _ringOuter, _ringInner;

    /// <summary>The buttons in the order the keys walk them.</summary>
    public readonly List<Button> buttons = new();

    /// <summary>The main action, highlighted whenever the screen opens; the first button when null.</summary>
    public Button? defaultButton;

    /// <summary>What Esc/B/Back does here; null leaves the key unanswered.</summary>
    public Action? back;

    /// <summary>The screen's own keys, asked first; true means they were answered and the shared ones are skipped.</summary>
    public Func<FocusKeys, bool>? keys;

    public FocusLevel level = FocusLevel.Screen;

    /// <summary>How far the ring stands out of the button's edge (layout units).</summary>
    public float ringPadding = 16f;

    private int _focus = -1;
    private RectTransform? _ring;

    /// <summary>The highlighted button, or null when none can be pressed.</summary>
    public Button? focused => _focus >= 0 && _focus < buttons.Count ? buttons[_focus] : null;

    private string? _focusName;

    /// <summary>The name dumps and tests know the screen by: its object's, unless set.</summary>
    public string focusName { get => _focusName ?? name; set => _focusName = value; }

    /// <summary>Whether this screen gets the keys now.</summary>
    public bool isTop => host is { } h && FocusStack.For(h).IsTop(this);

    /// <summary>Puts a focus group with these buttons (the first is the main action) on a screen's root object.</summary>
    public static FocusGroup AddTo(GameObject screen, FocusLevel level, Action? back, params Button[] buttons)
    {
        var g = screen.GetComponent<FocusGroup>() ?? screen.AddComponent<FocusGroup>();
        g.level = level;
        g.back = back;
        g.buttons.Clear();
        g.buttons.AddRange(buttons);
        return g;
    }

    protected internal override void OnEnable() => Open();

    protected internal override void OnDisable() => Close();

    /// <summary>On top of its level, with the main action highlighted.</summary>
    public void Open()
    {
        if (host is not { } h) return;
        FocusStack.For(h).Push(this, level);
        _focus = IndexOf(defaultButton);
        if (!CanFocus(_focus)) Move(1);
        ShowRing();
    }

    public void Close()
    {
        if (host is { } h) FocusStack.For(h).Pop(this);
        ShowRing();
    }

    /// <summary>Highlights the button (the mouse or a script may choose one too).</summary>
    public void Focus(Button button)
    {
        var i = buttons.IndexOf(button);
        if (i < 0) return;
        _focus = i;
        ShowRing();
    }

    public void OnFocusKeys(in FocusKeys k)
    {
        if (keys is { } own && own(k)) return;
        if (k.back)
        {
            back?.Invoke();
            return;
        }
        if (k.next || k.previous)
        {
            Move(k.next ? 1 : -1);
            ShowRing();
            return;
        }
        if (!k.submit) return;
        if (!CanFocus(_focus)) Move(1);
        // A screen still fading in is locked, for keys as for the mouse.
        if (focused is { } b && b.IsInteractable()) b.OnSubmit();
    }

    private int IndexOf(Button? b) => b is null ? 0 : Math.Max(0, buttons.IndexOf(b));

    // Only a hidden button is passed over: a locked one (a panel still sliding in) keeps its place and just does not press yet.
    private bool CanFocus(int i) => i >= 0 && i < buttons.Count && buttons[i] is { } b && !b.destroyed && b.gameObject.activeInHierarchy;

    private void Move(int step)
    {
        var n = buttons.Count;
        if (n == 0)
        {
            _focus = -1;
            return;
        }
        var at = _focus < 0 ? (step > 0 ? -1 : n) : _focus;
        for (var tries = 0; tries < n; tries++)
        {
            at = ((at + step) % n + n) % n;
            if (!CanFocus(at)) continue;
            _focus = at;
            return;
        }
    }

    // The highlight follows the focus when a button is switched off under it (the face filter's, hidden without a face source).
    protected internal override void LateUpdate()
    {
        if (_focus >= 0 && !CanFocus(_focus)) Move(1);
        ShowRing();
    }

    /// <summary>A dark ring with a gold one inside it around the highlighted button: it reads on a white card, a dark veil and the sky.</summary>
    private void ShowRing()
    {
        var target = isTop && isActiveAndEnabled ? focused : null;
        if (target is null || target.transform is not RectTransform parent)
        {
            if (_ring is not null && !_ring.destroyed && _ring.gameObject.activeSelf) _ring.gameObject.SetActive(false);
            return;
        }
        if (_ring is null || _ring.destroyed) _ring = BuildRing();
        if (_ring.parent != parent)
        {
            _ring.SetParent(parent, false);
            _ring.Stretch();
            _ring.offsetMin = new Vector2(-ringPadding, -ringPadding);
            _ring.offsetMax = new Vector2(ringPadding, ringPadding);
        }
        if (_ring.GetSiblingIndex() != parent.childCount - 1) _ring.SetAsLastSibling();
        if (!_ring.gameObject.activeSelf) _ring.gameObject.SetActive(true);
    }

    private RectTransform BuildRing()
    {
        _ringOuter ??= UiPainter.RoundedRing(200, 200, 70, 18, new Color(0.1f, 0.06f, 0.18f, 0.95f));
        _ringInner ??= UiPainter.RoundedRing(200, 200, 66, 10, new Color(1f, 0.84f, 0.2f));
        var rt = UiBuilder.CreateElement("FocusRing", transform);
        UiBuilder.CreateImage("FocusRingOuter", rt, _ringOuter, Color.white).rectTransform.Stretch();
        var inner = UiBuilder.CreateImage("FocusRingInner", rt, _ringInner, Color.white).rectTransform;
        inner.Stretch();
        inner.offsetMin = new Vector2(4, 4);
        inner.offsetMax = new Vector2(-4, -4);
        return rt;
    }
}
