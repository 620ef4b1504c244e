/*
 * Polls the host's input once per frame and runs a small press, drag and release state machine for
 * each pointer. EarlyUpdate refreshes the canvas layout, then passes each touch, or the mouse when
 * there is no touch, to Process, and handles the keyboard last. Process compares the graphic now
 * under the pointer with what the pointer's PointerEventData remembers from earlier frames, so
 * those objects are reused and must keep their state between calls. FindHandler turns a hit
 * graphic into the object that reacts to it, and both presses and Tab change the selection through
 * SetSelectedGameObject.
 */
using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// Turns touches and the mouse into UI events each frame (in EarlyUpdate, before the behaviours' Update):
/// finds the topmost graphic under each pointer (canvas order, then sibling order, honouring canvas groups),
/// and sends down/up/click, enter/exit and drag events to the nearest handler up the hierarchy. Also keeps the
/// selected object (text fields), moves it with Tab and submits it with Enter.
/// </summary>
public sealed class EventSystem : IHostSystem
{
    private readonly GameHost _host;
    private readonly CanvasSystem _canvases;
    private readonly PointerEventData _mouse = new() { pointerId = -1 };
    /// <summary>
    /// One slot per finger; a pointerId of int.MinValue marks a free slot.
    /// </summary>
    private readonly PointerEventData[] _fingers = new PointerEventData[10];
    private readonly List<InputField> _fields = new();
    private GameObject? _selected;

    private EventSystem(GameHost host)
    {
        _host = host;
        _canvases = CanvasSystem.For(host);
        for (var i = 0; i < _fingers.Length; i++) _fingers[i] = new PointerEventData { pointerId = int.MinValue };
    }

    public static EventSystem For(GameHost host) => host.GetSystem(static h => new EventSystem(h));

    /// <summary>The event system of the current host (made on first use).</summary>
    public static EventSystem current => For(GameHost.Current);

    public int Order => -40;

    public bool enabled { get; set; } = true;

    /// <summary>Pixels a pressed pointer must travel before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>
    /// A destroyed selection reads as null here although the field still holds it.
    /// </summary>
    public GameObject? currentSelectedGameObject => _selected is { } s && !s.destroyed ? s : null;

    /// <summary>Whether the mouse (or any finger) is over a UI graphic that takes pointer hits.</summary>
    public bool IsPointerOverGameObject() => _mouse.pointerEnter is not null || AnyFingerOver();

    private bool AnyFingerOver()
    {
        foreach (var f in _fingers) if (f.seen && f.pointerEnter is not null) return true;
        return false;
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (go == _selected) return;
        var old = _selected;
        // Stored before the callbacks run, so a handler that reads the selection sees the new
        // object, and selecting that object again from inside one returns at once.
        _selected = go;
        if (old is not null && !old.destroyed) FindHandler<IDeselectHandler>(old, false, out _)?.OnDeselect();
        if (go is not null) FindHandler<ISelectHandler>(go, false, out _)?.OnSelect();
    }

