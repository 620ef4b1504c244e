using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// A comic speech bubble (a first-visit hint): slides in from below the screen to its place, points its tail at
/// its source along the edge of an ellipse, and once the player closes it never comes back (a stored key).
/// </summary>
public sealed class SpeechBubbleScript : Behaviour
{
    public const string KeyPrefix = "SpeechBubble";

    public RectTransform? source;
    public RectTransform? bubbleBorder;
    public RectTransform? tail;
    public float tailAngle;
    /// <summary>The bubble's own root, switched off by <see cref="Close"/> (the HUD's canvas is shared with the rest of the HUD).</summary>
    public GameObject? canvas;
    public Vector2 targetPos;

    private RectTransform Rect => (RectTransform)transform;

    public bool closed => PlayerPrefs.GetInt(KeyPrefix + name) != 0;

    protected override void Awake()
    {
        targetPos = Rect.anchoredPosition;
        Rect.anchoredPosition = new Vector2(0, -Screen.height);
    }

    protected override void Update()
    {
        if (source is not null && tail is not null && bubbleBorder is not null)
        {
            // World positions: the source sits under another parent, where anchored positions mean something else.
            var d = source.position - transform.position;
            tailAngle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var radians = tailAngle * MathF.PI / 180f;
            tail.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
            var r = bubbleBorder.rect;
            var p = PointOnEllipse(r.width, r.height, radians);
            var s = bubbleBorder.localScale;
            tail.localPosition = new Vector3(p.X * s.X * 0.6f, p.Y * s.Y * 0.6f, 0);
        }
        if (closed) return;
        var t = Math.Clamp(2f * Time.deltaTime, 0f, 1f);
        Rect.anchoredPosition += (targetPos - Rect.anchoredPosition) * t;
        // On its way up it crosses the HUD's buttons: it takes no presses until it is nearly in place.
        if (GetComponent<CanvasGroup>() is { } group) group.blocksRaycasts = Vector2.Distance(Rect.anchoredPosition, targetPos) < 20f;
    }

    public void SetBorderWidth(float aWidth)
    {
        if (bubbleBorder?.GetComponent<ImageBorderScript>() is { } border) border.borderWidth = aWidth;
    }

    /// <summary>The close button: gone for good.</summary>
    public void Close()
    {
        canvas?.SetActive(false);
        PlayerPrefs.SetInt(KeyPrefix + name, 1);
    }

    /// <summary>
    /// The point of the ellipse with axes <paramref name="aHorzAxix"/> and <paramref name="aVertAxis"/> in the
    /// direction <paramref name="aRadians"/>. Rounding can make x a hair longer than the axis; the root is never
    /// taken of a negative number, and a flat ellipse has its point at the centre.
    /// </summary>
    public static Vector2 PointOnEllipse(float aHorzAxix, float aVertAxis, float aRadians)
    {
        if (aHorzAxix <= 0f || aVertAxis <= 0f) return Vector2.Zero;
        var cos = MathF.Cos(aRadians);
        var t = MathF.Abs(cos) < 0.00001f ? 100000f : MathF.Tan(aRadians);
        var x = aHorzAxix * aVertAxis / Sqrt(Square(aVertAxis) + Square(t * aHorzAxix)) * Sign(cos);
        var y = Sqrt(Square(aHorzAxix) - Square(x)) * aVertAxis / aHorzAxix * Sign(MathF.Sin(aRadians));
        return new Vector2(x, y);
    }

    public static float Square(float aFloat) => aFloat * aFloat;

    public static float Sqrt(float aFloat) => MathF.Sqrt(MathF.Max(0f, aFloat));

    private static float Sign(float v) => v < 0f ? -1f : 1f;

    /// <summary>On screen: its root is on and it was never closed.</summary>
    public bool shown => canvas is { activeInHierarchy: true } && !closed;
}
