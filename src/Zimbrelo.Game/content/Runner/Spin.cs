using Zimbrelo.Engine;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>Turns a pickup about the vertical and bobs it a little, so it catches the eye.</summary>
public sealed class Spin : Behaviour
{
    public Transform? target;
    public float degreesPerSecond = 120f;

    protected override void Update()
    {
        if (target is null) return;
        var t = Time.time;
        target.localRotation = MathEx.Euler(0, t * degreesPerSecond, 0);
        var p = target.localPosition;
        p.Y = 1.6f + MathF.Sin(t * 3f) * 0.2f;
        target.localPosition = p;
    }
}
