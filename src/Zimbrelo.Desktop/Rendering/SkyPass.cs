using System.Numerics;
using Raylib_cs;
using Zimbrelo.Engine.Rendering;
using EngineMaterial = Zimbrelo.Engine.Rendering.Material;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>
/// Paints the sky behind the world: a gradient with cloud bands, turned by the sky material's "_Rotation".
/// PERF: the sky is smooth, so it is shaded at a quarter of the resolution, and only again when the camera turns
/// or the sky's colours change or it turns by a twentieth of a degree (about a pixel; the runner turns it one degree a
/// second). It is copied in after the opaque geometry, at the far plane, so the software
/// rasteriser skips every pixel the street already covers.
/// </summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private const int Divisor = 4;

    private static readonly int TopId = Engine.Rendering.Shader.PropertyToID("_TopColor");
    private static readonly int HorizonId = Engine.Rendering.Shader.PropertyToID("_HorizonColor");
    private static readonly int GroundId = Engine.Rendering.Shader.PropertyToID("_GroundColor");
    private static readonly int TintId = Engine.Rendering.Shader.PropertyToID("_Tint");
    private static readonly int RotationId = Engine.Rendering.Shader.PropertyToID("_Rotation");
    private static readonly int ExposureId = Engine.Rendering.Shader.PropertyToID("_Exposure");

    /// <summary>A screen-filling quad in normalised device coordinates, just before the far plane; also draws the camera picture.</summary>
    internal const string BehindVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        void main() {
            fragTexCoord = vertexTexCoord;
            // Just in front of the far plane: depth-tested against the geometry drawn before.
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    internal const string BehindFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    private readonly Raylib_cs.Shader _shader;
    private readonly Raylib_cs.Shader _behind;
    private readonly int _res, _right, _up, _fwd, _tan, _top, _horizon, _ground, _rot, _exposure, _gradeMul, _gradeSat, _gradeCon, _gradeOffset;
    private RenderTexture2D _target;
    private int _tw, _th;
    private Key _shown;

    private const float RotationStep = 0.05f;

    private record struct Key(Vector3 Top, Vector3 Horizon, Vector3 Ground, float Exposure, float Rotation,
        Vector3 Right, Vector3 Up, Vector3 Forward, float TanX, float TanY, int W, int H, ColorGrade Grade);

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, WorldShaderSource.SkyFragment);
        _behind = Raylib.LoadShaderFromMemory(BehindVertex, BehindFragment);
        _res = Raylib.GetShaderLocation(_shader, "_Resolution");
        _right = Raylib.GetShaderLocation(_shader, "_CamRight");
        _up = Raylib.GetShaderLocation(_shader, "_CamUp");
        _fwd = Raylib.GetShaderLocation(_shader, "_CamForward");
        _tan = Raylib.GetShaderLocation(_shader, "_Tan");
        _top = Raylib.GetShaderLocation(_shader, "_TopColor");
        _horizon = Raylib.GetShaderLocation(_shader, "_HorizonColor");
        _ground = Raylib.GetShaderLocation(_shader, "_GroundColor");
        _rot = Raylib.GetShaderLocation(_shader, "_Rotation");
        _exposure = Raylib.GetShaderLocation(_shader, "_Exposure");
        _gradeMul = Raylib.GetShaderLocation(_shader, "_GradeMul");
        _gradeSat = Raylib.GetShaderLocation(_shader, "_GradeSat");
        _gradeCon = Raylib.GetShaderLocation(_shader, "_GradeCon");
        _gradeOffset = Raylib.GetShaderLocation(_shader, "_GradeOffset");
    }

    /// <summary>The horizon colour of a sky material (fog fades into it).</summary>
    public static Vector3 Horizon(EngineMaterial? sky)
        => sky is not null && sky.HasProperty(HorizonId) && sky.GetVector(HorizonId) != Vector4.Zero ? Rgb(sky.GetVector(HorizonId)) : new Vector3(0.78f, 0.86f, 0.95f);

    /// <summary>Shades the sky for this view when it changed; call outside any off-screen pass.</summary>
    public void Prepare(EngineMaterial? sky, Vector3 right, Vector3 up, Vector3 forward, float tanX, float tanY, int w, int h, ColorGrade grade)
    {
        var top = Pick(sky, TopId, new Vector3(0.25f, 0.5f, 0.9f));
        var horizon = Horizon(sky);
        var ground = Pick(sky, GroundId, new Vector3(0.42f, 0.45f, 0.5f));
        if (sky is not null && sky.GetVector(TintId) is { } tint && tint != Vector4.Zero)
        {
            var t = Rgb(tint) * 2f; // a tint of mid grey leaves the sky unchanged
            top *= t; horizon *= t; ground *= t;
        }
        var rot = MathF.Round((sky?.GetFloat(RotationId) ?? 0f) / RotationStep) * RotationStep;
        var exposure = sky is not null && sky.GetFloat(ExposureId) > 0 ? sky.GetFloat(ExposureId) : 1f;
        var key = new Key(top, horizon, ground, exposure, rot, right, up, forward, tanX, tanY, w, h, grade);
        if (_tw > 0 && key == _shown) return;
        var tw = Math.Max(1, (w + Divisor - 1) / Divisor);
        var th = Math.Max(1, (h + Divisor - 1) / Divisor);
        if (tw != _tw || th != _th)
        {
            if (_tw > 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(tw, th);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _tw = tw;
            _th = th;
        }
        Raylib.BeginTextureMode(_target);
        Shade(key, tw, th);
        Raylib.EndTextureMode();
        _shown = key;
    }

    /// <summary>Fills the pixels no opaque geometry covered with the prepared sky (inside the world pass, depth test on).</summary>
    public void DrawBehind()
    {
        if (_tw == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_behind);
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The target's first row is the bottom of the picture, like normalised device coordinates.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, -1, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, -1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void Shade(Key k, int w, int h)
    {
        var (top, horizon, ground, exposure, rot, right, up, forward) = (k.Top, k.Horizon, k.Ground, k.Exposure, k.Rotation, k.Right, k.Up, k.Forward);
        var res = new Vector2(w, h);
        var tan = new Vector2(k.TanX, k.TanY);
        Raylib.SetShaderValue(_shader, _res, &res, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _right, &right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _up, &up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fwd, &forward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _tan, &tan, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _top, &top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, &horizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ground, &ground, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _rot, &rot, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _exposure, &exposure, ShaderUniformDataType.Float);
        var gm = k.Grade.Multiply;
        var gs = k.Grade.Saturation;
        var gc = k.Grade.Contrast;
        var go = k.Grade.Offset;
        Raylib.SetShaderValue(_shader, _gradeMul, &gm, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _gradeSat, &gs, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _gradeCon, &gc, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _gradeOffset, &go, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawRectangle(0, 0, w, h, Color.White);
        Raylib.EndShaderMode();
    }

    private static Vector3 Pick(EngineMaterial? sky, int id, Vector3 fallback)
        => sky is not null && sky.GetVector(id) is var v && v != Vector4.Zero ? Rgb(v) : fallback;

    private static Vector3 Rgb(Vector4 v) => new(v.X, v.Y, v.Z);

    public void Dispose()
    {
        if (_tw > 0) Raylib.UnloadRenderTexture(_target);
        _tw = 0;
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_behind);
    }
}
