using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>
/// The camera's full-screen pass material. The desktop renderer bends the world in its world shader, which reads the
/// values <see cref="CurvedWorld"/> publishes, so the pass only carries the material for looks that want one.
/// </summary>
public sealed class CurvedCamera : Behaviour
{
    public Material? curvedMaterial;
}
