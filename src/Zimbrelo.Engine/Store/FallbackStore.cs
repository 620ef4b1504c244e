namespace Zimbrelo.Engine;

/// <summary>
/// The store of a session whose store file cannot be written: the values that could be read (none when the file
/// could not be read at all), kept in memory. The file itself is left as it was, to be tried again next start.
/// </summary>
public sealed class FallbackStore : MemoryStore
{
    private readonly StoreHealth _health;
    private readonly string _problem;

    public FallbackStore(StoreHealth health, string problem)
    {
        _health = health;
        _problem = problem;
    }

    public override StoreHealth Health => _health;

    public override string? Problem => _problem;

    internal void Load(string key, StoredValue value) => values[key] = value;
}
