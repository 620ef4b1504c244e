using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// A gentle endless motion that keeps a still screen alive: the element floats up and down, breathes in size
/// and sways around its resting pose, each on a sine of its own period. Runs on unscaled time, so it goes on
/// while the game clock is stopped; it is for elements nothing else moves.
/// </summary>
public sealed class MenuIdleMotion : Behaviour
{
    /// <summary>Height of the float, in layout units.</summary>
    public float bob = 12f;
    public float bobPeriod = 3.2f;
    /// <summary>How much the size breathes (0.04 is ±4 %).</summary>
    public float pulse;
    public float pulsePeriod = 2.4f;
    /// <summary>Sway in degrees around the resting angle.</summary>
    public float sway;
    public float swayPeriod = 4.5f;
    /// <summary>Shifts this element's cycle against the others'.</summary>
    public float phase;

    private Vector2 restPosition;
    private Quaternion restRotation;
    private Vector3 restScale;
    private float age;

    protected override void Start()
    {
        if (transform is not RectTransform rt) return;
        restPosition = rt.anchoredPosition;
        restRotation = rt.localRotation;
        restScale = rt.localScale;
    }

    protected override void Update()
    {
        if (transform is not RectTransform rt) return;
        age += Time.unscaledDeltaTime;
        var t = age + phase;
        if (bob != 0) rt.anchoredPosition = restPosition + new Vector2(0, bob * MathF.Sin(t * MathF.Tau / bobPeriod));
        if (pulse != 0)
        {
            var s = 1f + pulse * MathF.Sin(t * MathF.Tau / pulsePeriod);
            rt.localScale = restScale * s;
        }
        if (sway != 0)
        {
            var a = sway * MathF.PI / 180f * MathF.Sin(t * MathF.Tau / swayPeriod);
            rt.localRotation = restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
        }
    }
}
