using Microsoft.Data.Sqlite;

namespace Zimbrelo.Engine;

/// <summary>
/// Opens the SQLite files the game keeps (the player store, the local leaderboards): read-only checks come
/// first, so a file that turns out unusable is moved aside exactly as it was found; only then is it switched
/// to write-ahead logging.
/// </summary>
internal static class SqliteFile
{
    /// <summary>Opens <paramref name="path"/> (creating it and its folder), checks it, and returns the open connection.</summary>
    /// <param name="what">names the file in a failed check's message</param>
    /// <param name="checkOwn">throws <see cref="SqliteException"/> when the file holds data that is not this owner's</param>
    public static SqliteConnection OpenChecked(string path, string what, Action<SqliteConnection> checkOwn)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new SqliteException($"{what} check failed: {result}", 11);
            }
            checkOwn(db);
            Exec(db, "PRAGMA journal_mode=WAL");
            Exec(db, "PRAGMA synchronous=NORMAL");
            return db;
        }
        catch
        {
            Close(db);
            throw;
        }
    }

    /// <summary>Closes a connection that failed to become usable, so its file can be moved aside at once.</summary>
    public static void Close(SqliteConnection db)
    {
        db.Dispose();
        SqliteConnection.ClearAllPools();
    }

    public static void Exec(SqliteConnection db, string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
