/*
 * Tests the board rules without a screen: a text is parsed into a board, one or two shots are
 * fired, and the reported move is compared with the board it leaves. The text form serves as both
 * input and expected output, so its parser, writer and error messages are tested here as well.
 * Randomness comes from a seeded generator and a spawn table fixed by each test, which makes the
 * results repeatable.
 */
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Game.Tests.TapMerge;

/// <summary>
/// Cells are numbered row times 5 plus column, with row 6 at the top: 30 to 34 is the top row and
/// 25 lies directly below 30. Blocks hang from the top, so a shot lands under the lowest block of
/// its column and the board closes up towards row 6.
/// </summary>
public class TapMergeBoardTests
{
    /// <summary>A board from its text form that always draws 2s next.</summary>
    internal static TapMergeBoard Board(string text, int seed = 1)
    {
        var board = new TapMergeBoard(new Rng(seed));
        board.Spawn = new SpawnTable(2);
        // The parser's own message becomes the failure text, so a typo in a test board explains
        // itself.
        Assert.True(TapMergeText.TryParse(text, board, out var error), error);
        return board;
    }

    // Rows from the top row (6) down, then the next block, score and coin. A coin on the board
    // keeps the end-of-cascade draw out of the record.
    public static TheoryData<string, string, int, string, string> Shots => new()
    {
        // name, board, column, record, board after
        {
            "a block that touches no equal stops below the lowest block",
            "2 . . . .\n4 . . . .\nnext 8 score 0", 0,
            "Shoot | land 8@20 | no merge",
            "2 . . . .\n4 . . . .\n8 . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\nnext 2 score 0"
        },
        {
            "two 4s leave an 8 and the target closes up",
            "4 . . . .\nnext 4 score 0 coin 34", 0,
            "Shoot | land 4@25 | merge 4x2@25,30->8 +20 | drop 25->30",
            "8 . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\nnext 2 score 20 coin 34"
        },
        {
            "four 2s leave an 8, the group listed landed cell first, then left, right, below, above",
            "2 2 2 . .\nnext 2 score 5 coin 34", 1,
            "Shoot | land 2@26 | merge 2x4@26,31,30,32->8 +30 | drop 26->31",
            ". 8 . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\nnext 2 score 35 coin 34"
        },
        {
            "a chain of three merges, each one closing up and setting off the next",
            "16 8 . . .\n. 4 . . .\nnext 4 score 0 coin 34", 1,
            "Shoot | land 4@21 | merge 4x2@21,26->8 +20 | drop 21->26 | merge 8x2@31,26->16 +30 | drop  | merge 16x2@31,30->32 +40 | drop ",
            ". 32 . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\nnext 2 score 90 coin 34"
        },
        {
            "a block landing on the coin takes it",
            "2 . . . .\nnext 4 score 0 coin 25", 0,
            "Shoot | land 4@25 | coin taken@25 | no merge",
            "2 . . . .\n4 . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\nnext 2 score 0"
        },
        {
            "the coin rises to the first empty cell of its column as the board closes up",
            "2 8 . . .\n4 . . . .\n. . . . .\nnext 4 score 0 coin 20", 1,
            "Shoot | land 4@26 | merge 4x2@26,25->8 +20 | drop  coin 20->25 | merge 8x2@31,26->16 +30 | drop ",
            "2 16 . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\nnext 2 score 50 coin 25"
        },
        {
            "a shot into a full column is refused and changes nothing",
            "2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\nnext 8 score 7", 0,
            "Shoot refused",
            "2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\nnext 8 score 7"
        },
        {
            "a shot off the board is refused",
            ". . . . .\nnext 8 score 0", 5,
            "Shoot refused",
            ". . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\nnext 8 score 0"
        },
    };

    /// <summary>
    /// The record is compared character by character, including the space a drop step leaves when
    /// no block moves. In the chain case a 4 lands at 21 and merges with 26 into an 8 (+20), which
    /// rises to 26 and merges with 31 into a 16 (+30), which merges with 30 into a 32 (+40), giving
    /// 90.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_reports_every_step_and_leaves_the_board_it_describes(string name, string board, int col, string record, string after)
    {
        var b = Board(board);
        int scoreBefore = b.Score;

        var move = b.Shoot(col);

        // Assert.True is used for its message, which names the case and prints the actual record.
        Assert.True(record == move.ToString(), $"{name}\n{move}");
        Assert.Equal(after, b.ToText());
        Assert.Equal(b.Score - scoreBefore, move.ScoreGained);
        // Points come from merge steps alone, so landing, dropping and taking a coin must add
        // nothing.
        Assert.Equal(move.Steps.Where(s => s.Kind == TapMergeStepKind.Merge).Sum(s => s.ScoreGained), move.ScoreGained);
    }

