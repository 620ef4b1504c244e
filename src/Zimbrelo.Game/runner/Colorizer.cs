using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>Gives a decoration random colours when it appears, so a street of the same props never looks copied.</summary>
public sealed class Colorizer : Behaviour
{
    public List<ColorizerMaterialColor> objects = new();

    protected override void Awake()
    {
        foreach (var record in objects)
        {
            if (record.renderer is null || record.material is null || record.colors.Count == 0) continue;
            var wanted = record.material.name + " (Instance)";
            foreach (var m in record.renderer.materials)
                if (m is not null && m.name == wanted)
                    m.color = record.colors[CosmeticRandom.Range(0, record.colors.Count)];
        }
    }
}
