/*
 * These tests check how a drag-merge game is started, stored and restored. Most prepare saved text
 * through GM or Prefs, call StartUp, then compare the model with what GM reads back; the last one
 * plays random moves and compares the two after each. The game's data sits under id 4, and the
 * saved game id tells whether that data may be resumed. GM and Prefs are static, so a test that
 * imitates a restart or a new profile must reset them before it builds another M003.
 */
using CsCheck;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;

namespace PuzzleTrio.Game.Tests.DragMerge;

public class M003SaveTests
{
    private const string Spawn = "1:1:40 2:2:20 3:-1:20 4:-2:10 5:3:10";

    [Fact]
    public void First_start_uses_the_guide_board_and_a_tray_of_five_plus_ones()
    {
        using var f = new ModelFixture(guideDone: false);
        f.Model.StartUp();

        // No move has been made, so this text is there only if StartUp itself saves the new game.
        Assert.Equal("4,1,1,5,5,1,3,2,4,2,3,2,1,2,1,3,2,1,2,3,5,4,5,3,2", GM.GetInstance().GetSavedGameMap(4));
        Assert.Equal("1,1,1,1,1", GM.GetInstance().GetSavedLife(4));
        Assert.Equal(4, GM.GetInstance().GetSavedGameID());
        Assert.Equal(-1, f.Model.HeartIndex);
    }

    [Fact]
    public void New_random_boards_hold_no_group_of_three()
    {
        using var f = new ModelFixture();
        var m = f.Model;
        for (int game = 0; game < 200; game++)
        {
            m.StartNewGame();
            // Three equal neighbours would merge on their own, so a fresh board may hold pairs but
            // nothing larger.
            for (int i = 0; i < 25; i++) Assert.True(m.CountGroup(i) <= 2, m.BoardToText());
            var saved = GM.GetInstance().GetSavedGameMap(4);
            // 24 commas mean 25 entries, one for each cell of the 5 by 5 board.
            Assert.Equal(24, saved.Count(c => c == ','));
            Assert.All(saved.Split(','), s => Assert.InRange(int.Parse(s), 1, 5));
        }
        Assert.Equal("1,1,1,1,1", GM.GetInstance().GetSavedLife(4));
    }

    [Fact]
    public void Another_games_save_starts_a_new_board_with_five_plus_ones()
    {
        using var f = new ModelFixture();
        var gm = GM.GetInstance();
        // The saved id names game 2, so the data stored under game 4 must be ignored and then
        // overwritten, after which the id becomes 4.
        gm.SetSavedGameID(2);
        gm.SaveGame(4, "1,2,3", "8", 10, 20);

        f.Model.StartUp();

        Assert.Equal("1 1 1 1 1", string.Join(" ", f.Model.BloodList));
        Assert.Equal(4, gm.GetSavedGameID());
        Assert.NotEqual("1,2,3", gm.GetSavedGameMap(4));
    }

    [Fact]
    public void A_game_given_up_for_another_game_lends_its_score_to_no_new_board()
    {
        using var f = new ModelFixture();
        var gm = GM.GetInstance();
        gm.SaveScore(4, 300);   // a drag-merge game at 300 ...
        gm.SetSavedGameID(1);   // ... given up when a dot-join level took the slot

        f.Model.StartUp();

        // Both places matter: a model at 0 with 300 still stored would bring the old score back at
        // the next start.
        Assert.Equal(0, f.Model.Score);
        Assert.Equal(0, gm.GetScore(4));
    }

    [Fact]
    public void A_saved_game_comes_back_exactly_after_a_restart()
    {
        using var f = new ModelFixture(life3: Spawn);
        var m = f.Model;
        m.StartUp();
        // Steps of 7 modulo 25 visit 0, 7, 14, 21, 3, 10 and so on, giving twelve different cells.
        // The loop stops early if the game ends, since no further move is legal then.
        for (int i = 0; i < 12 && !m.IsGameOver(); i++) m.PlaceAndSettle(i * 7 % 25);
        var text = m.ToText();
        int score = m.Score;
        GM.GetInstance().AddDiamond(30, false);

        // A new process: the profile is read again from the store.
        ModelFixture.ResetStores();
        GM.GetInstance().LoadLocalData();
        // The new model gets its own random seed, so an equal board has to come from the store and
        // not from generating the same numbers again.
        var again = new M003(new Rng(99));
        again.StartUp();

        Assert.Equal(text, again.ToText());
        Assert.Equal(score, again.Score);
        Assert.Equal(-1, again.HeartIndex);
        Assert.Equal(30, GM.GetInstance().Diamond);
    }

