/*
 * Tests how the game copes with a damaged store. Run plays one session and keeps it as the master
 * copy; each case works on its own copy, so damages do not add up. Case starts and plays the game
 * on such a folder and returns the logged problems and the keys changed by the start, which Run
 * compares with a baseline on undamaged data. WholeFile then damages the database file or its
 * folder as a whole, and checks the warning shown to the player and that the file contents
 * survive. The fault counts in Figures decide the exit code.
 */
using System.Diagnostics;
using System.Text;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Soak.Reliability;

/// <summary>
/// Every key a played session stores, damaged each way in turn, and the game started on it and
/// played: no exception, the key reported in one log line at most (never its whole value), no
/// other key changed by the start. Then damage to the whole file: empty, cut short, noise, a
/// folder in its place, a read-only folder, a full disk.
/// </summary>
public static class StoreFuzz
{
    /// <summary>
    /// Make receives the stored type and value as text. Its new value is a string or a byte array,
    /// and Run writes the two differently.
    /// </summary>
    private sealed record Damage(string Name, Func<string, string, (string Type, object Value)?> Make);

    /// <summary>
    /// The very-long damage stores 1,048,576 digits, so a log line that quoted the whole value
    /// would far exceed this limit.
    /// </summary>
    private const int LongLine = 400;

    // (stored type, stored value) -> the damaged (type, value), or null where the damage does not apply.
    private static readonly Damage[] Damages =
    [
        new("wrong-type", (t, v) => (t == "string" ? "int" : "string", v)),
        new("unknown-type", (_, v) => ("blob", v)),
        new("empty", (t, _) => (t, "")),
        new("huge", (t, _) => (t, "2147483647")),
        new("beyond-int", (t, _) => (t, "99999999999999999999")),
        new("negative", (t, _) => (t, "-2147483648")),
        new("minus-one", (t, _) => (t, "-1")),
        new("very-long", (t, _) => (t, new string('9', 1 << 20))),
        new("invalid-utf8", (t, _) => (t, new byte[] { 0xFF, 0xFE, 0x41, 0xC3, 0x28 })),
        new("nul", (t, v) => (t, "1\0" + v)),
        new("no-date", (t, _) => (t, "2026-02-31")),
        new("edge-field", (t, v) => v.Contains(',') ? (t, ReplaceFirstField(v, "2147483647")) : null),
        new("edge-field-min", (t, v) => v.Contains(',') ? (t, ReplaceFirstField(v, "-2147483648")) : null),
    ];

    /// <summary>
    /// Only the first field changes: 3,1200,2,800 becomes 2147483647,1200,2,800, so the other
    /// fields stay readable.
    /// </summary>
    private static string ReplaceFirstField(string v, string with)
    {
        var parts = v.Split(',');
        parts[0] = with;
        return string.Join(',', parts);
    }

