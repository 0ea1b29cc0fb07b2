/*
 * Tests the rules of tap-merge on the model without a screen: landing, merging, closing up, coin,
 * draws, saving and restoring, and the end line. A scope sets up a fresh profile; With loads a
 * board from text and Start begins the way the game does, from the store or empty. Most tests fire
 * a whole shot through the bot, but some call AddBock, Delete, Down or AutoDelete singly to see
 * one stage of it. Cells are indexed row * 5 + column from the bottom left, so the top row is 30
 * to 34. The store tests at the end count commits through a wrapper around the profile's store.
 */
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.TapMerge;

public class M002Tests
{
    // Boards list rows from the top row (6) down; rows left out are empty.
    public static TheoryData<string, string, int, int, string, int, int> Shots => new()
    {
        // name, board, next block, column, board after the whole shot, score, merges
        { "lands below the lowest block", "2 . . . .\n4 . . . .", 8, 0, "2 . . . .\n4 . . . .\n8 . . . .", 0, 0 },
        { "lands at the top of an empty column", ". . . . .", 2, 3, ". . . 2 .", 0, 0 },
        { "two 4s leave an 8", "4 . . . .", 4, 0, "8 . . . .", 20, 1 },
        { "three 4s leave a 16", "4 4 . . .", 4, 0, "16 . . . .", 40, 1 },
        { "four 2s leave an 8", "2 2 2 . .", 2, 1, ". 8 . . .", 30, 1 },
        { "five 2s leave a 16", "2 2 2 2 .", 2, 3, ". . . 16 .\n. . . . .", 40, 1 },
        { "six 2s leave a 16", "2 2 2 . .\n2 . 2 . .", 2, 1, ". 16 . . .", 50, 1 },
        { "a side neighbour merges too", "2 16 . . .\n4 . . . .", 4, 1, "2 16 . . .\n. 8 . . .", 20, 1 },
        {
            "the merged block closes up and merges again",
            "8 4 . . .", 4, 1, ". 16 . . .", 20 + 30, 2
        },
        {
            "a chain of three",
            "16 8 . . .\n. 4 . . .", 4, 1, ". 32 . . .", 20 + 30 + 40, 3
        },
        { "unequal neighbours stay", "2 4 . . .\n8 . . . .", 16, 0, "2 4 . . .\n8 . . . .\n16 . . . .", 0, 0 },
    };

    /// <summary>
    /// The scores fit 10 * exponent of the merged number * blocks absorbed: two 4s give 10 * 2 * 1
    /// = 20, three 4s give 40 and six 2s give 10 * 1 * 5 = 50. In a chain each merge adds its own
    /// share, 20 + 30 + 40 for 4s, 8s and 16s. The new number in these rows is the group's sum
    /// rounded up to a power of two: five 2s make 10, so 16 is left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_lands_merges_closes_up_and_chains(string name, string board, int next, int col, string after, int score, int merges)
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With(board, next);
        var bot = new TapMergeBot(m, 1);

        var outcome = bot.Shoot(col);

