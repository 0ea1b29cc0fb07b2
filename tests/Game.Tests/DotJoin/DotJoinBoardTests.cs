using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>Board rules on small pictures: a board, a drag as a list of cells, the picture after it.</summary>
public class DotJoinBoardTests
{
    private static string Pic(string rows) => rows.Replace("/", "\n");

    [Theory]
    // a lone dot is no path
    [InlineData("A.A/.../...", "0,0", "A.A/.../...")]
    [InlineData("A.A/.../...", "0,0 1,0 2,0", "AaA/.../...")]
    // letting go next to the matching dot completes the path
    [InlineData("A../.../..A", "0,0 1,0 2,0 2,1", "Aaa/..a/..A")]
    // ... but not when the path stops on a bridge
    [InlineData("A../.+./.A.", "0,0 1,0 1,1", "Aa./.a./.A.")]
    // a complete path cannot be extended
    [InlineData("A.A/.../...", "0,0 1,0 2,0 2,1 2,2", "AaA/.../...")]
    // ... not even by a jump towards another colour's dot
    [InlineData("A.A./..../..../B..B", "0,0 1,0 2,0 3,3", "AaA./..../..../B..B")]
    // moving back onto the path shortens it
    [InlineData("A.../..../..../...A", "0,0 1,0 2,0 3,0 2,0", "Aaa./..../..../...A")]
    // a non-adjacent cell is reached along the greedy route
    [InlineData("A.../..../..../...A", "0,0 3,0", "Aaaa/..../..../...A")]
    // the route may run back over the held path: it is spliced where they last meet
    [InlineData("A.../..../..../...A", "0,0 0,1 1,1 1,0 0,3", "A.../aa../.a../aa.A")]
    // another colour's dot from afar: up to it, not onto it
    [InlineData("A..B/..../..../A..B", "0,0 3,0", "AaaB/..../..../A..B")]
    // a greedy route that gets stuck leaves the path as it was
    [InlineData("AB.A/.b../Bb../....", "0,0 3,0", "AB.A/.b../Bb../....")]
    // crossing another path cuts it for good
    [InlineData(".A../BbbB/..../.A..", "1,0 1,1 1,2 1,3", ".A../Ba.B/.a../.A..")]
    // a right-angle crossing on a bridge keeps both
    [InlineData(".A../B+bB/..../.A..", "1,0 1,1 1,2 1,3", ".A../B*bB/.a../.A..")]
    // a cut path comes back once the drag leaves it, even while a bridge crossing with it remains
    [InlineData(".A.../B+bbB/...../...../.A...", "1,0 1,1 1,2 2,2 2,1 2,2", ".A.../B*bbB/.aa../...../.A...")]
    public void A_drag_leaves_the_expected_picture(string puzzle, string drag, string after)
    {
        var board = DotJoinBoard.Parse(Pic(puzzle));
        board.Drag(drag);
        Assert.Equal(Pic(after), board.ToText());
    }

    [Fact]
    public void A_cut_path_comes_back_whole_when_the_drag_moves_off_it()
    {
        var board = DotJoinBoard.Parse(Pic(".A../BbbB/..../.A.."));
        board.Press(1, 0);
        var into = board.Enter(1, 1);
        Assert.Equal([2], into.Cut);
        Assert.Equal(Pic(".A../Ba.B/..../.A.."), board.ToText());
        Assert.Equal("0,1 1,1 2,1 3,1", string.Join(" ", board.paths[2].Select(board.CellText)));

        var back = board.Enter(1, 0);
        Assert.Equal([2], back.Restored);
        board.Release();
        Assert.Equal(Pic(".A../BbbB/..../.A.."), board.ToText());
    }

    [Fact]
    public void A_press_on_a_complete_colours_second_dot_restarts_it_from_there()
    {
        var board = DotJoinBoard.Parse(Pic("AaA/.../..."));
        var press = board.Press(2, 0);
        Assert.True(press.Click);
        Assert.Equal(0, press.Steps);
        Assert.Equal([new[] { 0, 1, 2 }], press.Changes.Select(c => c.Before));
        Assert.Equal("2,0", board.PathText(1));
        Assert.Equal(0, board.ColorData[1]);

        board.Enter(2, 1);
        board.Release();
        Assert.Equal(Pic("A.A/..a/..."), board.ToText());
    }

