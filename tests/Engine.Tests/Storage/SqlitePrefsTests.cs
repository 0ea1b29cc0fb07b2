/*
 * Tests the SQLite preference store through its public calls and, where the stored form matters,
 * through a separate raw connection to the same file. Many tests write with one store, dispose it
 * and read with a second, so that the values must come from disk. Raw and RawExec inspect or
 * damage rows behind the store's back. The log capture shows that ordinary use is silent and that
 * a bad value is reported once.
 */
using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Engine.Tests.Storage;

public sealed class SqlitePrefsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Tests dispose their own stores and connections before this runs, so the file is no longer
    /// held when the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private SqlitePrefs Open() => new(_dir.Path);

    /// <summary>
    /// The caller must dispose the connection. With pooling off, that closes the file handle at
    /// once.
    /// </summary>
    private SqliteConnection Raw()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _dir.File(SqlitePrefs.FileName), Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Values are passed as parameters, so a damaged value can hold any text without altering the
    /// statement.
    /// </summary>
    private void RawExec(string sql, params (string Name, object Value)[] args)
    {
        using var c = Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void Values_of_every_type_survive_reopen()
    {
        var longText = new string('x', 200_000);
        using (var p = Open())
        {
            p.SetInt("LocalData_Diamond", 120);
            p.SetInt("min", int.MinValue);
            p.SetInt("max", int.MaxValue);
            p.SetFloat("Sound.volumeMaster", 0.1f);
            p.SetString("LocalData_LastLogin", "2026-12-23");
            p.SetString("unicode", "钻石 ✓ \"quoted\" 'single'\n2nd line");
            p.SetString("empty", "");
            p.SetString("long", longText);
            // If the key were pasted into the statement, this text would end it and drop the
            // table. It must simply come back as a key.
            p.SetString("'); DROP TABLE prefs; --", "key text is data, not SQL");
            p.SetInt("LocalData_Diamond", 121); // overwrite
        }

        using (var p = Open())
        {
            Assert.Equal(121, p.GetInt("LocalData_Diamond"));
            Assert.Equal(int.MinValue, p.GetInt("min"));
            Assert.Equal(int.MaxValue, p.GetInt("max"));
            Assert.Equal(0.1f, p.GetFloat("Sound.volumeMaster"));
            Assert.Equal("2026-12-23", p.GetString("LocalData_LastLogin"));
            Assert.Equal("钻石 ✓ \"quoted\" 'single'\n2nd line", p.GetString("unicode"));
            // The default differs from the stored value here, so an empty string mistaken for an
            // absent key would show.
            Assert.Equal("", p.GetString("empty", "default"));
            Assert.True(p.HasKey("empty"));
            Assert.Equal(longText, p.GetString("long"));
            Assert.Equal("key text is data, not SQL", p.GetString("'); DROP TABLE prefs; --"));
        }
        // Ordinary reads and writes, including the overwrite, must not log anything.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Bits are compared because -0 and 0 are equal as floats, and a lost sign would pass
    /// unnoticed. The default of 42 makes a failed read visible. The literal 16777217 lies just
    /// above 2^24 and is not a float, so it is rounded to 16777216 before the test sees it.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(16777217f)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        using (var p = Open()) p.SetFloat("f", value);
        using (var p = Open())
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(p.GetFloat("f", 42f)));
    }

    [Fact]
    public void Floats_are_stored_as_invariant_text_whatever_the_culture()
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German formatting writes 2.5 as "2,5". A store that used the current culture would
            // put that in the file, and the raw read below would differ from "2.5".
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            using var p = Open();
            p.SetFloat("f", 2.5f);
            Assert.Equal(2.5f, p.GetFloat("f"));
        }
        finally
        {
            // The test thread may go on to run other tests, so its culture is restored even when
            // an assertion fails.
            Thread.CurrentThread.CurrentCulture = culture;
        }
        using var c = Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = 'f'";
        Assert.Equal("2.5", cmd.ExecuteScalar());
    }

    /// <summary>
    /// Without an explicit default the reads give 0, 0 and an empty string. Absence is normal, so
    /// it is not logged.
    /// </summary>
    [Fact]
    public void Absent_keys_read_as_the_given_default()
    {
        using var p = Open();
        Assert.Equal(0, p.GetInt("none"));
        Assert.Equal(7, p.GetInt("none", 7));
        Assert.Equal(0f, p.GetFloat("none"));
        Assert.Equal(0.5f, p.GetFloat("none", 0.5f));
        Assert.Equal("", p.GetString("none"));
        Assert.Equal("zh", p.GetString("none", "zh"));
        Assert.False(p.HasKey("none"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_set_is_committed_and_visible_to_another_connection_when_it_returns()
    {
        using var p = Open();
        using var other = Raw();
        using var read = other.CreateCommand();
        read.CommandText = "SELECT type, value FROM prefs WHERE key = $k";
        read.Parameters.AddWithValue("$k", "LocalData_Diamond");

        for (var i = 1; i <= 3; i++)
        {
            p.SetInt("LocalData_Diamond", i * 10);
            // The reader is disposed on each pass. Left open, it would keep its old snapshot, and
            // the command could not be run again for the next value.
            using var r = read.ExecuteReader();
            Assert.True(r.Read());
            // A row carries a type name beside its value, and the value is text: the first pass
            // reads "int" and "10".
            Assert.Equal("int", r.GetString(0));
            Assert.Equal((i * 10).ToString(), r.GetString(1));
        }

        using var mode = other.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", mode.ExecuteScalar());
    }

    /// <summary>
    /// Each case gives a label, a write, a read of another type and the expected default. The
    /// string "12" would parse as an int, yet 4 is expected: the stored type decides, not whether
    /// the text could be converted.
    /// </summary>
    public static TheoryData<string, Action<IPrefs>, Func<IPrefs, object>, object> WrongTypeCases => new()
    {
        { "int read as float", p => p.SetInt("k", 5), p => p.GetFloat("k", 1.5f), 1.5f },
        { "int read as string", p => p.SetInt("k", 5), p => p.GetString("k", "d"), "d" },
        { "float read as int", p => p.SetFloat("k", 2.5f), p => p.GetInt("k", 3), 3 },
        { "string read as int", p => p.SetString("k", "12"), p => p.GetInt("k", 4), 4 },
        { "string read as float", p => p.SetString("k", "0.5"), p => p.GetFloat("k", 0.25f), 0.25f },
    };

    [Theory]
    [MemberData(nameof(WrongTypeCases))]
    public void A_value_of_the_wrong_type_reads_as_the_default_and_logs_once(string name, Action<IPrefs> set, Func<IPrefs, object> get, object expected)
    {
        _ = name;
        using var p = Open();
        set(p);
        Assert.Equal(expected, get(p));
        // The second read gives the default again but must not add a log line, which the Single
        // check below relies on.
        Assert.Equal(expected, get(p));

        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("'k'", line.Message);
        Assert.True(p.HasKey("k"), "the stored value is left alone");
    }

    /// <summary>
    /// The cases cover trailing letters, a number above int.MaxValue (2147483647), empty text, a
    /// decimal comma, a word and a type name the int read does not accept.
    /// </summary>
    [Theory]
    [InlineData("int", "12abc")]
    [InlineData("int", "99999999999")]
    [InlineData("int", "")]
    [InlineData("float", "1,5")]
    [InlineData("float", "fast")]
    [InlineData("blob", "5")]
    public void An_unreadable_stored_value_reads_as_the_default_and_logs_once(string type, string value)
    {
        using (var p = Open()) p.SetInt("k", 1);
        // SetInt has created the row, and the store is closed before the row is damaged, so the
        // next store meets the bad value on its first read.
        RawExec("UPDATE prefs SET type = $t, value = $v WHERE key = 'k'", ("$t", type), ("$v", value));

        using (var p = Open())
        {
            // The cast to object keeps the int an int. Without it both branches would become
            // float, and the check would compare 8f with a boxed int.
            var read = type == "float" ? (object)p.GetFloat("k", 0.75f) : p.GetInt("k", 8);
            Assert.Equal(type == "float" ? 0.75f : (object)8, read);
            if (type == "float") p.GetFloat("k", 0.75f); else p.GetInt("k", 8);

            var line = Assert.Single(_log.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("'k'", line.Message);

            // Setting it again repairs it, and a later fault on the key would be reported afresh.
            p.SetInt("k", 2);
            Assert.Equal(2, p.GetInt("k"));
            // Reading the int as a string is a new fault. It adds one line to the first, which
            // makes two and shows that the set cleared the earlier report.
            p.GetString("k");
            Assert.Equal(2, _log.Lines.Count);
        }
    }

    /// <summary>
    /// The keys "i" and "s" are written by the test before each read. Hits, misses and a type
    /// mismatch are all covered, since each may leave the read by a different path.
    /// </summary>
    public static TheoryData<string, Action<IPrefs>> ReadCases => new()
    {
        { "stored int", p => p.GetInt("i") },
        { "stored string", p => p.GetString("s") },
        { "absent key", p => p.GetString("none") },
        { "wrong type", p => p.GetFloat("s") },
        { "HasKey of a stored key", p => p.HasKey("i") },
        { "HasKey of an absent key", p => p.HasKey("none") },
    };

    // A read left mid-statement would keep its snapshot of the log, and no checkpoint could ever
    // start the log over.
    [Theory]
    [MemberData(nameof(ReadCases))]
    public void A_read_holds_no_snapshot_after_it_returns(string name, Action<IPrefs> read)
    {
        _ = name;
        using (var seed = Open()) { seed.SetInt("i", 1); seed.SetString("s", "x"); }
        using var p = Open();
        // Puts something in the log after reopening. The store stays open through the checkpoint,
        // so a statement it had not finished would still be holding its snapshot.
        p.SetInt("w", 1);
        read(p);

        using var c = Raw();
        using var cmd = c.CreateCommand();
        // With no waiting time, a blocked checkpoint reports busy at once.
        cmd.CommandText = "PRAGMA busy_timeout = 0";
        cmd.ExecuteNonQuery();
        // The first column is 1 when a reader kept the log from being started over.
        cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        Assert.Equal(0L, r.GetInt64(0));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll()
    {
        using (var p = Open())
        {
            p.SetInt("a", 1);
            p.SetFloat("b", 2f);
            p.SetString("c", "3");
            Assert.True(p.HasKey("a") && p.HasKey("b") && p.HasKey("c"));

            p.DeleteKey("a");
            // Deleting a key that does not exist must pass quietly.
            p.DeleteKey("never-set");
            Assert.False(p.HasKey("a"));
            Assert.Equal(9, p.GetInt("a", 9));
            Assert.True(p.HasKey("b"));
        }
        // Reopening shows that the single delete reached the file. The third store below does the
        // same for DeleteAll.
        using (var p = Open())
        {
            Assert.False(p.HasKey("a"));
            Assert.Equal("3", p.GetString("c"));
            p.DeleteAll();
            Assert.False(p.HasKey("b") || p.HasKey("c"));
        }
        using (var p = Open())
            Assert.False(p.HasKey("b") || p.HasKey("c"));
    }

    [Fact]
    public void The_data_folder_is_created()
    {
        // None of the three levels exists yet, so the store must create the parents too.
        var nested = _dir.File("a/b/PuzzleTrio");
        using var p = new SqlitePrefs(nested);
        p.SetInt("x", 1);
        Assert.True(File.Exists(Path.Combine(nested, SqlitePrefs.FileName)));
    }

    [Fact]
    public void Use_after_dispose_is_refused()
    {
        var p = Open();
        p.Dispose();
        // A second Dispose must be harmless, while a write afterwards must throw.
        p.Dispose();
        Assert.Throws<ObjectDisposedException>(() => p.SetInt("a", 1));
    }
}