    public static int Run(int seed, float seconds, string? onlyKey, TextWriter output)
    {
        var f = new Figures();
        var watch = Stopwatch.StartNew();
        output.WriteLine($"seed={seed}");
        var work = TempDirs.Make("fuzz-store");
        try
        {
            var session = Path.Combine(work, "session");
            // The session gets twice the play time of a case.
            PlaySession(session, seed, seconds * 2, f);
            var stored = StoreFile.Read(session);
            // Sorting fixes the order of the cases. With a key that is not stored the list is
            // empty, and only the baseline and the whole-file cases run.
            var keys = stored.Keys.Where(k => onlyKey == null || k == onlyKey).OrderBy(k => k, StringComparer.Ordinal).ToList();
            f.Set("keys", keys.Count);
            Console.Error.WriteLine("soak: stored keys: " + string.Join(" ", keys));

            var baseline = Path.Combine(work, "baseline");
            // The baseline plays on a copy as well, because playing writes to the store and the
            // session must stay as it is for the later cases.
            StoreFile.CopyFolder(session, baseline);
            var (baseProblems, baseChanged) = Case(baseline, null, seed, seconds, f, "baseline");

            foreach (var key in keys)
            {
                var (type, valueHex) = stored[key];
                // Read returns the value as hex of at most its first 4096 characters, so a damage
                // that builds on the old value starts from that much.
                var value = Encoding.UTF8.GetString(Convert.FromHexString(valueHex));
                foreach (var d in Damages)
                {
                    // A null result means the damage does not fit this value, such as a field
                    // damage on text without a comma; it is not counted as a case.
                    if (d.Make(type, value) is not { } bad) continue;
                    var dir = Path.Combine(work, "case");
                    TempDirs.Remove(dir);
                    StoreFile.CopyFolder(session, dir);
                    object v = bad.Value is byte[] bytes ? bytes : bad.Value;
                    // Bytes are bound as a BLOB, and the cast stores them as TEXT with the same
                    // bytes. That is how invalid UTF-8 gets into a text value.
                    StoreFile.Exec(dir, bad.Value is byte[]
                            ? "UPDATE prefs SET type = $t, value = CAST($v AS TEXT) WHERE key = $k"
                            : "UPDATE prefs SET type = $t, value = $v WHERE key = $k",
                        ("$t", bad.Type), ("$v", v), ("$k", key));
                    f.Add("cases");
                    var name = $"{key} {d.Name}";
                    var (problems, changed) = Case(dir, key, seed, seconds, f, name);

                    // Lines the damage added over the undamaged start: one for the key, at most.
                    var extra = Without(problems, baseProblems);
                    // Lines that name the key are the damage's; others come from play that took another turn.
                    var named = extra.Where(l => l.Contains(key, StringComparison.Ordinal)).ToList();
                    if (named.Count > 1)
                    {
                        f.Add("keys_logged_more_than_once");
                        f.Fault("logged more than once", $"{name}: {string.Join(" | ", named.Select(Short))}");
                    }
                    // Figures has no maximum of its own, so the larger of old and new is set; Get
                    // gives 0 before the first case.
                    f.Set("log_lines_per_damaged_key_max", Math.Max(f.Get("log_lines_per_damaged_key_max"), named.Count));
                    f.Add("other_new_log_lines", extra.Count - named.Count);
                    if (named.Count == 1) f.Add("damages_logged");
                    // The damaged key may be repaired or replaced by the start, and the baseline's
                    // changes are normal, so neither counts here.
                    var others = changed.Where(k => k != key && !baseChanged.Contains(k)).ToList();
                    if (others.Count > 0) { f.Add("other_keys_changed"); f.Fault("other keys changed", $"{name}: {string.Join(", ", others)}"); }
                }
            }

            WholeFile(work, session, seed, seconds, f);
        }
        finally { TempDirs.Remove(work); }

        f.Set("seconds", (long)watch.Elapsed.TotalSeconds);
        // Adding zero makes each fault figure appear in the output even when nothing went wrong.
        foreach (var k in new[] { "exceptions", "crashes", "long_log_lines", "keys_logged_more_than_once", "other_keys_changed", "not_told", "stored_lost" })
            f.Add(k, 0);
        f.Print(output);
        bool clean = f.Get("exceptions") == 0 && f.Get("crashes") == 0 && f.Get("long_log_lines") == 0 && f.Get("keys_logged_more_than_once") == 0
                     && f.Get("other_keys_changed") == 0 && f.Get("not_told") == 0 && f.Get("stored_lost") == 0;
        return clean ? 0 : 1;
    }

    private static string Short(string s) => s.Length > 160 ? s[..160] + "..." : s;

    /// <summary>
    /// Each baseline line cancels one equal line, not all of them: lines A, A, B against a baseline
    /// of A leave A, B. A message that the damage makes appear twice therefore still shows.
    /// </summary>
    private static List<string> Without(List<string> lines, List<string> baseline)
    {
        // Matching removes entries, so it works on a copy; the caller uses the same baseline for
        // each case.
        var left = new List<string>(baseline);
        var extra = new List<string>();
        foreach (var l in lines) if (!left.Remove(l)) extra.Add(l);
        return extra;
    }

