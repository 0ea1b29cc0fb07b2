/*
 * Checks the home screen's game chooser through a headless host: score labels, opening and leaving
 * games, the back key, unfinished controls and sharing. A test usually writes preferences before
 * the home scene is built, taps nodes by path, and then reads both the scene nodes and the
 * chooser's own fields. Preferences have to be in place before the scene starts, because that is
 * when labels, resume marks and the first-start decision are worked out. Two starts that share a
 * data directory stand for a player closing and reopening the game.
 */
using PuzzleTrio.Engine.Services;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.HomeScreen;

public class ChooserTests
{
    /// <summary>
    /// The stored record is a comma-separated list with one field per tile. Tiles 1 and 3 show
    /// their field against a total, 2 and 4 show it alone with thousands grouped, so 1234 reads
    /// 1,234. Missing and unreadable fields both count as zero: "3,x" keeps the 3 and gives 0 for
    /// the other three.
    /// </summary>
    [Theory]
    [InlineData("0,0,0,0", "Best 0/150", "Best 0", "Best 0/1050", "Best 0")]
    [InlineData("12,999,40,1234", "Best 12/150", "Best 999", "Best 40/1050", "Best 1,234")]
    [InlineData("5,6,7", "Best 5/150", "Best 6", "Best 7/1050", "Best 0")]
    [InlineData("3,x", "Best 3/150", "Best 0", "Best 0/1050", "Best 0")]
    [InlineData("garbage", "Best 0/150", "Best 0", "Best 0/1050", "Best 0")]
    public void Tiles_show_the_best_score_fields_and_damaged_fields_read_as_zero(string stored, string t1, string t2, string t3, string t4)
    {
        using var host = Start(beforeHome: () => { SkipGuide(); Prefs.SetString(GM.KEY_RECORD_SCORE, stored); });
        string[] expected = [t1, t2, t3, t4];
        for (int i = 1; i <= 4; i++)
            Assert.Equal(expected[i - 1], host.Get(Tile(i) + "/txtScore").GetComponent<Text>()!.text);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_damaged_score_record_is_written_back_sound_and_a_rising_record_rewrites_its_label()
    {
        using var host = Start(beforeHome: () => { SkipGuide(); Prefs.SetString(GM.KEY_RECORD_SCORE, "3,x"); });
        // Saving tile 4 rewrites the whole record, not just one field, so "3,x" becomes
        // "3,0,0,1500". The label is read without running a frame, so the save itself has to
        // refresh it.
        GM.GetInstance().SaveScoreRecord(4, 1500);
        Assert.Equal("3,0,0,1500", Prefs.GetString(GM.KEY_RECORD_SCORE));
        Assert.Equal("Best 1,500", host.Get(Tile(4) + "/txtScore").GetComponent<Text>()!.text);
    }

    [Fact]
    public void First_start_opens_drag_merge_at_once_and_the_next_start_shows_the_list()
    {
        // Both starts use this directory, so the flag written by the first is there for the
        // second. The random suffix keeps parallel or repeated runs from sharing preferences.
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-home-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // No SkipGuide here: an unset flag is what makes this a first start.
            using (var host = Start(dir))
            {
                var chooser = Chooser(host);
                // The flag is already 1 while the game is still open, so quitting now would not
                // bring the guide back.
                Assert.Equal(1, Prefs.GetInt(GameList.KEY_GUIDE_GAMESTART));
                Assert.Equal(4, chooser.ChoseIdx);
                Assert.True(chooser.content.ActiveSelf);
                Assert.False(chooser.gamelist.ActiveSelf);
                Assert.NotNull(chooser.content.Find("G003"));
                Assert.False(host.Get("MainScene/panel_content/menubar").ActiveSelf); // bottom bar hidden while a game shows
            }
            using (var host = Start(dir))
            {
                var chooser = Chooser(host);
                Assert.Equal(0, chooser.ChoseIdx);
                Assert.True(chooser.gamelist.ActiveSelf);
                Assert.False(chooser.content.ActiveSelf);
                // The dictionary holds screens built by this chooser, so a fresh start that shows
                // the list has built none.
                Assert.Empty(chooser.m_gameDict);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Opening_a_game_twice_reuses_its_screen_and_return_goes_back_to_the_list()
    {
        using var host = Start(beforeHome: SkipGuide);
        var chooser = Chooser(host);
        // The counter runs on across tests, so only the difference from this value says anything.
        int built = GameScreensBuilt;

        host.Tap(Tile(4));
        var screen = chooser.m_gameDict[4];
        Assert.True(screen.ActiveInHierarchy);
        Assert.True(chooser.m_btn_return.node.ActiveSelf);

        host.Tap("MainScene/panel_content/gamelist/GameContral/btnReturn");
        Assert.True(chooser.gamelist.ActiveSelf);
        Assert.False(chooser.content.ActiveSelf);
        Assert.True(host.Get(Bar("btnShare")).ActiveInHierarchy);

        host.Tap(Tile(4));
        Assert.Same(screen, chooser.m_gameDict[4]);
        // One build for two visits: the second tap found the screen in m_gameDict and only showed
        // it again.
        Assert.Equal(built + 1, GameScreensBuilt);
        Assert.Single(chooser.content.Children);
        // A stand-in screen makes no move, and a game counts as played only once it had one.
        Assert.Equal(0, GameList.PlayCount(4));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_tile_whose_game_is_not_built_opens_nothing()
    {
        using var host = Start(beforeHome: SkipGuide);
        var chooser = Chooser(host);
        host.Tap(Tile(1)); // the dot-join screen is not part of this build
        Assert.True(chooser.gamelist.ActiveSelf);
        Assert.False(chooser.content.ActiveSelf);
        Assert.True(host.Get(Bar("btnShare")).ActiveInHierarchy);
        Assert.Empty(chooser.m_gameDict);
    }

    [Fact]
    public void A_saved_game_shows_on_its_tile_and_opening_another_game_never_asks_or_takes_it()
    {
        // Tile 2 owns the saved game while tile 4 is opened, which is the case where a question or
        // an overwrite could happen.
        using var host = Start(beforeHome: () => { SkipGuide(); Prefs.SetInt(GM.KEY_GAME_ID, 2); });
        var chooser = Chooser(host);
        Assert.True(host.Get(Tile(2) + "/resume").ActiveSelf);
        Assert.False(host.Get(Tile(4) + "/resume").ActiveSelf);

        host.Tap(Tile(4));
        // Gives a popup one frame to appear, so that the null check below is not simply too early.
        host.Frame();
        Assert.Null(TopPopup());
        Assert.True(chooser.m_gameDict.ContainsKey(4));
        Assert.True(chooser.content.ActiveSelf);
        Assert.True(GM.GetInstance().HasSavedGame(2));
    }

    [Fact]
    public void Back_closes_popups_first_then_asks_before_quitting()
    {
        using var host = Start(beforeHome: SkipGuide);
        host.Tap("MainScene/top/btnLevel");
        Assert.NotNull(TopPopup());

        // An open popup uses up this key press; only a press with nothing in front may lead to the
        // quit question.
        host.Back();
        host.Frame();
        Assert.Null(TopPopup());
        Assert.False(host.QuitRequested);

        host.Back();
        host.Run(0.5f);
        var quit = TopPopup();
        Assert.NotNull(quit);
        // Back alone never sets QuitRequested here; the request comes from the confirm button.
        host.Tap(quit!.Path + "/btnOk");
        Assert.True(host.QuitRequested);
    }

    [Theory]
    [InlineData("menubar/btnShop")]
    [InlineData("menubar/btnSkin")]
    [InlineData("top/gold/btnGoldAdd")]
    public void A_control_with_nothing_behind_it_is_tagged_and_says_so(string control)
    {
        using var host = Start(beforeHome: SkipGuide);
        // The menubar controls live under panel_content and are found by the first lookup. The
        // gold button hangs directly under MainScene, so its first lookup gives null and the
        // second path is used.
        var button = host.Find("MainScene/panel_content/" + control) ?? host.Get("MainScene/" + control);
        Assert.True(button.Find("soon")!.ActiveInHierarchy);
        Assert.Equal("Soon", button.Find("soon/Text")!.GetComponent<Text>()!.text);
        host.Tap(button.Path);
        host.Frame();
        // Exactly one toast is expected, so a tap that reported twice would fail too.
        Assert.Equal(["Coming soon!"], Toasts());
        Assert.True(Chooser(host).gamelist.ActiveSelf);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void The_quit_question_shows_only_its_own_buttons_from_its_first_frame()
    {
        using var host = Start(beforeHome: SkipGuide);
        // Presses Back until a popup appears, three times at most, and runs no frame in between.
        // The buttons are therefore examined before any frame could hide the wrong ones.
        for (int i = 0; i < 3 && TopPopup() == null; i++) host.Back();
        var quit = TopPopup();
        Assert.NotNull(quit);
        // A button that is missing and one that is inactive both drop out, since a null ActiveSelf
        // is not equal to true. The result keeps the order of the array.
        var shown = new[] { "btnOk", "btnCancel", "btnConfirm", "btnVideo" }.Where(b => quit!.Find(b)?.ActiveSelf == true);
        Assert.Equal(["btnOk", "btnCancel"], shown);
    }

    [Fact]
    public void Back_inside_a_game_with_nothing_saved_returns_to_the_list()
    {
        using var host = Start(beforeHome: SkipGuide);
        var chooser = Chooser(host);
        host.Tap(Tile(4));
        host.Back();
        Assert.True(chooser.gamelist.ActiveSelf);
        Assert.Null(TopPopup());
    }

    [Fact]
    public void Sharing_puts_the_message_on_the_clipboard_after_a_second_and_counts_the_share_task()
    {
        var device = new FakeDeviceServices();
        using var host = Start(device: device, beforeHome: SkipGuide);
        host.Tap(Bar("btnShare"));
        // Nothing may be shared at the moment of the tap; the 1.1 seconds below just pass the one
        // second delay.
        Assert.Empty(device.Shared);
        host.Run(1.1f);
        var (title, message) = Assert.Single(device.Shared);
        Assert.Equal("this is my title", title);
        // The greeting is the English text of TXT_NO_10045 in the fixture's language table, whose
        // trailing space separates it from the address.
        Assert.Equal("Come and play " + MainScene.StorePageAddress, message);
        // Task 100103 is the share task of the fixture's table; one share moves its progress from
        // 0 to 1.
        Assert.Equal(1, TaskData.GetInstance().Get(100103).value);
        Assert.Contains(Toasts(), t => t.Contains("clipboard", StringComparison.Ordinal));
        Assert.True(host.LogLines.Contains("doShare============"));
    }

    [Fact]
    public void An_unknown_page_is_ignored_with_a_log_line()
    {
        using var host = Start(beforeHome: SkipGuide);
        // Raises the page event directly, because no button on the screen carries an unknown name.
        GlobalEventHandle.EmitClickPageButtonHandle("nowhere", 0);
        Assert.Equal("main", Home(host).curBtnType);
        Assert.True(Chooser(host).gamelist.ActiveInHierarchy);
        Assert.True(host.LogLines.Contains("no page named nowhere"));
    }
}
