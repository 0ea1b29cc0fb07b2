/*
 * Checks that saved games are held apart per game and that a store with a single slot is converted
 * at start-up. BootOld writes such a store before the game starts and returns the host with a log
 * of the commits that followed. The second test runs two hosts on one data directory to show that
 * the conversion is not repeated. The last one uses only GM calls, to show that ending one game
 * leaves the rest alone.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Tests.Spine;

/// <summary>Each game keeps its own saved game; an older store's one slot moves into its game's keys once.</summary>
public class SavedGamesTests
{
    /// <summary>
    /// The two boards differ in size, 25 cells here and 35 for the other, so a board can be matched
    /// to its game without an id.
    /// </summary>
    private static readonly string DragBoard = string.Join(",", Enumerable.Repeat("3", 25));
    private static readonly string TapBoard = string.Join(",", Enumerable.Repeat("0", 30).Concat(["2", "4", "0", "0", "8"]));

    // An older store: one slot, its owner in the game id key (as an int, or a damaged text).
    private static (HeadlessHost, CommitLog) BootOld(string? id, string board, string life, float? y = null)
    {
        // Boot runs the beforeStart callback before it returns, so the log is set by the time it
        // is handed out.
        CommitLog? log = null;
        var host = TestGame.Boot(beforeStart: () =>
        {
            if (id != null)
            {
                // An id such as "four" is stored as text under a key that normally holds an int.
                if (int.TryParse(id, out int n)) Prefs.SetInt(GM.KEY_GAME_ID, n);
                else Prefs.SetString(GM.KEY_GAME_ID, id);
            }
            // An empty board or life leaves its key absent rather than storing an empty text.
            if (board.Length > 0) Prefs.SetString(GM.KEY_OLD_GAME, board);
            if (life.Length > 0) Prefs.SetString(GM.KEY_OLD_LIFE, life);
            if (y is float f) Prefs.SetFloat(GM.KEY_OLD_POS_Y, f);
            // Installed after the writes above, so the log holds what start-up commits and not
            // this preparation.
            log = CommitLog.Install();
        });
        return (host, log!);
    }

    /// <summary>
    /// The last two cases damage the id in different ways: "four" is no number, and 9 is a number
    /// that belongs to no game.
    /// </summary>
    [Theory]
    // the slot's game id, its board, the game that gets it (0: none)
    [InlineData("4", "drag", 4)]
    [InlineData("2", "tap", 2)]
    // A damaged game id: the board's shape says whose it is.
    [InlineData("four", "drag", 4)]
    [InlineData("9", "tap", 2)]
    public void An_old_stores_saved_game_moves_into_its_games_keys_once_in_one_batch(string id, string board, int owner)
    {
        string text = board == "drag" ? DragBoard : TapBoard;
        string life = board == "drag" ? "1,1,2,0,0" : "0,0,4,0,0";
        var (host, log) = BootOld(id, text, life, board == "tap" ? -220f : null);
        // The host came out of a tuple, so it needs this using to be disposed at the end of the
        // test.
        using var _ = host;
        host.Frame();
        var gm = GM.GetInstance();

        Assert.True(gm.HasSavedGame(owner));
        Assert.Equal(text, gm.GetSavedGameMap(owner));
        Assert.Equal(life, gm.GetSavedLife(owner));
        if (board == "tap") Assert.Equal(-220f, gm.GetSavedPos(owner).Y);
        Assert.False(Prefs.HasKey(GM.KEY_OLD_GAME) || Prefs.HasKey(GM.KEY_OLD_LIFE) || Prefs.HasKey(GM.KEY_OLD_POS_Y));
        foreach (int other in GM.SavedGameIds.Where(g => g != owner)) Assert.False(gm.HasSavedGame(other));
        // A damaged id is repaired too: "four" with a drag board ends as 4.
        Assert.Equal(owner, gm.GameId);
        // The new keys and the removal of the old slot must share one commit; otherwise a kill
        // between them could lose the game or leave it in both places.
        Assert.NotNull(log.CommitWith(GM.KEY_SAVED_GAMES, GM.KeySavedGame(owner), GM.KeyOldGame(owner), GM.KeyOldLife(owner), GM.KEY_OLD_GAME));
        Assert.True(host.LogLines.Contains($"the saved game of game {owner} moved into its own keys"));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_moved_store_never_moves_again_and_a_slot_of_no_game_is_left_where_it_is()
    {
        var dir = TestGame.NewDataDir();
        try
        {
            using (var host = TestGame.Boot(dataDir: dir, beforeStart: () =>
            {
                // Neither the id "x" nor a board of three cells points to a game, so the slot must
                // stay and only a warning is logged.
                Prefs.SetString(GM.KEY_GAME_ID, "x");
                Prefs.SetString(GM.KEY_OLD_GAME, "1,2,3");
            }))
            {
                host.Frame();
                var gm = GM.GetInstance();
                Assert.Equal(0, gm.GameId);
                Assert.All(GM.SavedGameIds, g => Assert.False(gm.HasSavedGame(g)));
                Assert.Equal("1,2,3", Prefs.GetString(GM.KEY_OLD_GAME));
                Assert.Contains(host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("fits no game"));
                // A game of the new kind, then a stray old slot written by something else.
                gm.SetSavedGameID(4);
                gm.SaveGame(4, DragBoard, "1,0,0,0,0");
                // Written straight to Prefs, past GM. Both the id and the board fit game 2, so a
                // second conversion would accept this slot, and finding no game 2 after the
                // restart proves that none ran.
                Prefs.SetInt(GM.KEY_GAME_ID, 2);
                Prefs.SetString(GM.KEY_OLD_GAME, TapBoard);
            }
            using (var host = TestGame.Boot(dataDir: dir))
            {
                host.Frame();
                var gm = GM.GetInstance();
                Assert.Equal(DragBoard, gm.GetSavedGameMap(4));
                Assert.False(gm.HasSavedGame(2));
                Assert.Equal("", gm.GetSavedGameMap(2));
                Assert.False(host.LogLines.Contains("moved into its own keys"));
            }
        }
        finally { TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void Ending_one_games_saved_game_leaves_the_others()
    {
        using var host = TestGame.Boot();
        host.Frame();
        var gm = GM.GetInstance();
        gm.SetSavedGameID(4);
        gm.SaveGame(4, DragBoard, "1,0,0,0,0");
        gm.SetSavedGameID(2);
        gm.SaveGame(2, TapBoard, "0,0,2,0,0", 0, -110);
        // Naming a game as the current one is enough for it to count as saved, even before a board
        // is stored.
        gm.SetSavedGameID(1);
        Assert.Equal(1, gm.GameId);
        Assert.True(gm.HasSavedGame(4) && gm.HasSavedGame(2) && gm.HasSavedGame(1));

        gm.ClearSavedGame(2);
        Assert.False(gm.HasSavedGame(2));
        Assert.True(gm.HasSavedGame(4) && gm.HasSavedGame(1));
        // Game 2 was not the current one, so clearing it leaves the current id at 1.
        Assert.Equal(1, gm.GameId);
        Assert.Equal(DragBoard, gm.GetSavedGameMap(4));
        // Setting 0 ends the current game, here 1, and leaves no game current, while game 4 keeps
        // its save.
        gm.SetSavedGameID(0);
        Assert.False(gm.HasSavedGame(1));
        Assert.Equal(0, gm.GameId);
        Assert.True(gm.HasSavedGame(4));
    }
}
