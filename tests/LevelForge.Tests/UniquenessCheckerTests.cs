namespace PuzzleTrio.LevelForge.Tests;

public class UniquenessCheckerTests
{
    // Solutions as the game counts them (a bridge crossed once is filled), and as the deduction
    // solver counts them, which takes every bridge to be crossed both ways as shipped levels are.
    public static TheoryData<string, string, int, int> Counted() => new()
    {
        { "rows", "a . a / b . b / c . c", 1, 1 },
        { "corner to corner", "a . . / . . . / . . a", 2, 2 },
        { "opposite corners of 2 x 2", "a . / . a", 0, 0 },
        // Nine cells from a corner to its neighbour: the checkerboard parity forbids it.
        { "parity", "a a . / . . . / . . .", 0, 0 },
        // The only solution's long line runs beside itself (cells 9 and 10).
        { "beside itself", ". . . . / a a . b / . b . . / . . . .", 1, 1 },
        { "centre bridge, either way round", "a . b / . + . / b . a", 2, 2 },
        { "one colour over a bridge", "a . . / . + . / . . a", 2, 0 },
        { "bridge, unique", "b . . . / . + b a / c . a c / . . . .", 1, 1 },
        // A bridge on the edge is crossed only along the edge.
        { "bridge on the edge", "a + a / b . . / . . b", 1, 0 },
        // Colour a would have to turn on the bridge.
        { "no turn on a bridge", "b a . / . + a / . . b", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Counted))]
    public void Hand_made_boards_have_their_known_number_of_solutions(string name, string board, int solutions, int crossedBothWays)
    {
        var b = Boards.Parse(board);
        Assert.True(solutions == UniquenessChecker.Count(b, 5), name);
        Assert.True(LogicSolver.Rate(b).Solved == (crossedBothWays > 0), name);
    }

    [Fact]
    public void A_second_solution_is_a_sound_level_other_than_the_first()
    {
        var b = Boards.Parse("a . b / . + . / b . a");
        var first = UniquenessChecker.Solve(b, []).Solution!;
        var level = new DotJoinLevel(3, b.Bridges, first);
        Assert.Null(level.Validate());

        var check = UniquenessChecker.Check(level);
        Assert.Equal(Verdict.Multiple, check.Verdict);
        var other = new DotJoinLevel(3, b.Bridges, check.Other!);
        Assert.Null(other.Validate());
        Assert.NotEqual(first, check.Other!);
    }

    [Fact]
    public void The_check_accepts_a_stored_line_in_either_direction()
    {
        // Stored from the second dot to the first: still the same single solution.
        Assert.True(DotJoinLevel.TryParse("4;4,0,1,5;7,3,2,6,10,11,15,14,13,12,8,9", false, out var level, out var error), error);
        Assert.Equal(Verdict.Unique, UniquenessChecker.Check(level!).Verdict);
    }
}
