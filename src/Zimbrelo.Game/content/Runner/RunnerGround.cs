using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>
/// The floor under the whole run, just below the street's surface: the running body never touches it, but the
/// body thrown up at a game over lands on it instead of falling through the world.
/// </summary>
public static class RunnerGround
{
    public static GameObject Build()
    {
        var floor = new GameObject("GroundCollider");
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(80f, 1f, 400000f);
        box.center = new Vector3(0, -0.55f, 199000f);
        return floor;
    }
}
