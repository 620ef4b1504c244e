using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>Gives decorations a random colour when they wake: each copy of the source material gets its own draw.</summary>
public sealed class Colorizer : Behaviour
{
    public List<ColorizerMaterialColor> objects = new();

    protected override void Awake()
    {
        foreach (var o in objects)
        {
            var r = Own(o.renderer);
            if (r is null || o.material is null || o.colors.Count == 0) continue;
            foreach (var m in r.materials)
                if (m is not null && IsInstanceOf(m.name, o.material.name)) m.color = o.colors[CosmeticRandom.Range(0, o.colors.Count)];
        }
    }

    private const string InstanceSuffix = " (Instance)";

    // The renderer's own copy of the material is named "<source> (Instance)"; compared in place, as every
    // decoration of a block lay wakes here.
    private static bool IsInstanceOf(string copy, string source) =>
        copy.Length == source.Length + InstanceSuffix.Length && copy.StartsWith(source, StringComparison.Ordinal) &&
        copy.EndsWith(InstanceSuffix, StringComparison.Ordinal);

    // NOTE: a copy of a decoration keeps the records of its template, whose renderers belong to the template;
    // the copy's own renderer is the one of the same name below this object.
    private MeshRenderer? Own(MeshRenderer? r)
    {
        if (r is null || IsDestroyed(r)) return null;
        if (r.transform == transform || r.transform.IsChildOf(transform)) return r;
        var mine = r.name == name ? transform : transform.FindDeep(r.name);
        return mine?.GetComponent<MeshRenderer>();
    }
}
