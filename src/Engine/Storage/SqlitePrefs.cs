using System.Globalization;
using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine.Storage;

/// <summary>
/// The stored-settings store in <c>prefs.db</c> of the data folder. A set outside a batch is its own
/// committed statement, so it is on disk when the call returns; a batch keeps its sets in memory and
/// commits them as one transaction when the outermost batch ends (SqlitePrefs.Batch.cs). A damaged file is kept aside under a new
/// name and a fresh store starts. One instance per data folder: take <see cref="DataFolderLock"/> first.
/// The store is shared by every thread: a set made on another thread while a batch is open joins it.
/// </summary>
public sealed partial class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "prefs.db";

    private const string TypeInt = "int";
    private const string TypeFloat = "float";
    private const string TypeString = "string";

    /// <summary>Seconds a statement waits for a lock another program holds, in SQLite and in the driver.</summary>
    public const int BusySeconds = 2;
    /// <summary>Past this size the background checkpoint also starts the write-ahead log over, once the writer pauses.</summary>
    public const long WalRestartBytes = 1 << 20;
    /// <summary>Past this size the writer itself starts the log over: the bound under any write rate.</summary>
    public const long WalLimitBytes = 8 * WalRestartBytes;
    // How long the writer must have been quiet before the background restart may make it wait.
    private static readonly TimeSpan QuietBeforeRestart = TimeSpan.FromMilliseconds(250);
    private long _lastWrite = System.Diagnostics.Stopwatch.GetTimestamp();
    /// <summary>A log that was started over is cut back to this size.</summary>
    public const long JournalSizeLimit = 1 << 20;
    /// <summary>How often values that could not be written are tried again.</summary>
    public static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _get, _set, _has, _delete, _deleteAll;
    private readonly SqliteParameter _getKey, _setKey, _setType, _setValue, _hasKey, _deleteKey;
    private bool _disposed;
    // The log is folded back into the file on a worker, never inside a set: a checkpoint syncs the
    // file to disk, which can take milliseconds, and sets happen inside game frames.
    private const int WritesPerCheckpoint = 200;
    private int _writesSinceCheckpoint;
    private Task? _checkpoint;
    private bool _checkpointFailed;
    private int _batchDepth;

    // A value is (type, text); null stands for "deleted".
    private sealed record Entry(string Type, string Value);
    // What this instance knows the file holds (null: absent), so a read costs no query; it is the
    // only writer of its folder. Emptied when a batch is undone.
    private readonly Dictionary<string, Entry?> _known = new(StringComparer.Ordinal);
    // Every open batch's sets, innermost last: a write that fails inside a batch still has the
    // whole batch at hand, so the move is kept in memory rather than lost.
    private readonly List<Dictionary<string, Entry?>> _staged = new();
    // Per open batch: whether it deleted everything before its own sets.
    private readonly List<bool> _stagedClear = new();
    // While writes fail: what the file lacks, with a version so a retry removes only what it wrote.
    private readonly Dictionary<string, (Entry? Value, long Version)> _unsaved = new(StringComparer.Ordinal);
    private bool _unsavedDeleteAll;
    private long _version;
    private volatile bool _failing;
    private int _saveFailures;
    private Timer? _retry;
    private int _retrying;
    private volatile bool _fullDisk;

    /// <summary>The database file this store writes, or null when it fell back to memory.</summary>
    public string? FilePath { get; }

    /// <summary>The name the damaged file was kept under at open, if it was damaged.</summary>
    public string? KeptDamagedFile { get; }

    public SqlitePrefs(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);

        SqliteConnection db;
        try
        {
            try
            {
                db = OpenChecked(path);
            }
            catch (Exception ex) when (IsDamage(ex))
            {
                KeptDamagedFile = KeepAside(path, ex.Message);
                db = OpenChecked(path);
            }
            FilePath = path;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The folder is unusable (read-only, full, locked, or the damaged file could not be moved):
            // play on with settings that last this session rather than not start at all. The file is
            // never written later: this session started from defaults and would overwrite real progress.
            Log.Error($"Stored settings: cannot open '{path}' ({ex.Message}); this session's progress will not be saved.");
            db = Open("Data Source=:memory:");
            CreateSchema(db);
            _failing = true;
            _saveFailures = 1;
        }

        _db = db;
        _get = Command("SELECT type, value FROM prefs WHERE key = $key", out _getKey);
        _has = Command("SELECT 1 FROM prefs WHERE key = $key", out _hasKey);
        _delete = Command("DELETE FROM prefs WHERE key = $key", out _deleteKey);
        _set = Command(
            "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value",
            out _setKey);
        _setType = _set.Parameters.Add("$type", SqliteType.Text);
        _setValue = _set.Parameters.Add("$value", SqliteType.Text);
        _deleteAll = _db.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";
        foreach (var c in new[] { _get, _has, _delete, _set, _deleteAll }) c.Prepare();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        var raw = Read(key, TypeInt);
        if (raw == null) return defaultValue;
        if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        ReportUnreadable(key, TypeInt, raw);
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var raw = Read(key, TypeFloat);
        if (raw == null) return defaultValue;
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        ReportUnreadable(key, TypeFloat, raw);
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "") => Read(key, TypeString) ?? defaultValue;

    public void SetInt(string key, int value) => Write(key, TypeInt, value.ToString(CultureInfo.InvariantCulture));

    // "R" gives the shortest text that parses back to the same bits (NaN and infinities included).
    public void SetFloat(string key, float value) => Write(key, TypeFloat, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string value) => Write(key, TypeString, value ?? "");

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (TryUnsaved(key, out var e)) return e != null;
            if (_known.TryGetValue(key, out var k)) return k != null;
            _hasKey.Value = key;
            try
            {
                return _has.ExecuteScalar() != null;
            }
            catch (SqliteException ex)
            {
                Log.Error($"Stored settings: cannot read '{key}': {ex.Message}");
                return false;
            }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            StoreDamage.Forget(key);
            _known[key] = null;
            if (_batchDepth > 0) { _staged[^1][key] = null; return; }
            if (_failing)
            {
                KeepUnsaved(key, null);
                return;
            }
            _deleteKey.Value = key;
            if (!TryExecute(_delete, key)) KeepUnsaved(key, null);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            StoreDamage.Reset();
            _known.Clear();
            if (_batchDepth > 0)
            {
                _staged[^1].Clear();
                _stagedClear[^1] = true;
                return;
            }
            _unsaved.Clear();
            if (_failing)
            {
                _unsavedDeleteAll = true;
                return;
            }
            if (!TryExecute(_deleteAll, "*")) _unsavedDeleteAll = true;
        }
    }

    public void Save() { }

    /// <summary>
    /// Makes every write fail as on a full disk (SQLite's "database or disk is full"), or lifts that
    /// again; for tests and the soak tool, which must see failing writes without filling a real disk.
    /// </summary>
    public void SimulateFullDisk(bool full) => _fullDisk = full;

    private void ThrowIfFullDisk()
    {
        if (_fullDisk) throw new SqliteException("database or disk is full (simulated)", SQLitePCL.raw.SQLITE_FULL);
    }

    /// <summary>True while the values set are kept in memory only (a write failed, or the file could not be opened).</summary>
    public bool SavesFailing => _failing;

    /// <summary>How many times saving started to fail in this run; the game tells the player at each.</summary>
    public int SaveFailures => Volatile.Read(ref _saveFailures);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _retry?.Dispose();
            _retry = null;
            // Closing the last connection folds the log in; let a running checkpoint finish first.
            try { _checkpoint?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
            if (_failing && FilePath != null && !FlushUnsaved())
                Log.Error($"Stored settings: {_unsaved.Count} value(s) set while saving failed could not be written at exit.");
            foreach (var c in new[] { _get, _has, _delete, _set, _deleteAll }) c.Dispose();
            foreach (var c in _batchStatements.Values) c.Dispose();
            _db.Dispose();
        }
    }

    private string? Read(string key, string wanted)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            string type, value;
            if (TryUnsaved(key, out var e) || _known.TryGetValue(key, out e))
            {
                if (e == null) return null;
                (type, value) = (e.Type, e.Value);
            }
            else
            {
                _getKey.Value = key;
                try
                {
                    using var r = _get.ExecuteReader();
                    if (!r.Read())
                    {
                        _known[key] = null;
                        return null;
                    }
                    type = r.IsDBNull(0) ? "" : Text(r, 0);
                    value = r.IsDBNull(1) ? "" : Text(r, 1);
                    _known[key] = new Entry(type, value);
                }
                catch (Exception ex) when (ex is SqliteException or InvalidCastException or FormatException)
                {
                    if (StoreDamage.FirstReport(key))
                        Log.Error($"Stored settings: cannot read '{key}': {ex.Message}; using the default.");
                    return null;
                }
            }

            if (type == wanted) return value;
            if (StoreDamage.FirstReport(key))
                Log.Warning($"Stored settings: '{key}' holds a {Describe(type)} value, not {wanted}; using the default.");
            return null;
        }
    }

    // A value stored by something else may be a number, a blob or bytes that are not UTF-8: read it as text.
    private static string Text(SqliteDataReader r, int col) =>
        r.GetFieldType(col) == typeof(byte[]) ? System.Text.Encoding.UTF8.GetString((byte[])r.GetValue(col)) : Convert.ToString(r.GetValue(col), CultureInfo.InvariantCulture) ?? "";

    private static void ReportUnreadable(string key, string wanted, string raw)
    {
        if (StoreDamage.FirstReport(key))
            Log.Warning($"Stored settings: '{key}' holds an unreadable {wanted} value {StoreDamage.Preview(raw)}; using the default.");
    }

    private void Write(string key, string type, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            StoreDamage.Forget(key);
            var e = new Entry(type, value);
            _known[key] = e;
            // Inside a batch the value waits in the batch's record and reaches the file with the
            // outermost batch's commit, so an inner batch left by a fault is undone by forgetting it.
            if (_batchDepth > 0) { _staged[^1][key] = e; return; }
            if (_failing)
            {
                if (_batchDepth == 0) KeepUnsaved(key, e);
                return;
            }
            _setKey.Value = key;
            _setType.Value = type;
            _setValue.Value = value;
            if (!TryExecute(_set, key))
            {
                if (_batchDepth == 0) KeepUnsaved(key, e);
                return;
            }
            Volatile.Write(ref _lastWrite, System.Diagnostics.Stopwatch.GetTimestamp());
            // Inside a batch nothing is committed yet; the batch's end starts the checkpoint.
            if (++_writesSinceCheckpoint >= WritesPerCheckpoint && _batchDepth == 0) StartCheckpoint();
        }
    }

    private void StartCheckpoint()
    {
        if (FilePath == null) return;
        // Writes faster than the worker can fold them in: start the log over here, once, at the cost
        // of this write, rather than let it grow without end.
        if (WalBytes(FilePath) > WalLimitBytes)
        {
            _writesSinceCheckpoint = 0;
            try
            {
                using var cmd = _db.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException ex)
            {
                if (!_checkpointFailed) Log.Warning($"Stored settings: checkpoint failed: {ex.Message}");
                _checkpointFailed = true;
            }
            return;
        }
        if (_checkpoint is { IsCompleted: false }) return;
        _writesSinceCheckpoint = 0;
        var path = FilePath;
        _checkpoint = Task.Run(() =>
        {
            try
            {
                using var db = Open(ConnectionString(path, SqliteOpenMode.ReadWrite));
                using var cmd = db.CreateCommand();
                // A passive checkpoint never makes the writer wait; under steady writes it never quite
                // catches up, and the log only starts over once it has. A restart does make the writer
                // wait (its next transaction sleeps in the busy handler), so past a size it waits for a
                // quiet moment of the game's own, which play always has between moves.
                cmd.CommandText = $"PRAGMA busy_timeout = {BusySeconds * 1000}; PRAGMA journal_size_limit = {JournalSizeLimit}; PRAGMA wal_checkpoint(PASSIVE);";
                cmd.ExecuteNonQuery();
                for (int wait = 0; wait < 20 && !_disposed && WalBytes(path) > WalRestartBytes; wait++)
                {
                    Thread.Sleep(QuietBeforeRestart);
                    if (System.Diagnostics.Stopwatch.GetElapsedTime(Volatile.Read(ref _lastWrite)) < QuietBeforeRestart) continue;
                    cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                    cmd.ExecuteNonQuery();
                    break;
                }
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                // The log keeps every value safe; it just grows until a later checkpoint or the close.
                if (!_checkpointFailed) Log.Warning($"Stored settings: background checkpoint failed: {ex.Message}");
                _checkpointFailed = true;
            }
        });
    }

    private static long WalBytes(string path)
    {
        try { return new FileInfo(path + "-wal").Length; }
        catch (IOException) { return 0; }
    }

    // A failed write never reaches the game: the value is kept in memory (reads see it), the player is
    // told through SaveFailures, and a worker tries to write it again.
    private bool TryExecute(SqliteCommand cmd, string key)
    {
        try
        {
            ThrowIfFullDisk();
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException ex)
        {
            StartFailing($"cannot write '{key}': {ex.Message}");
            return false;
        }
    }

    // Called under the gate.
    private void StartFailing(string why)
    {
        if (_failing) return;
        // Whatever the open transaction held is in the batch records; the file keeps what was committed.
        UndoQuietly("ROLLBACK");
        _failing = true;
        Interlocked.Increment(ref _saveFailures);
        Log.Error($"Stored settings: {why}; playing on with the values in memory and trying again every {RetryEvery.TotalSeconds:0} s.");
        if (FilePath != null) _retry ??= new Timer(_ => Retry(), null, RetryEvery, RetryEvery);
    }

    private void KeepUnsaved(string key, Entry? e) => _unsaved[key] = (e, ++_version);

    private bool TryUnsaved(string key, out Entry? e)
    {
        for (int i = _staged.Count - 1; i >= 0; i--)
        {
            if (_staged[i].TryGetValue(key, out e)) return true;
            // Everything older was deleted inside this batch.
            if (_stagedClear[i]) { e = null; return true; }
        }
        if (_unsaved.TryGetValue(key, out var u)) { e = u.Value; return true; }
        e = null;
        return _unsavedDeleteAll;
    }

    private void Retry()
    {
        if (Interlocked.Exchange(ref _retrying, 1) == 1) return;
        try
        {
            lock (_gate)
            {
                if (_disposed || !_failing) return;
            }
            if (!FlushUnsaved()) return;
            lock (_gate)
            {
                // A batch open now has no transaction behind it; saving resumes once it has ended.
                if (_disposed || _unsaved.Count > 0 || _unsavedDeleteAll || _batchDepth > 0) return;
                _failing = false;
                _retry?.Dispose();
                _retry = null;
                Log.Info("Stored settings: saving works again; every value is written.");
            }
        }
        finally { Volatile.Write(ref _retrying, 0); }
    }

    // Writes what the file lacks in one transaction on a connection of its own, off the game's frames.
    private bool FlushUnsaved()
    {
        KeyValuePair<string, (Entry? Value, long Version)>[] snapshot;
        bool deleteAll;
        lock (_gate)
        {
            snapshot = _unsaved.ToArray();
            deleteAll = _unsavedDeleteAll;
        }
        try
        {
            ThrowIfFullDisk();
            using var db = Open(ConnectionString(FilePath!, SqliteOpenMode.ReadWrite));
            using var tx = db.BeginTransaction();
            using var cmd = db.CreateCommand();
            cmd.Transaction = tx;
            if (deleteAll)
            {
                cmd.CommandText = "DELETE FROM prefs";
                cmd.ExecuteNonQuery();
            }
            cmd.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                              "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
            var k = cmd.Parameters.Add("$key", SqliteType.Text);
            var t = cmd.Parameters.Add("$type", SqliteType.Text);
            var v = cmd.Parameters.Add("$value", SqliteType.Text);
            using var del = db.CreateCommand();
            del.Transaction = tx;
            del.CommandText = "DELETE FROM prefs WHERE key = $key";
            var dk = del.Parameters.Add("$key", SqliteType.Text);
            foreach (var (key, (e, _)) in snapshot)
            {
                if (e == null) { dk.Value = key; del.ExecuteNonQuery(); continue; }
                k.Value = key; t.Value = e.Type; v.Value = e.Value;
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return false;
        }
        lock (_gate)
        {
            if (deleteAll) _unsavedDeleteAll = false;
            foreach (var (key, (_, version)) in snapshot)
                if (_unsaved.TryGetValue(key, out var now) && now.Version == version) _unsaved.Remove(key);
        }
        return true;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private SqliteCommand Command(string sql, out SqliteParameter key)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        key = cmd.Parameters.Add("$key", SqliteType.Text);
        return cmd;
    }

    private static string Describe(string type) => type is TypeInt or TypeFloat or TypeString ? type : "unknown-type";

    private static SqliteConnection Open(string connectionString)
    {
        var db = new SqliteConnection(connectionString);
        try
        {
            db.Open();
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // No pooling: closing must release the file, so it can be moved aside or the folder removed.
        Pooling = false,
        // The driver retries a busy statement for its own timeout (30 s unless told) on top of SQLite's.
        DefaultTimeout = BusySeconds,
    }.ToString();

    private static SqliteConnection OpenChecked(string path)
    {
        if (File.Exists(path) && new FileInfo(path).Length > 0) Verify(path);

        var db = Open(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            using (var cmd = db.CreateCommand())
            {
                // WAL: a set appends to the log and commits without rewriting pages; readers never block it.
                // synchronous=NORMAL: in WAL a committed value survives the process being killed at any
                // moment; only an OS crash or power cut can lose the last few commits. FULL closes that gap
                // too, but it adds an fsync to every set: measured here it makes a set about 8x slower
                // (see StoreBench), paid on every diamond and score change. For game settings NORMAL is the trade.
                cmd.CommandText = $"PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = {BusySeconds * 1000}; " +
                                  $"PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = {JournalSizeLimit};";
                cmd.ExecuteNonQuery();
            }
            CreateSchema(db);
            return db;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    // Read-only, so a file that fails is left exactly as found: a read-write connection would fold
    // its -wal into it, or delete the -wal, on close.
    private static void Verify(string path)
    {
        using var db = Open(ConnectionString(path, SqliteOpenMode.ReadOnly));
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        var verdict = cmd.ExecuteScalar() as string;
        if (verdict != "ok") throw new InvalidDataException($"integrity check failed: {verdict}");

        // A table of that name from something else would fail every read; treat it as damage.
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) return;
        cmd.CommandText = "SELECT key, type, value FROM prefs LIMIT 0";
        try
        {
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SQLitePCL.raw.SQLITE_ERROR)
        {
            throw new InvalidDataException($"unexpected table layout: {ex.Message}");
        }
    }

    private static void CreateSchema(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL)";
        cmd.ExecuteNonQuery();
    }

    // Only these mean the file itself is bad; busy, read-only or I/O errors leave it where it is.
    private static bool IsDamage(Exception ex) => ex switch
    {
        InvalidDataException => true,
        SqliteException se => (se.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB,
        _ => false,
    };

    /// <summary>Moves a damaged file and its journal files aside (never deletes them); returns the kept path.</summary>
    private static string KeepAside(string path, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var kept = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(kept) || File.Exists(kept + "-wal"); n++)
            kept = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, kept);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, kept + suffix);
        Log.Error($"Stored settings: '{path}' was damaged ({reason}); kept it as '{Path.GetFileName(kept)}' and started a fresh store.");
        return kept;
    }
}
