/*
 * Presses "again" on the result panels of two merge games in the very frame they open, then lets
 * the delayed frames run. Each test boots the whole game, opens a game screen, shows its panel and
 * clicks without a frame between. The new game must still be saved after the panel's own start-up
 * work has run.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.DragMerge;

/// <summary>The result panel answered in the frame it opens, before its own first frame has run.</summary>
public class ResultPanelFirstFrameTests
{
    [Fact]
    public void Play_again_before_the_panels_first_frame_keeps_the_new_game_saved_and_counts_the_game_once()
    {
        using var host = TestGame.Boot(beforeStart: () => Prefs.SetInt(M003.KEY_GUIDE, 1));
        host.Frames(2);
        var screen = World.FindObjectOfType<G003>()
            ?? Templates.Load(G003.TemplatePath, new Node("Root") { SizeDelta = World.CanvasSize })!.GetComponent<G003>()!;
        host.Run(2f);
        // Read once the game has started, so that the difference below covers only the panel and
        // the restart.
        int played = TaskData.GetInstance().Get(TaskData.TYPE_PLAY).value;

        var result = screen.ShowPanel(G00300.TemplatePath)!.GetComponent<G00300>()!;
        result.Load(340, 500);
        result.OnClickAgain();
        // Only now does the panel get its first frame; anything it does there comes after the
        // restart.
        host.Frames(3);

        Assert.True(GM.GetInstance().HasSavedGame(M003.GAME_ID));
        Assert.Equal(played + 1, TaskData.GetInstance().Get(TaskData.TYPE_PLAY).value);
    }

    [Fact]
    public void Tap_merge_play_again_before_the_panels_first_frame_keeps_the_new_game_saved()
    {
        using var host = TestGame.Boot(beforeStart: () => Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1));
        host.Run(1f);
        host.Tap("MainScene/panel_content/gamelist/GameContral/list/item2");
        host.Run(2f);
        Assert.NotNull(M002.GetInstance());

        G00200.Open(120, 500);
        var result = World.FindObjectOfType<G00200>()!;
        result.OnClickAgain();
        host.Frames(3);

        Assert.True(GM.GetInstance().HasSavedGame(M002.GAME_ID));
    }
}
