using Microsoft.Data.Sqlite;

namespace Zimbrelo.Engine;

/// <summary>
/// The player's store in an SQLite file. Reads come from memory. Writes are committed by a writer thread of the
/// store's own, each batch in one transaction (WAL journal): a Set waits a few milliseconds for its commit, so in
/// normal play a value whose Set returned survives the process being killed; when the file is locked by another
/// program or the disk is full, the Set returns at once, the writes are kept in order and tried again, and
/// <see cref="Health"/> says so — the frame never waits for the disk and a write never throws.
/// </summary>
public sealed class SqliteStore : MemoryStore
{
    /// <summary>
    /// The longest a Set waits for its commit while the store is healthy. It returns as soon as the write is
    /// committed (well under a millisecond) or has failed (a lock is seen within <see cref="SqliteFile.LockWaitMilliseconds"/>);
    /// this cap only bounds a disk that is very slow without failing.
    /// </summary>
    public static readonly TimeSpan AcknowledgeWait = TimeSpan.FromSeconds(1);


    /// <summary>How long closing the store waits for writes still failing before it gives them up.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private static readonly TimeSpan BusyRetry = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan FailedRetry = TimeSpan.FromSeconds(1);

    private enum OpKind { Put, Delete, DeleteAll, Checkpoint }

    private readonly record struct Op(OpKind Kind, string? Key, StoredValue Value);

    private readonly SqliteConnection _db;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteParameter _pKey, _pKind, _pInt, _pFloat, _pText, _pDelKey;

    // Guarded by _gate: the writes not yet committed, in order, and how many were ever queued and committed.
    private readonly object _gate = new();
    private readonly List<Op> _queue = new();
    private long _queued, _committed, _failures;
    private bool _closing;
    private DateTime _closeBy;
    private readonly Thread _writer;

    private volatile StoreHealth _health;
    private volatile string? _problem;

    public string Path { get; }

    public override StoreHealth Health => _health;

    public override string? Problem => _problem;