        Assert.False(outcome.Refused, name);
        Assert.Equal(Normalise(after), m.ToText());
        Assert.Equal(score, m.Score);
        Assert.Equal(merges, outcome.Merges);
        Assert.False(m.IsPlaying);
        // The shot stores board and score itself; nothing here asks for a save.
        Assert.Equal(m.FormatSaved(), GM.GetInstance().GetSavedGameMap(2));
        Assert.Equal(score, GM.GetInstance().GetScore(2));
    }

    /// <summary>
    /// ToText prints all seven rows while the tables leave out empty ones, so the expected text is
    /// parsed and printed again before the comparison.
    /// </summary>
    private static string Normalise(string rows)
    {
        var map = TapMergeText.Parse(rows);
        return TapMergeText.Format(map);
    }

    [Fact]
    public void Finishing_the_guide_notes_it_in_the_replay_and_the_profile_in_one_commit()
    {
        using var scope = new TapMergeModelScope(guideFinished: false);
        var m = scope.Start();
        // Installed after Start, so that the commits of starting the game are not counted.
        var log = Spine.CommitLog.Install();

        m.FinishGuide();

        // A kill between the two would replay a guide the profile never finished.
        var commit = Assert.Single(log.Commits);
        Assert.Contains(M002.KEY_GUIDE, commit);
        Assert.Contains(commit, k => k.StartsWith(M002.KEY_REPLAY, StringComparison.Ordinal));
        Assert.True(m.IsFinishGuide);
    }

    [Fact]
    public void A_game_given_up_for_another_game_lends_its_score_to_no_new_board()
    {
        using var scope = new TapMergeModelScope();
        var gm = GM.GetInstance();
        gm.SaveScore(2, 130);   // a tap-merge game at 130 ...
        gm.SetSavedGameID(1);   // ... given up when a dot-join level took the slot
        // The slot belongs to another game, so there is no board to go with the stored 130. Start
        // must begin at 0 and also write that 0 back, or the old score could turn up with a later
        // board.
        var m = scope.Start();
        Assert.Equal(0, m.Score);
        Assert.Equal(0, gm.GetScore(2));
    }

    [Fact]
    public void A_merge_reports_the_group_landed_cell_first_and_the_experience_of_every_absorbed_block()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("2 2 2 . .", 2);
        List<int>? group = null;
        int landed = -1;
        // The handler copies the group, so the list checked below is the one that was reported,
        // whatever becomes of the model's own.
        m.DoDeleteHandle += (g, i) => { group = [.. g]; landed = i; };
        int exp = GM.GetInstance().Exp;

        // The shot is taken apart: AddBock only places the block, in row 5 under the middle 2, and
        // Delete then merges its group. Closing up is not called, so the result stays at 26 and
        // the model still counts as playing.
        int row = m.AddBock(1);
        m.Delete(M002.GetIndex(row, 1));

        Assert.Equal(26, landed);
        // Flood fill order: left, right, below, above.
        Assert.Equal([26, 31, 30, 32], group);
        Assert.Equal(8, m.GetNumber(26));
        Assert.True(m.IsPlaying);
        // Four blocks took part and one remains, so three were absorbed, worth one point each.
        Assert.Equal(exp + 3, GM.GetInstance().Exp);
    }

    [Fact]
    public void A_shot_that_touches_no_equal_block_is_saved_with_the_new_block_and_reports_nothing_merged()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("4 . . . .", 2);
        int nulls = 0, deletes = 0;
        m.DoNullDelete += () => nulls++;
        m.DoDeleteHandle += (_, _) => deletes++;

        // The new 2 lands under the 4 and finds no equal neighbour. The model says so through
        // DoNullDelete instead of staying silent, so a listener hears of a shot that merges
        // nothing too.
        int row = m.AddBock(0);
        m.Delete(M002.GetIndex(row, 0));

        Assert.Equal((1, 0), (nulls, deletes));
        Assert.Equal(Normalise("4 . . . .\n2 . . . ."), m.ToText());
        // The stored text starts at the bottom left, index 0, so the new 2 in row 5 comes at place
        // 25 and the 4 above it at place 30.
        Assert.StartsWith("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,0,0,0,0,4,", GM.GetInstance().GetSavedGameMap(2));
    }

    [Fact]
    public void A_shot_into_a_full_column_or_off_the_board_changes_nothing()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .", 8);
        string board = m.ToText(), saved = GM.GetInstance().GetSavedGameMap(2), tray = GM.GetInstance().GetSavedLife(2);

        // The column is full in the first call and outside 0 to 4 in the other two. All three
        // answer -1, and neither the board, the next block nor the store may change.
        Assert.Equal(-1, m.AddBock(0));
        Assert.Equal(-1, m.AddBock(-1));
        Assert.Equal(-1, m.AddBock(5));

        Assert.Equal(board, m.ToText());
        Assert.Equal(8, m.GetBlood());
        Assert.Equal(saved, GM.GetInstance().GetSavedGameMap(2));
        Assert.Equal(tray, GM.GetInstance().GetSavedLife(2));
    }

    /// <summary>
    /// A move reads source-&gt;target by cell index. 15-&gt;25 takes the block at row 3 of column 0
    /// to row 5, right below the 2. A block goes to its final cell in one move, however wide the
    /// gap, and the moves come column by column, as in 16-&gt;21 followed by 24-&gt;34.
    /// </summary>
    public static TheoryData<string, string, string> Closings => new()
    {
        // board before, board after, moves
        { "2 . . . .\n. . . . .\n. . . . .\n4 . . . .", "2 . . . .\n4 . . . .", "15->25" },
        { "2 . . . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n8 . . . .", "2 . . . .\n8 . . . .", "5->25" },
        { ". 2 . . .\n. 4 . . .\n. . . . 8\n. 16 . . .", ". 2 . . 8\n. 4 . . .\n. 16 . . .", "16->21,24->34" },
        { "2 2 . . .", "2 2 . . .", "" },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void Closing_up_moves_blocks_toward_the_top_row_and_reports_each_move(string before, string after, string moves)
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With(before);
        List<sDropData>? reported = null;
        // Closing up never brings in new blocks, so the second list must be empty. The handler
        // runs even when nothing moves: the last row of the table expects an empty list, and a
        // null one would make the Join below throw.
        m.DoDropHandle += (d, added) => { reported = d; Assert.Empty(added); };

        m.Down();

        Assert.Equal(Normalise(after), m.ToText());
        Assert.Equal(moves, string.Join(",", reported!));
    }

    [Fact]
    public void A_cascade_merges_the_pair_that_holds_the_highest_index_first()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("4 4 . 2 2");
        int landed = -1;
        m.DoDeleteHandle += (_, i) => landed = i;

        // Both pairs in the top row could merge, 30 with 31 and 33 with 34. The one holding 34
        // goes first and the result stays in that cell. One call makes one merge, so the two 4s
        // are still there.
        m.AutoDelete();

        Assert.Equal(34, landed);
        Assert.Equal(Normalise("4 4 . . 4"), m.ToText());
    }

    public static TheoryData<int, int, int, bool> BestNumbers => new()
    {
        // stored best, merged number, stored best after, raises the new-number event
        { 0, 64, 64, false },
        { 0, 128, 128, true },
        { 256, 128, 256, false },
    };

    /// <summary>
    /// A 64 becomes the stored best but is not announced, a 128 is both, and a 128 made when 256 is
    /// already the best is neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(BestNumbers))]
    public void A_new_best_number_is_counted_and_above_64_announced(int stored, int made, int after, bool announced)
    {
        using var scope = new TapMergeModelScope();
        AchiveData.GetInstance().Add(AchiveData.TYPE_COMBINE, stored, false);
        // Half of the wanted number on the board and half as the next block, so the one merge
        // makes exactly that number: 64 on 64 gives 128.
        var m = scope.With($"{made / 2} . . . .", made / 2);
        var raised = new List<int>();
        m.DoCompMaxNumber += raised.Add;

        new TapMergeBot(m, 1).Shoot(0);

        Assert.Equal(after, AchiveData.GetInstance().Get(AchiveData.TYPE_COMBINE).value);
        Assert.Equal(announced ? [made] : [], raised);
    }

    [Fact]
    public void Doubling_stops_at_the_largest_int_power_of_two()
    {
        // Six blocks are worth three doublings, which would take 1 << 29 to 2 to the 32nd. An int
        // holds no power of two above 1 << 30, so the result stays there and does not overflow;
        // two blocks of 1 << 30 give one of the same number.
        Assert.Equal(1 << 30, M002.MergedNumber(1 << 29, 6));
        Assert.Equal(1 << 30, M002.MergedNumber(1 << 30, 2));
    }

    [Fact]
    public void A_block_landing_on_the_coin_pays_one_diamond_and_the_coin_follows_its_column_up()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("2 8 . . .\n4 . . . .", 4);
        m.CoinIndex = M002.GetIndex(4, 0);
        int diamonds = GM.GetInstance().Diamond;

        // The merge empties (5,0); the coin rises to it, below the column's lowest block.
        var first = new TapMergeBot(m, 1).Shoot(1);
        // The 4 lands at (5,1) and takes the 4 beside it to make an 8, which then merges with the
        // 8 above. The 16 closes up to the top row.
        Assert.Equal(2, first.Merges);
        Assert.Equal(Normalise("2 16 . . ."), m.ToText());
        Assert.Equal(M002.GetIndex(5, 0), m.CoinIndex);

        // The block after a shot is drawn at random; fixing it to 4 keeps it from merging with the
        // 2 it lands under.
        m.SetNext(4);
        var second = new TapMergeBot(m, 1).Shoot(0);

        Assert.True(second.Coin);
        Assert.Equal(-1, m.CoinIndex);
        Assert.Equal(diamonds + 1, GM.GetInstance().Diamond);
    }

    [Fact]
    public void The_coin_goes_below_the_lowest_block_of_a_drawn_column_and_never_twice()
    {
        using var scope = new TapMergeModelScope();
        var seen = new HashSet<int>();
        // One seeded generator supplies the seed of each round, so the 60 rounds differ from each
        // other but are the same on every run.
        var seeds = new PuzzleTrio.Engine.Services.Rng(3);
        for (int i = 0; i < 60; i++)
        {
            var m = scope.Start(seeds.Range(0, int.MaxValue));
            m.LoadText("2 . 4 . .\n4 . 8 . .\n2 . 2 . .\n4 . 4 . .\n2 . 2 . .\n4 . 4 . .\n2 . 2 . .");
            int raised = 0;
            m.OnRandomCoinHandle = () => raised++;

            m.RandomCoinPosition();

            // The event comes once for a draw even when the draw places no coin and the index
            // stays at -1.
            Assert.Equal(1, raised);
            seen.Add(m.CoinIndex);
            // Columns 0 and 2 are full; the others are empty, so the coin hangs in their top row.
            Assert.Contains(m.CoinIndex, new[] { -1, 31, 33, 34 });

            int placed = m.CoinIndex;
            // The second call needs a coin on the board. If the draw placed none, one is put at 33
            // by hand, and the call must then neither move it nor raise the event.
            m.CoinIndex = placed >= 0 ? placed : 33;
            m.RandomCoinPosition();
            Assert.Equal(1, raised);
            Assert.Equal(placed >= 0 ? placed : 33, m.CoinIndex);
        }
        // Sixty rounds are enough to meet every outcome: no coin, and each of the three empty
        // columns.
        Assert.Equal([-1, 31, 33, 34], seen.Order());
    }

    [Fact]
    public void Clearing_rows_for_a_continue_takes_three_rows_or_up_to_the_top()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("2 2 2 2 2\n4 4 4 4 4\n8 8 8 8 8\n2 2 2 2 2\n4 4 4 4 4\n8 8 8 8 8");

        // Mode 2 clears the row of the given cell and up to two rows above it. From 25 there are
        // only rows 5 and 6, so ten cells go; from 5 it is rows 1 to 3, cells 5 to 19. The cells
        // come back in rising order. Row 4 lies between the two ranges and stays where it is,
        // since clearing does not close up.
        Assert.Equal(Enumerable.Range(25, 10), m.Use(25, 2));
        Assert.Equal(Enumerable.Range(5, 15), m.Use(5, 2));
        Assert.Equal(Normalise(". . . . .\n. . . . .\n8 8 8 8 8"), m.ToText());
        Assert.Equal(m.FormatSaved(), GM.GetInstance().GetSavedGameMap(2));
    }

    [Fact]
    public void Clearing_by_number_lists_column_by_column_from_the_bottom()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("4 2 4 . .\n2 4 . . .");

        // Mode 3 takes every block with the number of the given cell, here the 4s. Cell 26 comes
        // before 32 because column 1 is read before column 2. Mode 1 takes only the given cell.
        Assert.Equal([30, 26, 32], m.Use(30, 3));
        Assert.Equal([25], m.Use(25, 1));
        Assert.Equal(Normalise(". 2 . . .\n. . . . ."), m.ToText());
    }

    [Fact]
    public void Next_blocks_follow_the_table_weights_in_file_order()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.Start(11);
        // The default table draws 2, 4 and 8 at 50, 30 and 20 percent. For 10,000 draws the spread
        // is at most about 50, so a margin of 300 holds easily, and the fixed seed makes the
        // counts the same each time.
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < 10_000; i++)
        {
            int n = m.RandomBlood();
            counts[n] = counts.GetValueOrDefault(n) + 1;
        }
        Assert.Equal([2, 4, 8], counts.Keys.Order());
        Assert.InRange(counts[2], 4700, 5300);
        Assert.InRange(counts[4], 2700, 3300);
        Assert.InRange(counts[8], 1700, 2300);
    }

    [Fact]
    public void A_table_row_that_is_no_power_of_two_is_left_out_of_the_draw_and_reported_once()
    {
        using var scope = new TapMergeModelScope();
        // Three rows replace the table: 3 is no power of two, 16 is one but has weight 0, and 32
        // alone can be drawn. Both bad rows are named in the log once, not once for each of the 50
        // draws.
        PuzzleTrio.Game.Core.Configs.TLifes.Clear();
        TapMergeModelScope.AddLife(90, 3, 50);
        TapMergeModelScope.AddLife(91, 16, 0);
        TapMergeModelScope.AddLife(92, 32, 10);
        var m = scope.Start();

        for (int i = 0; i < 50; i++) Assert.Equal(32, m.RandomBlood());
        Assert.Single(scope.Log.Lines, l => l.Message.Contains("row 90"));
        Assert.Single(scope.Log.Lines, l => l.Message.Contains("row 91"));
    }

    [Fact]
    public void The_guide_game_starts_empty_with_2s_and_the_sliding_offset_at_the_top()
    {
        using var scope = new TapMergeModelScope(guideFinished: false);
        // A leftover offset from an earlier game. The guide must not start with its board already
        // slid down, so Start has to set the stored position back to zero.
        Prefs.SetFloat(GM.KeyOldPosX(2), 3f);
        Prefs.SetFloat(GM.KeyOldPosY(2), -250f);
        var m = scope.Start();

        Assert.Equal(1, m.GetMapMaxNumber());
        // The tray has five places and the next block sits in the middle one. The guide always
        // hands out a 2 there, also after AddLife.
        Assert.Equal([0, 0, 2, 0, 0], m.BloodList);
        m.AddLife();
        Assert.Equal(2, m.GetBlood());
        Assert.Equal(Vector2.Zero, GM.GetInstance().GetSavedPos(2));
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
        Assert.False(m.IsFinishGuide);

        m.FinishGuide();
        Assert.Equal(1, Prefs.GetInt(M002.KEY_GUIDE));
    }

    [Fact]
    public void A_saved_game_comes_back_exactly_on_the_next_start()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("2 16 4 . 1024\n8 . 2 . .\n4 . . . .", 8);
        m.Score = 730;
        m.SaveGame();

        // The text begins with row 0, so the top row "2 16 4 . 1024" comes last.
        Assert.Equal("0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,4,0,0,0,0,8,0,2,0,0,2,16,4,0,1024", GM.GetInstance().GetSavedGameMap(2));
        Assert.Equal("0,0,8,0,0", GM.GetInstance().GetSavedLife(2));

        // Dropping the profile object makes the next start read everything from the store. The new
        // seed 99 shows that the next block is restored and not drawn again.
        GM.DropInstance();
        var again = scope.Start(99);

        Assert.Equal(m.ToText(), again.ToText());
        Assert.Equal(8, again.GetBlood());
        Assert.Equal(730, again.Score);
    }

    /// <summary>
    /// The refused boards, in order: one in a slot held by another game, one with too few cells, an
    /// unreadable cell, a 6 that is no power of two, a negative number and an empty text. Only the
    /// last row is sound.
    /// </summary>
    public static TheoryData<int, string, string, bool> Restores => new()
    {
        // saved game id, board text, tray text, restored
        { 4, "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,0,0,0,0", "0,0,2,0,0", false },
        { 2, "0,0,0", "0,0,2,0,0", false },
        { 2, "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,0,x,0,0", "0,0,2,0,0", false },
        { 2, "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,0,6,0,0", "0,0,2,0,0", false },
        { 2, "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,0,-4,0,0", "0,0,2,0,0", false },
        { 2, "", "0,0,2,0,0", false },
        { 2, "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,0,0,0,0", "0,0,4,0,0", true },
    };

    [Theory]
    [MemberData(nameof(Restores))]
    public void Only_a_sound_saved_board_of_this_game_is_restored_and_a_damaged_one_costs_nothing_else(int gameId, string board, string tray, bool restored)
    {
        using var scope = new TapMergeModelScope();
        Prefs.SetInt(GM.KEY_GAME_ID, gameId);
        Prefs.SetString(GM.KeyOldGame(2), board);
        Prefs.SetString(GM.KeyOldLife(2), tray);
        Prefs.SetInt(GM.KEY_DIAMOND, 345);
        Prefs.SetString(GM.KEY_RECORD_SCORE, "0,900,0,0");
        Prefs.SetString(GM.KEY_OLD_SCORE, "0,120,0,0");
        // The keys above were written past the profile object, so it has to load again before
        // Start can see them.
        GM.GetInstance().LoadLocalData();

        var m = scope.Start();

        Assert.Equal(restored ? 2 : 1, m.GetMapMaxNumber());
        // Cell 30 holds the 2 of the stored board, and the 4 comes from the middle of the stored
        // tray.
        if (restored) Assert.Equal((2, 4), (m.GetNumber(30), m.GetBlood()));
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
        Assert.Equal(345, GM.GetInstance().Diamond);
        // The record is kept per game, the second entry being this game's, and survives whatever
        // happens to the board.
        Assert.Equal(900, m.MaxScore);
        Assert.Equal(m.FormatSaved(), GM.GetInstance().GetSavedGameMap(2));
        // A slot held by another game is normal and logs no error; only a board of this game that
        // cannot be used does.
        bool damaged = gameId == 2 && !restored;
        Assert.Equal(damaged, scope.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("M002.StartUp saved board discarded")));
        // The stored score goes with its board: a new board (damaged save, or another game's slot) starts at 0.
        Assert.Equal(restored ? 120 : 0, m.Score);
    }

    [Fact]
    public void A_saved_board_with_gaps_is_closed_up_and_a_damaged_next_block_redrawn_keeping_the_board()
    {
        using var scope = new TapMergeModelScope();
        Prefs.SetInt(GM.KEY_GAME_ID, 2);
        // The 8 lies in row 1 with nothing between it and the 2 in the top row. Every number is
        // sound, so the board is kept and the 8 moves up to row 5.
        Prefs.SetString(GM.KeyOldGame(2), "0,0,0,0,0,8,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,0,0,0,0");
        // Seven places with no block in any of them cannot be a tray. The next block is drawn
        // afresh, so the test can only ask for a power of two.
        Prefs.SetString(GM.KeyOldLife(2), "0,0,0,0,0,0,0");

        var m = scope.Start();

        Assert.Equal(Normalise("2 . . . .\n8 . . . ."), m.ToText());
        Assert.True(M002.IsPowerOfTwo(m.GetBlood()));
        Assert.Contains(scope.Log.Lines, l => l.Message.StartsWith("M002.StartUp saved next block discarded"));
    }

    [Fact]
    public void A_new_game_clears_the_board_score_coin_and_flags_but_keeps_the_best()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("2 4 . . .", 4);
        m.Score = 500;
        // AddScore(1) adds 10 points and carries the best along, so the best is 510 when the new
        // game starts.
        m.AddScore(1);
        m.CoinIndex = 20;
        m.IsStart = m.IsPuase = m.IsGameOver = m.IsPlaying = true;
        int refreshed = 0;
        m.DoRefreshHandle += () => refreshed++;

        m.StartNewGame();

        Assert.Equal(1, m.GetMapMaxNumber());
        Assert.Equal((0, 510, -1), (m.Score, m.MaxScore, m.CoinIndex));
        // All four flags were set above, so each one is shown to be cleared; one left over would
        // hold up or end the new game.
        Assert.False(m.IsStart || m.IsPuase || m.IsGameOver || m.IsPlaying);
        Assert.Equal(1, refreshed);
        Assert.Equal(0, GM.GetInstance().GetScore(2));
        Assert.Equal(510, GM.GetInstance().GetScoreRecord(2));
    }

    /// <summary>
    /// A row is 110 units high, and a block in row r reaches the end line at an offset of -110 * (r
    /// + 1): row 0 at -110, and the 2 at index 26 in row 5 at -660. One unit less is not yet over.
    /// At -880 the game ends even on an empty board, and then no block has crossed, hence -1.
    /// </summary>
    public static TheoryData<string, float, bool, int> EndLines => new()
    {
        // board, offset of the board (0 at the top, negative when slid down), over, first crossing index
        { "2 . . . .", 0f, false, -1 },
        { "2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .", 0f, false, -1 },
        { "2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .", -110f, true, 0 },
        { "2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .\n2 . . . .", -109f, false, -1 },
        { "2 2 . . .\n. 2 . . .", -659f, false, -1 },
        { "2 2 . . .\n. 2 . . .", -660f, true, 26 },
        { ". . . . .", -880f, true, -1 },
    };

    [Theory]
    [MemberData(nameof(EndLines))]
    public void The_game_ends_when_a_block_reaches_the_end_line_or_the_mask_slid_all_the_way(string board, float offset, bool over, int first)
    {
        var map = TapMergeText.Parse(board);
        Assert.Equal(over, TapMergeGeometry.IsOver(map, offset));
        Assert.Equal(first, TapMergeGeometry.FirstCrossingIndex(map, offset));
    }

    [Fact]
    public void The_text_form_reads_what_it_writes()
    {
        var text = "2 . . . 1024\n. . 8 . .\n. . . . .\n. . . . .\n. . . . .\n. . . . .\n4 . . . .";
        Assert.Equal(text, TapMergeText.Format(TapMergeText.Parse(text)));
        // A row must have exactly five cells; a shorter one is refused and not filled up with
        // empty cells.
        Assert.Throws<FormatException>(() => TapMergeText.Parse("2 2"));
    }
}

