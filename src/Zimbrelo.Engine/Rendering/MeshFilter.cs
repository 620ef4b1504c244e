namespace Zimbrelo.Engine.Rendering;

/// <summary>Holds the mesh a mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;
    private bool _own;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set { _mesh = value; _own = false; }
    }

    /// <summary>This filter's own copy of the mesh, made on first use (editing it leaves other users alone).</summary>
    public Mesh? mesh
    {
        get
        {
            if (!_own && _mesh is not null)
            {
                _mesh = _mesh.Clone();
                _own = true;
            }
            return _mesh;
        }
        set { _mesh = value; _own = true; }
    }

    internal override void OnCloned(Dictionary<EngineObject, EngineObject> map)
    {
        if (_own && _mesh is not null) _mesh = _mesh.Clone();
    }
}
