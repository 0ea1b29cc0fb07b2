/*
 * Follows tap merge through the game chooser: the tile opens the G002 screen, the return button
 * raises the Pause dialog, and the tests go on from there by home, by Back or by a level-up
 * closing on top. Each test fires one shot and waits until the model and the screen are both idle
 * before it pauses. IsPuase and BoardY are checked separately because they can differ: after home
 * and the tile the flag is false, yet the board stands still until the next shot.
 */
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.TapMerge;

public class ChooserFlowTests
{
    [Fact]
    public void The_tile_opens_the_game_back_pauses_it_home_leaves_it_and_the_tile_resumes_it()
    {
        using var host = Start(beforeHome: () => { SkipGuide(); Prefs.SetInt(M002.KEY_GUIDE, 1); });
        var chooser = Chooser(host);

        host.Tap(Tile(2));
        host.Run(1f);
        var screen = World.FindObjectOfType<G002>()!;
        Assert.Same(screen.node, chooser.content.Find("G002"));
        // Opened is not played: the game counts once it had its first shot.
        host.Run(1f);
        Assert.Equal(0, GameList.PlayCount(2));
        host.Tap(HeadlessTap(screen, 2));
        // Two frames are enough: the play is counted when the shot is taken, not when the block
        // lands.
        host.Frames(2);
        Assert.Equal(1, GameList.PlayCount(2));
        Assert.True(host.RunUntil(() => !screen.Model.IsPlaying && !screen.IsAnimating, 5f));
        Assert.Equal(1, screen.Model.Map.Cast<int>().Count(n => n != 0));

        host.Tap(chooser.m_btn_return.node.Path);
        host.Run(0.5f);
        var pause = World.FindObjectOfType<Pause>();
        Assert.NotNull(pause);
        Assert.True(screen.Model.IsPuase);

        // Taken while the game is paused, to show later that leaving and coming back changed no
        // cell.
        var board = screen.Model.ToText();
        host.Tap(pause!.m_btn_home!.node.Path);
        host.Run(1f);
        // The game in progress stays saved for its tile to resume.
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
        Assert.True(chooser.gamelist.ActiveSelf);
        Assert.False(chooser.m_btn_return.node.ActiveSelf);

        host.Tap(Tile(2));
        host.Run(1f);
        // The same object comes back, so home hides the screen and does not destroy it.
        Assert.Same(screen, World.FindObjectOfType<G002>());
        Assert.Equal(board, screen.Model.ToText());
        Assert.False(screen.Model.IsPuase);
        // Held still until the player shoots again.
        float y = screen.BoardY;
        host.Run(2f);
        Assert.Equal(y, screen.BoardY);
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void Back_on_the_pause_dialog_resumes_the_game_as_continue_does()
    {
        using var host = Start(beforeHome: () => { SkipGuide(); Prefs.SetInt(M002.KEY_GUIDE, 1); });
        var chooser = Chooser(host);
        host.Tap(Tile(2));
        host.Run(1f);
        var screen = World.FindObjectOfType<G002>()!;
        host.Tap(HeadlessTap(screen, 2));
        Assert.True(host.RunUntil(() => !screen.Model.IsPlaying && !screen.IsAnimating, 5f));

        host.Tap(chooser.m_btn_return.node.Path);
        host.Run(0.5f);
        Assert.NotNull(World.FindObjectOfType<Pause>());
        host.Back();
        host.Run(0.5f);
        Assert.Null(DialogManager.GetInstance()!.Top);
        Assert.False(screen.Model.IsPuase);
        // The board slides again and takes shots.
        float y = screen.BoardY;
        host.Run(1f);
        // BoardY falls as the board slides, so a lower value shows that it is moving again.
        Assert.True(screen.BoardY < y);
        var before = screen.Model.ToText();
        host.Tap(HeadlessTap(screen, 0));
        Assert.True(host.RunUntil(() => !screen.Model.IsPlaying && !screen.IsAnimating, 5f));
        Assert.NotEqual(before, screen.Model.ToText());
        Assert.Equal(0, World.ExceptionCount);
    }

    [Fact]
    public void A_level_up_closed_over_the_pause_dialog_leaves_the_board_held_until_continue()
    {
        using var host = Start(beforeHome: () => { SkipGuide(); Prefs.SetInt(M002.KEY_GUIDE, 1); });
        var chooser = Chooser(host);
        host.Tap(Tile(2));
        host.Run(1f);
        var screen = World.FindObjectOfType<G002>()!;
        host.Tap(HeadlessTap(screen, 2));
        Assert.True(host.RunUntil(() => !screen.Model.IsPlaying && !screen.IsAnimating, 5f));
        host.Tap(chooser.m_btn_return.node.Path);
        host.Run(0.5f);

        // What the level-up dialog does when it closes.
        GameRegistry.Get(M002.GAME_ID)!.SetPaused!(false);
        // The pause dialog is still open, so this request to resume must have no effect; otherwise
        // the board would slide on behind the dialog. Back on the dialog is what releases it.
        Assert.True(screen.Model.IsPuase);
        float y = screen.BoardY;
        host.Run(1f);
        Assert.Equal(y, screen.BoardY);
        host.Back();
        host.Run(0.5f);
        Assert.False(screen.Model.IsPuase);
    }

    /// <summary>
    /// Turns a column into a tap point. Canvas points are measured from the centre with y upwards,
    /// taps from the top left with y downwards, so canvas (0, 0) becomes (360, 640) and (100, 200)
    /// becomes (460, 440).
    /// </summary>
    private static Vector2 HeadlessTap(G002 screen, int col)
    {
        var c = screen.m_map.LocalToCanvasPoint(new Vector2(G00201.CellPosition(0, col).X, 0));
        return new Vector2(c.X + 360, 640 - c.Y);
    }
}
