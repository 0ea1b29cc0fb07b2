using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge.Tests;

public class QualityTests
{
    // Records as stored (plain form unless a bridge list is given), and the fault each must show.
    public static TheoryData<string, string, bool, string?> Levels() => new()
    {
        { "sound", "3;0,1,2;5,4,3;6,7,8", false, null },
        { "two-cell line", "3;0,1;2,5,4,3;6,7,8", false, "colour 1 has 2 cells" },
        // Cells 0 and 3 touch without following one another: a U-turn with its legs side by side.
        { "beside itself", "3;0,1,2,5,4,3;6,7,8", false, "colour 1 runs beside itself at cells 0 and 3" },
        { "dots side by side", "3;0,1,4,3;2,5,8,7,6", false, "colour 1 runs beside itself at cells 0 and 3" },
        // Colour 2 is dot, bridge, dot: the crossing shows at a glance.
        { "bridge given away", "3;4;1`3,4,5,2,1,0;2`1,4,7", true, "colour 2 has 3 cells, at least 4 wanted over a bridge" },
        { "too many colours", "3;0,1,2;3,4,5;6;7;8", false, "5 colours, at most 3 on 3 x 3" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_fault_is_found_and_named(string name, string record, bool bridges, string? fault)
    {
        var level = new DotJoinLevel(3, bridges ? [4] : [], Lines(record, bridges));
        var faults = Quality.Faults(level);
        if (fault == null) Assert.True(faults.Count == 0, name + ": " + string.Join("; ", faults));
        else Assert.True(faults.Any(f => f.StartsWith(fault, StringComparison.Ordinal)), name + ": " + string.Join("; ", faults));
    }

    // Parsed without the record checks, so boards the game would refuse can be judged too.
    private static int[][] Lines(string record, bool bridges) =>
        record.Split(';').Skip(bridges ? 2 : 1)
            .Select(p => p[(p.IndexOf('`') + 1)..].Split(',').Select(int.Parse).ToArray()).ToArray();

    [Theory]
    [InlineData(6, 6)]
    [InlineData(9, 8)]
    [InlineData(12, 11)]
    [InlineData(20, 17)]
    public void Colours_are_capped_at_0_85_of_the_side_rounded_up(int size, int max) =>
        Assert.Equal(max, Quality.MaxColours(size));
}
