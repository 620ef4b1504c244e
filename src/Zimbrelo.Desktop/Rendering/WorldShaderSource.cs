/*
 * Holds the GLSL text for drawing the world, the sky, the glow and the final picture. World, flat
 * and particle sources come in vertex and fragment pairs, whose out and in variables must match by
 * name and type. The curve is written out in all three vertex sources, so a change to it belongs
 * in each, or particles and meshes drift apart in the distance. ColorGrade.Glsl is spliced in
 * ahead of main to supply grade(). Sources without a #version line rely on WorldShaderSet to
 * prepend it with the defines. PostFragment adds the blurred result of GlowFragment to the
 * finished picture.
 */
namespace Zimbrelo.Desktop.Rendering;

/// <summary>GLSL 330 sources of the world pass: lit/unlit geometry bent by the curved-world values, particles, sky and the picture's look.</summary>
internal static class WorldShaderSource
{
    // The bend happens in view space: points further ahead than _Distance drop by curvature.y × dz² (and slide
    // sideways by curvature.x × dz²), so the street falls away towards the horizon.
    public const string WorldVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 _Curvature;
        uniform float _Distance;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDepth;
        void main() {
            vec4 vp = matView * (matModel * vec4(vertexPosition, 1.0));
            float dz = max(0.0, -vp.z - _Distance);
            vp.y -= _Curvature.y * dz * dz;
            vp.x -= _Curvature.x * dz * dz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragDepth = -vp.z;
            gl_Position = matProjection * vp;
        }
        """;

    /// <summary>
    /// Lights, fogs and grades per pixel. The normal is normalized again because interpolation
    /// shortens it. _LightDir is the direction the light travels, so a face turned straight at the
    /// light gets ndl 1 and back 0, and one turned away gets 0 and 0.15. OVERLAY counts only inside
    /// TEX, where its alpha covers the base texture. With a _FogRange of (10, 50), a depth of 30
    /// gives f = 0.5; the 0.001 floor prevents division by zero when both ends are equal. Fog is
    /// mixed in before grade(), so _FogColor must arrive ungraded.
    /// </summary>
    public const string WorldFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        uniform vec3 _FogColor;
        uniform vec2 _FogRange;
        out vec4 finalColor;
        """ + "\n" + ColorGrade.Glsl + "\n" + """
        void main() {
            vec4 c = colDiffuse * fragColor;
        #ifdef TEX
            vec4 t = texture(texture0, fragTexCoord);
        #ifdef OVERLAY
            vec4 o = texture(texture1, fragTexCoord);
            t.rgb = mix(t.rgb, o.rgb, o.a);
        #endif
            c *= t;
        #endif
        #ifdef UNLIT
            vec3 lit = c.rgb;
        #else
            vec3 n = normalize(fragNormal);
            float ndl = max(dot(n, -_LightDir), 0.0);
            // A little light from the far side keeps shaded faces from going flat.
            float back = max(dot(n, _LightDir), 0.0) * 0.15;
            vec3 lit = c.rgb * (_Ambient + _LightColor * (ndl + back));
        #endif
            float f = clamp((fragDepth - _FogRange.x) / max(_FogRange.y - _FogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(grade(mix(lit, _FogColor, f)), c.a);
        }
        """;

