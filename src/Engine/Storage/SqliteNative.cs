using System.Diagnostics;
using System.Globalization;
using SQLitePCL;

namespace PuzzleTrio.Engine.Storage;

/// <summary>
/// The few SQLite calls the store makes, straight on the native binding: an ADO.NET layer would
/// load a data-access framework, a regex engine and type converters for a handful of statements.
/// </summary>
internal static class SqliteNative
{
    static SqliteNative() => Batteries_V2.Init();

    // Besides SQLite's own busy handler, a busy answer given without waiting (a lock SQLite will not
    // wait for) is tried again every few milliseconds until the same deadline.
    private const int RetryPauseMs = 150;

    /// <summary>Opens a connection with the store's busy timeout; closing it releases the file.</summary>
    public static sqlite3 Open(string path, int flags)
    {
        int rc = raw.sqlite3_open_v2(path, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var ex = Failure(rc, db);
            db?.Dispose();
            throw ex;
        }
        raw.sqlite3_busy_timeout(db, SqlitePrefs.BusySeconds * 1000);
        return db;
    }

    public static void Close(sqlite3? db) => db?.Dispose();

    /// <summary>Runs one or more statements that return nothing the caller needs.</summary>
    public static void Exec(sqlite3 db, string sql)
    {
        long start = Stopwatch.GetTimestamp();
        int rc;
        while (IsBusy(rc = raw.sqlite3_exec(db, sql)) && !Late(start)) Thread.Sleep(RetryPauseMs);
        if (rc != raw.SQLITE_OK) throw Failure(rc, db);
    }

    public static SqliteFailureException Failure(int rc, sqlite3? db)
    {
        bool open = db != null && !db.IsInvalid;
        string message = (open ? raw.sqlite3_errmsg(db) : raw.sqlite3_errstr(rc)).utf8_to_string();
        return new SqliteFailureException($"SQLite Error {rc}: '{message}'.", rc, open ? raw.sqlite3_extended_errcode(db) : rc);
    }

    private static bool IsBusy(int rc) => rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private static bool Late(long start) => Stopwatch.GetElapsedTime(start).TotalSeconds >= SqlitePrefs.BusySeconds;

    /// <summary>
    /// A statement prepared once and used many times. Every use ends reset, failed or not, so it
    /// never holds a read snapshot or a lock between uses; Dispose finalizes it.
    /// </summary>
    public sealed class Statement : IDisposable
    {
        private readonly sqlite3 _db;
        private readonly sqlite3_stmt _stmt;

        public Statement(sqlite3 db, string sql)
        {
            _db = db;
            int rc = raw.sqlite3_prepare_v2(db, sql, out _stmt);
            if (rc != raw.SQLITE_OK)
            {
                var ex = Failure(rc, db);
                _stmt?.Dispose();
                throw ex;
            }
        }

        public void Bind(int index, string value)
        {
            int rc = raw.sqlite3_bind_text(_stmt, index, value);
            if (rc != raw.SQLITE_OK) throw Failure(rc, _db);
        }

        /// <summary>Steps once: true with a row to read (the caller resets after), false when done (already reset).</summary>
        public bool Step()
        {
            long start = Stopwatch.GetTimestamp();
            int rc;
            while (IsBusy(rc = raw.sqlite3_step(_stmt)) && !Late(start))
            {
                raw.sqlite3_reset(_stmt);
                Thread.Sleep(RetryPauseMs);
            }
            if (rc == raw.SQLITE_ROW) return true;
            if (rc == raw.SQLITE_DONE)
            {
                raw.sqlite3_reset(_stmt);
                return false;
            }
            var ex = Failure(rc, _db);
            raw.sqlite3_reset(_stmt);
            throw ex;
        }

        /// <summary>Runs the statement to its end (its rows, if any, unread).</summary>
        public void Run()
        {
            while (Step()) { }
        }

        public void Reset() => raw.sqlite3_reset(_stmt);

        /// <summary>
        /// A column as text whatever it holds: a number in invariant form, a blob or text decoded as
        /// UTF-8 (bytes that are not UTF-8 become U+FFFD), null as "".
        /// </summary>
        public string Text(int col) => raw.sqlite3_column_type(_stmt, col) switch
        {
            raw.SQLITE_NULL => "",
            raw.SQLITE_INTEGER => raw.sqlite3_column_int64(_stmt, col).ToString(CultureInfo.InvariantCulture),
            raw.SQLITE_FLOAT => raw.sqlite3_column_double(_stmt, col).ToString(CultureInfo.InvariantCulture),
            raw.SQLITE_BLOB => System.Text.Encoding.UTF8.GetString(raw.sqlite3_column_blob(_stmt, col)),
            _ => raw.sqlite3_column_text(_stmt, col).utf8_to_string() ?? "",
        };

        public long Int64(int col) => raw.sqlite3_column_int64(_stmt, col);

        public void Dispose() => _stmt.Dispose();
    }
}
