using System.Numerics;

namespace Zimbrelo.Engine.AR;

/// <summary>
/// A flat, level surface of the world the device looks at (the simulated room's floor, a table top): its height
/// and its outline on the ground plane (x, z), in order around it.
/// </summary>
public sealed record ARSurface(string name, float height, Vector2[] outline)
{
    public Vector2 Centre
    {
        get
        {
            var c = Vector2.Zero;
            foreach (var p in outline) c += p;
            return outline.Length == 0 ? c : c / outline.Length;
        }
    }
}
