using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>Makes a button breathe between 1.15 and 1.35 times its size, once every two seconds of game time.</summary>
public sealed class PulsingButton : Behaviour
{
    protected override void Update()
    {
        var s = MathF.Sin(MathF.PI * Time.time + 10f);
        var k = 1.25f + 0.1f * s;
        transform.localScale = new Vector3(k, k, 1);
    }
}
