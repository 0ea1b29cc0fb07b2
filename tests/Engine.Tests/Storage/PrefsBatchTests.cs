/*
 * Checks that a batch of preference writes is kept whole or dropped whole, with most cases run
 * against both the SQLite store and the in-memory one. A typical test seeds three keys, writes
 * inside one or more Batch blocks, leaves them normally or by an exception, and compares Snapshot
 * tuples. Snapshot reads through the store and so sees uncommitted values, while Committed reads
 * the file over a second connection and does not. SQLite stores from Open are collected in a list,
 * so that Dispose can close them before the folder is deleted.
 */
using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Engine.Tests.Storage;

public sealed class PrefsBatchTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();
    private readonly List<IDisposable> _open = new();

    /// <summary>
    /// Stores close first, since an open database file can stop the folder from being deleted. The
    /// log sink is put back only after that, so lines logged while closing still land in the
    /// capture.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in _open) d.Dispose();
        _log.Dispose();
        _dir.Dispose();
    }

    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    /// <summary>
    /// Only the SQLite store is added to the list for disposal. Its file sits in this test's own
    /// folder, so cases do not see each other's values.
    /// </summary>
    private IPrefs Open(string kind)
    {
        if (kind == "memory") return new MemoryPrefs();
        var p = new SqlitePrefs(_dir.Path);
        _open.Add(p);
        return p;
    }

    // What another process would read from the file right now: only committed values.
    private string? Committed(string key)
    {
        // Read-only mode keeps this probe from creating or changing the file. Without pooling, the
        // handle is really closed on return and cannot hold up the folder's removal.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _dir.File(SqlitePrefs.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // A missing row gives null here, so an absent key is told apart from a stored empty
        // string.
        return cmd.ExecuteScalar() as string;
    }

    private static void Seed(IPrefs p)
    {
        p.SetString("LocalData_OldGame", "board A");
        p.SetString("LocalData_OldLife", "tray A");
        p.SetInt("LocalData_Diamond", 10);
    }

    /// <summary>
    /// A tuple compares by value, so one assertion covers the whole state. A deleted diamond count
    /// shows as 0, the default of GetInt. OldPosX is not written by these tests, so its flag should
    /// stay false.
    /// </summary>
    private static (string, string, int, bool, bool) Snapshot(IPrefs p) =>
        (p.GetString("LocalData_OldGame"), p.GetString("LocalData_OldLife"), p.GetInt("LocalData_Diamond"),
         p.HasKey("LocalData_OldScore"), p.HasKey("LocalData_OldPosX"));

    /// <summary>
    /// Mixes an overwrite, a new key and a delete, with the hook in the middle. When the hook
    /// throws, the first two writes have been made and the last two have not.
    /// </summary>
    private static void Move(IPrefs p, Action between)
    {
        p.SetString("LocalData_OldGame", "board B");
        p.SetInt("LocalData_OldScore", 7);
        between();
        p.SetString("LocalData_OldLife", "tray B");
        p.DeleteKey("LocalData_Diamond");
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_fault_between_two_sets_leaves_the_store_as_before_the_batch(string kind)
    {
        var p = Open(kind);
        Seed(p);
        var before = Snapshot(p);

        Assert.Throws<InvalidOperationException>(() =>
        {
            // At the throw the board is already "board B" and the score key exists, so undoing
            // must both restore an old value and remove a new key.
            using (p.Batch()) Move(p, () => throw new InvalidOperationException("fault"));
        });

        Assert.Equal(before, Snapshot(p));
        // The store is usable afterwards, and a later batch commits normally.
        using (p.Batch()) Move(p, () => { });
        Assert.Equal(("board B", "tray B", 0, true, false), Snapshot(p));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_fault_after_deleting_everything_in_a_batch_brings_every_value_back(string kind)
    {
        var p = Open(kind);
        Seed(p);
        var before = Snapshot(p);
        // The explicit void return type selects the Action overload. A block that can only end by
        // throwing would also convert to a delegate that returns a value.
        Assert.Throws<InvalidOperationException>(void () =>
        {
            using (p.Batch())
            {
                p.DeleteAll();
                // Shows that the delete had taken effect inside the batch, so the later comparison
                // proves a real undo.
                Assert.False(p.HasKey("LocalData_OldGame"));
                throw new InvalidOperationException("fault");
            }
        });
        Assert.Equal(before, Snapshot(p));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Reads_inside_a_batch_see_its_own_sets(string kind)
    {
        var p = Open(kind);
        Seed(p);
        using (p.Batch())
        {
            Move(p, () => Assert.Equal("board B", p.GetString("LocalData_OldGame")));
            Assert.Equal(("board B", "tray B", 0, true, false), Snapshot(p));
        }
    }

    [Fact]
    public void Nothing_is_committed_before_the_outermost_batch_ends()
    {
        var p = Open("sqlite");
        Seed(p);
        using (p.Batch())
        {
            p.SetString("LocalData_OldGame", "board B");
            using (p.Batch())
            {
                p.SetString("LocalData_OldLife", "tray B");
            }
            // The inner batch has ended by now, yet the file still holds the seeded values: only
            // the end of the outermost batch commits.
            Assert.Equal("board A", Committed("LocalData_OldGame"));
            Assert.Equal("tray A", Committed("LocalData_OldLife"));
        }
        Assert.Equal("board B", Committed("LocalData_OldGame"));
        Assert.Equal("tray B", Committed("LocalData_OldLife"));
        // Sets outside a batch are still committed as they return.
        p.SetInt("LocalData_Diamond", 11);
        // The value column holds text, so the integer 11 is read back as "11".
        Assert.Equal("11", Committed("LocalData_Diamond"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void An_inner_batch_left_by_a_fault_undoes_only_its_own_sets_when_the_outer_catches_it(string kind)
    {
        var p = Open(kind);
        Seed(p);
        using (p.Batch())
        {
            p.SetString("LocalData_OldGame", "board B");
            try
            {
                using (p.Batch())
                {
                    p.SetString("LocalData_OldLife", "tray B");
                    throw new FormatException("inner fault");
                }
            }
            catch (FormatException) { }
            // The outer batch must still accept writes after the inner undo. The result mixes
            // both: board B and 12 are kept, while the tray goes back to A.
            p.SetInt("LocalData_Diamond", 12);
        }
        Assert.Equal(("board B", "tray A", 12, false, false), Snapshot(p));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_fault_in_the_outer_batch_undoes_what_inner_batches_kept(string kind)
    {
        var p = Open(kind);
        Seed(p);
        var before = Snapshot(p);
        Assert.Throws<ArithmeticException>(void () =>
        {
            using (p.Batch())
            {
                // Both inner batches end normally, but what they keep is provisional until the
                // outer one ends, and that one fails.
                using (p.Batch()) p.SetString("LocalData_OldGame", "board B");
                using (p.Batch()) p.SetString("LocalData_OldLife", "tray B");
                throw new ArithmeticException();
            }
        });
        Assert.Equal(before, Snapshot(p));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Leaving_the_block_early_or_opening_it_in_a_handler_still_commits(string kind)
    {
        var p = Open(kind);
        Seed(p);

        void EarlyReturn()
        {
            using (p.Batch())
            {
                p.SetString("LocalData_OldGame", "board B");
                // The key was just set, so this return is taken and "never" is not written.
                // Leaving through return disposes the batch just as reaching the end does.
                if (p.HasKey("LocalData_OldGame")) return;
                p.SetString("LocalData_OldGame", "never");
            }
        }
        EarlyReturn();

        // A fault handled inside the block is not the block's fault.
        using (p.Batch())
        {
            try { throw new InvalidOperationException(); } catch (InvalidOperationException) { }
            p.SetString("LocalData_OldLife", "tray B");
        }

        // Saving from a catch handler, while that exception is still the current one.
        try { throw new TimeoutException(); }
        catch (TimeoutException)
        {
            // A batch that took any exception in flight for its own failure would wrongly undo
            // this write.
            using (p.Batch()) p.SetInt("LocalData_Diamond", 13);
        }

        Assert.Equal(("board B", "tray B", 13, false, false), Snapshot(p));
    }

    [Fact]
    public void A_batch_left_open_when_the_process_ends_is_not_in_the_file()
    {
        var p = new SqlitePrefs(_dir.Path);
        Seed(p);
        // Held without a using block, so that the store can be disposed while the batch is still
        // open.
        var batch = p.Batch();
        p.SetString("LocalData_OldGame", "board B");
        p.SetString("LocalData_OldLife", "tray B");
        p.Dispose(); // the connection goes without a commit, as with a kill
        // Ending a batch whose store has gone must neither throw nor bring its writes back.
        batch.Dispose();

        using var again = new SqlitePrefs(_dir.Path);
        Assert.Equal(("board A", "tray A", 10, false, false), Snapshot(again));
    }

    [Fact]
    public void Many_batches_with_checkpoints_on_a_worker_keep_every_value()
    {
        // The block closes the store before the second one opens, so the final checks read what
        // reached the file.
        using (var p = new SqlitePrefs(_dir.Path))
        {
            for (int move = 0; move < 300; move++)
            {
                using (p.Batch())
                {
                    // The 200 extra characters make each commit add more to the write-ahead log,
                    // giving checkpoints something to move.
                    p.SetString("LocalData_OldGame", "board " + move + new string('x', 200));
                    p.SetString("LocalData_OldLife", "tray " + move);
                    p.SetInt("LocalData_OldScore", move);
                }
            }
        }
        using var again = new SqlitePrefs(_dir.Path);
        Assert.StartsWith("board 299", again.GetString("LocalData_OldGame"));
        Assert.Equal("tray 299", again.GetString("LocalData_OldLife"));
        Assert.Equal(299, again.GetInt("LocalData_OldScore"));
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("checkpoint"));
    }
}
