using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Soak;

/// <summary>
/// Kills a screen soak with SIGKILL at random moments, N times on one data folder, and after each
/// kill checks the store as the next start would find it: the file passes the integrity check,
/// the saved board, tray and score are those of one move, and no progress went back.
/// </summary>
public static class KillTest
{
    /// <summary>
    /// The journal lies in the data folder beside the store, so it is deleted with a temporary
    /// folder and carries on when the same folder is used again.
    /// </summary>
    public const string JournalName = "kill-journal.txt";

    public sealed class Report
    {
        public int Kills, MixedSaves, CorruptStores, Exceptions, ProgressBack, ChildrenStarted;
        public int KillsInPlay, KillsInsideBatch;

        public void Print(TextWriter w, int seed)
        {
            w.WriteLine($"seed={seed}");
            w.WriteLine($"kills={Kills}");
            w.WriteLine($"kills_during_play={KillsInPlay}");
            w.WriteLine($"kills_inside_batch={KillsInsideBatch}");
            w.WriteLine($"mixed_saves={MixedSaves}");
            w.WriteLine($"corrupt_stores={CorruptStores}");
            w.WriteLine($"exceptions={Exceptions}");
            w.WriteLine($"progress_back={ProgressBack}");
        }

        /// <summary>
        /// Says nothing about how many kills took place; Finish also asks for at least one, since a
        /// run without a kill has tested nothing.
        /// </summary>
        public bool Clean => MixedSaves == 0 && CorruptStores == 0 && Exceptions == 0 && ProgressBack == 0;
    }

    public static int Run(int kills, int seed, string? dataDir, TextWriter output)
    {
        bool temporary = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "puzzletrio-kill-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dataDir);
        var journalPath = Path.Combine(dataDir, JournalName);
        var report = new Report();
        var rng = new Random(seed);
        try
        {
            // The state before the first start is a state the store may be found in.
            if (!Check(dataDir, journalPath, report, output, baselineOnly: true)) return Finish(report, output, seed);

            for (int i = 0; i < kills; i++)
            {
                using var child = StartChild(dataDir, journalPath, seed + i, report);
                if (child == null) return Finish(report, output, seed);
                int movesAtStart = StoreJournal.Read(journalPath).Slots.Count;
                // Most kills land while moves are being made; every fourth at any moment of a start.
                bool anyMoment = i % 4 == 3;
                if (anyMoment) child.WaitForExit(rng.Next(50, 1500));
                else
                {
                    var until = DateTime.UtcNow.AddSeconds(8);
                    while (!child.HasExited && DateTime.UtcNow < until && StoreJournal.Read(journalPath).Slots.Count < movesAtStart + 2)
                        Thread.Sleep(10);
                    child.WaitForExit(rng.Next(0, 400));
                }
                if (child.HasExited && child.ExitCode == SelfKillExit)
                {
                    report.Kills++;
                    report.KillsInsideBatch++;
                }
                else if (child.HasExited)
                {
                    report.Exceptions++;
                    output.WriteLine($"note=the soak ended by itself (exit {child.ExitCode}) before kill {i + 1}");
                    ShowTail(child, output);
                }
                else
                {
                    child.Kill(); // SIGKILL on Linux: no handler, no flush, no finally
                    child.WaitForExit();
                    report.Kills++;
                    if (!anyMoment) report.KillsInPlay++;
                }
                CountFaults(journalPath, report, output);
                Check(dataDir, journalPath, report, output, baselineOnly: false);
            }
            return Finish(report, output, seed);
        }
        finally
        {
            if (temporary) TryDelete(dataDir);
        }
    }

    private static int Finish(Report report, TextWriter output, int seed)
    {
        report.Print(output, seed);
        return report.Clean && report.Kills > 0 ? 0 : 1;
    }

    /// <summary>
    /// How many journaled faults are already counted. The journal is read whole each time, so with
    /// 3 seen and 5 present only entries 3 and 4 are added.
    /// </summary>
    private static int s_faultsSeen;

    private static void CountFaults(string journalPath, Report report, TextWriter output)
    {
        var faults = StoreJournal.Read(journalPath).Faults;
        for (int i = s_faultsSeen; i < faults.Count; i++)
        {
            report.Exceptions++;
            // Children that ended by themselves are in the same counter, so they also use up the
            // five notes.
            if (report.Exceptions <= 5) output.WriteLine("note=child fault: " + faults[i]);
        }
        s_faultsSeen = faults.Count;
    }

    /// <summary>
    /// Reads the store as the next start would and compares it with the journal; then records what
    /// was found as the state the next run starts from.
    /// </summary>
    private static bool Check(string dataDir, string journalPath, Report report, TextWriter output, bool baselineOnly)
    {
        // False means the file could not be read or failed the integrity check. A mismatch with
        // the journal is only counted, and the method still returns true.
        var file = Path.Combine(dataDir, SqlitePrefs.FileName);
        Dictionary<string, string> values;
        try
        {
            values = ReadFile(file, out var verdict);
            if (verdict != "ok")
            {
                report.CorruptStores++;
                output.WriteLine($"note=integrity_check after kill {report.Kills}: {verdict}");
                return false;
            }
        }
        catch (SqliteException e)
        {
            report.CorruptStores++;
            output.WriteLine($"note=store unreadable after kill {report.Kills}: {e.Message}");
            return false;
        }

        // A key the store lacks reads as empty text, so a store that was never written still
        // yields a slot and a progress to record.
        string Raw(string k) => values.GetValueOrDefault(k, "");
        string slot = StoreState.Slot(Raw), progress = StoreState.Progress(Raw);
        var (slots, states, _) = StoreJournal.Read(journalPath);
        if (!baselineOnly)
        {
            // The store may be one entry behind the journal. With moves A, B and C journaled, a
            // stored B or C passes and A counts as a mixed save. The progress below follows the
            // same rule.
            if (!LastTwo(slots).Contains(slot))
            {
                report.MixedSaves++;
                if (report.MixedSaves <= 3)
                    output.WriteLine($"note=mixed save after kill {report.Kills}: stored {slot}; last moves {string.Join(" / ", LastTwo(slots))}");
            }
            if (!LastTwo(states).Contains(progress))
            {
                report.ProgressBack++;
                if (report.ProgressBack <= 3)
                    output.WriteLine($"note=progress after kill {report.Kills}: stored {progress}; last committed {string.Join(" / ", LastTwo(states))}");
            }
        }
        // Appended only after the comparison, or the found state would match itself. If the next
        // child dies before its first move, this entry is what its store is checked against. The
        // journal is closed on return, before another child opens it.
        using var journal = new StoreJournal(journalPath);
        journal.Slot(slot);
        journal.Progress(progress);
        return true;
    }

