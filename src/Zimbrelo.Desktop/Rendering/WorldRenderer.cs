using System.Numerics;
using Raylib_cs;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of the loaded scenes from the main camera (inside BeginDrawing, before the canvases):
/// opaque geometry grouped by material, the sky behind it, transparent geometry back to front, particles, then the
/// post-processing look. The game's frame is left-handed (+z ahead, +x right); the view matrix mirrors z into
/// OpenGL's right-handed view space, and since that keeps clockwise triangles clockwise on screen, the pass
/// culls OpenGL's "front" (counter-clockwise) faces.
/// </summary>
internal sealed class WorldRenderer(TextureCache textures) : IDisposable
{
    private static readonly int CurvatureId = Engine.Rendering.Shader.PropertyToID("_Curvature");
    private static readonly int DistanceId = Engine.Rendering.Shader.PropertyToID("_Distance");
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);
    private const float MinPixels = 0.75f;
    // PERF: sorting through a cached delegate; Array.Sort with an IComparer makes a new delegate on every call.
    private static readonly Comparison<DrawItem> OpaqueComparer = new OpaqueOrder().Compare;
    private static readonly Comparison<DrawItem> TransparentComparer = new BackToFront().Compare;

    private readonly RaylibScreenCapture _capture = new();
    private WorldShaderSet? _shaders;
    private GpuMeshCache? _meshes;
    private MaterialCache? _materials;
    private ParticleBatcher? _particles;
    private SkyPass? _sky;
    private PostProcessPass? _post;
    private CameraBackgroundPass? _background;
    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount, _transparentCount;
    private int _frame;

    public TextureCache Textures { get; } = textures;

    /// <summary>Mesh draws of the last frame (particle batches not counted).</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Vertices sent to the GPU in the last frame: the software rasteriser's main cost.</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Where the last frame's world pass went, in ms of this thread: sky preparation, collecting and sorting, opaque draws, sky, transparent and particles, post-processing.</summary>
    internal PassTimes LastTimes;

    internal struct PassTimes
    {
        public double SkyPrepare, Collect, Opaque, Sky, Transparent, Post;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>When set, the bench's census: each mesh drawn in the last frame with its vertex count.</summary>
    internal List<(string Mesh, int Vertices)>? DrawnMeshes { get; set; }

    private struct DrawItem
    {
        public RlMesh Mesh;
        public MaterialCache.Entry Material;
        public Matrix4x4 Model;
        public float Depth;
        public int Order;
        public bool Flat;
    }

    private sealed class OpaqueOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            var q = a.Material.Queue.CompareTo(b.Material.Queue);
            if (q != 0) return q;
            var m = a.Material.Id.CompareTo(b.Material.Id);
            if (m != 0) return m;
            var f = a.Flat.CompareTo(b.Flat);
            return f != 0 ? f : a.Depth.CompareTo(b.Depth);
        }
    }

    private sealed class BackToFront : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            var q = a.Material.Queue.CompareTo(b.Material.Queue);
            if (q != 0) return q;
            var o = a.Order.CompareTo(b.Order);
            return o != 0 ? o : b.Depth.CompareTo(a.Depth);
        }
    }

    /// <summary>The camera's frame for one picture: its axes, the view's extent and the matrices.</summary>
    private struct ViewSetup
    {
        public Vector3 Right, Up, Forward;
        public float TanX, TanY, Aspect, Near, Far;
        public Matrix4x4 View;
    }

    private static bool Setup(GameHost host, int width, int height, out RenderSystem rs, out Camera cam, out ViewSetup v)
    {
        v = default;
        rs = null!;
        cam = null!;
        if (width <= 0 || height <= 0) return false;
        if (host.FindSystem<RenderSystem>() is not { } system) return false;
        rs = system;
        if (rs.MainCamera is not { } camera) return false;
        cam = camera;
        var ct = cam.transform;
        var camRot = ct.rotation;
        v.Right = Vector3.Transform(Vector3.UnitX, camRot);
        v.Up = Vector3.Transform(Vector3.UnitY, camRot);
        v.Forward = Vector3.Transform(Vector3.UnitZ, camRot);
        v.Aspect = (float)width / height;
        v.TanY = MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        v.TanX = v.TanY * v.Aspect;
        v.Near = Math.Max(0.01f, cam.nearClipPlane);
        v.Far = Math.Max(v.Near + 0.01f, cam.farClipPlane);
        v.View = Matrix4x4.CreateTranslation(-ct.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(camRot));
        return true;
    }

    /// <summary>Where the fog ends: nothing beyond it can be seen, it is the fog's colour there.</summary>
    private static Vector2 FogRange(RenderSystem rs, in ViewSetup v)
        => rs.fog ? new Vector2(rs.fogStartDistance, Math.Max(rs.fogStartDistance + 0.01f, rs.fogEndDistance)) : new Vector2(v.Far * 0.55f, v.Far * 0.9f);

    /// <summary>One draw of the bench's fair limit: a mesh and its model matrix (raylib's column order).</summary>
    internal readonly record struct BenchDraw(RlMesh Mesh, Matrix4x4 Model);

    /// <summary>
    /// For the window bench's fair limit: this frame's mesh draws as <see cref="Render"/> collects them, at full
    /// detail, with the matrices to draw them by (raylib's column order); nothing is drawn.
    /// </summary>
    internal bool CollectForBench(GameHost host, int width, int height, List<BenchDraw> into, out Matrix4x4 projection, out Matrix4x4 modelView,
        out Vector4 curvature, out float distance)
    {
        into.Clear();
        projection = modelView = default;
        curvature = default;
        distance = 0;
        if (!Setup(host, width, height, out var rs, out _, out var v)) return false;
        EnsureResources();
        _frame++;
        curvature = rs.GetGlobalVector(CurvatureId);
        distance = rs.GetGlobalFloat(DistanceId);
        Collect(rs, v.View, v.Near, Math.Min(v.Far, FogRange(rs, v).Y), v.TanX, v.TanY, height, curvature, distance, fullDetail: true);
        for (var i = 0; i < _opaqueCount; i++) into.Add(new BenchDraw(_opaque[i].Mesh, _opaque[i].Model));
        for (var i = 0; i < _transparentCount; i++) into.Add(new BenchDraw(_transparent[i].Mesh, _transparent[i].Model));
        projection = Matrix4x4.Transpose(Perspective(v.TanY, v.Aspect, v.Near, v.Far));
        modelView = Matrix4x4.Transpose(v.View * FlipZ);
        return true;
    }

    /// <summary>Whether a look of colour grading alone is done by the world's shaders (else through the picture, as vignette and glow are).</summary>
    internal bool GradeInShaders { get; set; } = true;

    /// <summary>Whether flat untextured meshes are lit per vertex (the picture is the same; tests compare both ways).</summary>
    internal bool PerVertexLight { get; set; } = true;

    /// <summary>When set (the bench's phase breakdown), called at each phase boundary to wait for the GPU.</summary>
    internal Action? PhaseSync { get; set; }

    private long Stamp()
    {
        if (PhaseSync is { } sync)
        {
            Rlgl.DrawRenderBatchActive();
            sync();
        }
        return System.Diagnostics.Stopwatch.GetTimestamp();
    }

    public void Render(GameHost host, int width, int height)
    {
        if (!Setup(host, width, height, out var rs, out var cam, out var v)) return;
        rs.ScreenCapture ??= _capture;
        EnsureResources();
        _frame++;
        var (right, up, fwd, tanX, tanY, aspect, near, far, view) = (v.Right, v.Up, v.Forward, v.TanX, v.TanY, v.Aspect, v.Near, v.Far, v.View);

        var t0 = Stamp();
        var horizon = SkyPass.Horizon(rs.skybox);
        var profile = rs.ActiveProfile;
        var post = PostProcessPass.Changes(profile);
        // PERF: grading alone is done by the world's shaders as they draw (it is exact under alpha blending), which
        // saves drawing into a picture the size of the window and copying it out; vignette and glow still need it.
        var grade = ColorGrade.None;
        // (A camera picture behind the world is drawn as it is, so it keeps the pass.)
        if (post && GradeInShaders && !PostProcessPass.NeedsPicture(profile!) && cam.backgroundTexture is null
            && cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor)
        {
            grade = ColorGrade.Of(profile);
            post = false;
        }
        // Off-screen passes first: raylib's texture targets do not nest.
        if (cam.clearFlags == CameraClearFlags.Skybox) _sky!.Prepare(rs.skybox, right, up, fwd, tanX, tanY, width, height, grade);
        var t1 = Stamp();
        if (post) _post!.Begin(width, height);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(ToRl(grade.Apply(horizon)));
                break;
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToRl(grade.Apply(new Vector3(cam.backgroundColor.r, cam.backgroundColor.g, cam.backgroundColor.b))));
                break;
            default:
                if (post) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                break;
        }
        if (cam.backgroundTexture is { } picture) _background!.Draw(picture, width, height);

        var f = new FrameValues
        {
            Curvature = rs.GetGlobalVector(CurvatureId),
            Distance = rs.GetGlobalFloat(DistanceId),
            Ambient = Rgb(rs.ambientLight),
            Grade = grade,
        };
        var light = rs.MainLight;
        if (light is not null)
        {
            f.LightDir = Vector3.Normalize(light.transform.forward);
            f.LightColor = Rgb(light.color) * light.intensity;
        }
        else f.LightDir = -Vector3.UnitY;
        // Without scene fog the world still fades into the horizon before the far plane cuts it off.
        f.FogColor = rs.fog ? Rgb(rs.fogColor) : cam.clearFlags == CameraClearFlags.SolidColor ? Rgb(cam.backgroundColor) : horizon;
        f.FogRange = FogRange(rs, v);
        // Nothing beyond the end of the fog can be seen: it is the fog's colour there.
        Collect(rs, view, near, Math.Min(far, f.FogRange.Y), tanX, tanY, height, f.Curvature, f.Distance);
        // After collecting: a shader variant first needed this frame gets the frame's values too.
        _shaders!.SetFrameValues(f);
        var t2 = Stamp();

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(Perspective(tanY, aspect, near, far)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view * FlipZ));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);

        Rlgl.DisableColorBlend();
        DrawList(_opaque, _opaqueCount);
        Rlgl.DrawRenderBatchActive();
        var t3 = Stamp();
        if (cam.clearFlags == CameraClearFlags.Skybox)
        {
            _sky!.DrawBehind();
            Rlgl.SetCullFace(0);
        }
        var t4 = Stamp();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawList(_transparent, _transparentCount);
        Rlgl.DisableBackfaceCulling();
        _particles!.Draw(rs.ParticleSystems, right, up);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        LastDrawCount = _opaqueCount + _transparentCount;
        var t5 = Stamp();

        if (post) _post!.End(profile!);
        LastTimes = new PassTimes
        {
            SkyPrepare = Ms(t0, t1), Collect = Ms(t1, t2), Opaque = Ms(t2, t3), Sky = Ms(t3, t4), Transparent = Ms(t4, t5),
            Post = Ms(t5, Stamp()),
        };
        _meshes!.Sweep(_frame);
    }

    /// <summary>View depth past which meshes are drawn in their far version (the fog is about half way there).</summary>
    internal const float FarDistance = 240f;

    private void Collect(RenderSystem rs, in Matrix4x4 view, float near, float far, float tanX, float tanY, int height, Vector4 curvature, float distance,
        bool fullDetail = false)
    {
        // PERF: the software rasteriser shades vertices on this thread; things smaller than a pixel are left out.
        var pixelsPerUnit = height * 0.5f / tanY;
        _opaqueCount = 0;
        _transparentCount = 0;
        var vertices = 0;
        DrawnMeshes?.Clear();
        var renderers = rs.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.enabled) continue;
            var mesh = r.DrawnMesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var model = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transformed(model * view);
            if (!InBentView(box, near, far, tanX, tanY, curvature, distance)) continue;
            var c = box.center;
            var rad = box.extents.Length();
            if (c.Z > rad && rad * pixelsPerUnit < c.Z * MinPixels) continue;
            var parts = _meshes!.Get(mesh, _frame, out var flat, out var farParts);
            // Wholly past the far distance, a mesh is drawn without its smallest triangles (never for the bench's fair limit).
            var distant = !fullDetail && c.Z - rad > FarDistance;
            var sent = mesh.vertexCount;
            if (distant)
            {
                sent = 0;
                for (var s = 0; s < parts.Length; s++) sent += farParts[s].VaoId != 0 ? farParts[s].VertexCount : parts.Length == 1 ? mesh.vertexCount : parts[s].VertexCount;
            }
            vertices += sent;
            DrawnMeshes?.Add(((r.transform.parent?.name ?? "") + "/" + r.name + ":" + mesh.name, sent));
            var mats = r.sharedMaterials;
            var rlModel = Matrix4x4.Transpose(model);
            for (var s = 0; s < parts.Length; s++)
            {
                if (parts[s].TriangleCount == 0) continue;
                var mat = _materials!.Get(mats.Length == 0 ? null : mats[Math.Min(s, mats.Length - 1)]);
                var perVertex = PerVertexLight && mat.HasFlat;
                var item = new DrawItem { Mesh = parts[s], Material = mat, Model = rlModel, Depth = c.Z, Order = r.sortingOrder, Flat = perVertex && flat[s] };
                var versions = _meshes.VersionsOf(mesh, s);
                if (distant && versions.Far.VaoId != 0)
                {
                    item.Mesh = versions.Far;
                    item.Flat = perVertex && versions.FarFlat;
                }
                else if (perVertex && versions.SplitFlat.VaoId != 0)
                {
                    // The flat triangles per vertex, the round rest per pixel.
                    item.Mesh = versions.SplitFlat;
                    item.Flat = true;
                    Add(mat, item);
                    item.Mesh = versions.SplitRest;
                    item.Flat = false;
                }
                Add(mat, item);
            }
        }
        LastVertexCount = vertices;
        _opaque.AsSpan(0, _opaqueCount).Sort(OpaqueComparer);
        _transparent.AsSpan(0, _transparentCount).Sort(TransparentComparer);
    }

    /// <summary>
    /// Whether any point of a view-space box (+z ahead) can land inside the view once the world's shader has bent
    /// it (points further than <paramref name="distance"/> ahead drop by curvature.y × dz² and slide by
    /// curvature.x × dz²). Conservative: it may keep a box that ends up off screen, never the other way round.
    /// </summary>
    internal static bool InBentView(in Bounds box, float near, float far, float tanX, float tanY, Vector4 curvature, float distance)
    {
        var min = box.min;
        var max = box.max;
        if (max.Z < near || min.Z > far) return false;
        // The bend grows with the square of the distance past its start, so its least and most are at the box's ends.
        var d0 = Math.Max(0f, min.Z - distance);
        var d1 = Math.Max(0f, max.Z - distance);
        d0 *= d0;
        d1 *= d1;
        var yLo = min.Y - Math.Max(curvature.Y * d0, curvature.Y * d1);
        var yHi = max.Y - Math.Min(curvature.Y * d0, curvature.Y * d1);
        var xLo = min.X - Math.Max(curvature.X * d0, curvature.X * d1);
        var xHi = max.X - Math.Min(curvature.X * d0, curvature.X * d1);
        // The frustum is widest at the box's far end: a box outside a side plane there is outside it everywhere.
        var z = Math.Max(max.Z, 0f);
        if (yHi < -z * tanY || yLo > z * tanY) return false;
        return xHi >= -z * tanX && xLo <= z * tanX;
    }

    private void Add(MaterialCache.Entry mat, in DrawItem item)
    {
        if (mat.Transparent) Add(ref _transparent, ref _transparentCount, item);
        else Add(ref _opaque, ref _opaqueCount, item);
    }

    private static void Add(ref DrawItem[] list, ref int count, in DrawItem item)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = item;
    }

    private void DrawList(DrawItem[] list, int count)
    {
        MaterialCache.Entry? bound = null;
        for (var i = 0; i < count; i++)
        {
            ref var d = ref list[i];
            if (!ReferenceEquals(bound, d.Material))
            {
                if (bound?.Additive == true) EndAdditive(bound);
                bound = d.Material;
                _materials!.Bind(bound);
                if (bound.Additive)
                {
                    Rlgl.SetBlendMode(BlendMode.Additive);
                    _shaders!.AdditiveGrade(bound.Variant, true);
                }
            }
            Raylib.DrawMesh(d.Mesh, d.Flat ? d.Material.FlatMaterial : d.Material.Material, d.Model);
        }
        if (bound?.Additive == true) EndAdditive(bound);
    }

    private void EndAdditive(MaterialCache.Entry e)
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _shaders!.AdditiveGrade(e.Variant, false);
    }

    /// <summary>OpenGL perspective projection (depth −1..1) as a row-vector matrix.</summary>
    private static Matrix4x4 Perspective(float tanY, float aspect, float near, float far)
    {
        var fy = 1f / tanY;
        return new Matrix4x4(
            fy / aspect, 0, 0, 0,
            0, fy, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    private void EnsureResources()
    {
        if (_shaders is not null) return;
        _shaders = new WorldShaderSet();
        _meshes = new GpuMeshCache();
        _materials = new MaterialCache(Textures, _shaders);
        _particles = new ParticleBatcher(Textures, _shaders);
        _sky = new SkyPass();
        _post = new PostProcessPass();
        _background = new CameraBackgroundPass(Textures);
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.r, c.g, c.b);

    private static Raylib_cs.Color ToRl(Vector3 c)
        => new((byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255), (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)255);

    public void Dispose()
    {
        _post?.Dispose();
        _background?.Dispose();
        _sky?.Dispose();
        _particles?.Dispose();
        _materials?.Dispose();
        _meshes?.Dispose();
        _shaders?.Dispose();
        _shaders = null;
    }
}
