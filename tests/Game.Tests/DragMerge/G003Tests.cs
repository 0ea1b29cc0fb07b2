/*
 * Plays the drag-merge screen G003 through a headless host with real pointer input, from the first
 * guided game to the panels shown after the last piece. Tests build a Screen, which boots the
 * game, and most set a known board as text, drag or tap, and call Settle before they read results.
 * They compare the model M003 with the block and tray views, and with the saved profile where
 * saving matters. Config tables, service hooks and the preferences store are static, so tests that
 * replace them depend on that order and on the cleanup.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.DragMerge;

/// <summary>The drag-merge screen played through the headless host, as a player would.</summary>
public class G003Tests
{
    /// <summary>
    /// The last line holds cells 0 to 4 and the first holds 20 to 24, so cell 0 is the bottom-left
    /// 5 and cell 24 the top-right 5. A +1 on either makes a 6 that has nothing to join.
    /// </summary>
    private const string Latin = """
        1 2 3 4 5
        2 3 4 5 1
        3 4 5 1 2
        4 5 1 2 3
        5 1 2 3 4
        """;

    /// <summary>
    /// Owns the host for one test and gives access to the model and the views. Disposing it also
    /// asserts that no exception was raised during play, so each test that uses it checks that too.
    /// </summary>
    private sealed class Screen : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly G003 G;
        public M003 M => G.Model;

        /// <summary>
        /// With guideDone set, the guide key is written before the game starts, so the guided first
        /// game is skipped. Passing the same dataDir to a second Screen reopens what the first one
        /// saved.
        /// </summary>
        public Screen(bool guideDone = true, string? dataDir = null)
        {
            // A first start: the chooser opens the drag-merge game by itself.
            Host = TestGame.Boot(dataDir: dataDir, beforeStart: () => { if (guideDone) Prefs.SetInt(M003.KEY_GUIDE, 1); });
            // Replaces the TLife3 rows with three known ones before any frame runs, so the pieces
            // drawn later come from this small table; Dispose clears the static table again.
            Configs.TLife3.Clear();
            ModelFixture.AddLife3("1:1:50 2:2:30 3:-1:20");
            Host.Frames(2);
            G = World.FindObjectOfType<G003>() ?? Open();
            // The home screen settles its layout (page slide, banner) before anyone aims at a cell.
            Host.Run(2f);
            // Hooked up last, so toasts asked for while the game was starting are not collected.
            GameServices.ShowToast = Toasts.Add;
        }

        private static G003 Open()
        {
            var root = new Node("Root") { SizeDelta = World.CanvasSize };
            return Templates.Load(G003.TemplatePath, root)!.GetComponent<G003>()!;
        }

        /// <summary>Puts the board (and tray) in a known position and rebuilds the views.</summary>
        public void Set(string text)
        {
            // The model changes first, then the saved game, then the views, which are rebuilt from
            // the model. Text without a score line sets the score to 0.
            M.SetText(text);
            M.SaveGame();
            G.RefreshMap();
            Host.Frame();
        }

        public Node Cell(int idx) => G.blocks[idx]!.node;
        public Node Piece => G.bloodList[0]!.node;

        /// <summary>Drags the first piece with the pointer onto the cell and lets go there.</summary>
        public void DragTo(int cell) => Host.Drag(HeadlessHost.CenterOf(Piece), HeadlessHost.CenterOf(Cell(cell)));

        /// <summary>Toast texts asked for since the screen opened.</summary>
        public readonly List<string> Toasts = new();

        /// <summary>Runs until the move and the tray's own animations are over.</summary>
        public void Settle()
        {
            // Being idle is not enough, because tray pieces may still be sliding to their new
            // places and a drag would aim at a moving piece. The limit of 20 seconds turns a move
            // that never ends into a failure.
            Assert.True(Host.RunUntil(() => !G.IsBusy && !G.bloodList.Any(p => p != null && Tweens.IsTweening(p.node)), 20f), "the move never ended");
            Host.Frame();
        }

        public void Dispose()
        {
            Assert.Equal(0, World.ExceptionCount);
            Configs.TLife3.Clear();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Tiles are 110 apart, so the border between two of them lies halfway: -170 belongs to the
    /// centre -220 and -160 to the centre -110. Row 3 is centred at y 110 and reaches past 160, so
    /// the point (220, 160) is 3 × 5 + 4 = 19. Inside the box the nearest tile counts even outside
    /// its drawn edge; x 320 is beyond the half width of 300 and gives -1.
    /// </summary>
    [Theory]
    // gameBox-local points (box 600 × 600 around its centre; tiles 110 apart at −220 … 220).
    [InlineData(-170, -220, 0)]   // right edge of the bottom-left tile: still that tile
    [InlineData(-160, -220, 1)]   // left edge of its neighbour
    [InlineData(-290, -290, 0)]   // the box's corner, outside every tile: the nearest one
    [InlineData(0, 0, 12)]
    [InlineData(280, 280, 24)]
    [InlineData(220, 160, 19)]    // lower edge of the top-right tile's neighbour below it
    [InlineData(320, 0, -1)]      // beside the box
    public void A_drop_counts_for_the_tile_drawn_under_it(float x, float y, int cell)
    {
        using var s = new Screen();
        var world = s.G.gameBox.LocalToCanvasPoint(new Vector2(x, y)) / Node.PixelsPerUnit;
        Assert.Equal(cell, s.G.CellUnder(new Vector3(world, 0)));
    }

    /// <summary>
    /// Cell 11 is dropped on first to show that a refused drop costs no piece and leaves the board
    /// alone. The drop on cell 12 is accepted and ends the guide, and the finished guide is stored
    /// under its key.
    /// </summary>
    [Fact]
    public void A_guided_first_game_only_accepts_the_centre_and_merges_the_six_2s()
    {
        using var s = new Screen(guideDone: false);
        Assert.True(s.G.IsGuideRunning);
        Assert.True(s.G.m_mask.ActiveInHierarchy);
        // The tip names the one cell the guide accepts.
        Assert.Equal("TXT_NO_10076", s.G.m_mask.Find("txt_guide")!.GetComponent<PuzzleTrio.Game.Core.LanguageComponent>()!.m_id);
        var before = s.M.BoardToText();

        s.DragTo(11);
        s.Settle();
        Assert.Equal(before, s.M.BoardToText());
        Assert.Equal(5, s.M.BloodList.Count(b => b != 0));

        s.DragTo(12);
        s.Settle();

        Assert.False(s.G.IsGuideRunning);
        Assert.False(s.G.m_mask.ActiveInHierarchy);
        Assert.Equal(1, Prefs.GetInt(M003.KEY_GUIDE));
        // Six cells of 2 score 10 × 2 × 5 = 100; it is a lower bound because random refills may
        // chain further merges.
        Assert.True(s.M.Score >= 100);
        Assert.Equal(ScoreText.Format(s.M.Score), s.G.txt_score.text);
        for (int i = 0; i < 25; i++)
        {
            Assert.Equal(s.M.GetNumber(i), s.G.blocks[i]!.number);
            Assert.Same(s.G.gameBox, s.G.blocks[i]!.node.Parent);
        }
        Assert.NotNull(s.G.bloodList[0]);
    }

    /// <summary>
    /// All three cells hold 5 in Latin, and the first piece makes a 6 without an equal neighbour.
    /// No merge follows, so the number in the cell shows exactly where the piece landed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(24)]
    public void The_piece_sits_under_the_pointer_and_drops_on_the_cell_the_pointer_is_on(int cell)
    {
        using var s = new Screen();
        s.Set(Latin + "\n| 1 -1 2 0 0");
        int before = s.M.GetNumber(cell);
        var to = HeadlessHost.CenterOf(s.Cell(cell));
        s.Host.PointerMove(HeadlessHost.CenterOf(s.Piece));
        s.Host.PointerDown(HeadlessHost.CenterOf(s.Piece));
        // The pointer goes halfway first, so the piece has to follow a moving pointer and not just
        // jump once.
        s.Host.PointerMove(Vector2.Lerp(HeadlessHost.CenterOf(s.Piece), to, 0.5f));
        s.Host.PointerMove(to);
        Assert.True(Vector2.Distance(HeadlessHost.CenterOf(s.Piece), to) < 2f, "the piece should sit under the pointer");
        Assert.NotNull(s.G.HighlightOf(cell));
        s.Host.PointerUp(to);
        s.Settle();
        Assert.Equal(before + 1, s.M.GetNumber(cell));
        Assert.Empty(s.Toasts);
    }

    /// <summary>
    /// The two screens run one after the other, each in its own block, because the first host must
    /// be disposed before the next one starts.
    /// </summary>
    [Fact]
    public void A_missed_drop_says_why_off_the_board_and_off_the_guide_cell()
    {
        using (var s = new Screen())
        {
            s.Host.Drag(HeadlessHost.CenterOf(s.Piece), new Vector2(360, 1240)); // below the board
            s.Settle();
            Assert.Equal([G003.MISSED_BOARD], s.Toasts);
        }
        using (var s = new Screen(guideDone: false))
        {
            s.DragTo(11);
            s.Settle();
            Assert.Equal([G003.MISSED_GUIDE_CELL], s.Toasts);
        }
    }

    [Fact]
    public void A_drag_onto_a_cell_adds_the_piece_and_a_drop_off_the_board_changes_nothing()
    {
        using var s = new Screen();
        s.Set(Latin + "\n| 1 -1 2 0 0");

        s.Host.Drag(HeadlessHost.CenterOf(s.Piece), new Vector2(360, 1240)); // below the board
        s.Settle();
        Assert.Equal("1 -1 2 0 0", string.Join(" ", s.M.BloodList));

        s.DragTo(0); // 5 → 6, no neighbour to join
        s.Settle();

        Assert.Equal(6, s.M.GetNumber(0));
        Assert.Equal(6, s.G.blocks[0]!.number);
        Assert.Equal("-1 2 0 0 0", string.Join(" ", s.M.BloodList));
        Assert.Equal("-1", s.G.bloodList[0]!.txt_number!.text);
        // Positive pieces are shown with a plus sign, while negative ones carry their own minus.
        Assert.Equal("+2", s.G.bloodList[1]!.txt_number!.text);
        Assert.Equal(0, s.M.Score);
    }

    [Fact]
    public void A_merge_scores_animates_and_refills_while_input_is_refused()
    {
        using var s = new Screen();
        s.Set("""
            1 2 3 4 5
            2 3 4 5 1
            3 4 5 1 2
            1 5 1 2 3
            3 4 4 2 1
            | 1 2 0 0 0
            """);

        // The 3 in cell 0 becomes 4 and joins the 4s in cells 1 and 2, which scores 10 × 4 × 2 =
        // 80. Refills are random and may add more, so the score is checked as a minimum.
        s.DragTo(0);
        // Straight after the release the move runs: another drag and a tap do nothing.
        s.Host.Frames(3);
        Assert.True(s.G.IsBusy);
        // Read after the first piece has left the tray, so it shows whether the tap or the second
        // drag below took another one.
        var tray = string.Join(" ", s.M.BloodList);
        s.Host.Tap(HeadlessHost.CenterOf(s.Cell(24)));
        s.Host.Drag(HeadlessHost.CenterOf(s.G.bloodList[0]!.node), HeadlessHost.CenterOf(s.Cell(20)));
        Assert.Equal(tray, string.Join(" ", s.M.BloodList));
        s.Settle();

        Assert.True(s.M.Score >= 80);
        Assert.Equal(s.M.Score, GM.GetInstance().GetScore(4));
        for (int i = 0; i < 25; i++) Assert.Equal(s.M.GetNumber(i), s.G.blocks[i]!.number);
        // The views of absorbed blocks must be gone or switched off: 25 active ones are one for
        // each cell.
        Assert.Equal(25, s.G.gameBox.Children.Count(c => c.GetComponent<G00302>() != null && c.ActiveSelf));
        Assert.Equal(ScoreText.Format(s.M.Score), s.G.txt_score.text);
        // The record shows during play too, raised by this game's score.
        Assert.EndsWith(" " + ScoreText.Format(s.M.Score), s.G.txt_best!.text);
        Assert.NotNull(s.G.bloodList[0]); // the merge drew a new piece behind the 2
    }

    /// <summary>
    /// Experience is first raised to the figure in the table for the current level, so that the
    /// merge is what carries the player over. While the move is running, neither the level panel
    /// nor the banner may appear; both must be there two frames after it ends.
    /// </summary>
    [Fact]
    public void A_level_up_and_its_banner_reached_by_a_merge_wait_until_the_move_has_ended()
    {
        using var s = new Screen();
        s.Set("""
            1 2 3 4 5
            2 3 4 5 1
            3 4 5 1 2
            1 5 1 2 3
            3 4 4 2 1
            | 1 2 0 0 0
            """);
        var gm = GM.GetInstance();
        gm.AddExp(Configs.TPlayers[gm.Lv.ToString(System.Globalization.CultureInfo.InvariantCulture)].Exp - gm.Exp);
        // Read after the top-up, so the later comparison counts only a rise that the move itself
        // brings.
        int level = gm.Lv;
        var toasts = ToastManager.GetInstance()!;

        s.DragTo(0);
        // Without this flag the loop could be skipped and the test would pass without having
        // watched a single busy frame.
        bool seenBusy = false;
        while (s.G.IsBusy)
        {
            seenBusy = true;
            Assert.Null(World.FindObjectOfType<LevelUp>());
            Assert.False(toasts.BannerShowing);
            s.Host.Frame();
        }
        Assert.True(seenBusy);
        Assert.True(gm.Lv > level);
        s.Host.Frames(2);
        Assert.NotNull(World.FindObjectOfType<LevelUp>());
        Assert.NotEmpty(toasts.TenesmusList);
        Assert.True(toasts.BannerShowing);
    }

    [Fact]
    public void A_tap_on_the_next_piece_bounces_it_back_and_places_nothing()
    {
        using var s = new Screen();
        s.Set(Latin + "\n| 1 1 0 0 0");
        s.Host.Tap(HeadlessHost.CenterOf(s.Piece));
        s.Settle();
        Assert.Equal("1 1 0 0 0", string.Join(" ", s.M.BloodList));
        // The tap may leave the piece scaled for a moment; afterwards it must match its slot
        // again.
        Assert.Equal(s.G.bloodPosList[0].LocalScale, s.Piece.LocalScale);
    }

    [Fact]
    public void A_tap_on_a_board_piece_places_the_next_piece_there()
    {
        using var s = new Screen();
        s.Set(Latin + "\n| 1 1 0 0 0");
        s.Host.Tap(HeadlessHost.CenterOf(s.Cell(24)));
        s.Settle();
        Assert.Equal(6, s.M.GetNumber(24));
        Assert.Equal("1 0 0 0 0", string.Join(" ", s.M.BloodList));

        // The placed piece is still fading over the cell; a tap goes through it to the board.
        s.Host.Tap(HeadlessHost.CenterOf(s.Cell(24)));
        s.Settle();
        Assert.Equal(7, s.M.GetNumber(24));
    }

    /// <summary>
    /// The highlight follows the preview of the first piece: on cell 0 the +1 would make a third 4,
    /// so cells 0 to 2 light up as a merge and cell 3 does not. On cell 24 the result joins
    /// nothing, so it gets the plain cell style. Dropping off the board clears the light and keeps
    /// the piece.
    /// </summary>
    [Fact]
    public void While_dragging_the_cell_under_the_piece_and_the_group_it_would_merge_light_up()
    {
        using var s = new Screen();
        // The second line from the bottom is changed too, because its 4 above cell 0 would
        // otherwise join the group.
        s.Set(Latin.Replace("5 1 2 3 4", "3 4 4 3 4").Replace("4 5 1 2 3", "1 2 1 2 3") + "\n| 1 -3 0 0 0");
        var from = HeadlessHost.CenterOf(s.Piece);
        s.Host.PointerMove(from);
        s.Host.PointerDown(from);

        s.Host.PointerMove(HeadlessHost.CenterOf(s.Cell(0)));
        Assert.Equal(new G003.HighlightStyle?[] { G003.HighlightStyle.Merge, G003.HighlightStyle.Merge, G003.HighlightStyle.Merge, null },
            new[] { s.G.HighlightOf(0), s.G.HighlightOf(1), s.G.HighlightOf(2), s.G.HighlightOf(3) });

        s.Host.PointerMove(HeadlessHost.CenterOf(s.Cell(24)));
        Assert.Equal(G003.HighlightStyle.Cell, s.G.HighlightOf(24));
        Assert.Null(s.G.HighlightOf(0));

        s.Host.PointerUp(new Vector2(360, 1240));
        s.Settle();
        Assert.Null(s.G.HighlightOf(24));
        Assert.Equal("1 -3 0 0 0", string.Join(" ", s.M.BloodList));
    }

    /// <summary>
    /// Brings the game to its end: the only piece turns cell 24 from 5 into 6, no merge earns a new
    /// one, and the empty tray opens the finish panel. The score is set after the text, which would
    /// reset it to 0, and is then saved by hand.
    /// </summary>
    private static DragMergeFinish PlayLastPiece(Screen s)
    {
        s.Set(Latin + "\n| 1 0 0 0 0");
        s.M.Score = 340;
        s.M.SaveGame();
        s.DragTo(24);
        s.Settle();
        var finish = s.G.OpenPanel?.GetComponent<DragMergeFinish>();
        Assert.NotNull(finish);
        return finish;
    }

    /// <summary>
    /// The handlers are called directly, with no frame between the two panels, so the result panel
    /// is answered before it has ever updated. The second that runs afterwards must not let its
    /// delayed work clear the game that has just been started.
    /// </summary>
    [Fact]
    public void Play_again_pressed_before_the_result_panels_first_frame_keeps_the_new_game_saved()
    {
        using var s = new Screen();
        var finish = PlayLastPiece(s);
        finish.OnClickAgain();
        var result = s.G.OpenPanel!.GetComponent<G00300>()!;
        result.OnClickAgain();
        s.Host.Run(1f);
        Assert.True(GM.GetInstance().HasSavedGame(M003.GAME_ID));
        Assert.Equal(M003.GAME_ID, GM.GetInstance().GameId);
        Assert.Equal(1, s.M.BloodList[0]);
    }

    /// <summary>
    /// The saved slot and its score are released as soon as the finish panel opens, before the
    /// player answers. The countdown lasts 10 seconds: after 9.5 the panel is still open, and after
    /// 10.3 the result has replaced it. Playing again fills the tray with five 1s and takes the
    /// slot back.
    /// </summary>
    [Fact]
    public void An_empty_tray_opens_the_finish_panel_and_after_10_s_the_result_shows_score_and_record()
    {
        using var s = new Screen();
        var finish = PlayLastPiece(s);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, GM.GetInstance().GetScore(4));
        // No ad network: the diamond continue is offered, the video is not.
        Assert.False(finish.m_btn_video.node.ActiveSelf);
        Assert.True(finish.m_btn_continue.node.ActiveSelf);
        // The block on the panel shows the highest number reached, here the 6 made by the last
        // piece.
        Assert.Equal(6, finish.m_g00302!.number);

        s.Host.Run(9.5f);
        Assert.NotNull(s.G.OpenPanel?.GetComponent<Finish>());
        s.Host.Run(0.8f);

        var result = s.G.OpenPanel?.GetComponent<G00300>();
        Assert.NotNull(result);
        Assert.Equal("340", result.m_txt_score_value.text);
        Assert.EndsWith(" " + ScoreText.Format(s.M.MaxScore), result.m_txt_record_value.text);
        Assert.Equal(1, TaskData.GetInstance().Get(TaskData.TYPE_PLAY).value);

        s.Host.Tap(HeadlessHost.CenterOf(result.node.Find("panel/btnAgain")!));
        s.Settle();
        Assert.Null(s.G.OpenPanel);
        Assert.Equal("1 1 1 1 1", string.Join(" ", s.M.BloodList));
        Assert.Equal(0, s.M.Score);
        Assert.Equal(4, GM.GetInstance().GetSavedGameID());
    }

    /// <summary>
    /// The first Back counts as declining, so the result panel opens and the play is counted once.
    /// The second Back closes the result and must leave no dialog on the stack.
    /// </summary>
    [Fact]
    public void Back_declines_the_finish_panel_and_on_the_result_leaves_the_game()
    {
        using var s = new Screen();
        PlayLastPiece(s);
        s.Host.Run(2.5f);
        s.Host.Back();
        s.Host.Run(1f);
        var result = s.G.OpenPanel?.GetComponent<G00300>();
        Assert.NotNull(result);
        Assert.Equal(1, TaskData.GetInstance().Get(TaskData.TYPE_PLAY).value);
        s.Host.Back();
        s.Host.Run(1f);
        Assert.Null(s.G.OpenPanel);
        Assert.Null(DialogManager.Instance?.Top);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// The first tap comes with no diamonds and must change nothing, not even stop the countdown.
    /// With 150 the price of 100 is taken and 50 remain, the saved slot is live again, and only the
    /// tray is new.
    /// </summary>
    [Fact]
    public void Continuing_for_diamonds_keeps_board_and_score_and_refills_the_tray()
    {
        using var s = new Screen();
        var finish = PlayLastPiece(s);
        var board = s.M.BoardToText();

        s.Host.Tap(HeadlessHost.CenterOf(finish.m_btn_continue.node));
        Assert.NotNull(s.G.OpenPanel); // no diamonds: a toast, the panel stays and counts on
        float left = finish.SecondsLeft;
        s.Host.Run(1f);
        Assert.True(finish.SecondsLeft < left);

        GM.GetInstance().AddDiamond(150, false);
        s.Host.Tap(HeadlessHost.CenterOf(finish.m_btn_continue.node));
        s.Host.Frames(2);

        Assert.Null(s.G.OpenPanel);
        Assert.Equal(50, GM.GetInstance().Diamond);
        Assert.Equal(4, GM.GetInstance().GetSavedGameID());
        Assert.Equal(board, s.M.BoardToText());
        Assert.Equal(340, s.M.Score);
        Assert.All(s.M.BloodList, b => Assert.NotEqual(0, b));
        Assert.All(s.G.bloodList, v => Assert.NotNull(v));
        // The drag lock that ended the game must be lifted, or the refilled tray could not be
        // played.
        Assert.False(s.G.bloodList[0]!.DisableDrag);
    }

    [Fact]
    public void A_continue_commits_its_price_with_the_revived_slot_and_the_refilled_tray()
    {
        using var s = new Screen();
        var finish = PlayLastPiece(s);
        GM.GetInstance().AddDiamond(150, false);
        // Installed after the diamonds are granted, so that write is not among the recorded
        // commits.
        var log = CommitLog.Install();

        s.Host.Tap(HeadlessHost.CenterOf(finish.m_btn_continue.node));
        s.Host.Frames(2);

        // A kill between two commits would have taken the diamonds and left an empty tray behind a live slot.
        Assert.NotNull(log.CommitWith(GM.KEY_DIAMOND, GM.KEY_GAME_ID, GM.KeyOldLife(4), GM.KEY_OLD_SCORE));
        Assert.Equal(340, GM.GetInstance().GetScore(M003.GAME_ID));
    }

    /// <summary>
    /// The result panel is reached by letting the countdown run out, then one answer is given.
    /// Going home leaves no saved game, while the other two leave game 4 in the slot. The history
    /// counts a finished game for again and home; a paid continue keeps it at 0.
    /// </summary>
    [Theory]
    [InlineData("again")]
    [InlineData("home")]
    [InlineData("diamond")]
    public void Each_answer_of_the_result_panel_is_one_commit_and_a_paid_continue_leaves_the_history(string answer)
    {
        using var s = new Screen();
        PlayLastPiece(s);
        s.Host.Run(10.5f);
        var result = s.G.OpenPanel?.GetComponent<G00300>();
        Assert.NotNull(result);
        // Exactly the price is granted, and before the log is installed, so the diamond answer can
        // be paid without adding a commit of its own.
        GM.GetInstance().AddDiamond(result.Price, false);
        var log = CommitLog.Install();

        switch (answer)
        {
            case "again": result.OnClickAgain(); break;
            case "home": result.OnClickHome(); break;
            case "diamond": result.OnClickDiamond(); break;
        }
        s.Host.Frames(2);

        // A kill between two commits would leave the ended game neither dropped nor replaced.
        Assert.Single(log.Commits);
        Assert.Equal(answer == "home" ? 0 : 4, GM.GetInstance().GetSavedGameID());
        // The continued game is not over: at its real end it counts once.
        Assert.Equal(answer == "diamond" ? 0 : 1, GameHistory.Read(M003.GAME_ID).TotalGames);
    }

    /// <summary>
    /// The first screen plays two moves on whatever board the game dealt, then closes, and the
    /// second boots from the same directory. The model text covers board, tray and score; the loop
    /// and the count below check that the views were rebuilt from it.
    /// </summary>
    [Fact]
    public void A_saved_game_is_shown_again_after_a_restart()
    {
        var dir = TestGame.NewDataDir();
        try
        {
            string text;
            int score;
            using (var s = new Screen(dataDir: dir))
            {
                s.DragTo(7);
                s.Settle();
                s.DragTo(13);
                s.Settle();
                text = s.M.ToText();
                score = s.M.Score;
            }
            using (var again = new Screen(dataDir: dir))
            {
                Assert.Equal(text, again.M.ToText());
                Assert.Equal(score, again.M.Score);
                for (int i = 0; i < 25; i++) Assert.Equal(again.M.GetNumber(i), again.G.blocks[i]!.number);
                Assert.Equal(again.M.BloodList.Count(b => b != 0), again.G.bloodList.Count(v => v != null));
            }
        }
        finally { TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void Pause_and_restart_starts_a_new_board_with_five_plus_ones()
    {
        using var s = new Screen();
        s.DragTo(7);
        s.Settle();
        s.Host.Tap(HeadlessHost.CenterOf(s.G.node.Find("m_adapt_body/GameBody/btnMenu")!));
        var pause = s.G.OpenPanel!;
        var restart = pause.GetComponent<Pause>()?.m_btn_refresh?.node ?? pause.Find("panel/btnRefresh")!;
        // The menu panel is already open here; the wait lets its surroundings come to rest before
        // the restart button is aimed at.
        s.Settle();
        s.Host.Tap(HeadlessHost.CenterOf(restart));
        s.Host.Run(1f);

        Assert.Null(s.G.OpenPanel);
        Assert.Equal("1 1 1 1 1", string.Join(" ", s.M.BloodList));
        Assert.Equal(0, s.M.Score);
        Assert.Equal("0", s.G.txt_score.text);
        Assert.Equal(5, s.G.bloodList.Count(v => v != null));
    }

    /// <summary>
    /// Choosing a prop raises DoUseProps with false and taking it back raises it with true. While a
    /// prop is chosen, blocks and button may hang under another parent, so the test checks that
    /// they all return to their own.
    /// </summary>
    [Fact]
    public void Choosing_prop_3_and_pressing_it_again_puts_the_board_back()
    {
        using var s = new Screen();
        GM.GetInstance().AddDiamond(100, false);
        var lifted = new List<bool>();
        GlobalEventHandle.DoUseProps += (isDel, objs) => lifted.Add(isDel);
        var button = s.G.m_pannel_props.Find("item3")!;

        s.Host.Tap(HeadlessHost.CenterOf(button));
        Assert.Equal(3, s.M.CurPropId);
        s.Host.Tap(HeadlessHost.CenterOf(button));

        Assert.Equal(0, s.M.CurPropId);
        Assert.Equal(new[] { false, true }, lifted);
        Assert.All(s.G.blocks, b => Assert.Same(s.G.gameBox, b!.node.Parent));
        Assert.Same(s.G.m_pannel_props, button.Parent);
    }

    [Fact]
    public void The_chosen_prop_button_is_marked_while_the_home_screen_holds_it_above_the_dimming()
    {
        using var s = new Screen();
        GM.GetInstance().AddDiamond(100, false);
        // The button is kept by reference, because it leaves the props panel while chosen and a
        // search by path from that panel would no longer find it.
        var button = s.G.m_pannel_props.Find("item2")!;

        s.Host.Tap(HeadlessHost.CenterOf(button));
        Assert.NotSame(s.G.m_pannel_props, button.Parent);
        Assert.True(button.Find("selected")!.ActiveSelf);
        Assert.False(s.G.m_pannel_props.Find("item3/selected")!.ActiveSelf);

        s.Host.Tap(HeadlessHost.CenterOf(button));
        Assert.Same(s.G.m_pannel_props, button.Parent);
        Assert.False(button.Find("selected")!.ActiveSelf);
    }

    /// <summary>
    /// Cell 12 is the centre, so the prop clears the middle row and the middle column. The diamonds
    /// show the price, 100 - 65 = 35, and a number of at least 1 in each cell shows that the gaps
    /// were refilled.
    /// </summary>
    [Fact]
    public void Prop_2_clears_a_row_and_a_column_for_65_diamonds_and_the_board_fills_again()
    {
        using var s = new Screen();
        GM.GetInstance().AddDiamond(100, false);
        s.Host.Tap(HeadlessHost.CenterOf(s.G.m_pannel_props.Find("item2")!));
        s.Host.Tap(HeadlessHost.CenterOf(s.Cell(12)));
        s.Settle();

        Assert.Equal(35, GM.GetInstance().Diamond);
        Assert.Equal(0, s.M.CurPropId);
        for (int i = 0; i < 25; i++)
        {
            Assert.InRange(s.M.GetNumber(i), 1, 99);
            Assert.Equal(s.M.GetNumber(i), s.G.blocks[i]!.number);
        }
    }

    [Fact]
    public void A_heart_drawn_by_a_merge_holds_input_then_raises_the_smallest_number()
    {
        const string start = """
            1 2 3 4 5
            2 3 4 5 1
            3 4 5 1 2
            1 5 1 2 3
            3 4 4 2 1
            | 1 2 0 0 0
            """;
        using var s = new Screen();
        s.Set(start);
        // A seed whose move draws the 3-in-99 heart: the board alone plays the same move.
        var spawn = SpawnTable.From(Configs.TLife3.Values, _ => true, 1);
        MoveRecord? expected = null;
        int seed = Enumerable.Range(1, 20000).First(candidate =>
        {
            var board = DragMergeBoard.FromText(start, new PuzzleTrio.Engine.Services.Rng(candidate), spawn);
            // First stops at the first seed that fits, so expected is left holding the record of
            // the chosen seed's move.
            expected = board.Place(0);
            return expected!.Steps.OfType<HeartStep>().Any();
        });
        var raised = expected!.Steps.OfType<HeartStep>().First();
        // Set after the board is in place and right before the drag, so no earlier draw uses up
        // numbers and the screen repeats the move found above.
        s.M.Random = new PuzzleTrio.Engine.Services.Rng(seed);

        s.DragTo(0);
        Assert.True(s.Host.RunUntil(() => s.G.m_img_heart.ActiveSelf, 10f));
        var tray = string.Join(" ", s.M.BloodList);
        s.Host.Tap(HeadlessHost.CenterOf(s.Cell(24))); // refused while the heart works
        Assert.Equal(tray, string.Join(" ", s.M.BloodList));
        Assert.True(s.Host.RunUntil(() => s.G.blocks[raised.Cell]?.number == raised.Number && !s.G.m_img_heart.ActiveSelf, 10f));
        s.Settle();

        Assert.Equal(-1, s.M.HeartIndex);
        Assert.False(s.G.m_img_heart.ActiveSelf);
        Assert.Equal(1, s.M.PlacedCount);
        for (int i = 0; i < 25; i++) Assert.Equal(s.M.GetNumber(i), s.G.blocks[i]!.number);
        // The heart's raise must be in the saved game as well; otherwise a restart would bring
        // back the smaller number.
        Assert.Equal(s.M.BoardToSaveText(), GM.GetInstance().GetSavedGameMap(4));
    }

    /// <summary>
    /// A refused prop must leave no trace: no chosen id, nothing lifted and no placement counted.
    /// The test sets its own toast list, which replaces the one the Screen collects into.
    /// </summary>
    [Fact]
    public void Prop_1_without_a_video_is_marked_unavailable_and_refused_with_a_word()
    {
        using var s = new Screen();
        var toasts = new List<string>();
        GameServices.ShowToast = toasts.Add;
        var item = s.G.m_pannel_props.Find("item1")!;
        s.Host.Run(0.6f);
        Assert.True(item.Find("unavailable")!.ActiveInHierarchy);

        s.Host.Tap(HeadlessHost.CenterOf(item));
        Assert.Equal(["TXT_NO_10046"], toasts);
        Assert.Equal(0, s.M.CurPropId);
        Assert.Empty(s.G.m_tranformObjs);
        Assert.Equal(0, s.M.PlacedCount);
    }

    /// <summary>
    /// Opens the finish panel of game 2 while the drag-merge screen is showing, to prove that the
    /// shared panel stays with the game that opened it. It is searched among all nodes because
    /// G.OpenPanel must not know it, and declining it must not trigger the drag-merge result.
    /// </summary>
    [Fact]
    public void The_shared_finish_panel_shows_the_tap_merge_block_for_game_2_and_declining_closes_it()
    {
        using var s = new Screen();
        Assert.True(TapMergeFinish.OpenFor(64));
        s.Host.Run(0.5f);
        var finish = World.AllNodes().Select(n => n.GetComponent<TapMergeFinish>()).First(f => f != null)!;

        Assert.Equal(2, finish.GameID);
        Assert.Equal(64, finish.m_g00201!.Number);
        // The search includes inactive children, so a hidden drag-merge block would be found too.
        Assert.Empty(finish.node.GetComponentsInChildren<G00302>(true));
        Assert.Null(s.G.OpenPanel); // not the drag-merge game's panel

        s.Host.Run(2.5f);
        s.Host.Tap(HeadlessHost.CenterOf(finish.m_btn_no.node));
        s.Host.Run(1f);
        Assert.True(finish.node.IsDestroyed);
        Assert.Null(s.G.OpenPanel); // the drag-merge game's own result panel does not open
    }

    [Fact]
    public void With_a_video_the_finish_panel_offers_only_the_video_and_a_watched_one_continues_the_game()
    {
        using var s = new Screen();
        string? zone = null;
        // Both hooks are set before the last piece is played, since the panel decides which button
        // to offer when it opens. The fake video reports Watched at once, so the continue follows
        // without a wait.
        GameServices.IsPossibleToShowVideo = () => true;
        GameServices.ShowVideo = (z, done) => { zone = z; done(PuzzleTrio.Game.Core.VideoOutcome.Watched); };
        try
        {
            var finish = PlayLastPiece(s);
            Assert.True(finish.m_btn_video.node.ActiveSelf);
            Assert.False(finish.m_btn_continue.node.ActiveSelf);

            s.Host.Tap(HeadlessHost.CenterOf(finish.m_btn_video.node));
            s.Host.Run(1f);

            Assert.Equal("Game002", zone);
            Assert.Null(s.G.OpenPanel);
            Assert.Equal(4, GM.GetInstance().GetSavedGameID());
            Assert.All(s.M.BloodList, b => Assert.NotEqual(0, b));
            Assert.Equal(1, TaskData.GetInstance().Get(TaskData.TYPE_VIDEO).value);
            Assert.Equal(1, AchiveData.GetInstance().Get(AchiveData.TYPE_VIDEO).value);
        }
        finally
        {
            // The hooks are static and would otherwise offer a video in the tests that follow.
            GameServices.Reset();
        }
    }

    /// <summary>
    /// The first tap is made without diamonds and must leave the same panel open. Then five more
    /// than the price are granted, so the 5 left over shows that exactly the price was taken.
    /// </summary>
    [Fact]
    public void The_result_panel_continues_for_its_price_only_when_the_diamonds_suffice()
    {
        using var s = new Screen();
        var finish = PlayLastPiece(s);
        s.Host.Run(2.5f);
        s.Host.Tap(HeadlessHost.CenterOf(finish.m_btn_no.node));
        s.Host.Run(1f);
        var result = s.G.OpenPanel!.GetComponent<G00300>()!;
        var buy = result.node.Find("panel/btnDiamond")!;

        s.Host.Tap(HeadlessHost.CenterOf(buy));
        Assert.Same(result.node, s.G.OpenPanel);

        GM.GetInstance().AddDiamond(result.Price + 5, false);
        s.Host.Tap(HeadlessHost.CenterOf(buy));
        s.Host.Run(1f);
        Assert.Null(s.G.OpenPanel);
        Assert.Equal(5, GM.GetInstance().Diamond);
        Assert.Equal(4, GM.GetInstance().GetSavedGameID());
        Assert.Equal(5, s.G.bloodList.Count(v => v != null));
    }

    [Fact]
    public void A_chain_of_merges_shows_the_combo_badge_with_2_then_3()
    {
        const string start = """
            1 2 3 4 5
            2 3 4 5 1
            3 4 5 1 2
            1 5 1 2 3
            3 4 4 2 1
            | 1 0 0 0 0
            """;
        // Find a draw sequence that chains at least three merges: the model alone plays the move
        // in the screen's order, so the same seed chains the same way on screen. A scratch store
        // keeps the search out of the game's profile.
        Prefs.Store = new PuzzleTrio.Engine.Storage.MemoryPrefs();
        int seed = Enumerable.Range(1, 5000).First(candidate =>
        {
            var m = new M003(new PuzzleTrio.Engine.Services.Rng(candidate));
            m.SetText(start);
            // The return value is the number of merges in the move, and three are needed for the
            // badge to show both 2 and 3.
            return m.PlaceAndSettle(0) >= 3;
        });
        using var s = new Screen();
        s.Set(start);
        s.M.Random = new PuzzleTrio.Engine.Services.Rng(seed);
        var shown = new List<string>();
        // Looks at the badge before each update and notes a text only when it differs from the
        // last one, so a badge that stays up for many frames is listed once.
        GameHost.BeforeUpdate += () =>
        {
            var now = s.G.ComboShown;
            if (now.Length > 0 && (shown.Count == 0 || shown[^1] != now)) shown.Add(now);
        };

        s.DragTo(0);
        s.Settle();

        Assert.True(s.M.MergeCount >= 3);
        Assert.Equal("2", shown[0]);
        Assert.Equal("3", shown[1]);
        // The first merge shows no badge, so three merges give the two texts 2 and 3.
        Assert.Equal(s.M.MergeCount - 1, shown.Count);
    }

    /// <summary>
    /// The model is restarted while block views are still moving, so the running animation has to
    /// be dropped without leaving its views behind. The extra 1.5 seconds give late callbacks the
    /// chance to do harm before the views are counted.
    /// </summary>
    [Fact]
    public void A_restart_in_the_middle_of_a_merge_leaves_no_stray_pieces()
    {
        using var s = new Screen();
        s.Set("""
            1 2 3 4 5
            2 3 4 5 1
            3 4 5 1 2
            1 5 1 2 3
            3 4 4 2 1
            | 1 2 0 0 0
            """);
        s.DragTo(0);
        Assert.True(s.Host.RunUntil(() => s.M.MergeCount > 0, 2f));
        s.Host.Frame(); // the absorbed blocks are stepping toward the target
        s.M.StartNewGame(); // what the pause panel's restart does
        s.Settle();
        s.Host.Run(1.5f);

        Assert.Equal(25, s.G.gameBox.Children.Count(c => c.GetComponent<G00302>() != null && c.ActiveSelf));
        // Pieces and blocks in motion are looked for on the layer as well, because a leftover
        // there would not show in the count of the box's children.
        Assert.DoesNotContain(s.G.layer.Children, c => c.GetComponent<G00301>() != null || c.GetComponent<G00302>() != null);
        Assert.Equal("1 1 1 1 1", string.Join(" ", s.M.BloodList));
        for (int i = 0; i < 25; i++) Assert.Equal(s.M.GetNumber(i), s.G.blocks[i]!.number);
        Assert.False(s.M.IsPlaying);
    }

    [Fact]
    public void The_chooser_behind_the_game_reads_nothing_when_the_best_score_rises_and_shows_it_on_return()
    {
        using var s = new Screen();
        var chooser = World.FindObjectOfType<GameList>()!;
        Assert.False(chooser.gamelist.ActiveSelf);
        // The counter goes around the store only after the screen is up, so reads made while
        // starting are not counted.
        var store = new CountingStore(Prefs.Store);
        Prefs.Store = store;

        GM.GetInstance().SaveScoreRecord(4, 1200);

        Assert.Equal(1, store.Reads); // the profile's own read of the record fields
        Assert.EndsWith(" 1,200", chooser.m_txt_maxScore04.text);
        GlobalEventHandle.EmitDoGoHome();
        Assert.Contains("1,200", chooser.m_item_list[3].Find("stats")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Started directly in its own scene, the game has no main scene to lend it a dialog stack, so
    /// the shared instance must be the one on its own panels node. This test does not use Screen
    /// and therefore checks the exception count itself.
    /// </summary>
    [Fact]
    public void On_its_own_scene_the_game_opens_its_panels_on_a_popup_stack_of_its_own()
    {
        using var host = TestGame.Boot(scene: DragMergeTemplates.SceneName, beforeStart: () => Prefs.SetInt(M003.KEY_GUIDE, 1));
        host.Run(1f);
        var g = World.FindObjectOfType<G003>()!;
        Assert.Null(World.FindObjectOfType<MainScene>());

        g.Model.OnClickReturnHandle!(null);
        host.Run(0.5f);
        var pause = g.OpenPanel;
        Assert.NotNull(pause?.GetComponent<Pause>());
        Assert.Same(g.panels.GetComponent<DialogManager>(), DialogManager.Instance);

        host.Back(); // the pause dialog is closable
        host.Run(1f);
        Assert.Null(g.OpenPanel);
        Assert.Equal(0, World.ExceptionCount);
    }
}
