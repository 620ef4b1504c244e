using System.Numerics;
using Zimbrelo.Engine.Rendering.PostProcessing;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>
/// A profile's colour grading as one affine map of colours: c × exposure × tint, saturation about the luminance,
/// contrast about mid grey. Being affine, it gives the same picture whether applied to the finished picture or to
/// each colour as it is drawn and alpha-blended (the blend weights sum to one); an additive draw takes the map
/// without its offset, since the picture under it is graded already.
/// </summary>
internal readonly record struct ColorGrade(Vector3 Multiply, float Saturation, float Contrast)
{
    public static readonly ColorGrade None = new(Vector3.One, 1f, 1f);

    public static ColorGrade Of(PostProcessProfile? p)
    {
        var g = p?.colorGrading;
        if (g is not { enabled: true }) return None;
        var exposure = MathF.Pow(2f, g.postExposure);
        return new ColorGrade(new Vector3(g.colorFilter.r, g.colorFilter.g, g.colorFilter.b) * exposure,
            1f + Math.Clamp(g.saturation, -100f, 100f) / 100f, 1f + Math.Clamp(g.contrast, -100f, 100f) / 100f);
    }

    /// <summary>What the map adds to every colour (left out for additive draws).</summary>
    public float Offset => 0.5f * (1f - Contrast);

    /// <summary>The map on the CPU, as the shaders' grade() does it (the clear colour).</summary>
    public Vector3 Apply(Vector3 c)
    {
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One) * Multiply;
        var l = Vector3.Dot(c, new Vector3(0.2126f, 0.7152f, 0.0722f));
        return (new Vector3(l) + (c - new Vector3(l)) * Saturation) * Contrast + new Vector3(Offset);
    }

    /// <summary>GLSL of the map; the uniforms are set with the frame's values.</summary>
    public const string Glsl = """
        uniform vec3 _GradeMul;
        uniform float _GradeSat;
        uniform float _GradeCon;
        uniform float _GradeOffset;
        vec3 grade(vec3 c) {
            // Clipped first, as the picture the look pass reads would be.
            c = clamp(c, 0.0, 1.0) * _GradeMul;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            return mix(vec3(l), c, _GradeSat) * _GradeCon + _GradeOffset;
        }
        """;
}
