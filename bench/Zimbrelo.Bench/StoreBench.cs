/*
 * Times a thousand integer writes and a thousand reads against a SQLite store in a temporary
 * directory. Setup opens the store and fills the keys that both benchmarks share, and Cleanup
 * closes the store before deleting its directory.
 */
using BenchmarkDotNet.Attributes;
using Zimbrelo.Engine;

namespace Zimbrelo.Bench;

/// <summary>The player store on disk: writing 1,000 keys (each its own committed write) and reading them back.</summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string _dir = "";
    private SqliteStore _store = null!;
    private string[] _keys = [];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("zimbrelo-bench-").FullName;
        _store = SqliteStore.Open(Path.Combine(_dir, "store.db"));
        _keys = Enumerable.Range(0, 1000).Select(i => $"key{i}").ToArray();
        // Seeding every key first means Write overwrites existing keys, and Read finds them all
        // even if Write has not run.
        foreach (var k in _keys) _store.SetInt(k, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Description = "write 1,000 keys")]
    public void Write()
    {
        for (var i = 0; i < _keys.Length; i++) _store.SetInt(_keys[i], i);
    }

    [Benchmark(Description = "read 1,000 keys")]
    public int Read()
    {
        var sum = 0;
        for (var i = 0; i < _keys.Length; i++) sum += _store.GetInt(_keys[i]);
        return sum;
    }
}
