/*
 * Replaces one file at a time in a scratch folder with a damaged version, has the game or one of
 * its readers open it, and counts what goes wrong. Run first plays a profile, then takes each
 * entry of Variants through AdsCase, ScriptCase, StoreCase and ContentCase, each wrapped in Case,
 * which catches exceptions and limits the time. The cases share the scratch folder and static
 * state, so they run one after another, and the first hang ends the run.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Desktop;

namespace PuzzleTrio.Soak.Reliability;

/// <summary>
/// Every file the game reads from outside (the data folder's ads.txt and store file, an --input
/// script, each table, the level files) put there as something else: a link to an endless file, a pipe, a
/// folder, a huge line, binary noise, text holding NUL and control characters, numbers out of
/// range. The start (and play, for the content) must go on: no exception, no crash, no hang, and no
/// log line or message longer than a line should be.
/// </summary>
public static partial class FileFuzz
{
    /// <summary>A log line or message past this is one that quotes the outside file whole.</summary>
    public const int MaxLogLine = 1000;
    /// <summary>
    /// Real time for a whole case: copying the content, the start and the play all have to fit in
    /// it.
    /// </summary>
    private static readonly TimeSpan CaseLimit = TimeSpan.FromSeconds(60);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, uint mode);

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    /// <summary>
    /// Make must leave its replacement at the given path; the text comes separately because some
    /// variants build on it and others ignore it.
    /// </summary>
    private sealed record Variant(string Name, Action<string, string> Make); // (path, original text)

    /// <summary>
    /// Links, pipe and folder need the name free, so they delete the file first; the rest overwrite
    /// it. The binary noise has a fixed seed and is the same in each run. Out-of-range chooses by
    /// position: a number at an even index becomes 99999999999, past int's maximum, one at an odd
    /// index -2147483649, one below its minimum. In "fill=0.8" the digits stand at 5 and 7, so both
    /// turn negative. StoreCase compares some of these names, so a rename must reach it too.
    /// </summary>
    private static readonly Variant[] Variants =
    [
        new("link-endless", (p, _) => { File.Delete(p); File.CreateSymbolicLink(p, "/dev/zero"); }),
        new("link-random", (p, _) => { File.Delete(p); File.CreateSymbolicLink(p, "/dev/urandom"); }),
        new("link-dangling", (p, _) => { File.Delete(p); File.CreateSymbolicLink(p, p + ".nowhere"); }),
        new("pipe", (p, _) => { File.Delete(p); if (MkFifo(p, 0x1B6) != 0) throw new IOException($"mkfifo failed ({Marshal.GetLastPInvokeError()})"); }),
        new("folder", (p, _) => { File.Delete(p); Directory.CreateDirectory(p); }),
        new("huge-line", (p, t) => File.WriteAllText(p, new string('7', 20 << 20) + "\n" + t)),
        new("huge-file", (p, t) => { using var w = new StreamWriter(p); for (int i = 0; i < 40_000; i++) w.WriteLine(t.Length > 0 ? t[..Math.Min(t.Length, 600)] : "x"); }),
        new("binary", (p, _) => { var b = new byte[256 << 10]; new Random(7).NextBytes(b); File.WriteAllBytes(p, b); }),
        new("nul", (p, t) => File.WriteAllText(p, Sprinkle(t, '\0'))),
        new("controls", (p, t) => File.WriteAllText(p, Sprinkle(t, '\u001b'))),
        new("out-of-range", (p, t) => File.WriteAllText(p, Digits().Replace(t, m => m.Index % 2 == 0 ? "99999999999" : "-2147483649"))),
    ];

    /// <summary>
    /// Adds c after the third character and then after every fifth one: with '#', "abcdefgh"
    /// becomes "abc#defgh#". Text shorter than three characters comes back unchanged.
    /// </summary>
    private static string Sprinkle(string t, char c)
    {
        var sb = new StringBuilder(t.Length + t.Length / 5);
        for (int i = 0; i < t.Length; i++) { sb.Append(t[i]); if (i % 5 == 2) sb.Append(c); }
        return sb.ToString();
    }

    private sealed class Tally(Figures f)
    {
        /// <summary>
        /// Measures each piece between line breaks by itself, so a long message of many short lines
        /// passes; 1000 characters are allowed, 1001 are counted.
        /// </summary>
        public void Lines(string name, IEnumerable<string> lines)
        {
            foreach (var l in lines)
                foreach (var line in l.Split('\n'))
                    if (line.Length > MaxLogLine)
                    {
                        f.Add("oversized_log_lines");
                        f.Fault("oversized log line", $"{name}: {line.Length} characters: {OutsideFile.Clip(line)}");
                    }
        }
    }

    public static int Run(int seed, float seconds, TextWriter output)
    {
        var f = new Figures();
        var tally = new Tally(f);
        var watch = Stopwatch.StartNew();
        output.WriteLine($"seed={seed}");
        var work = TempDirs.Make("fuzz-files");
        bool hung = false;
        try
        {
            var content = FolderResources.NextToExecutable();
            var targets = new List<string>();
            foreach (var file in Directory.EnumerateFiles(Path.Combine(content.Root, "Config")))
                targets.Add(Path.GetRelativePath(content.Root, file));
            // Two level files stand for all: they are read by the same code.
            targets.AddRange(Directory.EnumerateFiles(Path.Combine(content.Root, "joinpips")).Order(StringComparer.Ordinal).Take(2)
                .Select(file => Path.GetRelativePath(content.Root, file)));
            // Played once and then only copied from, so each store and content case begins with
            // the same saves.
            var profile = Path.Combine(work, "profile");
            GameRun.PlayProfile(profile, seed, 5, f);

            foreach (var v in Variants)
            {
                // Checked before each case, since a hung one still runs and may hold the folders
                // and static state the next would use.
                if (hung) break;
                hung |= !Case(f, $"ads.txt {v.Name}", () => AdsCase(work, v, tally, f));
                if (hung) break;
                hung |= !Case(f, $"script {v.Name}", () => ScriptCase(work, v, tally, f));
                if (hung) break;
                hung |= !Case(f, $"prefs.db {v.Name}", () => StoreCase(work, profile, v, seed, seconds, tally, f));
                foreach (var target in targets)
                {
                    if (hung) break;
                    hung |= !Case(f, $"{target} {v.Name}", () => ContentCase(work, profile, content.Root, target, v, seed, seconds, tally, f));
                }
            }
            // A level's file name from a table holding NUL, read the way the game reads a level.
            if (!hung) Case(f, "level name with NUL", () =>
            {
                using var log = new Capture();
                var text = new FolderResources(content.Root).LoadText("joinpips/chapter00\0");
                tally.Lines("level name with NUL", log.Lines);
                if (text != null) f.Fault("a NUL file name was read", "joinpips/chapter00\\0");
            });
        }
        finally
        {
            // After a hang the folder stays on disk, because the stuck case may still be working
            // in it.
            if (!hung) TempDirs.Remove(work);
        }
        f.Set("seconds", (long)watch.Elapsed.TotalSeconds);
        // Adding 0 leaves a count as it is but creates a missing one, so a run without faults
        // still prints all five keys.
        foreach (var k in new[] { "cases", "exceptions", "crashes", "hangs", "oversized_log_lines" }) f.Add(k, 0);
        f.Print(output);
        return f.Get("exceptions") == 0 && f.Get("crashes") == 0 && f.Get("hangs") == 0 && f.Get("oversized_log_lines") == 0 ? 0 : 1;
    }

    // False when the case hung (it is left running; no further case starts).
    private static bool Case(Figures f, string name, Action body)
    {
        f.Add("cases");
        // The body's exceptions are caught inside the task, so Wait does not throw and a crashed
        // case still returns true: it is counted and the run goes on.
        var task = Task.Run(() =>
        {
            try { body(); }
            catch (Exception e)
            {
                f.Add("crashes");
                f.Fault("crash", $"{name}: {e.GetType().Name}: {OutsideFile.Clip(e.Message, 300)}\n{e.StackTrace}");
            }
        });
        if (task.Wait(CaseLimit)) return true;
        f.Add("hangs");
        f.Fault("hang", $"{name}: still running after {CaseLimit.TotalSeconds:0} s");
        return false;
    }

    /// <summary>
    /// Starts from well-formed settings and damages them. The settings read back are dropped, as
    /// only a throw, a hang or an overlong problem text counts here.
    /// </summary>
    private static void AdsCase(string work, Variant v, Tally tally, Figures f)
    {
        var dir = Path.Combine(work, "ads");
        TempDirs.Remove(dir);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, AdNetworkSettings.FileName);
        File.WriteAllText(path, "fill=0.8\nlatency=0.5\nvideo=15\n");
        v.Make(path, File.ReadAllText(path));
        AdNetworkSettings.FromFolder(dir, out var problem);
        if (problem != null) tally.Lines($"ads.txt {v.Name}", [problem]);
        TempDirs.Remove(dir);
    }

    /// <summary>
    /// The sixty lines cycle through drag, wait and tap and go through command-line parsing only;
    /// no game is started. Parse's result is ignored, so refusing the file is fine, and what it
    /// writes to err is measured.
    /// </summary>
    private static void ScriptCase(string work, Variant v, Tally tally, Figures f)
    {
        var dir = Path.Combine(work, "script");
        TempDirs.Remove(dir);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "input.txt");
        var original = string.Join("\n", Enumerable.Range(0, 60).Select(i => i % 3 == 0 ? "drag 100 600 500 600 0.4" : i % 3 == 1 ? "wait 1.5" : "tap 360 900"));
        File.WriteAllText(path, original);
        v.Make(path, original);
        var err = new StringWriter();
        DesktopCommandLine.Parse(["--input", path, "--data-dir", Path.Combine(dir, "data")], TextWriter.Null, err, out _);
        tally.Lines($"script {v.Name}", [err.ToString()]);
        TempDirs.Remove(dir);
    }

    // The saved values: the store file itself replaced. A start keeps a damaged file aside or plays
    // on in memory; it never waits on it.
    private static void StoreCase(string work, string profile, Variant v, int seed, float seconds, Tally tally, Figures f)
    {
        var dir = Path.Combine(work, "store");
        TempDirs.Remove(dir);
        StoreFile.CopyFolder(profile, dir);
        // SQLite's write-ahead log and shared-memory file belong to the database being replaced;
        // left beside the new file, they could bring old pages back into play.
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(Path.Combine(dir, StoreFile.Name + side));
        var path = Path.Combine(dir, StoreFile.Name);
        // The store is binary, so the variants that edit text get a made-up one and the others an
        // empty string. Out-of-range finds the 3 at index 14 and the 4000 ones as a single run at
        // 16, both even, which leaves 99999999999 in each place.
        v.Make(path, v.Name is "nul" or "controls" or "out-of-range" ? "SQLite format 3\n" + new string('1', 4000) : "");
        using (var run = GameRun.Open(dir, seed))
        {
            run.StartUp();
            run.Play(seconds);
            if (run.Exceptions > 0)
            {
                f.Add("exceptions", run.Exceptions);
                f.Fault("exception", $"prefs.db {v.Name}: {run.LastException}");
            }
            tally.Lines($"prefs.db {v.Name}", run.Host.LogLines.Lines.Select(l => l.Message));
        }
        TempDirs.Remove(dir);
    }

    /// <summary>
    /// Damages one file in a full copy of the content, so the real tree stays untouched and the
    /// game finds everything else intact.
    /// </summary>
    private static void ContentCase(string work, string profile, string root, string target, Variant v, int seed, float seconds, Tally tally, Figures f)
    {
        var copy = Path.Combine(work, "content");
        TempDirs.Remove(copy);
        CopyTree(root, copy);
        var path = Path.Combine(copy, target);
        v.Make(path, File.ReadAllText(Path.Combine(root, target)));
        var dir = Path.Combine(work, "case");
        TempDirs.Remove(dir);
        StoreFile.CopyFolder(profile, dir);
        using (var run = GameRun.Open(dir, seed, new FolderResources(copy)))
        {
            run.StartUp();
            run.Play(seconds);
            if (run.Exceptions > 0)
            {
                f.Add("exceptions", run.Exceptions);
                f.Fault("exception", $"{target} {v.Name}: {run.LastException}");
            }
            tally.Lines($"{target} {v.Name}", run.Host.LogLines.Lines.Select(l => l.Message));
        }
        TempDirs.Remove(copy);
    }

    /// <summary>
    /// The target must not hold these files yet, as File.Copy does not overwrite; ContentCase
    /// clears it first. Folders come before files because File.Copy does not create them.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var d in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Sends the program-wide log to memory until disposed. The field initializer saves the old
    /// sink before the constructor body replaces it, so Dispose can put it back.
    /// </summary>
    private sealed class Capture : IDisposable
    {
        private readonly PuzzleTrio.Engine.Logging.ILogSink _before = PuzzleTrio.Engine.Logging.Log.Sink;
        private readonly PuzzleTrio.Engine.Logging.MemoryLogSink _sink = new();
        public Capture() => PuzzleTrio.Engine.Logging.Log.Sink = _sink;
        public IEnumerable<string> Lines => _sink.Lines.Select(l => l.Message);
        public void Dispose() => PuzzleTrio.Engine.Logging.Log.Sink = _before;
    }
}
