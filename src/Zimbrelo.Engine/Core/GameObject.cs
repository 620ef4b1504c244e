/*
 * Holds one scene node's components and tells them when they become active or inactive. The links
 * between Transforms form the tree that activity checks, searches and callbacks walk. An object is
 * active only if its own flag and those of all its ancestors are set; SetActive, a change of
 * parent and the end of cloning send a change down the tree, where a descendant switched off by
 * its own flag ends the walk, as nothing changes for it. Making an object needs a current
 * GameHost.
 */
namespace Zimbrelo.Engine;

/// <summary>A named, tagged node of a scene holding a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform is in this list too, as its first entry, so loops over components reach it as
    /// well.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal Transform transformRef;
    internal Scene? sceneRef;
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    /// <summary>Creates an object at the root of the scene being built, else of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, (Scene?)null) { }

    public GameObject(string name, params Type[] componentTypes) : this(name, (Scene?)null)
    {
        // Each one is attached and activated before the next is made, so its Awake can find the
        // types listed before it but not those after.
        foreach (var t in componentTypes) AddComponent(t);
    }

    internal GameObject(string name, Scene? scene)
    {
        this.name = name;
        transformRef = new Transform();
        AttachRaw(transformRef);
        // Read even when a scene is passed, so the constructor throws on a thread with no current
        // host.
        var host = GameHost.Current;
        sceneRef = scene ?? host.Scenes.SceneForNewObjects;
        sceneRef.AddRoot(this);
    }

    public Transform transform => transformRef;
    public GameObject gameObject => this;
    public Scene scene => sceneRef!;

    public string tag
    {
        get => _tag;
        // Null and empty become "Untagged", so a tag is never empty and CompareTag("") is false.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public int layer { get; set; }

    public bool CompareTag(string t) => _tag == t;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            // Worked out afresh by walking up to the root, so there is no cached state to keep in
            // step, and the cost grows with depth.
            if (destroyed) return false;
            for (var t = transformRef; t is not null; t = t.parentRef)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        // A root counts as having an active parent.
        var parentActive = transformRef.parentRef?.gameObject.activeInHierarchy ?? true;
        _activeSelf = value;
        // Under an inactive ancestor only the flag changes; the callbacks come when that ancestor
        // is switched on.
        if (!parentActive) return;
        if (value) PropagateActivated(this);
        else DeactivateSubtree(this);
    }

    /// <summary>Runs the deactivation of a subtree whose root has just stopped being active.</summary>
    private static void DeactivateSubtree(GameObject root)
    {
        // The root's own flag is not tested: after SetActive(false) it is already off, and
        // PropagateDeactivated would return at once.
        for (var i = 0; i < root.components.Count; i++) root.components[i].OnHierarchyDeactivated();
        var children = root.transformRef.children;
        for (var i = 0; i < children.Count; i++) PropagateDeactivated(children[i].gameObject);
    }

    private static void PropagateActivated(GameObject go)
    {
        if (!go._activeSelf || go.destroyed) return;
        // Copy: an Awake may add components or children.
        var count = go.components.Count;
        // Components added by an Awake are activated by AddComponent, so the starting count is
        // enough; the second bound covers removals.
        for (var i = 0; i < count && i < go.components.Count; i++)
        {
            // Checked each time, because the callback before may have switched the object off or
            // destroyed it.
            if (!go._activeSelf || go.destroyed) return;
            go.components[i].OnHierarchyActivated();
        }
        var children = go.transformRef.children;
        for (var i = 0; i < children.Count; i++) PropagateActivated(children[i].gameObject);
    }

    private static void PropagateDeactivated(GameObject go)
    {
        // Switched off by its own flag, so it was inactive already and must not be told again.
        if (!go._activeSelf) return;
        for (var i = 0; i < go.components.Count; i++) go.components[i].OnHierarchyDeactivated();
        var children = go.transformRef.children;
        for (var i = 0; i < children.Count; i++) PropagateDeactivated(children[i].gameObject);
    }

    /// <summary>
    /// The caller reads wasActive before it changes the parent link and calls this after. A move
    /// between two active parents runs no callbacks.
    /// </summary>
    internal void NotifyParentChanged(bool wasActive)
    {
        var nowActive = activeInHierarchy;
        if (wasActive == nowActive) return;
        if (nowActive) PropagateActivated(this);
        else DeactivateSubtree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // The type also needs a public constructor without parameters, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component (lets components take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.owner is not null) throw new InvalidOperationException("component already attached");
        // An object has exactly one transform, so a new one takes the old one's place instead of
        // being added.
        if (component is Transform t)
        {
            ReplaceTransform(t);
            return component;
        }
        AttachRaw(component);
        component.OnAttached();
        // On an inactive object the component waits, and PropagateActivated reaches it later.
        if (activeInHierarchy) component.OnHierarchyActivated();
        return component;
    }

    internal void AttachRaw(Component c)
    {
        c.owner = this;
        components.Add(c);
    }

    private void ReplaceTransform(Transform t)
    {
        var old = transformRef;
        t.owner = this;
        // Copied before the swap, while the old transform is still in use. The new one takes the
        // same place in the list, and the old one is marked destroyed for anyone still holding it.
        t.CopyFrom(old);
        components[components.IndexOf(old)] = t;
        transformRef = t;
        old.owner = null;
        old.destroyed = true;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>Sets the flag without running any callbacks (copies under construction).</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Unlike ReplaceTransform this copies nothing over, so t must bring its own values; the object
    /// is entered anew as a scene root.
    /// </summary>
    internal void ReplaceTransformForClone(Transform t)
    {
        var old = transformRef;
        t.owner = this;
        components[components.IndexOf(old)] = t;
        transformRef = t;
        sceneRef?.RemoveRoot(this);
        old.owner = null;
        old.destroyed = true;
        sceneRef?.AddRoot(this);
    }

    /// <summary>Runs Awake/OnEnable over a finished copy.</summary>
    internal void ActivateAfterClone() => PropagateActivated(this);

    public T? GetComponent<T>() where T : class
    {
        // The first match in list order wins, and T may be an interface. Destroyed entries can
        // still be in the list, hence the flag test.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Leaves out the whole branch, since nothing below an inactive object is active. The
        // search goes depth first, the object itself before its children.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transformRef.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        // Adds to the list without clearing it, so one list gathers the whole subtree.
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in transformRef.children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores whether objects are active.
        for (var t = transformRef; t is not null; t = t.parentRef)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>First active object with the name in the loaded scenes; a path "a/b" walks children.</summary>
    public static GameObject? Find(string name) => GameHost.Current.Scenes.FindByName(name);

    public static GameObject? FindWithTag(string tag) => GameHost.Current.Scenes.FindByTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => GameHost.Current.Scenes.FindAllByTag(tag);

    public void SendMessageToBehaviours(Action<Behaviour> action)
    {
        // Loops over a copy, as the action may add or remove components; the activity test comes
        // just before each call.
        foreach (var c in components.ToArray()) if (c is Behaviour b && b.isActiveAndEnabled) action(b);
    }
}
