/*
 * Builds variants of the world shader on demand and feeds them the values that are the same for a
 * whole frame. Get compiles a flag combination on its first request, looks up its uniform
 * locations and caches it. SetFrameValues writes only to cached variants, so a new variant
 * receives its values from the first call that follows its Get. AdditiveGrade then changes one of
 * those values around a draw, using the offset SetFrameValues remembered. The GPU shaders belong
 * to this class until Dispose.
 */
using Raylib_cs;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>The compiled variants of the world shader (textured, paint overlay, unlit) and the locations of their shared values.</summary>
internal sealed class WorldShaderSet : IDisposable
{
    /// <summary>
    /// Bits that are combined into an index: Tex | Overlay is 3, and all five together give 31, the
    /// last slot of _variants.
    /// </summary>
    public const int Tex = 1, Overlay = 2, Unlit = 4, Particle = 8, Flat = 16;

    internal sealed class Variant
    {
        public Shader Shader;
        public int Curvature, Distance, LightDir, LightColor, Ambient, FogColor, FogRange, GradeMul, GradeSat, GradeCon, GradeOffset, FogGraded;
    }

    private float _gradeOffset;

    private readonly Variant?[] _variants = new Variant?[32];

    public Variant Get(int flags)
    {
        if (_variants[flags] is { } v) return v;
        // GLSL wants #version ahead of other code, so it leads the defines, and the sources that
        // get this prefix carry no version line themselves. Flags 5 (Tex and Unlit) yield the
        // version, TEX and UNLIT.
        var defines = "#version 330\n" + ((flags & Tex) != 0 ? "#define TEX\n" : "") + ((flags & Overlay) != 0 ? "#define OVERLAY\n" : "") +
                      ((flags & Unlit) != 0 ? "#define UNLIT\n" : "");
        var particle = (flags & Particle) != 0;
        // Flat is tested first and so wins over Particle. Its defines go to the vertex stage,
        // because that is where flat meshes are lit; the other variants branch in the fragment
        // stage.
        var shader = (flags & Flat) != 0
            ? Raylib.LoadShaderFromMemory(defines + WorldShaderSource.FlatVertex, WorldShaderSource.FlatFragment)
            : Raylib.LoadShaderFromMemory(particle ? WorldShaderSource.ParticleVertex : WorldShaderSource.WorldVertex,
                defines + (particle ? WorldShaderSource.ParticleFragment : WorldShaderSource.WorldFragment));
        // Raylib returns -1 for a uniform the linked shader doesn't use, such as the light values
        // in a particle variant; the setters below skip negative locations.
        v = new Variant
        {
            Shader = shader,
            Curvature = Raylib.GetShaderLocation(shader, "_Curvature"),
            Distance = Raylib.GetShaderLocation(shader, "_Distance"),
            LightDir = Raylib.GetShaderLocation(shader, "_LightDir"),
            LightColor = Raylib.GetShaderLocation(shader, "_LightColor"),
            Ambient = Raylib.GetShaderLocation(shader, "_Ambient"),
            FogColor = Raylib.GetShaderLocation(shader, "_FogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "_FogRange"),
            GradeMul = Raylib.GetShaderLocation(shader, "_GradeMul"),
            GradeSat = Raylib.GetShaderLocation(shader, "_GradeSat"),
            GradeCon = Raylib.GetShaderLocation(shader, "_GradeCon"),
            GradeOffset = Raylib.GetShaderLocation(shader, "_GradeOffset"),
            FogGraded = Raylib.GetShaderLocation(shader, "_FogGraded"),
        };
        _variants[flags] = v;
        return v;
    }

    /// <summary>Sets the frame's shared values on every variant compiled so far.</summary>
    public unsafe void SetFrameValues(in FrameValues f)
    {
        foreach (var v in _variants)
        {
            if (v is null) continue;
            var s = v.Shader;
            // SetShaderValue takes a pointer, and fields reached through the by-reference f can't
            // be pointed at without pinning, hence the local copies.
            var curv = f.Curvature;
            var dist = f.Distance;
            var ld = f.LightDir;
            var lc = f.LightColor;
            var am = f.Ambient;
            var fc = f.FogColor;
            var fr = f.FogRange;
            var gm = f.Grade.Multiply;
            var gs = f.Grade.Saturation;
            var gc = f.Grade.Contrast;
            var go = f.Grade.Offset;
            // The flat shader mixes fog into a colour that is already graded, so it needs the fog
            // colour graded too; doing it here costs once per variant instead of once per pixel.
            var fg = f.Grade.Apply(f.FogColor);
            if (v.Curvature >= 0) Raylib.SetShaderValue(s, v.Curvature, &curv, ShaderUniformDataType.Vec4);
            if (v.Distance >= 0) Raylib.SetShaderValue(s, v.Distance, &dist, ShaderUniformDataType.Float);
            if (v.LightDir >= 0) Raylib.SetShaderValue(s, v.LightDir, &ld, ShaderUniformDataType.Vec3);
            if (v.LightColor >= 0) Raylib.SetShaderValue(s, v.LightColor, &lc, ShaderUniformDataType.Vec3);
            if (v.Ambient >= 0) Raylib.SetShaderValue(s, v.Ambient, &am, ShaderUniformDataType.Vec3);
            if (v.FogColor >= 0) Raylib.SetShaderValue(s, v.FogColor, &fc, ShaderUniformDataType.Vec3);
            if (v.FogRange >= 0) Raylib.SetShaderValue(s, v.FogRange, &fr, ShaderUniformDataType.Vec2);
            if (v.GradeMul >= 0) Raylib.SetShaderValue(s, v.GradeMul, &gm, ShaderUniformDataType.Vec3);
            if (v.GradeSat >= 0) Raylib.SetShaderValue(s, v.GradeSat, &gs, ShaderUniformDataType.Float);
            if (v.GradeCon >= 0) Raylib.SetShaderValue(s, v.GradeCon, &gc, ShaderUniformDataType.Float);
            if (v.GradeOffset >= 0) Raylib.SetShaderValue(s, v.GradeOffset, &go, ShaderUniformDataType.Float);
            if (v.FogGraded >= 0) Raylib.SetShaderValue(s, v.FogGraded, &fg, ShaderUniformDataType.Vec3);
        }
        _gradeOffset = f.Grade.Offset;
    }

    /// <summary>Around an additive draw: the picture under it is graded already, so the grade's offset is left out (and put back after).</summary>
    public unsafe void AdditiveGrade(Variant v, bool additive)
    {
        if (v.GradeOffset < 0) return;
        // Call with true before the additive draw and with false after it, or the variant keeps a
        // zero offset until the next SetFrameValues.
        var offset = additive ? 0f : _gradeOffset;
        Raylib.SetShaderValue(v.Shader, v.GradeOffset, &offset, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        for (var i = 0; i < _variants.Length; i++)
        {
            if (_variants[i] is { } v) Raylib.UnloadShader(v.Shader);
            // Clearing the slot keeps a second Dispose from unloading the same shader again.
            _variants[i] = null;
        }
    }
}
