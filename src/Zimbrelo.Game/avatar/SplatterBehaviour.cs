using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>
/// A paint layer for the model's "Custom/Splatter" materials, onto which splash images are stamped at a texture
/// coordinate. The layer lives on a material of its own (the splatter decal's), which neither the costumes nor the
/// face's bruises write, so neither can wipe a painted splash; a stamp hanging over the layer's edge is cut there,
/// never wrapped to the other side.
/// </summary>
public sealed class SplatterBehaviour : Behaviour
{
    public const string ShaderName = "Custom/Splatter";
    public const int textureWidth = 256, textureHeight = 256;

    public Color c_color = new(0, 0, 0, 0);
    public Texture2D? m_texture;
    public bool isEnabled;
    private Material? _material;

    protected override void Start()
    {
        if (GetComponent<Renderer>() is not { } r) return;
        foreach (var m in r.materials)
            if (m is not null && m.shader.name == ShaderName) ResetTextures(m, m.mainTexture);
    }

    public void ResetTextures(Material? material, Texture2D? MainTexture)
    {
        if (material is null) return;
        material.mainTexture = MainTexture;
        m_texture = new Texture2D(textureWidth, textureHeight) { name = "SplatterLayer" };
        var fill = (Color32)c_color;
        var pixels = m_texture.pixels32;
        Array.Fill(pixels, fill);
        m_texture.Apply();
        material.SetTexture(Material.DrawingTexId, m_texture);
        _material = material;
        isEnabled = true;
    }

    /// <summary>The material that shows the layer (null before the first reset).</summary>
    public Material? layerMaterial => _material;

    public void PaintOn(Vector2 textureCoord, Texture2D splashTexture)
    {
        if (!isEnabled || m_texture is null) return;
        var w = splashTexture.width;
        var h = splashTexture.height;
        var x0 = (int)(textureCoord.X * textureWidth) - w / 2;
        var y0 = (int)(textureCoord.Y * textureHeight) - h / 2;
        var src = splashTexture.pixels32;
        var dst = m_texture.pixels32;
        for (var j = 0; j < h; j++)
        {
            var y = y0 + j;
            if ((uint)y >= textureHeight) continue;
            for (var i = 0; i < w; i++)
            {
                var x = x0 + i;
                if ((uint)x >= textureWidth) continue;
                Color s = src[j * w + i];
                if (s.a <= 0f) continue;
                Color d = dst[y * textureWidth + x];
                var k = Math.Clamp(s.a, 0f, 1f);
                dst[y * textureWidth + x] = new Color(d.r + (s.r - d.r) * k, d.g + (s.g - d.g) * k, d.b + (s.b - d.b) * k, Math.Min(1f, d.a + s.a));
            }
        }
        m_texture.Apply();
        // The decal is drawn from the first splash on: a clear layer would cost a transparent pass every frame.
        if (GetComponent<Renderer>() is { enabled: false } r) r.enabled = true;
    }
}
