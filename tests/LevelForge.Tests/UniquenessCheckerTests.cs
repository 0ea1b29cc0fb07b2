using PuzzleTrio.Game.Games.DotJoin;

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
        Assert.True(solutions == BruteForce.Count(b, 5), name + " (by trying every line)");
        Assert.True(solutions == UniquenessChecker.Count(b, 5), name);
        Assert.True(Deducer.Rate(b).Solved == (crossedBothWays > 0), name);
    }

    [Fact]
    public void The_solver_counts_as_trying_every_line_does_on_random_small_boards()
    {
        var rng = new Random(2024);
        var disagreements = new List<string>();
        var seen = new int[4];
        for (int round = 0; round < 200; round++)
        {
            var board = round % 2 == 0 ? RandomDots(rng) : CutSnake(rng);
            int expected = BruteForce.Count(board, 3), got = UniquenessChecker.Count(board, 3);
            seen[expected]++;
            if (expected != got)
                disagreements.Add($"size {board.Size}, bridges [{string.Join(",", board.Bridges)}], dots {string.Join(" ", board.Dots)}: {got}, not {expected}");
        }
        Assert.True(disagreements.Count == 0, string.Join("\n", disagreements));
        // The boards must cover every case: none, one, and more than one solution.
        Assert.All(new[] { seen[0], seen[1], seen[2] + seen[3] }, n => Assert.True(n >= 10, string.Join(",", seen)));
    }

    private static int[] MaybeBridge(Random rng, int size) =>
        rng.Next(2) == 0 ? [] : [(1 + rng.Next(size - 2)) + (1 + rng.Next(size - 2)) * size];

    private static Board RandomDots(Random rng)
    {
        int size = rng.Next(3, 5);
        var bridges = MaybeBridge(rng, size);
        var free = Enumerable.Range(0, size * size).Where(c => !bridges.Contains(c)).OrderBy(_ => rng.Next()).ToList();
        int colours = rng.Next(1, 4);
        return new Board(size, bridges, Enumerable.Range(0, colours).Select(k => (free[2 * k], free[2 * k + 1])).ToArray());
    }

    // A snake over the board (by rows or by columns) cut into lines: always at least one solution.
    private static Board CutSnake(Random rng)
    {
        int size = rng.Next(3, 5);
        bool byColumns = rng.Next(2) == 0;
        var order = new List<int>();
        for (int a = 0; a < size; a++)
            for (int i = 0; i < size; i++)
            {
                int along = a % 2 == 0 ? i : size - 1 - i;
                order.Add(byColumns ? a + along * size : along + a * size);
            }
        var bridges = MaybeBridge(rng, size);
        var ends = new List<int> { 0 };
        for (int i = 2; i < order.Count - 2; i++)
            if (rng.Next(4) == 0 && i - ends[^1] >= 2 && !bridges.Contains(order[i - 1]) && !bridges.Contains(order[i]))
                ends.Add(i);
        ends.Add(order.Count);
        var dots = new List<(int, int)>();
        for (int k = 0; k + 1 < ends.Count; k++) dots.Add((order[ends[k]], order[ends[k + 1] - 1]));
        return new Board(size, bridges, dots.ToArray());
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
