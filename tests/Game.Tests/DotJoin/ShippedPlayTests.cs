/*
 * Plays shipped dot-join levels to a win by drawing the solution stored with each one. One test
 * goes through the started game: it taps a home-screen tile, takes the M0011 that opens and draws
 * on its board, then checks the score record and the reward. The other opens no play screen: it
 * walks the level table, loads each row and draws on a new DotJoinBoard. Both reset the run state
 * and register the game before the home scene starts.
 */
using PuzzleTrio.Engine.Hosting;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>The shipped chapters as a new player meets them.</summary>
public class ShippedPlayTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 10)]
    public void On_first_start_each_tile_opens_level_1_of_its_first_chapter_and_its_solution_wins(int tile, int chapter)
    {
        GameState.ResetForNewRun();
        using var host = HeadlessHost.Create();
        GameBoot.Register();
        Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);
        host.Start(GameBoot.HomeScene);
        host.Frames(2);
        host.Tap(Tile(tile));
        host.Run(0.5f);
        var m = World.FindObjectOfType<M0011>()!;
        Assert.Equal(chapter, m.Lv_config!.Pack);
        Assert.Equal(1, m.Lv_config.Level);
        var board = m.Board!;
        for (int k = 1; k <= board.Colours; k++)
        {
            // Colours count from 1, and Line(k) is the stored path of colour k. One stroke is a
            // press on its first cell, an enter for each later cell in order, then a release.
            var line = board.Line(k);
            m.Press(line[0]);
            foreach (var id in line.Skip(1)) m.Enter(id);
            m.Release();
        }
        Assert.True(board.isWin);
        Assert.Equal(1, GM.GetInstance().GetG001ScoreRecord(chapter));
        // The run began from a reset state, so the whole diamond balance must be this chapter's
        // reward.
        Assert.Equal(Configs.TG001[chapter.ToString()].Item, GM.GetInstance().Diamond);
        Assert.Equal(0, World.ExceptionCount);
    }

    // Every shipped level, opened as the play screen opens it and drawn along its stored
    // solution one cell at a time, ends won: the records, the tables and the board agree.
    [Fact]
    public void Every_shipped_level_is_won_by_drawing_its_stored_solution_on_the_board()
    {
        GameState.ResetForNewRun();
        using var host = HeadlessHost.Create();
        GameBoot.Register();
        host.Start(GameBoot.HomeScene);
        host.Frames(1);
        // Failures are gathered rather than asserted on the spot, so one run names each bad row.
        var failed = new List<string>();
        int played = 0;
        foreach (var row in Configs.TG00101.Values)
        {
            if (!DotJoinLevels.TryLoad(row.ID, out var open) || open == null)
            {
                failed.Add($"{row.ID}: does not open");
                continue;
            }
            var level = open.Level;
            var board = new DotJoinBoard(level.Size, level.Paths, level.Bridges);
            for (int k = 1; k <= board.Colours; k++)
            {
                var line = board.Line(k);
                board.Press(line[0]);
                foreach (var id in line.Skip(1)) board.Enter(id);
                board.Release();
            }
            played++;
            if (!board.isWin) failed.Add($"{row.ID}: not won");
        }
        Assert.Empty(failed);
        // Guards against a shortened table, which would leave the failure list empty as well.
        Assert.Equal(1200, played);
    }
}