    [Fact]
    public void A_press_on_a_path_cell_keeps_the_path_up_to_it_and_goes_on_from_there()
    {
        var board = DotJoinBoard.Parse(Pic("Aaaa/..../..../...A"));
        var press = board.Press(1, 0);
        Assert.False(press.Click);
        Assert.Equal(1, press.Steps);
        Assert.Equal("0,0 1,0", board.PathText(1));
        board.Enter(1, 1);
        board.Release();
        Assert.Equal(Pic("Aa../.a../..../...A"), board.ToText());
    }

    [Theory]
    // entering the bridge along the axis of a path that ends on it cuts that path
    [InlineData("0,1 1,1 2,1", "3,1 2,1", "..../BbaA/..../B..A")]
    // a path never turns on a bridge
    [InlineData("0,1 1,1 2,1 2,2", null, "..../BbbA/..../B..A")]
    public void Bridges_are_crossed_straight_and_at_right_angles(string first, string? second, string after)
    {
        var board = DotJoinBoard.Parse(Pic("..../B.+A/..../B..A"));
        board.Drag(first);
        if (second != null) board.Drag(second);
        Assert.Equal(Pic(after), board.ToText());
    }

    [Fact]
    public void Joined_colours_with_empty_cells_warn_those_cells_and_do_not_win()
    {
        var board = DotJoinBoard.Parse(Pic("A.A/.../..."));
        var release = board.Drag("0,0 1,0 2,0")[^1];
        Assert.False(release.Win);
        Assert.Equal([3, 4, 5, 6, 7, 8], release.Warned);
        Assert.False(board.isWin);
    }

    private const string Rows = "A..A/B..B/C..C/D..D";
    private const string RowsSolved = "AaaA/BbbB/CccC/DddD";

    [Fact]
    public void The_last_path_wins_and_after_that_no_input_changes_the_board()
    {
        var board = DotJoinBoard.Parse(Pic(Rows), Pic(RowsSolved));
        board.Drag("0,0 1,0 2,0 3,0");
        board.Drag("0,1 1,1 2,1 3,1");
        board.Drag("0,2 1,2 2,2 3,2");
        var win = board.Drag("0,3 1,3 2,3")[^1]; // the dot joins on release
        Assert.True(win.Win);
        Assert.Empty(win.Warned);
        Assert.True(board.isWin);
        Assert.True(board.IsPerfect);
        Assert.Equal(100, board.FilledPercent);

        var before = board.SaveState();
        Assert.All(new[] { board.Press(0, 0), board.Press(1, 1), board.Hint(), board.Reset(), board.Undo() },
            s => Assert.False(s.Accepted));
        Assert.Equal(before, board.SaveState());
    }

    [Fact]
    public void Extra_drags_cost_the_perfect_mark_and_count_as_moves()
    {
        var board = DotJoinBoard.Parse(Pic(Rows), Pic(RowsSolved));
        board.Drag("0,0 1,0 1,1");     // wrong, then redrawn
        board.Drag("0,0 1,0 2,0 3,0");
        board.Drag("0,0");             // pressing a finished colour's dot clears it: a move too
        foreach (var row in new[] { "0,0 1,0 2,0 3,0", "0,1 1,1 2,1 3,1", "0,2 1,2 2,2 3,2", "0,3 1,3 2,3 3,3" }) board.Drag(row);
        Assert.True(board.isWin);
        Assert.Equal(7, board.Moves);
        Assert.False(board.IsPerfect);
    }