    public void EarlyUpdate()
    {
        if (!enabled) return;
        // Raycast walks the layer list that this call rebuilds, so it has to come before any
        // pointer is processed.
        _canvases.UpdateLayout();
        var input = _host.Input;
        if (input.touchCount > 0)
        {
            foreach (var f in _fingers) f.seen = false;
            for (var i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                var p = Finger(t.fingerId);
                p.seen = true;
                var began = t.phase == TouchPhase.Began;
                var ended = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
                Process(p, t.position, began, ended);
                // The slot is freed after Process, which still needs its press state to deliver
                // the up, click and end-drag events.
                if (ended) p.pointerId = int.MinValue;
            }
        }
        else
        {
            Process(_mouse, input.mousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0));
        }
        Keys(input);
    }

    private PointerEventData Finger(int id)
    {
        foreach (var f in _fingers) if (f.pointerId == id) return f;
        foreach (var f in _fingers)
            if (f.pointerId == int.MinValue)
            {
                f.pointerId = id;
                // Clears what the slot's previous finger left; with pointerEnter null, a new
                // finger landing on the same graphic still raises an enter event.
                f.isDown = false;
                f.pointerEnter = null;
                f.dragging = false;
                return f;
            }
        return _fingers[^1];
    }

    private void Process(PointerEventData p, Vector2 pos, bool down, bool up)
    {
        p.delta = pos - p.position;
        p.position = pos;
        p.used = false;
        var hit = _canvases.Raycast(pos)?.gameObject;

        if (hit != p.pointerEnter)
        {
            var oldExit = FindHandler<IPointerExitHandler>(p.pointerEnter, true, out var oldOwner);
            var newEnter = FindHandler<IPointerEnterHandler>(hit, true, out var newOwner);
            p.pointerEnter = hit;
            // Owners are compared, not graphics: moving from a button's background to its label
            // bubbles to the same button both times and raises no exit or enter.
            if (oldOwner != newOwner)
            {
                oldExit?.OnPointerExit(p);
                newEnter?.OnPointerEnter(p);
            }
        }

        if (down && !p.isDown)
        {
            p.isDown = true;
            p.pressPosition = pos;
            p.dragging = false;
            p.eligibleForClick = true;
            p.clickCount = 1;
            FindHandler<IPointerDownHandler>(hit, true, out var downOwner)?.OnPointerDown(p);
            FindHandler<IPointerClickHandler>(hit, true, out var clickOwner);
            // The click handler's object is preferred, while pressRaw keeps the object that got
            // the down event so that the up event goes to the same one.
            p.pointerPress = clickOwner ?? downOwner;
            p.pressRaw = downOwner;
            FindHandler<IDragHandler>(hit, true, out var dragOwner);
            if (dragOwner is null) FindHandler<IBeginDragHandler>(hit, true, out dragOwner);
            p.pointerDrag = dragOwner;
            FindHandler<ISelectHandler>(hit, true, out var selectOwner);
            // A press on something with no select handler passes null here, which clears the
            // selection.
            SetSelectedGameObject(selectOwner);
        }
        else if (p.isDown && !up)
        {
            // With the default threshold of 10, a press at (100, 100) becomes a drag at (106,
            // 108), exactly 10 pixels away.
            if (p.pointerDrag is { } d && !p.dragging && Vector2.Distance(pos, p.pressPosition) >= pixelDragThreshold)
            {
                p.dragging = true;
                // When an ancestor such as a scrolling area takes the drag, the pressed child
                // loses its click; an object that handles both keeps it.
                if (d != p.pointerPress) p.eligibleForClick = false;
                FindHandler<IBeginDragHandler>(d, false, out _)?.OnBeginDrag(p);
            }
            if (p.dragging && p.pointerDrag is { } dd) FindHandler<IDragHandler>(dd, false, out _)?.OnDrag(p);
        }

        // Not an else branch, so a press and release reported in the same frame still make a
        // complete click.
        if (up && p.isDown)
        {
            p.isDown = false;
            if (p.pressRaw is { } pr) FindHandler<IPointerUpHandler>(pr, false, out _)?.OnPointerUp(p);
            var click = FindHandler<IPointerClickHandler>(hit, true, out var releaseOwner);
            // The release must bubble to the same object as the press, so sliding off a button
            // before letting go does not click it.
            if (p.eligibleForClick && releaseOwner is not null && releaseOwner == p.pointerPress) click!.OnPointerClick(p);
            if (p.dragging && p.pointerDrag is { } de) FindHandler<IEndDragHandler>(de, false, out _)?.OnEndDrag(p);
            p.dragging = false;
            p.pointerPress = null;
            p.pressRaw = null;
            p.pointerDrag = null;
        }
    }

    private void Keys(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Tab)) MoveFocus(input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1);
        // Return is not submitted to an object holding an InputField.
        if (input.GetKeyDown(KeyCode.Return) && currentSelectedGameObject is { } sel && sel.GetComponent<InputField>() is null)
            FindHandler<ISubmitHandler>(sel, false, out _)?.OnSubmit();
    }

    /// <summary>Selects the next (or previous) interactable text field in scene order.</summary>
    public void MoveFocus(int direction)
    {
        _fields.Clear();
        _host.Scenes.FindObjectsOfType<InputField>(false).ForEach(f => { if (f.IsInteractable()) _fields.Add(f); });
        if (_fields.Count == 0) return;
        var at = _selected is null ? -1 : _fields.FindIndex(f => f.gameObject == _selected);
        // Wraps at both ends: with three fields, going back from index 0 gives (-1 % 3 + 3) % 3 =
        // 2. If the selection is not in the list, forward starts at the first field and backward
        // at the last.
        var next = at < 0 ? (direction > 0 ? 0 : _fields.Count - 1) : ((at + direction) % _fields.Count + _fields.Count) % _fields.Count;
        SetSelectedGameObject(_fields[next].gameObject);
    }

    /// <summary>The first enabled component implementing T on the object or (when bubbling) its ancestors.</summary>
    internal static T? FindHandler<T>(GameObject? go, bool bubble, out GameObject? owner) where T : class
    {
        owner = null;
        for (var t = go?.transform; t is not null; t = bubble ? t.parentRef : null)
        {
            var g = t.gameObject;
            var comps = g.components;
            for (var i = 0; i < comps.Count; i++)
            {
                // A disabled handler is passed over rather than ending the search, so when
                // bubbling an ancestor can still receive the event.
                if (comps[i] is T h && comps[i] is Behaviour b && b.enabled && !b.destroyed && g.activeInHierarchy)
                {
                    owner = g;
                    return h;
                }
            }
        }
        return null;
    }
}
