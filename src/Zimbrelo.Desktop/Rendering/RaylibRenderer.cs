using Raylib_cs;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>Draws a frame in the window: the 3D world, then the canvases on top.</summary>
internal sealed class RaylibRenderer : IRenderer
{
    public void Render(GameHost host)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(30, 34, 48, 255));
        Raylib.EndDrawing();
    }
}
