using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Zimbrelo.Engine.Physics;

namespace Zimbrelo.Engine;

/// <summary>
/// A scripted component. The host calls, in this order within a frame: input sampling, then
/// <see cref="Awake"/> and <see cref="OnEnable"/> as soon as an object becomes active (at creation or
/// activation), <see cref="Start"/> once before the first <see cref="Update"/> (a behaviour created during
/// Update starts next frame), the fixed steps (<see cref="FixedUpdate"/> then physics and its contact
/// callbacks), <see cref="Update"/>, routines, animation, <see cref="LateUpdate"/>, rendering,
/// end-of-frame routines and finally the destroys queued during the frame
/// (<see cref="OnDisable"/> then <see cref="OnDestroy"/>).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal int hostIndex = -1;
    internal readonly BehaviourKind kind;
    internal GameHost? host;

    protected Behaviour()
    {
        kind = BehaviourKind.For(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (owner is null || destroyed) return;
            if (value) { if (owner.activeInHierarchy) host!.Activate(this); }
            else host!.Deactivate(this, stopRoutines: false);
        }
    }

    public bool isActiveAndEnabled => _enabled && owner is not null && !destroyed && owner.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var h = host ?? GameHost.Current;
        return h.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null) return;
        (host ?? GameHost.Current).Routines.Stop(routine);
    }

    public void StopAllCoroutines() => (host ?? GameHost.Current).Routines.StopAll(this);

    internal override void OnAttached()
    {
        host = GameHost.Current;
        host.Register(this);
    }

    internal override void OnHierarchyActivated()
    {
        if (_enabled) host!.Activate(this);
    }

    internal override void OnHierarchyDeactivated()
    {
        host!.Deactivate(this, stopRoutines: true);
    }
}

/// <summary>Which lifecycle methods a behaviour type overrides, so the host skips empty calls.</summary>
internal sealed class BehaviourKind
{
    private static readonly ConcurrentDictionary<Type, BehaviourKind> Cache = new();

    public bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasCollision, HasTrigger;

    public static BehaviourKind For(Type t) => Cache.GetOrAdd(t, static type =>
    {
        static bool Overrides(Type type, string method)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
                Type.EmptyTypes, null);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
        static bool OverridesAny(Type type, string[] names)
        {
            foreach (var n in names)
            {
                var ms = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
                foreach (var m in ms)
                    if (m.Name == n && m.DeclaringType != typeof(Behaviour)) return true;
            }
            return false;
        }
        return new BehaviourKind
        {
            HasUpdate = Overrides(type, "Update"),
            HasLateUpdate = Overrides(type, "LateUpdate"),
            HasFixedUpdate = Overrides(type, "FixedUpdate"),
            HasCollision = OverridesAny(type, ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"]),
            HasTrigger = OverridesAny(type, ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"]),
        };
    });
}