    /// <summary>Writes that could not be committed before the store was closed (lost).</summary>
    public int Unsaved { get; private set; }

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
        _deleteAll = db.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        foreach (var c in new[] { _upsert, _delete, _deleteAll }) c.CommandTimeout = SqliteFile.BusySeconds;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "store writer" };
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
            foreach (var (key, value) in ReadAll(db)) store.values[key] = value;
            store._writer.Start();
            return store;
        }
        catch
        {
            SqliteFile.Close(db);
            throw;
        }
    }

    private static IEnumerable<(string Key, StoredValue Value)> ReadAll(SqliteConnection db)
    {
        using var read = db.CreateCommand();
        read.CommandText = "SELECT key, kind, ivalue, fvalue, svalue FROM prefs";
        using var r = read.ExecuteReader();
        while (r.Read())
        {
            var kind = (StoredKind)r.GetInt32(1);
            yield return (r.GetString(0), kind switch
            {
                StoredKind.Int => new StoredValue(kind, r.IsDBNull(2) ? 0 : r.GetInt64(2), 0, null),
                StoredKind.Float => new StoredValue(kind, 0, r.IsDBNull(3) ? 0 : r.GetDouble(3), null),
                _ => new StoredValue(StoredKind.String, 0, 0, r.IsDBNull(4) ? "" : r.GetString(4)),
            });
        }
    }

    /// <summary>
    /// Opens the store at <paramref name="path"/> so that the game always starts and never loses a record:
    /// only a file that fails its integrity check (or holds another program's data) is moved aside, under a
    /// name that never replaces an earlier one, and a fresh store is started. A file that is busy, locked,
    /// read-only, on a full disk or failing to read is left exactly as it is: the session runs on the values
    /// that can be read from it (<see cref="StoreHealth.ReadOnly"/>), or on memory alone
    /// (<see cref="StoreHealth.MemoryOnly"/>), and the next start tries again.
    /// </summary>
    public static IKeyValueStore OpenOrRecover(string path, GameLog? log)
    {
        try
        {
            return Open(path);
        }
        catch (Exception e) when (SqliteFile.IsOpenFailure(e) && SqliteFile.IsCorruption(e))
        {
            try
            {
                var aside = SqliteFile.MoveAside(path);
                log?.Warning($"The player store '{path}' could not be read ({e.Message}); it was moved to '{aside}' and a new store was started.");
                return Open(path);
            }
            catch (Exception e2) when (SqliteFile.IsOpenFailure(e2))
            {
                log?.Warning($"The player store '{path}' could not be opened ({SqliteFile.Reason(e2)}); this session keeps its data in memory only.");
                return new FallbackStore(StoreHealth.MemoryOnly, SqliteFile.Reason(e2));
            }
        }
        catch (Exception e) when (SqliteFile.IsOpenFailure(e))
        {
            return ReadOnlyFallback(path, SqliteFile.Reason(e), log);
        }
    }

    // The file is kept as it is; what can be read from it is played with, and nothing is written this session.
    private static FallbackStore ReadOnlyFallback(string path, string reason, GameLog? log)
    {
        try
        {
            using var db = SqliteFile.OpenReadOnly(path);
            CheckIsPlayerStore(db);
            var store = new FallbackStore(StoreHealth.ReadOnly, reason);
            foreach (var (key, value) in ReadAll(db)) store.Load(key, value);
            SqliteFile.Close(db);
            log?.Warning($"The player store '{path}' cannot be written now ({reason}); it was left as it is, and this session plays on " +
                         $"the {store.Keys.Count()} values read from it without saving (the next start tries again).");
            return store;
        }
        catch (Exception e) when (SqliteFile.IsOpenFailure(e))
        {
            log?.Warning($"The player store '{path}' cannot be used now ({reason}); it was left as it is, and this session keeps its data " +
                         "in memory only (the next start tries again).");
            return new FallbackStore(StoreHealth.MemoryOnly, reason);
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
        if (!tables.Contains("prefs")) throw new SqliteException("the file is a database but not a player store", SqliteFile.SQLITE_NOTADB);
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = db.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(prefs)";
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(1));
        }
        foreach (var c in new[] { "key", "kind", "ivalue", "fvalue", "svalue" })
            if (!columns.Contains(c)) throw new SqliteException($"the store's table has no column '{c}'", SqliteFile.SQLITE_NOTADB);
    }

    // ---- Writes -------------------------------------------------------------------------------------------------

    private protected override void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        Queue(new Op(OpKind.Put, key, value));
    }

    public override void DeleteKey(string key)
    {
        values.Remove(key);
        Queue(new Op(OpKind.Delete, key, default));
    }

    public override void DeleteAll()
    {
        values.Clear();
        Queue(new Op(OpKind.DeleteAll, null, default));
    }

    public override void Save()
    {
        // Every write is already committed or queued; a checkpoint folds the journal into the file.
        Queue(new Op(OpKind.Checkpoint, null, default));
    }

    private void Queue(Op op)
    {
        lock (_gate)
        {
            if (_closing) throw new ObjectDisposedException(nameof(SqliteStore));
            _queue.Add(op);
            var mine = ++_queued;
            // Behind a backlog (a lock, a full disk) nothing is waited for: the frame goes on.
            var wait = _health == StoreHealth.Saving && _committed == mine - 1;
            Monitor.PulseAll(_gate);
            if (!wait) return;
            var failures = _failures;
            var until = Environment.TickCount64 + (long)AcknowledgeWait.TotalMilliseconds;
            while (_committed < mine && _failures == failures)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0) return;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            Op[] batch;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closing) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                batch = _queue.ToArray();
            }

            Exception? failure = null;
            try
            {
                Commit(batch);
            }
            catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
            {
                failure = e;
            }

            lock (_gate)
            {
                if (failure is null)
                {
                    _queue.RemoveRange(0, batch.Length);
                    _committed += batch.Length;
                    _problem = null;
                    _health = StoreHealth.Saving;
                    Monitor.PulseAll(_gate);
                    continue;
                }
                _problem = SqliteFile.Reason(failure);
                _health = StoreHealth.WritesFailing;
                _failures++;
                Monitor.PulseAll(_gate);
                if (_closing && DateTime.UtcNow >= _closeBy) return;
                // Wait before trying again; new writes join the queue meanwhile and go with the next attempt.
                var busy = failure is SqliteException { SqliteErrorCode: SqliteFile.SQLITE_BUSY or SqliteFile.SQLITE_LOCKED };
                var until = DateTime.UtcNow + (busy ? BusyRetry : FailedRetry);
                while (!(_closing && DateTime.UtcNow >= _closeBy))
                {
                    // Read the clock once: between a check and a second reading the wait can turn negative,
                    // which Monitor.Wait refuses with an exception that ends the writer thread (and the process).
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) break;
                    Monitor.Wait(_gate, left);
                }
            }
        }
    }

    private void Commit(Op[] batch)
    {
        var checkpoint = false;
        SqliteFile.WriteTransaction(_db, () =>
        {
            foreach (var op in batch)
            {
                switch (op.Kind)
                {
                    case OpKind.Put:
                        _pKey.Value = op.Key;
                        _pKind.Value = (int)op.Value.Kind;
                        _pInt.Value = op.Value.Int;
                        _pFloat.Value = op.Value.Float;
                        _pText.Value = (object?)op.Value.Text ?? DBNull.Value;
                        _upsert.ExecuteNonQuery();
                        break;
                    case OpKind.Delete:
                        _pDelKey.Value = op.Key;
                        _delete.ExecuteNonQuery();
                        break;
                    case OpKind.DeleteAll:
                        _deleteAll.ExecuteNonQuery();
                        break;
                    default:
                        checkpoint = true;
                        break;
                }
            }
        });
        if (checkpoint)
        {
            try
            {
                SqliteFile.Exec(_db, "PRAGMA wal_checkpoint(PASSIVE)");
            }
            catch (SqliteException)
            {
                // A checkpoint only tidies the journal; a lock just leaves it for later.
            }
        }
    }

    public override void Dispose()
    {
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            _closeBy = DateTime.UtcNow + CloseWait;
            Monitor.PulseAll(_gate);
        }
        // A write stuck in another program's lock ends within its busy wait after the deadline.
        _writer.Join(CloseWait + TimeSpan.FromSeconds(SqliteFile.BusySeconds + 1));
        lock (_gate) Unsaved = _queue.Count(static o => o.Kind != OpKind.Checkpoint);
        if (_writer.IsAlive) return;
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _db.Dispose();
    }
}
