/*
 * Plays random shots and whole games and checks rules that must hold whatever the board looks
 * like. The property test builds a board, lets a bot shoot, and replays each recorded move on a
 * copy of the board before it; copy and model must agree, because the screen draws from that
 * record. The bot gathers broken rules in a stats object, so a failure lists them all.
 */
using CsCheck;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Game.Tests.TapMerge;

public class M002PropertyTests
{
    // A board that hangs from the top: each column a stack of small powers of two.
    private static readonly Gen<int[][]> Columns =
        Gen.Int[1, 5].Select(e => 1 << e).Array[0, 6].Array[M002.CONSTANT_MAP_COL];

    // One thread: the profile lives in the engine's static store.
    [Fact]
    public void Legal_shots_keep_the_board_sound_the_score_rising_and_the_saved_game_exact()
    {
        // Starting columns hold up to six blocks from 2 to 32, one short of full, while up to 120
        // shots fill them, so refused shots come up as well.
        Gen.Select(Columns, Gen.Int[0, M002.CONSTANT_MAP_COL - 1].Array[1, 120], Gen.Int)
            .Sample((columns, shots, seed) =>
            {
                using var scope = new TapMergeModelScope();
                var m = scope.Start(seed);
                for (int col = 0; col < columns.Length; col++)
                    for (int i = 0; i < columns[col].Length; i++)
                        m.setNumber(M002.TOP_ROW - i, col, columns[col][i]);
                // The board was built by hand, and a refused shot writes nothing, so it is stored
                // once here.
                m.SaveGame();
                var bot = new TapMergeBot(m, seed);
                var stats = new TapMergeStats();
                int lastScore = m.Score;
                // Scratch board for the replay. Its generator plays no part, since the replay
                // takes every number from the record.
                var before = new TapMergeBoard(new PuzzleTrio.Engine.Services.Rng(0));
                foreach (int col in shots)
                {
                    // Copied before the shot, because shooting changes the model's board in place.
                    before.CopyFrom(m.Board);
                    var outcome = bot.Shoot(col);
                    TapMergeBot.Check(m, stats, ref lastScore, outcome);
                    // What the screen animates is the record: played on the board before, it must give the board after.
                    Replay(before, outcome);
                    Assert.True(before.ToText() == m.Board.ToText(), $"{outcome}\nreplayed:\n{before.ToText()}\nboard:\n{m.Board.ToText()}");
                }
                TapMergeBot.CheckRestore(m, stats);
                Assert.True(stats.InvariantBreaks == 0, string.Join("\n", stats.Failures));
            }, iter: 300, threads: 1);
    }

    private static void Replay(TapMergeBoard b, TapMergeMove move)
    {
        // A Next of 0 means that the move drew no new block, so the old one stays.
        if (move.Next != 0) b.Next = move.Next;
        foreach (var step in move.Steps)
        {
            switch (step.Kind)
            {
                case TapMergeStepKind.Land: b[step.Index] = step.Number; break;
                case TapMergeStepKind.CoinTaken: b.CoinIndex = -1; break;
                case TapMergeStepKind.Merge:
                    // The group is cleared before the result is written, so a result cell that
                    // belongs to the group keeps its new number.
                    foreach (int cell in step.Cells) b[cell] = 0;
                    b[step.Index] = step.Number;
                    b.Score += step.ScoreGained;
                    b.Best = Math.Max(b.Best, b.Score);
                    break;
                case TapMergeStepKind.Drop:
                    // Moves are played in the listed order, so a block can enter a cell that an
                    // earlier move has just left.
                    foreach (var d in step.Moves) { b[d.dstIdx] = b[d.srcIdx]; b[d.srcIdx] = 0; }
                    b.CoinIndex = step.CoinTo;
                    break;
                case TapMergeStepKind.CoinDrawn: b.CoinIndex = step.Index; break;
                case TapMergeStepKind.Clear: foreach (int cell in step.Cells) b[cell] = 0; break;
            }
        }
    }
}

public class TapMergeBotTests
{
    [Fact]
    public void Whole_games_through_the_model_keep_every_invariant()
    {
        using var scope = new TapMergeModelScope(guideFinished: false);
        var stats = TapMergeBot.PlayModelGames(5, 3);
        Assert.True(stats.Exceptions == 0 && stats.InvariantBreaks == 0, string.Join("\n", stats.Failures));
        Assert.Equal(5, stats.Games);
        // Guards against a run that breaks no rule only because nothing ever merged.
        Assert.True(stats.Merges > 0);
    }

    [Fact]
    public void A_whole_game_through_the_screen_keeps_the_views_on_the_model()
    {
        var stats = new TapMergeStats();
        var result = TapMergeScreenBot.PlayScreenGames(1, 4, null, stats);
        Assert.True(stats.Exceptions == 0 && stats.InvariantBreaks == 0, string.Join("\n", stats.Failures));
        Assert.Equal(1, stats.Games);
        // A game that ended after a few shots would prove little about the views.
        Assert.True(stats.Shots > 10);
        Assert.True(result.Frames > 0);
    }
}
