/*
 * Plays seeded drag-merge games on M003 and checks that the recorded moves and random draws lead a
 * fresh board to the same end. Play drives the model, which stores its replay under KEY_REPLAY as
 * a start record plus numbered chunks; ReplayLog reads these back and PlayThrough runs them. A new
 * run is imitated by ResetStores followed by a new model, with Prefs left as they are. Other tests
 * damage the stored text or the draws and expect a refusal with a reason.
 */
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Tests.DragMerge;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DragMerge;

namespace PuzzleTrio.Game.Tests.Stats;

/// <summary>A drag-merge game kept as its inputs plays again to exactly where it ended.</summary>
public class ReplayTests
{
    private const string Spawn = "1:1:40 2:2:25 3:3:10 4:-1:15 5:-2:10";

    // Plays a seeded game of n moves: a random cell each turn, a continue whenever the tray runs dry.
    private static void Play(M003 m, int moves, int seed)
    {
        // A generator apart from the model's own, so choosing cells does not use up the model's
        // draws and the same seed repeats the same choices.
        var pick = new Rng(seed);
        int made = 0;
        while (made < moves)
        {
            // Continues and hearts are dealt with first and do not count towards the total. Place
            // returns null for a cell it refuses, and the loop then tries another.
            if (m.IsGameOver()) { m.FillLife(0); continue; }
            if (m.HeartIndex != -1) { m.UseHeart(); continue; }
            if (m.Place(pick.Range(0, DragMergeBoard.Cells)) != null) made++;
        }
    }

    [Fact]
    public void A_500_move_game_with_continues_replays_to_exactly_its_board_score_and_best_and_is_kept_as_the_best()
    {
        using var f = new ModelFixture(seed: 11, life3: Spawn);
        var m = f.Model;
        m.StartUp();
        Play(m, 500, seed: 5);
        Assert.Equal(m.Score, m.Replay!.EndScore);
        Assert.True(m.Replay.Moves.Count >= 500);

        // From the stored start and chunks, on a fresh board, to the board the model stands on.
        var log = new ReplayLog(M003.KEY_REPLAY).Read()!.Value;
        // The division gives the number of whole chunks in 500 moves, so the log must reach at
        // least one chunk further.
        Assert.True(log.Chunks.Count > 500 / ReplayLog.ChunkMoves, $"{log.Chunks.Count} chunks");
        Assert.True(DragMergeReplay.TryAssemble(log.Start, log.Chunks, out var stored, out var error), error);
        // Ended takes the final state from the live board, and must come before the play-through
        // and the text comparison below.
        stored.Ended(m.Board);
        // The spawn table is rebuilt from the same config rows with none filtered out; the same
        // draws on another table would give other blocks.
        var end = stored.PlayThrough(SpawnTable.From(PuzzleTrio.Game.Core.Configs.TLife3.Values, _ => true, 1), out error);
        Assert.True(end != null, error);
        Assert.Equal(m.BoardToSaveText(), end!.CellsToSaveText());
        Assert.Equal(m.TrayToSaveText(), end.TrayToSaveText());
        Assert.Equal(m.Score, end.Score);
        Assert.Equal(m.MaxScore, stored.Best);

        // Keeping the best is a separate step. Comparing the formatted texts then covers the whole
        // replay, not just its score.
        m.KeepReplayIfBest();
        Assert.Equal(stored.Format(), M003.BestReplay(out _)!.Format());
    }

    [Fact]
    public void A_game_resumed_in_a_new_run_mid_chunk_goes_on_recording_and_still_replays()
    {
        using var f = new ModelFixture(seed: 3, life3: Spawn);
        f.Model.StartUp();
        Play(f.Model, 70, seed: 9);
        // A new process: a new model with another generator restores the saved game.
        ModelFixture.ResetStores();
        // The seed differs from the first model's 3, so the replay can match only if it uses the
        // recorded draws and does not generate them again.
        var again = new M003(new Rng(99));
        again.StartUp();
        Assert.True(again.Replay!.Moves.Count >= 70);
        Play(again, 70, seed: 10);
        var end = again.Replay.PlayThrough(SpawnTable.From(PuzzleTrio.Game.Core.Configs.TLife3.Values, _ => true, 1), out var error);
        Assert.True(end != null, error);
        Assert.Equal(again.BoardToSaveText(), end!.CellsToSaveText());

        // A third run reads back what the second one stored: every chunk whole, no draw twice.
        int moves = again.Replay.Moves.Count;
        ModelFixture.ResetStores();
        var third = new M003(new Rng(5));
        third.StartUp();
        Assert.Equal(moves, third.Replay!.Moves.Count);
        // Equal lists, not just equal counts, show that no draw was lost or stored twice when the
        // second run went on in a half-filled chunk.
        Assert.Equal(again.Replay.Draws, third.Replay.Draws);
    }

