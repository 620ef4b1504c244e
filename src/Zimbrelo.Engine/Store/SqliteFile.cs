using Microsoft.Data.Sqlite;

namespace Zimbrelo.Engine;

/// <summary>
/// Opens the SQLite files the game keeps (the player store, the local leaderboards): read-only checks come
/// first, so a file that turns out unusable is moved aside exactly as it was found; only then is it switched
/// to write-ahead logging. Also tells real corruption (which moves a file aside) from a file that is only
/// busy, locked, read-only or on a full or failing disk (which is left alone and tried again next start).
/// </summary>
internal static class SqliteFile
{
    /// <summary>
    /// Seconds a statement waits for another program's lock before it fails. The library's default is 30 s;
    /// the game's writes wait off the frame and try again, so a short wait is enough.
    /// </summary>
    public const int BusySeconds = 1;

    /// <summary>Opens <paramref name="path"/> (creating it and its folder), checks it, and returns the open connection.</summary>
    /// <param name="what">names the file in a failed check's message</param>
    /// <param name="checkOwn">throws <see cref="SqliteException"/> when the file holds data that is not this owner's</param>
    public static SqliteConnection OpenChecked(string path, string what, Action<SqliteConnection> checkOwn)
    {
        // SQLite would open a named pipe or a device and wait on it for ever.
        OutsideFile.RefuseSpecial(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = BusySeconds,
        }.ToString();
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok") throw new SqliteException($"{what} check failed: {result}", SQLITE_CORRUPT);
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

    /// <summary>
    /// Opens an existing file for reading only, as a fallback when it cannot be written; when even taking a
    /// read lock fails (a read-only folder without the journal's index), reads it as an unchanging file.
    /// </summary>
    public static SqliteConnection OpenReadOnly(string path)
    {
        OutsideFile.RefuseSpecial(path);
        try
        {
            return OpenRead(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = BusySeconds }.ToString());
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLITE_CANTOPEN or SQLITE_READONLY or SQLITE_IOERR or SQLITE_PERM)
        {
            var uri = "file:" + Uri.EscapeDataString(Path.GetFullPath(path)).Replace("%2F", "/", StringComparison.Ordinal) + "?mode=ro&immutable=1";
            return OpenRead(new SqliteConnectionStringBuilder { DataSource = uri, Pooling = false, DefaultTimeout = BusySeconds }.ToString());
        }
    }

    private static SqliteConnection OpenRead(string cs)
    {
        var db = new SqliteConnection(cs);
        try
        {
            db.Open();
            Exec(db, "SELECT COUNT(*) FROM sqlite_master");
            return db;
        }
        catch
        {
            Close(db);
            throw;
        }
    }

    /// <summary>
    /// Whether a failed open means the file itself is damaged or not ours (moved aside), rather than a lock, a
    /// read-only or full disk, or an I/O error, after which the file must be left exactly as it is.
    /// </summary>
    public static bool IsCorruption(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB,
        // A row that cannot be read as the kind it claims: the file holds data this game never wrote.
        InvalidCastException or FormatException => true,
        _ => false,
    };

    /// <summary>Whether a failed open or write is worth telling the player about and trying again later.</summary>
    public static bool IsOpenFailure(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException;

    /// <summary>The reason of a failure in plain words, for the log.</summary>
    public static string Reason(Exception e) => e is SqliteException s ? s.SqliteErrorCode switch
    {
        SQLITE_BUSY or SQLITE_LOCKED => "another program holds it locked",
        SQLITE_READONLY => "it is read-only",
        SQLITE_FULL => "the disk is full",
        SQLITE_CANTOPEN or SQLITE_PERM => "it cannot be opened for writing",
        SQLITE_IOERR => "the disk reported an input/output error",
        _ => s.Message,
    } : e.Message;

    /// <summary>
    /// Moves a damaged file and its journal aside under "NAME.corrupt-TIME" (with "-2", "-3" ... when that name is
    /// taken), never over an earlier one; returns the new name.
    /// </summary>
    public static string MoveAside(string path)
    {
        var stamp = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (var n = 1; n < 1000; n++)
        {
            var aside = n == 1 ? stamp : $"{stamp}-{n}";
            if (File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm")) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
            }
            catch (IOException) when (File.Exists(aside))
            {
                continue;
            }
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: false);
            return aside;
        }
        throw new IOException($"no free name to move '{path}' aside");
    }

    /// <summary>How long SQLite itself waits for another program's write lock before a write counts as failed.</summary>
    public const int LockWaitMilliseconds = 100;

    /// <summary>
    /// Runs <paramref name="write"/> in one write transaction, begun through SQLite itself: the library's own
    /// retry on a lock cannot wait less than a whole second, while SQLite's busy timeout gives up after
    /// <see cref="LockWaitMilliseconds"/>. Throws <see cref="SqliteException"/> (nothing written) on failure.
    /// </summary>
    public static void WriteTransaction(SqliteConnection db, Action write)
    {
        SQLitePCL.raw.sqlite3_busy_timeout(db.Handle, LockWaitMilliseconds);
        Raw(db, "BEGIN IMMEDIATE");
        try
        {
            write();
            Raw(db, "COMMIT");
        }
        catch
        {
            SQLitePCL.raw.sqlite3_exec(db.Handle, "ROLLBACK");
            throw;
        }
    }

    private static void Raw(SqliteConnection db, string sql)
    {
        var rc = SQLitePCL.raw.sqlite3_exec(db.Handle, sql);
        if (rc != 0) throw new SqliteException(SQLitePCL.raw.sqlite3_errmsg(db.Handle).utf8_to_string(), rc);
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

    public const int SQLITE_PERM = 3, SQLITE_BUSY = 5, SQLITE_LOCKED = 6, SQLITE_READONLY = 8, SQLITE_IOERR = 10, SQLITE_CORRUPT = 11,
        SQLITE_FULL = 13, SQLITE_CANTOPEN = 14, SQLITE_NOTADB = 26;
}
