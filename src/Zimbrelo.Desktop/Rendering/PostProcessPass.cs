/*
 * Holds the off-screen scene and a smaller glow picture, and combines them in the window. Begin
 * makes or resizes both targets and redirects drawing into the scene; the world is drawn; End
 * closes the scene, renders the glow from it if bloom is on, then draws the scene through the
 * _post shader. End relies on the targets and size left by Begin, so the two must be called in
 * pairs.
 */
using System.Numerics;
using Raylib_cs;
using Zimbrelo.Engine.Rendering.PostProcessing;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>The world is drawn into a texture, then copied to the window through colour grading, vignette and glow.</summary>
internal sealed unsafe class PostProcessPass : IDisposable
{
    /// <summary>
    /// Glow is rendered at a quarter of the width and height: 1280 x 720 gives 320 x 180.
    /// </summary>
    private const int GlowDivisor = 4;

    private readonly Shader _post;
    private readonly Shader _glow;
    private readonly int _glowTex, _glowTexel, _exposure, _saturation, _contrast, _tint, _vigI, _vigS, _vigC, _glowI, _glowC, _threshold;
    private RenderTexture2D _scene;
    private RenderTexture2D _glowTarget;
    /// <summary>
    /// Size of the current targets; 0 means none have been made yet, which Begin and Dispose check
    /// before unloading.
    /// </summary>
    private int _w, _h;

    public PostProcessPass()
    {
        // With null for the vertex code, raylib uses its default vertex shader.
        _post = Raylib.LoadShaderFromMemory(null, WorldShaderSource.PostFragment);
        _glow = Raylib.LoadShaderFromMemory(null, WorldShaderSource.GlowFragment);
        _glowTex = Raylib.GetShaderLocation(_post, "_GlowTex");
        _glowTexel = Raylib.GetShaderLocation(_glow, "_Texel");
        _exposure = Raylib.GetShaderLocation(_post, "_Exposure");
        _saturation = Raylib.GetShaderLocation(_post, "_Saturation");
        _contrast = Raylib.GetShaderLocation(_post, "_Contrast");
        _tint = Raylib.GetShaderLocation(_post, "_Tint");
        _vigI = Raylib.GetShaderLocation(_post, "_VignetteIntensity");
        _vigS = Raylib.GetShaderLocation(_post, "_VignetteSmoothness");
        _vigC = Raylib.GetShaderLocation(_post, "_VignetteColor");
        _glowI = Raylib.GetShaderLocation(_post, "_GlowIntensity");
        _glowC = Raylib.GetShaderLocation(_post, "_GlowColor");
        _threshold = Raylib.GetShaderLocation(_glow, "_Threshold");
    }

    /// <summary>Whether a profile changes the picture at all (otherwise the world is drawn straight to the window).</summary>
    public static bool Changes(PostProcessProfile? p)
        => p is not null && (p.colorGrading.enabled || (p.vignette.enabled && p.vignette.intensity > 0) || (p.bloom.enabled && p.bloom.intensity > 0));

    /// <summary>Whether the look needs the finished picture (vignette, glow); grading alone can be done while drawing.</summary>
    public static bool NeedsPicture(PostProcessProfile p) => (p.vignette.enabled && p.vignette.intensity > 0) || (p.bloom.enabled && p.bloom.intensity > 0);

    /// <summary>Starts drawing the world into the off-screen picture.</summary>
    public void Begin(int w, int h)
    {
        if (w != _w || h != _h)
        {
            if (_w > 0)
            {
                Raylib.UnloadRenderTexture(_scene);
                Raylib.UnloadRenderTexture(_glowTarget);
            }
            _scene = Raylib.LoadRenderTexture(w, h);
            // Integer division would give 0 for a window narrower or lower than 4 pixels, hence
            // the minimum of 1.
            _glowTarget = Raylib.LoadRenderTexture(Math.Max(1, w / GlowDivisor), Math.Max(1, h / GlowDivisor));
            // Bilinear filtering smooths the small glow picture when it is stretched over the
            // window.
            Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_glowTarget.Texture, TextureFilter.Bilinear);
            _w = w;
            _h = h;
        }
        Raylib.BeginTextureMode(_scene);
    }

    /// <summary>Ends the off-screen picture and draws it to the window with the profile's look.</summary>
    public void End(PostProcessProfile p)
    {
        // The scene must stop being the render target before it can be sampled below.
        Raylib.EndTextureMode();
        // Render textures store the bottom row first, so the negative height flips the picture
        // upright.
        var src = new Rectangle(0, 0, _w, -_h);
        // Serves both as the switch for the glow pass and as the _GlowIntensity value, which is 0
        // when bloom is disabled.
        var bloom = p.bloom.enabled ? p.bloom.intensity : 0f;
        if (bloom > 0)
        {
            var th = p.bloom.threshold;
            // The size of one glow pixel in texture coordinates: 1/320 = 0.003125 for a width of
            // 320.
            var glowTexel = new Vector2(1f / _glowTarget.Texture.Width, 1f / _glowTarget.Texture.Height);
            Raylib.SetShaderValue(_glow, _threshold, &th, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_glow, _glowTexel, &glowTexel, ShaderUniformDataType.Vec2);
            Raylib.BeginTextureMode(_glowTarget);
            Raylib.BeginShaderMode(_glow);
            Raylib.DrawTexturePro(_scene.Texture, src, new Rectangle(0, 0, _glowTarget.Texture.Width, _glowTarget.Texture.Height), Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
            Raylib.EndTextureMode();
        }
        var grade = ColorGrade.Of(p);
        // Exposure is fixed at 1; the profile's grading reaches the shader through the three
        // values of ColorGrade.
        var exposure = 1f;
        var sat = grade.Saturation;
        var con = grade.Contrast;
        var tint = grade.Multiply;
        var v = p.vignette;
        // A disabled vignette is sent as intensity 0, so one shader serves both cases. Smoothness
        // is kept at 0.01 or more, so a setting of 0 never reaches the shader.
        var vi = v.enabled ? Math.Clamp(v.intensity, 0f, 1f) : 0f;
        var vs = Math.Clamp(v.smoothness, 0.01f, 1f);
        var vc = new Vector3(v.color.r, v.color.g, v.color.b);
        var gc = new Vector3(p.bloom.color.r, p.bloom.color.g, p.bloom.color.b);
        Raylib.SetShaderValue(_post, _exposure, &exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _saturation, &sat, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _contrast, &con, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _tint, &tint, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_post, _vigI, &vi, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _vigS, &vs, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _vigC, &vc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_post, _glowI, &bloom, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _glowC, &gc, ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_post);
        // Must follow BeginShaderMode: changing the shader flushes raylib's batch, and a flush
        // clears the extra texture slots registered before it.
        Raylib.SetShaderValueTexture(_post, _glowTex, _glowTarget.Texture);
        Raylib.DrawTexturePro(_scene.Texture, src, new Rectangle(0, 0, _w, _h), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        // Targets exist only if Begin has run, while the shaders are loaded in the constructor and
        // are unloaded in either case.
        if (_w > 0)
        {
            Raylib.UnloadRenderTexture(_scene);
            Raylib.UnloadRenderTexture(_glowTarget);
        }
        Raylib.UnloadShader(_post);
        Raylib.UnloadShader(_glow);
    }
}
