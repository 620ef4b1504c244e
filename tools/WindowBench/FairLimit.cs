/*
 * Redraws a list of meshes collected by the game's renderer with a single shader and material, and
 * times that apart from an optional post pass. The constructor loads the shaders and needs an open
 * raylib window. Draw sets the camera matrices in rlgl by hand, draws to the screen or, with the
 * post pass, into a texture that is then drawn to the screen, and puts the cull face and blending
 * back. The texture is made at the first post pass and kept until the size changes or Dispose
 * runs.
 */
using System.Numerics;
using Raylib_cs;
using Zimbrelo.Desktop.Rendering;

namespace Zimbrelo.WindowBench;

/// <summary>
/// The fair limit of a game frame: the draws the game's renderer collected this frame, at full detail, drawn with
/// one small lit shader (bent like the street, so the same pixels are covered), optionally through one full-screen
/// post pass. No sky, particles, fog, grading or canvases: what the geometry alone costs.
/// </summary>
internal sealed unsafe class FairLimit : IDisposable
{
    /// <summary>
    /// The view looks down -z, so -vp.z is the depth. Only the part beyond _Distance bends, by its
    /// square: with _Distance 10 and _Curvature.y 0.001, a vertex 30 deep has dz 20 and drops by
    /// 0.4.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 _Curvature;
        uniform float _Distance;
        out vec3 n;
        void main() {
            vec4 vp = matView * (matModel * vec4(vertexPosition, 1.0));
            float dz = max(0.0, -vp.z - _Distance);
            vp.y -= _Curvature.y * dz * dz;
            vp.x -= _Curvature.x * dz * dz;
            n = mat3(matNormal) * vertexNormal;
            gl_Position = matProjection * vp;
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 n;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb * (0.4 + 0.6 * max(dot(normalize(n), normalize(vec3(0.3, 1.0, 0.2))), 0.0)), 1.0); }
        """;

    // One full-screen pass of the usual kind: each pixel read once and graded.
    private const string Post = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            vec3 c = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = (mix(vec3(l), c, 1.15) - 0.5) * 1.08 + 0.5;
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    private readonly Shader _lit;
    private readonly Shader _post;
    private readonly int _curvature, _distance;
    private Material _material;
    private RenderTexture2D _target;
    /// <summary>
    /// Size of _target; 0 means there is none yet to unload.
    /// </summary>
    private int _w, _h;

    public FairLimit()
    {
        _lit = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // With null for the vertex source, raylib uses its default vertex shader.
        _post = Raylib.LoadShaderFromMemory(null, Post);
        _curvature = Raylib.GetShaderLocation(_lit, "_Curvature");
        _distance = Raylib.GetShaderLocation(_lit, "_Distance");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        // DrawMesh hands this colour to colDiffuse, so the meshes all get the same one.
        _material.Maps[0].Color = new Color(180, 170, 160, 255);
    }

    /// <summary>Draws the collected meshes (inside BeginDrawing), then the post pass; the ms of each part (GPU included when synced).</summary>
    public void Draw(List<WorldRenderer.BenchDraw> draws, Matrix4x4 projection, Matrix4x4 modelView, Vector4 curvature, float distance,
        bool post, int w, int h, Action? sync, out double drawMs, out double postMs)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (post)
        {
            if (w != _w || h != _h)
            {
                if (_w > 0) Raylib.UnloadRenderTexture(_target);
                _target = Raylib.LoadRenderTexture(w, h);
                _w = w;
                _h = h;
            }
            Raylib.BeginTextureMode(_target);
        }
        Raylib.ClearBackground(new Color(200, 215, 235, 255));
        Raylib.SetShaderValue(_lit, _curvature, &curvature, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _distance, &distance, ShaderUniformDataType.Float);
        // Flushes what rlgl has batched, or it would be drawn with the matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // The projection saved here is popped by EndMode3D below, which also resets the model-view
        // matrix and turns the depth test off; the two must stay paired.
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(modelView);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The same faces the game culls (its view mirrors z).
        Rlgl.SetCullFace(0);
        Rlgl.DisableColorBlend();
        foreach (var d in draws) Raylib.DrawMesh(d.Mesh, _material, d.Model);
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        // Draw calls only queue work for the GPU; without sync, drawMs is mainly the CPU time to
        // issue them.
        if (sync is not null)
        {
            Rlgl.DrawRenderBatchActive();
            sync();
        }
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (post)
        {
            Raylib.EndTextureMode();
            Raylib.BeginShaderMode(_post);
            // The post shader reads the texel at gl_FragCoord, one for each pixel, so the target
            // has to match the size of the framebuffer it is drawn to.
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
            Raylib.EndShaderMode();
            if (sync is not null)
            {
                Rlgl.DrawRenderBatchActive();
                sync();
            }
        }
        // Without the post pass t2 follows t1 at once, so postMs is close to 0.
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        drawMs = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        postMs = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    public void Dispose()
    {
        if (_w > 0) Raylib.UnloadRenderTexture(_target);
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_post);
    }
}
