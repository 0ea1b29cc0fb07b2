/*
 * Pins the boards made for chosen dates and checks the size table, the board rules, the seed and
 * the solver that counts solutions. A date and a kind (plain or bridges) give a DailySpec and a
 * seed; DailyPuzzle.Make returns a board whose Record is its text form. DotJoinLevel.TryParse
 * turns such text back into a level, and DotJoinSolver tells whether its dots allow no, one or
 * several solutions. The theories take their rows from the static tables beside them, and nothing
 * is shared between tests beyond those tables and the Date helper.
 */
using System.Globalization;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>
/// Cells are numbered row by row from 0. A pinned plain record is "size,colours" and then one line
/// of cells per colour; a bridge record is the size, the bridge cells, and then lines that each
/// begin with their colour number. In the bridge board of 2027-01-04 the side is 6 and cell 9 is a
/// bridge: colour 2 crosses it sideways through 8,9,10 and colour 3 downwards through 3,9,15, so
/// the cell stands in both lines.
/// </summary>
public class DailyPuzzleTests
{
    // A date's puzzle is a promise to every player: these boards may never change. The first two dates
    // are the first edition's (shown before 2027-01-11), the rest the second edition's.
    public static TheoryData<string, bool, string> Pinned() => new()
    {
        { "2027-01-04", false, "5,4;20,15,10,5,0,1,2;3,4,9,14,19,24,23;21,16,11,6,7,8,13,18;22,17,12" },
        { "2027-01-04", true, "6;9,20;1`14,20,26,25,24;2`13,7,8,9,10,11,17;3`5,4,3,9,15,16;4`2,1,0,6,12,18,19,20,21,22,23;5`30,31,32,33,34;6`27,28,29,35" },
        { "2027-01-10", false, "10,9;71,61,51,50,40,30,20,10,0,1,2,3,13,23,22,32;90,91,92,93,94,95,96,97,98,99,89,79,78,77,76,66,56,46,36,26,27;4,5,15,25,35,45,55,65,75,74,73,83;44,54,64,63,62,52,42,41,31,21,11,12;7,8,9,19,29,39,49,48,58;59,69,68,67,57,47,37,38,28,18,17,16,6;60,70,80,81,82,72;84,85,86,87,88;53,43,33,34,24,14" },
        { "2027-01-10", true, "10;32,73;1`60,61,62,72,73,74,75,76,77;2`46,36,26,25,24,23,22,32,42,43,44;3`65,66,67,68,58,48;4`53,52,51,41;5`78,88,87,86,85,84;6`9,19,29,28,27,17,16,15,14,13,12,11,21,31,32,33,34,35,45,55,56,57,47;7`50,40,30,20,10,0,1,2,3,4,5,6,7,8,18;8`37,38,39,49,59,69,79,89,99,98,97,96,95,94,93,92,91,90,80;9`70,71,81,82,83,73,63,64,54" },
        { "2027-01-11", false, "6,6;6,12,18,24,30,31,32,33,34,35;0,1,7,13,19;25,26,20,14,8;23,22,16,10,9,3,2;4,5,11,17;29,28,27,21,15" },
        { "2027-01-11", true, "7;16,36;1`42,35,36,37,38,39,32,25,24;2`31,30,29,36,43,44,45;3`1,8,15,16,17,18;4`10,11,12,19,26,33,40;5`0,7,14;6`46,47,48,41,34,27,20,13,6,5,4,3,2,9,16,23,22,21,28" },
        { "2027-01-17", false, "12,14;94,106,105;107,95,83,82,81,80,79,91,103,115,127,128,129,130;136,135,134,133,132,120,108,96,84,72,60,48,36,24,12,0;71,59,58,57,56,55,54,53,65,77,89,101,100;113,112,111,110,98,86,74,75,63;2,1,13,25,37,38,39;62,50,51,52,64,76,88,87,99;26,27,28,40,41,42,43,44,45,46,47,35,23,11;14,15,3,4,5,6,18,19,20,21,33,34;16,17,29,30,31,32;93,92,104,116,117,118,119,131,143,142,141,140,139,138,137,125,124,123,122,121;126,114,102,90,78,66,67,68,69,70;22,10,9,8,7;49,61,73,85,97,109" },
        { "2027-01-17", true, "12;29,34;1`20,21,22,34,46,58,70;2`0,1,13,25,37,49;3`6,5,17,29,41,53,52,64,76,88,87,86,85,84,96,108,120,132,133;4`40,39,51,63,75,74,73,72;5`140,128,129,130,118,106,94,82,81,69,57;6`45,44,56,68,80,92,104,116,115,127,126,125,124,136,135,134,122,110,98,99,100;7`121,109,97;8`123,111,112,113,101,89,90,78,79,67,55;9`139,138,137;10`114,102,103,91;11`77,65,66,54,42,43,31,32,33,34,35,47,59,71,83,95,107,119,131,143,142,141;12`117,105,93;13`14,2,3,4,16;14`15,27,26,38,50,62,61,60,48,36,24,12;15`28,29,30,18,19,7,8,9,10,11,23" },
        { "2027-05-07", false, "10,9;39,29,28,27,26,25,24,23,33,43,53,54,64,74,84,83,82,81;3,2,1,0,10,20,30,40,50,60,70,80,90,91,92,93,94,95,85,75,65,55,45;73,63,62,52,42,32,22,12,13,14,15,16,17,18;96,86,76,66,56,46,36,35,34,44;37,38,48,49,59,69,79,89,99,98,97;88,87,77,67,57,47;58,68,78;72,71,61,51,41,31,21,11;19,9,8,7,6,5,4" },
        { "2027-05-07", true, "11;46,62,79;1`26,25,14,3,4,5,6,7;2`83,84,85;3`24,13,2,1,0,11,22,33,44,45,46,47,48,59,70,81,92,103,104;4`101,100,89,88,77,66,55;5`78,79,80,69,58;6`68,79,90,91,102,113,112,111,110,99;7`114,115,116,117,118,119,120,109,98,87,76,65,54;8`106,105,94,93,82,71,72;9`97,86,75,74,73,62,51,40,29,18,17;10`15,16,27,28,39,50;11`67,56,57,46,35,34,23,12;12`95,96,107,108;13`43,32,21,10,9,8,19,30,41,52;14`36,37,38,49,60,61,62,63,64,53,42,31,20" },
        { "2028-02-29", false, "7,6;43,36,29,22,15,8,9;42,35,28,21,14,7,0,1,2,3,10;11,4,5,6,13,20,27,34,41,48,47,46,45;12,19,18,17,16,23,30,31,32,33,40;24,25,26;44,37,38,39" },
        { "2028-02-29", true, "8;33,43;1`2,1,0,8,16,24,32,33,34,26,18,19;2`49,50,42,43,44,45,46,47,39,31;3`63,55,54,53,52,51,43,35,27;4`15,7,6,5,4,3,11,10;5`30,38,37,36,28,20,12,13,14;6`9,17,25,33,41,40,48,56,57,58,59,60,61,62;7`29,21,22,23" },
        { "2028-10-14", false, "11,13;98,87,76,65,54,43,32,21,10,9,8,19,18,17,16,15;7,6,5,4,3,2,1,0,11,22,33;45,34,23,12,13,14,25,36,37,38,39,40,41,42,31,20;30,29,28,27,26;71,72,73,84,85,86,75,64,53,52,51,50,49,48,47,46,35,24;110,111,100,101,90,79,68,57,58,59,60,61,62,63,74;120,109,108,97,96,95,94,83,82,81,92,91,102,113,112;99,88,77,66;93,104,103,114;115,116,117,118,119;107,106,105;80,69,70;89,78,67,56,55,44" },
        { "2028-10-14", true, "12;79,115;1`137,138,139,140,128;2`11,23,22,34,46,58,70,82,94,106,118,130;3`10,9,8,20,32,44,56,68;4`99,100,101,102,103,115,127;5`21,33,45,57,69,81,93;6`35,47,59,71,83,95,107,119,131,143,142,141,129,117,116,115,114,113,112,111,123;7`120,108,96,84,72,73,74,75,87,88,89,90,91,79,67,55,54;8`17,16,4,3,2,14,26,38,39,51,63,64,76,77,78,79,80,92,104,105;9`15,27,28,29,30,18;10`62,61,60,48,36,24,12;11`66,65,53;12`85,86,98,110,122,134,135,136,124,125,126;13`97,109,121,133,132;14`5,6,7,19,31,43,42,41,40,52;15`0,1,13,25,37,49,50" },
        { "2029-07-04", false, "8,7;49,50,51,52,60,61,62,63,55,47,46;12,4,3,2,1,0,8,16,24,32,40,48,56,57,58,59;31,23,15,7,6,5,13,21,29,37,36,35,34,33,41;54,53,45,44,43,42;28,20,19,18;39,38,30,22,14;11,10,9,17,25,26,27" },
        { "2029-07-04", true, "9;58;1`41,40,49,58,67,66,65,56,47,46,37;2`68,69,70,71,62,53,52,51,50;3`38,29,28,27,36,45,54,55,64;4`8,17,26,35,44,43,42,33;5`32,31,30,39,48,57,58,59,60,61;6`7,16,15,14,13,12,11,10;7`6,5,4,3,2,1,0,9,18,19,20,21,22,23,24,25,34;8`63,72,73,74,75,76,77,78,79,80" },
        { "2030-03-17", false, "12,14;107,95,83,71,59,47,35,23,11,10,9,8,20,32,31,30,29,17,5,6;7,19,18;42,41,40,28,16,4,3,2,1,0;21,22,34,46,58,57,69,81,93,105,117,129,130;123,124,125,113,101,102,103,91,79,67,55,43,44,45,33;56,68,80,92,104,116,128,140,141,142,143,131,119,118,106,94,82,70;74,86,98,97,109,121,133,134,135,136,137,138,126;139,127,115,114;122,110,111,112,100,88,89,90;15,14,13,25,37,49,61,73,85;12,24,36,48,60,72,84,96,108,120,132;38,50,62,63,75,87,99;26,27,39,51,52,53,65;64,76,77,78,66,54" },
        { "2030-03-17", true, "12;29,32;1`50,38,26,27,28,29,30,42,54,66,78,79,80,81,82,94,95,107,119,131,130,129,128;2`9,8,7,19,18,17,29,41,53,65,77,89,90,91,92;3`11,23,35,34,33,32,31,43,55,67,68;4`10,22,21,20,32,44,45,46;5`143,142,141,140,139,127,115,116,117,118,106;6`126,138,137,136,135,134;7`56,57,69,70,71,83;8`58,59,47;9`93,105,104,103,102,101,100,88,87,75,63,51,39;10`76,64,52,40;11`99,111,112;12`84,96,108,120;13`13,14,15,16,4,5,6;14`132,133,121,109,97,85,73,72,60,48,36;15`114,113,125,124,123,122,110,98,86,74,62,61,49,37,25,24,12,0,1,2,3" },
        { "2030-12-19", false, "9,8;27,18,9,0,1,2,3,4,13,14,15,16;49,40,31,30,21,12,11,10,19,28,37;36,45,46,47,38,29,20;64,65,66;58,59,60,51,42,33,34,35,44,53,62,71,80,79,78,77;50,41,32,23,22;43,52,61,70,69,68,67,76,75,74,73,72,63,54,55,56,57,48,39;24,25,26,17,8,7,6,5" },
        { "2030-12-19", true, "10;27,41,48;1`57,47,48,49,59,69,79,78,77,76,86,96,97,98;2`8,9,19,29,39,38,48,58,68,67,66,56;3`18,28,27,26,25,35,34,44,43,53,63,73,83,84;4`2,1,11,21,31,41,51,61,71;5`0,10,20,30,40,41,42,52,62,72,82,81;6`22,12,13,3,4,5,6,7,17,27,37,36,46,45,55,65;7`54,64,74,75,85,95,94,93,92,91,90,80,70,60,50;8`16,15,14,24,23,33,32;9`87,88,89,99" },
    };

