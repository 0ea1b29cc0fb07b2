using CsCheck;
using Vornik.GameManager;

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
        Gen.Select(Columns, Gen.Int[0, M002.CONSTANT_MAP_COL - 1].Array[1, 120], Gen.Int)
            .Sample((columns, shots, seed) =>
            {
                using var scope = new TapMergeModelScope();
                var m = scope.Start(seed);
                for (int col = 0; col < columns.Length; col++)
                    for (int i = 0; i < columns[col].Length; i++)
                        m.setNumber(M002.TOP_ROW - i, col, columns[col][i]);
                m.SaveGame();
                var bot = new TapMergeBot(m, seed);
                var stats = new TapMergeStats();
                int lastScore = m.Score;
                foreach (int col in shots)
                {
                    var outcome = bot.Shoot(col);
                    TapMergeBot.Check(m, stats, ref lastScore, outcome);
                }
                TapMergeBot.CheckRestore(m, stats);
                Assert.True(stats.InvariantBreaks == 0, string.Join("\n", stats.Failures));
            }, iter: 300, threads: 1);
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
        Assert.True(stats.Merges > 0);
    }

    [Fact]
    public void A_whole_game_through_the_screen_keeps_the_views_on_the_model()
    {
        var stats = new TapMergeStats();
        var result = TapMergeScreenBot.PlayScreenGames(1, 4, null, stats);
        Assert.True(stats.Exceptions == 0 && stats.InvariantBreaks == 0, string.Join("\n", stats.Failures));
        Assert.Equal(1, stats.Games);
        Assert.True(stats.Shots > 10);
        Assert.True(result.Frames > 0);
    }
}
