/*
 * Forges chapters 0 and 10 into a temporary folder, damages one file at a time and checks that
 * `Verifier.Run` names the damage. xUnit builds a new instance for each test case, so the
 * constructor forges a fresh folder and `Dispose` deletes it, and one case's edit cannot reach
 * another. `Edit` rewrites a file in place and must run before the verifier does.
 */
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge.Tests;

/// <summary>The verifier on a small forged content folder, whole and with one fault at a time.</summary>
public class VerifierTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test runs that overlap from sharing a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "forge-verify-" + Guid.NewGuid().ToString("N"));

    public VerifierTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Config"));
        var made = Forge.Make(11, new HashSet<int> { 0, 10 }, 4, TextWriter.Null);
        Forge.Write(_dir, made);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private string PathOf(string relative) => Path.Combine(_dir, relative);

    private void Edit(string relative, Func<string, string> change) =>
        File.WriteAllText(PathOf(relative), change(File.ReadAllText(PathOf(relative))));

    /// <summary>
    /// The index counts from 0, while levels count from 1: index 3 is level 4. Records are joined
    /// again with a bar and a line break, and the last ends in a line break alone.
    /// </summary>
    private static string ReplaceRecord(string text, int index, string record)
    {
        var records = DotJoinLevel.SplitRecords(text);
        records[index] = record;
        return string.Join("|\n", records) + "\n";
    }

    [Fact]
    public void Forged_files_verify_clean()
    {
        // Only the chapters made here ship, so the tables name chapters without files.
        var faults = Verifier.Run(_dir, 4, out int levels);
        // Chapter 0 has 25 levels and chapter 10 has 75.
        Assert.Equal(100, levels);
        Assert.All(faults, f => Assert.Contains("missing (chapter", f, StringComparison.Ordinal));
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "damaged record", "joinpips/chapter00.txt: record 3 (level 4): part 2: \"x\" is not a cell id" },
        { "second solution", "joinpips/chapter00.txt: record 0 (level 1): a second solution exists" },
        { "turn on a bridge", "joinpips/chapter10.txt: record 5 (level 6): colour 1 turns on bridge" },
        { "manifest", "joinpips/chapter00.txt: record 1 (level 2): manifest says id 1002, 5 x 5, 99 colours" },
        { "next", "Config/TG00101.csv: level 1003 has Next 1007, expected 1004" },
        { "missing records", "joinpips/chapter10.txt: 74 records, chapter 10 has 75 levels" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_named_with_its_file_and_record(string fault, string message)
    {
        switch (fault)
        {
            case "damaged record":
                // Part 0 is the header, so the `x` stands in part 2, as the message says.
                Edit("joinpips/chapter00.txt", t => ReplaceRecord(t, 3, "5,5;0,1;x,3"));
                break;
            case "second solution":
                // One line snaking over the whole board: many ways to draw it.
                Edit("joinpips/chapter00.txt", t => ReplaceRecord(t, 0, "5,1;" + string.Join(",", Enumerable.Range(0, 5).SelectMany(r =>
                    r % 2 == 0 ? Enumerable.Range(r * 5, 5) : Enumerable.Range(r * 5, 5).Reverse()))));
                break;
            case "turn on a bridge":
                // Colour 1 enters bridge 4 from cell 1, moving down, and leaves to cell 5, moving
                // right. A straight crossing would go on to cell 7.
                Edit("joinpips/chapter10.txt", t => ReplaceRecord(t, 5, "3;4;1`0,1,4,5,8;2`2;3`3,6,7"));
                break;
            case "manifest":
                // The prefix picks the row of level 1002, and field 5, counted from 0, holds its
                // colour count.
                Edit("joinpips/manifest.csv", t => string.Join('\n', t.Split('\n').Select(l =>
                    l.StartsWith("0,2,1002,", StringComparison.Ordinal) ? ReplaceField(l, 5, "99") : l)));
                break;
            case "next":
                // The line breaks on both sides pin the whole row. If the row is not there exactly
                // as written, nothing is replaced and the case fails for want of its fault.
                Edit("Config/TG00101.csv", t => t.Replace("\n1003,1004,3,0\n", "\n1003,1007,3,0\n", StringComparison.Ordinal));
                break;
            case "missing records":
                // Dropping the last record leaves 74 of 75.
                Edit("joinpips/chapter10.txt", t => string.Join("|\n", DotJoinLevel.SplitRecords(t).SkipLast(1)) + "\n");
                break;
        }
        var faults = Verifier.Run(_dir, 4, out _);
        // The expected fault need only be among those reported, since chapters without files are
        // reported too. Only its beginning is compared, so the message may go on with details.
        Assert.Contains(faults, f => f.StartsWith(message, StringComparison.Ordinal));
    }

    private static string ReplaceField(string line, int index, string value)
    {
        var f = line.Split(',');
        f[index] = value;
        return string.Join(',', f);
    }
}
