namespace Zimbrelo.Engine;

/// <summary>
/// The persistent key-value store of player data; missing keys read 0 or empty. Reads come from memory; a write is
/// committed before the call returns whenever the disk lets it within a few milliseconds, and otherwise kept and
/// retried in the background (see <see cref="Health"/>): a write never freezes the frame and never throws for a
/// locked or full disk.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
    IEnumerable<string> Keys { get; }

    /// <summary>Whether writes reach the disk now; read once a frame by the host, so it must be cheap.</summary>
    StoreHealth Health => StoreHealth.Saving;

    /// <summary>Why <see cref="Health"/> is not <see cref="StoreHealth.Saving"/>, in plain words (null when it is).</summary>
    string? Problem => null;
}
