/*
 * Checks that a dot-join level left half-way comes back after a restart with its paths, its undo
 * history and its elapsed time. Each test starts two hosts in turn on one temporary folder:
 * disposing the first stands for leaving the game, and the second reads what was stored. Paths are
 * drawn through the board and the model, without touch input. The folder name is unique per run,
 * so tests do not share saves, and a folder that cannot be deleted does not fail the test.
 */
using PuzzleTrio.Game.Tests.DotJoin;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.Stats;

/// <summary>A dot-join level left half-way keeps what undo can take back.</summary>
public class UndoResumeTests
{
    /// <summary>
    /// Takes one path as x,y cells in drawing order. The steps must go through the model's Apply,
    /// since the tests rely on the saving and the win that follow from a move.
    /// </summary>
    private static void Drag(G0011 screen, string cells)
    {
        foreach (var step in screen.Model.Board!.Drag(cells)) screen.Model.Apply(step);
    }

    [Fact]
    public void Undo_after_a_restart_takes_back_the_last_path_drawn_before_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-undo-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = DotJoinFixture.Start(HomeScreen.HomeFixture.SkipGuide, dir))
            {
                var screen = DotJoinFixture.OpenLevel(host, 1001);
                Drag(screen, "0,0 1,0 2,0");
                Drag(screen, "2,1 1,1 0,1");
                // One undo entry per drawn path, not per cell: six cells give two.
                Assert.Equal(2, screen.Model.Board!.UndoCount);
            }
            using (var host = DotJoinFixture.Start(HomeScreen.HomeFixture.SkipGuide, dir))
            {
                var screen = DotJoinFixture.OpenLevel(host, 1001);
                var board = screen.Model.Board!;
                Assert.Equal("2,1 1,1 0,1", board.PathText(2));
                Assert.True(board.CanUndo);
                // The newest path goes first although it was drawn in the earlier run; an empty
                // PathText means that the path is no longer on the board.
                screen.Model.Undo();
                Assert.Equal("", board.PathText(2));
                Assert.Equal("0,0 1,0 2,0", board.PathText(1));
                screen.Model.Undo();
                Assert.Equal("", board.PathText(1));
                Assert.False(board.CanUndo);
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The form is one list of cell numbers per path, split by semicolons, so two semicolons make
    /// the three paths of this level. In the last case the count is right but 99 is no cell of the
    /// board.
    /// </summary>
    [Theory]
    [InlineData("junk")]
    [InlineData("0,1,2;;;")]         // four paths for a level of three
    [InlineData("0,1,99;;")]
    public void A_damaged_undo_history_is_dropped_and_the_board_stays(string stored)
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-undo-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = DotJoinFixture.Start(HomeScreen.HomeFixture.SkipGuide, dir))
                Drag(DotJoinFixture.OpenLevel(host, 1001), "0,0 1,0 2,0");
            // The stored history is replaced after the first host has saved the board and before
            // the level opens, so a sound board meets a damaged history.
            using (var host = DotJoinFixture.Start(() => { HomeScreen.HomeFixture.SkipGuide(); Prefs.SetString(DotJoinKeys.Undo(1001), stored); }, dir))
            {
                var board = DotJoinFixture.OpenLevel(host, 1001).Model.Board!;
                Assert.Equal("0,0 1,0 2,0", board.PathText(1));
                Assert.False(board.CanUndo);
                Assert.Single(host.LogLines.Lines, l => l.Message.Contains(DotJoinKeys.Undo(1001), StringComparison.Ordinal));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_levels_time_goes_on_after_a_restart_and_its_win_shows_on_the_statistics_page_against_the_best()
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-time-" + Guid.NewGuid().ToString("N")[..8]);
        float saved;
        try
        {
            using (var host = DotJoinFixture.Start(HomeScreen.HomeFixture.SkipGuide, dir))
            {
                var screen = DotJoinFixture.OpenLevel(host, 1001);
                // Opening the level already uses some time, so the five seconds are measured from
                // this value and not from zero.
                float start = screen.Model.LevelSeconds;
                host.Run(5f);
                Drag(screen, "0,0 1,0 2,0");
                Assert.InRange(screen.Model.LevelSeconds - start, 4.9f, 5.1f);
                saved = screen.Model.LevelSeconds;
            }
            using (var host = DotJoinFixture.Start(HomeScreen.HomeFixture.SkipGuide, dir))
            {
                var screen = DotJoinFixture.OpenLevel(host, 1001);
                float resumed = screen.Model.LevelSeconds;
                // Kept with the board; opening the level again takes a moment of its own.
                Assert.InRange(resumed, saved, saved + 1.5f);
                host.Run(2f);
                // These two paths complete the level together with the one restored from the first
                // run.
                Drag(screen, "2,1 1,1 0,1");
                Drag(screen, "0,2 1,2 2,2");
                Assert.True(screen.Model.isWin);
                var last = DotJoinRecords.Last()!.Value;
                Assert.Equal(1001, last.Level);
                Assert.InRange(last.Seconds, resumed + 1.9f, resumed + 2.1f);
                // Equal to one decimal place: this is the level's first win, so its time is also
                // the best.
                Assert.Equal(last.Seconds, DotJoinRecords.BestSeconds(1001), 1);
                // One path from before the restart and two after it, so the move count is carried
                // over as well.
                Assert.Equal(3, last.Moves);
                // The running time is removed with the win, so it cannot be added to the next play
                // of this level.
                Assert.False(Prefs.HasKey(DotJoinKeys.Time(1001)));
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
