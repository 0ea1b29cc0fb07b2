/*
 * Checks that a tap-merge game, recorded as its starting position, moves and random draws, plays
 * again to the same end. The model tests play seeded games on an M002 inside a TapMergeModelScope,
 * run the record through PlayThrough, and compare the result in AssertSameGame. Playback needs the
 * spawn table the game was recorded with, because the draws are turned into blocks through it.
 * Other tests feed the parser bad texts, or open the replay dialog in a running host and check
 * that it shows the recorded end and writes nothing.
 */
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Tests.DragMerge;
using PuzzleTrio.Game.Tests.TapMerge;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.Stats;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Stats;

/// <summary>A tap-merge game kept as its shots and draws plays again to exactly where it ended.</summary>
public class TapMergeReplayTests
{
    private const string StatsButton = "MainScene/panel_content/gamelist/GameContral/list/btnStats";

    // A seeded game of n shots into random columns; a full board gets the continue (its bottom three rows cleared).
    internal static int Play(M002 m, int shots, int seed)
    {
        var pick = new Rng(seed);
        int made = 0, continues = 0;
        // Only accepted shots count towards the total. A shot into a full column is refused and
        // another column is drawn, so the loop depends on the continue below to make room when no
        // column is left.
        while (made < shots)
        {
            bool full = true;
            // LandingRow is negative for a column without room, so full stays true only if that
            // holds for each column.
            for (int col = 0; col < TapMergeBoard.COLS; col++) full &= m.Board.LandingRow(col) < 0;
            if (full) { m.Use(TapMergeBoard.GetIndex(0, 0), 2); continues++; continue; }
            if (!m.Shoot(pick.Range(0, TapMergeBoard.COLS)).Refused) made++;
        }
        return continues;
    }

    /// <summary>
    /// Equal cells alone could hide a record that drifted, so the coin, the next block, the score
    /// and the best are compared too.
    /// </summary>
    private static void AssertSameGame(M002 m, TapMergeBoard end)
    {
        Assert.Equal(m.ToText(), TapMergeText.Format(end.Cells));
        Assert.Equal(m.CoinIndex, end.CoinIndex);
        Assert.Equal(m.GetBlood(), end.Next);
        Assert.Equal(m.Score, end.Score);
        Assert.Equal(m.MaxScore, end.Best);
    }

    [Fact]
    public void A_500_shot_game_with_continues_replays_to_exactly_its_board_score_and_best_and_is_kept_as_the_best()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.Start(seed: 11);
        int continues = Play(m, 500, seed: 5);
        // Guards the test itself: if these seeds never filled the board, the continue would go
        // untested.
        Assert.True(continues > 0, "the game never needed a continue");
        // Each shot and each continue is a move of its own. This is a lower bound, as the record
        // has other kinds of move too.
        Assert.True(m.Replay!.Moves.Count >= 500 + continues);

        // From the stored text, on a fresh board.
        var log = new ReplayLog(M002.KEY_REPLAY).Read()!.Value;
        Assert.True(TapMergeReplay.TryAssemble(log.Start, log.Chunks, out var stored, out var error), error);
        // The end is taken from the live board, because the log read above was stored while the
        // game was still going on. The later comparison with the kept best covers the whole text,
        // end included.
        stored.Ended(m.Board);
        var end = stored.PlayThrough(M002.SpawnFromConfig(), out error);
        Assert.True(end != null, error);
        AssertSameGame(m, end!);
        Assert.Equal(m.MaxScore, stored.Best);

