/*
 * Plays dot-join levels on a headless home screen and checks what a win pays, where the player
 * goes next, and what is kept of an unfinished board. LevelPlayTests report wins straight to the
 * model and follow the buttons of the pass dialog. LevelResumeTests and KeptBoardTests draw lines
 * or plant a kept board in the store, then reopen the level from its tile or through the model.
 * The store has to be filled in the callback given to Start, which runs before the home scene
 * opens. Money, records and the saved-game slot are read back through GM.
 */
using PuzzleTrio.Engine.Hosting;
using static PuzzleTrio.Game.Tests.DotJoin.DotJoinFixture;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>
/// Wins here are reported, not drawn: the fixture's Win calls ApplyWin, which pays and records, and
/// then showVictory, which brings up the pass dialog.
/// </summary>
public class LevelPlayTests
{
    [Fact]
    public void The_first_pass_pays_once_and_winning_again_pays_nothing_and_keeps_the_records()
    {
        // Chapter 0 pays 10 diamonds and 5 experience per level in the fixture's table, which
        // gives the sums below.
        using var host = Start(SkipGuide);
        var gm = GM.GetInstance();
        // Passing a list, even an empty one, replaces the screen's ad calls with recorders that
        // answer at once, so Next does not wait for an ad.
        var screen = OpenLevel(host, 1001, []);
        Assert.Equal(1, gm.GetSavedGameID());
        // While a level is open, the score slot of game 1 holds the level's id, not a count of
        // points.
        Assert.Equal(1001, gm.GetScore(1));
        Assert.Equal("Start  - 1/7", screen.m_txt_level!.text);

        var pass = Win(host, screen);
        Assert.Equal("+10", pass.m_txt_gold!.text);
        Assert.Equal(10, gm.Diamond);
        Assert.Equal(5, gm.Exp);
        Assert.Equal(1, gm.GetG001ScoreRecord(0));
        Assert.Equal(1, gm.GetScoreRecord(1));
        // A second report of the same win changes nothing.
        screen.Model.ApplyWin(3);
        Assert.Equal(10, gm.Diamond);

        // Next has to move the screen on before level 1001 is opened again; the second win then
        // belongs to a fresh game of a level already passed. It shows +0, and the balance and
        // records stay put.
        Press(host, pass.m_btn_next);
        host.Run(0.5f);
        Assert.Equal(1002, screen.Model.CheckPoint);
        screen.Model.StartNewGame(1001);
        pass = Win(host, screen);
        Assert.Equal("+0", pass.m_txt_gold!.text);
        Assert.Equal(10, gm.Diamond);
        Assert.Equal(5, gm.Exp);
        Assert.Equal(1, gm.GetG001ScoreRecord(0));
        Assert.Equal(1, gm.GetScoreRecord(1));
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// 1005 and 1006 are levels 5 and 6 of chapter 0, either side of the limit. 1101 is a level 1
    /// too, but of chapter 1, so it asks; 1151 opens bridge chapter 10, which is spared like
    /// chapter 0.
    /// </summary>
    [Theory]
    [InlineData(1005, false)]
    [InlineData(1006, true)]
    [InlineData(1101, true)]
    [InlineData(1151, false)]
    public void Next_asks_for_the_level_interstitial_except_after_levels_1_to_5_of_the_first_chapters(int level, bool asks)
    {
        using var host = Start(SkipGuide);
        var ads = new List<string>();
        var screen = OpenLevel(host, level, ads);
        // Read before the win, because pressing Next replaces the model's level and its
        // configuration with it.
        int next = screen.Model.Lv_config!.Next;
        Press(host, Win(host, screen).m_btn_next);
        Assert.Equal(asks ? ["interstitial level"] : [], ads);
        Assert.Equal(next, screen.Model.CheckPoint);
    }

    /// <summary>
    /// Ten wins are enough for two prompts: the one after win 5 is turned down, so it must return
    /// after win 10, where it is accepted. Accepting stores the grade and opens one page on the
    /// device.
    /// </summary>
    [Fact]
    public void The_rating_prompt_comes_after_every_fifth_win_until_it_is_accepted()
    {
        var device = new PuzzleTrio.Engine.Services.FakeDeviceServices();
        using var host = Start(SkipGuide, device: device);
        var screen = OpenLevel(host, 1001, []);
        var prompts = new List<int>();
        for (int won = 1; won <= 10; won++)
        {
            Press(host, Win(host, screen).m_btn_next);
            // No popup, or one of another type, means that this win brought no prompt.
            var grade = TopPopup()?.GetComponent<Confirm>();
            if (grade is { m_type: ConfirmType.GRADE })
            {
                prompts.Add(won);
                if (won == 5) Press(host, grade.m_btn_cancel ?? grade.m_btn_ok);
                else Press(host, grade.m_btn_ok);
            }
            // Going back to 1001 keeps the loop within the first six levels, so chapter 0 is never
            // completed. Ten wins on six levels include replays, and those count towards the
            // prompt as well.
            if (screen.Model.CheckPoint == 1007) screen.Model.StartNewGame(1001);
        }
        Assert.Equal([5, 10], prompts);
        Assert.Equal(1, GM.GetInstance().GetGameGrade());
        Assert.Single(device.Opened);
    }

    /// <summary>
    /// Pairs of chapter and levels passed. Bridge chapter 10 stands at 1 of 2, so winning 1152
    /// solves the last level left; chapters 2 to 4 are marked full so that nothing in them counts
    /// as still to solve.
    /// </summary>
    private const string SolvedEverything = "0:7 1:2 2:2 3:2 4:2 10:1";

    /// <summary>
    /// Writes the records straight to the store, "0:7" becoming the text "7" under chapter 0's key,
    /// and so must run before the home screen starts. Chapters left out have no record.
    /// </summary>
    private static void Records(string chapters)
    {
        foreach (var c in chapters.Split(' '))
            Prefs.SetString(GM.KEY_G001_RECORD_PREFIX + c.Split(':')[0], c.Split(':')[1]);
    }

    [Fact]
    public void The_last_level_with_every_level_solved_offers_ok_and_its_notice_goes_home()
    {
        using var host = Start(() => { SkipGuide(); Records(SolvedEverything); });
        var screen = OpenLevel(host, 1152, []);
        var pass = Win(host, screen);
        // The caption already differs from the usual one, which the next test expects, before
        // anything is pressed.
        Assert.Equal(Language.GetText("TXT_NO_61001"), pass.node.Find("btnNext/Text")!.GetComponent<Text>()!.text);
        Press(host, pass.m_btn_next);
        var notice = TopPopup()!.GetComponent<Confirm>()!;
        Assert.Equal(ConfirmType.OK, notice.m_type);
        Assert.Equal(Language.GetText("TXT_NO_10038"), notice.m_txt_content!.text);
        // Confirming the notice empties the saved-game slot and shows the game list, so no solved
        // board is left to resume.
        Press(host, notice.m_btn_confirm);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.True(Chooser(host).gamelist.ActiveInHierarchy);
        Assert.Equal(2, GM.GetInstance().GetG001ScoreRecord(10));
        Assert.Equal(2, GM.GetInstance().GetScoreRecord(3));
    }

    /// <summary>
    /// In the first row chapter 0 has 3 levels passed, so 1004 is the first one open. In the
    /// second, chapter 0 is full and chapter 1 has 1, which gives 1102. In the third, the win fills
    /// chapter 1 but chapter 0 still lacks 1007. In the last, the search crosses to the bridge kind
    /// and finds 1151. The fixture's table lets 1201 follow 1102, hence the cleared Next in the two
    /// rows that end there; 1152 has no successor anyway.
    /// </summary>
    [Theory]
    // Earlier chapters of the same kind come first, then the other kind; never the "solved every level" notice.
    [InlineData("0:3 10:1", 1152, 1004)]
    [InlineData("0:7 1:1 10:1", 1152, 1102)]
    [InlineData("0:6 1:1 10:0", 1102, 1007)]
    // The first bridge chapter is open even before its record is stored.
    [InlineData("0:7 1:1", 1102, 1151)]
    public void The_last_level_of_a_kind_leads_on_to_the_first_level_still_to_solve(string records, int last, int expected)
    {
        using var host = Start(() => { SkipGuide(); Records(records); });
        var screen = OpenLevel(host, last, []);
        // As the end of the shipped plain chain: nothing follows it.
        if (last == 1102) screen.Model.Lv_config!.Next = 0;
        var pass = Win(host, screen);
        Assert.Equal(Language.GetText("TXT_NO_10006"), pass.node.Find("btnNext/Text")!.GetComponent<Text>()!.text);
        Press(host, pass.m_btn_next);
        Assert.Equal(expected, screen.Model.CheckPoint);
        // The level found must be open for play, not shown as the solved board just left.
        Assert.False(screen.Model.isWin);
        Assert.DoesNotContain(DialogManager.GetInstance()!.Open, d => d.child.GetComponent<Confirm>() != null);
    }

    [Fact]
    public void Back_on_the_pass_dialog_leads_to_the_level_list_not_a_dead_solved_board()
    {
        using var host = Start(SkipGuide);
        var screen = OpenLevel(host, 1001, []);
        Win(host, screen);
        // Back closes the dialog as a leave would: the play screen hides, the catalogue shows, and
        // the payment made at the win stays.
        host.Back();
        host.Run(0.5f);
        Assert.Null(screen.PassDialog);
        Assert.False(screen.node.ActiveInHierarchy);
        Assert.True(Catalogue().node.ActiveInHierarchy);
        Assert.Equal(1, GM.GetInstance().GetG001ScoreRecord(0));
        Assert.Equal(10, GM.GetInstance().Diamond);
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// With -1 chapter 1 has no stored record and is locked; with 0 it is open with nothing passed.
    /// The connect achievement goes up only in the first case, since only there does the win open a
    /// chapter.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 0)]
    public void Passing_a_chapters_last_level_unlocks_the_next_chapter_and_counts_it_only_when_it_was_locked(int before, int counted)
    {
        using var host = Start(() =>
        {
            SkipGuide();
            Prefs.SetString(GM.KEY_G001_RECORD_PREFIX + "0", "6");
            if (before == 0) Prefs.SetString(GM.KEY_G001_RECORD_PREFIX + "1", "0");
        });
        var screen = OpenLevel(host, 1007, []);
        // Taken after the level has opened, so that only the win can change the value. Chapter 0
        // stands at 6 of 7, and 1007 completes it.
        int achieved = AchiveData.GetInstance().Get(AchiveData.TYPE_CONNECT).value;
        Win(host, screen);
        Assert.Equal(0, GM.GetInstance().GetG001ScoreRecord(1));
        Assert.Equal(achieved + counted, AchiveData.GetInstance().Get(AchiveData.TYPE_CONNECT).value);
        // A replay finds chapter 1 open already, so the count must not rise again.
        screen.Model.StartNewGame(1007);
        Win(host, screen);
        Assert.Equal(achieved + counted, AchiveData.GetInstance().Get(AchiveData.TYPE_CONNECT).value);
    }

    [Fact]
    public void The_video_pays_forty_on_top_of_the_first_pass_and_moves_on()
    {
        using var host = Start(SkipGuide);
        var ads = new List<string>();
        var screen = OpenLevel(host, 1001, ads);
        // The recorded video reports itself as watched at once. The 10 diamonds of the first pass
        // plus 40 make 50, and the list shows that no interstitial came on top.
        Press(host, Win(host, screen).m_btn_ads);
        Assert.Equal(["video videoBox"], ads);
        Assert.Equal(50, GM.GetInstance().Diamond);
        Assert.Null(screen.PassDialog);
        Assert.Equal(1002, screen.Model.CheckPoint);
    }

    [Fact]
    public void Closing_the_pass_dialog_keeps_what_was_won_and_opens_the_plain_chapters()
    {
        using var host = Start(SkipGuide);
        var screen = OpenLevel(host, 1151, []);
        // The bridge level pays 30, yet the catalogue that opens is type 0, the plain chapters,
        // and not the bridge type just played.
        Press(host, Win(host, screen).m_btn_close);
        Assert.Equal(1, GM.GetInstance().GetG001ScoreRecord(10));
        Assert.Equal(30, GM.GetInstance().Diamond);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        var page = Catalogue();
        Assert.True(page.node.ActiveInHierarchy);
        Assert.Equal(0, page.current_type);
    }

    [Fact]
    public void A_win_is_kept_when_the_game_is_killed_before_the_pass_dialog_is_answered()
    {
        // Both hosts use this folder as their data folder, so what the second one finds can only
        // come from the disk. The random part of the name keeps parallel runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-dj-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = Start(SkipGuide, dir))
            {
                var screen = OpenLevel(host, 1001, []);
                // Only ApplyWin runs, without showVictory, and the host is disposed right after
                // it. Payment, record and best moves must therefore be stored by ApplyWin itself.
                screen.Model.ApplyWin(3);
            }
            using (var host = Start(null, dir))
            {
                var gm = GM.GetInstance();
                Assert.Equal(1, gm.GetG001ScoreRecord(0));
                Assert.Equal(10, gm.Diamond);
                Assert.Equal(5, gm.Exp);
                Assert.Equal(3, DotJoinRecords.BestMoves(1001));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

/// <summary>
/// A kept board has the stamp of its level's record, a head of two numbers, the second being the
/// paid hints, and then one list of cells per colour. In the model's paths, colour 1 is at index 1.
/// </summary>
public class LevelResumeTests
{
    [Fact]
    public void A_level_left_open_reopens_from_its_tile_after_a_restart_with_its_paths_moves_and_paid_hints()
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-dj-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, 60); }, dir))
            {
                var screen = OpenLevel(host, 1002);
                var m = screen.Model;
                // The hint costs 50 of the 60 diamonds and draws colour 1 in full, but does not
                // count as a move.
                host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/btnHint")));
                Assert.Equal(10, GM.GetInstance().Diamond);
                // Colour 3 is drawn from its far end: 8, then 7. The end dot 6 is next to 7, and
                // the line is complete when it comes back, in the order drawn: 8, 7, 6.
                foreach (var step in new[] { m.Press(8), m.Enter(7) }) Assert.True(step.Accepted);
                m.Release();
                Assert.Equal(1, m.Board!.Moves);
            }
            using (var host = Start(null, dir))
            {
                Assert.Equal(10, GM.GetInstance().Diamond);
                // Only the tile of the game in the saved slot offers to resume.
                Assert.True(host.Get(Tile(1) + "/resume").ActiveSelf);
                Assert.False(host.Get(Tile(3) + "/resume").ActiveSelf);
                // The tap must reopen 1002, the level left open, and not the first level.
                host.Tap(Tile(1));
                host.Run(0.5f);
                var m = World.FindObjectOfType<M0011>()!;
                Assert.Equal(1002, m.CheckPoint);
                Assert.Equal(1, m.hintLinkCount);
                Assert.Equal([0, 1, 2], m.paths[1]);
                Assert.Equal([8, 7, 6], m.paths[3]);
                Assert.Equal(1, m.Board!.Moves);
                Assert.Equal(0, World.ExceptionCount);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    // A kept board that does not fit its level: damaged, kept for a record made again since, or
    // kept before boards carried the stamp of their record. Each opens the level empty, with one
    // log line, and the key is gone or ignored from then on.
    [Theory]
    [InlineData("damaged", "kept board of level 1001 discarded")]
    [InlineData("other record", "kept board of level 1001 dropped: the level has been made again since")]
    [InlineData("no stamp", "kept board of level 1001 dropped: it was kept for the level's earlier record")]
    public void A_kept_board_that_does_not_fit_its_level_opens_the_level_empty_and_says_so_once(string kind, string line)
    {
        // Paths that would fit the fixture's 3 x 3 level, kept under another record's stamp.
        string state = "1,0;0,1,2;5,4;";
        // The damaged board has the right stamp, but its first line jumps from 0 to 4, which are
        // only diagonal neighbours on a 3 × 3 board. The other two share the same fitting paths,
        // so only the foreign or missing stamp can be the reason they are dropped.
        string kept = kind switch
        {
            "damaged" => Stamped("9,0;0,4;;"),
            "other record" => Stamped(state, "3;0,3,6;1,4,7;2,5,8"),
            _ => state,
        };
        // The slot names game 1 and its score names level 1001, so the tile resumes that level and
        // meets the planted board.
        using var host = Start(() =>
        {
            SkipGuide();
            GM.GetInstance().SetSavedGameID(1);
            GM.GetInstance().SaveScore(1, 1001);
            Prefs.SetString(DotJoinKeys.OldGame(1001), kept);
        });
        host.Tap(Tile(1));
        host.Run(0.5f);
        var m = World.FindObjectOfType<M0011>()!;
        Assert.Equal(1001, m.CheckPoint);
        Assert.All(m.paths, p => Assert.Empty(p));
        // Counted, not just searched for, since a line logged twice would mean the board was read
        // and refused twice.
        Assert.Equal(1, host.LogLines.Lines.Count(l => l.Message.Contains(line, StringComparison.Ordinal)));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_kept_board_carries_its_records_stamp_and_reopens_under_it()
    {
        using var host = Start(SkipGuide);
        var screen = OpenLevel(host, 1001, []);
        var m = screen.Model;
        m.Press(0);
        m.Enter(1);
        m.Release();
        // Stamped with no board gives the stamp alone, so this checks the start of the stored text
        // and leaves the rest open.
        Assert.StartsWith(Stamped(""), Prefs.GetString(DotJoinKeys.OldGame(1001), ""), StringComparison.Ordinal);
        // Opening another level and coming back makes the model read the board from the store, not
        // from memory.
        m.StartNewGame(1002);
        m.StartNewGame(1001);
        Assert.Equal([0, 1, 2], m.paths[1]);
        Assert.Equal(0, World.ExceptionCount);
    }
}

/// <summary>
/// Paid hints are worth diamonds, so these tests follow them through restarts, dropped boards and
/// changes of level.
/// </summary>
public class KeptBoardTests
{
    [Theory]
    [InlineData("button")]
    [InlineData("pause")]
    public void Restart_keeps_the_hints_paid_for_the_level_and_clears_the_rest(string how)
    {
        // Exactly the price of one hint, so a restart that charged again or paid back would show
        // in the balance of 0.
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, 50); });
        var screen = OpenLevel(host, 1002);
        host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/btnHint")));
        Assert.Equal(0, GM.GetInstance().Diamond);
        // A line of the player's own in colour 3, which the restart has to clear while the hint's
        // colour 1 stays.
        screen.Model.Press(8);
        screen.Model.Enter(7);
        screen.Model.Release();
        if (how == "button") host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/btnRefresh")));
        else
        {
            host.Back();
            host.Run(0.5f);
            host.Tap(HeadlessHost.CenterOf(TopPopup()!.GetComponent<Pause>()!.m_btn_refresh!.node));
        }
        host.Run(0.5f);
        var m = World.FindObjectOfType<M0011>()!;
        Assert.Equal(1002, m.CheckPoint);
        Assert.Equal(1, m.hintLinkCount);
        Assert.Equal([0, 1, 2], m.paths[1]);
        Assert.Empty(m.paths[3]);
        Assert.Equal(0, m.Board!.Moves);
        Assert.Equal(0, GM.GetInstance().Diamond);
        // A second restart keeps it too, and a reopened level still has it.
        host.Tap(HeadlessHost.CenterOf(host.Get(screen.node.Path + "/m_panel_area/m_game_body/btnRefresh")));
        // Leaving for 1001 and returning shows that the restarted board was stored with its hint,
        // not only kept on screen.
        m.StartNewGame(1001);
        m.StartNewGame(1002);
        Assert.Equal([0, 1, 2], m.paths[1]);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_kept_board_that_opens_solved_goes_through_the_win()
    {
        using var host = Start(() =>
        {
            SkipGuide();
            GM.GetInstance().SetSavedGameID(1);
            GM.GetInstance().SaveScore(1, 1001);
            // Each line runs from end to end as in the level's record, so there is nothing left to
            // draw and the level could not be finished by a move.
            Prefs.SetString(DotJoinKeys.OldGame(1001), Stamped("3,0;0,1,2;5,4,3;6,7,8"));
        });
        host.Tap(Tile(1));
        var screen = World.FindObjectOfType<G0011>()!;
        // The win arrives some time after the level opens, so the test waits for the dialog
        // instead of running a fixed time.
        Assert.True(host.RunUntil(() => screen.PassDialog != null, 5f));
        Assert.Equal(1, GM.GetInstance().GetG001ScoreRecord(0));
        Assert.Equal(10, GM.GetInstance().Diamond);
        // A won level keeps no board; otherwise its tile could open it solved again.
        Assert.False(Prefs.HasKey(DotJoinKeys.OldGame(1001)));
        Assert.True(host.LogLines.Contains("kept board of level 1001 is already solved"));
        Press(host, screen.PassDialog!.m_btn_next);
        Assert.True(host.RunUntil(() => screen.Model.CheckPoint == 1002, 2f));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_kept_board_of_an_earlier_record_keeps_the_hints_it_says_were_paid_under_the_new_stamp()
    {
        using var host = Start(() =>
        {
            SkipGuide();
            GM.GetInstance().SetSavedGameID(1);
            GM.GetInstance().SaveScore(1, 1001);
            // There is no stamp, and the paths follow another layout. Only the hint count 1 is
            // taken over, and it is spent on the present level: colour 1 becomes 0, 1, 2 and not
            // the stored 0, 3, 6.
            Prefs.SetString(DotJoinKeys.OldGame(1001), "4,1;0,3,6;1,4;");
        });
        host.Tap(Tile(1));
        host.Run(0.5f);
        var m = World.FindObjectOfType<M0011>()!;
        Assert.Equal(1, m.hintLinkCount);
        Assert.Equal([0, 1, 2], m.paths[1]);
        Assert.Empty(m.paths[2]);
        Assert.Equal(1, host.LogLines.Lines.Count(l => l.Message.Contains("dropped: it was kept for the level's earlier record; the level starts empty but for its 1 paid hints", StringComparison.Ordinal)));
        // The board is stored again under the present stamp, so the next opening finds one that
        // fits.
        Assert.StartsWith(Stamped(""), Prefs.GetString(DotJoinKeys.OldGame(1001), ""), StringComparison.Ordinal);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_damaged_kept_board_keeps_the_hints_it_says_were_paid()
    {
        using var host = Start(() =>
        {
            SkipGuide();
            GM.GetInstance().SetSavedGameID(1);
            GM.GetInstance().SaveScore(1, 1001);
            // The stamp fits but the last list holds no cell id, so the whole board is dropped,
            // even the readable 5, 4 of colour 2. The 1 in the head still brings back the hint's
            // line.
            Prefs.SetString(DotJoinKeys.OldGame(1001), Stamped("4,1;0,1,2;5,4;x"));
        });
        host.Tap(Tile(1));
        host.Run(0.5f);
        var m = World.FindObjectOfType<M0011>()!;
        Assert.Equal(1, m.hintLinkCount);
        Assert.Equal([0, 1, 2], m.paths[1]);
        Assert.Empty(m.paths[2]);
        Assert.True(host.LogLines.Contains("but for its 1 paid hints"));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Each_level_keeps_its_own_board_until_it_is_won_so_paid_hints_survive_playing_another_level()
    {
        using var host = Start(() => { SkipGuide(); Prefs.SetInt(GM.KEY_DIAMOND, 50); });
        var screen = OpenLevel(host, 1001);
        // Asks the model directly for the hint, without the button; the 50 diamonds pay for this
        // one.
        Assert.True(screen.Model.Hint().Accepted);
        screen.Model.StartNewGame(1002);
        screen.Model.Press(8);
        screen.Model.Enter(7);
        screen.Model.Release();
        // Level 1002 was played in between and has a board of its own under its own key, so the
        // hint on 1001 must come back untouched.
        screen.Model.StartNewGame(1001);
        Assert.Equal(1, screen.Model.hintLinkCount);
        Assert.Equal([0, 1, 2], screen.Model.paths[1]);

        Win(host, screen);
        // The win removes the board of the level won and no other.
        Assert.False(Prefs.HasKey(DotJoinKeys.OldGame(1001)));
        Assert.True(Prefs.HasKey(DotJoinKeys.OldGame(1002)));
    }
}
