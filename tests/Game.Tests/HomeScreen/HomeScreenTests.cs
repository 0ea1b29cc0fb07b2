/*
 * Covers the home screen around the chooser, and the way into it from the splash. The first class
 * starts directly on the home scene and drives it through global events and taps: banner room, the
 * prop overlay, the bar's entrance and dot-join pages. The second starts from the splash and
 * follows the first start, resuming and leaving a game, in part with the real drag-merge screen.
 * Games that must survive a restart are carried over by a shared data directory.
 */
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.HomeScreen;

public class HomeScreenTests
{
    [Fact]
    public void A_banner_raises_the_content_bottom_and_tells_the_games_to_lay_out_again()
    {
        using var host = Start(beforeHome: SkipGuide);
        int resized = 0;
        GlobalEventHandle.DoChangeSize += () => resized++;
        var panel = host.Get("MainScene/panel_content");
        // The top edge is the anchored position plus half the height. It is taken before the
        // banner arrives, since the panel must shrink from below and not slide up.
        float top = panel.AnchoredPosition.Y + panel.SizeDelta.Y / 2;

        GlobalEventHandle.EmitAdsLayoutHandle(96);

        Assert.Equal(96, UiBits.BottomOffset(panel), 3);
        Assert.Equal(top, panel.AnchoredPosition.Y + panel.SizeDelta.Y / 2, 3); // the top edge stays
        Assert.Equal(96, host.Get("MainScene/AdsPosition").SizeDelta.Y, 3);
        Assert.Equal(96, Home(host).offsetMiny, 3);
        // One banner gives one resize event; a second would make the games lay out twice.
        Assert.Equal(1, resized);
    }

    [Fact]
    public void A_banner_that_arrives_while_a_finger_is_down_makes_its_room_once_the_finger_is_up()
    {
        using var host = Start(beforeHome: SkipGuide);
        var panel = host.Get("MainScene/panel_content");
        host.PointerDown(new Vector2(300, 300));
        host.Frame();

        GlobalEventHandle.EmitAdsLayoutHandle(96);
        // Several frames pass with the finger still down, so a change that was only put off by one
        // frame would be caught.
        host.Frames(3);
        Assert.Equal(0, UiBits.BottomOffset(panel), 3); // nothing moves under the finger

        host.PointerUp(new Vector2(300, 300));
        // The banner event is not sent again: the height of 96 has to be remembered from the time
        // the finger was down.
        host.Frames(2);
        Assert.Equal(96, UiBits.BottomOffset(panel), 3);
    }

