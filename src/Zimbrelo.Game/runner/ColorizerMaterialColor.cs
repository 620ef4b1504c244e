using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>One renderer of a decoration, the material of it to recolour and the colours to draw from.</summary>
public sealed class ColorizerMaterialColor
{
    public MeshRenderer? renderer;
    public Material? material;
    public List<Color> colors = new();
}