    [Theory]
    [InlineData("_0", "m=P1,Q9|d=1")]
    [InlineData("_0", "no chunk at all")]
    [InlineData("", "r1|c=1")]
    public void A_damaged_stored_record_logs_once_and_the_restored_game_is_recorded_afresh(string suffix, string damage)
    {
        using var f = new ModelFixture(seed: 3, life3: Spawn);
        f.Model.StartUp();
        Play(f.Model, 20, seed: 9);
        string board = f.Model.BoardToSaveText();
        // The suffix picks what is damaged: "_0" is the first chunk, and an empty suffix is the
        // start record itself.
        Prefs.SetString(M003.KEY_REPLAY + suffix, damage);
        ModelFixture.ResetStores();
        var again = new M003(new Rng(99));
        again.StartUp();
        // The game is as it was; only its replay starts over from here.
        Assert.Equal(board, again.BoardToSaveText());
        Assert.Empty(again.Replay!.Moves);
        Assert.Single(f.Host.LogLines.Lines, l => l.Message.Contains(M003.KEY_REPLAY, StringComparison.Ordinal));
        Play(again, 5, seed: 1);
        // The new record starts at the restored board, so the five moves just made must play
        // through without the twenty lost ones.
        Assert.NotNull(again.Replay.PlayThrough(SpawnTable.From(PuzzleTrio.Game.Core.Configs.TLife3.Values, _ => true, 1), out _));
    }

    [Fact]
    public void A_move_late_in_a_long_game_writes_only_its_own_small_chunk_of_the_record()
    {
        using var f = new ModelFixture(seed: 6, life3: Spawn);
        f.Model.StartUp();
        Play(f.Model, 300, seed: 4);
        // Wrapped only after the 300 moves, so the counts hold the writes of the last move alone.
        var store = new CountingStore(Prefs.Store);
        Prefs.Store = store;
        Play(f.Model, 1, seed: 8);
        var log = new ReplayLog(M003.KEY_REPLAY);
        // The index of the chunk that holds the last move. Subtracting one matters at the edge:
        // when the count is exactly ChunkMoves, the last move is still in chunk 0.
        int chunk = (f.Model.Replay!.Moves.Count - 1) / ReplayLog.ChunkMoves;
        var replayKeys = store.SetsOf.Keys.Where(k => k.StartsWith(M003.KEY_REPLAY, StringComparison.Ordinal)).ToList();
        Assert.Equal([log.ChunkKey(chunk)], replayKeys);
        Assert.InRange(Prefs.GetString(log.ChunkKey(chunk), "").Length, 1, 2000);
    }

    [Theory]
    [InlineData("")]
    [InlineData("r1|garbage")]
    [InlineData("r2|c=1|t=1|s=0|b=0|m=|d=|e=1|es=0")]
    [InlineData("r1|c=1,2|t=1,1,1,1,1|s=0|b=0|m=|d=|e=1,2|es=0")]
    public void A_damaged_replay_text_is_refused_with_a_reason(string text)
    {
        // Bad text is reported through the return value and the error; an exception would fail the
        // test.
        Assert.False(DragMergeReplay.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_replay_whose_draws_were_changed_does_not_pass_for_the_game()
    {
        using var f = new ModelFixture(seed: 4, life3: Spawn);
        f.Model.StartUp();
        Play(f.Model, 60, seed: 2);
        var r = f.Model.Replay!;
        // Picks a value that is sure to differ: 1 becomes 2, and anything else becomes 1. The draw
        // added below also leaves the list one longer than the game used.
        r.Draws[^1] = r.Draws[^1] == 1 ? 2 : 1;
        r.Draws.Add(1);
        Assert.Null(r.PlayThrough(SpawnTable.From(PuzzleTrio.Game.Core.Configs.TLife3.Values, _ => true, 1), out var error));
        Assert.NotNull(error);
    }
}
