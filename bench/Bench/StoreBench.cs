/*
 * Times writes of short strings through the store against hand-written SQLite statements. Setup
 * makes a temporary folder with the store in one subfolder and a bare database in another;
 * SetupSync runs Setup first, then adds two more databases that differ in their synchronous
 * setting. BenchmarkDotNet calls SetupSync for the two raw move benchmarks, which name it as their
 * target, and Setup for the others. The benchmarks draw their changing text from one shared
 * counter.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Bench;

/// <summary>
/// A durable set of one string through the store, next to the same upsert done by hand on a
/// bare connection with the same journal settings: the store's own overhead is the difference.
/// </summary>
[MemoryDiagnoser]
public class StoreBench
{
    private string _dir = null!;
    private SqlitePrefs _prefs = null!;
    private SqliteConnection _raw = null!;
    private SqliteCommand _upsert = null!;
    private SqliteParameter _value = null!;
    /// <summary>
    /// Raised before each write and masked with 1023, so the number in the text runs from 0 to 1023
    /// and then starts again: 1023 is followed by 1024 &amp; 1023 = 0. Consecutive writes therefore
    /// differ while the text stays at one to four digits, and the mask keeps the result
    /// non-negative even if the counter overflows.
    /// </summary>
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps two benchmark processes running at once out of each other's
        // databases.
        _dir = Path.Combine(Path.GetTempPath(), "pt-storebench-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        _prefs = new SqlitePrefs(Path.Combine(_dir, "store"));
        var rawDir = Path.Combine(_dir, "raw");
        Directory.CreateDirectory(rawDir);
        // Without pooling, Dispose really closes the database file, which Windows requires before
        // the folder can be deleted.
        _raw = new SqliteConnection($"Data Source={Path.Combine(rawDir, "raw.db")};Pooling=False");
        _raw.Open();
        using (var c = _raw.CreateCommand())
        {
            // The synchronous setting belongs to the connection and is not kept in the file, so it
            // has to be set on the very connection that is timed.
            c.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                            "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, type INTEGER, value TEXT) WITHOUT ROWID;";
            c.ExecuteNonQuery();
        }
        _upsert = _raw.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ('LocalData_OldGame', 3, $v) " +
                              "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        // The parameter object is kept so that a benchmark only swaps its Value and reuses the
        // prepared statement.
        _value = _upsert.Parameters.Add("$v", SqliteType.Text);
        _upsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The connections are closed before the folder goes, because an open database file can
        // block the delete.
        _prefs.Dispose();
        _upsert.Dispose();
        _raw.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void RawPreparedUpsert() { _value.Value = "board," + (++_n & 1023); _upsert.ExecuteNonQuery(); }

    [Benchmark]
    public void StoreSetString() => _prefs.SetString("LocalData_OldGame", "board," + (++_n & 1023));

    /// <summary>A move as the game stores it: board, tray, score and slot in one batch.</summary>
    [Benchmark]
    public void StoreMove()
    {
        int n = ++_n & 1023;
        // The four sets share one batch, which ends when the using block does, so its closing cost
        // is part of the measured time.
        using (_prefs.Batch())
        {
            _prefs.SetString("LocalData_OldGame", Board + n);
            _prefs.SetString("LocalData_OldLife", "1,2,3," + n);
            _prefs.SetString("LocalData_OldScore", "0,0,0," + n);
            _prefs.SetInt("LocalData_GameId", 4);
        }
    }

    /// <summary>The same move with every commit synced (synchronous=FULL): what a per-move sync would cost.</summary>
    [Benchmark]
    public void RawMoveFull() => RawMove(_full, _fullUpsert, _fullValue);

    /// <summary>The same move with synchronous=NORMAL, as the store keeps it (the log synced by the worker within a second).</summary>
    [Benchmark]
    public void RawMoveNormal() => RawMove(_normal, _normalUpsert, _normalValue);

    private const string Board = "4,0,0,5,6,1,0,0,2,3,0,0,0,0,0,0,0,0,0,0,0,0,0,0,7;";
    private SqliteConnection _full = null!, _normal = null!;
    private SqliteCommand _fullUpsert = null!, _normalUpsert = null!;
    private SqliteParameter _fullValue = null!, _normalValue = null!;

    private void RawMove(SqliteConnection db, SqliteCommand upsert, SqliteParameter value)
    {
        // One number serves all four texts of a move, as in StoreMove.
        int n = ++_n & 1023;
        using var tx = db.BeginTransaction();
        // Microsoft.Data.Sqlite refuses to run a command whose Transaction is not the one open on
        // its connection, so each new transaction is assigned here. Leaving before Commit would
        // roll the rows back on disposal.
        upsert.Transaction = tx;
        foreach (var v in new[] { Board + n, "1,2,3," + n, "0,0,0," + n, "4" }) { value.Value = v; upsert.ExecuteNonQuery(); }
        tx.Commit();
    }

    [GlobalSetup(Targets = [nameof(RawMoveFull), nameof(RawMoveNormal)])]
    public void SetupSync()
    {
        // Must come first: Open builds its folders under the one Setup chooses, and Cleanup
        // disposes what Setup creates.
        Setup();
        (_full, _fullUpsert, _fullValue) = Open("full", "FULL");
        (_normal, _normalUpsert, _normalValue) = Open("normal", "NORMAL");
    }

    private (SqliteConnection, SqliteCommand, SqliteParameter) Open(string name, string sync)
    {
        var dir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dir);
        var db = new SqliteConnection($"Data Source={Path.Combine(dir, "p.db")};Pooling=False");
        db.Open();
        using (var c = db.CreateCommand())
        {
            c.CommandText = $"PRAGMA journal_mode=WAL; PRAGMA synchronous={sync}; " +
                            "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, type TEXT, value TEXT);";
            c.ExecuteNonQuery();
        }
        var upsert = db.CreateCommand();
        // The key comes from the length of the text, so one parameter fills both columns: "4" goes
        // to k1, and the 50-character board text followed by a one-digit number goes to k51. A
        // text of a length already stored updates that row.
        upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ('k' || length($v), 'string', $v) " +
                             "ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        var value = upsert.Parameters.Add("$v", SqliteType.Text);
        return (db, upsert, value);
    }
}
