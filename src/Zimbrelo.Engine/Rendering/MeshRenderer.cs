namespace Zimbrelo.Engine.Rendering;

/// <summary>Draws the mesh of the mesh filter on its object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public override Mesh? DrawnMesh
    {
        get
        {
            if (_filter is null || _filter.owner != owner) _filter = owner?.GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }

    internal override void OnCloned(Dictionary<EngineObject, EngineObject> map)
    {
        base.OnCloned(map);
        _filter = null;
    }
}