    [Fact]
    public void A_merge_earns_ten_points_and_one_experience_per_doubling_of_each_absorbed_block()
    {
        // The shot 8 lands at 26 and joins 31 and 30. Two absorbed blocks of exponent 3 give 2 x 3
        // x 10 = 60 points and 2 x 3 = 6 experience. Doublings do not follow the absorbed count:
        // three 8s double twice to 32, and four 2s also double twice to 8.
        var b = Board("8 8 . . .\nnext 8 score 0 coin 34");

        var move = b.Shoot(1);

        var merge = move.Find(TapMergeStepKind.Merge)!;
        // Three 8s: two absorbed blocks of exponent 3; the target doubles twice.
        Assert.Equal((8, 32, 60, 6), (merge.Absorbed, merge.Number, merge.ScoreGained, merge.ExpGained));
        Assert.Equal((6, 32, 1), (move.ExpGained, move.BestMerged, move.Merges));
    }

    [Fact]
    public void The_best_follows_the_score_only_when_the_score_passes_it()
    {
        // The third 4 lands at 20 and absorbs two blocks of exponent 2, worth 2 x 2 x 10 = 40. The
        // score goes from 100 to 140, passes the best of 110 and pulls it along.
        var b = Board("4 . . . .\n4 . . . .\nnext 4 score 100 best 110 coin 34");

        var move = b.Shoot(0);

        Assert.Equal((100, 110), (move.ScoreBefore, move.BestBefore));
        Assert.Equal((140, 140), (move.ScoreAfter, move.BestAfter));
        var first = move.Find(TapMergeStepKind.Merge)!;
        // The merge step carries its own running totals, so score and best are already right at
        // that step.
        Assert.Equal((140, 140), (first.ScoreAfter, first.BestAfter));
    }

    [Fact]
    public void Without_a_coin_the_end_of_a_merging_shot_draws_one_below_a_columns_lowest_block()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 80; seed++)
        {
            // The 2 lands at 20 and merges with 25 into a 4, which rises and merges with 30 into
            // an 8. That leaves 8 and 2 in the top row, so the free cells below the columns are
            // 25, 26, 32, 33 and 34.
            var b = Board("4 2 . . .\n2 . . . .\nnext 2 score 0", seed);

            var move = b.Shoot(0);

            // The draw closes the move, after the last merge and drop, and is reported with index
            // -1 even when it yields no coin.
            var draw = move.Steps[^1];
            Assert.Equal(TapMergeStepKind.CoinDrawn, draw.Kind);
            Assert.Equal(b.CoinIndex, draw.Index);
            seen.Add(draw.Index);
        }
        // Columns 0 to 4 below their lowest block, or no coin.
        Assert.Equal([-1, 25, 26, 32, 33, 34], seen.Order());
    }

    [Fact]
    public void During_the_guide_every_next_block_is_a_2()
    {
        var b = Board(". . . . .\nnext 2 score 0");
        // Replaces the helper's table of 2s; with that one in place, a guided and an unguided draw
        // would look the same.
        b.Spawn = new SpawnTable(64);
        b.Guided = true;

        Assert.Equal(2, b.Shoot(2).Next);
        b.Guided = false;
        Assert.Equal(64, b.Shoot(2).Next);
    }

    /// <summary>
    /// The second value is a fragment of the error message. Rows need five cells and blocks must be
    /// powers of two; the coin case fails because cell 30 is the top left one, which holds the 2.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        // text, what the message names
        { "2 2", "has 2 cells" },
        { "2 . . . 3", "\"3\"" },
        { "2 . . . -4", "\"-4\"" },
        { "2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .", "more than 7 rows" },
        { ". . . . .\nnext 3", "next 3" },
        { ". . . . .\nnext 2 score", "name-value" },
        { ". . . . .\nnext 2 colour 4", "unknown value" },
        { "2 . . . .\nnext 2 coin 30", "coin 30 under a block" },
        { ". . . . .\nnext 2\n2 . . . .", "after the values" },
    };

    /// <summary>
    /// Several texts begin with valid rows or values before the bad part, so the parser must not
    /// write to the board until the whole text has passed. The starting board differs from these
    /// texts, which makes a partial write visible.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_malformed_text_is_refused_with_its_reason_and_leaves_the_board_alone(string text, string reason)
    {
        var b = Board("8 . . . .\nnext 4 score 10");
        string before = b.ToText();

        Assert.False(TapMergeText.TryParse(text, b, out var error));

        Assert.Contains(reason, error);
        // Validate gives the same message without needing a board, and null for a valid text.
        Assert.Equal(error, TapMergeText.Validate(text));
        Assert.Equal(before, b.ToText());
    }

    [Fact]
    public void The_text_form_reads_back_what_it_writes()
    {
        var b = Board("2 . . . 1024\n. . 8 . .\n. . . . .\nnext 16 score 120 coin 33 best 400");
        // Compares two written forms because ToText writes out seven rows, while the text above
        // has three.
        Assert.Equal(b.ToText(), Board(b.ToText()).ToText());
        Assert.Null(TapMergeText.Validate(b.ToText()));
    }
}