    [Fact]
    public void Hints_reveal_colours_in_order_and_stay_fixed()
    {
        var board = DotJoinBoard.Parse(Pic(Rows), Pic(RowsSolved));
        board.Drag("0,0 1,0 2,0 3,0");                // colour 1 already right
        board.Drag("0,1 0,2 1,2");                    // colour 2 strays into row 2
        var first = board.Hint();
        Assert.True(first.Accepted);
        Assert.Equal(1, first.Color);
        Assert.True(first.Click);
        Assert.All(board.Line(1), id => Assert.True(board.IsHinted(id)));

        board.Drag("0,2 1,2 2,2 3,2");                // colour 3 cuts colour 2
        Assert.Equal("0,1 1,1", board.PathText(2));
        var second = board.Hint();
        Assert.Equal(2, second.Color);
        Assert.Equal("0,1 1,1 2,1 3,1", board.PathText(2));

        // hinted cells cannot be pressed, and a drag cannot enter them
        Assert.False(board.Press(1, 0).Accepted);
        board.Press(1, 2);
        Assert.False(board.Enter(1, 1).Accepted);
        board.Release();

        Assert.True(board.Hint().Accepted);
        Assert.True(board.Hint().Win);
        Assert.False(board.Hint().Accepted);
    }

    [Fact]
    public void A_hint_cuts_the_paths_on_its_line_except_right_angle_bridge_crossings()
    {
        const string puzzle = ".B../A+.A/..../.B..";
        const string solved = ".B../A+aA/.b../.B..";
        var board = DotJoinBoard.Parse(Pic(puzzle), Pic(solved));
        board.Drag("1,0 1,1 1,2 1,3");               // B down through the bridge
        board.Drag("0,1 0,2 1,2");                   // A wanders (cut B at 1,2)
        Assert.Equal("1,0 1,1", board.PathText(2));
        board.Drag("1,0 1,1 1,2 1,3");               // B again, cutting A
        var hint = board.Hint();                     // A's line crosses B on the bridge
        Assert.True(hint.Accepted);
        Assert.Equal(Pic(".B../A*aA/.b../.B.."), board.ToText());
    }

    [Fact]
    public void Undo_takes_back_drags_and_resets_but_never_a_hint()
    {
        var board = DotJoinBoard.Parse(Pic(Rows), Pic(RowsSolved));
        board.Drag("0,0 1,0 2,0 3,0");
        board.Drag("0,1 1,1 2,1 3,1");
        board.Drag("3,2 2,2 2,1");                   // C cuts B
        Assert.Equal("0,1 1,1", board.PathText(2));

        Assert.True(board.Undo().Accepted);
        Assert.Equal("0,1 1,1 2,1 3,1", board.PathText(2));
        Assert.Equal("", board.PathText(3));

        board.Reset();
        Assert.Equal(Pic(Rows), board.ToText());
        board.Undo();
        Assert.Equal(Pic("AaaA/BbbB/C..C/D..D"), board.ToText());

        board.Hint();                                 // colour 1 is hinted now
        board.Undo();                                 // back before the second drag: colour 2 goes, colour 1 stays
        Assert.Equal(Pic("AaaA/B..B/C..C/D..D"), board.ToText());
        board.Undo();
        Assert.Equal(Pic("AaaA/B..B/C..C/D..D"), board.ToText());
        Assert.False(board.CanUndo);
    }

    [Fact]
    public void Every_step_reports_the_cells_whose_look_changed()
    {
        var board = DotJoinBoard.Parse(Pic(".A../B+bB/..../.A.."));
        board.Press(1, 0);
        var step = board.Enter(1, 1);
        Assert.Equal([1, 5], step.ChangedCells);      // the dot's piece and the bridge's second piece
        var look = board.Look(5);
        Assert.Equal((1, 7, 2, 1), (look.Color1, look.Code1, look.Color2, look.Code2));
        Assert.Equal(2, look.Tint1);                   // the held colour is not tinted until released
        Assert.Equal(0, look.Tint2);
        board.Release();
        Assert.Equal((1, 2), (board.Look(5).Tint1, board.Look(5).Tint2));
    }