    // What a longer life of the game stores beyond a short session (a level-up, a video, a sign-in,
    // a chapter passed, the rating prompt), in the formats the game writes; added only where absent.
    private static readonly (string Key, string Type, string Value)[] LaterKeys =
    [
        ("LocalData_Diamond", "int", "250"), ("LocalData_Lv", "int", "7"), ("LocalData_Exp", "int", "30"),
        ("LocalData_RewardedLv", "int", "7"), ("LocalData_Record_Score", "string", "3,1200,2,800"),
        ("LocalData_G001_Record_Score_1", "string", "5"), ("LocalData_G001_Record_Score_2", "string", "0"),
        ("LocalData_SkinID", "int", "1"), ("LocalData_view_time", "string", "09:58"), ("LocalData_game_grade", "int", "1"),
        ("LocalData_LastLogin", "string", "2026-03-01"), ("LocalData_SerialLogin", "int", "2"), ("LocalData_SignData", "string", "0,1,0,0,0,0,0"),
        ("LocalData_guide_game0102", "int", "1"), ("LocalData_guide_game02", "int", "1"), ("LocalData_guide_gamestart", "int", "1"),
        ("Sound.enableSFX", "int", "1"), ("Sound.enableBGM", "int", "1"),
        ("Sound.volumeMaster", "float", "0.8"), ("Sound.volumeSFX", "float", "0.9"), ("Sound.volumeBGM", "float", "0.7"),
    ];

    /// <summary>A played profile, plus what a longer life of the game would have stored.</summary>
    private static void PlaySession(string dir, int seed, float seconds, Figures f)
    {
        // The game has to run first, as it creates the prefs table that the inserts below need.
        GameRun.PlayProfile(dir, seed, seconds, f);
        var stored = StoreFile.Read(dir);
        foreach (var (key, type, value) in LaterKeys)
            if (!stored.ContainsKey(key))
                StoreFile.Exec(dir, "INSERT INTO prefs (key, type, value) VALUES ($k, $t, $v)", ("$k", key), ("$t", type), ("$v", value));
    }

    /// <summary>Starts and plays on a folder; returns the problems logged and the keys the start-up changed.</summary>
    private static (List<string> Problems, HashSet<string> Changed) Case(string dir, string? key, int seed, float seconds, Figures f, string name)
    {
        // Taken before the game opens the folder, so changes made while opening count too.
        var before = StoreFile.Read(dir);
        GameRun run;
        try { run = GameRun.Open(dir, seed); }
        catch (Exception e)
        {
            f.Add("crashes");
            f.Fault("crash", $"{name}: {e}");
            // Empty lists keep a crash from also being counted as changed keys or repeated log
            // lines.
            return ([], []);
        }
        HashSet<string> changed;
        List<string> problems;
        using (run)
        {
            // A crash here is counted, and the case still goes on to compare the store and play.
            try { run.StartUp(); }
            catch (Exception e)
            {
                f.Add("crashes");
                f.Fault("crash", $"{name}: {e}");
            }
            var after = Snapshot();
            // The union of old and new keys catches values added and removed as well as altered.
            // Comparing before Play leaves out what playing stores.
            changed = before.Keys.Union(after.Keys).Where(k => !before.TryGetValue(k, out var b) || !after.TryGetValue(k, out var a) || b != a).ToHashSet();
            run.Play(seconds);
            if (run.Exceptions > 0) { f.Add("exceptions", run.Exceptions); f.Fault("exception", $"{name}: {run.LastException}"); }
            // Problems are gathered after Play, so they cover the start and the play together.
            problems = run.Problems();
            foreach (var l in problems.Where(l => l.Length > LongLine))
            {
                f.Add("long_log_lines");
                f.Fault("long log line", $"{name}: {Short(l)} ({l.Length} chars)");
            }
        }
        return (problems, changed);

        // The store as the game sees it now (through its own connection, so nothing is locked).
        Dictionary<string, (string, string)> Snapshot() => StoreFile.Read(dir);
    }

