using System.Numerics;
using Raylib_cs;
using Zimbrelo.Engine.AR;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>
/// Draws the camera's picture behind the world (the face filter's selfie view): one screen-filling quad, the
/// picture scaled to cover the view and cropped as <see cref="CameraPictureFit"/> says, before any geometry and
/// with the depth test off and without writing depth, so everything drawn after sits in front of it.
/// </summary>
internal sealed class CameraBackgroundPass(TextureCache textures) : IDisposable
{
    private Raylib_cs.Shader _shader;
    private bool _loaded;

    public void Draw(Engine.Texture2D picture, int viewWidth, int viewHeight)
    {
        if (!_loaded)
        {
            _shader = Raylib.LoadShaderFromMemory(SkyPass.BehindVertex, SkyPass.BehindFragment);
            _loaded = true;
        }
        var tex = textures.Get(picture);
        var (min, size) = CameraPictureFit.Cover(picture.width, picture.height, viewWidth, viewHeight);
        var max = min + size;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The picture's first row is its bottom, as normalised device coordinates count.
        Quad(min, max);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector2 min, Vector2 max)
    {
        Rlgl.TexCoord2f(min.X, max.Y); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.TexCoord2f(min.X, min.Y); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(max.X, min.Y); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(max.X, max.Y); Rlgl.Vertex3f(1, 1, 0);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadShader(_shader);
        _loaded = false;
    }
}