    // PERF: untextured meshes whose triangles are flat (one normal for all three corners) are lit, graded and
    // fogged per vertex: the light is the same over a flat face and the fog is linear in depth, so the picture is
    // the same while each pixel does one mix.
    public const string FlatVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec4 _Curvature;
        uniform float _Distance;
        uniform vec3 _LightDir;
        uniform vec3 _LightColor;
        uniform vec3 _Ambient;
        uniform vec2 _FogRange;
        out vec4 fragColor;
        out float fragFog;
        """ + "\n" + ColorGrade.Glsl + "\n" + """
        void main() {
            vec4 vp = matView * (matModel * vec4(vertexPosition, 1.0));
            float dz = max(0.0, -vp.z - _Distance);
            vp.y -= _Curvature.y * dz * dz;
            vp.x -= _Curvature.x * dz * dz;
            vec4 c = colDiffuse * vertexColor;
        #ifdef UNLIT
            vec3 lit = c.rgb;
        #else
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float ndl = max(dot(n, -_LightDir), 0.0);
            float back = max(dot(n, _LightDir), 0.0) * 0.15;
            vec3 lit = c.rgb * (_Ambient + _LightColor * (ndl + back));
        #endif
            fragColor = vec4(grade(lit), c.a);
            // Unclamped, so it stays linear across the face; each pixel clamps it.
            fragFog = (-vp.z - _FogRange.x) / max(_FogRange.y - _FogRange.x, 0.001);
            gl_Position = matProjection * vp;
        }
        """;

    /// <summary>
    /// Finishes what FlatVertex prepared. The fog factor is clamped here because clamping at the
    /// corners would bend the ramp: between corners at -0.5 and 0.5 the middle is 0, but clamped
    /// corners would make it 0.25. fragColor has been through grade() already, so it is mixed with
    /// _FogGraded; the plain fog colour would leave distant flat meshes out of step with the graded
    /// ones around them. Alpha passes through without fog. The version line is its own, since only
    /// the vertex half of this pair gets the prefix.
    /// </summary>
    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec3 _FogGraded;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(fragColor.rgb, _FogGraded, clamp(fragFog, 0.0, 1.0)), fragColor.a); }
        """;

