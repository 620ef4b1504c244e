/*
 * Draws a grid of cubes with one DrawMesh call per cube, as a measure of bare draw calls. The
 * constructor loads shader, mesh and material, so the raylib window must be open before it and
 * still open at Dispose. Draw keeps its model matrices between frames.
 */
using System.Numerics;
using Raylib_cs;

namespace Zimbrelo.WindowBench;

/// <summary>The bare raylib loop: a number of cube draws with a small lit shader, the old baseline kept for reference.</summary>
internal sealed unsafe class BareCubes : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 n;
        void main() { n = mat3(matNormal) * vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        in vec3 n;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb * (0.4 + 0.6 * max(dot(normalize(n), normalize(vec3(0.3, 1.0, 0.2))), 0.0)), 1.0); }
        """;

    private readonly Shader _shader;
    private readonly Mesh _mesh;
    private Material _material;
    private Matrix4x4[] _models = [];
    private readonly Camera3D _camera = new(new Vector3(0, 15, -30), new Vector3(0, 0, 25), Vector3.UnitY, 60, CameraProjection.Perspective);

    public BareCubes()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _mesh = Raylib.GenMeshCube(1, 1, 1);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Clears and makes <paramref name="draws"/> cube draws (inside BeginDrawing).</summary>
    public void Draw(int draws)
    {
        // Only a larger count rebuilds the matrices; a cube's place depends on its index alone, so
        // a smaller count draws the first ones.
        if (_models.Length < draws)
        {
            _models = new Matrix4x4[draws];
            // Eight cubes to a row, 7 apart: index 0 has x -24.5, index 7 has 24.5, and index 8
            // starts the row at z 5. Transposed, as raylib keeps the translation in the last
            // column.
            for (var i = 0; i < draws; i++)
                _models[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(4, 3, 4) * Matrix4x4.CreateTranslation((i % 8 - 3.5f) * 7, 0, i / 8 * 5f));
        }
        Raylib.ClearBackground(new Color(120, 160, 220, 255));
        Raylib.BeginMode3D(_camera);
        for (var d = 0; d < draws; d++) Raylib.DrawMesh(_mesh, _material, _models[d]);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        // Frees only the map array that LoadMaterialDefault allocated; the shader is unloaded on
        // its own.
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_shader);
    }
}
