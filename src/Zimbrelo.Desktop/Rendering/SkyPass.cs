using System.Numerics;
using Raylib_cs;
using Zimbrelo.Engine.Rendering;
using EngineMaterial = Zimbrelo.Engine.Rendering.Material;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>Paints the sky behind the world: a gradient with cloud bands, turned by the sky material's "_Rotation".</summary>
internal sealed unsafe class SkyPass : IDisposable
{
    private static readonly int TopId = Engine.Rendering.Shader.PropertyToID("_TopColor");
    private static readonly int HorizonId = Engine.Rendering.Shader.PropertyToID("_HorizonColor");
    private static readonly int GroundId = Engine.Rendering.Shader.PropertyToID("_GroundColor");
    private static readonly int TintId = Engine.Rendering.Shader.PropertyToID("_Tint");
    private static readonly int RotationId = Engine.Rendering.Shader.PropertyToID("_Rotation");
    private static readonly int ExposureId = Engine.Rendering.Shader.PropertyToID("_Exposure");

    private readonly Raylib_cs.Shader _shader;
    private readonly int _res, _right, _up, _fwd, _tan, _top, _horizon, _ground, _rot, _exposure;

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, WorldShaderSource.SkyFragment);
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
    }

    /// <summary>The horizon colour of a sky material (fog fades into it).</summary>
    public static Vector3 Horizon(EngineMaterial? sky)
        => sky is not null && sky.HasProperty(HorizonId) && sky.GetVector(HorizonId) != Vector4.Zero ? Rgb(sky.GetVector(HorizonId)) : new Vector3(0.78f, 0.86f, 0.95f);

    public void Draw(EngineMaterial? sky, Vector3 right, Vector3 up, Vector3 forward, float tanX, float tanY, int w, int h)
    {
        var top = Pick(sky, TopId, new Vector3(0.25f, 0.5f, 0.9f));
        var horizon = Horizon(sky);
        var ground = Pick(sky, GroundId, new Vector3(0.42f, 0.45f, 0.5f));
        if (sky is not null && sky.GetVector(TintId) is { } tint && tint != Vector4.Zero)
        {
            var t = Rgb(tint) * 2f; // a tint of mid grey leaves the sky unchanged
            top *= t; horizon *= t; ground *= t;
        }
        var rot = sky?.GetFloat(RotationId) ?? 0f;
        var exposure = sky is not null && sky.GetFloat(ExposureId) > 0 ? sky.GetFloat(ExposureId) : 1f;
        var res = new Vector2(w, h);
        var tan = new Vector2(tanX, tanY);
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
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawRectangle(0, 0, w, h, Color.White);
        Raylib.EndShaderMode();
    }

    private static Vector3 Pick(EngineMaterial? sky, int id, Vector3 fallback)
        => sky is not null && sky.GetVector(id) is var v && v != Vector4.Zero ? Rgb(v) : fallback;

    private static Vector3 Rgb(Vector4 v) => new(v.X, v.Y, v.Z);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
