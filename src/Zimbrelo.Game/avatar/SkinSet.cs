using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>One model part of a costume and the textures to put on its materials.</summary>
// Serializable: each character copy gets its own costume table, pointing at its own parts.
[Serializable]
public sealed class SkinSet
{
    public string name = "";
    public GameObject? element;
    public List<SkinMaterial> materials = new();
}
