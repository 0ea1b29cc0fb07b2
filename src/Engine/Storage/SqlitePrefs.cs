using System.Globalization;
using SQLitePCL;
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

    /// <summary>Seconds a statement waits for a lock another program holds.</summary>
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
    /// <summary>
    /// A commit is on disk (the log synced by a checkpoint on the worker) at most this long after it
    /// returns, so a power cut or an OS crash loses at most the last second or two of play.
    /// </summary>
    public static readonly TimeSpan DurableWithin = TimeSpan.FromSeconds(1);
    private Timer? _durable;
    private bool _durableArmed;
    /// <summary>How often values that could not be written are tried again.</summary>
    public static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly sqlite3 _db;
    // Prepared once; key is parameter 1, then type and value.
    private readonly SqliteNative.Statement _get = null!, _set = null!, _has = null!, _delete = null!, _deleteAll = null!;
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

        sqlite3 db;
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
        catch (Exception ex) when (ex is SqliteFailureException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The folder is unusable (read-only, full, locked, or the damaged file could not be moved):
            // play on with settings that last this session rather than not start at all. The file is
            // never written later: this session started from defaults and would overwrite real progress.
            Log.Error($"Stored settings: cannot open '{path}' ({ex.Message}); this session's progress will not be saved.");
            db = SqliteNative.Open(":memory:", raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);
            CreateSchema(db);
            _failing = true;
            _saveFailures = 1;
        }

        _db = db;
        try
        {
            _get = new(db, "SELECT type, value FROM prefs WHERE key = ?1");
            _has = new(db, "SELECT 1 FROM prefs WHERE key = ?1");
            _delete = new(db, "DELETE FROM prefs WHERE key = ?1");
            _set = new(db, UpsertSql);
            _deleteAll = new(db, "DELETE FROM prefs");
        }
        catch
        {
            CloseAll();
            throw;
        }
    }

    private const string UpsertSql = "INSERT INTO prefs (key, type, value) VALUES (?1, ?2, ?3) " +
                                     "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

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
            try
            {
                _has.Bind(1, key);
                bool found = _has.Step();
                _has.Reset();
                return found;
            }
            catch (SqliteFailureException ex)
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
            if (!TryExecute(_delete, key, key)) KeepUnsaved(key, null);
            else ScheduleDurable();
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
            else ScheduleDurable();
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
        if (_fullDisk) throw new SqliteFailureException("database or disk is full (simulated)", raw.SQLITE_FULL);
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
            _durable?.Dispose();
            _durable = null;
            // Closing the last connection folds the log in; let a running checkpoint finish first.
            try { _checkpoint?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
            if (_failing && FilePath != null && !FlushUnsaved())
                Log.Error($"Stored settings: {_unsaved.Count} value(s) set while saving failed could not be written at exit.");
            CloseAll();
        }
    }

    // Every statement is finalized before the close, or SQLite would keep the file open.
    private void CloseAll()
    {
        try
        {
            foreach (var s in new[] { _get, _has, _delete, _set, _deleteAll }) s?.Dispose();
            foreach (var s in _batchStatements.Values) s.Dispose();
            _batchStatements.Clear();
        }
        finally { SqliteNative.Close(_db); }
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
                try
                {
                    _get.Bind(1, key);
                    if (!_get.Step())
                    {
                        _known[key] = null;
                        return null;
                    }
                    try
                    {
                        type = _get.Text(0);
                        value = _get.Text(1);
                    }
                    finally { _get.Reset(); }
                    _known[key] = new Entry(type, value);
                }
                catch (SqliteFailureException ex)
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
            if (!TryExecute(_set, key, key, type, value))
            {
                if (_batchDepth == 0) KeepUnsaved(key, e);
                return;
            }
            Volatile.Write(ref _lastWrite, System.Diagnostics.Stopwatch.GetTimestamp());
            // Inside a batch nothing is committed yet; the batch's end starts the checkpoint.
            if (++_writesSinceCheckpoint >= WritesPerCheckpoint && _batchDepth == 0) StartCheckpoint();
            else ScheduleDurable();
        }
    }

    // Called under the gate after a commit: with synchronous=NORMAL a commit only reaches the log
    // in the system's cache; a checkpoint syncs the log first. One is due within DurableWithin.
    private void ScheduleDurable()
    {
        if (_durableArmed || FilePath == null || _disposed) return;
        _durableArmed = true;
        _durable ??= new Timer(_ => MakeDurable(), null, Timeout.Infinite, Timeout.Infinite);
        _durable.Change(DurableWithin, Timeout.InfiniteTimeSpan);
    }

    private void MakeDurable()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _durableArmed = false;
            // A checkpoint still running synced what was committed before it began; later commits
            // wait for the next one.
            if (_checkpoint is { IsCompleted: false }) { ScheduleDurable(); return; }
            StartCheckpoint();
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
                SqliteNative.Exec(_db, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteFailureException ex)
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
            sqlite3? db = null;
            try
            {
                db = SqliteNative.Open(path, raw.SQLITE_OPEN_READWRITE);
                // A passive checkpoint never makes the writer wait; under steady writes it never quite
                // catches up, and the log only starts over once it has. A restart does make the writer
                // wait (its next transaction sleeps in the busy handler), so past a size it waits for a
                // quiet moment of the game's own, which play always has between moves.
                SqliteNative.Exec(db, $"PRAGMA journal_size_limit = {JournalSizeLimit}; PRAGMA wal_checkpoint(PASSIVE);");
                // It waits as long as the writer keeps going: giving up mid-burst left the log big
                // until the next write came along, however quiet the game was by then.
                while (!_disposed && WalBytes(path) > WalRestartBytes)
                {
                    Thread.Sleep(QuietBeforeRestart);
                    if (System.Diagnostics.Stopwatch.GetElapsedTime(Volatile.Read(ref _lastWrite)) < QuietBeforeRestart) continue;
                    SqliteNative.Exec(db, "PRAGMA wal_checkpoint(TRUNCATE);");
                    break;
                }
            }
            catch (Exception ex) when (ex is SqliteFailureException or IOException or UnauthorizedAccessException)
            {
                // The log keeps every value safe; it just grows until a later checkpoint or the close.
                if (!_checkpointFailed) Log.Warning($"Stored settings: background checkpoint failed: {ex.Message}");
                _checkpointFailed = true;
            }
            finally { SqliteNative.Close(db); }
        });
    }

    private static long WalBytes(string path)
    {
        try { return new FileInfo(path + "-wal").Length; }
        catch (IOException) { return 0; }
    }

    // A failed write never reaches the game: the value is kept in memory (reads see it), the player is
    // told through SaveFailures, and a worker tries to write it again.
    private bool TryExecute(SqliteNative.Statement statement, string key, string? p1 = null, string? p2 = null, string? p3 = null)
    {
        try
        {
            ThrowIfFullDisk();
            if (p1 != null) statement.Bind(1, p1);
            if (p2 != null) statement.Bind(2, p2);
            if (p3 != null) statement.Bind(3, p3);
            statement.Run();
            return true;
        }
        catch (SqliteFailureException ex)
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

    /// <summary>Tries the kept values now, as the timer does every <see cref="RetryEvery"/> (for tests).</summary>
    internal void RetryNow()
    {
        // The timer may be retrying at this moment: let it finish, try once more, and if the timer
        // started first after all, wait for its try.
        while (Volatile.Read(ref _retrying) == 1) Thread.Yield();
        Retry();
        while (Volatile.Read(ref _retrying) == 1) Thread.Yield();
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
                if (!_disposed) ScheduleDurable();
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
        sqlite3? db = null;
        SqliteNative.Statement? set = null, del = null;
        try
        {
            ThrowIfFullDisk();
            db = SqliteNative.Open(FilePath!, raw.SQLITE_OPEN_READWRITE);
            SqliteNative.Exec(db, "BEGIN IMMEDIATE");
            if (deleteAll) SqliteNative.Exec(db, "DELETE FROM prefs");
            set = new(db, UpsertSql);
            del = new(db, "DELETE FROM prefs WHERE key = ?1");
            foreach (var (key, (e, _)) in snapshot)
            {
                if (e == null) { del.Bind(1, key); del.Run(); continue; }
                set.Bind(1, key); set.Bind(2, e.Type); set.Bind(3, e.Value);
                set.Run();
            }
            SqliteNative.Exec(db, "COMMIT");
        }
        catch (Exception ex) when (ex is SqliteFailureException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            set?.Dispose();
            del?.Dispose();
            // Closing with the transaction still open undoes it.
            SqliteNative.Close(db);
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

    private static string Describe(string type) => type is TypeInt or TypeFloat or TypeString ? type : "unknown-type";

    private static sqlite3 OpenChecked(string path)
    {
        if (File.Exists(path) && new FileInfo(path).Length > 0) Verify(path);

        var db = SqliteNative.Open(path, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);
        try
        {
            // WAL: a set appends to the log and commits without rewriting pages; readers never block it.
            // synchronous=NORMAL: in WAL a committed value survives the process being killed at any
            // moment; an OS crash or power cut loses what the log holds unsynced, and the worker's
            // checkpoint syncs it within DurableWithin of each commit. FULL would sync every commit
            // instead: measured here a move's batch takes about 8x longer with it (StoreBench
            // RawMoveFull against RawMoveNormal), paid on every diamond and score change.
            SqliteNative.Exec(db, "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; " +
                                  $"PRAGMA wal_autocheckpoint = 0; PRAGMA journal_size_limit = {JournalSizeLimit};");
            CreateSchema(db);
            return db;
        }
        catch
        {
            SqliteNative.Close(db);
            throw;
        }
    }

    // Read-only, so a file that fails is left exactly as found: a read-write connection would fold
    // its -wal into it, or delete the -wal, on close.
    private static void Verify(string path)
    {
        var db = SqliteNative.Open(path, raw.SQLITE_OPEN_READONLY);
        try
        {
            string? verdict;
            using (var check = new SqliteNative.Statement(db, "PRAGMA quick_check"))
            {
                verdict = check.Step() ? check.Text(0) : null;
                check.Reset();
            }
            if (verdict != "ok") throw new InvalidDataException($"integrity check failed: {verdict}");

            // A table of that name from something else would fail every read; treat it as damage.
            long tables;
            using (var count = new SqliteNative.Statement(db, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'"))
            {
                tables = count.Step() ? count.Int64(0) : 0;
                count.Reset();
            }
            if (tables == 0) return;
            try
            {
                using var layout = new SqliteNative.Statement(db, "SELECT key, type, value FROM prefs LIMIT 0");
                layout.Run();
            }
            catch (SqliteFailureException ex) when (ex.ResultCode == raw.SQLITE_ERROR)
            {
                throw new InvalidDataException($"unexpected table layout: {ex.Message}");
            }
        }
        finally { SqliteNative.Close(db); }
    }

    private static void CreateSchema(sqlite3 db) =>
        SqliteNative.Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value TEXT NOT NULL)");

    // Only these mean the file itself is bad; busy, read-only or I/O errors leave it where it is.
    private static bool IsDamage(Exception ex) => ex switch
    {
        InvalidDataException => true,
        SqliteFailureException se => (se.ResultCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB,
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