        m.KeepReplayIfBest();
        Assert.Equal(stored.Format(), M002.BestReplay(out _)!.Format());
        // A lower game later does not replace it.
        var again = scope.Start(seed: 12);
        // Start brings back the saved game, so a new one has to be asked for; otherwise the three
        // shots would add to the high score instead of making a lower game.
        again.StartNewGame();
        Play(again, 3, seed: 1);
        again.KeepReplayIfBest();
        Assert.Equal(stored.Format(), M002.BestReplay(out _)!.Format());
    }

    [Fact]
    public void A_game_resumed_in_a_new_run_goes_on_recording_and_still_replays()
    {
        using var scope = new TapMergeModelScope();
        // This model is dropped without any call to save, so the game and its record must have
        // been stored as the shots were made.
        Play(scope.Start(seed: 3), 40, seed: 9);
        // A new run: a new model with another generator restores the saved game.
        var again = scope.Start(seed: 99);
        Play(again, 40, seed: 10);
        // The record spans both runs: it starts from the first model's opening position and holds
        // draws from two differently seeded generators, so no single seed could reproduce it.
        var end = again.Replay!.PlayThrough(M002.SpawnFromConfig(), out var error);
        Assert.True(end != null, error);
        AssertSameGame(again, end!);
    }

    [Fact]
    public void A_game_restored_without_its_coin_goes_on_recording_and_its_record_says_the_coin_went()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.Start(seed: 5);
        var pick = new Rng(2);
        // Plays one shot at a time until a coin is on the board; a negative CoinIndex means there
        // is none. Each call gets a new seed, because Play builds its own generator and a fixed
        // seed would keep repeating the same first column.
        for (int i = 0; i < 400 && m.CoinIndex < 0; i++) Play(m, 1, seed: pick.Range(0, 1000));
        Assert.True(m.CoinIndex >= 0, "no coin came");
        int moves = m.Replay!.Moves.Count;
        // The save keeps no coin: the game comes back without it.
        var again = scope.Start(seed: 99);
        Assert.Equal(-1, again.CoinIndex);
        // The loss is recorded as one extra move. Without it the playback would still have the
        // coin on its board and part from the game that was really played.
        Assert.Equal(moves + 1, again.Replay!.Moves.Count);
        Assert.Equal(TapMergeReplay.Kind.CoinGone, again.Replay.Moves[^1].Kind);
        Play(again, 30, seed: 4);
        var end = again.Replay.PlayThrough(M002.SpawnFromConfig(), out var error);
        Assert.True(end != null, error);
        AssertSameGame(again, end!);
    }

    [Fact]
    public void The_guide_s_game_and_its_end_are_recorded_too()
    {
        using var scope = new TapMergeModelScope(guideFinished: false);
        var m = scope.Start();
        Play(m, 4, seed: 2);
        // Falls in the middle of the record, so the playback has to leave the guide after the same
        // four shots to reach the same board.
        m.FinishGuide();
        Play(m, 30, seed: 3);
        Assert.True(m.Replay!.StartGuided);
        var end = m.Replay.PlayThrough(M002.SpawnFromConfig(), out var error);
        Assert.True(end != null, error);
        AssertSameGame(m, end!);
    }

    [Fact]
    public void A_hand_set_board_is_not_kept_as_a_replay()
    {
        using var scope = new TapMergeModelScope();
        // The cells are set by hand, so no recorded start leads to them. The model then has no
        // replay, and KeepReplayIfBest must cope with that and leave the key unset.
        var m = scope.With("2 4 . . .", next: 2);
        m.Shoot(0);
        Assert.Null(m.Replay);
        m.KeepReplayIfBest();
        Assert.False(Prefs.HasKey(M002.KEY_REPLAY_BEST));
    }

    /// <summary>
    /// The texts fail at different points: nothing at all, no fields behind the right tag, the r1
    /// tag of drag-merge replays, a single cell for a whole board, a cell holding 3, the move S7,
    /// and an o of 40. The last three are otherwise complete, so the parser has to check values as
    /// well as form.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("t1|garbage")]
    [InlineData("r1|c=1|t=1|s=0|b=0|m=|d=|e=1|es=0")]
    [InlineData("t1|c=0|n=2|o=-1|g=0|s=0|b=0|m=|d=|e=0|en=2|eo=-1|es=0")]
    [InlineData("t1|c=3,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0|n=2|o=-1|g=0|s=0|b=0|m=|d=|e=0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0|en=2|eo=-1|es=0")]
    [InlineData("t1|c=0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0|n=2|o=-1|g=0|s=0|b=0|m=S7|d=|e=0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0|en=2|eo=-1|es=0")]
    [InlineData("t1|c=0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0|n=2|o=40|g=0|s=0|b=0|m=|d=|e=0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0|en=2|eo=-1|es=0")]
    public void A_damaged_or_foreign_replay_text_is_refused_with_a_reason(string text)
    {
        Assert.False(TapMergeReplay.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_replay_whose_draws_were_changed_does_not_pass_for_the_game()
    {
        using var scope = new TapMergeModelScope();
        var m = scope.Start(seed: 4);
        Play(m, 60, seed: 2);
        Assert.True(TapMergeReplay.TryParse(m.Replay!.Format(), out var r, out _));
        // With one draw too many, each move still finds the draws it needs, so the playback has to
        // notice the one left over.
        r.Draws.Add(1);
        Assert.Null(r.PlayThrough(M002.SpawnFromConfig(), out var error));
        Assert.NotNull(error);
        // The surplus draw goes first, so that the second refusal comes from the altered first
        // draw alone.
        r.Draws.RemoveAt(r.Draws.Count - 1);
        r.Draws[0] = 1000;
        Assert.Null(r.PlayThrough(M002.SpawnFromConfig(), out _));
    }

    // A game of 40 shots on the shipped table, as the model would keep it.
    private static string KeptGame()
    {
        // The home fixture ships no block table; the one the replay is played with is this one.
        PuzzleTrio.Game.Core.Configs.TLifes.Clear();
        TapMergeModelScope.AddLife(1, 2, 50);
        TapMergeModelScope.AddLife(2, 4, 30);
        TapMergeModelScope.AddLife(3, 8, 20);
        // Draws for the first tray go to a list that is dropped. Once StartingAt has taken the
        // position, the log is switched to replay.Draws, so the record begins with the first draw
        // a move causes.
        var rec = new RecordingRandom(new Rng(3), new List<int>());
        var board = new TapMergeBoard(rec) { Spawn = M002.SpawnFromConfig() };
        board.FillTray();
        var replay = TapMergeReplay.StartingAt(board);
        rec.Log = replay.Draws;
        var pick = new Rng(8);
        // A refused shot ends the loop here, so the game holds at most 40 moves.
        while (replay.Moves.Count < 40)
        {
            var move = new TapMergeReplay.Move(TapMergeReplay.Kind.Shoot, pick.Range(0, TapMergeBoard.COLS), 0);
            if (TapMergeReplay.Apply(board, move, out _)) replay.Moves.Add(move);
            else break;
        }
        replay.Ended(board);
        return replay.Format();
    }

    [Fact]
    public void The_best_tap_merge_game_plays_from_its_section_to_its_recorded_end_and_the_store_is_left_as_it_was()
    {
        using var host = Start(beforeHome: SkipGuide);
        // Built after Start, so that the block table it fills is the one in place when the dialog
        // plays the game.
        string kept = KeptGame();
        Prefs.SetString(M002.KEY_REPLAY_BEST, kept);
        StatsPageTests.ShippedTexts();
        host.Tap(StatsButton);
        host.Run(0.5f);
        var store = new CountingStore(Prefs.Store);
        Prefs.Store = store;
        host.Tap(TopPopup()!.Find("content/game2/btnReplay")!.Path);
        host.Run(0.5f);
        var view = TopPopup()!.GetComponent<ReplayView>()!;
        var playback = Assert.IsType<TapMergeReplayPlayer>(view.Playback);
        Assert.Equal(TapMergeBoard.CELLS, TopPopup()!.Find("board/tapmerge/play/m_map")!.Children.Count(c => c.Name.StartsWith("slot", StringComparison.Ordinal)));
        host.Tap(PuzzleTrio.Engine.Hosting.HeadlessHost.CenterOf(TopPopup()!.Find("speed4")!));
        // A shot is the game's own block flying up from its pad.
        Assert.True(host.RunUntil(() => TopPopup()!.Find("board/tapmerge/play/m_map")!.Children.Any(c => c.GetComponent<G00201>() != null && PuzzleTrio.Engine.Tweening.Tweens.IsTweening(c)), 5f));
        Assert.True(host.RunUntil(() => view.Ended, 30f));
        Assert.True(TapMergeReplay.TryParse(kept, out var replay, out _));
        // Both the cells on show and the playback's own board are compared with the record, so a
        // display that lags behind its board is caught.
        Assert.Equal(replay.EndCells, playback.Shown());
        Assert.True(TapMergeReplay.SameCells(playback.Board, replay.EndCells));
        Assert.Equal(PuzzleTrio.Game.Kit.Ui.FormatNumber(replay.EndScore), TopPopup()!.Find("score")!.GetComponent<Text>()!.text);
        Assert.EndsWith(PuzzleTrio.Game.Kit.Ui.FormatNumber(replay.Best), TopPopup()!.Find("best")!.GetComponent<Text>()!.text);
        host.Back();
        host.Run(0.6f);
        Assert.Equal("Stats", TopPopup()?.Name);
        // Watching wrote nothing: not the saved game, not the score, not a reward, not the ledger.
        Assert.Empty(store.SetsOf);
        Assert.Empty(store.Deleted);
        Assert.Equal(0, World.ExceptionCount);
        // The table is static, so its rows would otherwise stay for whichever test runs next in
        // this process.
        PuzzleTrio.Game.Core.Configs.TLifes.Clear();
    }

    /// <summary>
    /// OpenText is given only the text, so the tag has to tell the games apart: t1 and r1 with too
    /// few cells, an unknown tag, and plain words.
    /// </summary>
    [Theory]
    [InlineData("t1|c=0|n=2")]
    [InlineData("r1|c=1|t=1|s=0|b=0|m=|d=|e=1|es=0")]
    [InlineData("x9|hello")]
    [InlineData("not a replay at all")]
    public void A_damaged_or_foreign_file_says_so_and_plays_nothing(string text)
    {
        using var host = Start(beforeHome: SkipGuide);
        StatsPageTests.ShippedTexts();
        var view = ReplayView.OpenText(text, null)!;
        // Leaves time in which a playback could have started, so the null below means that none
        // did.
        host.Run(2f);
        Assert.Null(view.Playback);
        Assert.StartsWith("This replay cannot be played", TopPopup()!.Find("message")!.GetComponent<Text>()!.text);
        Assert.Equal(0, World.ExceptionCount);
    }
}
