/*
 * Runs SqliteStore against real files in a temporary folder: first a plain write, close and
 * reopen, then OpenOrRecover on paths that hold no usable store. xUnit builds a new instance for
 * each test and theory row, so every case has its own folder and can reuse the name store.db. The
 * recovery tests put the bad file or folder in place first, open through OpenOrRecover with a
 * host's log, and then check that the store works.
 */
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Store;

public sealed class SqliteStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-store-").FullName;

    public void Dispose()
    {
        // A pooled connection keeps its file open after it is closed, and Windows refuses to
        // delete an open file, so the pools are emptied before the folder goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void ValuesSurviveAReopenAndMissingKeysReadDefaults()
    {
        var path = Path.Combine(_dir, "store.db");
        using (var s = SqliteStore.Open(path))
        {
            s.SetInt("HighScore", 1234);
            s.SetFloat("Volume", 0.25f);
            s.SetString("Name", "Vumbo ção");
            // Written and then deleted, so the later HasKey check shows that the deletion itself
            // lasted, not just that the key was never there.
            s.SetInt("Gone", 1);
            s.DeleteKey("Gone");
        }
        using (var s = SqliteStore.Open(path))
        {
            Assert.Equal(1234, s.GetInt("HighScore"));
            Assert.Equal(0.25f, s.GetFloat("Volume"));
            Assert.Equal("Vumbo ção", s.GetString("Name"));
            Assert.False(s.HasKey("Gone"));
            Assert.Equal(0, s.GetInt("Missing"));
            Assert.Equal("", s.GetString("Missing"));
            // A key read as another kind gives the default, as it would on the phone.
            Assert.Equal(0f, s.GetFloat("HighScore"));
            Assert.Equal(7, s.GetInt("Name", 7));
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("SQLite format 3\0 followed by nonsense that is not a database page at all")]
    public void ACorruptStoreIsMovedAsideAndAFreshOneStarts(string content)
    {
        var path = Path.Combine(_dir, "store.db");
        // The padding takes the file past 4096 bytes, SQLite's default page size. The second row
        // also begins with SQLite's real 16-byte signature, so a check of the signature alone
        // would accept it.
        File.WriteAllText(path, content + new string('x', 5000));
        using var host = new GameHost();
        using var store = SqliteStore.OpenOrRecover(path, host.Log);
        store.SetInt("HighScore", 5);
        Assert.Equal(5, store.GetInt("HighScore"));
        Assert.Contains(Directory.GetFiles(_dir), f => Path.GetFileName(f).StartsWith("store.db.corrupt-", StringComparison.Ordinal));
        Assert.True(host.Log.Contains("moved to"));
    }

    [Fact]
    public void TheGameStartsWithAStoreThatCannotBeOpened()
    {
        // A folder where the file should be: nothing can be moved aside, so the game runs on memory.
        var path = Path.Combine(_dir, "store.db");
        Directory.CreateDirectory(path);
        using var host = new GameHost();
        using var store = SqliteStore.OpenOrRecover(path, host.Log);
        store.SetInt("k", 1);
        Assert.Equal(1, store.GetInt("k"));
        Assert.True(host.Log.WarningCount >= 1);
    }

    [Fact]
    public void AnotherProgramsDatabaseIsMovedAsideByteForByteUntouched()
    {
        var path = Path.Combine(_dir, "store.db");
        // Without pooling, disposing the connection really closes the file, so the bytes read next
        // are its final ones.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var c = other.CreateCommand();
            c.CommandText = "CREATE TABLE scores(name TEXT, points INTEGER); INSERT INTO scores VALUES('ana', 7);";
            c.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(path);
        using var host = new GameHost();

        using (var store = SqliteStore.OpenOrRecover(path, host.Log)) store.SetInt("HighScore", 5);

        // The pattern would also match a -wal or -shm file moved along with the database, so
        // exactly one file may have been set aside.
        var aside = Assert.Single(Directory.GetFiles(_dir, "store.db.corrupt-*"));
        Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.False(File.Exists(aside + "-wal"));
        using var again = SqliteStore.Open(path);
        Assert.Equal(5, again.GetInt("HighScore"));
    }
}
