using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>A material of a costume part to retexture, matched by name (its per-renderer copy matches too).</summary>
// Serializable: each character copy gets its own costume table, pointing at its own parts.
[Serializable]
public sealed class SkinMaterial
{
    public Material? material;
    public Texture2D? texture;
    public Texture2D? normal;
}
