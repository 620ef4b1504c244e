/*
 * Runs SqliteStore against a real file in a temporary folder while something outside the store
 * gets in its way. The lock and disk tests seed a value with Record, raise the fault, open with
 * OpenOrRecover and then check the store's health, its values and the host's log. ReadBack and
 * Aside judge the outcome from outside: one reopens the file, the other lists the copies that were
 * moved away. Where the outcome depends on the background writer, the store is handed to a
 * GameHost, Eventually steps that host, and the store is disposed before the file is read again.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Zimbrelo.Engine;
using Zimbrelo.Tests.Support;

namespace Zimbrelo.Engine.Tests.Store;

/// <summary>
/// The store under the faults a player's machine has: another program holding the file locked, a full disk, a
/// read-only folder, a pipe in place of the file. The record is never reset, the file is never moved aside for
/// them, and a write never freezes the caller.
/// </summary>
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has a folder and a store
    /// file of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-store-faults-").FullName;

    public void Dispose()
    {
        // Closed connections stay in the SQLite library's pool with the file still open. They are
        // cleared first because an open file can keep the folder from being deleted on some
        // systems.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    private string StorePath => Path.Combine(_dir, "store.db");

    /// <summary>
    /// The store is disposed before this returns, so the seeded value is in the file and the
    /// seeding holds nothing open when the test raises its fault.
    /// </summary>
    private static void Record(string path, int highScore)
    {
        using var s = SqliteStore.Open(path);
        s.SetInt("HighScore", highScore);
    }

    private static int ReadBack(string path)
    {
        using var s = SqliteStore.Open(path);
        return s.GetInt("HighScore");
    }

    /// <summary>
    /// Matches by the name prefix of a moved file. If that prefix changes, the checks for an empty
    /// result would go on passing without testing anything, so this pattern has to change with it.
    /// </summary>
    private static string[] Aside(string dir) => Directory.GetFiles(dir, "store.db.corrupt-*");

    /// <summary>Another program's connection that holds the file: "write" lets readers in, "exclusive" keeps everyone out.</summary>
    private static SqliteConnection Lock(string path, bool exclusive)
    {
        // Without pooling, closing the connection really closes the file and gives the lock back;
        // a pooled connection could stay open behind the test.
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        other.Open();
        using var c = other.CreateCommand();
        // The prefs table must already be there, so Record has to run first. The insert is never
        // committed: closing the connection rolls it back, and no 'lock' row stays in the file. In
        // WAL mode BEGIN EXCLUSIVE alone still lets readers in, which the exclusive locking mode
        // prevents.
        c.CommandText = exclusive ? "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO prefs VALUES('lock', 0, 1, 0, NULL);" : "BEGIN IMMEDIATE; INSERT INTO prefs VALUES('lock', 0, 1, 0, NULL);";
        c.ExecuteNonQuery();
        // Handed over open: the lock lasts until the caller closes or disposes the connection.
        return other;
    }

    /// <summary>Steps the host in real time until the condition holds: the store's writer works on the wall clock.</summary>
    private static bool Eventually(GameHost host, Func<bool> condition, double seconds)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            if (condition()) return true;
            // Gives the writer time between frames. With a limit of 10 s this makes at most about
            // 1000 steps.
            Thread.Sleep(10);
        }
        // One last look, in case the condition came true during the final sleep.
        return condition();
    }

    // Everyone kept out (another program's exclusive lock) at the very start: the file is left for the next start.
    [Fact]
    public void AStoreLockedByAnotherProgramAtStartIsLeftAloneAndTheRecordSurvives()
    {
        Record(StorePath, 3677);
        using var host = new GameHost();
        using (var other = Lock(StorePath, exclusive: true))
        {
            using var store = SqliteStore.OpenOrRecover(StorePath, host.Log);
            Assert.Equal(StoreHealth.MemoryOnly, store.Health);
            store.SetInt("HighScore", 12);
            Assert.Equal(12, store.GetInt("HighScore"));
            // The lock goes before the store is disposed at the end of this block, so a late write
            // of 12 could reach the file. Reading 3677 afterwards shows that none did.
            other.Close();
        }
        Assert.Empty(Aside(_dir));
        Assert.True(host.Log.Contains("left as it is"), "no warning says the store was kept");
        Assert.True(host.Log.Contains("another program holds it locked"));
        // The next start finds the record as it was.
        Assert.Equal(3677, ReadBack(StorePath));
    }

    // Only writers kept out: the record is read, and writes wait for the lock in the background.
    [Fact]
    public void AStoreWriteLockedAtStartIsReadAndWrittenOnceTheLockGoes()
    {
        Record(StorePath, 3677);
        using var host = new GameHost();
        var other = Lock(StorePath, exclusive: false);
        host.Store = SqliteStore.OpenOrRecover(StorePath, host.Log);
        Assert.Equal(3677, host.Store.GetInt("HighScore"));
        host.Store.SetInt("HighScore", 4000);
        // The health changes only after the writer has tried and failed, so it is waited for
        // rather than asserted straight after SetInt.
        Assert.True(Eventually(host, () => host.Store.Health == StoreHealth.WritesFailing, 10), "the lock went unnoticed");
        other.Dispose();
        Assert.True(Eventually(host, () => host.Store.Health == StoreHealth.Saving, 10), "the kept write never landed");
        // The store must let go of the file before ReadBack opens it. The host is disposed only at
        // the end of the test and gets a MemoryStore so that it is not left holding the closed
        // one.
        host.Store.Dispose();
        host.Store = new MemoryStore();
        Assert.Equal(4000, ReadBack(StorePath));
        Assert.Empty(Aside(_dir));
    }

    [Fact]
    public void AWriteLockHeldMidSessionNeitherFreezesTheCallerNorLosesTheValue()
    {
        Record(StorePath, 100);
        using var host = new GameHost();
        host.Store = SqliteStore.OpenOrRecover(StorePath, host.Log);
        var other = Lock(StorePath, exclusive: false);
        // One clock spans all three writes, so a single one held up by the library would already
        // break the 5 s limit.
        var clock = Stopwatch.StartNew();
        host.Store.SetInt("HighScore", 3677);
        host.Store.SetInt("TutorialPlayed", 1);
        host.Store.SetString("LastFileSaved", "Rua");
        // The library's own busy wait would hold each of these for 30 s.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the writes held the caller {clock.Elapsed}");
        // The lock is still held and the file still says 100, so 3677 can only come from what the
        // store keeps in memory.
        Assert.Equal(3677, host.Store.GetInt("HighScore"));
        Assert.True(Eventually(host, () => host.Log.Contains("cannot be written now"), 10), "no warning while the lock is held");
        Assert.Equal(StoreHealth.WritesFailing, host.Store.Health);

        other.Dispose();
        // The frame tells the player once it has seen the writes land; the store may land them just after a frame.
        Assert.True(Eventually(host, () => host.Log.Contains("saving again"), 10), "the kept writes never landed");
        Assert.Equal(StoreHealth.Saving, host.Store.Health);
        host.Store.Dispose();
        host.Store = new MemoryStore();
        using var again = SqliteStore.Open(StorePath);
        Assert.Equal(3677, again.GetInt("HighScore"));
        Assert.Equal(1, again.GetInt("TutorialPlayed"));
        Assert.Equal("Rua", again.GetString("LastFileSaved"));
    }

    [SkippableFact]
    public void ADiskThatFillsMidSessionKeepsTheWritesUntilThereIsRoomAgain()
    {
        using var fs = TinyFileSystem.TryMount(256);
        // Where the mount is refused the test is reported as skipped, not as passed.
        Skip.If(fs is null, "no tmpfs can be mounted here");
        var path = Path.Combine(fs!.Root, "store.db");
        Record(path, 100);
        using var host = new GameHost();
        host.Store = SqliteStore.OpenOrRecover(path, host.Log);
        // Filled only after the store is open, so the fault meets a running session and not the
        // start.
        fs.Fill();
        // Enough to need new pages: a full disk refuses them.
        for (var i = 0; i < 200; i++) host.Store.SetString($"k{i}", new string('x', 500));
        // Comes after 200 × 500 = 100,000 characters of filler, and is the value looked for in the
        // file once there is room.
        host.Store.SetInt("HighScore", 3677);
        // Either message will do: the test asks that the player is told, not which wording the
        // failure leads to.
        Assert.True(Eventually(host, () => host.Log.Contains("the disk is full") || host.Log.Contains("cannot be written now"), 10),
            "the full disk went unnoticed");
        Assert.Equal(StoreHealth.WritesFailing, host.Store.Health);

        fs.Free();
        Assert.True(Eventually(host, () => host.Store.Health == StoreHealth.Saving, 10), "the kept writes never landed");
        host.Store.Dispose();
        host.Store = new MemoryStore();
        Assert.Equal(3677, ReadBack(path));
        Assert.Empty(Aside(fs.Root));
    }

    [SkippableFact]
    public void AFullDiskAtStartDoesNotResetTheRecord()
    {
        using var fs = TinyFileSystem.TryMount(256);
        Skip.If(fs is null, "no tmpfs can be mounted here");
        var path = Path.Combine(fs!.Root, "store.db");
        Record(path, 3677);
        // Filled after seeding, because Record needs room to write.
        fs.Fill();
        using var host = new GameHost();
        using (var store = SqliteStore.OpenOrRecover(path, host.Log))
        {
            Assert.Equal(3677, store.GetInt("HighScore"));
            store.SetInt("HighScore", 5);
        }
        Assert.Empty(Aside(fs.Root));
        fs.Free();
        // The store was closed with the disk still full, so both values are acceptable: 5 if the
        // last write got through, 3677 if it did not. Any other number would mean the record was
        // reset.
        Assert.Contains(ReadBack(path), new[] { 3677, 5 });
    }

    [SkippableFact]
    public void AReadOnlyFolderIsPlayedFromWithoutSaving()
    {
        using var fs = TinyFileSystem.TryMount(256);
        Skip.If(fs is null, "no tmpfs can be mounted here");
        var path = Path.Combine(fs!.Root, "store.db");
        Record(path, 3677);
        // The record has to be written first; after this the folder takes no more writes.
        fs.MakeReadOnly();
        using var host = new GameHost();
        using var store = SqliteStore.OpenOrRecover(path, host.Log);
        Assert.Equal(StoreHealth.ReadOnly, store.Health);
        Assert.Equal(3677, store.GetInt("HighScore"));
        store.SetInt("HighScore", 9);
        // The new value counts for this session only, since a ReadOnly store has nowhere to save
        // it.
        Assert.Equal(9, store.GetInt("HighScore"));
        Assert.True(host.Log.Contains("left as it is"));
        Assert.Empty(Aside(fs.Root));
    }

    [SkippableFact]
    public void ANamedPipeInPlaceOfTheStoreIsNotWaitedOn()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes as files are a Unix matter");
        HostileFiles.NamedPipe(StorePath);
        using var host = new GameHost();
        // On Linux, opening a pipe to read blocks until somebody opens it to write, and nobody
        // does here. The limit of 20 s is there for an open that waits on it.
        var store = HostileFiles.Within(TimeSpan.FromSeconds(20), () => SqliteStore.OpenOrRecover(StorePath, host.Log), "the store open");
        using (store)
        {
            Assert.Equal(StoreHealth.MemoryOnly, store.Health);
            store.SetInt("HighScore", 1);
        }
        Assert.Empty(Aside(_dir));
        Assert.True(host.Log.Contains("named pipe"));
    }

    [Fact]
    public void ACorruptStoreMovedAsideTwiceInOneSecondKeepsBothCopies()
    {
        using var host = new GameHost();
        for (var i = 0; i < 2; i++)
        {
            // Replaces the good store that the previous round left behind. The number in the text
            // tells the two copies apart afterwards.
            File.WriteAllText(StorePath, $"garbage {i} " + new string('x', 5000));
            using var store = SqliteStore.OpenOrRecover(StorePath, host.Log);
            Assert.Equal(StoreHealth.Saving, store.Health);
        }
        var aside = Aside(_dir);
        // If the second copy took the name of the first, fewer than two files would be left.
        Assert.Equal(2, aside.Length);
        // The first nine characters are "garbage 0" or "garbage 1". They are sorted because
        // GetFiles promises no order.
        Assert.Equal(["garbage 0", "garbage 1"], aside.Select(f => File.ReadAllText(f)[..9]).Order(StringComparer.Ordinal));
    }
}
