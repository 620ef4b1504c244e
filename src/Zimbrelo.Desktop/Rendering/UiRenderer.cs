using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>Draws the canvases over the world (inside BeginDrawing, after the world).</summary>
internal sealed class UiRenderer(TextureCache textures) : IDisposable
{
    public TextureCache Textures { get; } = textures;

    public void Render(GameHost host, int width, int height) { }

    public void Dispose() { }
}
