using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Soak.Reliability;

/// <summary>
/// Power cuts under the store: a file-system layer records every write and sync of the data folder,
/// and at random writes (inside commits, inside checkpoints, between them) it keeps what the disk
/// would hold after a cut, every write not yet synced thrown away. Meanwhile a player commits moves
/// at an uneven pace (bursts, pauses of seconds). Each cut is then opened as the next start would:
/// the file must pass the integrity check and hold one whole commit no older than the loss window.
/// </summary>
public static class PowerCut
{
    /// <summary>The promise: a cut loses at most this much of the play before it.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(2);

    private const string SeqKey = "LocalData_PowerCut_Seq";
    private const string BoardKey = "LocalData_OldGame";

    private sealed record Cut(int Index, string Folder, double At, int LastReturned);

    public static int Run(int seed, int cuts, TextWriter output)
    {
        var f = new Figures();
        output.WriteLine($"seed={seed}");
        var rng = new Random(seed);
        var dir = TempDirs.Make("power-cut");
        var cutRoot = TempDirs.Make("power-cut-disks");
        var watch = Stopwatch.StartNew();
        // Return times of each commit (seconds since start), by sequence number.
        var returned = new List<double>();
        var boards = new List<string>();
        int lastReturned = -1;
        var pending = new BlockingCollection<Cut>();
        var worst = 0.0;
        long commits = 0;
        try
        {
            PowerCutFileSystem.Watch(dir);
            long nextCut = rng.Next(1, 12);
            int taken = 0;
            PowerCutFileSystem.BeforeWrite = n =>
            {
                if (n < nextCut || taken >= cuts) return;
                var folder = Path.Combine(cutRoot, taken.ToString(CultureInfo.InvariantCulture));
                PowerCutFileSystem.SaveDurable(folder);
                pending.Add(new Cut(taken, folder, watch.Elapsed.TotalSeconds, Volatile.Read(ref lastReturned)));
                taken++;
                nextCut = n + rng.Next(1, 12);
            };
            var checker = Task.Run(() =>
            {
                foreach (var cut in pending.GetConsumingEnumerable())
                {
                    Check(cut, returned, boards, f, ref worst);
                    TryDelete(cut.Folder);
                }
            });

            var player = new Random(seed + 1);
            using (var store = new SqlitePrefs(dir))
            {
                for (int seq = 0; Volatile.Read(ref taken) < cuts; seq++)
                {
                    string board = Board(player, seq);
                    lock (returned) boards.Add(board);
                    // A move: the board and its counters in one batch; now and then a lone set.
                    if (player.Next(4) == 0)
                    {
                        store.SetString(BoardKey, board);
                        store.SetInt(SeqKey, seq);
                    }
                    else
                    {
                        using (store.Batch())
                        {
                            store.SetString(BoardKey, board);
                            store.SetInt("LocalData_Diamond", seq % 1000);
                            store.SetInt(SeqKey, seq);
                        }
                    }
                    lock (returned) returned.Add(watch.Elapsed.TotalSeconds);
                    Volatile.Write(ref lastReturned, seq);
                    commits++;
                    // The player: quick moves, a think now and then, rarely a long pause.
                    int pause = player.Next(20) switch { 0 => player.Next(1000, 3500), < 4 => player.Next(200, 800), _ => player.Next(5, 60) };
                    Thread.Sleep(pause);
                }
            }
            PowerCutFileSystem.BeforeWrite = null;
            pending.CompleteAdding();
            checker.Wait();
        }
        finally
        {
            PowerCutFileSystem.BeforeWrite = null;
            TempDirs.Remove(dir);
            TempDirs.Remove(cutRoot);
        }
        f.Set("commits", commits);
        f.Set("writes", PowerCutFileSystem.Writes);
        f.Set("syncs", PowerCutFileSystem.Syncs);
        foreach (var k in new[] { "cuts", "corrupt", "mixed", "loss_over_window", "lost_everything" }) f.Add(k, 0);
        f.Set("max_loss_ms", (long)(worst * 1000));
        f.Set("seconds", (long)watch.Elapsed.TotalSeconds);
        f.Print(output);
        return f.Get("corrupt") == 0 && f.Get("mixed") == 0 && f.Get("loss_over_window") == 0 ? 0 : 1;
    }

    private static string Board(Random rng, int seq)
    {
        var cells = new char[120];
        for (int i = 0; i < cells.Length; i++) cells[i] = (char)('0' + rng.Next(10));
        return seq.ToString(CultureInfo.InvariantCulture) + ":" + new string(cells);
    }

    private static void Check(Cut cut, List<double> returned, List<string> boards, Figures f, ref double worst)
    {
        f.Add("cuts");
        var file = Path.Combine(cut.Folder, SqlitePrefs.FileName);
        int recovered = -1;
        string? board = null;
        if (File.Exists(file))
        {
            try
            {
                using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
                db.Open();
                using var cmd = db.CreateCommand();
                cmd.CommandText = "PRAGMA integrity_check";
                var verdict = cmd.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    f.Add("corrupt");
                    f.Fault("store damaged by a cut", $"cut {cut.Index}: {verdict}");
                    return;
                }
                cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'";
                if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) > 0)
                {
                    cmd.CommandText = $"SELECT value FROM prefs WHERE key = '{SeqKey}'";
                    if (cmd.ExecuteScalar() is string s) recovered = int.Parse(s, CultureInfo.InvariantCulture);
                    cmd.CommandText = $"SELECT value FROM prefs WHERE key = '{BoardKey}'";
                    board = cmd.ExecuteScalar() as string;
                }
            }
            catch (SqliteException e)
            {
                f.Add("corrupt");
                f.Fault("store unreadable after a cut", $"cut {cut.Index}: {e.Message}");
                return;
            }
        }
        double lostSince;
        lock (returned)
        {
            if (recovered > cut.LastReturned + 1)
            {
                f.Add("mixed");
                f.Fault("a cut kept a commit not yet made", $"cut {cut.Index}: {recovered} after {cut.LastReturned}");
                return;
            }
            if (recovered >= 0 && board != boards[recovered])
            {
                f.Add("mixed");
                f.Fault("a cut kept half a commit", $"cut {cut.Index}: seq {recovered} beside board {board?[..Math.Min(12, board.Length)]}");
                return;
            }
            // The oldest commit lost: the first one after what was found, if it had returned.
            lostSince = recovered < cut.LastReturned ? returned[recovered + 1] : cut.At;
        }
        double loss = cut.At - lostSince;
        if (recovered < 0 && cut.LastReturned >= 0) f.Add("lost_everything");
        if (loss > worst) worst = loss;
        if (loss > Window.TotalSeconds)
        {
            f.Add("loss_over_window");
            f.Fault("a cut lost more than the window", $"cut {cut.Index}: {loss:0.00} s lost (found {recovered}, last returned {cut.LastReturned})");
        }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
