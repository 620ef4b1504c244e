/*
 * Holds the root objects of one scene, which SceneSystem searches and clears; child objects are
 * reached through their roots.
 */
namespace Zimbrelo.Engine;

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    private static int _nextHandle;

    internal Scene(string name)
    {
        this.name = name;
        handle = Interlocked.Increment(ref _nextHandle);
    }

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => roots.Count;

    /// <summary>
    /// Returns a copy, so callers can destroy or move roots while looping over it.
    /// </summary>
    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        // Adding a root again keeps its first position.
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => name;
}
