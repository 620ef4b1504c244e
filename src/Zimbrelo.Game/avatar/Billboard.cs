using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>Turns its object to look at the main camera every frame (labels and sprites in the world).</summary>
public sealed class Billboard : Behaviour
{
    protected override void LateUpdate()
    {
        if (Camera.main is { } cam) transform.LookAt(cam.transform.position);
    }
}
