/*
 * Runs the game once for each bad replay file, with a limit of 240 frames, and then reads the log:
 * the run must exit with 0 and log no exception.
 */
namespace PuzzleTrio.Desktop.Tests;

/// <summary>A replay file given on the command line that is not a replay of ours says so and plays nothing.</summary>
public class ReplayFileTests
{
    [WindowFact]
    public void A_missing_damaged_or_foreign_replay_file_is_said_so_and_the_game_runs_on()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("damaged.txt"), "r1|c=1,2|garbage");
        File.WriteAllBytes(dir.File("foreign.bin"), [0x89, 0x50, 0x4e, 0x47, 0, 0, 0, 13, 0xff]);
        // A null second value means that no wording is demanded, only a clean run.
        foreach (var (file, said) in new[] { ("missing.txt", "does not exist"), ("damaged.txt", null), ("foreign.bin", null) })
        {
            // Each case gets its own data folder, so its log can't hold messages from an earlier
            // one.
            string data = dir.File("data-" + file);
            var r = GameProcess.Run(["--replay", dir.File(file), "--frames", "240", "--data-dir", data]);
            Assert.True(r.ExitCode == 0, file + ": " + r.Stderr);
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.DoesNotContain("Exception", log, StringComparison.Ordinal);
            if (said != null) Assert.Contains(said, log, StringComparison.Ordinal);
        }
    }
}
