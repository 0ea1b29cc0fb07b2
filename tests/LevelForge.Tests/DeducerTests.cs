/*
 * Feeds text boards and generated levels to `Deducer.Rate` and checks what the rating reports:
 * whether the board was solved, whether a second solution turned up, and whether a trial was
 * needed. Text boards arrive through `Boards.Parse`, generated levels through `Board.Of`.
 */
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge.Tests;

public class DeducerTests
{
    // Boards as text (see Boards); what the deduction solver needs for each.
    public static TheoryData<string, string, bool> Rated() => new()
    {
        // Forced extensions alone: every cell has one way to go.
        { "rows", "a . a / b . b / c . c", true },
        // The only solution runs beside itself: solved again without that rule, not left open.
        { "beside itself", ". . . . / a a . b / . b . . / . . . .", true },
    };

    [Theory]
    [MemberData(nameof(Rated))]
    public void Boards_are_settled_by_the_rules_they_need(string name, string board, bool noTrial)
    {
        var d = Deducer.Rate(Boards.Parse(board));
        Assert.True(d.Solved, name);
        Assert.True(d.Second == null, name + ": one solution only");
        Assert.True(noTrial == d.NoTrial, name + $": trials {d.Trials}, guesses {d.Guesses}");
        Assert.InRange(d.ForcedPercent, 0, 100);
    }

    [Fact]
    public void A_board_with_two_solutions_gives_the_second()
    {
        // The two solutions are the snake by rows (0,1,2,5,4,3,6,7,8) and the snake by columns
        // (0,3,6,7,4,1,2,5,8).
        var b = Boards.Parse("a . . / . . . / . . a");
        var d = Deducer.Rate(b);
        Assert.True(d.Solved);
        Assert.NotNull(d.Second);
        var level = new DotJoinLevel(3, [], d.Second!);
        Assert.Null(level.Validate());
    }

    [Fact]
    public void A_board_without_a_solution_is_decided_not_left_open()
    {
        // Opposite corners have the same checkerboard colour, so a line between them covers an odd
        // number of cells and cannot fill all four.
        var d = Deducer.Rate(Boards.Parse("a . / . a"));
        Assert.False(d.Solved);
    }

    [Fact]
    public void Generated_levels_from_8_x_8_on_need_a_trial_and_the_rating_repeats()
    {
        var small = Generator.Generate(new LevelSpec(8, 5, 7, 0, 0), 3, out var r8);
        var large = Generator.Generate(new LevelSpec(12, 8, 10, 4, 6), 3, out var r12);
        Assert.False(r8.NoTrial);
        Assert.False(r12.NoTrial);
        // `Second` is cleared on the fresh rating before the comparison, so this also requires
        // that the generator's own rating carries none.
        Assert.Equal(r12, Deducer.Rate(Board.Of(large.Level)) with { Second = null });
        Assert.Null(Deducer.Rate(Board.Of(small.Level)).Second);
    }
}