    private static void WholeFile(string work, string session, int seed, float seconds, Figures f)
    {
        var rng = new Random(seed);
        // Prepare works on the folder before the game opens it. An action it returns runs after
        // the opening, as the full-disk case needs the store of the running game. MustTell demands
        // the toast that progress cannot be saved.
        var cases = new (string Name, Func<string, Action?> Prepare, bool MustTell)[]
        {
            ("zero-bytes", d => { File.WriteAllBytes(Path.Combine(d, StoreFile.Name), []); return null; }, false),
            ("truncated", d =>
            {
                var p = Path.Combine(d, StoreFile.Name);
                var bytes = File.ReadAllBytes(p);
                // Half the length, rounded down, so the start of the file survives but later
                // content is missing.
                File.WriteAllBytes(p, bytes[..(bytes.Length / 2)]);
                return null;
            }, false),
            ("random-bytes", d =>
            {
                var bytes = new byte[16384];
                rng.NextBytes(bytes);
                File.WriteAllBytes(Path.Combine(d, StoreFile.Name), bytes);
                return null;
            }, false),
            ("directory-named-prefs.db", d =>
            {
                // A folder cannot take the name of an existing file, so the files are deleted
                // first.
                foreach (var x in Directory.GetFiles(d)) File.Delete(x);
                Directory.CreateDirectory(Path.Combine(d, StoreFile.Name));
                return null;
            }, true),
            ("read-only-folder", ReadOnly.Make, true),
            ("full-disk", _ => () => ((SqlitePrefs)Prefs.Store).SimulateFullDisk(true), true),
        };

        foreach (var (name, prepare, mustTell) in cases)
        {
            var dir = Path.Combine(work, "whole-" + name);
            StoreFile.CopyFolder(session, dir);
            Action? afterStart;
            // Only Unavailable skips a case; it is counted apart and does not affect the exit
            // code.
            try { afterStart = prepare(dir); }
            catch (ReadOnly.Unavailable why)
            {
                Console.Error.WriteLine($"soak: whole-file case {name} skipped: {why.Message}");
                f.Add("whole_file_cases_skipped");
                continue;
            }
            // Taken after the damage, so the damaged bytes themselves are what must survive the
            // run.
            var files = Fingerprint(dir);
            f.Add("whole_file_cases");
            try
            {
                using var run = GameRun.Open(dir, seed);
                // Comes between opening and StartUp, so the store opens normally and then meets
                // the condition during the start.
                afterStart?.Invoke();
                run.StartUp();
                run.Play(seconds);
                if (run.Exceptions > 0) { f.Add("exceptions", run.Exceptions); f.Fault("exception", $"{name}: {run.LastException}"); }
                // Exactly one toast is right: none leaves the player unaware, and more than one
                // repeats the message.
                if (mustTell && run.CannotSaveToasts != 1)
                {
                    f.Add("not_told");
                    f.Fault("not told", $"{name}: {run.CannotSaveToasts} \"cannot be saved\" toasts, not 1");
                }
            }
            catch (Exception e)
            {
                f.Add("crashes");
                f.Fault("crash", $"{name}: {e}");
            }
            // The run has been disposed by now, so the files are compared after the game has
            // closed.
            try
            {
                // What was there is still there: kept aside when damaged, never removed.
                var now = Fingerprint(dir);
                // The search goes by content and not by name, so a damaged file renamed by the
                // game still counts as kept.
                foreach (var (file, hash) in files)
                    if (!now.ContainsValue(hash))
                    {
                        f.Add("stored_lost");
                        f.Fault("stored file lost", $"{name}: {file}");
                    }
            }
            finally { ReadOnly.Undo(dir); }
        }
    }

    /// <summary>
    /// Maps file names to SHA-256 hashes. Files ending in -shm and -wal are left out because SQLite
    /// rewrites them as it works, and empty files because they hold nothing to lose.
    /// </summary>
    private static Dictionary<string, string> Fingerprint(string dir)
    {
        var d = new Dictionary<string, string>();
        foreach (var file in Directory.GetFiles(dir))
            if (!file.EndsWith("-shm", StringComparison.Ordinal) && !file.EndsWith("-wal", StringComparison.Ordinal) && new FileInfo(file).Length > 0)
                d[Path.GetFileName(file)] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));
        return d;
    }
}