    [Theory]
    [InlineData(Direction.none, Direction.none, 0)]
    [InlineData(Direction.none, Direction.up, 3)]
    [InlineData(Direction.none, Direction.right, 4)]
    [InlineData(Direction.none, Direction.down, 5)]
    [InlineData(Direction.none, Direction.left, 6)]
    [InlineData(Direction.up, Direction.none, 7)]
    [InlineData(Direction.right, Direction.none, 8)]
    [InlineData(Direction.down, Direction.none, 9)]
    [InlineData(Direction.left, Direction.none, 10)]
    [InlineData(Direction.left, Direction.right, 1)]
    [InlineData(Direction.right, Direction.left, 1)]
    [InlineData(Direction.up, Direction.down, 2)]
    [InlineData(Direction.down, Direction.up, 2)]
    [InlineData(Direction.up, Direction.right, 11)]
    [InlineData(Direction.right, Direction.up, 11)]
    [InlineData(Direction.down, Direction.right, 12)]
    [InlineData(Direction.left, Direction.down, 13)]
    [InlineData(Direction.up, Direction.left, 14)]
    [InlineData(Direction.left, Direction.left, -1)]
    [InlineData(Direction.up, Direction.up, -1)]
    public void Route_piece_codes(int from, int to, int code) => Assert.Equal(code, DotJoinBoard.GetPathIdent(from, to));

    [Fact]
    public void A_saved_board_comes_back_with_its_paths_moves_and_hints()
    {
        var board = DotJoinBoard.Parse(Pic(Rows), Pic(RowsSolved));
        board.Hint();
        board.Drag("0,1 1,1 2,1");
        board.Drag("0,2 1,2");
        var saved = board.SaveState();

        var again = DotJoinBoard.Parse(Pic(Rows), Pic(RowsSolved));
        var step = again.TryLoadState(saved, out var error);
        Assert.NotNull(step);
        Assert.Equal("", error);
        Assert.Equal(board.ToText(), again.ToText());
        Assert.Equal(2, again.Moves);
        Assert.True(again.IsHinted(1));
        Assert.Equal(2, again.Hint().Color);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("0,0;;;", "3 paths")]
    [InlineData("x,0;;;;", "header")]
    [InlineData("0,0;0,2;;;", "jumps")]
    [InlineData("0,0;0;;;", "single cell")]
    [InlineData("0,0;1,2,3;;;", "does not start at its dot")]
    [InlineData("0,0;0,1,2,3,7;;;", "runs over the dot")]
    [InlineData("0,0;0,1,5;4,5,6;;", "share a cell")]
    [InlineData("0,1;0,1;;;", "not its solution")]
    [InlineData("0,0;0,99;;;", "not a cell")]
    public void A_damaged_saved_board_changes_nothing_and_says_why(string saved, string why)
    {
        var board = DotJoinBoard.Parse(Pic(Rows), Pic(RowsSolved));
        board.Drag("0,3 1,3");
        var before = board.SaveState();
        Assert.Null(board.TryLoadState(saved, out var error));
        Assert.Contains(why, error);
        Assert.Equal(before, board.SaveState());
    }

    [Fact]
    public void Filled_share_follows_the_drag()
    {
        var board = DotJoinBoard.Parse(Pic(Rows));
        board.Drag("0,0 1,0 2,0 3,0");
        Assert.Equal(25, board.FilledPercent);
        board.Drag("0,1 1,1", release: false);
        Assert.Equal(37, board.FilledPercent);
    }

    [Theory]
    [InlineData(1, new[] { 0, 1 }, "board size")]
    [InlineData(3, new int[0], "no colours")]
    [InlineData(3, new[] { 0 }, "fewer than two")]
    [InlineData(3, new[] { 0, 9 }, "off the board")]
    [InlineData(3, new[] { 0, 4 }, "dot on bridge")]
    public void A_level_the_board_cannot_hold_is_refused_with_a_reason(int size, int[] line, string why)
    {
        var lines = line.Length == 0 ? Array.Empty<int[]>() : new[] { line };
        var error = DotJoinBoard.Check(size, lines, [4]);
        Assert.NotNull(error);
        Assert.Contains(why, error);
    }
}
