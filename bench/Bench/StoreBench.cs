/*
 * Times a string upsert through SqlitePrefs against a prepared command on a plain SQLite
 * connection, which is the baseline. Setup gives each its own folder under one temporary
 * directory, so neither writes to the other's database. Both benchmarks draw their values from the
 * shared counter _n, and Cleanup closes the databases before deleting the directory.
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
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "pt-storebench-" + Environment.ProcessId);
        Directory.CreateDirectory(_dir);
        _prefs = new SqlitePrefs(Path.Combine(_dir, "store"));
        var rawDir = Path.Combine(_dir, "raw");
        Directory.CreateDirectory(rawDir);
        // With pooling off, disposing the connection really closes the file; a pooled handle could
        // keep raw.db open and block the delete in Cleanup.
        _raw = new SqliteConnection($"Data Source={Path.Combine(rawDir, "raw.db")};Pooling=False");
        _raw.Open();
        using (var c = _raw.CreateCommand())
        {
            c.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; " +
                            "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, type INTEGER, value TEXT) WITHOUT ROWID;";
            c.ExecuteNonQuery();
        }
        _upsert = _raw.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ('LocalData_OldGame', 3, $v) " +
                              "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _value = _upsert.Parameters.Add("$v", SqliteType.Text);
        _upsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs.Dispose();
        _upsert.Dispose();
        _raw.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The mask keeps the number within 0 to 1023, so the text changes on each call but never grows
    /// past "board,1023", even after _n wraps round.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void RawPreparedUpsert() { _value.Value = "board," + (++_n & 1023); _upsert.ExecuteNonQuery(); }

    [Benchmark]
    public void StoreSetString() => _prefs.SetString("LocalData_OldGame", "board," + (++_n & 1023));
}
