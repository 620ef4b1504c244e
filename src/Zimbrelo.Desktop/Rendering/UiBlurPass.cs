using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>
/// The frosted backdrop of blur-material images: copies what has been drawn so far, shrinks it to a quarter,
/// blurs it with a separable Gaussian whose width follows the material's "_Size", and hands back the
/// texture for the image to draw with screen-mapped coordinates. Allocates nothing per frame once sized.
/// </summary>
internal sealed unsafe partial class UiBlurPass : IDisposable
{
    private const int Down = 4;
    /// <summary>Widest blur in shrunken texels; the shader's loop reaches three of them.</summary>
    private const float MaxSigma = 10f;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>Blur width (one standard deviation) at "_Size" 100, as a share of the screen height.</summary>
    public const float SigmaAtFullSize = 0.016f;

    private readonly Shader _blur;
    private readonly Shader _shrink;
    private readonly int _dir, _sigma;
    private readonly int _texel;
    private RenderTexture2D _copy, _a, _b;
    private int _w, _h;

    public UiBlurPass()
    {
        _blur = Raylib.LoadShaderFromMemory(null, BlurFragment);
        _shrink = Raylib.LoadShaderFromMemory(null, ShrinkFragment);
        _dir = Raylib.GetShaderLocation(_blur, "_Dir");
        _sigma = Raylib.GetShaderLocation(_blur, "_Sigma");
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

        // Shrink with a 4x4 box so fine detail averages instead of flickering.
        var texel = new Vector2(1f / w, 1f / h);
        Raylib.SetShaderValue(_shrink, _texel, &texel, ShaderUniformDataType.Vec2);
        Pass(_copy, _a, _shrink);

        // One separable Gaussian, across then down, in the shrunken copy's texels.
        var sigma = Math.Clamp(sigmaPixels / Down, 0.5f, MaxSigma);
        Raylib.SetShaderValue(_blur, _sigma, &sigma, ShaderUniformDataType.Float);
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
        _a = Raylib.LoadRenderTexture(Math.Max(1, w / Down), Math.Max(1, h / Down));
        _b = Raylib.LoadRenderTexture(Math.Max(1, w / Down), Math.Max(1, h / Down));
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

    // Taps in pairs: one bilinear fetch between texels i and i + 1 weighs both, so 3 sigma take about 1.5 sigma fetches a side.
    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 _Dir;
        uniform float _Sigma;
        out vec4 finalColor;
        void main() {
            float k = -0.5 / (_Sigma * _Sigma);
            int reach = int(ceil(3.0 * _Sigma));
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float total = 1.0;
            for (int i = 1; i <= 30; i += 2) {
                if (i > reach) break;
                float a = float(i);
                float w1 = exp(k * a * a);
                float w2 = exp(k * (a + 1.0) * (a + 1.0));
                float w = w1 + w2;
                float o = (a * w1 + (a + 1.0) * w2) / w;
                c += (texture(texture0, fragTexCoord + _Dir * o).rgb + texture(texture0, fragTexCoord - _Dir * o).rgb) * w;
                total += 2.0 * w;
            }
            finalColor = vec4(c / total, 1.0);
        }
        """;

    private const string ShrinkFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 _Texel;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord + _Texel * vec2(-1.0, -1.0)).rgb;
            c += texture(texture0, fragTexCoord + _Texel * vec2(1.0, -1.0)).rgb;
            c += texture(texture0, fragTexCoord + _Texel * vec2(-1.0, 1.0)).rgb;
            c += texture(texture0, fragTexCoord + _Texel * vec2(1.0, 1.0)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;
}
