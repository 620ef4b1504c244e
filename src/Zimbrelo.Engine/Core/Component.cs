namespace Zimbrelo.Engine;

/// <summary>Something attached to a game object; called through its object for lookups and tags.</summary>
public abstract class Component : EngineObject
{
    internal GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");

    public virtual Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? base.name;
        set { if (owner is not null) owner.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = gameObject.GetComponent<T>()!;
        return component is not null;
    }
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Called by the object right after the component is attached, before Awake (engine components register here).</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the object becomes active in the hierarchy (or the component is attached to an active one).</summary>
    internal virtual void OnHierarchyActivated() { }

    /// <summary>Called when the object stops being active in the hierarchy.</summary>
    internal virtual void OnHierarchyDeactivated() { }

    /// <summary>Called once when the component is destroyed.</summary>
    internal virtual void OnDestroyedInternal() { }

    /// <summary>Called after cloning, with the map from template objects to their clones.</summary>
    internal virtual void OnCloned(Dictionary<EngineObject, EngineObject> map) { }
}
