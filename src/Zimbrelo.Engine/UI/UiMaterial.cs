namespace Zimbrelo.Engine.UI;

/// <summary>
/// A material for UI graphics with named properties. "UI/Blur" (and any material carrying "_Size") draws a
/// blurred copy of what is behind the graphic, softer as "_Size" grows.
/// </summary>
public sealed class UiMaterial : IGraphicMaterial
{
    public const string BlurShader = "UI/Blur";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public UiMaterial(string shaderName = "UI/Default")
    {
        this.shaderName = shaderName;
        name = shaderName;
    }

    /// <summary>A copy with the same shader and properties, named "X (Instance)".</summary>
    public UiMaterial(UiMaterial source) : this(source.shaderName)
    {
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        name = source.name + " (Instance)";
    }

    public string name { get; set; }
    public string shaderName { get; }

    public static UiMaterial CreateBlur() => new(BlurShader) { name = "Blur" };

    public bool HasProperty(string property)
        => _floats.ContainsKey(property) || _colors.ContainsKey(property) || _textures.ContainsKey(property)
           || (shaderName == BlurShader && property == "_Size");

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;
    public void SetFloat(string property, float value) => _floats[property] = value;
    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.white;
    public void SetColor(string property, Color value) => _colors[property] = value;
    public Texture2D? GetTexture(string property) => _textures.TryGetValue(property, out var v) ? v : null;
    public void SetTexture(string property, Texture2D? value) => _textures[property] = value;
}
