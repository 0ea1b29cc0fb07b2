/*
 * Checks how CsvFileReader turns UTF-8 bytes into rows of fields. ReadAll wraps a string in a
 * memory stream and collects rows until ReadRow returns false, and the theories compare the result
 * with expected fields. The last two facts drive the reader by hand to see what a reused CsvRow
 * keeps and how a byte order mark is handled.
 */
using System.Text;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Tests.Core;

public class CsvFileReaderTests
{
    private static List<string[]> ReadAll(string text)
    {
        using var reader = new CsvFileReader(new MemoryStream(Encoding.UTF8.GetBytes(text)));
        var rows = new List<string[]>();
        // ReadRow refills this one row on each call, so its fields are copied with ToArray before
        // the next read.
        var row = new CsvRow();
        while (reader.ReadRow(row)) rows.Add(row.ToArray());
        return rows;
    }

    /// <summary>
    /// A comma at the end adds no field, so a,b, gives two, while an empty field at the start or in
    /// the middle is kept.
    /// </summary>
    public static TheoryData<string, string[]> Lines => new()
    {
        { "a,b,c", ["a", "b", "c"] },
        { "\"say \"\"hi\"\" now\",5", ["say \"hi\" now", "5"] },
        { "a,,c", ["a", "", "c"] },
        { "a,b,", ["a", "b"] },
        { ",a", ["", "a"] },
        { "one\\ntwo,x", ["one\ntwo", "x"] },
        { "ti\u001b[2Jtle\u0007,x\u0000y", ["ti[2Jtle", "xy"] }, // control characters are never drawn

        { "\"x,y\",z", ["x,y", "z"] },
        { "ab\"c,d", ["ab\"c", "d"] },
        { "\"open to end", ["open to end"] },
        { "\"q\"junk,next", ["q", "next"] },
        { " padded , kept ", [" padded ", " kept "] },
        { "中文,繁體", ["中文", "繁體"] },
        { "a#b,1", ["a#b", "1"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Splits_a_line_into_fields(string line, string[] expected)
    {
        var rows = ReadAll(line + "\n");
        Assert.Single(rows);
        Assert.Equal(expected, rows[0]);
    }

    [Theory]
    [InlineData("a\nb\n\nc\n")]
    [InlineData("a\r\nb\r\n\r\nc\r\n")]
    [InlineData("a\rb\r\rc")]
    public void Empty_line_ends_the_table(string text)
    {
        // The c after the blank line must not come back, whichever line ending is used.
        var rows = ReadAll(text);
        Assert.Equal([["a"], ["b"]], rows);
    }

    [Fact]
    public void Reused_row_drops_leftover_fields_and_keeps_line_text()
    {
        using var reader = new CsvFileReader(new MemoryStream(Encoding.UTF8.GetBytes("a,b,c\nd\\ne\n")));
        var row = new CsvRow();
        Assert.True(reader.ReadRow(row));
        Assert.True(reader.ReadRow(row));
        Assert.Equal(["d\ne"], row);
        Assert.Equal("d\ne", row.LineText);
        Assert.Equal(2, reader.LineNumber);
        Assert.False(reader.ReadRow(row));
    }

    [Fact]
    public void Byte_order_mark_does_not_hide_a_comment_line()
    {
        // GetBytes adds no mark, so the preamble is prepended by hand.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("#ID,x\n1,2\n")).ToArray();
        using var reader = new CsvFileReader(new MemoryStream(bytes));
        var row = new CsvRow();
        Assert.True(reader.ReadRow(row));
        Assert.Equal("#ID", row[0]);
    }
}
