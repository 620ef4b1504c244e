using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>Base of everything that lives in a scene (game objects and components); called for naming, destroying, cloning and lookups.</summary>
public abstract class EngineObject
{
    private string _name = "";

    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has been destroyed (or when it is null): singleton accessors re-find on this.</summary>
    public static bool IsDestroyed(EngineObject? obj) => obj is null || obj.destroyed;

    /// <summary>Destroys the object at the end of the current frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.destroyed) return;
        GameHost.Current.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, skipping the end-of-frame queue (tests and teardown).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        GameHost.Current.DestroyNow(obj);
    }

    /// <summary>Marks a root object to survive single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        GameHost.Current.Scenes.MakePersistent(go.transform.root.gameObject);
    }

    public static T Instantiate<T>(T template) where T : EngineObject
        => Cloner.Clone(template, null, null, null);

    public static T Instantiate<T>(T template, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Clone(template, parent, null, null, worldPositionStays);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation) where T : EngineObject
        => Cloner.Clone(template, null, position, rotation);

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
        => Cloner.Clone(template, parent, position, rotation);

    /// <summary>First active object of the type in the loaded scenes, in scene order.</summary>
    public static T? FindObjectOfType<T>() where T : class => GameHost.Current.Scenes.FindObjectOfType<T>(false);

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class => GameHost.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => GameHost.Current.Scenes.FindObjectsOfType<T>(includeInactive).ToArray();

    public override string ToString() => $"{name} ({GetType().Name})";
}
