using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>One pointer (the mouse or a finger) as the event system hands it to handlers; reused from frame to frame.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, else the finger id.</summary>
    public int pointerId { get; internal set; }
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 position { get; internal set; }
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>The object that received the press (its click handler, else its down handler).</summary>
    public GameObject? pointerPress { get; internal set; }
    /// <summary>The object receiving drag events.</summary>
    public GameObject? pointerDrag { get; internal set; }
    /// <summary>The object under the pointer (its graphic's object).</summary>
    public GameObject? pointerEnter { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    public int clickCount { get; internal set; }
    /// <summary>Set by a handler to keep the event from bubbling further (unused by the built-in widgets).</summary>
    public bool used { get; set; }

    internal bool isDown;
    internal bool seen;
    internal GameObject? pressRaw;
}
