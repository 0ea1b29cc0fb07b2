/*
 * Builds a 500-move replay for drag-merge (4) or tap-merge (2) directly on a board, then lets
 * ReplayView play it to the end. The expected cells, score and best come from parsing the replay
 * text, and are compared with what the view shows. Both builders work alike: set up the board,
 * take the starting state, point the recorder at the replay's draws, apply moves, then store the
 * end. A counting store around Prefs shows that watching changes nothing in the profile.
 */
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Tests.TapMerge;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Stats;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Stats;

/// <summary>A long kept game watched with the games' own pieces ends on exactly the recorded board, score and best.</summary>
public class ReplayToEndTests
{
    private const int Moves = 500;

    // A drag-merge game of 500 moves on a board, as the model keeps it: a random cell, a fill when the tray runs dry.
    private static string DragMergeGame()
    {
        // The recorder starts with a throwaway list because the draws that set up the board belong
        // to the starting state. Its log is switched to the replay's list only after StartingAt;
        // otherwise playback would begin with draws already used.
        var board = new DragMergeBoard(new RecordingRandom(new Rng(3), new List<int>()), SpawnTable.From(PuzzleTrio.Game.Core.Configs.TLife3.Values, _ => true, 1));
        board.NewBoard(guide: false);
        board.FillTray(newGame: true);
        var replay = DragMergeReplay.StartingAt(board, 120);
        ((RecordingRandom)board.Random).Log = replay.Draws;
        var pick = new Rng(8);
        while (replay.Moves.Count < Moves)
        {
            var move = board.IsTrayEmpty ? new DragMergeReplay.Move(DragMergeReplay.Kind.Fill, -1, 0)
                : new DragMergeReplay.Move(DragMergeReplay.Kind.Place, pick.Range(0, DragMergeBoard.Cells), 0);
            // Only moves the board accepts are kept, so the loop ends on exactly 500. Fills count
            // among them.
            if (DragMergeReplay.Apply(board, move, out _)) replay.Moves.Add(move);
        }
        replay.Ended(board);
        return replay.Format();
    }

    // A tap-merge game of 500 moves: shots into random columns, the continue whenever every column is full.
    private static string TapMergeGame()
    {
        // The table is shared static state, so it is emptied first to leave only the three rows
        // below. They must be added before SpawnFromConfig reads them.
        PuzzleTrio.Game.Core.Configs.TLifes.Clear();
        TapMergeModelScope.AddLife(1, 2, 50);
        TapMergeModelScope.AddLife(2, 4, 30);
        TapMergeModelScope.AddLife(3, 8, 20);
        var rec = new RecordingRandom(new Rng(3), new List<int>());
        var board = new TapMergeBoard(rec) { Spawn = M002.SpawnFromConfig(), Best = 90 };
        board.FillTray();
        var replay = TapMergeReplay.StartingAt(board);
        rec.Log = replay.Draws;
        var pick = new Rng(8);
        while (replay.Moves.Count < Moves)
        {
            // LandingRow is negative when a column has no place to land, so the board is full only
            // when that holds for every column.
            bool full = Enumerable.Range(0, TapMergeBoard.COLS).All(c => board.LandingRow(c) < 0);
            var move = full ? new TapMergeReplay.Move(TapMergeReplay.Kind.Use, TapMergeBoard.GetIndex(0, 0), 2)
                : new TapMergeReplay.Move(TapMergeReplay.Kind.Shoot, pick.Range(0, TapMergeBoard.COLS), 0);
            if (TapMergeReplay.Apply(board, move, out _)) replay.Moves.Add(move);
        }
        replay.Ended(board);
        return replay.Format();
    }

    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public void A_500_move_game_watched_at_4x_ends_on_exactly_its_board_score_and_best(int game)
    {
        using var host = Start(beforeHome: SkipGuide);
        StatsPageTests.ShippedTexts();
        string text = game == 4 ? DragMergeGame() : TapMergeGame();
        // A text that does not parse gives the default tuple, whose null cells are caught by the
        // check below.
        var (cells, score, best) = game == 4
            ? (DragMergeReplay.TryParse(text, out var d, out _) ? (d.EndCells, d.EndScore, d.Best) : default)
            : (TapMergeReplay.TryParse(text, out var t, out _) ? (t.EndCells, t.EndScore, t.Best) : default);
        Assert.NotNull(cells);
        // Put in place after the game has started and before the view opens, so start-up writes
        // are not counted.
        var store = new DragMerge.CountingStore(Prefs.Store);
        Prefs.Store = store;
        string ledger = Prefs.GetString(PuzzleTrio.Game.Progression.RewardKeys.Ledger, "");

        var view = ReplayView.OpenText(text, null)!;
        Assert.NotNull(view.Playback);
        view.SetSpeed(4);
        // The limit of 600 seconds only stops a stalled playback; the message then tells how far
        // it got.
        Assert.True(host.RunUntil(() => view.Ended, 600f), $"{view.MovesPlayed} of {Moves} moves played");
        Assert.Equal(cells, view.Playback!.Shown());
        Assert.Equal(PuzzleTrio.Game.Kit.Ui.FormatNumber(score), view.node.Find("score")!.GetComponent<Text>()!.text);
        // Only the end is compared because the label may have words before the number.
        Assert.EndsWith(PuzzleTrio.Game.Kit.Ui.FormatNumber(best), view.node.Find("best")!.GetComponent<Text>()!.text);
        // Nothing was written or deleted: every stored key, the ledger among them, is as it was.
        Assert.Empty(store.SetsOf);
        Assert.Empty(store.Deleted);
        Assert.Equal(ledger, Prefs.GetString(PuzzleTrio.Game.Progression.RewardKeys.Ledger, ""));
        Assert.Equal(0, World.ExceptionCount);
        // Empties the shared table again so that the tap-merge rows do not reach later tests.
        PuzzleTrio.Game.Core.Configs.TLifes.Clear();
    }
}
