/*
 * Tests the rules of a number-merging game on a 5×5 board without a screen: a tray piece is added
 * to a cell, connected equal numbers merge, columns settle and holes are refilled. Each test takes
 * a fresh ModelFixture, sets a position as text, calls the model as the screen would, and compares
 * board, events, score and saved state. Cells count from 0 at the bottom left, five to a row,
 * while boards are written top row first. After a merge the model waits: Down settles the columns,
 * then AutoDelete looks for the next group, and the two alternate through a chain.
 */
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.DragMerge;

public class M003Tests
{
    // Boards are drawn as on screen: top row first. No two neighbours are equal here.
    private const string Latin = """
        1 2 3 4 5
        2 3 4 5 1
        3 4 5 1 2
        4 5 1 2 3
        5 1 2 3 4
        """;

    /// <summary>
    /// Brings a board literal to the form BoardToText returns: trimmed rows joined by \n, without
    /// blank ones. Trimming also drops a carriage return, so the source file's line endings don't
    /// matter.
    /// </summary>
    private static string Lines(string board) =>
        string.Join("\n", board.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>
    /// Plays one move with the first tray piece. Delete judges the number that AddNumber has left
    /// in the cell, so the two calls can't change places.
    /// </summary>
    private static void Place(M003 m, int cell)
    {
        int value = m.GetBlood();
        m.AddNumber(cell, value);
        // Cleared first, so that a true value after the move was set by Delete; the guide test
        // relies on this.
        m.IsPlaying = false;
        m.Delete(cell);
    }

    /// <summary>
    /// The piece turns the 1 in cell 1 into a 2, beside the 2 in cell 2. Two equal cells are too
    /// few to merge, so no event fires, yet board and tray must still be stored.
    /// </summary>
    [Fact]
    public void A_pair_changes_only_the_placed_cell_and_is_saved_without_an_event()
    {
        using var f = new ModelFixture();
        var m = f.On(Latin + "\n| 1 1 1 1 1");
        int events = 0;
        m.DoDeleteHandle += (_, _) => events++;
        m.DoDropHandle += (_, _) => events++;

        Place(m, 1); // bottom row: 5 1 2 → 5 2 2

        Assert.Equal(Lines(Latin.Replace("5 1 2 3 4", "5 2 2 3 4")), m.BoardToText());
        Assert.Equal(0, events);
        Assert.Equal(0, m.Score);
        Assert.Equal(m.BoardToSaveText(), GM.GetInstance().GetSavedGameMap(4));
        // The used piece has left the tray: the others moved one slot forward and an empty 0 came
        // in at the end.
        Assert.Equal("1,1,1,1,0", GM.GetInstance().GetSavedLife(4));
    }

    /// <summary>
    /// Negative pieces subtract. A cell that reaches 0 makes the move itself drop and refill the
    /// column, with no merge event and no score, whereas after a merge the caller has to call Down.
    /// </summary>
    [Theory]
    [InlineData(-3, 2)] // 2 - 3 clamps at 0
    [InlineData(-1, 1)] // 1 - 1 is exactly 0
    public void A_cell_brought_to_zero_or_below_is_removed_and_its_column_refilled(int piece, int cell)
    {
        using var f = new ModelFixture();
        var m = f.On(Latin + $"\n| {piece} 2 0 0 0");
        List<sDropData>? moves = null; List<int>? refills = null;
        int merges = 0;
        m.DoDropHandle += (mv, rf) => { moves = mv; refills = rf; };
        m.DoDeleteHandle += (_, _) => merges++;
        int col = cell % 5;

        Place(m, cell);

        // For cell 2 this reads 7>2, 12>7, 17>12 and 22>17, which leaves cell 22 at the top to be
        // refilled.
        Assert.Equal(new[] { new sDropData(col + 5, col), new(col + 10, col + 5), new(col + 15, col + 10), new(col + 20, col + 15) }, moves);
        Assert.Equal(new[] { col + 20 }, refills);
        Assert.InRange(m.GetNumber(col + 20), 1, 5);
        Assert.Equal(0, merges);
        Assert.Equal(0, m.Score);
        Assert.Equal(new[] { 2, 0, 0, 0, 0 }, m.BloodList);
        Assert.Equal(-1, m.HeartIndex);
    }

    // One move that sets off a chain: each step is the operation the screen calls next and the
    // board it must leave. Refilled cells get fixed numbers so the chain does not depend on draws.
    [Fact]
    public void A_placed_piece_sets_off_a_chain_of_merges_step_by_step()
    {
        using var f = new ModelFixture();
        // The piece turns the bottom left 3 into a 4, which joins the two 4s beside it.
        var m = f.On("""
            1 2 3 4 5
            2 3 4 5 1
            3 4 5 1 2
            1 5 1 2 3
            3 4 4 2 1
            | 1 1 1 1 1
            """);
        var groups = new List<(int[] group, int target)>();
        // The group is copied as it is reported, so later changes to the list can't alter the
        // record.
        m.DoDeleteHandle += (g, t) => groups.Add((g.ToArray(), t));
        List<int> refills = new();
        m.DoDropHandle += (_, r) => refills = r;

        // Settles the board, then overwrites the drawn numbers in refill order: by column, from
        // the bottom up. Down(3, 2, 3) thus sets cells 20, 16 and 21. The count check stops a step
        // whose holes differ from what it expects.
        void Down(params int[] values)
        {
            m.Down();
            Assert.Equal(values.Length, refills.Count);
            for (int i = 0; i < values.Length; i++) m.setNumber(refills[i], values[i]);
        }

        // Scores are running totals. Each gain fits 10 × number × (cells − 1): three 4s give 80,
        // three 2s give 40, four 3s give 90 and four 4s give 120.
        var steps = new (string name, Action act, string board, int score)[]
        {
            ("three 4s merge into a 5", () => Place(m, 0), """
                1 2 3 4 5
                2 3 4 5 1
                3 4 5 1 2
                1 5 1 2 3
                5 0 0 2 1
                """, 80),
            ("columns settle", () => Down(2, 4), """
                1 2 4 4 5
                2 2 3 5 1
                3 3 4 1 2
                1 4 5 2 3
                5 5 1 2 1
                """, 80),
            ("first cascade: three 2s", () => m.AutoDelete(), """
                1 3 4 4 5
                0 0 3 5 1
                3 3 4 1 2
                1 4 5 2 3
                5 5 1 2 1
                """, 120),
            ("settle again", () => Down(2, 1), """
                2 1 4 4 5
                1 3 3 5 1
                3 3 4 1 2
                1 4 5 2 3
                5 5 1 2 1
                """, 120),
            ("second cascade: four 3s", () => m.AutoDelete(), """
                2 1 4 4 5
                1 0 4 5 1
                0 0 4 1 2
                1 4 5 2 3
                5 5 1 2 1
                """, 210),
            ("settle, two groups appear", () => Down(3, 2, 3), """
                3 3 4 4 5
                2 2 4 5 1
                1 1 4 1 2
                1 4 5 2 3
                5 5 1 2 1
                """, 210),
            ("the group with the highest cell merges first", () => m.AutoDelete(), """
                3 3 0 5 5
                2 2 0 5 1
                1 1 0 1 2
                1 4 5 2 3
                5 5 1 2 1
                """, 330),
        };
        foreach (var (name, act, board, score) in steps)
        {
            // Each step starts from the board the previous one left, so steps can't be reordered
            // or run alone.
            act();
            Assert.True(Lines(board) == m.BoardToText(), $"{name}:\n{m.BoardToText()}");
            Assert.True(score == m.Score, $"{name}: score {m.Score}");
        }

        // Cells stand in the order they were visited, then @ and the cell that keeps the merged
        // number. That is the placed cell 0 for the move itself, and the highest cell of the group
        // in each cascade.
        Assert.Equal("0 1 2 @0 | 21 16 15 @21 | 17 16 11 10 @17 | 23 22 17 12 @23",
            string.Join(" | ", groups.Select(g => string.Join(" ", g.group) + " @" + g.target)));
        // Each merge adds number × (cells − 1), a tenth of its score: 4×2, 2×2, 3×3 and 4×3.
        Assert.Equal(8 + 4 + 9 + 12, GM.GetInstance().Exp);
        Assert.Equal(330, m.MaxScore);
        Assert.Equal(330, GM.GetInstance().GetScoreRecord(4));
        // Entry 6 keeps the highest number made, here 5, not how many merges there were.
        Assert.Equal(5, AchiveData.GetInstance().Get(6).value);
    }

    [Fact]
    public void The_guide_board_merges_six_2s_at_the_centre_in_flood_fill_order()
    {
        using var f = new ModelFixture(guideDone: false);
        var m = f.Model;
        // No position is set here: with the guide not yet done, StartUp lays out the guide board
        // itself.
        m.StartUp();
        List<int>? group = null;
        m.DoDeleteHandle += (g, _) => group = g;

        Place(m, 12);

        // The search goes depth first: from 12 left to 11 and up to 16, back to 12 and right to
        // 13, up to 18, and last down to 7. A breadth-first search would report 13 before 16.
        Assert.Equal(new[] { 12, 11, 16, 13, 18, 7 }, group);
        Assert.Equal(3, m.GetNumber(12));
        Assert.Equal(100, m.Score);
        Assert.True(m.IsPlaying);
    }

    // Settling: which cells move where and which are refilled, by column then from the bottom.
    public static TheoryData<string, string, string, string> Settling => new()
    {
        { "full board", Latin, "", "" },
        { "bottom of column 0 empty", Latin.Replace("5 1 2 3 4", "0 1 2 3 4"), "5>0 10>5 15>10 20>15", "20" },
        { "top of column 4 empty", Latin.Replace("1 2 3 4 5", "1 2 3 4 0"), "", "24" },
        { "holes in two columns", """
            0 2 3 4 5
            2 0 4 5 1
            0 4 5 1 2
            4 0 1 2 3
            5 1 2 3 4
            """, "15>10 11>6 21>11", "15 20 16 21" },
    };

    /// <summary>
    /// In the last case column 0 holds 5 4 0 2 0 from the bottom. The 2 moves 15&gt;10, and cells
    /// 15 and 20 are refilled; column 1 follows with 11&gt;6 and 21&gt;11. Numbers keep their order
    /// within a column.
    /// </summary>
    [Theory]
    [MemberData(nameof(Settling))]
    public void Down_moves_cells_to_the_bottom_and_refills_the_top(string name, string board, string moves, string refills)
    {
        using var f = new ModelFixture();
        var m = f.On(board);
        List<sDropData> mv = null!; List<int> rf = null!;
        m.DoDropHandle += (a, b) => { mv = a; rf = b; };

        m.Down();

        Assert.True(moves == string.Join(" ", mv.Select(d => $"{d.srcIdx}>{d.dstIdx}")), name);
        Assert.Equal(refills, string.Join(" ", rf));
        for (int i = 0; i < 25; i++) Assert.InRange(m.GetNumber(i), 1, 9);
        // The save has to include the refilled numbers, or a reloaded game would differ from the
        // one on screen.
        Assert.Equal(m.BoardToSaveText(), GM.GetInstance().GetSavedGameMap(4));
    }

    /// <summary>
    /// A 0 is an empty slot. Taking from an empty tray returns 0 and leaves the tray as it was.
    /// </summary>
    [Theory]
    [InlineData("3 2 0 0 0", 3, "2 0 0 0 0")]
    [InlineData("-1 1 1 1 1", -1, "1 1 1 1 0")]
    [InlineData("0 0 0 0 0", 0, "0 0 0 0 0")]
    public void GetBlood_takes_the_first_piece_and_shifts_the_rest(string tray, int expected, string after)
    {
        using var f = new ModelFixture();
        var m = f.On(Latin + "\n| " + tray);
        Assert.Equal(expected, m.GetBlood());
        Assert.Equal(after, string.Join(" ", m.BloodList));
    }

    /// <summary>
    /// The piece table has a single row with number 2, so the drawn piece is known. The result is
    /// the index of the filled slot, or -1 when the tray is full.
    /// </summary>
    [Theory]
    [InlineData("1 1 1 1 1", -1, "1 1 1 1 1")]
    [InlineData("1 0 0 0 0", 1, "1 2 0 0 0")]
    [InlineData("0 0 0 0 0", 0, "2 0 0 0 0")]
    public void AddLife_fills_only_the_lowest_empty_slot(string tray, int slot, string after)
    {
        using var f = new ModelFixture(life3: "1:2:10");
        var m = f.On(Latin + "\n| " + tray);
        Assert.Equal(slot, m.AddLife());
        Assert.Equal(after, string.Join(" ", m.BloodList));
    }

    /// <summary>
    /// With three equal weights, 300 draws make a missing piece practically impossible, and the
    /// fixed seed makes the outcome repeatable.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 1 })]                          // no table: +1 pieces
    [InlineData("1:5:0 2:0:50 3:-2:50", new[] { -2 })]   // a 0 row is redrawn, an unweighted row never drawn
    [InlineData("1:1:1 2:2:1 3:3:1", new[] { 1, 2, 3 })]
    [InlineData("1:0:10", new[] { 1 })]                   // only 0 pieces: refused, +1 instead
    public void RandomBlood_draws_weighted_non_zero_pieces(string rows, int[] possible)
    {
        using var f = new ModelFixture(life3: rows);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(f.Model.RandomBlood());
        Assert.Equal(possible.OrderBy(x => x), seen.OrderBy(x => x));
        // Only the table that offers nothing but 0 is logged; the empty table falls back to 1
        // without a line.
        Assert.Equal(rows == "1:0:10", f.Host.LogLines.Contains("M003.RandomBlood"));
    }

    /// <summary>
    /// Latin has no group to merge, so AutoDelete turns to the heart. HeartIndex 8 marks a heart as
    /// pending but doesn't choose the cell: cell 1 is raised from 1 to 2.
    /// </summary>
    [Fact]
    public void AutoDelete_without_a_group_uses_the_pending_heart_on_the_lowest_smallest_cell()
    {
        using var f = new ModelFixture();
        var m = f.On(Latin);
        int used = -1;
        m.OnUseHeartHandle = i => used = i;

        m.AutoDelete();
        Assert.Equal(-1, used); // no heart pending: nothing

        m.HeartIndex = 8;
        m.AutoDelete();

        Assert.Equal(1, used);  // the 1s sit at cells 1, 7, 13, 19, 20
        Assert.Equal(2, m.GetNumber(1));
        Assert.Equal(8, m.HeartIndex); // the screen clears it after its animation
        Assert.Equal(m.BoardToSaveText(), GM.GetInstance().GetSavedGameMap(4));
    }

    [Fact]
    public void A_heart_is_drawn_now_and_then_but_never_while_one_is_pending()
    {
        using var f = new ModelFixture();
        var m = f.On(Latin);
        int shown = 0;
        m.OnRandomHeartHandle = () => shown++;

        // Stops at the first heart drawn. The second loop then offers cell 3 2000 times, to show
        // that a pending heart blocks another.
        for (int i = 0; i < 2000 && m.HeartIndex == -1; i++) m.OnRandomHeart(9);
        Assert.Equal(9, m.HeartIndex);
        for (int i = 0; i < 2000; i++) m.OnRandomHeart(3);

        Assert.Equal(9, m.HeartIndex);
        Assert.Equal(1, shown);
    }

    /// <summary>
    /// Prop 2 clears the row and column through the cell, prop 3 each cell with the same number,
    /// prop 1 the cell alone. Props 2 and 3 leave 65 fewer diamonds than prop 1. The order of the
    /// returned cells is checked too.
    /// </summary>
    [Theory]
    [InlineData(2, 0, new[] { 0, 1, 2, 3, 4, 5, 10, 15, 20 }, 135)]
    [InlineData(3, 0, new[] { 0, 6, 12, 18, 24 }, 135)] // every 5, column by column
    [InlineData(1, 7, new[] { 7 }, 200)]
    public void Props_clear_cells_charge_their_price_and_count(int prop, int cell, int[] cleared, int diamonds)
    {
        using var f = new ModelFixture();
        var m = f.On(Latin);
        GM.GetInstance().AddDiamond(200, false);
        m.CurPropId = prop;

        var list = m.Use(cell);

        Assert.Equal(cleared, list);
        Assert.All(list, i => Assert.Equal(0, m.GetNumber(i)));
        Assert.Equal(25 - cleared.Length, Enumerable.Range(0, 25).Count(i => m.GetNumber(i) != 0));
        Assert.Equal(diamonds, GM.GetInstance().Diamond);
        Assert.Equal(1, AchiveData.GetInstance().Get(7).value);
        Assert.Equal(0, m.Score);
    }

    [Theory]
    [InlineData(4, false)] // a new best of 5
    [InlineData(5, true)]  // a new best of 6
    public void A_new_best_number_updates_the_achievement_and_from_6_is_announced(int from, bool announced)
    {
        using var f = new ModelFixture();
        // For 4 the bottom row is 3 4 4 3 4, and a piece of 1 makes three 4s. The row above is
        // changed so that its 4 or 5 doesn't join the group.
        var m = f.On(Latin.Replace("5 1 2 3 4", $"{from - 1} {from} {from} 3 4").Replace("4 5 1 2 3", "1 2 1 2 3"));
        var made = new List<int>();
        m.DoCompMaxNumber += made.Add;

        Place(m, 0);
        Assert.Equal(from + 1, AchiveData.GetInstance().Get(6).value);
        Assert.Equal(announced ? new[] { from + 1 } : [], made);

        // Making the same number again beats nothing.
        m.SetText(Latin.Replace("5 1 2 3 4", $"{from - 1} {from} {from} 3 4").Replace("4 5 1 2 3", "1 2 1 2 3") + "\n| 1 1 1 1 1");
        // SetText replaces the position but not the best number reached, so the same merge
        // announces nothing new.
        Place(m, 0);
        Assert.Equal(announced ? new[] { from + 1 } : [], made);
    }

    /// <summary>
    /// Positive numbers start again at 1 after 20. The negative cases fit |10 + number|: -2 gives 8
    /// and -11 gives 1, where a wrapping modulo would give 9. Entry 0 has no colour.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(-1, 9)]
    [InlineData(-2, 8)]
    [InlineData(-10, 0)]
    [InlineData(-11, 1)]
    public void Colour_entry_of_a_number(int number, int entry)
    {
        Assert.Equal(entry, M003.ColorIndexFor(number));
        Assert.Equal(entry == 0, M003.parseColorStr(entry) == null);
    }
}
