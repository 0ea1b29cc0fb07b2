using System.Globalization;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge.Tests;

/// <summary>
/// The game's own exact solver, which proves the puzzle of the day unique on the player's machine,
/// against the constraint solver: they must agree on every board, generated or damaged.
/// </summary>
public class DailySolverTests
{
    // PUZZLETRIO_CROSSCHECK_BOARDS=20000 runs a longer comparison than CI does, over every day of the week
    // (boards up to 12 x 12); CI keeps to the small boards of Mondays and Tuesdays.
    private static int? AskedBoards => Asked("PUZZLETRIO_CROSSCHECK_BOARDS");
    private static int BoardCount => AskedBoards ?? 2000;

    // PUZZLETRIO_DAILY_DATES=500 proves that many dates of 2027-2030, spread evenly; CI proves 40.
    private static int DateCount => Asked("PUZZLETRIO_DAILY_DATES") ?? 40;

    private static int? Asked(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    [Theory]
    [MemberData(nameof(UniquenessCheckerTests.Counted), MemberType = typeof(UniquenessCheckerTests))]
    public void The_game_solver_counts_hand_made_boards_right(string name, string board, int solutions, int crossedBothWays)
    {
        _ = crossedBothWays;
        var b = Boards.Parse(board);
        var result = GameSolver(b).Count(5, long.MaxValue);
        Assert.True(solutions == result.Solutions.Count, $"{name}: {result.Solutions.Count}, not {solutions}");
    }

    [Fact]
    public void The_game_solver_agrees_with_the_constraint_solver_on_generated_and_damaged_boards()
    {
        var rng = new Random(20270104);
        var seen = new Dictionary<DotJoinVerdict, int>();
        var disagreements = new List<string>();
        int checkedBoards = 0;
        // Every fourth board keeps the date's own dots. The first edition's days come first.
        int lastDay = AskedBoards == null ? 1 : 6;
        for (var date = new DateOnly(2026, 12, 1); checkedBoards < BoardCount; date = date.AddDays(1))
        {
            if (DailyPuzzle.WeekdayIndex(date) > lastDay) continue;
            foreach (var bridges in new[] { false, true })
            {
                var daily = DailyPuzzle.Make(date, bridges);
                Assert.NotNull(daily);
                var original = Board.Of(daily!.Level);
                for (int i = 0; i < 4 && checkedBoards < BoardCount; i++, checkedBoards++)
                {
                    var board = i == 0 ? original : Damage(original, rng);
                    var ours = GameSolver(board).Count(2, long.MaxValue).Verdict;
                    int count = UniquenessChecker.Count(board, 2);
                    var theirs = count == 0 ? DotJoinVerdict.None : count == 1 ? DotJoinVerdict.Unique : DotJoinVerdict.Several;
                    seen[theirs] = seen.GetValueOrDefault(theirs) + 1;
                    if (ours != theirs)
                        disagreements.Add($"{date:yyyy-MM-dd} {(bridges ? "bridge" : "plain")} #{i}: size {board.Size}, bridges [{string.Join(",", board.Bridges)}], dots {string.Join(" ", board.Dots)}: game {ours}, constraint solver {theirs}");
                }
            }
        }
        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements.Take(20)));
        // The damaged boards must reach every verdict, or the comparison proves little.
        foreach (var v in new[] { DotJoinVerdict.None, DotJoinVerdict.Unique, DotJoinVerdict.Several })
            Assert.True(seen.GetValueOrDefault(v) >= BoardCount / 50, $"{v}: {seen.GetValueOrDefault(v)} boards");
    }

    [Fact]
    public void The_puzzles_of_a_sample_of_dates_are_unique_for_the_constraint_solver()
    {
        // Spread evenly over 2027-2030 (an odd stride walks every weekday); `LevelForge daily FROM..TO --check` proves whole years.
        var first = new DateOnly(2027, 1, 1);
        int days = new DateOnly(2030, 12, 31).DayNumber - first.DayNumber + 1;
        var faults = new List<string>();
        for (int i = 0; i < DateCount; i++)
        {
            var date = first.AddDays((int)((long)i * days / DateCount));
            foreach (var bridges in new[] { false, true })
            {
                string name = $"{date:yyyy-MM-dd} {(bridges ? "bridge" : "plain")}";
                var daily = DailyPuzzle.Make(date, bridges);
                if (daily == null) { faults.Add(name + ": none made"); continue; }
                if (DailyPuzzle.CheckRules(daily.Level, DailyPuzzle.SpecFor(date, bridges)) is { } fault) faults.Add($"{name}: {fault}");
                else if (UniquenessChecker.Check(daily.Level).Verdict != Verdict.Unique) faults.Add(name + ": not unique");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static DotJoinSolver GameSolver(Board b) => new(b.Size, b.Bridges, b.Dots);

    // One small change to a board's dots or bridges: often no longer unique, sometimes unsolvable.
    private static Board Damage(Board b, Random rng)
    {
        var dots = b.Dots.ToArray();
        var bridges = b.Bridges.ToList();
        int n = b.Size;
        bool Taken(int c) => dots.Any(d => d.A == c || d.B == c) || bridges.Contains(c);
        switch (rng.Next(5))
        {
            case 0: // a dot steps to a free neighbour
            case 1:
            {
                int k = rng.Next(dots.Length);
                bool first = rng.Next(2) == 0;
                int from = first ? dots[k].A : dots[k].B;
                var free = b.NeighbourCells(from).Where(c => !Taken(c)).ToList();
                if (free.Count == 0) break;
                int to = free[rng.Next(free.Count)];
                dots[k] = first ? (to, dots[k].B) : (dots[k].A, to);
                break;
            }
            case 2: // two colours swap a dot
            {
                if (dots.Length < 2) break;
                int k = rng.Next(dots.Length), j = (k + 1 + rng.Next(dots.Length - 1)) % dots.Length;
                (dots[k], dots[j]) = ((dots[k].A, dots[j].B), (dots[j].A, dots[k].B));
                break;
            }
            case 3: // a colour leaves the board
            {
                if (dots.Length < 2) break;
                int k = rng.Next(dots.Length);
                dots = dots.Where((_, i) => i != k).ToArray();
                break;
            }
            default: // a bridge comes or goes
            {
                if (bridges.Count > 0 && rng.Next(2) == 0) bridges.RemoveAt(rng.Next(bridges.Count));
                else
                {
                    int c = (1 + rng.Next(n - 2)) + (1 + rng.Next(n - 2)) * n;
                    if (!Taken(c)) bridges.Add(c);
                }
                break;
            }
        }
        return new Board(n, bridges.ToArray(), dots);
    }
}
