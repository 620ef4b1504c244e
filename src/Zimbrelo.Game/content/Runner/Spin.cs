using Zimbrelo.Engine;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>Turns a pickup about the vertical and bobs it a little around where it was placed, so it catches the eye.</summary>
public sealed class Spin : Behaviour
{
    public Transform? target;
    public float degreesPerSecond = 120f;
    public float bob = 0.25f;

    private float _restY;
    private float _phase;

    protected override void Start()
    {
        if (target is null) return;
        _restY = target.localPosition.Y;
        // Neighbouring oranges bob out of step.
        _phase = transform.position.Z * 0.37f;
    }

    protected override void Update()
    {
        if (target is null) return;
        var t = Time.time;
        target.localRotation = MathEx.Euler(0, t * degreesPerSecond + _phase * 57f, 0);
        var p = target.localPosition;
        p.Y = _restY + MathF.Sin(t * 3f + _phase) * bob;
        target.localPosition = p;
    }
}
