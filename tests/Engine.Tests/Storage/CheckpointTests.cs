/*
 * Overwrites one key 3,000 times so the write-ahead log has to be checkpointed along the way, then
 * closes the store and reopens it to see that the last values survived.
 */
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Engine.Tests.Storage;

public class CheckpointTests
{
    [Fact]
    public void Many_sets_with_checkpoints_on_a_worker_keep_every_value_and_close_cleanly()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        using (var prefs = new SqlitePrefs(dir.Path))
        {
            for (int i = 0; i < 3000; i++) prefs.SetString("LocalData_OldGame", "board " + i + new string('x', 200));
            prefs.SetInt("LocalData_Diamond", 42);
        }
        // Closing folds the log into the file.
        Assert.False(File.Exists(dir.File("prefs.db-wal")) && new FileInfo(dir.File("prefs.db-wal")).Length > 0);
        using var again = new SqlitePrefs(dir.Path);
        // The last pass of the loop writes 2999; the padding after it is left unchecked.
        Assert.StartsWith("board 2999", again.GetString("LocalData_OldGame"));
        Assert.Equal(42, again.GetInt("LocalData_Diamond"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("checkpoint"));
    }
}
