namespace Zimbrelo.Engine.Rendering;

/// <summary>
/// Base of the components that draw a mesh: on/off, materials (one per submesh) and world bounds. Registered
/// with the host's render system while its object is active.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _materials = [];
    private bool _instanced;
    private RenderSystem? _system;

    public bool enabled { get; set; } = true;

    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool receiveShadows { get; set; } = true;

    /// <summary>Drawn in this order within the same render queue (lower first).</summary>
    public int sortingOrder { get; set; }

    public bool isVisible => enabled && owner is not null && !destroyed && gameObject.activeInHierarchy;

    /// <summary>The mesh this renderer draws (from its mesh filter, or its own for a skinned renderer).</summary>
    public abstract Mesh? DrawnMesh { get; }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            _instanced = false;
        }
    }

    /// <summary>The materials as shared with other renderers (the array itself; assign to change the list).</summary>
    public Material?[] sharedMaterials
    {
        get => _materials;
        set { _materials = value ?? []; _instanced = false; }
    }

    /// <summary>This renderer's own copy of the first material, made on first use and kept.</summary>
    public Material? material
    {
        get
        {
            Instantiate();
            return sharedMaterial;
        }
        set
        {
            sharedMaterial = value;
            _instanced = true;
        }
    }

    /// <summary>This renderer's own copies of all its materials, each named "X (Instance)".</summary>
    public Material?[] materials
    {
        get
        {
            Instantiate();
            return _materials;
        }
        set
        {
            _materials = value ?? [];
            _instanced = true;
        }
    }

    /// <summary>The renderer's materials (shared or copies, whichever it draws with) into a list, without copying them.</summary>
    public void GetSharedMaterials(List<Material?> into)
    {
        into.Clear();
        into.AddRange(_materials);
    }

    private void Instantiate()
    {
        if (_instanced) return;
        _instanced = true;
        var copies = new Material?[_materials.Length];
        for (var i = 0; i < copies.Length; i++)
        {
            var m = _materials[i];
            if (m is null) continue;
            copies[i] = new Material(m) { name = m.name.EndsWith(" (Instance)", StringComparison.Ordinal) ? m.name : m.name + " (Instance)" };
        }
        _materials = copies;
    }

    /// <summary>The world-space box around the drawn mesh.</summary>
    public Bounds bounds
    {
        get
        {
            var m = DrawnMesh;
            if (m is null || owner is null) return new Bounds(owner?.transform.position ?? default, default);
            return m.bounds.Transformed(transform.localToWorldMatrix);
        }
    }

    internal override void OnHierarchyActivated()
    {
        _system ??= GameHost.CurrentOrNull is { } h ? RenderSystem.Of(h) : null;
        if (_system is not null) RenderSystem.Add(_system.renderers, this);
    }

    internal override void OnHierarchyDeactivated() => _system?.renderers.Remove(this);

    internal override void OnDestroyedInternal() => _system?.renderers.Remove(this);

    internal override void OnCloned(Dictionary<EngineObject, EngineObject> map)
    {
        _system = null;
        // A template's own material copies are copied again, so the clone can be recoloured on its own.
        if (_instanced)
        {
            var copies = new Material?[_materials.Length];
            for (var i = 0; i < copies.Length; i++) copies[i] = _materials[i] is { } m ? new Material(m) : null;
            _materials = copies;
        }
        else _materials = (Material?[])_materials.Clone();
    }
}
