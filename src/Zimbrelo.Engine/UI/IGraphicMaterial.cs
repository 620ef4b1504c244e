namespace Zimbrelo.Engine.UI;

/// <summary>What a UI graphic needs of a material: its shader's name and named float, colour and texture properties (e.g. "_Size" of the blur backdrop). Read by the renderer each frame.</summary>
public interface IGraphicMaterial
{
    string shaderName { get; }
    bool HasProperty(string property);
    float GetFloat(string property);
    void SetFloat(string property, float value);
    Color GetColor(string property);
    void SetColor(string property, Color value);
    Texture2D? GetTexture(string property);
    void SetTexture(string property, Texture2D? value);
}