    /// <summary>
    /// Takes vertexPosition as a world position, with no model matrix, so particle corners must be
    /// placed in the world before they get here. The bend is the one the meshes use: with _Distance
    /// 20 and _Curvature.y 0.001, a point 50 ahead has dz = 30 and drops by 0.9, while a point
    /// nearer than 20 has dz = 0 and stays put. No normal or depth is handed on, as the particle
    /// fragment stage neither lights nor fogs.
    /// </summary>
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 _Curvature;
        uniform float _Distance;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            vec4 vp = matView * vec4(vertexPosition, 1.0);
            float dz = max(0.0, -vp.z - _Distance);
            vp.y -= _Curvature.y * dz * dz;
            vp.x -= _Curvature.x * dz * dz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = matProjection * vp;
        }
        """;

    /// <summary>
    /// With TEX the texture gives the shape; without it a soft round dot is computed from the
    /// texture coordinates, which must span 0 to 1 across the quad. They are remapped to -1 to 1,
    /// so d is 0 in the centre and 1 at the middle of each side. Alpha is full up to d = 0.45, half
    /// at 0.725 and zero from 1, which clears the corners. Nearly transparent pixels are discarded
    /// and write neither colour nor depth. grade() changes the colour only, and its offset is what
    /// AdditiveGrade switches off for additive draws.
    /// </summary>
    public const string ParticleFragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + "\n" + ColorGrade.Glsl + "\n" + """
        void main() {
        #ifdef TEX
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        #else
            float d = length(fragTexCoord * 2.0 - 1.0);
            vec4 c = fragColor * colDiffuse;
            c.a *= 1.0 - smoothstep(0.45, 1.0, d);
        #endif
            if (c.a < 0.004) discard;
            finalColor = vec4(grade(c.rgb), c.a);
        }
        """;

    // A gradient sky with soft cloud bands that turn with _Rotation (degrees about the vertical).
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 _Resolution;
        uniform vec3 _CamRight;
        uniform vec3 _CamUp;
        uniform vec3 _CamForward;
        uniform vec2 _Tan;
        uniform vec3 _TopColor;
        uniform vec3 _HorizonColor;
        uniform vec3 _GroundColor;
        uniform float _Rotation;
        uniform float _Exposure;
        out vec4 finalColor;
        """ + "\n" + ColorGrade.Glsl + "\n" + """
        void main() {
            vec2 ndc = gl_FragCoord.xy / _Resolution * 2.0 - 1.0;
            vec3 d = normalize(_CamForward + _CamRight * ndc.x * _Tan.x + _CamUp * ndc.y * _Tan.y);
            float up = d.y;
            vec3 c = up > 0.0 ? mix(_HorizonColor, _TopColor, pow(clamp(up, 0.0, 1.0), 0.6))
                              : mix(_HorizonColor, _GroundColor, clamp(-up * 4.0, 0.0, 1.0));
            float az = atan(d.x, d.z) + radians(_Rotation);
            float band = exp(-pow((up - 0.18) * 9.0, 2.0));
            float cloud = 0.5 + 0.5 * sin(az * 5.0) * sin(az * 3.0 + 1.7) + 0.25 * sin(az * 11.0 + up * 20.0);
            cloud = smoothstep(0.55, 0.95, cloud) * band * step(0.0, up);
            c = mix(c, vec3(1.0), cloud * 0.55);
            finalColor = vec4(grade(c * _Exposure), 1.0);
        }
        """;

    // PERF: the glow is thresholded and blurred here, at a quarter of the resolution, so the full-size pass reads it once.
    public const string GlowFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Threshold;
        uniform vec2 _Texel;
        out vec4 finalColor;
        vec3 bright(vec2 uv) {
            vec3 c = texture(texture0, uv).rgb;
            float b = max(c.r, max(c.g, c.b));
            return c * clamp((b - _Threshold) / max(1.0 - _Threshold, 0.05), 0.0, 1.0);
        }
        void main() {
            vec3 g = bright(fragTexCoord) * 0.4;
            g += bright(fragTexCoord + vec2(_Texel.x * 1.5, 0.0)) * 0.15;
            g += bright(fragTexCoord - vec2(_Texel.x * 1.5, 0.0)) * 0.15;
            g += bright(fragTexCoord + vec2(0.0, _Texel.y * 1.5)) * 0.15;
            g += bright(fragTexCoord - vec2(0.0, _Texel.y * 1.5)) * 0.15;
            finalColor = vec4(g, 1.0);
        }
        """;

    /// <summary>
    /// The steps build on each other, so their order shapes the look: glow is added first and
    /// therefore gets exposure, tint, saturation and contrast like the rest, while the vignette
    /// comes last and keeps its own colour. Saturation 0 leaves the grey l and 1 changes nothing.
    /// Contrast pivots on 0.5: at 1.2, a value of 0.75 becomes 0.8. The factor 1.414 scales the
    /// distance from the centre to about 1 in the corners; with _VignetteSmoothness 0.5 the
    /// darkening runs from 0.5 to 0.9. Contrast can leave the 0 to 1 range, hence the final clamp.
    /// </summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _GlowTex;
        uniform float _Exposure;
        uniform float _Saturation;
        uniform float _Contrast;
        uniform vec3 _Tint;
        uniform float _VignetteIntensity;
        uniform float _VignetteSmoothness;
        uniform vec3 _VignetteColor;
        uniform float _GlowIntensity;
        uniform vec3 _GlowColor;
        out vec4 finalColor;
        void main() {
            // PERF: the picture is as large as the window, so each pixel reads its own texel without filtering.
            vec3 c = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
            if (_GlowIntensity > 0.0) c += texture(_GlowTex, fragTexCoord).rgb * _GlowColor * _GlowIntensity;
            c *= _Exposure * _Tint;
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(l), c, _Saturation);
            c = (c - 0.5) * _Contrast + 0.5;
            vec2 p = fragTexCoord - 0.5;
            float v = smoothstep(0.8 - _VignetteSmoothness * 0.6, 0.8 + _VignetteSmoothness * 0.2, length(p) * 1.414);
            c = mix(c, _VignetteColor, v * _VignetteIntensity);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
