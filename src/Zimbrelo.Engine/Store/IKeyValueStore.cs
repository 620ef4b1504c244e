namespace Zimbrelo.Engine;

/// <summary>The persistent key-value store of player data; missing keys read 0 or empty. Writes reach the disk before the call returns.</summary>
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
}
