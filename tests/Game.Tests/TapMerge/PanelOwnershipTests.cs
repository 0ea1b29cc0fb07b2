/*
 * Drives a merge game to its end-of-game panels on a headless host and checks who gets the input
 * while one is open. Both tests begin in AtContinue, which stores a nearly finished game before
 * the home screen starts, opens it through its tile and runs until the continue panel appears. One
 * test then clicks through to a new game, the other tries the arrow, the settings button and the
 * back key.
 */
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.TapMerge;

/// <summary>An end-of-game panel owns the screen: nothing behind it acts, and it never shows over another screen.</summary>
public class PanelOwnershipTests
{
    /// <summary>
    /// Column 0 is filled to the full seven rows with alternating 2s and 4s, so it has no equal
    /// neighbours to merge.
    /// </summary>
    private const string NearlyOver = "2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .";

    /// <summary>
    /// The returned host is still running and belongs to the caller, hence the using declaration in
    /// each test.
    /// </summary>
    private static (PuzzleTrio.Engine.Hosting.HeadlessHost host, G002 screen) AtContinue()
    {
        var host = Start(beforeHome: () =>
        {
            SkipGuide();
            Prefs.SetInt(M002.KEY_GUIDE, 1);
            var m = new M002();
            m.LoadText(NearlyOver);
            // A 16 matches none of the stored 2s and 4s.
            m.SetNext(16);
            GM.GetInstance().SaveGame(2, m.FormatSaved(), m.FormatTray(), 0f, -100f);
            GM.GetInstance().SetSavedGameID(M002.GAME_ID);
        });
        host.Tap(Tile(2));
        host.Run(1f);
        var screen = World.FindObjectOfType<G002>()!;
        screen.Model.IsStart = true;
        Assert.True(host.RunUntil(() => World.FindObjectOfType<Finish>() != null, 20f), "no continue panel");
        host.Run(2.5f);
        return (host, screen);
    }

    /// <summary>
    /// No frame runs between the two clicks, so the result panel is dismissed before its first
    /// update; the second of run time afterwards would expose late work that wiped the new save.
    /// </summary>
    [Fact]
    public void Play_again_pressed_before_the_result_panels_first_frame_keeps_the_new_game_saved()
    {
        var (host, screen) = AtContinue();
        using var _ = host;
        World.FindObjectOfType<Finish>()!.OnClickAgain();
        var result = World.FindObjectOfType<G00200>()!;
        result.OnClickAgain();
        host.Run(1f);
        Assert.True(GM.GetInstance().HasSavedGame(M002.GAME_ID));
        Assert.Equal(M002.GAME_ID, GM.GetInstance().GameId);
        Assert.False(screen.Model.IsGameOver);
    }

    [Fact]
    public void The_continue_panel_blocks_the_arrow_and_the_top_bar_and_the_back_key_declines_it()
    {
        var (host, screen) = AtContinue();
        using var _ = host;
        var chooser = Chooser(host);
        var finish = World.FindObjectOfType<Finish>()!;

        host.Tap(chooser.m_btn_return.node.Path);
        host.Tap("MainScene/top/btnSet");
        host.Run(0.5f);
        Assert.Same(finish.node, TopPopup());
        Assert.True(screen.node.ActiveInHierarchy);
        Assert.Null(World.FindObjectOfType<Pause>());

        // Back declines the continue: the result panel follows, and back on it goes home.
        host.Back();
        host.Run(1f);
        Assert.Null(World.FindObjectOfType<Finish>());
        var result = World.FindObjectOfType<G00200>();
        Assert.NotNull(result);
        host.Back();
        host.Run(1f);
        Assert.Null(World.FindObjectOfType<G00200>());
        Assert.True(chooser.gamelist.ActiveSelf);
        Assert.False(screen.node.ActiveInHierarchy);
        // Twelve idle seconds give a delayed popup time to show itself over the home screen.
        host.Run(12f);
        Assert.Null(TopPopup());
        Assert.Equal(0, World.ExceptionCount);
    }
}
