/*
 * These tests pin the storage side of one drag-merge move: how often the store is touched, which
 * keys are set, and whether the stored values match the model. Each builds a board from text,
 * wraps Prefs.Store in a counting store and makes a single Place call. The wrapping comes after
 * setup, so the counts cover that move alone.
 */
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.DragMerge;

/// <summary>What one whole move writes to the store, and how.</summary>
public class M003MoveTests
{
    /// <summary>
    /// The bottom text row holds cells 0 to 4, so Place(0) turns its 3 into 4 beside 4 4, a group
    /// of three.
    /// </summary>
    private const string Chain = """
        1 2 3 4 5
        2 3 4 5 1
        3 4 5 1 2
        1 5 1 2 3
        3 4 4 2 1
        | 1 0 0 0 0
        """;

    [Fact]
    public void A_chain_of_merges_is_committed_once_with_its_board_tray_score_and_record()
    {
        using var f = new ModelFixture();
        var m = f.On(Chain);
        var gm = GM.GetInstance();
        int exp = gm.Exp;
        var store = new CountingStore(Prefs.Store);
        Prefs.Store = store;

        var move = m.Place(0)!;

        Assert.True(move.Merges >= 2, string.Join("\n", move.Steps));
        Assert.Equal(1, store.Commits);
        Assert.Equal(0, store.SetsOutsideBatch);
        Assert.Equal(1, store.SetsOf[GM.KEY_RECORD_SCORE]);
        Assert.Equal(1, store.SetsOf[GM.KeyOldGame(4)]);
        Assert.True(store.Reads <= 4, $"{store.Reads} reads");
        Assert.Equal(m.BoardToSaveText(), gm.GetSavedGameMap(4));
        Assert.Equal(m.TrayToSaveText(), gm.GetSavedLife(4));
        Assert.Equal(m.Score, gm.GetScore(4));
        // The record equals this one gain because the game starts with no score and no record.
        Assert.Equal(move.ScoreGained, gm.GetScoreRecord(4));
        Assert.Equal(exp + move.ExpGained, gm.Exp);
        Assert.Equal(move.Made.Max(), AchiveData.GetInstance().Get(6).value);
    }

    [Fact]
    public void A_move_that_scores_nothing_leaves_the_stored_score_and_record_alone()
    {
        using var f = new ModelFixture();
        var m = f.On(Chain.Replace("| 1 0 0 0 0", "| 1 1 0 0 0"));
        m.Score = 120;
        m.MaxScore = 500;
        m.SaveGame();
        var store = new CountingStore(Prefs.Store);
        Prefs.Store = store;

        var move = m.Place(24)!; // 5 + 1 beside a 4 and a 1: nothing joins

        Assert.Empty(move.Steps);
        Assert.Equal(1, store.Commits);
        // A missing key is stricter than an equal value: even rewriting the same 120 would fail
        // here.
        Assert.False(store.SetsOf.ContainsKey(GM.KEY_OLD_SCORE));
        Assert.False(store.SetsOf.ContainsKey(GM.KEY_RECORD_SCORE));
        Assert.Equal(120, GM.GetInstance().GetScore(4));
        Assert.Equal(m.BoardToSaveText(), GM.GetInstance().GetSavedGameMap(4));
    }
}
