using Zimbrelo.Engine;

// Writes keys to a player store as fast as it can and says "ok N" after each write has returned; the crash-safety
// test kills it at random moments and checks that every acknowledged value is there.
if (args.Length != 2 || !int.TryParse(args[1], out var start))
{
    Console.Error.WriteLine("usage: StoreTorture STORE_PATH FIRST_INDEX");
    return 2;
}
using var store = SqliteStore.Open(args[0]);
var stdout = Console.Out;
for (var i = start; ; i++)
{
    store.SetInt($"k{i}", i * 7);
    store.SetString($"s{i % 50}", $"value {i}");
    stdout.WriteLine($"ok {i}");
    stdout.Flush();
}
