using SQLitePCL;
using PuzzleTrio.Engine.Logging;

namespace PuzzleTrio.Engine.Storage;

// Batches: sets wait in memory, level by level, and reach the file in one transaction when the
// outermost batch ends.
public sealed partial class SqlitePrefs
{
    public PrefsBatch Batch()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            int level = _batchDepth + 1;
            _staged.Add(new Dictionary<string, Entry?>(StringComparer.Ordinal));
            _stagedClear.Add(false);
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
            while (_batchDepth > level)
            {
                FoldInto(_batchDepth - 1, _batchDepth - 2);
                _staged.RemoveAt(_batchDepth - 1);
                _stagedClear.RemoveAt(_batchDepth - 1);
                _batchDepth--;
            }
            var mine = _staged[level - 1];
            bool clear = _stagedClear[level - 1];
            if (keep && level > 1) FoldInto(level - 1, level - 2);
            _staged.RemoveAt(level - 1);
            _stagedClear.RemoveAt(level - 1);
            _batchDepth = level - 1;

            // Nothing of a batch is in the file before the outermost one commits: undoing one, or
            // folding an inner one into its outer, is bookkeeping only.
            if (!keep)
            {
                _known.Clear();
                return;
            }
            if (level > 1) return;
            if (mine.Count == 0 && !clear) return;
            if (!_failing) Commit(mine, clear);
            if (_failing)
            {
                if (clear) { _unsaved.Clear(); _unsavedDeleteAll = true; }
                foreach (var (key, e) in mine) KeepUnsaved(key, e);
                return;
            }
            Volatile.Write(ref _lastWrite, System.Diagnostics.Stopwatch.GetTimestamp());
            _writesSinceCheckpoint += mine.Count;
            if (_writesSinceCheckpoint >= WritesPerCheckpoint) StartCheckpoint();
            else ScheduleDurable();
        }
    }

    // One transaction for the whole batch; any failure leaves the file as it was (and the store
    // keeping the batch in memory, see StartFailing).
    private void Commit(Dictionary<string, Entry?> batch, bool clear)
    {
        // IMMEDIATE takes the write lock first, so no set inside can meet a busy file half way.
        if (!TryRun("BEGIN IMMEDIATE", "batch")) return;
        if (clear && !TryExecute(_deleteAll, "*")) return;
        foreach (var (key, e) in batch)
        {
            bool ok = e == null ? TryExecute(_delete, key, key) : TryExecute(_set, key, key, e.Type, e.Value);
            if (!ok) return;
        }
        // A failed write can make SQLite drop the whole transaction: the batch is then only in memory.
        if (raw.sqlite3_get_autocommit(_db) != 0)
            StartFailing("a batch was undone by a failed write");
        else if (!TryRun("COMMIT", "batch"))
            UndoQuietly("ROLLBACK");
    }

    // An inner batch kept: its sets (and a delete-everything before them) become the outer one's.
    private void FoldInto(int from, int into)
    {
        if (_stagedClear[from])
        {
            _staged[into].Clear();
            _stagedClear[into] = true;
        }
        foreach (var (key, e) in _staged[from]) _staged[into][key] = e;
    }

    // Runs a statement of the batch machinery; a failure switches to keeping values in memory.
    private bool TryRun(string sql, string what)
    {
        // The batch statements run once a move: kept prepared, they are not parsed each time.
        if (!_batchStatements.TryGetValue(sql, out var statement))
        {
            try
            {
                statement = new SqliteNative.Statement(_db, sql);
            }
            catch (SqliteFailureException ex)
            {
                StartFailing($"cannot write '{what}': {ex.Message}");
                return false;
            }
            if (_batchStatements.Count >= 16)
            {
                using (statement) return TryExecute(statement, what);
            }
            _batchStatements[sql] = statement;
        }
        return TryExecute(statement, what);
    }

    private readonly Dictionary<string, SqliteNative.Statement> _batchStatements = new(StringComparer.Ordinal);

    // Undoing after a fault: say what failed and carry on.
    private void UndoQuietly(string sql)
    {
        if (raw.sqlite3_get_autocommit(_db) != 0) return;
        try
        {
            SqliteNative.Exec(_db, sql);
        }
        catch (SqliteFailureException ex)
        {
            Log.Error($"Stored settings: cannot undo a batch: {ex.Message}");
        }
    }

    private sealed class SqliteBatch(SqlitePrefs owner, int level) : PrefsBatch(level)
    {
        protected override void End(bool keep) => owner.EndBatch(Level, keep);
    }
}
