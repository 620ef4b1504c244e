namespace Zimbrelo.Engine.Rendering;

/// <summary>
/// A renderer holding its own mesh. Content models are built from rigid parts moved by their transforms, so it
/// draws the mesh rigidly with its object; it exists so model parts can be addressed like the game expects.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }

    public Transform? rootBone { get; set; }

    public override Mesh? DrawnMesh => sharedMesh;
}
