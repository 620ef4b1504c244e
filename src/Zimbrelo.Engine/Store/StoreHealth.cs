namespace Zimbrelo.Engine;

/// <summary>Whether what the game sets in its store reaches the disk.</summary>
public enum StoreHealth
{
    /// <summary>Every write is committed (or a memory store that never promised more, as in tests).</summary>
    Saving = 0,

    /// <summary>The store file could be read but not written (locked, read-only, full disk): values live in memory this session.</summary>
    ReadOnly = 1,

    /// <summary>The store file could not be used at all: the session starts empty and keeps its values in memory.</summary>
    MemoryOnly = 2,

    /// <summary>Writes are failing now (locked by another program, full disk); they are kept and tried again.</summary>
    WritesFailing = 3,
}
