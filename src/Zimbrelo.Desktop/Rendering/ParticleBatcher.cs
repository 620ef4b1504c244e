/*
 * Gathers particles into CPU arrays as quads and draws them through one reused dynamic mesh. Draw
 * walks the systems in list order, writes four corners and colours per particle, and calls Flush
 * when the texture, tint or blending changes, when the arrays are full, and at the end. Flush
 * uploads the filled part, draws it with the _batch fields and resets _count, so those fields must
 * describe the particles already gathered until it has run. Indices and texture coordinates are
 * the same for all quads and are written once, in the constructor.
 */
using System.Numerics;
using Raylib_cs;
using Zimbrelo.Engine.Rendering.Particles;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>Draws the particles of every system as camera-facing quads gathered into one dynamic mesh per texture.</summary>
internal sealed unsafe class ParticleBatcher : IDisposable
{
    /// <summary>
    /// In quads. 4096 quads use 16384 vertices, so the highest index, 16383, fits the mesh's 16-bit
    /// indices.
    /// </summary>
    private const int Capacity = 4096;

    private readonly float[] _pos = new float[Capacity * 4 * 3];
    private readonly float[] _uv = new float[Capacity * 4 * 2];
    private readonly byte[] _col = new byte[Capacity * 4 * 4];
    private readonly TextureCache _textures;
    private readonly WorldShaderSet _shaders;
    private readonly WorldShaderSet.Variant _dotsVariant, _texturedVariant;
    private RlMesh _mesh;
    private RlMaterial _dots;
    private RlMaterial _textured;
    private int _count;
    private Engine.Texture2D? _batchTexture;
    private Engine.Color _batchTint;
    private bool _batchAdditive;

    public int Draws { get; private set; }

