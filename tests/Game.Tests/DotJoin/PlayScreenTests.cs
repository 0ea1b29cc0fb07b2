/*
 * Plays the dot-join screen through a headless host, from the chooser tile to the pass dialog and
 * back out, with pointer, key and back input. A test starts its own host, opens a level by its
 * tile or OpenLevel, draws with DragThrough or Solve, which find their cells through Cell, and
 * then checks the model, the open dialogs and the stored values. GM, World, Prefs and
 * DialogManager are reached through statics, so the host has to be started before they are read.
 * Run, Frames and RunUntil move time on, so a wait stands wherever an animation or dialog must
 * come first.
 */
using PuzzleTrio.Engine.Hosting;
using static PuzzleTrio.Game.Tests.DotJoin.DotJoinFixture;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.DotJoin;

public class PlayScreenTests
{
    /// <summary>
    /// Ids run row by row, so the row is id / n and the column id % n: on the 3 by 3 board, id 5 is
    /// item_1_2. The node is looked up afresh at each call, so the helper still works once the next
    /// level has replaced the board. An id without a cell throws, which stops a drag from missing
    /// silently.
    /// </summary>
    private static Node Cell(G0011 screen, int id)
    {
        int n = screen.Model.bsize;
        return screen.m_connect.container!.Find($"item_{id / n}_{id % n}") ?? throw new InvalidOperationException($"no cell {id}");
    }

    /// <summary>Presses on the first cell, slides through the others and lets go, as a finger would.</summary>
    private static void DragThrough(HeadlessHost host, G0011 screen, params int[] cells)
    {
        var first = HeadlessHost.CenterOf(Cell(screen, cells[0]));
        host.PointerMove(first);
        host.PointerDown(first);
        for (int i = 1; i < cells.Length; i++)
        {
            var from = HeadlessHost.CenterOf(Cell(screen, cells[i - 1]));
            var to = HeadlessHost.CenterOf(Cell(screen, cells[i]));
            // The stop halfway gives the board one move event between the two cells and then one
            // on the centre, so a step to a neighbour does not arrive as a single jump.
            host.PointerMove(Vector2.Lerp(from, to, 0.5f));
            host.PointerMove(to);
        }
        host.PointerUp(HeadlessHost.CenterOf(Cell(screen, cells[^1])));
    }

    /// <summary>
    /// Draws the board's own line for each colour, counted from 1, so it fits levels other than
    /// 1001 too. The board is read at the call: after the move to the next level, a new call draws
    /// that level's lines.
    /// </summary>
    private static void Solve(HeadlessHost host, G0011 screen)
    {
        var board = screen.Model.Board!;
        for (int k = 1; k <= board.Colours; k++) DragThrough(host, screen, board.Line(k));
    }

