using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>Draws the 3D world of the loaded scenes from the main camera (inside BeginDrawing).</summary>
internal sealed class WorldRenderer(TextureCache textures) : IDisposable
{
    public TextureCache Textures { get; } = textures;

    public void Render(GameHost host, int width, int height) { }

    public void Dispose() { }
}
