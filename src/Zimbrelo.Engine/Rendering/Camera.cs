using System.Numerics;

namespace Zimbrelo.Engine.Rendering;

/// <summary>
/// A perspective camera looking down its transform's +z with +x to the right of the picture. Viewport points run
/// 0..1 from the bottom-left; screen points are pixels from the bottom-left. The main camera is the first
/// enabled camera tagged "MainCamera".
/// </summary>
public sealed class Camera : Behaviour
{
    private RenderSystem? _system;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public float depth { get; set; }

    /// <summary>A picture drawn behind everything this camera sees, covering the view (the AR layer's camera picture); null: none.</summary>
    public Texture2D? backgroundTexture { get; set; }

    public static Camera? main => GameHost.CurrentOrNull is { } h ? h.FindSystem<RenderSystem>()?.MainCamera : null;

    public int pixelWidth => Math.Max(1, (host ?? GameHost.Current).ScreenWidth);
    public int pixelHeight => Math.Max(1, (host ?? GameHost.Current).ScreenHeight);
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>Row-vector matrix from world space into the camera's space (+z ahead, +x right, +y up).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrix4x4.CreateTranslation(-t.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation));
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        return new Vector3(0.5f + 0.5f * v.X / (z * tanY * aspect), 0.5f + 0.5f * v.Y / (z * tanY), v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    /// <summary>The world point at viewport (x, y) and distance z ahead of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var d = ViewDirection(viewport.X, viewport.Y);
        return transform.position + Vector3.Transform(d * viewport.Z, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var d = Vector3.Transform(ViewDirection(viewport.X, viewport.Y), transform.rotation);
        return new Ray(transform.position + d * nearClipPlane, d);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    /// <summary>Camera-space direction through a viewport point, with z = 1.</summary>
    private Vector3 ViewDirection(float vx, float vy)
    {
        var tanY = MathF.Tan(fieldOfView * MathF.PI / 360f);
        return new Vector3((vx * 2 - 1) * tanY * aspect, (vy * 2 - 1) * tanY, 1);
    }

    protected internal override void OnEnable()
    {
        _system ??= RenderSystem.Of(host ?? GameHost.Current);
        RenderSystem.Add(_system.cameras, this);
    }

    protected internal override void OnDisable() => _system?.cameras.Remove(this);

    internal override void OnCloned(Dictionary<EngineObject, EngineObject> map) => _system = null;
}
