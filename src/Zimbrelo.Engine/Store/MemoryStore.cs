/*
 * Keeps typed values in one dictionary shared with derived stores: reads go straight to it, and
 * the three setters funnel through Put. A store that persists overrides Put and the deletes,
 * changing the dictionary before queuing the write, so reads see it at once. The dictionary has no
 * lock.
 */
namespace Zimbrelo.Engine;

/// <summary>A store that lives in memory only: tests, and the fallback when no data folder can be written.</summary>
public class MemoryStore : IKeyValueStore
{
    internal readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);

    /// <summary>
    /// The stored kind must match, as nothing is converted: after SetInt("a", 5), GetFloat("a", 1f)
    /// returns 1.
    /// </summary>
    public virtual int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? (int)v.Int : defaultValue;

    public virtual float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? (float)v.Float : defaultValue;

    public virtual string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.Text ?? "" : defaultValue;

    public void SetInt(string key, int value) => Put(key, new StoredValue(StoredKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Put(key, new StoredValue(StoredKind.Float, 0, value, null));
    /// <summary>
    /// Null becomes an empty string, so HasKey is true afterwards.
    /// </summary>
    public void SetString(string key, string value) => Put(key, new StoredValue(StoredKind.String, 0, 0, value ?? ""));

    public bool HasKey(string key) => values.ContainsKey(key);

    public virtual void DeleteKey(string key) => values.Remove(key);

    public virtual void DeleteAll() => values.Clear();

    public virtual void Save() { }

    /// <summary>
    /// A live view: adding a key during enumeration makes the enumeration throw.
    /// </summary>
    public IEnumerable<string> Keys => values.Keys;

    public virtual StoreHealth Health => StoreHealth.Saving;

    public virtual string? Problem => null;

    private protected virtual void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
    }

    public virtual void Dispose() { }
}
