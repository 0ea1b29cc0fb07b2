/*
 * Tests how the game copes with damaged content files: Run builds one played profile, then starts
 * the game on a fresh copy of it for each case. Damages turns a file's text into its damaged form,
 * and the Damaged provider serves that form from memory, so the content folder itself is not
 * written to. Case returns the problems logged, the stored keys the start changed and the paths
 * asked for. The baseline case has to run first, because Run subtracts its changes from those of
 * the later cases. The counts kept in Figures decide the exit code.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Services;

namespace PuzzleTrio.Soak.Reliability;

/// <summary>
/// Every packed table and level file damaged each way in turn (missing, empty, only a header,
/// columns added or taken away, numbers that are no numbers or too large), the game started on a
/// played profile and played: no crash, the home screen up, a message naming the file where a
/// table is gone, and nothing stored changed by the start.
/// </summary>
public static partial class ContentFuzz
{
    /// <summary>
    /// Apply receives a file's whole text; a null result stands for a file that is not there, an
    /// empty string for one with nothing in it. MustBeReported demands a warning that names the
    /// file, provided the game asked for it.
    /// </summary>
    private sealed record Damage(string Name, Func<string, string?> Apply, bool MustBeReported);

    /// <summary>
    /// Matches a whole run of digits, so each number is replaced once: with an x put in front, 12,3
    /// becomes x12,x3.
    /// </summary>
    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    /// <summary>
    /// Cutting a column turns 3,1200,2 into 3,1200 and a row without a comma into an empty line.
    /// 2147483647 is the largest int, while 99999999999 no longer fits in one.
    /// </summary>
    private static readonly Damage[] Damages =
    [
        new("missing", _ => null, true),
        new("empty", _ => "", true),
        new("header-only", t => string.Join("\n", Lines(t).TakeWhile(l => l.StartsWith('#'))) + "\n", true),
        new("extra-columns", t => MapData(t, l => l + ",extra,7"), false),
        new("missing-columns", t => MapData(t, l => l.Contains(',') ? l[..l.LastIndexOf(',')] : ""), false),
        new("non-numbers", t => MapData(t, l => Digits().Replace(l, m => "x" + m.Value)), false),
        new("huge-numbers", t => MapData(t, l => Digits().Replace(l, "99999999999")), false),
        new("edge-numbers", t => MapData(t, l => Digits().Replace(l, "2147483647")), false),
        new("negative-numbers", t => MapData(t, l => Digits().Replace(l, m => "-" + m.Value)), false),
        new("last-row-broken", t => LastDataLine(t, l => Digits().Replace(l, m => "x" + m.Value)), false),
        new("middle-row-broken", t => MiddleDataLine(t, l => Digits().Replace(l, m => "x" + m.Value)), false),
    ];

    private static string LastDataLine(string text, Func<string, string> f) => OneDataLine(text, f, last: true);
    private static string MiddleDataLine(string text, Func<string, string> f) => OneDataLine(text, f, last: false);

    /// <summary>
    /// Changes a single data row, meaning a line that is neither blank nor a # line, and joins the
    /// rest back as it was. Text without data rows is returned unchanged.
    /// </summary>
    private static string OneDataLine(string text, Func<string, string> f, bool last)
    {
        var lines = Lines(text).ToArray();
        var data = Enumerable.Range(0, lines.Length).Where(i => lines[i].Length > 0 && !lines[i].StartsWith('#')).ToList();
        if (data.Count == 0) return text;
        // Five data rows give index 2 as the middle; two give index 1, which is also the last row.
        int at = last ? data[^1] : data[data.Count / 2];
        lines[at] = f(lines[at]);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Line endings are unified first, so no row keeps a carriage return. A final newline gives one
    /// empty last entry, which joining turns back into that newline.
    /// </summary>
    private static IEnumerable<string> Lines(string t) => t.ReplaceLineEndings("\n").Split('\n');

    private static string MapData(string text, Func<string, string> f) =>
        string.Join("\n", Lines(text).Select(l => l.Length == 0 || l.StartsWith('#') ? l : f(l)));

    /// <summary>The packed text assets, by resource path ("Config/Life3", "joinpips/…"); fonts are not text.</summary>
    private static List<string> Assets(FolderResources content)
    {
        var list = new List<string>();
        foreach (var file in Directory.EnumerateFiles(content.Root, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(content.Root, file).Replace('\\', '/');
            if (rel.StartsWith("fonts/", StringComparison.Ordinal)) continue;
            // The extension is dropped because these strings must equal the paths passed to
            // LoadText; otherwise the lookup of the damaged text would miss.
            list.Add(Path.ChangeExtension(rel, null)!);
        }
        // Enumeration order depends on the file system, so sorting keeps the order of the cases
        // the same between runs.
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private sealed class Damaged(IResourceProvider inner, Dictionary<string, string?> over) : IResourceProvider
    {
        /// <summary>Paths the game asked for; a file it never reads needs no message.</summary>
        public readonly HashSet<string> Asked = new(StringComparer.Ordinal);

        public string? LoadText(string path)
        {
            // Case takes the same lock when it copies the set, as the game is still open then.
            lock (Asked) Asked.Add(path);
            // A path mapped to null returns null, as a missing file would; only a path that is not
            // in the map falls through to the real content.
            return over.TryGetValue(path, out var t) ? t : inner.LoadText(path);
        }

        public string? FilePath(string relativePath) => inner.FilePath(relativePath);
    }

    public static int Run(int seed, float seconds, TextWriter output)
    {
        var f = new Figures();
        var watch = Stopwatch.StartNew();
        output.WriteLine($"seed={seed}");
        var content = FolderResources.NextToExecutable();
        var assets = Assets(content);
        var tables = assets.Where(a => a.StartsWith("Config/", StringComparison.Ordinal)).ToList();
        var levels = assets.Except(tables).ToList();
        f.Set("tables", tables.Count);
        f.Set("level_files", levels.Count);
        Console.Error.WriteLine($"soak: tables: {string.Join(" ", tables)}; level files: {levels.Count}");

        var work = TempDirs.Make("fuzz-content");
        try
        {
            var profile = Path.Combine(work, "profile");
            Profile(profile, seed, f);
            // An empty map damages nothing, so this shows which stored keys an ordinary start
            // rewrites.
            var baseline = Case(profile, work, seed, seconds, content, new(), f, "baseline");

            // A table alone in each case; the level files all at once, each damage a case of its own.
            var groups = tables.Select(t => (Name: t, Files: new List<string> { t })).ToList();
            if (levels.Count > 0) groups.Add(("level files", levels));
            foreach (var (group, files) in groups)
                foreach (var d in Damages)
                {
                    var over = new Dictionary<string, string?>();
                    foreach (var file in files) over[file] = d.Apply(content.LoadText(file) ?? "");
                    var name = $"{group} {d.Name}";
                    f.Add("cases");
                    var r = Case(profile, work, seed, seconds, content, over, f, name);
                    // Keys that the undamaged start also changes are no sign of lost progress, so
                    // they are taken out.
                    var changed = r.Changed.Except(baseline.Changed).ToList();
                    if (changed.Count > 0)
                    {
                        f.Add("lost_progress");
                        f.Fault("stored progress changed", $"{name}: {string.Join(", ", changed)}");
                    }
                    // One message naming one file is enough, even for the level files that are
                    // damaged together.
                    bool named = files.Any(file => r.Problems.Any(l => l.Contains(file, StringComparison.Ordinal)));
                    if (!named)
                    {
                        // A file the game did not ask for, or a damage that need not be reported,
                        // only adds to an informative count that leaves the exit code alone.
                        if (d.MustBeReported && files.Any(r.Asked.Contains))
                        {
                            f.Add("unreported");
                            f.Fault("not reported", $"{name}: no warning names the file");
                        }
                        else f.Add("damages_without_a_message");
                    }
                }
        }
        finally { TempDirs.Remove(work); }

        f.Set("seconds", (long)watch.Elapsed.TotalSeconds);
        // Adding zero creates the missing figures, so a run without faults still prints each of
        // these with 0.
        foreach (var k in new[] { "crashes", "exceptions", "lost_progress", "not_started", "unreported" }) f.Add(k, 0);
        f.Print(output);
        return f.Get("crashes") == 0 && f.Get("exceptions") == 0 && f.Get("lost_progress") == 0 && f.Get("not_started") == 0 && f.Get("unreported") == 0 ? 0 : 1;
    }

    private static void Profile(string dir, int seed, Figures f) => GameRun.PlayProfile(dir, seed, 10, f);

    private sealed record Result(List<string> Problems, HashSet<string> Changed, HashSet<string> Asked);

    private static Result Case(string profile, string work, int seed, float seconds, IResourceProvider content, Dictionary<string, string?> over, Figures f, string name)
    {
        var dir = Path.Combine(work, "case");
        // The previous case's folder goes first, so nothing its game wrote reaches this one.
        TempDirs.Remove(dir);
        StoreFile.CopyFolder(profile, dir);
        var before = StoreFile.Read(dir);
        GameRun run;
        var provider = new Damaged(content, over);
        try { run = GameRun.Open(dir, seed, provider); }
        catch (Exception e)
        {
            f.Add("crashes");
            f.Fault("crash", $"{name}: {e}");
            // With nothing asked for and nothing changed, Run adds no second fault for a game that
            // could not be opened.
            return new([], [], []);
        }
        using (run)
        {
            HashSet<string> changed = [];
            try
            {
                run.StartUp();
                // Idle a while on the home screen: what the start wrote is what the damage made it write.
                run.Host.Run(5f);
                if (World.Find("MainScene") == null)
                {
                    f.Add("not_started");
                    f.Fault("home screen missing", name);
                }
                // The store is read before Play, since playing changes stored values for good
                // reasons.
                var after = StoreFile.Read(dir);
                // A stored value rewritten or removed; a key added for a new table row takes nothing away.
                changed = before.Keys.Where(k => !after.TryGetValue(k, out var a) || before[k] != a).ToHashSet();
                run.Play(seconds);
            }
            catch (Exception e)
            {
                f.Add("crashes");
                f.Fault("crash", $"{name}: {e}");
            }
            if (run.Exceptions > 0) { f.Add("exceptions", run.Exceptions); f.Fault("exception", $"{name}: {run.LastException}"); }
            lock (provider.Asked) return new(run.Problems(), changed, [.. provider.Asked]);
        }
    }
}
