using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>Glues the hands' root to the camera (AR: the hands move with the phone).</summary>
public sealed class HandPosition : Behaviour
{
    public bool adjustToCamera;

    protected override void LateUpdate()
    {
        if (!adjustToCamera || Camera.main is not { } cam) return;
        transform.SetPositionAndRotation(cam.transform.position, cam.transform.rotation);
    }
}