    /// <summary>
    /// With five entries it skips three; a list of one or none comes back as it is.
    /// </summary>
    private static IEnumerable<string> LastTwo(List<string> list) => list.Skip(Math.Max(0, list.Count - 2));

    /// <summary>The prefs table and the integrity verdict, read the way the next start would open the file.</summary>
    private static Dictionary<string, string> ReadFile(string file, out string verdict)
    {
        var values = new Dictionary<string, string>();
        verdict = "ok";
        // No file yet counts as sound and empty, since a child may die before it creates the
        // store.
        if (!File.Exists(file)) return values;
        // Write access lets SQLite recover what a killed writer left behind, and this mode does
        // not create a missing file. Without pooling the file is really closed on dispose, before
        // the next child starts.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        // SQLite answers with the single row "ok" or with one row per problem, so the joined text
        // equals "ok" only when nothing was found.
        verdict = string.Join("; ", ReadAll(cmd));
        if (verdict != "ok") return values;
        // A kill can fall after the file is made but before the table is; without this test the
        // SELECT would throw and be counted as a corrupt store.
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        if (Convert.ToInt64(cmd.ExecuteScalar()) == 0) return values;
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read()) values[r.GetString(0)] = r.GetString(1);
        return values;
    }

    private static List<string> ReadAll(SqliteCommand cmd)
    {
        var rows = new List<string>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(r.GetString(0));
        return rows;
    }

    private static Process? StartChild(string dataDir, string journalPath, int seed, Report report)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Started through the dotnet host: the tool's own assembly goes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(KillTest).Assembly.Location);
        // These names must match the options Program.Main parses. ArgumentList does the quoting,
        // so paths with spaces arrive whole.
        foreach (var a in new[] { "--kill-child", journalPath, "--data-dir", dataDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        var p = new Process { StartInfo = psi };
        var err = new StringBuilder();
        // Both redirected streams must be drained, or a full pipe would block the child. The
        // handlers run on other threads, hence the lock around the builder; standard output is
        // thrown away.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        if (!p.Start()) return null;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        s_errors[p] = err;
        report.ChildrenStarted++;
        return p;
    }

    private static readonly Dictionary<Process, StringBuilder> s_errors = new();

    // A process killed by SIGKILL exits with 128 + 9.
    private const int SelfKillExit = 137;

    /// <summary>SIGKILL to this process: no handler, no flush, no finally.</summary>
    public static void DieNow()
    {
        using var self = Process.GetCurrentProcess();
        self.Kill();
        Thread.Sleep(Timeout.Infinite);
    }

    private static void ShowTail(Process p, TextWriter output)
    {
        if (!s_errors.TryGetValue(p, out var err)) return;
        string text;
        lock (err) text = err.ToString();
        // The text ends in a newline, so the last of the eight pieces is empty and at most seven
        // lines are shown.
        foreach (var line in text.Split('\n').TakeLast(8)) if (line.Length > 0) output.WriteLine("note=child: " + line.TrimEnd());
    }

    private static void TryDelete(string dir)
    {
        // This runs in Run's finally block, where an exception would hide the test's result; a
        // leftover folder is accepted instead.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The child: plays drag-merge and tap-merge games through their screens on the data folder,
    /// round after round, journaling every commit, until it is killed.
    /// </summary>
    public static int Child(string journalPath, string dataDir, int seed)
    {
        using var journal = new StoreJournal(journalPath);
        // Every other child also kills itself between two sets of one batch, after a random number of them.
        int dieAfter = seed % 2 == 0 ? new Random(seed).Next(1, 400) : 0;
        HeadlessHost.WrapStore = store => new JournalingPrefs(store, journal, dieAfter);
        for (int round = 0; ; round++)
        {
            try
            {
                var drag = ScreenSoak.Run(new SoakOptions(4, 1, seed + round, "screen", dataDir, Quick: true));
                if (drag.Exceptions > 0 || drag.InvariantBreaks > 0)
                    journal.Fault($"drag-merge round {round}: {drag.Exceptions} exceptions, {drag.InvariantBreaks} broken invariants; {drag.FirstProblem}");
                var stats = new TapMergeStats();
                TapMergeScreenBot.PlayScreenGames(1, seed + round, dataDir, stats);
                if (stats.Exceptions > 0 || stats.InvariantBreaks > 0)
                    journal.Fault($"tap-merge round {round}: {stats.Exceptions} exceptions, {stats.InvariantBreaks} broken invariants; {string.Join(" | ", stats.Failures.Take(2))}");
            }
            catch (Exception e)
            {
                journal.Fault($"round {round}: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
