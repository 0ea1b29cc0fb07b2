using System.Globalization;

namespace PuzzleTrio.Game.Tests.DotJoin;

public class DailyPuzzleTests
{
    // A date's puzzle is a promise to every player: these boards may never change.
    public static TheoryData<string, bool, string> Pinned() => new()
    {
        { "2027-01-04", false, "5,4;20,15,10,5,0,1,2;3,4,9,14,19,24,23;21,16,11,6,7,8,13,18;22,17,12" },
        { "2027-01-04", true, "6;9,20;1`14,20,26,25,24;2`13,7,8,9,10,11,17;3`5,4,3,9,15,16;4`2,1,0,6,12,18,19,20,21,22,23;5`30,31,32,33,34;6`27,28,29,35" },
        { "2028-02-29", false, "6,6;4,5,11,17,23,29,35,34,33,32,31,25;15,16,22,28,27,26;21,20,19,18,24,30;10,9,8;3,2,1,7,13,14;0,6,12" },
        { "2028-02-29", true, "7;8,17;1`22,23,16,17,18,19,12;2`32,31,24,17,10,3,2,1,8,15,14,21,28,35,36;3`0,7,8,9;4`39,40,33,26,25;5`11,4,5,6,13,20,27,34,41,48,47,46,45,38;6`29,30,37,44,43,42" },
        { "2029-07-04", false, "6,6;8,9,15,21,27,28,29,23,17,11;22,16,10,4,5;19,18,24;7,13,14,20,26,32,33,34,35;30,31,25;12,6,0,1,2,3" },
        { "2029-07-04", true, "7;16,39;1`36,37,38,39,40,33,26,19,12,5;2`22,29,30,31,32,39,46,47,48,41,34,27,20,13,6;3`11,18,17,16,15,8;4`42,35,28,21,14,7,0,1,2,9,16,23,24,25;5`43,44,45;6`4,3,10" },
        { "2030-12-19", false, "7,6;46,47,48,41,34,27,20,13,6,5,4,3;39,40,33,26,19,12;29,22,15,8;28,35,36,37,30,23;42,43,44,45,38,31,32,25,18,11,10;21,14,7,0,1,2,9,16,17,24" },
        { "2030-12-19", true, "8;17,41;1`2,10,18,17,16,8;2`0,1,9,17,25,26,34,35,36,44,52,53,54;3`24,32,33,41,49,50,58;4`19,11,3,4,5,6,7,15,23,31,30;5`27,28,20,12,13,14;6`45,46,47,55,63,62,61,60,59,51,43,42,41,40,48,56,57;7`22,21,29,37,38,39" },
        { "2027-05-07", false, "8,7;29,37,45,53,61,60;57,49,50,42,34,26,27,28,36,44,52;56,48,40,32,24,16,8,0,1,2,3,4,12,13,14,22,30,38,46,54;9,10,11;58,59,51,43,35;41,33,25,17,18,19,20,21;62,63,55,47,39,31,23,15,7,6,5" },
        { "2027-05-07", true, "9;42,59;1`39,40,41,42,43,44,53;2`26,35,34,33,42,51,52;3`70,69,68,59,50,49,48,47,38,37,28,19,10,1,2,3,4,5,6,7;4`74,75,76,77,78,79,80,71,62,61,60,59,58,57,56,55,46;5`0,9,18,27,36,45,54,63;6`8,17,16,15,14,13,12,11,20,29,30,31,32;7`25,24,23,22,21;8`67,66,65,64,73,72" },
        { "2028-10-14", false, "9,8;55,54,45,36,27,18,9,0,1,2,3,4,5;16,25,34,43,52,51,50,49,48;46,37,28,19,10,11,12,21,30,39,40,41;42,33,32,31,22,13,14;63,72,73,74,75,76,77,78,79,70;64,65,66,67,68,69,60,61,62,71,80;59,58,57,56,47,38,29,20;23,24,15,6,7,8,17,26,35,44,53" },
        { "2028-10-14", true, "9;41,68;1`58,49,50,41,32,31,22,13,4,5,6,7,8;2`80,79,78,77,68,59,60,51,42,41,40,39,38,29,28,19,10;3`30,21,20,11;4`56,55,46,37,36,27,18,9,0,1,2,3,12;5`23,14,15,16,17;6`61,52,43,34;7`47,48,57,66,65,64;8`33,24,25,26,35,44,53,62,71,70,69,68,67,76,75,74,73,72,63,54,45" },
        { "2030-03-17", false, "10,9;88,87,77,67,57,47,37,36,26,25;60,50,40,30,20,10,0,1,2,3;81,82,83,84,85,75,65,64,63,62,52,42,32,22,23,24,34,44;35,45,46,56,66,76,86,96,97,98,99,89,79,78,68,58,48,38,28,27;33,43,53,54,55;74,73,72;95,94,93,92,91,90,80,70,71,61,51,41,31,21,11;12,13,14,4,5,6,7,8,9,19,29,39,49,59,69;18,17,16,15" },
        { "2030-03-17", true, "10;57,65;1`54,44,34,24,25,26,36,46,56,57,58,48,38,28,18,17,7,6,5,4,3,2,12,22,32,42,52,51,50,40,30,20,10;2`27,37,47,57,67,77,76,86,85;3`66,65,64,74,73,72;4`35,45,55,65,75;5`87,88,78,68,69,59,49,39,29,19,9,8;6`16,15,14,13,23,33,43,53,63,62,61,60,70,80,90,91,92;7`93,83,82,81,71;8`0,1,11,21,31,41;9`84,94,95,96,97,98,99,89,79" },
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