/// <summary>
/// Watches how a shot writes the profile. A counting wrapper takes the place of the real store
/// after the set-up, so only the writes of the shot itself are seen.
/// </summary>
public class M002StoreTests
{
    /// <summary>Counts where sets land: in which outermost batch, or outside any.</summary>
    private sealed class CountingPrefs(IPrefs inner) : IPrefs
    {
        /// <summary>
        /// Number of open batches. Only the outermost one starts a list in Batches, so the last
        /// list always belongs to the batch now open, and a write at depth 0 counts as outside.
        /// </summary>
        private int _depth;
        public readonly List<List<string>> Batches = new();
        public int OutsideBatch;

        private void Wrote(string key)
        {
            if (_depth == 0) OutsideBatch++;
            else Batches[^1].Add(key);
        }

        public int GetInt(string key, int d = 0) => inner.GetInt(key, d);
        public float GetFloat(string key, float d = 0) => inner.GetFloat(key, d);
        public string GetString(string key, string d = "") => inner.GetString(key, d);
        public void SetInt(string key, int v) { Wrote(key); inner.SetInt(key, v); }
        public void SetFloat(string key, float v) { Wrote(key); inner.SetFloat(key, v); }
        public void SetString(string key, string v) { Wrote(key); inner.SetString(key, v); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { Wrote(key); inner.DeleteKey(key); }
        public void DeleteAll() => inner.DeleteAll();
        public void Save() { }

        public PrefsBatch Batch()
        {
            // The old depth decides whether a new list is needed, and the raised one is passed on
            // as the level, so the outermost batch has level 1. The wrapped store opens its own
            // batch alongside.
            if (_depth++ == 0) Batches.Add(new List<string>());
            return new Counted(this, inner.Batch(), _depth);
        }

        private sealed class Counted(CountingPrefs owner, PrefsBatch inner, int level) : PrefsBatch(level)
        {
            protected override void End(bool keep)
            {
                // Lowering the depth here keeps the two stores in step: the wrapped batch closes
                // together with the counted one.
                owner._depth--;
                inner.Dispose();
            }
        }
    }

