/*
 * Makes the plain and the bridge puzzle for each date asked for, through the game's DailyPuzzle,
 * and prints the records or the time they took. Run reads all arguments first, expanding ranges
 * through Dates, so a bad option or date throws before any board is made. Each board is then
 * timed, and on request checked against the rules and by the constraint solver. Faults go to the
 * error stream and are counted, and any fault makes the exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

/// <summary>
/// "daily": the puzzles of the day exactly as the game makes them, by calling the game's own code;
/// with --check each is proven unique by the constraint solver too, and --time measures how long
/// the game takes to make them.
/// </summary>
internal static class DailyCommand
{
    public const string Usage = """
          daily DATE… [--check] [--time]
              prints, one a line, the plain and then the bridge record of the puzzle of the day that
              the game makes for each DATE (yyyy-MM-dd, or FROM..TO for every date between).
              --check also proves each one unique with the constraint solver and checks the daily
              rules; exits 1 on any fault. --time prints, instead of the records, how long making each
              took (one core; by the clock and in CPU time) and the median and worst over all dates.
        """;

    public static int Run(string[] args)
    {
        bool check = false, time = false;
        var dates = new List<DateOnly>();
        foreach (var a in args)
        {
            if (a == "--check") { check = true; continue; }
            if (a == "--time") { time = true; continue; }
            if (a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"daily: unknown option \"{a}\"");
            // The range is expanded here, so its errors surface while arguments are read. A date
            // given twice is made and counted twice.
            dates.AddRange(Dates(a));
        }
        if (dates.Count == 0) throw new ArgumentException("daily needs at least one date (yyyy-MM-dd)");

        int faults = 0;
        var seconds = new List<(double S, DateOnly Date, bool Bridges, double Cpu)>();
        using var self = Process.GetCurrentProcess();
        foreach (var date in dates)
            foreach (var bridges in new[] { false, true })
            {
                // Process keeps the figures it has read, so without a Refresh before each reading
                // the CPU difference would not show the work in between.
                self.Refresh();
                var cpuBefore = self.TotalProcessorTime;
                var watch = Stopwatch.StartNew();
                var board = DailyPuzzle.Make(date, bridges);
                double wall = watch.Elapsed.TotalSeconds;
                self.Refresh();
                // Added before the null test, so the time of a board that could not be made is
                // part of the statistics. The CPU time is that of the whole process, all threads
                // included.
                seconds.Add((wall, date, bridges, (self.TotalProcessorTime - cpuBefore).TotalSeconds));
                string kind = bridges ? "bridge" : "plain";
                if (board == null)
                {
                    // A missing board is a fault even without --check.
                    Console.Error.WriteLine($"LevelForge daily: {date:yyyy-MM-dd} {kind}: no unique board");
                    faults++;
                    continue;
                }
                if (!time) Console.WriteLine(board.Record);
                if (!check) continue;
                // The solver runs only on a board that passes the rules, so a board adds at most
                // one fault.
                var fault = DailyPuzzle.CheckRules(board.Level, DailyPuzzle.SpecFor(date, bridges));
                if (fault == null)
                {
                    var verdict = UniquenessChecker.Check(board.Level).Verdict;
                    if (verdict != Verdict.Unique) fault = $"the constraint solver says {verdict}";
                }
                if (fault != null)
                {
                    Console.Error.WriteLine($"LevelForge daily: {date:yyyy-MM-dd} {kind}: {fault}");
                    faults++;
                }
            }

        if (time)
        {
            // CPU time beside the clock's: on a busy machine the clock also counts time spent waiting for a core.
            foreach (var (s, date, bridges, cpu) in seconds)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{date:yyyy-MM-dd} {(bridges ? "bridge" : "plain")} {DailyPuzzle.SpecFor(date, bridges).Size} {s * 1000:F1} ms cpu {cpu * 1000:F1} ms"));
            // The second group keeps only boards of the largest size among the dates asked for, so
            // that small, quick ones do not hide the slow end.
            foreach (var group in new[] { ("all", seconds), ("largest", seconds.Where(t => DailyPuzzle.SpecFor(t.Date, t.Bridges).Size == seconds.Max(u => DailyPuzzle.SpecFor(u.Date, u.Bridges).Size)).ToList()) })
            {
                // The median is the element at Count / 2, with no averaging: for the two boards of
                // a single date that is index 1, the slower one.
                var sorted = group.Item2.Select(t => t.S).Order().ToList();
                if (sorted.Count == 0) continue;
                var worst = group.Item2.MaxBy(t => t.S);
                var cpuSorted = group.Item2.Select(t => t.Cpu).Order().ToList();
                var cpuWorst = group.Item2.MaxBy(t => t.Cpu);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{group.Item1}: boards={sorted.Count} median_ms={sorted[sorted.Count / 2] * 1000:F1} worst_ms={worst.S * 1000:F1} ({worst.Date:yyyy-MM-dd} {(worst.Bridges ? "bridge" : "plain")}) cpu_median_ms={cpuSorted[cpuSorted.Count / 2] * 1000:F1} cpu_worst_ms={cpuWorst.Cpu * 1000:F1} ({cpuWorst.Date:yyyy-MM-dd} {(cpuWorst.Bridges ? "bridge" : "plain")})"));
            }
        }
        // Faults are counted per board and dates per day, so one date can show "dates=1 faults=2".
        if (check || faults > 0) Console.WriteLine($"dates={dates.Count} faults={faults}");
        return faults == 0 ? 0 : 1;
    }

    private static IEnumerable<DateOnly> Dates(string text)
    {
        // A single date gives one piece and is treated as a range from itself to itself. Both ends
        // of FROM..TO are included.
        var range = text.Split("..");
        if (range.Length > 2) throw new ArgumentException($"daily: \"{text}\" is not a date or a range");
        var from = Date(range[0]);
        var to = range.Length == 2 ? Date(range[1]) : from;
        if (to < from) throw new ArgumentException($"daily: the range \"{text}\" ends before it starts");
        for (var d = from; d <= to; d = d.AddDays(1)) yield return d;
    }

    /// <summary>
    /// Only the exact form with four, two and two digits is accepted, whatever the machine's
    /// culture.
    /// </summary>
    private static DateOnly Date(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d
            : throw new ArgumentException($"daily: \"{text}\" is not a date (yyyy-MM-dd)");
}
