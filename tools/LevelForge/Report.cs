using System.Diagnostics;
using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

/// <summary>
/// How a set of levels plays, per board size: colours, line lengths, the lines that give
/// themselves away, and how far forced moves go, so the shipped levels can be set beside any
/// other set written as level records.
/// </summary>
internal static class Report
{
    /// <summary>One level of a set with what the deduction solver made of it.</summary>
    public sealed record Rated(string Set, DotJoinLevel Level, Difficulty Difficulty, double Milliseconds);

    /// <summary>The shipped levels, in table order.</summary>
    public static List<DotJoinLevel> Shipped(string contentDir, List<string> faults)
    {
        var levels = new List<DotJoinLevel>();
        var chapters = Verifier.ReadTable(Path.Combine(contentDir, "Config", "TG001.csv"), TG001.FromRow, faults);
        foreach (var c in chapters)
        {
            var file = Path.Combine(contentDir, "joinpips", c.Map + ".txt");
            if (!File.Exists(file)) { faults.Add($"joinpips/{c.Map}.txt: missing"); continue; }
            var records = DotJoinLevel.SplitRecords(File.ReadAllText(file));
            for (int i = 0; i < records.Length; i++)
            {
                if (DotJoinLevel.TryParse(records[i], c.Type != 0, out var level, out var error)) levels.Add(level!);
                else faults.Add($"joinpips/{c.Map}.txt record {i}: {error}");
            }
        }
        return levels;
    }

    /// <summary>The records of a file (plain form, or the bridge form when that is what a record is).</summary>
    public static List<DotJoinLevel> ReadSet(string path, List<string> faults)
    {
        var levels = new List<DotJoinLevel>();
        var records = DotJoinLevel.SplitRecords(File.ReadAllText(path));
        for (int i = 0; i < records.Length; i++)
        {
            if (DotJoinLevel.TryParse(records[i], false, out var level, out var plainError)) levels.Add(level!);
            else if (DotJoinLevel.TryParse(records[i], true, out level, out _)) levels.Add(level!);
            else faults.Add($"{path} record {i}: {plainError}");
        }
        return levels;
    }

    /// <summary>Rates every level on the given number of workers, timing each.</summary>
    public static List<Rated> Rate(string set, List<DotJoinLevel> levels, int workers)
    {
        var rated = new Rated[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            var watch = Stopwatch.StartNew();
            var d = Deducer.Rate(Board.Of(levels[i]));
            rated[i] = new Rated(set, levels[i], d, watch.Elapsed.TotalMilliseconds);
        });
        return rated.ToList();
    }

    /// <summary>Two cells of one colour's dots side by side while its line goes the long way round.</summary>
    public static bool DotsSideBySide(DotJoinLevel level, int[] line) =>
        line.Length > 2 && Adjacent(level.Size, line[0], line[^1]);

    /// <summary>A line of three cells whose middle is a bridge: its dots show the crossing.</summary>
    public static bool BridgeGivenAway(DotJoinLevel level, int[] line) =>
        line.Length == 3 && level.Bridges.Contains(line[1]);

    private static bool Adjacent(int size, int a, int b) =>
        Math.Abs(a - b) == size || (Math.Abs(a - b) == 1 && a / size == b / size);

    public static void Write(IEnumerable<Rated> all, TextWriter o)
    {
        o.WriteLine("| size | set | levels | colours median (min-max) | line length min/med/max | levels with a 2-cell line | levels with a line beside itself | dots side by side | bridges given away | settled by forced moves (median of the board) | levels settled without a trial | rater solved | rater ms median/max |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var group in all.GroupBy(r => (r.Level.Size, r.Set)).OrderBy(g => g.Key.Size).ThenBy(g => g.Key.Set, StringComparer.Ordinal))
        {
            var list = group.ToList();
            int n = list.Count;
            var colours = list.Select(r => r.Level.Colours).Order().ToList();
            var lengths = list.SelectMany(r => r.Level.Paths.Select(p => p.Length)).Order().ToList();
            int twoCell = list.Count(r => r.Level.Paths.Any(p => p.Length == 2));
            int beside = list.Count(r => r.Level.Paths.Any(p => Quality.BesideItself(r.Level.Size, p) != null));
            int sideBySide = list.Sum(r => r.Level.Paths.Count(p => DotsSideBySide(r.Level, p)));
            int givenAway = list.Sum(r => r.Level.Paths.Count(p => BridgeGivenAway(r.Level, p)));
            var forced = list.Select(r => r.Difficulty.ForcedPercent).Order().ToList();
            int noTrial = list.Count(r => r.Difficulty.Solved && r.Difficulty.NoTrial);
            int solved = list.Count(r => r.Difficulty.Solved);
            var ms = list.Select(r => r.Milliseconds).Order().ToList();
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {group.Key.Size} | {group.Key.Set} | {n} | {Median(colours)} ({colours[0]}-{colours[^1]}) | {lengths[0]}/{Median(lengths)}/{lengths[^1]} | " +
                $"{Percent(twoCell, n)} | {Percent(beside, n)} | {sideBySide} | {givenAway} | {Median(forced)} % | {noTrial} ({Percent(noTrial, n)}) | " +
                $"{solved}/{n} | {ms[ms.Count / 2]:F0}/{ms[^1]:F0} |"));
        }
    }

    /// <summary>The deduction solver per size: solved share, trials, guesses and time.</summary>
    public static void WriteBench(IEnumerable<Rated> all, TextWriter o)
    {
        o.WriteLine("| size | set | boards | solved | no solution | without a trial | trials median/max | searched | guesses max | ms median | ms p90 | ms max |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var group in all.GroupBy(r => (r.Level.Size, r.Set)).OrderBy(g => g.Key.Size).ThenBy(g => g.Key.Set, StringComparer.Ordinal))
        {
            var list = group.ToList();
            int n = list.Count;
            int solved = list.Count(r => r.Difficulty.Solved);
            var trials = list.Select(r => r.Difficulty.Trials).Order().ToList();
            var ms = list.Select(r => r.Milliseconds).Order().ToList();
            o.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {group.Key.Size} | {group.Key.Set} | {n} | {Percent(solved, n)} | {n - solved} | {list.Count(r => r.Difficulty.NoTrial)} | {Median(trials)}/{trials[^1]} | " +
                $"{list.Count(r => r.Difficulty.Guesses > 0)} | {list.Max(r => r.Difficulty.Guesses)} | {ms[n / 2]:F0} | {ms[Math.Min(n - 1, n * 9 / 10)]:F0} | {ms[^1]:F0} |"));
        }
    }

    private static string Median(List<int> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2].ToString(CultureInfo.InvariantCulture)
            : ((sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2.0).ToString("0.#", CultureInfo.InvariantCulture);

    private static string Percent(int part, int whole) =>
        (whole == 0 ? 0 : 100.0 * part / whole).ToString("0.#", CultureInfo.InvariantCulture) + " %";
}
