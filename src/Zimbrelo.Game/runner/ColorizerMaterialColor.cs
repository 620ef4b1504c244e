using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>One decoration the colorizer paints: a renderer, the material of it to paint and the colours to draw from.</summary>
[Serializable]
public sealed class ColorizerMaterialColor
{
    public MeshRenderer? renderer;
    public Material? material;
    public List<Color> colors = new();
}
