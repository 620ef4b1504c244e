using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>
/// The frosted backdrop of blur-material images: copies what has been drawn so far, shrinks it to an eighth with a
/// box filter, blurs it with a separable Gaussian whose width follows the material's "_Size", and hands back the
/// texture for the image to draw with screen-mapped coordinates. Allocates nothing per frame once sized.
/// </summary>
internal sealed unsafe partial class UiBlurPass : IDisposable
{
    // PERF: an eighth keeps the passes to about 10k pixels on a phone-sized window; a full-screen backdrop
    // costs about the copy of the screen plus a millisecond under software GL.
    private const int Down = 8;
    /// <summary>Bilinear fetches a side: each weighs two texels, so the kernel reaches 2 × MaxPairs texels.</summary>
    private const int MaxPairs = 8;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>Blur width (one standard deviation) at "_Size" 100, as a share of the screen height.</summary>
    public const float SigmaAtFullSize = 0.016f;

    private readonly Shader _blur;
    private readonly Shader _shrink;
    private readonly int _dir, _pairs, _centre, _offsets, _weights, _texel;
    private readonly float[] _offsetValues = new float[MaxPairs];
    private readonly float[] _weightValues = new float[MaxPairs];
    private RenderTexture2D _copy, _a, _b;
    private int _w, _h;

    public UiBlurPass()
    {
        _blur = Raylib.LoadShaderFromMemory(null, BlurFragment);
        _shrink = Raylib.LoadShaderFromMemory(null, ShrinkFragment);
        _dir = Raylib.GetShaderLocation(_blur, "_Dir");
        _pairs = Raylib.GetShaderLocation(_blur, "_Pairs");
        _centre = Raylib.GetShaderLocation(_blur, "_Centre");
        _offsets = Raylib.GetShaderLocation(_blur, "_Offsets");
        _weights = Raylib.GetShaderLocation(_blur, "_Weights");
        _texel = Raylib.GetShaderLocation(_shrink, "_Texel");
    }

    /// <summary>Blur width in screen pixels for a "_Size" on a screen <paramref name="height"/> pixels high.</summary>
    public static float SigmaPixels(float size, int height) => Math.Max(0f, size) / 100f * SigmaAtFullSize * height;

    /// <summary>
    /// Blurs the picture drawn so far (the screen, <paramref name="w"/> × <paramref name="h"/>) and returns the
    /// texture, rows bottom-up like the screen. Leaves the screen bound for drawing again.
    /// </summary>
    public Raylib_cs.Texture2D Blur(int w, int h, float sigmaPixels)
    {
        Ensure(w, h);
        Rlgl.DrawRenderBatchActive();
        var target = Rlgl.GetActiveFramebuffer();
        Rlgl.BindFramebuffer(GlReadFramebuffer, target);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _copy.Id);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);

        // An 8x8 box (16 bilinear fetches of 2x2) so fine detail averages instead of flickering.
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.SetShaderValue(_shrink, _texel, &texel, ShaderUniformDataType.Vec2);
        Pass(_copy, _a, _shrink);

        var pairs = Kernel(sigmaPixels / Down);
        var centre = 1f - 2f * Sum(_weightValues, pairs);
        Raylib.SetShaderValue(_blur, _pairs, &pairs, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_blur, _centre, &centre, ShaderUniformDataType.Float);
        fixed (float* o = _offsetValues) Raylib.SetShaderValueV(_blur, _offsets, o, ShaderUniformDataType.Float, MaxPairs);
        fixed (float* wt = _weightValues) Raylib.SetShaderValueV(_blur, _weights, wt, ShaderUniformDataType.Float, MaxPairs);
        var across = new Vector2(1f / _a.Texture.Width, 0);
        Raylib.SetShaderValue(_blur, _dir, &across, ShaderUniformDataType.Vec2);
        Pass(_a, _b, _blur);
        var down = new Vector2(0, 1f / _a.Texture.Height);
        Raylib.SetShaderValue(_blur, _dir, &down, ShaderUniformDataType.Vec2);
        Pass(_b, _a, _blur);
        // EndTextureMode went back to the screen with the screen's viewport and projection.
        if (target != 0) Rlgl.EnableFramebuffer(target);
        return _a.Texture;
    }

    /// <summary>
    /// Fills the pair offsets and weights of a normalised Gaussian of <paramref name="sigma"/> texels (the centre
    /// weight is what is left); returns how many pairs reach three sigma.
    /// </summary>
    private int Kernel(float sigma)
    {
        sigma = Math.Clamp(sigma, 0.35f, 2f * MaxPairs / 3f);
        var pairs = Math.Clamp((int)MathF.Ceiling(3f * sigma / 2f), 1, MaxPairs);
        var k = -0.5f / (sigma * sigma);
        var total = 1f;
        for (var p = 0; p < pairs; p++)
        {
            float a = 2 * p + 1, b = a + 1;
            float wa = MathF.Exp(k * a * a), wb = MathF.Exp(k * b * b);
            _weightValues[p] = wa + wb;
            _offsetValues[p] = (a * wa + b * wb) / (wa + wb);
            total += 2 * (wa + wb);
        }
        for (var p = 0; p < pairs; p++) _weightValues[p] /= total;
        for (var p = pairs; p < MaxPairs; p++) _weightValues[p] = _offsetValues[p] = 0;
        return pairs;
    }

    private static float Sum(float[] values, int count)
    {
        var s = 0f;
        for (var i = 0; i < count; i++) s += values[i];
        return s;
    }

    private static void Pass(RenderTexture2D from, RenderTexture2D to, Shader shader)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(shader);
        // A negative source height keeps the rows in the order they were drawn.
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void Ensure(int w, int h)
    {
        if (w == _w && h == _h) return;
        Unload();
        _copy = Raylib.LoadRenderTexture(w, h);
        var sw = Math.Max(1, (w + Down - 1) / Down);
        var sh = Math.Max(1, (h + Down - 1) / Down);
        _a = Raylib.LoadRenderTexture(sw, sh);
        _b = Raylib.LoadRenderTexture(sw, sh);
        foreach (var t in (ReadOnlySpan<Raylib_cs.Texture2D>)[_copy.Texture, _a.Texture, _b.Texture])
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        _w = w;
        _h = h;
    }

    private void Unload()
    {
        if (_w == 0) return;
        Raylib.UnloadRenderTexture(_copy);
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        _w = _h = 0;
    }

    public void Dispose()
    {
        Unload();
        Raylib.UnloadShader(_blur);
        Raylib.UnloadShader(_shrink);
    }

    // NOTE: the binding of this rlgl call takes no arguments; the native function takes the two rectangles and the buffer mask.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 _Dir;
        uniform int _Pairs;
        uniform float _Centre;
        uniform float _Offsets[8];
        uniform float _Weights[8];
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb * _Centre;
            for (int i = 0; i < 8; i++) {
                if (i >= _Pairs) break;
                vec2 o = _Dir * _Offsets[i];
                c += (texture(texture0, fragTexCoord + o).rgb + texture(texture0, fragTexCoord - o).rgb) * _Weights[i];
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    private const string ShrinkFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 _Texel;
        out vec4 finalColor;
        void main() {
            vec3 c = vec3(0.0);
            for (int y = 0; y < 4; y++)
                for (int x = 0; x < 4; x++)
                    c += texture(texture0, fragTexCoord + _Texel * vec2(float(x) * 2.0 - 3.0, float(y) * 2.0 - 3.0)).rgb;
            finalColor = vec4(c / 16.0, 1.0);
        }
        """;
}
