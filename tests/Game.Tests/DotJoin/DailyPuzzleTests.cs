using System.Globalization;

namespace PuzzleTrio.Game.Tests.DotJoin;

public class DailyPuzzleTests
{
    // A date's puzzle is a promise to every player: these boards may never change.
    public static TheoryData<string, bool, string> Pinned() => new()
    {
        { "2027-01-04", false, "5,4;20,15,10,5,0,1,2;3,4,9,14,19,24,23;21,16,11,6,7,8,13,18;22,17,12" },
        { "2027-01-04", true, "6;9,20;1`14,20,26,25,24;2`13,7,8,9,10,11,17;3`5,4,3,9,15,16;4`2,1,0,6,12,18,19,20,21,22,23;5`30,31,32,33,34;6`27,28,29,35" },
        { "2028-02-29", false, "5,5;19,14,9,4;24,23,18,17,12;6,11,16,21,22;20,15,10,5,0,1,2,3;13,8,7" },
        { "2028-02-29", true, "6;14,28;1`25,26,20,14,8,2,1;2`35,29,28,27,33,32,31,30,24,18,19;3`34,28,22,16,10,9;4`7,6,0;5`12,13,14,15,21;6`3,4,5,11,17,23" },
        { "2029-07-04", false, "6,6;8,9,15,21,27,28,29,23,17,11;22,16,10,4,5;19,18,24;7,13,14,20,26,32,33,34,35;30,31,25;12,6,0,1,2,3" },
        { "2029-07-04", true, "7;16,39;1`36,37,38,39,40,33,26,19,12,5;2`22,29,30,31,32,39,46,47,48,41,34,27,20,13,6;3`11,18,17,16,15,8;4`42,35,28,21,14,7,0,1,2,9,16,23,24,25;5`43,44,45;6`4,3,10" },
        { "2030-12-19", false, "6,6;13,12,6,0,1,2,3,4,5,11,17,23,22;7,8,9;24,30,31,32,33,34;25,19,18;10,16,15,21;14,20,26,27,28,29,35" },
        { "2030-12-19", true, "7;9;1`17,10,9,8,15,22,29,36;2`7,0,1,2,9,16,23,30,37;3`14,21,28,35,42,43,44,45,46,47,40,33,26,19;4`48,41,34,27,20,13,6,5,4,3;5`12,11,18,25,32;6`24,31,38,39" },
        { "2027-05-07", false, "7,6;16,23,22,29,28,35,42,43,44,45,46,47;15,8,9,10,17,24,31,38,39,40,41,48;25,18,11,4,3,2,1,0,7,14,21;5,6,13,20,27,34,33,32;30,37,36;26,19,12" },
        { "2027-05-07", true, "8;30,34;1`39,47,55,63,62,61,60,59,51,43,44,36;2`28,27,35,34,33,25;3`21,20,19,18,26,34,42,50,58,57,56;4`0,1,2,3,4,5,6,7,15,23,31,30,29,37,45;5`40,32,24,16,17;6`41,49,48;7`8,9,10,11,12,13,14,22,30,38,46,54,53,52" },
        { "2028-10-14", false, "7,5;30,23,16,9,10,11,12,19;4,3,2,1,0,7,14,21,28,35,36,37,38,39,40;29,22,15,8;42,43,44,45,46,47,48,41,34,33,32,31,24,17;18,25,26,27,20,13,6,5" },
        { "2028-10-14", true, "8;14,41;1`7,15,14,13,12,11,19,18;2`28,36,37,38,30,22,14,6,5,4,3,2,1,0,8,16,24,32,33,41,49;3`20,21,29;4`23,31,39,47,55,54,53,52,51,50,42,41,40,48,56,57;5`58,59,60,61,62,63;6`34,26,25,17,9,10;7`27,35,43,44,45,46" },
        { "2030-03-17", false, "8,7;36,37,38,39,31,23,15,7,6,5,4,12;14,22,30,29,28,27,35,43,51,50,49,41;24,16,8,0,1,2,10,18,26,34,42;47,46,54;55,63,62,61,53;13,21,20,19,11,3;45,44,52,60,59,58,57,56,48,40,32,33,25,17,9" },
        { "2030-03-17", true, "9;13,16;1`6,5,14,13,12,11,20,29,38,39,40,41,42,43;2`15,16,17,26;3`8,7,16,25;4`32,31,30,21;5`76,77,78,79,80,71,62,61,60,59,58,57,56,55,64;6`46,47,48,49,50,51,52,53,44,35,34,33,24,23,22,13,4,3,2,1,0,9,18,27;7`10,19,28,37,36,45,54,63,72,73,74,65;8`75,66,67,68,69,70" },
    };

    [Theory]
    [MemberData(nameof(Pinned))]
    public void A_dates_puzzle_never_changes(string date, bool bridges, string record)
    {
        var board = DailyPuzzle.Make(Date(date), bridges);
        Assert.NotNull(board);
        Assert.Equal(record, board!.Record);
    }