    /// <summary>
    /// Compares the whole text, so a change in the order of colours, or in the direction a line is
    /// written, fails just as a different board does. A failure here means the generator's output
    /// has moved for dates already promised; the pinned text is not to be updated to match.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pinned))]
    public void A_dates_puzzle_never_changes(string date, bool bridges, string record)
    {
        var board = DailyPuzzle.Make(Date(date), bridges);
        // Make can return null, and this check reports that plainly before the record is read.
        Assert.NotNull(board);
        Assert.Equal(record, board!.Record);
    }

    // Monday to Sunday, plain then bridges; the sizes are part of each date's promise too.
    public static TheoryData<string, int[], int[]> Weeks() => new()
    {
        { "2027-01-04", [5, 6, 6, 7, 8, 9, 10], [6, 7, 7, 8, 9, 9, 10] },
        { "2027-01-11", [6, 7, 8, 9, 10, 11, 12], [7, 8, 9, 10, 11, 12, 12] },
    };

    /// <summary>
    /// The two weeks lie on either side of the change of edition, so both size tables are covered
    /// in full. The first plain week runs from side 5 to 10, the second from 6 to 12.
    /// </summary>
    [Theory]
    [MemberData(nameof(Weeks))]
    public void Each_weekday_has_its_size_and_the_week_grows(string mondayText, int[] plainSizes, int[] bridgeSizes)
    {
        var monday = Date(mondayText);
        for (int d = 0; d < 7; d++)
        {
            var date = monday.AddDays(d);
            // The index counts from Monday as 0 to Sunday as 6, unlike DayOfWeek, where Sunday is
            // 0.
            Assert.Equal(d, DailyPuzzle.WeekdayIndex(date));
            var plain = DailyPuzzle.SpecFor(date, false);
            var bridge = DailyPuzzle.SpecFor(date, true);
            Assert.Equal((plainSizes[d], bridgeSizes[d]), (plain.Size, bridge.Size));
            // The colour limit must reach at least 0.85 of the side, rounded up: for side 12 that
            // is 10.2, so 11 or more. It may not pass what a level can hold.
            Assert.True(plain.MaxColours >= (int)Math.Ceiling(0.85 * plain.Size) && plain.MaxColours <= DotJoinLevel.MaxColours);
            Assert.True(bridge.MaxColours <= DotJoinLevel.MaxColours && plain.MinColours <= plain.MaxColours);
            // A plain board allows no bridge at all, while the bridge kind demands at least one.
            Assert.Equal(0, plain.MaxBridges);
            Assert.True(bridge.MinBridges >= 1);
        }
    }