    [Fact]
    public void A_level_is_solved_by_dragging_from_the_chooser_tile_to_the_pass_dialog_and_the_next_level()
    {
        using var host = Start(SkipGuide);
        host.Tap(Tile(1));
        host.Run(0.5f);
        var screen = World.FindObjectOfType<G0011>()!;
        Assert.Equal(1001, screen.Model.CheckPoint);
        Assert.Equal(9, screen.m_connect.itemList.Count);
        Assert.Equal(TableText.Format(DotJoinText.MOVES, 0), screen.m_txt_moves!.text);

        // The finger stops on cell 1, yet the path ends on 2: coming next to the far dot is enough
        // to join it. That fills 3 of 9 cells, shown as 33.
        DragThrough(host, screen, 0, 1);
        Assert.Equal([0, 1, 2], screen.Model.paths[1]);
        Assert.Equal(TableText.Format(DotJoinText.FILLED, 33), screen.m_txt_filled!.text);
        DragThrough(host, screen, 5, 4, 3);
        DragThrough(host, screen, 6, 7, 8);
        Assert.True(screen.Model.isWin);
        // The pass is on record once the last path is let go, while the pass dialog is still to
        // come.
        Assert.Equal(1, GM.GetInstance().GetG001ScoreRecord(0));
        Assert.True(host.RunUntil(() => host.Sounds.Played.Contains("finish"), 1f));

        Assert.True(host.RunUntil(() => screen.PassDialog != null, 5f));
        host.Run(0.5f);
        var pass = screen.PassDialog!;
        // One drag for each of the three colours makes 3 moves, which also earns the perfect text.
        Assert.Equal(TableText.Format(DotJoinText.SOLVED_IN, 3) + "  " + Language.GetText(DotJoinText.PERFECT), pass.node.Find("txtMoves")!.GetComponent<Text>()!.text);
        Assert.Contains("victory", host.Sounds.Played);
        host.Tap(HeadlessHost.CenterOf(pass.m_btn_next!.node));
        host.Run(1f);
        Assert.Equal(1002, screen.Model.CheckPoint);
        Assert.False(screen.Model.isWin);
        // Cells left over from level 1001 would take the container above nine children.
        Assert.Equal(9, screen.m_connect.container!.ChildCount);
        Assert.True(DotJoinRecords.IsPerfect(1001));

        Solve(host, screen);
        Assert.True(screen.Model.isWin);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// The 100 diamonds pay for one hint, which costs 50. Two drags come first, colour 3 and then
    /// colour 2, so that the undo has an older path it must leave alone.
    /// </summary>
    [Fact]
    public void Undo_takes_back_the_last_drag_but_never_a_hinted_path()
    {
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, 100); });
        var screen = OpenLevel(host, 1001);
        var m = screen.Model;
        DragThrough(host, screen, 6, 7);
        DragThrough(host, screen, 5, 4);
        host.Tap(HeadlessHost.CenterOf(screen.m_btn_undo!.node));
        Assert.Empty(m.paths[2]);
        Assert.Equal([6, 7, 8], m.paths[3]);

        // Colours 1 and 2 are both open here, and the hint fills 1. The undo that follows comes by
        // key instead of by button, and the hinted path must outlast it.
        host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/btnHint")));
        Assert.Equal(50, GM.GetInstance().Diamond);
        Assert.Equal([0, 1, 2], m.paths[1]);
        host.Key("undo");
        Assert.Equal([0, 1, 2], m.paths[1]);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// The balance starts 2 below int.MaxValue, so a prize above 2 would wrap to a negative number
    /// in a plain unchecked addition. Both the live balance and the stored one must stop at the
    /// top.
    /// </summary>
    [Fact]
    public void A_first_pass_on_diamonds_at_their_top_leaves_them_at_the_top()
    {
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, int.MaxValue - 2); });
        host.Tap(Tile(1));
        host.Run(0.5f);
        Solve(host, World.FindObjectOfType<G0011>()!);
        host.Run(1f);
        Assert.Equal(int.MaxValue, GM.GetInstance().Diamond);
        Assert.Equal(int.MaxValue, Prefs.GetInt(GM.KEY_DIAMOND));
    }

    [Fact]
    public void A_level_up_earned_by_a_win_opens_over_the_pass_dialog_not_under_it()
    {
        // Level 1 needs 100 experience; the first pass of chapter 0 pays 5.
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_EXP, 97); });
        host.Tap(Tile(1));
        host.Run(0.5f);
        var screen = World.FindObjectOfType<G0011>()!;
        Solve(host, screen);
        // 97 + 5 = 102 passes the 100 needed, so the level itself rises with the win; just its
        // popup waits until the pass dialog is there.
        Assert.Equal(2, GM.GetInstance().Lv);
        host.Run(0.5f);
        Assert.Null(World.FindObjectOfType<LevelUp>()); // the win is still playing out
        Assert.True(host.RunUntil(() => screen.PassDialog != null, 5f));
        Assert.True(host.RunUntil(() => World.FindObjectOfType<LevelUp>() != null, 2f));
        // Open lists the popups from bottom to top, so the last entry is the one in front. The
        // pass dialog must still be in the list beneath it.
        var open = DialogManager.Instance!.Open;
        Assert.True(open[^1].child.GetComponent<LevelUp>() != null, "the level-up should be the top popup");
        Assert.Contains(open, d => d.child == screen.PassDialog!.node);
    }

    [Fact]
    public void A_level_up_over_the_pass_dialog_is_collected_by_back_and_the_pass_dialog_is_in_front_again()
    {
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_EXP, 97); });
        host.Tap(Tile(1));
        host.Run(0.5f);
        var screen = World.FindObjectOfType<G0011>()!;
        Solve(host, screen);
        Assert.True(host.RunUntil(() => World.FindObjectOfType<LevelUp>() != null, 6f));
        // Both amounts are read before Back, since collecting sets the reward to 0. The check that
        // something is owed keeps the later sum from passing when nothing was paid.
        int before = GM.GetInstance().Diamond;
        int owed = GM.GetInstance().GetLevelUpReward();
        Assert.True(owed > 0);
        host.Run(0.5f);

        host.Back();
        host.Run(0.5f);
        Assert.Equal(before + owed, GM.GetInstance().Diamond);
        Assert.Equal(0, GM.GetInstance().GetLevelUpReward());
        // The pass dialog must be more than visible again: its next button still has to lead to
        // level 1002.
        Assert.Same(screen.PassDialog!.node, DialogManager.Instance!.Top);
        host.Tap(HeadlessHost.CenterOf(screen.PassDialog!.m_btn_next!.node));
        host.Run(1f);
        Assert.Equal(1002, screen.Model.CheckPoint);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Back_while_the_win_plays_out_leads_on_to_the_pass_dialog_at_once_and_opens_it_once()
    {
        using var host = Start(SkipGuide);
        host.Tap(Tile(1));
        host.Run(0.5f);
        var screen = World.FindObjectOfType<G0011>()!;
        Solve(host, screen);
        Assert.True(screen.WinPlayingOut);
        // During play Back opens the pause dialog; while the win plays out it has to skip ahead to
        // the pass dialog instead, within two frames.
        host.Back();
        host.Frames(2);
        Assert.Null(World.FindObjectOfType<Pause>());
        Assert.NotNull(screen.PassDialog);
        // The win pulse ends later and opens nothing more.
        host.Run(3f);
        // A second opening would show up either as another open popup or as a second victory
        // sound.
        Assert.Single(DialogManager.Instance!.Open);
        Assert.Equal(1, host.Sounds.Played.Count(s => s == "victory"));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_path_being_drawn_counts_as_a_move_under_way_so_no_interstitial_cuts_in()
    {
        using var host = Start(SkipGuide);
        var screen = OpenLevel(host, 1001);
        Assert.False(GameRegistry.IsMoveUnderWay());
        // The drag is written out by hand because DragThrough lifts the finger at its end, and the
        // state in between is what counts here.
        var first = HeadlessHost.CenterOf(Cell(screen, 6));
        host.PointerMove(first);
        host.PointerDown(first);
        host.PointerMove(HeadlessHost.CenterOf(Cell(screen, 7)));
        Assert.True(GameRegistry.IsMoveUnderWay());
        host.PointerUp(HeadlessHost.CenterOf(Cell(screen, 7)));
        Assert.False(GameRegistry.IsMoveUnderWay());
    }

    [Fact]
    public void Leaving_mid_drag_by_back_keeps_what_was_drawn_and_the_pause_home_leaves_the_level()
    {
        using var host = Start(SkipGuide);
        var screen = OpenLevel(host, 1001);
        var first = HeadlessHost.CenterOf(Cell(screen, 6));
        host.PointerMove(first);
        host.PointerDown(first);
        host.PointerMove(HeadlessHost.CenterOf(Cell(screen, 7)));
        host.Back();
        host.Run(0.6f);
        var pause = World.FindObjectOfType<Pause>()!;
        // The finger is lifted after the pause dialog has opened, and over the first cell. That
        // late release must not shorten the path, which still runs 6, 7, 8.
        host.PointerUp(first);
        Assert.Equal([6, 7, 8], screen.Model.paths[3]);
        host.Tap(HeadlessHost.CenterOf(pause.m_btn_home!.node));
        host.Run(0.6f);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.True(Chooser(host).gamelist.ActiveInHierarchy);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Colour_symbols_follow_the_players_choice_and_the_choice_is_kept()
    {
        using var host = Start(SkipGuide);
        var screen = OpenLevel(host, 1102);
        // Twelve colours: on by themselves.
        Assert.True(screen.m_connect.showSymbols);
        // The level is changed through the model alone, so the screen has to follow the model for
        // the symbols to switch off.
        screen.Model.StartNewGame(1001);
        // Three colours: off until the player asks for them.
        Assert.False(screen.m_connect.showSymbols);
        host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/btnSymbols")));
        Assert.True(screen.m_connect.showSymbols);
        // A choice that was not stored would read as -1.
        Assert.Equal(1, Prefs.GetInt(DotJoinKeys.SYMBOLS, -1));
        screen.Model.StartNewGame(1002);
        Assert.True(screen.m_connect.showSymbols);
    }

    /// <summary>
    /// A catalogue of 0 or 1 is the chapter type the arrow must lead to: 1001 belongs to type 0 and
    /// 1151 to type 1. The -1 marks the home button, which shows no catalogue but a confirm dialog,
    /// and then the chooser.
    /// </summary>
    [Theory]
    [InlineData(1001, "btnMenu", 0)]
    [InlineData(1151, "btnMenu", 1)]
    [InlineData(1001, "btnHome", -1)]
    public void The_arrow_leaves_to_the_chapters_of_the_levels_kind_and_home_asks_first(int level, string button, int catalogue)
    {
        using var host = Start(SkipGuide);
        var screen = OpenLevel(host, level);
        // One line is drawn first, so that there is progress to keep under the level's own key
        // when the screen is left.
        DragThrough(host, screen, screen.Model.Board!.Line(1));
        host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/" + button)));
        host.Run(0.6f);
        if (catalogue < 0)
        {
            var confirm = TopPopup()!.GetComponent<Confirm>()!;
            host.Tap(HeadlessHost.CenterOf(confirm.m_btn_ok!.node));
            host.Run(0.6f);
            Assert.True(Chooser(host).gamelist.ActiveInHierarchy);
        }
        else
        {
            Assert.True(Catalogue().node.ActiveInHierarchy);
            Assert.Equal(catalogue, Catalogue().current_type);
        }
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        // What was drawn stays with the level for the next visit.
        Assert.True(Prefs.HasKey(DotJoinKeys.OldGame(level)));
        Assert.Equal(0, World.ExceptionCount);
    }
}
