using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game.Content.Characters;

/// <summary>
/// Gathers tinted primitives into one vertex-coloured mesh per moving part, so a whole character draws in a
/// handful of calls with a single material.
/// </summary>
public sealed class ModelParts
{
    private static readonly Lazy<Mesh> UnitBox = new(() => MeshFactory.Box(1f, 1f, 1f));
    private static readonly Lazy<Mesh> UnitSphere = new(() => MeshFactory.Sphere(0.5f, 14, 10));
    private static readonly Lazy<Mesh> UnitCylinder = new(() => MeshFactory.Cylinder(0.5f, 1f, 10));
    private static readonly Lazy<Mesh> UnitCone = new(() => MeshFactory.Cone(0.5f, 1f, 10));
    private static readonly Lazy<Mesh> UnitCapsule = new(() => MeshFactory.Capsule(0.5f, 2f, 10, 4));

    private readonly List<CombineInstance> _pieces = new();

    /// <summary>The one material every part of this model is drawn with; the colours live in the vertices.</summary>
    public Material Material { get; } = new("Standard") { name = "CharacterVertexColour", color = Color.white };

    public ModelParts Box(Vector3 centre, Vector3 size, Color c, Vector3 euler = default) => Add(UnitBox.Value, centre, size, c, euler);

    public ModelParts Sphere(Vector3 centre, Vector3 size, Color c, Vector3 euler = default) => Add(UnitSphere.Value, centre, size, c, euler);

    /// <summary>A cylinder standing on its axis, <paramref name="size"/>.Y tall.</summary>
    public ModelParts Cylinder(Vector3 centre, Vector3 size, Color c, Vector3 euler = default) => Add(UnitCylinder.Value, centre, size, c, euler);

    /// <summary>A cone with its tip towards +y before <paramref name="euler"/> turns it.</summary>
    public ModelParts Cone(Vector3 centre, Vector3 size, Color c, Vector3 euler = default) => Add(UnitCone.Value, centre, size, c, euler);

    /// <summary>A capsule <paramref name="size"/>.Y tall overall, <paramref name="size"/>.X wide.</summary>
    public ModelParts Capsule(Vector3 centre, Vector3 size, Color c, Vector3 euler = default) =>
        Add(UnitCapsule.Value, centre, new Vector3(size.X, size.Y / 2f, size.Z), c, euler);

    private ModelParts Add(Mesh mesh, Vector3 centre, Vector3 size, Color c, Vector3 euler)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(euler)) * Matrix4x4.CreateTranslation(centre);
        _pieces.Add(new CombineInstance(mesh, m, c));
        return this;
    }

    /// <summary>Makes the part object under <paramref name="parent"/> at <paramref name="localPosition"/>, drawing everything added so far.</summary>
    public GameObject Build(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        if (_pieces.Count > 0)
        {
            go.AddComponent<MeshFilter>().sharedMesh = MeshCombiner.Combine(_pieces, true, name);
            go.AddComponent<MeshRenderer>().sharedMaterial = Material;
        }
        _pieces.Clear();
        return go;
    }
}
