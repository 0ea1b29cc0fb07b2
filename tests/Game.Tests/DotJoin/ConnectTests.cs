/*
 * Drives a DotJoin board through simulated pointer slides and checks what its cells show and what
 * the board model stores. BoardScreen.Open builds the board from text in which / separates rows,
 * capital letters are dots, + is a bridge and a full stop is an empty cell. Drag then presses,
 * slides and releases, and the tests read sprites, tints, sounds and paths, running the host's
 * frames where an animation needs time. The route table is checked without a screen through
 * ConnectItem.PieceFor.
 */
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>The board on screen, driven by real pointer slides through the headless host.</summary>
public class ConnectTests
{
    [Fact]
    public void A_slide_over_the_cells_draws_the_path_and_commits_it_on_release()
    {
        using var s = BoardScreen.Open("A...A/...../...../...../B...B");
        // The slide stops at 3,0, one cell short of the matching dot at 4,0, and stays pressed so
        // the uncommitted state can be read.
        s.Drag("0,0 1,0 2,0 3,0", release: false);
        Assert.True(s.Board.isHolding);
        Assert.Equal("line1", s.Cell(1, 0).routeImgTop!.node.Name);
        Assert.False(s.Cell(1, 0).bgColor!.node.ActiveSelf);          // tints come with the commit
        Assert.True(s.Connect.mouseSpr!.ActiveSelf);

        s.Host.PointerUp(s.Center(3, 0));
        Assert.False(s.Board.isHolding);
        // Letting go next to the matching dot completes the line, so 4,0 is in the path although
        // the pointer never reached it.
        Assert.Equal("0,0 1,0 2,0 3,0 4,0", string.Join(" ", s.Board.paths[1].Select(s.Board.CellText)));
        Assert.True(s.Cell(2, 0).bgColor!.node.ActiveSelf);
        Assert.Equal(ConnectItem.TintAlpha, s.Cell(2, 0).bgColor!.color.A, 3);
        Assert.False(s.Connect.mouseSpr.ActiveSelf);
        // Three two-letter sounds starting with d, as many as the cells entered after the press.
        Assert.Equal(3, s.Host.Sounds.Played.Count(c => c.Length == 2 && c[0] == 'd'));
    }

    [Fact]
    public void A_bridge_crossed_twice_shows_both_tints_and_both_pieces_around_the_bridge_art()
    {
        using var s = BoardScreen.Open(".A../B+.B/..../.A..");
        s.Drag("0,1 1,1 2,1 3,1");
        s.Drag("1,0 1,1 1,2 1,3");
        var bridge = s.Cell(1, 1);
        Assert.True(bridge.bgColor!.node.ActiveSelf);
        Assert.True(bridge.bgColor2!.node.ActiveSelf);
        Assert.Equal("line2", bridge.routeImgBtm!.node.Name);          // vertical: under the bridge art
        Assert.Equal("line10", bridge.routeImgTop!.node.Name);         // horizontal: over it
        // Later children are drawn over earlier ones, so the order of the nodes decides what lies
        // under the bridge.
        var order = bridge.node.Children.Select(c => c.Name).ToList();
        Assert.True(order.IndexOf("routeBtm") < order.IndexOf("bridge"));
        Assert.True(order.IndexOf("bridge") < order.IndexOf("routeTop"));
    }

    [Fact]
    public void An_empty_cell_blinks_red_for_four_seconds_and_its_own_colour_comes_back()
    {
        using var s = BoardScreen.Open("A.A/.../...");
        var cell = s.Cell(1, 1);
        var own = cell.image!.color;
        // This joins the only pair but leaves six cells empty, so the board is not won and the
        // empty cells start to warn.
        s.Drag("0,0 1,0 2,0");
        Assert.True(cell._isShake);
        Assert.Equal("warn", cell.flag!.sprite!.Name);
        var seen = new List<bool>();
        // Samples the middle of each half second, 0.25 to 3.75, so eight readings alternate from
        // red. The wait follows the cell's own timer, which keeps the samples clear of the colour
        // changes.
        for (float t = 0.25f; t < 4f; t += 0.5f)
        {
            s.Host.RunUntil(() => cell.shake >= t, 1f);
            seen.Add(cell.image.color == ConnectItem.WarnColor);
        }
        Assert.Equal([true, false, true, false, true, false, true, false], seen);
        s.Host.Run(0.3f);
        Assert.False(cell._isShake);
        Assert.Equal(own, cell.image.color);
        Assert.False(cell.flag.node.ActiveSelf);
    }

    [Fact]
    public void The_warning_stops_as_soon_as_a_new_drag_starts()
    {
        using var s = BoardScreen.Open("A.A/.../...");
        var cell = s.Cell(1, 2);
        var own = cell.image!.color;
        s.Drag("0,0 1,0 2,0");
        s.Host.Run(0.2f);
        Assert.Equal(ConnectItem.WarnColor, cell.image.color);
        s.Host.PointerMove(s.Center(0, 0));
        s.Host.PointerDown(s.Center(0, 0));
        s.Host.Frame();
        Assert.False(cell._isShake);
        Assert.Equal(own, cell.image.color);
    }

    [Fact]
    public void The_dots_grow_in_together_a_tenth_of_a_second_after_the_layout()
    {
        using var s = BoardScreen.Open("A.A/.../B.B");
        var dots = new[] { s.Cell(0, 0), s.Cell(2, 0), s.Cell(0, 2), s.Cell(2, 2) }.Select(c => c.cube!.node).ToList();
        Assert.All(dots, d => Assert.True(d.LocalScale.X < 0.05f));
        s.Host.Run(0.5f);
        Assert.All(dots, d => Assert.InRange(d.LocalScale.X, 0.05f, 1.2f));
        s.Host.Run(0.7f);
        Assert.All(dots, d => Assert.Equal(1f, d.LocalScale.X, 3));
    }