    [Fact]
    public void Each_weekday_has_its_size_and_the_week_grows()
    {
        var monday = Date("2027-01-04");
        int lastPlain = 0, lastBridge = 0;
        for (int d = 0; d < 7; d++)
        {
            var date = monday.AddDays(d);
            Assert.Equal(d, DailyPuzzle.WeekdayIndex(date));
            var plain = DailyPuzzle.SpecFor(date, false);
            var bridge = DailyPuzzle.SpecFor(date, true);
            Assert.True(plain.Size >= lastPlain && bridge.Size >= lastBridge);
            Assert.Equal((int)Math.Ceiling(0.85 * bridge.Size), bridge.MaxColours);
            Assert.Equal(0, plain.MaxBridges);
            Assert.True(bridge.MinBridges >= 1);
            lastPlain = plain.Size;
            lastBridge = bridge.Size;
        }
        Assert.True(DailyPuzzle.SpecFor(monday.AddDays(6), true).Size > DailyPuzzle.SpecFor(monday, true).Size);
    }

    [Fact]
    public void Daily_boards_keep_the_rules_and_have_one_solution()
    {
        // Every 23rd day of 2027-2030 walks all weekdays and months.
        for (var date = Date("2027-01-01"); date <= Date("2030-12-31"); date = date.AddDays(23))
            foreach (var bridges in new[] { false, true })
            {
                var board = DailyPuzzle.Make(date, bridges);
                Assert.NotNull(board);
                var spec = DailyPuzzle.SpecFor(date, bridges);
                Assert.Null(DailyPuzzle.CheckRules(board!.Level, spec));
                Assert.True(DotJoinLevel.TryParse(board.Record, bridges, out var parsed, out var error), error);
                Assert.Equal(board.Record, parsed!.Format(bridges));
                Assert.Equal(DotJoinVerdict.Unique, DotJoinSolver.Solve(parsed).Verdict);
                Assert.Null(DotJoinBoard.Check(parsed.Size, parsed.Paths, parsed.Bridges));
            }
    }

    [Fact]
    public void The_seed_comes_from_the_date_and_kind_alone()
    {
        var date = Date("2029-03-14");
        Assert.Equal(DailyPuzzle.Seed(date, true), DailyPuzzle.Seed(date, true));
        Assert.NotEqual(DailyPuzzle.Seed(date, false), DailyPuzzle.Seed(date, true));
        Assert.NotEqual(DailyPuzzle.Seed(date, false), DailyPuzzle.Seed(date.AddDays(1), false));
        // The mix is fixed: SplitMix64 of the day number's double.
        Assert.Equal(0x5692161D100B05E5UL, DailyRandom.Mix(1));
        Assert.Equal(DailyRandom.Mix((ulong)date.DayNumber * 2 + 1), DailyPuzzle.Seed(date, true));
    }

    // Small boards whose solutions can be counted by hand (cells 0 1 2 / 3 4 5 / 6 7 8).
    public static TheoryData<string, bool, DotJoinVerdict> Boards() => new()
    {
        { "3;0,1,2;3,4,5;6,7,8", false, DotJoinVerdict.Unique },
        { "2;0,1;2,3", false, DotJoinVerdict.Unique },
        // Rows or columns: the line may run beside itself.
        { "3;0,1,2,5,4,3,6,7,8", false, DotJoinVerdict.Several },
        // From corner to corner along one side: down and back, or along and back.
        { "3;0,3,6,7,8,5,4,1,2", false, DotJoinVerdict.Several },
        // Either colour may take the bridge across.
        { "3;4;1`0,1,4,7,8;2`2,5,4,3,6", true, DotJoinVerdict.Several },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_solver_counts_solutions_under_the_games_rules(string record, bool bridges, DotJoinVerdict verdict)
    {
        Assert.True(DotJoinLevel.TryParse(record, bridges, out var level, out var error), error);
        var result = DotJoinSolver.Solve(level!);
        Assert.Equal(verdict, result.Verdict);
        foreach (var solution in result.Solutions)
            Assert.Null(new DotJoinLevel(level!.Size, level.Bridges, solution).Validate() is { } fault && !fault.StartsWith("bridge", StringComparison.Ordinal) ? fault : null);
    }

    [Fact]
    public void Crossed_dots_have_no_solution()
    {
        var solver = new DotJoinSolver(2, [], [(0, 3), (1, 2)]);
        Assert.Equal(DotJoinVerdict.None, solver.Count().Verdict);
    }

    [Fact]
    public void A_search_out_of_budget_says_it_does_not_know()
    {
        var solver = new DotJoinSolver(6, [], [(0, 35)]);
        Assert.Equal(DotJoinVerdict.Unknown, solver.Count(2, stepBudget: 5).Verdict);
    }

    private static DateOnly Date(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);
}