    [Fact]
    public void The_prop_overlay_lifts_the_given_objects_and_keeps_them_in_place()
    {
        using var host = Start(beforeHome: SkipGuide);
        var piece = new PuzzleTrio.Engine.Node("piece", host.Get("MainScene/panel_content")) { AnchoredPosition = new Vector2(120, -80) };
        // Position is compared rather than AnchoredPosition, because the latter is relative to the
        // parent and the parent is about to change.
        var before = piece.Position;

        // The first argument says whether the overlay is finished: false lifts the listed nodes
        // into it, true closes it, and then no list is needed.
        GlobalEventHandle.EmitDoUseProps(false, [piece]);
        var overlay = host.Get("MainScene/panel_handle");
        Assert.True(overlay.ActiveSelf);
        Assert.Same(overlay, piece.Parent);
        Assert.Equal(before, piece.Position);

        GlobalEventHandle.EmitDoUseProps(true, null);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void The_main_page_button_on_the_main_page_returns_the_chooser_to_its_list()
    {
        using var host = Start(beforeHome: SkipGuide);
        int home = 0;
        GlobalEventHandle.DoGoHome += () => home++;
        var bar = host.Get("MainScene/panel_content/menubar");
        var share = host.Get(Bar("btnShare"));

        // The main page is already showing, so no page change happens; the event and the restarted
        // entrance are the only effects to see.
        Pages.GoHome(resetChooser: false);
        Assert.Equal(1, home);
        // The button is put back to -200 at once and slides to its resting height of 120 within
        // the half second below.
        Assert.Equal(-200, share.LocalPosition.Y, 1); // the bar's entrance starts again
        host.Run(0.5f);
        Assert.Equal(120, share.LocalPosition.Y, 1);
        Assert.True(bar.ActiveSelf);
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(1, 0)]
    [InlineData(3, -1)]
    public void A_dot_join_catalogue_with_nothing_passed_goes_straight_to_the_first_level(int tile, int record)
    {
        // These tables have no dot-join levels, so the first level cannot be read and the chooser stays.
        using var host = Start(beforeHome: () => { SkipGuide(); GM.GetInstance().SaveG001ScoreRecord(tile == 1 ? 0 : 10, record); });
        string? asked = null;
        GlobalEventHandle.OnClickPageButtonHandle += (name, _) => asked = name;
        host.Tap(Tile(tile));
        // No page was requested, so the tap took the direct way to the level. The log line below
        // shows how far it got.
        Assert.Null(asked);
        var chooser = Chooser(host);
        Assert.Equal(tile, chooser.ChoseIdx);
        Assert.True(chooser.gamelist.ActiveInHierarchy);
        Assert.Equal("main", Home(host).curBtnType);
        Assert.True(host.LogLines.Contains(tile == 1 ? "no level row 1001" : "no level row 1151"));
        // A level that could not be opened must not leave its game id behind as a saved game.
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
    }

    [Fact]
    public void A_started_catalogue_asks_for_its_page()
    {
        // Record 4 in slot 0 is above zero, so this tap takes the other way: it requests page G001
        // instead of a level.
        using var host = Start(beforeHome: () => { SkipGuide(); GM.GetInstance().SaveG001ScoreRecord(0, 4); });
        string? asked = null;
        GlobalEventHandle.OnClickPageButtonHandle += (name, _) => asked = name;
        host.Tap(Tile(1));
        Assert.Equal("G001", asked);
        Assert.Equal("G001", Home(host).curBtnType);
        // The list is checked in the hierarchy, since changing the page can hide it through a
        // parent while its own flag stays set.
        Assert.False(Chooser(host).gamelist.ActiveInHierarchy);
        Assert.True(World.FindObjectOfType<G001>()!.node.ActiveInHierarchy);
    }
}

public class FirstStartTests
{
    [Fact]
    public void The_first_start_goes_from_the_splash_to_the_home_screen_and_straight_into_drag_merge()
    {
        using var host = StartFromSplash();
        Assert.NotNull(host.Find("Splash"));
        Assert.Null(host.Find("MainScene"));

        // RunUntil gives false when the 5 seconds run out, so the assertion reports a splash that
        // never ends. Two more frames let the chooser act on the first-start flag.
        Assert.True(host.RunUntil(() => host.Find("MainScene") != null, 5f));
        host.Frames(2);
        Assert.Null(host.Find("Splash"));
        var chooser = Chooser(host);
        Assert.Equal(1, Prefs.GetInt(GameList.KEY_GUIDE_GAMESTART));
        Assert.True(chooser.m_gameDict.ContainsKey(4));
        Assert.True(chooser.m_gameDict[4].ActiveInHierarchy);
        Assert.False(chooser.gamelist.ActiveSelf);
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void On_the_first_start_drag_merge_runs_its_guide_and_the_next_start_shows_the_chooser()
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-first-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = StartFromSplash(dir, realGames: true))
            {
                Assert.True(host.RunUntil(() => World.FindObjectOfType<G003>() != null, 5f));
                host.Frames(3);
                var game = World.FindObjectOfType<G003>()!;
                Assert.True(game.IsGuideRunning);
                Assert.True(game.m_mask.ActiveInHierarchy);
                // The running game must be the one the chooser holds for tile 4, or a later tap
                // would build a second.
                Assert.Same(Chooser(host).m_gameDict[4], game.node);
                Assert.Equal(0, World.ExceptionCount);
            }
            using (var host = StartFromSplash(dir, realGames: true))
            {
                Assert.True(host.RunUntil(() => host.Find("MainScene") != null, 5f));
                host.Frames(3);
                Assert.True(Chooser(host).gamelist.ActiveInHierarchy);
                Assert.Null(World.FindObjectOfType<G003>());
                // The board of the first visit was kept: its tile offers to resume it.
                Assert.True(host.Get(Tile(4) + "/resume").ActiveSelf);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_saved_drag_merge_board_is_resumed_as_it_was_after_a_restart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-resume-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Declared outside the using blocks because the texts from the first run are compared
            // after its host is gone.
            string board, tray;
            using (var host = StartFromSplash(dir, realGames: true))
            {
                // Waits for IsStarted and not just for the component, because the board and tray
                // are read from the save right afterwards.
                Assert.True(host.RunUntil(() => World.FindObjectOfType<M003>()?.IsStarted == true, 5f));
                board = GM.GetInstance().GetSavedGameMap(4);
                tray = GM.GetInstance().GetSavedLife(4);
                Assert.Equal(4, GM.GetInstance().GetSavedGameID());
            }
            using (var host = StartFromSplash(dir, realGames: true))
            {
                Assert.True(host.RunUntil(() => host.Find("MainScene") != null, 5f));
                host.Frames(3);
                // The flag from the first run is set, so the list shows and the game has to be
                // opened by hand.
                host.Tap(Tile(4));
                Assert.Null(TopPopup()); // the same game: nothing to ask
                Assert.True(host.RunUntil(() => World.FindObjectOfType<M003>()?.IsStarted == true, 2f));
                // Equal texts prove a resume: a new game would have written its own board and tray
                // over the saved ones.
                Assert.Equal(board, GM.GetInstance().GetSavedGameMap(4));
                Assert.Equal(tray, GM.GetInstance().GetSavedLife(4));
                Assert.Equal(0, World.ExceptionCount);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Leaving_drag_merge_through_its_home_button_returns_to_the_list_and_a_second_visit_resumes_the_game()
    {
        using var host = StartFromSplash(realGames: true);
        Assert.True(host.RunUntil(() => World.FindObjectOfType<M003>()?.IsStarted == true, 5f));
        host.Frames(2);
        var chooser = Chooser(host);
        var model = World.FindObjectOfType<M003>()!;
        // Taken before leaving, so that the check after the second visit compares against the same
        // game.
        int played = GameList.PlayCount(4);

        // With a real game in progress the return button does not lead straight to the list; it
        // brings up a home button that has to be tapped as well.
        host.Tap("MainScene/panel_content/gamelist/GameContral/btnReturn");
        host.Run(0.6f);
        // Searches the whole world by name and asks for a node that is really visible, since
        // hidden ones may carry the same name.
        var home = World.AllNodes().FirstOrDefault(n => n.Name == "btnHome" && n.ActiveInHierarchy);
        Assert.NotNull(home);
        host.Tap(home!.Path);
        host.Run(0.6f);

        Assert.Equal(4, GM.GetInstance().GameId); // still the saved game's
        Assert.True(chooser.gamelist.ActiveInHierarchy);
        Assert.False(chooser.content.ActiveSelf);
        Assert.True(host.Get(Bar("btnShare")).ActiveInHierarchy);
        // The game in progress is kept: its tile offers to resume it, and resuming is not a new game.
        Assert.True(host.Get(Tile(4) + "/resume").ActiveSelf);
        // Read from the model after leaving, which also shows that the hidden screen still exists.
        var board = model.BoardToText();

        host.Tap(Tile(4));
        host.Frames(2);
        Assert.Equal(4, GM.GetInstance().GameId);
        Assert.Equal(played, GameList.PlayCount(4));
        Assert.Equal(board, model.BoardToText());
        // Exactly one model: the second visit showed the kept screen and did not build another
        // beside it.
        Assert.Single(World.AllNodes(), n => n.GetComponent<M003>() != null);
        Assert.Equal(0, World.ExceptionCount);
    }
}
