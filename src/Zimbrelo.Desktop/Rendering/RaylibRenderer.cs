using Raylib_cs;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>Draws a frame in the window: the 3D world, then the canvases on top.</summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;

    public RaylibRenderer()
    {
        _world = new WorldRenderer(_textures);
        _ui = new UiRenderer(_textures);
    }

    public void Render(GameHost host)
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
        _world.Render(host, w, h);
        _ui.Render(host, w, h);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _world.Dispose();
        _textures.Dispose();
    }
}
