/*
 * Runs one data directory through two sessions, the first with a broken row in the achievement
 * table and the second with the table intact. A collected achievement must keep its record through
 * the first and must not pay again in either.
 */
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Spine;

public class DamagedTableTests
{
    [Fact]
    public void A_step_row_that_fails_to_load_leaves_the_stored_achievement_as_it_was_and_pays_nothing_again()
    {
        var dir = TestGame.NewDataDir();
        try
        {
            const string collected = "5,6,502,-3";
            var broken = TestGame.Tables();
            // The x makes one number of row 502 unreadable, and 502 is the step that the stored
            // record points to.
            broken.Texts["Config/Achive"] = broken.Texts["Config/Achive"].Replace("502,5,0,5,20", "502,5,0,x5,20");
            using (var host = TestGame.Boot(dir, res: broken, beforeStart: () => Prefs.SetString("LocalData_Achive_5", collected)))
            {
                host.Frames(3);
                Assert.Equal(collected, Prefs.GetString("LocalData_Achive_5"));
                Assert.Equal(0, AchiveData.GetInstance().Collect(5));
                AchiveData.GetInstance().Add(5, 1, true);
                Assert.Equal(0, AchiveData.GetInstance().Collect(5));
                // The record is used several times in this session, but the problem is logged only
                // once.
                Assert.Single(host.LogLines.Lines, l => l.Message.Contains("LocalData_Achive_5", StringComparison.Ordinal));
            }
            using (var host = TestGame.Boot(dir))
            {
                host.Frames(3);
                var rec = AchiveData.GetInstance().Get(5);
                // The count is the stored 6 plus the 1 added while the row was broken, so progress
                // was kept and the status is still collected.
                Assert.Equal((502, AchiveData.ACHIVE_STATUS_RECEIVED, 7), (rec.key, rec.status, rec.value));
                Assert.Equal(0, AchiveData.GetInstance().Collect(5));
            }
        }
        finally { TestGame.DeleteDir(dir); }
    }
}
