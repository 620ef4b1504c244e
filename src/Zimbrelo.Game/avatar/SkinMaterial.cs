using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>A material of a costume part to retexture, matched by name (its per-renderer copy matches too).</summary>
public sealed class SkinMaterial
{
    public Material? material;
    public Texture2D? texture;
    public Texture2D? normal;
}
