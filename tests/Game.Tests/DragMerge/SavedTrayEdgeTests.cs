/*
 * Feeds StartUp a stored game whose tray has extreme integers or too few pieces, and expects a
 * logged discard and a fresh tray instead of an exception.
 */
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;

namespace PuzzleTrio.Game.Tests.DragMerge;

public class SavedTrayEdgeTests
{
    [Theory]
    [InlineData("2147483647,1,1,1,1")]
    [InlineData("-2147483648,1,1,1,1")]
    [InlineData("1,1,1,1,-2147483648")]
    [InlineData("100,1")]
    public void A_tray_value_at_the_edge_of_the_integer_range_starts_a_new_game_not_a_finished_one(string tray)
    {
        using var f = new ModelFixture();
        var gm = GM.GetInstance();
        gm.SetSavedGameID(4);
        // The board is the same 25 numbers in each case; only the tray varies.
        Prefs.SetString(GM.KeyOldGame(4), string.Join(",", Enumerable.Repeat("2", 25)));
        Prefs.SetString(GM.KeyOldLife(4), tray);

        f.Model.StartUp();

        Assert.Equal(0, PuzzleTrio.Engine.World.ExceptionCount);
        Assert.True(f.Host.LogLines.Contains("saved game discarded"));
        Assert.Equal("1 1 1 1 1", string.Join(" ", f.Model.BloodList));
        // The stored tray must be replaced too, or the next start would read the bad one again.
        Assert.True(M003.TryParseSavedTray(gm.GetSavedLife(4), out var saved, out _) && saved.All(p => p != 0));
    }
}
