namespace Zimbrelo.Game;

/// <summary>A costume: the parts it switches on (with their textures) and the parts it switches off.</summary>
// Serializable: each character copy gets its own costume table, pointing at its own parts.
[Serializable]
public sealed class Skin
{
    public string name = "";
    public List<SkinSet> activeElements = new();
    public List<SkinSet> inactiveElement = new();
}
