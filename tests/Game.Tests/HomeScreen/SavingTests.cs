/*
 * Checks what the player sees and keeps when saving fails, with each test starting the home screen
 * on its own temporary data folder. Three failures are staged: a full disk during play, a store
 * that cannot be opened, and a database locked by another connection. Each expects a single toast
 * while the game carries on. The full-disk and lock tests then remove the obstacle and call
 * RetryNow, which has to clear SavesFailing. Hosts and connections are disposed before the finally
 * block deletes the folder.
 */
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.HomeScreen;

public class SavingTests
{
    private const string CannotSave = "Progress cannot be saved";

    /// <summary>
    /// Appends one row to the language table in memory, keyed by the toast's text id and ending in
    /// the English wording that the tests search for. It is handed to Start as beforeHome, so the
    /// row is there before the home screen comes up.
    /// </summary>
    private static void AddCannotSaveText() =>
        ((MemoryResources)Resources.Provider).Texts["Config/Language"] += $"{ToastManager.TEXT_CANNOT_SAVE},存不下,存不下,{CannotSave}\n";

    [Fact]
    public void A_store_that_stops_writing_is_told_once_while_play_goes_on_and_what_was_earned_follows_later()
    {
        var dir = Spine.TestGame.NewDataDir();
        int lv, exp;
        try
        {
            using (var host = Start(dir, beforeHome: () => { SkipGuide(); AddCannotSaveText(); }))
            {
                var store = (SqlitePrefs)Prefs.Store;
                store.SimulateFullDisk(true);
                // Twenty rounds of 5 diamonds make the 100 expected below. Running a frame after
                // each round gives a repeated toast twenty chances to show up.
                for (int i = 0; i < 20; i++)
                {
                    GM.GetInstance().AddDiamond(5);
                    GM.GetInstance().AddExp(30);
                    host.Frame();
                }
                host.Frames(10);
                Assert.Single(Toasts(), t => t.Contains(CannotSave, StringComparison.Ordinal));
                // With the disk still refusing writes, reads must already return the new total.
                Assert.Equal(100, Prefs.GetInt(GM.KEY_DIAMOND));
                (lv, exp) = (GM.GetInstance().Lv, GM.GetInstance().Exp);
                // Guards the comparison after the restart: had the level stayed at 1, matching
                // values would prove little.
                Assert.True(lv > 1);

                store.SimulateFullDisk(false);
                // The store's own timer retries every 2 s (its tests cover that); here what a retry writes counts.
                store.RetryNow();
                Assert.False(store.SavesFailing, "the kept values were not written");
                // Saving again is quiet; the one toast has had its time.
                host.Frames(200);
                Assert.DoesNotContain(Toasts(), t => t.Contains(CannotSave, StringComparison.Ordinal));
            }
            // The first host is disposed by now, so this start on the same folder has to find the
            // earned values in what the retry wrote.
            using (var again = Start(dir, beforeHome: SkipGuide))
            {
                Assert.Equal(100, GM.GetInstance().Diamond);
                Assert.Equal((lv, exp), (GM.GetInstance().Lv, GM.GetInstance().Exp));
                Assert.Empty(Toasts());
            }
        }
        finally { Spine.TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void A_data_folder_whose_store_cannot_be_opened_starts_every_service_and_says_progress_is_not_saved()
    {
        var dir = Spine.TestGame.NewDataDir();
        try
        {
            // A directory takes the path where the database file belongs, so SQLite cannot open
            // it.
            Directory.CreateDirectory(Path.Combine(dir, SqlitePrefs.FileName));
            using var host = Start(dir, beforeHome: AddCannotSaveText);
            host.Frames(5);
            Assert.Single(Toasts(), t => t.Contains(CannotSave, StringComparison.Ordinal));
            // Start-up ran to its end: the clock, the tasks and the achievements exist.
            Assert.Equal(3, TaskData.GetInstance().tasks.Count);
            Assert.NotEmpty(AchiveData.GetInstance().achives);
            Assert.True(Prefs.HasKey(GlobalTimer.KEY_TIMER));
        }
        finally { Spine.TestGame.DeleteDir(dir); }
    }

    [Fact]
    public void A_lock_held_by_another_program_at_start_up_costs_one_wait_and_every_start_up_step_still_runs()
    {
        var dir = Spine.TestGame.NewDataDir();
        try
        {
            using (var first = Start(dir, beforeHome: SkipGuide)) { }
            // Without pooling, disposing this connection really closes it; a pooled one could keep
            // the file open after Dispose.
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, SqlitePrefs.FileName)};Pooling=False");
            other.Open();
            using (var begin = other.CreateCommand())
            {
                // Takes SQLite's write lock at once, without writing anything, and holds it until
                // the transaction ends.
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            using var host = Start(dir, beforeHome: AddCannotSaveText);
            host.Frames(5);
            Assert.Equal(3, TaskData.GetInstance().tasks.Count);
            Assert.NotEmpty(AchiveData.GetInstance().achives);
            Assert.NotNull(GlobalTimer.GetInstance());
            Assert.Single(Toasts(), t => t.Contains(CannotSave, StringComparison.Ordinal));
            // One failure for the whole start-up: later steps must not each wait for the lock and
            // fail again.
            Assert.Equal(1, Prefs.SaveFailures);

            // Closing the connection rolls back its open transaction and frees the lock, so this
            // has to come before the retry.
            other.Dispose();
            var store = (SqlitePrefs)Prefs.Store;
            store.RetryNow();
            Assert.False(store.SavesFailing, "the kept values were not written");
        }
        finally { Spine.TestGame.DeleteDir(dir); }
    }
}
