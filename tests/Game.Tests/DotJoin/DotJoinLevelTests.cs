/*
 * Checks how the text of a dot-join level becomes a DotJoinLevel and back. A record goes through
 * TryParse, which either gives a level that Validate accepts or refuses it with a reason; Format
 * must then write text that parses to the same fields. The bridges flag has to match the kind of
 * record, because a bridge record has one more part, the bridge list, and a label before each
 * line. The colour limit is tested on levels built directly, and SplitRecords on the text of a
 * whole file.
 */
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.DotJoin;

public class DotJoinLevelTests
{
    // 3 × 3 boards, cell ids:  0 1 2 / 3 4 5 / 6 7 8.
    private const string Rows = "3;0,1,2;3,4,5;6,7,8";
    // Centre bridge: colour 1 runs down through it, colour 2 across.
    private const string Crossed = "3;4;1`0,1,4,7,8;2`2,5,4,3,6";

    /// <summary>
    /// Each row is a record, whether it is read as a bridge record, and a piece of the expected
    /// reason, or null when the record is valid. Cells count from 0, row by row, so on a 3 × 3
    /// board 6 and 8 lie in one row but are not neighbours. A plain cell must be covered exactly
    /// once; a bridge needs two lines, one straight across and one straight down.
    /// </summary>
    public static TheoryData<string, bool, string?> Records() => new()
    {
        { Rows, false, null },
        { " 3 , 9 ; 0, 1 ,2 ;3,4,5;\n6,7,8\n", false, null },
        // One line may run beside itself.
        { "3;0,1,2,5,4,3,6,7,8", false, null },
        { Crossed, true, null },
        { "3;4;anything`0,1,4,7,8;`2,5,4,3,6", true, null },

        { "", false, "empty record" },
        { "3;0,1,2;;6,7,8", false, "part 2 is empty" },
        { "3;0,1,2;3,4,5;6,7,8;", false, "part 4 is empty" },
        { "3", false, "at least one line" },
        { "x,3;0,1", false, "does not start with a size" },
        { "1;0", false, "size 1 is outside" },
        { "99999;0,1", false, "size 99999 is outside" },
        { "3;0,1,2;3,4,5;6,7,9", false, "cell 9 is outside" },
        { "3;0,1,2;3,4,5;6,7,-8", false, "cell -8 is outside" },
        { "3;0,1,2;3,4,5;6,7,8a", false, "\"8a\" is not a cell id" },
        { "3;0,1,2;3,4,5;6,8,7", false, "cells 6 and 8 are not neighbours" },
        { "3;0,1,2;3,4,5;6,7", false, "cell 8 is not covered" },
        { "3;0,1,2;2,5,4,3;6,7,8", false, "cell 2 is covered 2 times" },
        { "3;0,1,2;3;4,5;6,7,8", false, "colour 2 has fewer than two cells" },
        { "3;0,1,4,3,0;2,5,8,7,6", false, "colour 1 visits cell 0 twice" },

        { "3; ;1`0,1,4,7,8;2`2,5,4,3,6", true, "the bridge list is empty" },
        { "3;4", true, "at least one line" },
        { "3;4;0,1,4,7,8;2`2,5,4,3,6", true, "part 2 has no \"`\"" },
        { "3;4,4;1`0,1,4,7,8;2`2,5,4,3,6", true, "bridge 4 is listed twice" },
        { "3;9;1`0,1,2;2`3,4,5;3`6,7,8", true, "bridge 9 is outside" },
        { "3;4;1`0,1,4,5,8;2`2;3`3,6,7", true, "turns on bridge 4" },
        { "3;4;1`4,1,0,3,6,7,8,5,2", true, "dot on a bridge" },
        { "3;4;1`0,1,4,7,8;2`2,1,4,7,6", true, "bridge 4 is crossed twice in the same direction" },
        { "3;4;1`0,1,4,7,8;2`2,5;3`3,6", true, "bridge 4 is crossed by 1 lines" },
        { "3;4;1`0,1,2;2`3,4,5;3`6,7,8", true, "bridge 4 is crossed by 1 lines" },
        // Read as a plain record, a bridge record's list becomes a bogus line.
        { Crossed, false, "\"1`0\" is not a cell id" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_read_or_refused_with_the_reason(string record, bool bridges, string? fault)
    {
        bool ok = DotJoinLevel.TryParse(record, bridges, out var level, out var error);
        if (fault == null)
        {
            // The reason is passed as the assert's message, so a valid record that is refused
            // shows why.
            Assert.True(ok, error);
            Assert.NotNull(level);
            Assert.Null(level.Validate());
        }
        else
        {
            Assert.False(ok);
            Assert.Null(level);
            Assert.Contains(fault, error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Parsed_fields_hold_size_bridges_and_lines_in_colour_order()
    {
        // Colours are numbered from 1 in the messages, but Paths counts from 0, so colour 1 is
        // Paths[0]. The labels before the backquote play no part in the order.
        Assert.True(DotJoinLevel.TryParse(Crossed, true, out var level, out _));
        Assert.Equal(3, level!.Size);
        Assert.Equal([4], level.Bridges);
        Assert.Equal(2, level.Colours);
        Assert.Equal([0, 1, 4, 7, 8], level.Paths[0]);
        Assert.Equal([2, 5, 4, 3, 6], level.Paths[1]);
    }

    [Theory]
    [InlineData(Rows, false)]
    [InlineData(Crossed, true)]
    public void Format_reads_back_to_the_same_level(string record, bool bridges)
    {
        // The fields are compared, not the texts, so Format is free to write spacing or labels in
        // its own way.
        Assert.True(DotJoinLevel.TryParse(record, bridges, out var level, out _));
        var text = level!.Format(bridges);
        Assert.True(DotJoinLevel.TryParse(text, bridges, out var again, out var error), error);
        Assert.Equal(level.Size, again!.Size);
        Assert.Equal(level.Bridges, again.Bridges);
        Assert.Equal(level.Paths, again.Paths);
    }

    [Fact]
    public void Seventeen_colours_are_allowed_and_eighteen_are_not()
    {
        // A 6 × 6 board in dominoes has 18 lines; joining the last two gives 17.
        var dominoes = Enumerable.Range(0, 18).Select(i => new[] { 2 * i, 2 * i + 1 }).ToArray();
        // Built without the parser, so Validate alone has to notice the count: 36 cells in pairs
        // make 18 lines that are otherwise valid.
        var eighteen = new DotJoinLevel(6, [], dominoes);
        Assert.Contains("18 colours", eighteen.Validate(), StringComparison.Ordinal);

        // The first 16 pairs cover cells 0 to 31. The last four cells, 32 to 35, lie side by side
        // in the bottom row, so they can form one line and the board stays fully covered.
        var seventeen = dominoes[..16].Append([32, 33, 34, 35]).ToArray();
        Assert.Null(new DotJoinLevel(6, [], seventeen).Validate());
        Assert.True(DotJoinLevel.TryParse(new DotJoinLevel(6, [], seventeen).Format(false), false, out _, out var error), error);
    }

    /// <summary>
    /// A bar at the end adds no record, but an empty record in the middle is kept, so the records
    /// after it keep their positions. Empty text gives one empty record, which the parser then
    /// refuses.
    /// </summary>
    [Theory]
    [InlineData("a|b|c", new[] { "a", "b", "c" })]
    [InlineData("a|b|\n", new[] { "a", "b" })]
    [InlineData("a||b", new[] { "a", "", "b" })]
    [InlineData("", new[] { "" })]
    public void A_file_splits_into_records_at_the_bar(string text, string[] records) =>
        Assert.Equal(records, DotJoinLevel.SplitRecords(text));
}
