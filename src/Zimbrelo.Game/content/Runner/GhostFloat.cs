using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>Makes the ghost hover: a slow bob, a sway and a flutter of its hem, on top of wherever it is placed.</summary>
public sealed class GhostFloat : Behaviour
{
    public Transform? body;
    public Transform? hem;
    public float bob = 0.4f;

    protected override void Update()
    {
        var t = Time.time;
        if (body is not null)
        {
            body.localPosition = new Vector3(MathF.Sin(t * 1.3f) * 0.3f, MathF.Sin(t * 2.1f) * bob, 0);
            body.localRotation = MathEx.Euler(0, MathF.Sin(t * 0.9f) * 12f, MathF.Sin(t * 1.7f) * 6f);
        }
        if (hem is not null) hem.localRotation = MathEx.Euler(0, t * 90f, 0);
    }
}
