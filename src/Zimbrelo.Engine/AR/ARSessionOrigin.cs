using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Engine.AR;

/// <summary>The root of the AR session: the device's camera and the plane manager on the same object.</summary>
public sealed class ARSessionOrigin : Behaviour
{
    public Camera? camera;

    public ARPlaneManager? planeManager => GetComponent<ARPlaneManager>();
}
