/*
 * Pins the texts under which the dot-join keeps its progress, and the rule that one class alone
 * writes them. The first test compares what DotJoinKeys builds with literals, so a changed prefix
 * fails here instead of cutting players off from what they have stored. The second reads the
 * game's sources as text and collects store writes found outside the keys class, so it has to run
 * from somewhere below the repository root.
 */
using System.Text.RegularExpressions;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>The dot-join's stored keys: the texts players' stores already hold, written one way.</summary>
public class DotJoinKeysTests
{
    public static TheoryData<string, string> Stored => new()
    {
        { DotJoinKeys.OldGame(1001), "LocalData_G001_OldGame_1001" },
        { DotJoinKeys.Undo(1001), "LocalData_G001_Undo_1001" },
        { DotJoinKeys.Time(1001), "LocalData_G001_Time_1001" },
        { DotJoinKeys.Best(1151), "LocalData_G001_Best_1151" },
        { DotJoinKeys.BestTime(1151), "LocalData_G001_BestTime_1151" },
        { DotJoinKeys.Perfect(10), "LocalData_G001_Perfect_10" },
        { DotJoinKeys.LAST, "LocalData_G001_Last" },
        { DotJoinKeys.SYMBOLS, "LocalData_G001_Symbols" },
        { DotJoinKeys.DAILY_DAYS, "LocalData_Daily_Days" },
        { DotJoinKeys.DAILY_STREAK, "LocalData_Daily_Streak" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Each_key_keeps_the_text_stored_progress_is_under(string key, string stored) => Assert.Equal(stored, key);

    [Fact]
    public void Only_the_keys_class_writes_the_store_for_dot_join()
    {
        // The walk goes up from the build output until a folder holds the solution file.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PuzzleTrio.slnx"))) dir = dir.Parent;
        var folder = Path.Combine(dir!.FullName, "src", "Game", "games", "dotjoin");
        // Matches calls such as Prefs.SetInt( by their text, so reads pass; subfolders are not
        // searched.
        var writes = Directory.EnumerateFiles(folder, "*.cs")
            .Where(f => Path.GetFileName(f) != "DotJoinKeys.cs")
            .SelectMany(f => Regex.Matches(File.ReadAllText(f), @"Prefs\.(Set\w*|Delete\w*)\(").Select(m => $"{Path.GetFileName(f)}: {m.Value}"))
            .ToList();
        Assert.True(writes.Count == 0, "Write through DotJoinKeys:\n" + string.Join("\n", writes));
    }
}
