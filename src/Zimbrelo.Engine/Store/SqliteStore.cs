using Microsoft.Data.Sqlite;

namespace Zimbrelo.Engine;

/// <summary>
/// The player's store in an SQLite file. Every write is its own committed transaction (WAL journal), so a
/// value whose Set returned survives the process being killed. Reads come from memory.
/// </summary>
public sealed class SqliteStore : MemoryStore
{
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _pKey, _pKind, _pInt, _pFloat, _pText, _pDelKey;

    public string Path { get; }

    private SqliteStore(string path, SqliteConnection db)
    {
        Path = path;
        _db = db;
        _upsert = db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, kind, ivalue, fvalue, svalue) VALUES($k, $kind, $i, $f, $s) " +
                              "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, ivalue = excluded.ivalue, fvalue = excluded.fvalue, svalue = excluded.svalue";
        _pKey = _upsert.Parameters.Add("$k", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _pInt = _upsert.Parameters.Add("$i", SqliteType.Integer);
        _pFloat = _upsert.Parameters.Add("$f", SqliteType.Real);
        _pText = _upsert.Parameters.Add("$s", SqliteType.Text);
        _upsert.Prepare();
        _delete = db.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $k";
        _pDelKey = _delete.Parameters.Add("$k", SqliteType.Text);
        _delete.Prepare();
    }

    /// <summary>Opens (or creates) the store; throws <see cref="SqliteException"/> when the file is not a usable store.</summary>
    public static SqliteStore Open(string path)
    {
        // Everything is checked before anything is written, so a file that is not ours is moved aside untouched.
        var db = SqliteFile.OpenChecked(path, "store", CheckIsPlayerStore);
        try
        {
            SqliteFile.Exec(db, "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, ivalue INTEGER, fvalue REAL, svalue TEXT) WITHOUT ROWID");
            var store = new SqliteStore(path, db);
            using var read = db.CreateCommand();
            read.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var kind = (StoredKind)r.GetInt32(1);
                store.values[r.GetString(0)] = kind switch
                {
                    StoredKind.Int => new StoredValue(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), 0, null),
                    StoredKind.Float => new StoredValue(kind, 0, r.IsDBNull(3) ? 0 : r.GetDouble(3), null),
                    _ => new StoredValue(StoredKind.String, 0, 0, r.IsDBNull(4) ? "" : r.GetString(4)),
                };
            }
            return store;
        }
        catch
        {
            SqliteFile.Close(db);
            throw;
        }
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/>; a corrupt or unreadable file is moved aside (kept for
    /// inspection) and a fresh store is used, so the game always starts. Only when even that fails does the
    /// game run on a memory store.
    /// </summary>
    public static IKeyValueStore OpenOrRecover(string path, GameLog? log)
    {
        try
        {
            return Open(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                    if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
                log?.Warning($"The player store '{path}' could not be read ({e.Message}); it was moved to '{aside}' and a new store was started.");
                return Open(path);
            }
            catch (Exception e2)
            {
                log?.Warning($"The player store '{path}' could not be opened ({e2.Message}); this session keeps its data in memory only.");
                return new MemoryStore();
            }
        }
    }

    // A fresh file has no tables; a store has exactly the columns it writes. Anything else is another program's data.
    private static void CheckIsPlayerStore(SqliteConnection db)
    {
        var tables = new List<string>();
        using (var list = db.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            using var r = list.ExecuteReader();
            while (r.Read()) tables.Add(r.GetString(0));
        }
        if (tables.Count == 0) return;
        if (!tables.Contains("prefs")) throw new SqliteException("the file is a database but not a player store", 26);
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = db.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(prefs)";
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(1));
        }
        foreach (var c in new[] { "key", "kind", "ivalue", "fvalue", "svalue" })
            if (!columns.Contains(c)) throw new SqliteException($"the store's table has no column '{c}'", 26);
    }

    private protected override void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _pKey.Value = key;
        _pKind.Value = (int)value.Kind;
        _pInt.Value = value.Int;
        _pFloat.Value = value.Float;
        _pText.Value = (object?)value.Text ?? DBNull.Value;
        _upsert.ExecuteNonQuery();
        values[key] = value;
    }

    public override void DeleteKey(string key)
    {
        _pDelKey.Value = key;
        _delete.ExecuteNonQuery();
        values.Remove(key);
    }

    public override void DeleteAll()
    {
        SqliteFile.Exec(_db, "DELETE FROM prefs");
        values.Clear();
    }

    public override void Save()
    {
        // Every write is already committed; a checkpoint folds the journal into the file.
        SqliteFile.Exec(_db, "PRAGMA wal_checkpoint(PASSIVE)");
    }

    public override void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _db.Dispose();
    }
}