    [Fact]
    public void A_chain_of_merges_commits_board_next_block_score_best_and_experience_together_each_written_once()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("16 8 . . .\n. 4 . . .", 4);
        // A coin that is already placed is left alone, so the shot draws none. Column 4 takes no
        // part in the chain, so nothing moves or takes it either.
        m.CoinIndex = 34;
        var store = new CountingPrefs(scope.Store);
        Prefs.Store = store;

        var move = m.Shoot(1);

        Assert.Equal(3, move.Merges);
        // Three merges change the score three times, yet it is written once, after the last. A
        // kill during the shot then finds either the whole old state or the whole new one.
        Assert.Equal(0, store.OutsideBatch);
        var keys = Assert.Single(store.Batches);
        foreach (var key in new[] { GM.KeyOldGame(2), GM.KeyOldLife(2), GM.KEY_OLD_SCORE, GM.KEY_RECORD_SCORE, GM.KEY_EXP })
            Assert.Equal(1, keys.Count(k => k == key));
        Assert.Equal((90, 90), (GM.GetInstance().GetScore(2), GM.GetInstance().GetScoreRecord(2)));
    }

    [Fact]
    public void A_refused_shot_writes_nothing_and_one_that_scores_nothing_leaves_the_stored_score_alone()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.With("2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .", 8);
        var store = new CountingPrefs(scope.Store);
        Prefs.Store = store;

        Assert.True(m.Shoot(0).Refused);
        // A refused shot does not even open a batch.
        Assert.Empty(store.Batches);

        m.Shoot(1);
        var keys = Assert.Single(store.Batches);
        // The 8 lands beside a 2 and merges with nothing, so board and next block are the only
        // keys written, in that order.
        Assert.Equal([GM.KeyOldGame(2), GM.KeyOldLife(2)], keys);
        Assert.Equal(m.FormatSaved(), GM.GetInstance().GetSavedGameMap(2));
    }
}
