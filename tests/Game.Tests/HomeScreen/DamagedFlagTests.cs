/*
 * Starts the game with unreadable or out-of-range "done" flags next to a saved tap-merge game, and
 * checks that the save survives. The first test goes through the home screen and its first-start
 * flag; the second builds only the tap-merge model with its own guide flag. Both write the
 * preferences before the code that reads them runs.
 */
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Game.Tests.HomeScreen;

/// <summary>A damaged "done once" flag reads as done: a guide never starts over a player's saved game.</summary>
public class DamagedFlagTests
{
    /// <summary>
    /// A board with a single 2 on it, which the second test reads back as number 30, so an
    /// untouched board is easy to tell from a guide's.
    /// </summary>
    private const string TapBoard = "0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,2,0,0,0,0";

    [Theory]
    [InlineData("string", "x")]
    [InlineData("int", "-1")]
    [InlineData("int", "2147483647")]
    public void A_damaged_first_start_flag_opens_the_chooser_and_keeps_the_saved_game(string type, string value)
    {
        using var host = Start(beforeHome: () =>
        {
            if (type == "string") Prefs.SetString(GameList.KEY_GUIDE_GAMESTART, value);
            else Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
            Prefs.SetInt(GM.KEY_GAME_ID, 2);
            Prefs.SetString(GM.KeyOldGame(2), TapBoard);
            Prefs.SetString(GM.KeyOldLife(2), "0,0,4,0,0");
        });
        // Leaves time for a guide to start and overwrite the save, which the checks below would
        // then notice.
        host.Frames(30);
        Assert.Equal(2, GM.GetInstance().GetSavedGameID());
        Assert.Equal(TapBoard, Prefs.GetString(GM.KeyOldGame(2)));
        // The damage is reported once; a line for every read of the flag would fail here.
        Assert.Single(host.LogLines.Lines, l => l.Message.Contains(GameList.KEY_GUIDE_GAMESTART, StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_guide_flag_of_the_tap_merge_game_restores_its_saved_board()
    {
        using var scope = new TapMerge.TapMergeModelScope(guideFinished: false);
        Prefs.SetString(M002.KEY_GUIDE, "done?");
        Prefs.SetInt(GM.KEY_GAME_ID, 2);
        Prefs.SetString(GM.KeyOldGame(2), TapBoard);
        Prefs.SetString(GM.KeyOldLife(2), "0,0,4,0,0");
        // GM has to take in the stored game before the model starts, since the model restores its
        // board and the 4 in the life text from there.
        GM.GetInstance().LoadLocalData();
        var m = scope.Start();
        Assert.Equal(2, m.GetNumber(30));
        Assert.Equal(4, m.GetBlood());
    }
}
