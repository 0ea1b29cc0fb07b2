using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Engine.Tests.Storage;

/// <summary>A store whose file stops taking writes: the game plays on, is told once, and nothing set is lost.</summary>
public sealed class FailingStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// At SQLite's default page size of 4,096 bytes one such value spans several pages, so storing
    /// it needs extra room in the file.
    /// </summary>
    private static string Big(char c) => new(c, 20_000);

    // Polls the file from outside (the retry runs on a worker); no timing is asserted.
    private string? InFile(string key)
    {
        // A connection of its own sees only committed rows, and read-only mode keeps the check
        // from changing the file. The result is null when the key has no row; numbers are compared
        // as text.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _dir.File(SqlitePrefs.FileName), Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as string;
    }

    private static void WaitFor(Func<bool> done)
    {
        // Waits up to 200 × 50 ms, ten seconds, then asks once more for the assertion.
        for (int i = 0; i < 200 && !done(); i++) Thread.Sleep(50);
        Assert.True(done(), "the retry did not write the kept values");
    }

    [Fact]
    public void A_full_disk_keeps_sets_and_batches_in_memory_says_so_once_and_writes_them_when_space_returns()
    {
        using var p = new SqlitePrefs(_dir.Path);
        p.SetInt("LocalData_Diamond", 10);
        p.SimulateFullDisk(true);

        p.SetString("LocalData_OldGame", Big('b'));
        p.SetInt("LocalData_Diamond", 20);
        using (p.Batch())
        {
            p.SetString("LocalData_OldLife", Big('l'));
            p.SetInt("LocalData_Exp", 7);
        }
        // Deleting and setting the same key while saves fail checks that the kept changes follow
        // their order: the final value is 30, neither 20 nor absent.
        p.DeleteKey("LocalData_Diamond");
        p.SetInt("LocalData_Diamond", 30);

        Assert.True(p.SavesFailing);
        // Several sets, a batch and a delete were refused, yet they count as one failure and log
        // one error.
        Assert.Equal(1, p.SaveFailures);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(30, p.GetInt("LocalData_Diamond"));
        Assert.Equal(Big('b'), p.GetString("LocalData_OldGame"));
        Assert.Equal(7, p.GetInt("LocalData_Exp"));
        // The file still has the last value saved before the disk filled.
        Assert.Equal("10", InFile("LocalData_Diamond"));

        p.SimulateFullDisk(false);
        p.RetryNow(); // the timer's own retry is the lock test's
        Assert.False(p.SavesFailing);
        Assert.Equal("30", InFile("LocalData_Diamond"));
        Assert.Equal(Big('l'), InFile("LocalData_OldLife"));
        Assert.Equal("7", InFile("LocalData_Exp"));

        // Saving works again; a later failure is a new one to tell.
        p.SimulateFullDisk(true);
        p.SetString("x", Big('x'));
        Assert.Equal(2, p.SaveFailures);
    }

    [Fact]
    public void A_batch_whose_write_fails_midway_keeps_the_whole_move_and_a_fault_still_undoes_it()
    {
        using var p = new SqlitePrefs(_dir.Path);
        p.SetInt("score", 1);
        using (p.Batch())
        {
            // The disk fills between this set and the next, so the batch has one write behind it
            // and two to come; all three must survive together.
            p.SetInt("score", 2);
            p.SimulateFullDisk(true);
            p.SetString("board", Big('b'));
            p.SetString("tray", "1,2,3");
        }
        Assert.Equal(2, p.GetInt("score"));
        Assert.Equal("1,2,3", p.GetString("tray"));

        // The explicit void return type makes the lambda fit only the Action overload of
        // Assert.Throws.
        Assert.Throws<InvalidOperationException>(void () =>
        {
            using (p.Batch())
            {
                p.SetInt("score", 99);
                throw new InvalidOperationException("fault in the move");
            }
        });
        // The undo goes back to the 2 kept in memory from the earlier batch, not to the 1 saved
        // before the failure.
        Assert.Equal(2, p.GetInt("score"));

        p.SimulateFullDisk(false);
        p.RetryNow(); // the timer's own retry is the lock test's
        Assert.False(p.SavesFailing);
        Assert.Equal("2", InFile("score"));
        Assert.Equal(Big('b'), InFile("board"));
    }

    [Fact]
    public void A_lock_held_by_another_program_fails_one_write_and_the_values_follow_once_it_lets_go()
    {
        using var p = new SqlitePrefs(_dir.Path);
        p.SetInt("a", 1);
        var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _dir.File(SqlitePrefs.FileName), Pooling = false }.ToString());
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // BEGIN IMMEDIATE takes the write lock at once, without writing anything; the store's
            // own writes then find the file busy.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }

        p.SetInt("a", 2);
        Assert.True(p.SavesFailing);
        // Later sets do not wait on the lock again.
        for (int i = 0; i < 50; i++) p.SetInt("b", i);
        Assert.Equal(2, p.GetInt("a"));

        // Closing the connection rolls back its open transaction and frees the lock. No RetryNow
        // follows, so the store has to retry by itself.
        other.Dispose();
        WaitFor(() => !p.SavesFailing);
        Assert.Equal("2", InFile("a"));
        Assert.Equal("49", InFile("b"));
        Assert.Equal(1, p.SaveFailures);
    }

    public static TheoryData<string> BusyWrites => new() { "set", "batch" };

    // The statement that met the busy file is used again once saving works, and the close still
    // releases everything: a statement left mid-step would keep the log file open.
    [Theory]
    [MemberData(nameof(BusyWrites))]
    public void After_a_write_met_a_busy_file_the_same_statements_write_again_and_close_releases_the_file(string kind)
    {
        // Disposed by hand, because the last check looks at the folder after the close.
        var p = new SqlitePrefs(_dir.Path);
        p.SetInt("a", 1);
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _dir.File(SqlitePrefs.FileName), Pooling = false }.ToString()))
        {
            other.Open();
            using var begin = other.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
            // The batch variant also deletes a key that was never set, so both kinds of change
            // meet the busy file.
            if (kind == "set") p.SetInt("a", 2);
            else using (p.Batch()) { p.SetInt("a", 2); p.DeleteKey("gone"); }
            Assert.True(p.SavesFailing);
        }
        // The timer's own retry is the test above; here only what a retry does counts.
        p.RetryNow();
        Assert.False(p.SavesFailing);

        // Sets and deletes run again, alone and inside a batch, to show that the refused write
        // left neither a broken statement nor an open transaction.
        p.SetInt("a", 3);
        using (p.Batch())
        {
            p.SetString("b", "in a batch");
            p.DeleteKey("a");
        }
        p.SetInt("c", 4);
        Assert.False(p.SavesFailing);
        Assert.Null(InFile("a"));
        Assert.Equal("in a batch", InFile("b"));
        Assert.Equal("4", InFile("c"));

        p.Dispose();
        // SQLite removes the -wal file when the last connection closes cleanly, so a leftover file
        // points to something still open.
        Assert.False(File.Exists(_dir.File(SqlitePrefs.FileName + "-wal")), "the close left the log behind");
    }

    [Fact]
    public void Values_kept_in_memory_are_written_at_close_when_the_file_takes_them_again()
    {
        var p = new SqlitePrefs(_dir.Path);
        p.SimulateFullDisk(true);
        p.SetString("k", Big('k'));
        // No set or RetryNow follows, so the close has to write the kept value.
        p.SimulateFullDisk(false);
        p.Dispose();
        using var again = new SqlitePrefs(_dir.Path);
        Assert.Equal(Big('k'), again.GetString("k"));
    }

    [Fact]
    public void The_write_ahead_log_stays_bounded_under_constant_writes()
    {
        using var p = new SqlitePrefs(_dir.Path);
        var value = new string('v', 2000);
        long largest = 0;
        for (int i = 0; i < 20_000; i++)
        {
            // Only 50 keys are reused, so the table stays small while each overwrite still goes
            // through the log; 20,000 values of 2,000 characters make about 40 MB.
            p.SetString("k" + (i % 50), value + i);
            if (i % 500 == 0) largest = Math.Max(largest, new FileInfo(_dir.File(SqlitePrefs.FileName + "-wal")).Length);
        }
        // Unbounded, this log grows past 40 MB; restarts keep it near the limit.
        Assert.True(largest < 2 * SqlitePrefs.WalLimitBytes, $"the log reached {largest} bytes");
    }

    [Fact]
    public void After_a_burst_of_writes_a_quiet_moment_starts_the_log_over_small()
    {
        using var p = new SqlitePrefs(_dir.Path);
        var value = new string('v', 2000);
        for (int i = 0; i < 3_000; i++) p.SetString("k" + (i % 50), value + i);
        var wal = new FileInfo(_dir.File(SqlitePrefs.FileName + "-wal"));
        // 6 MB of writes grow the log well past the restart size; only a checkpoint that already
        // found a quiet moment inside the burst (a slow, loaded machine) can have made it small again.
        // The background checkpoint waits for the writer to pause, then starts the log over.
        var until = DateTime.UtcNow.AddSeconds(10);
        do { Thread.Sleep(100); wal.Refresh(); }
        while (DateTime.UtcNow < until && wal.Exists && wal.Length > SqlitePrefs.JournalSizeLimit);
        Assert.True(!wal.Exists || wal.Length <= SqlitePrefs.JournalSizeLimit, $"the log is {wal.Length} bytes");
    }
}
