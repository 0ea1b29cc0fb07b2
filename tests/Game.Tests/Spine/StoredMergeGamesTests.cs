/*
 * Writes a saved game straight into Prefs, starts the matching merge model and compares the
 * restored board, tray, score and guide flag with what was written. The keys are spelled out as
 * literals instead of using the game's constants, so changing a constant makes the test fail
 * rather than silently orphan stored games. GameBoot is not used: the host, tables and stores are
 * set up by hand, and the keys must be in place before StartUp reads them.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Game.Tests.Spine;

/// <summary>A profile stored by an earlier build, under the key strings it wrote, resumes both merge games where they were.</summary>
public class StoredMergeGamesTests
{
    [Theory]
    [InlineData(4, "1,2,3,4,5,2,3,4,5,1,3,4,5,1,2,4,5,1,2,3,5,1,2,3,4", "1,2,3,1,2", "0,0,0,340")]
    [InlineData(2, "128,0,0,0,0,4,0,0,0,0,2,0,0,0,0,4,0,0,0,0,2,0,0,0,0,4,0,0,0,0,2,0,0,0,16", "0,0,8,0,0", "0,340,0,0")]
    public void A_game_saved_under_the_stored_keys_resumes(int game, string board, string tray, string scores)
    {
        using var host = HeadlessHost.Create(persist: false, seed: 7, now: TestGame.Morning, resources: TestGame.Tables());
        Configs.LoadConfig();
        DragMerge.ModelFixture.ResetStores();
        string id = game.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Prefs.SetInt("LocalData_SavedGames", 1);
        Prefs.SetInt("LocalData_GameId", game);
        Prefs.SetInt("LocalData_SavedGame_" + id, 1);
        Prefs.SetString("LocalData_OldGame_" + id, board);
        Prefs.SetString("LocalData_OldLife_" + id, tray);
        // One score per game, in order of game number: game 4 reads the fourth entry and game 2
        // the second, so both cases expect 340.
        Prefs.SetString("LocalData_OldScore", scores);
        Prefs.SetInt(game == 4 ? "LocalData_guide_game0102" : "LocalData_guide_game02", 1);

        if (game == 4)
        {
            var m = new M003(new Rng(7));
            m.StartUp();
            Assert.Equal(board, m.BoardToSaveText());
            Assert.Equal(tray, m.TrayToSaveText());
            Assert.Equal(340, m.Score);
            Assert.True(DragMergeKeys.GuideDone);
        }
        else
        {
            var m = new M002 { SeedSource = () => 7 };
            m.StartUp();
            Assert.Equal(board, m.FormatSaved());
            // The only filled place in this tray text, "0,0,8,0,0", holds 8.
            Assert.Equal(8, m.GetBlood());
            Assert.Equal(340, m.Score);
            Assert.True(m.IsFinishGuide);
        }
    }
}