    [Fact]
    public void The_win_pulse_sweeps_the_board_then_hands_over_once_and_input_stops()
    {
        // Three straight lines fill all nine cells, which wins the board.
        using var s = BoardScreen.Open("A.A/B.B/C.C");
        s.Drag("0,0 1,0 2,0");
        s.Drag("0,1 1,1 2,1");
        s.Drag("0,2 1,2 2,2");
        Assert.True(s.Board.isWin);
        // Timings are read in steps: at about 0.12 seconds the sweep has begun, by 0.22 the sound
        // has played, and the model hears of the victory only after that.
        s.Host.Run(0.12f);
        Assert.True(s.Cell(0, 0).bgColor!.node.LocalScale.X > 1.05f);   // the sweep starts top-left
        Assert.Equal(1f, s.Cell(2, 2).bgColor!.node.LocalScale.X);       // the far corner waits
        Assert.DoesNotContain("finish", s.Host.Sounds.Played);
        s.Host.Run(0.1f);
        Assert.Contains("finish", s.Host.Sounds.Played);
        Assert.Equal(0, s.Level.Victories);
        s.Host.Run(1f);
        Assert.Equal(1, s.Level.Victories);

        // The state saved after the win is the reference: neither a drag nor a hint may alter it.
        var before = s.Board.SaveState();
        s.Drag("0,0 1,0");
        Assert.False(s.Connect.hint());
        Assert.Equal(before, s.Board.SaveState());
        s.Host.Run(2f);
        Assert.Equal(1, s.Level.Victories);
    }

    [Fact]
    public void A_hint_flags_its_dots_and_its_cells_can_no_longer_be_pressed()
    {
        // The second text is the solution, with lowercase letters for the cells a line passes
        // through; the hint lays the first colour's line from it.
        using var s = BoardScreen.Open("A.A/.../B.B", "AaA/bbb/B.B");
        Assert.True(s.Connect.hint());
        Assert.True(s.Cell(0, 0).flag!.node.ActiveSelf);
        Assert.True(s.Cell(2, 0).flag!.node.ActiveSelf);
        Assert.False(s.Cell(1, 0).flag!.node.ActiveSelf);

        s.Drag("1,0 1,1");
        Assert.False(s.Board.isHolding);
        Assert.Equal("0,0 1,0 2,0", string.Join(" ", s.Board.paths[1].Select(s.Board.CellText)));
    }

    /// <summary>
    /// Code 7 shows why the cell matters: a plain cell uses art 3, a bridge puts art 3 on the lower
    /// layer, and a dot takes art 6 mirrored up-down. Codes 0 and -1 give art 0.
    /// </summary>
    [Theory]
    // code, dot cell, bridge cell -> art, lower layer, mirrored across, mirrored up-down
    [InlineData(0, false, false, 0, false, false, false)]
    [InlineData(-1, false, false, 0, false, false, false)]
    [InlineData(1, false, false, 1, false, false, false)]
    [InlineData(1, false, true, 10, false, false, false)]
    [InlineData(2, false, false, 2, false, false, false)]
    [InlineData(2, false, true, 2, true, false, false)]
    [InlineData(3, true, false, 6, false, false, true)]
    [InlineData(4, true, false, 7, false, false, false)]
    [InlineData(5, true, false, 6, false, false, false)]
    [InlineData(6, true, false, 7, false, true, false)]
    [InlineData(7, true, false, 6, false, false, true)]
    [InlineData(7, false, false, 3, false, false, false)]
    [InlineData(7, false, true, 3, true, false, false)]
    [InlineData(8, true, false, 7, false, false, false)]
    [InlineData(8, false, true, 10, false, false, false)]
    [InlineData(8, false, false, 5, false, true, false)]
    [InlineData(9, false, false, 4, false, false, false)]
    [InlineData(9, false, true, 4, true, false, false)]
    [InlineData(10, true, false, 7, false, true, false)]
    [InlineData(10, false, true, 10, false, false, false)]
    [InlineData(10, false, false, 5, false, false, false)]
    [InlineData(11, false, false, 9, false, false, false)]
    [InlineData(12, false, false, 8, false, false, false)]
    [InlineData(13, false, false, 8, false, true, false)]
    [InlineData(14, false, false, 9, false, true, false)]
    public void Route_codes_map_to_art_layer_and_flip(int code, bool dot, bool bridge, int art, bool bottom, bool flipH, bool flipV) =>
        Assert.Equal(new ConnectItem.Piece(art, bottom, flipH, flipV), ConnectItem.PieceFor(code, dot, bridge));

    [Fact]
    public void A_layer_that_holds_a_piece_keeps_it()
    {
        using var s = BoardScreen.Open("A.A/.../...");
        var cell = s.Cell(1, 1);
        cell.setRouteColor(1, 1);
        var first = cell.routeImgTop;
        // Code 2 would go to the same upper layer on a plain cell, so it is ignored, colour
        // included.
        cell.setRouteColor(2, 2);
        Assert.Same(first, cell.routeImgTop);
        Assert.Equal("line1", cell.routeImgTop!.node.Name);
        Assert.Equal(DotJoinPalette.GetColor(1), cell.routeImgTop.color);
    }
}
