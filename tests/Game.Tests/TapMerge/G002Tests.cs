/*
 * Drives the tap-merge screen through a headless host: taps and pointer moves go in, frames run,
 * and the tests read back the model, the views and the stored profile. Boards are written as text
 * with the top row first; a cell's index is row * 5 + column, and row 6 is the top. BoardY is 0 at
 * the top and turns negative as the board slides down. Tests that care about the end of a shot use
 * Shoot or Settle, while those about timing tap and run the frames themselves. Tests that restart
 * the game share a data directory between two screens.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.TapMerge;

public class G002Tests
{
    [Fact]
    public void A_first_game_guides_the_first_shots_to_columns_2_2_and_3_then_lets_the_player_choose()
    {
        using var s = TapMergeScreen.Open(guideFinished: false);
        Assert.True(s.Screen.m_img_finger!.ActiveSelf);

        // The first two 2s meet in column 2 and merge into a 4, and the third lands beside it in
        // column 3, which gives the row ". . 4 2 ." checked after the loop.
        int[] guided = [2, 2, 3];
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(2, s.Model.GetBlood());
            // Over column 0 the preview still points where the guide will send the shot.
            s.Host.PointerMove(s.ColumnPoint(0));
            var highlight = s.Screen.m_columnHighlight!.node;
            Assert.True(highlight.ActiveSelf);
            Assert.Equal(G00201.CellPosition(0, guided[i]).X, highlight.AnchoredPosition.X);
            s.Shoot(0);
            // The guide holds the board still.
            Assert.Equal(0f, s.Screen.BoardY);
        }
        Assert.Equal(". . 4 2 .", s.Model.ToText().Split('\n')[0]);
        Assert.False(s.Model.IsFinishGuide);

        // The fourth tap is the first to go where the player aims. The guide ends with this shot,
        // not with the third one, so the flag, the stored key and the finger change only here.
        s.Shoot(0);

        Assert.Equal("2 . 4 2 .", s.Model.ToText().Split('\n')[0]);
        Assert.True(s.Model.IsFinishGuide);
        Assert.Equal(1, Prefs.GetInt(M002.KEY_GUIDE));
        Assert.False(s.Screen.m_img_finger.ActiveSelf);
        s.AssertViewsMatchModel();
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_shot_into_each_column_flies_up_and_lands_below_that_columns_lowest_block()
    {
        // The one-row table makes every block after the 8 a 16. Nothing merges all the same: the
        // five shots land at indexes 20, 26, 22, 28 and 24, no two of which share a side, and the
        // blocks around them are 2s and 4s. Each landing cell therefore still holds the number
        // shot when it is checked.
        using var s = TapMergeScreen.Open(saved: "2 4 2 4 2\n4 . 4 . 4", next: 8, life: "#ID,Number,Percent\n1,16,1\n");
        for (int col = 0; col < M002.CONSTANT_MAP_COL; col++)
        {
            // Row and number are read before the tap, because the shot fills the landing cell and
            // replaces the next block.
            int row = s.Model.Board.LandingRow(col);
            int number = s.Model.GetBlood();
            // Even columns by tapping the board, odd ones by tapping their launch pad.
            if (col % 2 == 0) s.Host.Tap(s.ColumnPoint(col));
            else s.Host.Tap(s.PadPoint(col));
            Assert.True(s.Model.IsPlaying);
            s.Settle();

            Assert.Equal(number, s.Model.GetNumber(row, col));
            s.AssertViewsMatchModel();
        }
        Assert.Equal(16, s.Screen.NextBlockView!.Number);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_chain_of_three_merges_shows_the_combo_and_ends_with_one_block()
    {
        // The 4 lands under the 4 in column 1 and makes an 8, which closes up under the 8 and
        // makes a 16, which closes up beside the 16 in column 0 and makes the 32. The score is 20
        // + 30 + 40 = 90.
        using var s = TapMergeScreen.Open(saved: "16 8 . . .\n. 4 . . .", next: 4);
        bool comboSeen = false;
        string? comboWord = null;

        s.Host.Tap(s.ColumnPoint(1));
        // The badge can come and go while the chain plays, so the condition samples it each time
        // it is asked and keeps the first word it sees. It ends the run only when both the model
        // and the animation are at rest.
        Assert.True(s.Host.RunUntil(() =>
        {
            comboSeen |= s.Screen.m_img_double!.ActiveSelf;
            if (s.Screen.m_img_double.ActiveSelf) comboWord ??= s.Screen.m_img_double.Find("label")!.GetComponent<Text>()!.text;
            return !s.Model.IsPlaying && !s.Screen.IsAnimating;
        }, 10f));

        Assert.Equal(". 32 . . .", s.Model.ToText().Split('\n')[0]);
        Assert.Equal(90, s.Model.Score);
        Assert.True(comboSeen);
        // The badge's word comes from the text table, so it follows the player's language.
        Assert.Equal(Language.GetText("TXT_NO_62005"), comboWord);
        s.AssertViewsMatchModel();
        // Pushed back up after the shot and the merges, never above the top; it slides on meanwhile.
        Assert.InRange(s.Screen.BoardY, -1f, 0f);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_coin_follows_its_column_up_and_a_block_landing_on_it_pays_a_diamond()
    {
        using var s = TapMergeScreen.Open(saved: "2 8 . . .\n4 . . . .", next: 4, life: "#ID,Number,Percent\n1,4,1\n");
        s.Model.CoinIndex = M002.GetIndex(4, 0);
        // CoinIndex was set straight on the model, so the event is raised by hand to make the
        // screen show the coin.
        s.Model.OnRandomCoinHandle!();
        var coin = s.Screen.m_img_coin!.node;
        Assert.True(coin.ActiveSelf);
        int diamonds = GM.GetInstance().Diamond;

        // The 4 lands at (5,1) beside the 4 at (5,0) and the merge leaves its result in column 1.
        // That empties (5,0), so the coin moves up one row from (4,0) to stay right below the
        // lowest block of column 0.
        s.Shoot(1);
        Assert.Equal(M002.GetIndex(5, 0), s.Model.CoinIndex);
        Assert.Equal(G00201.CellPosition(5, 0), coin.AnchoredPosition);

        // Column 0 now holds only the 2 in the top row, so this shot lands at (5,0), the coin's
        // own cell.
        s.Shoot(0);
        Assert.Equal(-1, s.Model.CoinIndex);
        Assert.False(coin.ActiveSelf);
        Assert.Equal(diamonds + 1, GM.GetInstance().Diamond);
        s.AssertViewsMatchModel();
    }

    [Fact]
    public void A_tap_into_a_full_column_changes_nothing_and_one_during_a_flight_waits_for_it()
    {
        // Column 0 holds all seven blocks, alternating so that none of them could merge. A tap
        // there must be refused without using up the next block.
        using var s = TapMergeScreen.Open(saved: "2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .", next: 8);
        string before = s.Model.ToText();

        s.Host.Tap(s.ColumnPoint(0));
        Assert.False(s.Model.IsPlaying);
        Assert.Equal(before, s.Model.ToText());
        Assert.Equal(8, s.Model.GetBlood());
        Assert.Equal(8, s.Screen.NextBlockView!.Number);

        s.Host.Tap(s.ColumnPoint(2));
        // This tap comes while the first block still flies. It must neither be lost nor disturb
        // that flight, so the 8 has to stand in column 2 as if nothing else had been tapped.
        s.Host.Tap(s.ColumnPoint(3));
        s.Settle();
        Assert.Equal(8, s.Model.GetNumber(6, 2));
        Assert.NotEqual(0, s.Model.GetNumber(6, 3)); // the tap made during the flight, fired after it
        s.AssertViewsMatchModel();
    }

    [Fact]
    public void The_column_under_the_pointer_is_highlighted_before_the_tap()
    {
        using var s = TapMergeScreen.Open();
        s.Host.PointerMove(s.ColumnPoint(3));
        Assert.Equal(3, s.Screen.HoverColumn);
        Assert.True(s.Screen.m_columnHighlight!.node.ActiveSelf);
        Assert.Equal(G00201.CellPosition(0, 3).X, s.Screen.m_columnHighlight.node.AnchoredPosition.X);
        Assert.True(s.Screen.m_landingGhost!.node.ActiveSelf);
        // An empty column takes its block in the top row, so the ghost hangs in row 6.
        Assert.Equal(G00201.CellPosition(6, 3), s.Screen.m_landingGhost.node.AnchoredPosition);

        // The launch pads count as part of their column, so hovering one gives the same answer as
        // hovering the board above it.
        s.Host.PointerMove(s.PadPoint(1));
        Assert.Equal(1, s.Screen.HoverColumn);

        // A point over no column must clear the hover, or the highlight would go on promising a
        // shot that a tap there does not fire.
        s.Host.PointerMove(new Vector2(5, 5));
        Assert.Equal(-1, s.Screen.HoverColumn);
        Assert.False(s.Screen.m_columnHighlight.node.ActiveSelf);
    }

    [Fact]
    public void The_board_slides_after_the_first_shot_warns_near_the_end_line_and_ends_in_the_finish_and_result_panels()
    {
        using var s = TapMergeScreen.Open(saved: "2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .", next: 16);
        // Until the first shot the board stands still, however long the player waits and even with
        // a block already in the bottom row.
        s.Host.Run(2f);
        Assert.Equal(0f, s.Screen.BoardY);

        // The 16 goes to the empty column 4 and merges with nothing, so column 0 keeps its block
        // in row 0. With that block the game is over at an offset of -110, which is why a slide of
        // about 10 units already shows the warning.
        s.Shoot(4);
        s.Host.Run(1f);
        Assert.InRange(s.Screen.BoardY, -11f, -8.5f);
        Assert.True(s.Screen.WarningShown);
        // Stored as it slides, at most a few units behind, never below the board.
        Assert.InRange(GM.GetInstance().GetSavedPos(2).Y - s.Screen.BoardY, 0f, G002.OFFSET_SAVE_STEP);

        Assert.True(s.Host.RunUntil(() => s.Model.IsGameOver, 15f));
        // The lowest block sits half a cell above the end line.
        Assert.InRange(s.Screen.BoardY, -111f, -109f);
        var finish = World.FindObjectOfType<TapMergeFinish>();
        Assert.NotNull(finish);
        // Number is the highest on the board, here the 16 just shot, and not the block that
        // reached the line, which is a 2.
        Assert.Equal((2, 16), (finish!.GameID, finish.Number));
        Assert.Equal(16, finish.m_g00201!.Number);
        // The ended game gives up its slot and score while the panel is still open, so a restart
        // at this point would not bring back a board that is already over.
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, GM.GetInstance().GetScore(2));

        // Nobody answers the finish panel: after its countdown the result panel shows.
        s.Host.Run(10.5f);
        Assert.Null(World.FindObjectOfType<Finish>());
        var result = World.FindObjectOfType<G00200>();
        Assert.NotNull(result);
        s.Host.Run(1f);
        s.Host.Tap(result!.node.Find("btnAgain")!.Path);
        s.Host.Run(1f);
        s.Host.Frames(2);
        Assert.False(s.Model.IsGameOver);
        // An empty board answers 1, not 0; the smallest block is a 2, so 1 can only mean that no
        // block is left.
        Assert.Equal(1, s.Model.GetMapMaxNumber());
        // The new game takes the saved slot again at once, before any shot is fired.
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0f, s.Screen.BoardY);
        s.AssertViewsMatchModel();
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData("again")]
    [InlineData("home")]
    public void Each_answer_of_the_result_panel_is_one_commit(string answer)
    {
        using var s = TapMergeScreen.Open(saved: "2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n128 . . . .", next: 16);
        s.Shoot(4);
        Assert.True(s.Host.RunUntil(() => s.Model.IsGameOver, 20f));
        s.Host.Run(10.5f);
        var result = World.FindObjectOfType<G00200>()!;
        s.Host.Run(1f);
        // Installed only once the result panel is up, so the commits of the shot and of the game's
        // end are not counted.
        var log = CommitLog.Install();

        if (answer == "again") result.OnClickAgain();
        else result.OnClickHome();
        s.Host.Frames(2);

        // A kill between two commits would leave the ended game neither dropped nor replaced.
        Assert.Single(log.Commits);
        // Going home leaves the slot empty, while playing again fills it with a fresh board. The
        // stored score is 0 either way.
        Assert.Equal(answer == "home" ? 0 : 2, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, GM.GetInstance().GetScore(M002.GAME_ID));
    }

    [Fact]
    public void Continuing_for_diamonds_at_the_end_line_clears_three_rows_and_pushes_the_board_back()
    {
        using var s = TapMergeScreen.Open(saved: "2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n128 . . . .", next: 16);
        GM.GetInstance().AddDiamond(150, false);
        s.Shoot(4);
        int score = s.Model.Score;
        Assert.True(s.Host.RunUntil(() => s.Model.IsGameOver, 20f));
        var finish = World.FindObjectOfType<Finish>()!;
        Assert.Equal(128, finish.Number);
        s.Host.Run(0.5f);

        // The diamonds added above pay for this: 150 went in and 50 must be left.
        s.Host.Tap(finish.m_btn_continue.node.Path);
        s.Host.Run(1f);

        Assert.Null(World.FindObjectOfType<Finish>());
        Assert.False(s.Model.IsGameOver);
        Assert.Equal(50, GM.GetInstance().Diamond);
        // Rows 0 to 2 are cleared, which takes the 128 and the two blocks above it. Column 0 keeps
        // its upper four blocks, and the 16 in column 4 is out of reach in the top row.
        Assert.Equal("2 . . . 16\n4 . . . .\n2 . . . .\n4 . . . .\n. . . . .\n. . . . .\n. . . . .", s.Model.ToText());
        Assert.InRange(s.Screen.BoardY, -12f, 0f);
        // The end of the game had dropped the slot and the score, so continuing has to store both
        // again, or the rescued game would be lost on a restart.
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
        Assert.Equal(score, GM.GetInstance().GetScore(2));
        s.AssertViewsMatchModel();
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Losing_focus_pauses_the_board_and_coming_back_shows_the_pause_dialog()
    {
        using var s = TapMergeScreen.Open(saved: "2 4 . . .", next: 8);
        // The board slides only after a first shot, so without this one the checks for a standing
        // board would prove nothing.
        s.Shoot(3);
        s.Host.Run(1f);

        Application.SetFocused(false);
        // Read after the focus is lost. Three seconds without focus must not move the board, and
        // the dialog waits until the player is back.
        float y = s.Screen.BoardY;
        s.Host.Run(3f);
        Assert.True(s.Model.IsPuase);
        Assert.Equal(y, s.Screen.BoardY);
        Assert.False(s.Screen.PauseDialogOpen);

        Application.SetFocused(true);
        s.Host.Frame();
        Assert.True(s.Screen.PauseDialogOpen);
        // Getting the focus back does not resume the game; the board stays where it is until the
        // dialog is answered.
        s.Host.Run(1f);
        Assert.Equal(y, s.Screen.BoardY);

        s.Host.Tap(World.FindObjectOfType<Pause>()!.m_btn_continue!.node.Path);
        s.Host.Run(1f);
        Assert.False(s.Model.IsPuase);
        // Offsets go down as the board slides, so a smaller value means that it moves again.
        Assert.True(s.Screen.BoardY < y);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Pausing_and_restarting_in_the_middle_of_a_merge_starts_a_clean_board()
    {
        using var s = TapMergeScreen.Open(saved: "16 8 . . .\n. 4 . . .", next: 4);
        s.Host.Tap(s.ColumnPoint(1));
        // A quarter of a second is short of the whole chain, so steps of the old move are still
        // due when the restart comes. None of them may reach the new board.
        s.Host.Run(0.25f);
        Assert.True(s.Model.IsPlaying);

        s.Host.Tap(s.Screen.node.FindDeep("btnMenu")!.Path);
        s.Host.Run(0.5f);
        s.Host.Tap(World.FindObjectOfType<Pause>()!.m_btn_refresh!.node.Path);
        s.Host.Run(2f);

        Assert.False(s.Model.IsPlaying);
        Assert.Equal(1, s.Model.GetMapMaxNumber());
        Assert.Equal(0, s.Model.Score);
        s.AssertViewsMatchModel();
        // One shot on the new board must leave exactly one block. A second one would be left over
        // from the interrupted chain.
        s.Shoot(2);
        Assert.Equal(1, s.Model.Map.Cast<int>().Count(n => n != 0));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Choosing_a_prop_pauses_the_board_again_resumes_it_and_a_restart_meanwhile_leaves_the_board_playable()
    {
        using var s = TapMergeScreen.Open(saved: "2 4 . . .", next: 8);
        s.Shoot(3);
        // Prop ids start at 1, so button 0 chooses prop 1 and a CurPropId of 0 means that none is
        // chosen.
        s.Host.Tap(s.Screen.m_propButtons[0].Path);
        Assert.True(s.Model.IsPuase);
        Assert.Equal(1, s.Model.CurPropId);
        float y = s.Screen.BoardY;
        s.Host.Run(1f);
        Assert.Equal(y, s.Screen.BoardY);

        // A second tap on the chosen button takes the choice back, and the pause that came with it
        // ends too.
        s.Host.Tap(s.Screen.m_propButtons[0].Path);
        Assert.False(s.Model.IsPuase);
        Assert.Equal(0, s.Model.CurPropId);
        s.Host.Run(1f);
        Assert.True(s.Screen.BoardY < y);

        // Here the restart comes while a prop holds the board. The new game has to drop both the
        // choice and its pause, or the shot below could not be played.
        s.Host.Tap(s.Screen.m_propButtons[1].Path);
        s.Host.Tap(s.Screen.node.FindDeep("btnMenu")!.Path);
        s.Host.Run(0.5f);
        s.Host.Tap(World.FindObjectOfType<Pause>()!.m_btn_refresh!.node.Path);
        s.Host.Run(1f);
        s.Shoot(1);
        Assert.Equal(1, s.Model.Map.Cast<int>().Count(n => n != 0));
        s.AssertViewsMatchModel();
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_block_tapped_with_a_prop_chosen_says_why_nothing_happens_and_the_board_plays_on()
    {
        using var s = TapMergeScreen.Open(saved: "2 4 . . .", next: 8);
        var toasts = new List<string>();
        // Toasts go into a list here, so the test can read the message and see that it came
        // exactly once.
        GameServices.ShowToast = toasts.Add;
        s.Shoot(3);
        string board = s.Model.ToText();
        s.Host.Tap(s.Screen.m_propButtons[2].Path);
        Assert.True(s.Model.IsPuase);

        // Blocks is indexed like the flattened map, so the index of the first filled cell also
        // finds its view. Here that is 30, the 2 at the left of the top row.
        s.Host.Tap(HeadlessHost.CenterOf(s.Screen.Blocks[s.Model.Map.Cast<int>().ToList().FindIndex(n => n != 0)]!.node));
        Assert.Equal([HomeText.COMING_SOON], toasts);
        // The tap uses up the choice even though the prop does nothing, so the board is not left
        // paused.
        Assert.Equal(0, s.Model.CurPropId);
        Assert.False(s.Model.IsPuase);
        Assert.Equal(board, s.Model.ToText());
        s.AssertViewsMatchModel();
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// Only -250 lies within the travel. 40 would put the board above its top and -5000 far past
    /// its lowest point. NaN needs a row of its own because every ordered comparison with it is
    /// false, so a check for too low or too high alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(-250f, -250f)]
    [InlineData(0f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(-5000f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_stored_board_offset_outside_the_boards_travel_starts_the_board_at_the_top(float stored, float shown)
    {
        var dir = TestGame.NewDataDir();
        try
        {
            // Three sessions share the directory: the first leaves a saved game, the second
            // changes only its offset in the store, and the third opens it.
            using (var s = TapMergeScreen.Open(saved: "2 4 . . .", next: 8, dataDir: dir)) { }
            using (var seed = HeadlessHost.Create(dataDir: dir)) Prefs.SetFloat(GM.KeyOldPosY(2), stored);
            using var again = TapMergeScreen.Open(dataDir: dir);
            Assert.Equal(shown, again.Screen.BoardY);
            // The mask hangs a fixed height from the board, so an offset that is put right must
            // move both of them.
            Assert.Equal(shown + TapMergeGeometry.MASK_HEIGHT, again.Screen.m_mask.AnchoredPosition.Y);
            Assert.Equal("2 4 . . .", again.Model.ToText().Split('\n')[0]);
        }
        finally { TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void A_game_in_progress_comes_back_after_a_restart_with_its_board_next_block_and_offset()
    {
        var dir = TestGame.NewDataDir();
        try
        {
            string board;
            int next;
            float y;
            using (var s = TapMergeScreen.Open(saved: "2 4 . . .", next: 8, dataDir: dir))
            {
                s.Shoot(4);
                s.Host.Run(2f);
                board = s.Model.ToText();
                next = s.Model.GetBlood();
                // This is the stored offset and not the one on screen. The store lags by up to one
                // save step, so the reopened board may stand slightly higher than the player left
                // it, never lower.
                y = GM.GetInstance().GetSavedPos(2).Y;
                Assert.InRange(y - s.Screen.BoardY, 0f, G002.OFFSET_SAVE_STEP);
                Assert.True(y < 0);
            }
            using var again = TapMergeScreen.Open(dataDir: dir);

            Assert.Equal(board, again.Model.ToText());
            Assert.Equal(next, again.Screen.NextBlockView!.Number);
            Assert.Equal(y, again.Screen.BoardY, 0.01f);
            again.AssertViewsMatchModel();
        }
        finally { TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void The_best_line_changes_language_with_the_rest_of_the_screen()
    {
        using var s = TapMergeScreen.Open();
        Assert.StartsWith("Best", s.Screen.txt_best!.text);

        // The line is made of a translated word and what follows it, so it has to be built again
        // when the language changes. One frame is enough for that.
        Language.GetInstance().Set(Language.CODE_CHINESE);
        s.Host.Frame();

        Assert.StartsWith("最佳", s.Screen.txt_best.text);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Taps_during_a_shot_are_kept_up_to_three_in_order_and_every_shot_lands_within_a_quarter_second()
    {
        using var s = TapMergeScreen.Open(saved: ". . . . .", next: 2);
        var shots = new List<(int Col, float Flight)>();
        TapMergeMove? seen = null;
        float flying = -1;
        // Called after each tap and each frame. A LastMove that is a new object marks the start of
        // a flight, and a view appearing in that move's landing cell marks its end. The two checks
        // stand in this order so that a move seen for the first time is timed from the same call.
        void Watch()
        {
            if (s.Screen.LastMove is { } m && !ReferenceEquals(m, seen)) { seen = m; flying = Time.time; }
            if (flying >= 0 && s.Screen.Blocks[seen!.Index] != null) { shots.Add((seen.Col, Time.time - flying)); flying = -1; }
        }
        s.Host.Tap(s.ColumnPoint(0));
        Watch();
        s.Host.Frame();
        Watch();
        // Four more taps while the first block flies: three are kept, the fourth is one too many.
        foreach (int col in new[] { 4, 2, 0, 3 }) { s.Host.Tap(s.ColumnPoint(col)); Watch(); }
        Assert.Equal(3, s.Screen.QueuedTaps);
        // The queue is first in, first out, so the next column is the 4 tapped first, not the 0
        // tapped last.
        Assert.Equal(4, s.Screen.QueuedColumn);
        // The loop ends when four shots have landed and the model is at rest; the limit of 600
        // frames stops it if a kept tap never fires.
        for (int i = 0; i < 600 && (shots.Count < 4 || s.Model.IsPlaying); i++) { s.Host.Frame(); Watch(); }
        s.Settle();

        // The tap on column 3 was one too many and leaves no shot, while the three kept ones
        // follow in the order they were made.
        Assert.Equal([0, 4, 2, 0], shots.Select(x => x.Col));
        // The two extra frames allow for the sampling: start and landing are each noticed only
        // when Watch runs, not at the moment they happen.
        Assert.All(shots, x => Assert.True(x.Flight <= TapMergeGeometry.MAX_FLIGHT_TIME + 2 * PuzzleTrio.Engine.Hosting.HeadlessHost.FrameTime, $"a shot flew {x.Flight} s"));
        Assert.Equal(-1, s.Screen.QueuedColumn);
        s.AssertViewsMatchModel();
    }

    [Fact]
    public void A_kept_tap_is_forgotten_when_the_game_is_paused_before_it_fires()
    {
        using var s = TapMergeScreen.Open(saved: ". . . . .", next: 2);
        s.Host.Tap(s.ColumnPoint(0));
        s.Host.Frames(2);
        // The first block still flies, so this tap is kept. The pause on the next line must drop
        // it: the three seconds give it time to fire, and the board may end with the first block
        // alone.
        s.Host.Tap(s.ColumnPoint(4));
        s.Screen.OnClickReturn(null);
        s.Host.Run(3f);
        Assert.Equal(1, s.Model.Map.Cast<int>().Count(n => n != 0));
        Assert.Equal(-1, s.Screen.QueuedColumn);
    }
}