    public ParticleBatcher(TextureCache textures, WorldShaderSet shaders)
    {
        _textures = textures;
        _shaders = shaders;
        _dotsVariant = shaders.Get(WorldShaderSet.Particle | WorldShaderSet.Unlit);
        _texturedVariant = shaders.Get(WorldShaderSet.Particle | WorldShaderSet.Unlit | WorldShaderSet.Tex);
        _mesh = new RlMesh { VertexCount = Capacity * 4, TriangleCount = Capacity * 2 };
        // Allocated with raylib's allocator because UnloadMesh later frees these pointers. The
        // factor 4 is the size of a float in bytes.
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(_pos.Length * 4));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(_uv.Length * 4));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)_col.Length);
        _mesh.Indices = (ushort*)Raylib.MemAlloc(Capacity * 6 * 2);
        for (var i = 0; i < Capacity; i++)
        {
            // Two triangles share the diagonal from corner 0 to corner 2: quad 1 starts at vertex
            // 4 and gets 4, 5, 6 and 4, 6, 7.
            var v = (ushort)(i * 4);
            _mesh.Indices[i * 6] = v;
            _mesh.Indices[i * 6 + 1] = (ushort)(v + 1);
            _mesh.Indices[i * 6 + 2] = (ushort)(v + 2);
            _mesh.Indices[i * 6 + 3] = v;
            _mesh.Indices[i * 6 + 4] = (ushort)(v + 2);
            _mesh.Indices[i * 6 + 5] = (ushort)(v + 3);
            // Corner order is bottom left, top left, top right, bottom right, and must match the
            // order of the Put calls in Draw.
            _uv[i * 8] = 0; _uv[i * 8 + 1] = 0;
            _uv[i * 8 + 2] = 0; _uv[i * 8 + 3] = 1;
            _uv[i * 8 + 4] = 1; _uv[i * 8 + 5] = 1;
            _uv[i * 8 + 6] = 1; _uv[i * 8 + 7] = 0;
        }
        // Positions and colours are not filled in here, as Flush uploads them before each draw.
        fixed (float* u = _uv) Buffer.MemoryCopy(u, _mesh.TexCoords, _uv.Length * 4, _uv.Length * 4);
        Raylib.UploadMesh(ref _mesh, true);
        _dots = Raylib.LoadMaterialDefault();
        _dots.Shader = _dotsVariant.Shader;
        _textured = Raylib.LoadMaterialDefault();
        _textured.Shader = _texturedVariant.Shader;
    }

    /// <summary>Draws all live particles (3D mode, blending on, depth writes off).</summary>
    public void Draw(IReadOnlyList<ParticleSystem> systems, Vector3 camRight, Vector3 camUp)
    {
        Draws = 0;
        _count = 0;
        for (var s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.particleCount == 0 || !ps.isActiveAndEnabled) continue;
            var tex = ps.material?.mainTexture;
            var tint = ps.material?.color ?? Engine.Color.white;
            var additive = ps.material?.shader.name.Contains("Additive", StringComparison.Ordinal) ?? false;
            // Has to run before the batch fields are overwritten, or the waiting particles would
            // be drawn with the next system's look.
            if (_count > 0 && (tex != _batchTexture || tint != _batchTint || additive != _batchAdditive)) Flush();
            _batchTexture = tex;
            _batchTint = tint;
            _batchAdditive = additive;
            var m = ps.transform.localToWorldMatrix;
            var n = ps.particleCount;
            for (var i = 0; i < n; i++)
            {
                // A system may span several draws: 5000 particles starting on an empty batch give
                // one of 4096 and leave 904 waiting.
                if (_count == Capacity) Flush();
                ps.GetDrawState(i, m, out var p, out var size, out var c);
                // Half the size to either side of the centre, so a quad of size 2 reaches 1 along
                // both camera axes.
                var r = camRight * (size * 0.5f);
                var u = camUp * (size * 0.5f);
                Put(_count * 4, p - r - u);
                Put(_count * 4 + 1, p - r + u);
                Put(_count * 4 + 2, p + r + u);
                Put(_count * 4 + 3, p + r - u);
                Engine.Color32 c32 = c;
                // Four corners of four bytes: particle 3 starts at byte 48. All corners get the
                // same colour.
                var o = _count * 16;
                for (var k = 0; k < 4; k++, o += 4)
                {
                    _col[o] = c32.r; _col[o + 1] = c32.g; _col[o + 2] = c32.b; _col[o + 3] = c32.a;
                }
                _count++;
            }
        }
        if (_count > 0) Flush();
    }

    private void Put(int v, Vector3 p)
    {
        _pos[v * 3] = p.X;
        _pos[v * 3 + 1] = p.Y;
        _pos[v * 3 + 2] = p.Z;
    }

    private void Flush()
    {
        // Buffer 0 holds positions (12 bytes per vertex) and buffer 3 colours (4 bytes). Ten
        // particles upload 480 and 160 bytes; older data behind them is left in place and not
        // drawn.
        fixed (float* p = _pos) Raylib.UpdateMeshBuffer(_mesh, 0, p, _count * 4 * 12, 0);
        fixed (byte* c = _col) Raylib.UpdateMeshBuffer(_mesh, 3, c, _count * 4 * 4, 0);
        // A struct copy, but its Maps pointer is shared, so the texture and tint set below land in
        // the stored material.
        var mat = _batchTexture is null ? _dots : _textured;
        if (_batchTexture is not null) mat.Maps[0].Texture = _textures.Get(_batchTexture);
        Engine.Color32 t = _batchTint;
        mat.Maps[0].Color = new Color(t.r, t.g, t.b, t.a);
        var variant = _batchTexture is null ? _dotsVariant : _texturedVariant;
        if (_batchAdditive)
        {
            Rlgl.SetBlendMode(BlendMode.Additive);
            _shaders.AdditiveGrade(variant, true);
        }
        // Limits the triangle count on a copy, so _mesh keeps its full size for the next batch.
        var draw = _mesh;
        draw.TriangleCount = _count * 2;
        Raylib.DrawMesh(draw, mat, Matrix4x4.Identity);
        // Puts back alpha blending and the variant's normal grading, which later draws rely on.
        if (_batchAdditive)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            _shaders.AdditiveGrade(variant, false);
        }
        Draws++;
        _count = 0;
    }

    public void Dispose()
    {
        // UnloadMesh frees the native arrays as well as the GPU buffers. The materials give up
        // just their maps, because their shaders come from the shared WorldShaderSet.
        Raylib.UnloadMesh(_mesh);
        Raylib.MemFree(_dots.Maps);
        Raylib.MemFree(_textured.Maps);
    }
}