    /// <summary>
    /// Each row breaks one half of the save and keeps the other readable, so the discard can be
    /// traced to a single cause. The rows with a bad board entry still have 25 entries (1 + 24, or
    /// 3 + 22), which rules out the length as the reason.
    /// </summary>
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "board too short", "1,2,3", "1,1,1,1,1" },
        { "board too long", string.Join(",", Enumerable.Repeat("2", 26)), "1,1,1,1,1" },
        { "a board entry is not a number", "1,2,x," + string.Join(",", Enumerable.Repeat("2", 22)), "1,1,1,1,1" },
        { "a board entry is negative", "-1," + string.Join(",", Enumerable.Repeat("2", 24)), "1,1,1,1,1" },
        { "a board entry is huge", "100000," + string.Join(",", Enumerable.Repeat("2", 24)), "1,1,1,1,1" },
        { "no board", "", "1,1,1,1,1" },
        { "tray longer than five", string.Join(",", Enumerable.Repeat("2", 25)), "1,1,1,1,1,1" },
        { "a tray entry is not a number", string.Join(",", Enumerable.Repeat("2", 25)), "1,one,1" },
        { "no tray", string.Join(",", Enumerable.Repeat("2", 25)), "" },
    };

    /// <summary>
    /// Only the game itself is thrown away: the score of 900 goes back to 0 in the model and in the
    /// store, while the 55 diamonds belong to the profile and must survive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_saved_game_is_logged_and_replaced_by_a_new_one(string name, string board, string tray)
    {
        using var f = new ModelFixture();
        var gm = GM.GetInstance();
        gm.AddDiamond(55, false);
        gm.SaveScore(4, 900);
        gm.SetSavedGameID(4);
        // The texts go straight to the keys that GM reads, so the damaged form reaches StartUp
        // exactly as written.
        Prefs.SetString(GM.KeyOldGame(4), board);
        Prefs.SetString(GM.KeyOldLife(4), tray);

        f.Model.StartUp();

        Assert.True(f.Host.LogLines.Contains("M003.LoadMapData saved game discarded"), name);
        Assert.Equal("1 1 1 1 1", string.Join(" ", f.Model.BloodList));
        Assert.Equal(0, f.Model.Score);
        Assert.Equal(0, gm.GetScore(4));
        Assert.Equal(55, gm.Diamond);
        for (int i = 0; i < 25; i++) Assert.True(f.Model.CountGroup(i) <= 2);
        // The replacement must parse as well, or the next start would discard it again.
        Assert.True(M003.TryParseSavedBoard(gm.GetSavedGameMap(4), out _, out _));
    }

    [Fact]
    public void A_board_saved_in_the_middle_of_a_move_is_settled_and_a_gappy_tray_closed_up()
    {
        using var f = new ModelFixture();
        var gm = GM.GetInstance();
        gm.SetSavedGameID(4);
        // Cells 1 and 2 were cleared by a merge when the game closed.
        gm.SaveGame(4, "5,0,0,3,4,4,5,1,2,3,3,4,5,1,2,2,3,4,5,1,1,2,3,4,5", "0,2,0,-1,0");
        gm.SaveScore(4, 80);

        f.Model.StartUp();

        // Closing up keeps the order of the entries and moves the zeros to the end. A negative
        // number is a valid tray entry, though a negative board entry counts as damage.
        Assert.Equal("2 -1 0 0 0", string.Join(" ", f.Model.BloodList));
        Assert.Equal(80, f.Model.Score);
        Assert.All(Enumerable.Range(0, 25), i => Assert.InRange(f.Model.GetNumber(i), 1, 5));
        // Numbers fall towards the lower indexes, five cells at a time: the 5 in cell 6 drops into
        // cell 1 and the 1 in cell 7 into cell 2. Cell 0 keeps its 5, which gives 5, 5, 1. The
        // gaps left at the far end of those columns are filled with new numbers.
        Assert.Equal(new[] { 5, 5, 1 }, new[] { f.Model.GetNumber(0), f.Model.GetNumber(1), f.Model.GetNumber(2) });
        Assert.False(f.Host.LogLines.Contains("discarded"));
    }

    // Any sequence of legal moves keeps the board full and quiet, the tray packed, the score
    // rising and the saved game equal to the game in memory. One thread: the profile is static.
    [Fact]
    public void Legal_moves_keep_the_invariants()
    {
        using var f = new ModelFixture(life3: Spawn);
        // A sample is a random seed with 1 to 120 cells to play, so a failing case can be repeated
        // from those two values.
        Gen.Select(Gen.Int[0, 100_000], Gen.Int[0, 24].Array[1, 120])
            .Sample((seed, cells) =>
            {
                // Each sample needs an empty profile. The store is swapped first and the static
                // data reset after it, so nothing from the previous sample is carried over; the
                // guide flag is set so that StartUp deals a random board instead of the fixed
                // guide one.
                Prefs.Store = new MemoryPrefs();
                Prefs.SetInt(M003.KEY_GUIDE, 1);
                ModelFixture.ResetStores();
                var m = new M003(new Rng(seed));
                m.StartUp();
                int last = m.Score;
                foreach (var cell in cells)
                {
                    if (m.IsGameOver()) break;
                    m.PlaceAndSettle(cell);
                    Assert.False(m.IsPlaying);
                    for (int i = 0; i < 25; i++)
                    {
                        // The upper limit is not 5 as on a new board, because placing and merging
                        // build larger numbers, such as 5 + 1 = 6.
                        Assert.InRange(m.GetNumber(i), 1, M003.MAX_SAVED_NUMBER);
                        Assert.True(m.CountGroup(i) <= 2, m.ToText());
                    }
                    Assert.Equal(5, m.BloodList.Count);
                    int firstEmpty = m.BloodList.IndexOf(0);
                    // IndexOf gives -1 for a full tray, which passes. Otherwise everything from
                    // the first zero on must be zero: 2 -1 0 0 0 passes, 2 0 -1 0 0 fails.
                    Assert.True(firstEmpty < 0 || m.BloodList.Skip(firstEmpty).All(b => b == 0), m.ToText());
                    // Equality is allowed, since a move that joins nothing scores nothing.
                    Assert.True(m.Score >= last);
                    last = m.Score;
                    // Comparing after every move, not just at the end, shows that the game could
                    // be closed between any two moves and lose nothing.
                    Assert.Equal(m.BoardToSaveText(), GM.GetInstance().GetSavedGameMap(4));
                    Assert.Equal(m.TrayToSaveText(), GM.GetInstance().GetSavedLife(4));
                    Assert.Equal(m.Score, GM.GetInstance().GetScore(4));
                    Assert.Equal(-1, m.HeartIndex);
                }
            }, iter: 300, threads: 1);
    }
}
