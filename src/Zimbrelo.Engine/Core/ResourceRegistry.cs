namespace Zimbrelo.Engine;

/// <summary>Resources found by path without extension; the same object comes back for the same path.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<(Type, string), object?> _cache = new();
    private readonly Dictionary<(Type, string), Func<object?>> _registered = new();
    private readonly Dictionary<Type, List<Func<string, object?>>> _providers = new();

    /// <summary>Registers one resource made by code (a generated clip, a built template).</summary>
    public void Register<T>(string path, Func<T> factory) where T : class => _registered[(typeof(T), Normalize(path))] = factory;

    /// <summary>Registers a way to find resources of a type by path (files under a folder, embedded data).</summary>
    public void AddProvider<T>(Func<string, T?> provider) where T : class
    {
        if (!_providers.TryGetValue(typeof(T), out var list)) _providers[typeof(T)] = list = new();
        list.Add(provider);
    }

    public T? Load<T>(string path) where T : class
    {
        var key = (typeof(T), Normalize(path));
        if (_cache.TryGetValue(key, out var cached)) return (T?)cached;
        object? found = null;
        if (_registered.TryGetValue(key, out var f)) found = f();
        else if (_providers.TryGetValue(typeof(T), out var list))
            foreach (var p in list)
            {
                found = p(key.Item2);
                if (found is not null) break;
            }
        if (found is not null) _cache[key] = found;
        return (T?)found;
    }

    public bool Exists<T>(string path) where T : class => Load<T>(path) is not null;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