    /// <summary>
    /// SecondEdition is the first date of the new rules, so the day before it must still use the
    /// old ones. Moving that constant would change the puzzles of every date between the old and
    /// the new value.
    /// </summary>
    [Fact]
    public void The_second_edition_starts_on_its_monday_and_leaves_the_days_before_it_alone()
    {
        var first = DailyPuzzle.SecondEdition;
        Assert.Equal(DayOfWeek.Monday, first.DayOfWeek);
        Assert.Equal(10, DailyPuzzle.SpecFor(first.AddDays(-1), false).Size);
        // Side 6 tells the editions apart, because a Monday of the first edition has side 5.
        Assert.Equal(6, DailyPuzzle.SpecFor(first, false).Size);
        // The first edition kept to 0.85 of the side; the board it made for its last Sunday still does.
        var lastSunday = DailyPuzzle.Make(first.AddDays(-1), true)!;
        // The spec is written out here instead of being taken from SpecFor, so an edit to the
        // tables cannot loosen the check. The 9 is 0.85 of side 10, 8.5 rounded up. CheckRules
        // returns null when no rule is broken.
        Assert.Null(DailyPuzzle.CheckRules(lastSunday.Level, new DailySpec(10, 6, 9, 2, 4)));
    }

    /// <summary>
    /// A step of 23 days moves the weekday on by two, so any seven steps in a row meet all seven
    /// weekdays. The range gives 64 dates, and both kinds of each are generated and solved, 128
    /// boards in all.
    /// </summary>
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
                // Reading and writing must be exact inverses, or a stored record would no longer
                // match the pinned one.
                Assert.Equal(board.Record, parsed!.Format(bridges));
                // The solver and the board check get the parsed level, not the generated one, so
                // they judge what the text really holds.
                Assert.Equal(DotJoinVerdict.Unique, DotJoinSolver.Solve(parsed).Verdict);
                Assert.Null(DotJoinBoard.Check(parsed.Size, parsed.Paths, parsed.Bridges));
            }
    }

    [Fact]
    public void The_seed_comes_from_the_date_and_kind_alone()
    {
        var date = Date("2029-03-14");
        // Asking twice must give the same seed, which rules out a hidden counter or clock.
        Assert.Equal(DailyPuzzle.Seed(date, true), DailyPuzzle.Seed(date, true));
        Assert.NotEqual(DailyPuzzle.Seed(date, false), DailyPuzzle.Seed(date, true));
        Assert.NotEqual(DailyPuzzle.Seed(date, false), DailyPuzzle.Seed(date.AddDays(1), false));
        // The mix is fixed: SplitMix64 of the day number's double.
        Assert.Equal(0x5692161D100B05E5UL, DailyRandom.Mix(1));
        // Doubling the day number frees the lowest bit, and the bridge kind sets it to 1.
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
        // Each solution found is wrapped as a level and validated. Faults whose text begins with
        // "bridge" are let through; any other fault fails the test and is shown as its message.
        foreach (var solution in result.Solutions)
            Assert.Null(new DotJoinLevel(level!.Size, level.Bridges, solution).Validate() is { } fault && !fault.StartsWith("bridge", StringComparison.Ordinal) ? fault : null);
    }

    // Dots that cannot be joined, or that a damaged record put where no dot can be, have no solution.
    public static TheoryData<string, int, int[], (int, int)[]> Unsolvable() => new()
    {
        { "crossed", 2, [], [(0, 3), (1, 2)] },
        { "dot on a bridge", 3, [4], [(4, 0)] },
        { "one cell twice", 3, [], [(0, 0)] },
        { "two colours on one cell", 3, [], [(0, 8), (8, 2)] },
        { "off the board", 3, [], [(0, 9)] },
        { "no colours", 3, [], [] },
        // The long colour must take the bridge down the middle and leave two corners empty.
        { "corners no line can reach", 3, [4], [(3, 5), (0, 8)] },
    };

    /// <summary>
    /// The dots go straight to the solver, since these boards have no proper lines to write in a
    /// record. In the crossed case on a 2 by 2 board, cell 0 touches only cells 1 and 2, which are
    /// both dots of the other colour, so its line cannot take a first step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unsolvable))]
    public void Boards_without_a_solution_say_so(string name, int size, int[] bridges, (int, int)[] dots)
    {
        var result = new DotJoinSolver(size, bridges, dots).Count();
        Assert.True(result.Verdict == DotJoinVerdict.None, $"{name}: {result.Verdict}");
    }

    /// <summary>
    /// A line through all 36 cells alternates between the two shades of a chessboard and so must
    /// end on the other shade, but corners 0 and 35 share one. The board therefore has no solution,
    /// yet five steps are too few to prove it, and the answer must be Unknown and not None.
    /// </summary>
    [Fact]
    public void A_search_out_of_budget_says_it_does_not_know()
    {
        var solver = new DotJoinSolver(6, [], [(0, 35)]);
        Assert.Equal(DotJoinVerdict.Unknown, solver.Count(2, stepBudget: 5).Verdict);
    }

    /// <summary>
    /// The exact format and invariant culture keep the dates the same under any regional setting;
    /// text in another form throws.
    /// </summary>
    private static DateOnly Date(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);
}
