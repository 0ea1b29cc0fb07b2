using System.Globalization;
using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine.Storage;

/// <summary>
/// The stored-settings store in <c>prefs.db</c> of the data folder. A set outside a batch is its own
/// committed statement, so it is on disk when the call returns; a batch is one transaction, committed
/// when the outermost batch ends (nested ones are savepoints). A damaged file is kept aside under a new
/// name and a fresh store starts. One instance per data folder: take <see cref="DataFolderLock"/> first.
/// The store is shared by every thread: a set made on another thread while a batch is open joins it.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "prefs.db";

    private const string TypeInt = "int";
    private const string TypeFloat = "float";
    private const string TypeString = "string";

    private readonly object _gate = new();
    private readonly SqliteConnection _db;
    private readonly SqliteCommand _get, _set, _has, _delete, _deleteAll;
    private readonly SqliteParameter _getKey, _setKey, _setType, _setValue, _hasKey, _deleteKey;
    // (key, requested type, problem) already reported, so a bad value logs one line, not one per read.
    private readonly HashSet<(string Key, string Wanted, bool WrongType)> _reported = new();
    private bool _disposed;
    // The log is folded back into the file on a worker, never inside a set: a checkpoint syncs the
    // file to disk, which can take milliseconds, and sets happen inside game frames.
    private const int WritesPerCheckpoint = 200;
    private int _writesSinceCheckpoint;
    private Task? _checkpoint;
    private bool _checkpointFailed;
    private int _batchDepth;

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
            // The folder is unusable (read-only, full, or the damaged file could not be moved):
            // play on with settings that last this session rather than not start at all.
            Log.Error($"Stored settings: cannot open '{path}' ({ex.Message}); this session's progress will not be saved.");
            db = Open("Data Source=:memory:");
            CreateSchema(db);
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
        ReportUnreadable(key, TypeInt, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var raw = Read(key, TypeFloat);
        if (raw == null) return defaultValue;
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        ReportUnreadable(key, TypeFloat, defaultValue.ToString("R", CultureInfo.InvariantCulture));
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
            _deleteKey.Value = key;
            Execute(_delete, key);
            Forget(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            Execute(_deleteAll, "*");
            _reported.Clear();
        }
    }

    public void Save() { }

    public PrefsBatch Batch()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            int level = _batchDepth + 1;
            // IMMEDIATE takes the write lock now, so the first set inside cannot meet a busy file.
            Run(level == 1 ? "BEGIN IMMEDIATE" : $"SAVEPOINT batch{level}", "batch");
            _batchDepth = level;
            return new SqliteBatch(this, level);
        }
    }

    private void EndBatch(int level, bool keep)
    {
        lock (_gate)
        {
            if (_disposed || level > _batchDepth) return;
            // A batch ended out of order takes the ones opened inside it along, kept.
            while (_batchDepth > level) Release(_batchDepth--);
            _batchDepth = level - 1;

            // A failed write can make SQLite drop the whole transaction; keeping it then would be a lie.
            bool lost = SQLitePCL.raw.sqlite3_get_autocommit(_db.Handle) != 0;
            if (lost)
            {
                _batchDepth = 0;
                if (!keep) return;
                Log.Error("Stored settings: a batch was undone by a failed write; its values are not stored.");
                throw new InvalidOperationException("The store undid the batch after a failed write.");
            }

            if (!keep)
            {
                TryRun(level == 1 ? "ROLLBACK" : $"ROLLBACK TO batch{level}; RELEASE batch{level}");
                return;
            }
            if (level > 1)
            {
                Release(level);
                return;
            }
            try
            {
                Run("COMMIT", "batch");
            }
            catch (SqliteException)
            {
                TryRun("ROLLBACK");
                throw;
            }
            if (_writesSinceCheckpoint >= WritesPerCheckpoint) StartCheckpoint();
        }
    }

    private void Release(int level) => Run($"RELEASE batch{level}", "batch");

    private void Run(string sql, string what)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        Execute(cmd, what);
    }

    // Undoing while an exception is already on its way: say what failed and let that exception go on.
    private void TryRun(string sql)
    {
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            Log.Error($"Stored settings: cannot undo a batch: {ex.Message}");
        }
    }

    private sealed class SqliteBatch(SqlitePrefs owner, int level) : PrefsBatch(level)
    {
        protected override void End(bool keep) => owner.EndBatch(Level, keep);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // Closing the last connection folds the log in; let a running checkpoint finish first.
            try { _checkpoint?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
            foreach (var c in new[] { _get, _has, _delete, _set, _deleteAll }) c.Dispose();
            _db.Dispose();
        }
    }

    private string? Read(string key, string wanted)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _getKey.Value = key;
            string type, value;
            try
            {
                using var r = _get.ExecuteReader();
                if (!r.Read()) return null;
                type = r.IsDBNull(0) ? "" : r.GetString(0);
                value = r.IsDBNull(1) ? "" : r.GetString(1);
            }
            catch (SqliteException ex)
            {
                if (_reported.Add((key, wanted, false)))
                    Log.Error($"Stored settings: cannot read '{key}': {ex.Message}; using the default.");
                return null;
            }

            if (type == wanted) return value;
            if (_reported.Add((key, wanted, true)))
                Log.Warning($"Stored settings: '{key}' holds a {Describe(type)} value, not {wanted}; using the default.");
            return null;
        }
    }

    private void ReportUnreadable(string key, string wanted, string defaultText)
    {
        lock (_gate)
        {
            if (_reported.Add((key, wanted, false)))
                Log.Warning($"Stored settings: '{key}' holds an unreadable {wanted} value; using the default {defaultText}.");
        }
    }

    private void Write(string key, string type, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            _setKey.Value = key;
            _setType.Value = type;
            _setValue.Value = value;
            Execute(_set, key);
            if (_reported.Count != 0) Forget(key);
            // Inside a batch nothing is committed yet; the batch's end starts the checkpoint.
            if (++_writesSinceCheckpoint >= WritesPerCheckpoint && _batchDepth == 0) StartCheckpoint();
        }
    }

    private void StartCheckpoint()
    {
        if (FilePath == null || _checkpoint is { IsCompleted: false }) return;
        _writesSinceCheckpoint = 0;
        var path = FilePath;
        _checkpoint = Task.Run(() =>
        {
            try
            {
                using var db = Open(ConnectionString(path, SqliteOpenMode.ReadWrite));
                using var cmd = db.CreateCommand();
                cmd.CommandText = "PRAGMA busy_timeout = 2000; PRAGMA wal_checkpoint(PASSIVE);";
                cmd.ExecuteNonQuery();
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                // The log keeps every value safe; it just grows until a later checkpoint or the close.
                if (!_checkpointFailed) Log.Warning($"Stored settings: background checkpoint failed: {ex.Message}");
                _checkpointFailed = true;
            }
        });
    }

    // A failed write is logged and then reported to the caller: the value is not stored,
    // and saying nothing would pass that off as saved.
    private static void Execute(SqliteCommand cmd, string key)
    {
        try
        {
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException ex)
        {
            Log.Error($"Stored settings: cannot write '{key}': {ex.Message}");
            throw;
        }
    }

    private void Forget(string key)
    {
        _reported.RemoveWhere(r => r.Key == key);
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
                cmd.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 2000; PRAGMA wal_autocheckpoint = 0;";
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
