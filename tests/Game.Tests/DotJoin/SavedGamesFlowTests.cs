/*
 * Checks that progress outlasts a change of game and a restart. Each test gives two hosts in turn
 * the same temporary folder; the first plays and is disposed, and the second starts without any
 * setup, so what it shows must come from what the first one saved. One test parks a drag-merge
 * game while dot-join is played, and the other closes the host right after a winning path.
 */
using PuzzleTrio.Engine.Hosting;
using static PuzzleTrio.Game.Tests.DotJoin.DotJoinFixture;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.DotJoin;

public class SavedGamesFlowTests
{
    [Fact]
    public void A_drag_merge_game_survives_playing_dot_join_and_a_restart_without_a_warning()
    {
        // The random suffix keeps runs from sharing saved data. The folder is deleted at the end
        // whatever the outcome, and an IOException there is swallowed so that a locked file does
        // not fail the test.
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-slots-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Declared outside the first host's block because the restarted game is compared with
            // them too.
            string board, tray;
            using (var host = Start(() => { SkipGuide(); Prefs.SetInt(M003.KEY_GUIDE, 1); }, dir))
            {
                var chooser = Chooser(host);
                host.Tap(Tile(4));
                host.Run(2f);
                var drag = World.FindObjectOfType<G003>()!;
                host.Drag(HeadlessHost.CenterOf(drag.bloodList[0]!.node), HeadlessHost.CenterOf(drag.blocks[0]!.node));
                // The snapshot waits until the drop has played out, for a board read while busy
                // could still change. One placed piece makes it differ from an untouched game.
                Assert.True(host.RunUntil(() => !drag.IsBusy, 10f));
                Assert.Equal(1, drag.Model.PlacedCount);
                board = drag.Model.BoardToText();
                tray = string.Join(" ", drag.Model.BloodList);

                host.Tap(chooser.m_btn_return.node.Path);
                host.Run(0.5f);
                host.Tap(HeadlessHost.CenterOf(TopPopup()!.GetComponent<Pause>()!.m_btn_home!.node));
                host.Run(1f);
                Assert.True(host.Get(Tile(4) + "/resume").ActiveSelf);

                // Another game opens at once: nothing to warn about, nothing lost.
                host.Tap(Tile(1));
                host.Run(0.5f);
                Assert.Null(TopPopup());
                var join = World.FindObjectOfType<G0011>()!;
                Assert.True(join.node.ActiveInHierarchy);
                Assert.Equal(1001, join.Model.CheckPoint);
                // Drawing through the model is enough here: dot-join needs some progress of its
                // own, to show that it does not overwrite the drag-merge game.
                join.Model.Press(0);
                join.Model.Enter(1);
                join.Model.Release();

                host.Back();
                host.Run(0.5f);
                host.Tap(HeadlessHost.CenterOf(TopPopup()!.GetComponent<Pause>()!.m_btn_home!.node));
                host.Run(1f);
                Assert.True(host.Get(Tile(4) + "/resume").ActiveSelf);
                host.Tap(Tile(4));
                host.Run(1f);
                Assert.Null(TopPopup());
                // The drag variable still holds the screen found on the first visit, so this also
                // shows that the same screen takes up its game again. GameId must be back at 4,
                // because the return button acts on the current game.
                Assert.Equal(board, drag.Model.BoardToText());
                Assert.Equal(4, GM.GetInstance().GameId);
                // The return button now means the drag-merge game again.
                host.Tap(chooser.m_btn_return.node.Path);
                host.Run(0.5f);
                Assert.NotNull(TopPopup()!.GetComponent<Pause>());
                Assert.Equal(0, World.ExceptionCount);
            }
            using (var host = Start(null, dir))
            {
                Assert.True(host.Get(Tile(4) + "/resume").ActiveSelf);
                host.Tap(Tile(4));
                host.Run(1f);
                // The restart builds new objects, so the screen is looked up again. The tray is
                // compared as well as the board, since a resumed game needs both.
                var drag = World.FindObjectOfType<G003>()!;
                Assert.Equal(board, drag.Model.BoardToText());
                Assert.Equal(tray, string.Join(" ", drag.Model.BloodList));
                Assert.Equal(0, World.ExceptionCount);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

public class SolvedLevelRestartTests
{
    /// <summary>
    /// The pass has to count from the winning move and not from the pass dialog, or a player who
    /// closes the game in between would meet the solved level again.
    /// </summary>
    [Fact]
    public void A_level_solved_just_before_the_game_is_closed_reopens_on_the_next_level_not_on_itself()
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-solved-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = Start(SkipGuide, dir))
            {
                var screen = OpenLevel(host, 1001);
                var m = screen.Model;
                // These three paths fill all nine cells of level 1001. No time is run after the
                // last release, so the host closes before the win can play out.
                foreach (var path in new[] { new[] { 0, 1, 2 }, new[] { 5, 4, 3 }, new[] { 6, 7, 8 } })
                {
                    m.Press(path[0]);
                    foreach (int c in path[1..]) m.Enter(c);
                    m.Release();
                }
                Assert.True(m.Board!.isWin);
                // Closed while the win plays out, before its pass dialog.
            }
            using (var host = Start(null, dir))
            {
                // One pass in chapter 0 is on record although no pass dialog was opened, and that
                // moves the tile on from 1001 to 1002.
                Assert.Equal(1, GM.GetInstance().GetG001ScoreRecord(0));
                host.Tap(Tile(1));
                host.Run(1f);
                var screen = World.FindObjectOfType<G0011>();
                Assert.True(screen != null && screen.node.ActiveInHierarchy, "the tile opens a level");
                Assert.Equal(1002, screen!.Model.CheckPoint);
                Assert.Equal(0, World.ExceptionCount);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
