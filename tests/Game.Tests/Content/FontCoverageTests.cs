/*
 * Checks the font files in the build output against the characters found in the language table and
 * in the string literals of the game's source. The main test runs once per font stem: OpenTypeCmap
 * turns the font bytes into a set of code points, RequiredCodePoints supplies the needed ones, and
 * the set is then compared with the code point list stored beside the font. The reader has its own
 * test, fed by a tiny font assembled in memory. Resources and Configs are static, so the
 * constructor loads them and Dispose puts back an empty provider.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Tests.Content;

/// <summary>The shipped UI fonts must draw every character the game can show.</summary>
public class FontCoverageTests : IDisposable
{
    private static readonly string FontDir = Path.Combine(AppContext.BaseDirectory, "Content", "fonts");

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every font. The provider
    /// has to be set first, because LoadLanguage reads through it.
    /// </summary>
    public FontCoverageTests()
    {
        Resources.Provider = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Content"));
        Configs.LoadLanguage();
    }

    /// <summary>
    /// Loading again from an empty provider clears the static language table, so the shipped texts
    /// do not leak into whichever test class runs next.
    /// </summary>
    public void Dispose()
    {
        Resources.Provider = new MemoryResources();
        Configs.LoadLanguage();
    }

    public static TheoryData<string> Fonts() => new(["ui-sc", "ui-tc", "ui-sc-bold", "ui-tc-bold"]);

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Font_maps_every_character_of_the_texts_and_matches_its_code_point_list(string stem)
    {
        // The stem must match two files: the .otf read here and the .codepoints.txt read below.
        var bytes = File.ReadAllBytes(Path.Combine(FontDir, stem + ".otf"));
        Assert.True(bytes.Length < 200_000, $"{stem}.otf is {bytes.Length} bytes; was it cut down?");
        var mapped = OpenTypeCmap.CodePoints(bytes, out var cff);
        Assert.True(cff, $"{stem}.otf has no CFF outlines");

        // Distinct works on the finished message, so a character used twice in one place is named
        // once, while one used in two places is named with both.
        var missing = RequiredCodePoints().Where(c => !mapped.Contains(c.CodePoint))
            .Select(c => $"U+{c.CodePoint:X4} '{char.ConvertFromUtf32(c.CodePoint)}' ({c.Where})").Distinct().ToList();
        Assert.True(missing.Count == 0, $"{stem}.otf lacks {string.Join(", ", missing)}; run tools/fonts/make-font.sh");

        // The renderer hands this list to the font loader, so it must be exactly the font's map.
        var listed = File.ReadAllLines(Path.Combine(FontDir, stem + ".codepoints.txt"))
            .Select(l =>
            {
                Assert.StartsWith("U+", l);
                // AsSpan(2) drops the "U+" just checked, so "U+4E00" parses as hexadecimal 4E00.
                return int.Parse(l.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            }).ToList();
        // Only the font's side is sorted. The list file must therefore already be in ascending
        // order and free of duplicates, or the sequences differ.
        Assert.Equal(mapped.Order(), listed);
    }

    [Fact]
    public void The_font_licence_ships_beside_the_fonts()
    {
        var text = File.ReadAllText(Path.Combine(FontDir, "LICENSE-OFL.txt"));
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", text);
        Assert.Contains("Copyright", text);
    }

    [Fact]
    public void Cmap_reader_reads_format_4_and_format_12_subtables()
    {
        // Format 4: one segment 'A'..'C' plus the closing 0xFFFF segment. Format 12: U+4E00..U+4E01.
        var font = OpenTypeCmap.BuildTestFont(
            Format4(('A', 'C')),
            Format12((0x4E00, 0x4E01)));
        var mapped = OpenTypeCmap.CodePoints(font, out var cff);
        Assert.True(cff);
        Assert.Equal([0x41, 0x42, 0x43, 0x4E00, 0x4E01], mapped.Order());
    }

    /// <summary>
    /// Yields each character with the place that needs it, a text id or a source file, so a failure
    /// can say where to look. Characters repeat freely, as the caller removes duplicate messages.
    /// </summary>
    private static IEnumerable<(int CodePoint, string Where)> RequiredCodePoints()
    {
        foreach (var t in Configs.TLanguages.Values)
            foreach (var s in new[] { t.L_EN, t.L_ZH_CN, t.L_ZH_TW })
                foreach (var cp in Printable(s)) yield return (cp, t.ID);

        // Texts the code shows as they are, such as the language names of the settings dialog.
        var src = Path.Combine(ShippedTablesTests.RepoRoot(), "src", "Game");
        // Matches one quoted run within a line and steps over backslash pairs, so an escaped quote
        // does not end it. It works on raw source text, which means quoted words inside comments
        // count as well.
        var literal = new Regex("\"(?:[^\"\\\\\\n]|\\\\.)*\"");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Files under obj come from the build and are not texts of the game.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            // Printable ASCII ends at 0x7E. Keeping only what lies above it stops file names, keys
            // and format strings from adding demands; ASCII is required only through the language
            // table.
            foreach (Match m in literal.Matches(File.ReadAllText(file)))
                foreach (var cp in Printable(m.Value).Where(cp => cp > 0x7E))
                    yield return (cp, Path.GetRelativePath(src, file));
        }
    }

    /// <summary>
    /// Walks runes instead of chars, so a surrogate pair comes out as one code point that can be
    /// looked up in the font's map. Control characters such as a newline have no glyph and are left
    /// out.
    /// </summary>
    private static IEnumerable<int> Printable(string s)
    {
        foreach (var rune in s.EnumerateRunes())
            if (!Rune.IsControl(rune)) yield return rune.Value;
    }

    /// <summary>
    /// Builds 32 bytes: 16 of fixed fields and four arrays of two 16-bit entries. The idRangeOffset
    /// entries at 28 and 30 stay zero, which selects the delta rule in ReadFormat4.
    /// </summary>
    private static byte[] Format4((char First, char Last) seg)
    {
        // Two segments: the real one and the mandatory 0xFFFF terminator.
        var b = new byte[16 + 2 * 2 * 4];
        void W(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)v);
        W(0, 4); W(2, b.Length); W(6, 4); // format, length, segCountX2
        W(14, seg.Last); W(16, 0xFFFF);    // endCode[]
        W(20, seg.First); W(22, 0xFFFF);   // startCode[] after reservedPad
        // The delta makes the first character glyph 1: for 'A' (65) it is -64, stored as 0xFFC0,
        // and (65 + 0xFFC0) & 0xFFFF is 1. Glyph 0 would count as unmapped.
        W(24, 1 - seg.First); W(26, 1);    // idDelta[]
        return b;
    }

    private static byte[] Format12((int First, int Last) group)
    {
        var b = new byte[16 + 12];
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(0), 12);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), (uint)b.Length);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), 1);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)group.First);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)group.Last);
        // The start glyph must not be 0, or the reader would drop the first character. Here U+4E00
        // gets glyph 10 and U+4E01 glyph 11.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(24), 10);
        return b;
    }
}

/// <summary>Reads the Unicode code points an OpenType font maps to a glyph, from its 'cmap' table.</summary>
internal static class OpenTypeCmap
{
    /// <summary>
    /// Finds the cmap table through the table directory, then merges the code points of its Unicode
    /// subtables into one set. The out flag only reports the "OTTO" signature; a font without it is
    /// still read.
    /// </summary>
    public static HashSet<int> CodePoints(byte[] font, out bool cff)
    {
        var span = font.AsSpan();
        cff = span[..4].SequenceEqual("OTTO"u8);
        int numTables = U16(span, 4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Directory records start at byte 12 and take 16 bytes each, with the tag first and
            // the table's file offset at +8.
            int rec = 12 + i * 16;
            if (span.Slice(rec, 4).SequenceEqual("cmap"u8)) cmap = (int)U32(span, rec + 8);
        }
        if (cmap < 0) throw new InvalidDataException("no cmap table");

        var result = new HashSet<int>();
        int count = U16(span, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(span, rec), encoding = U16(span, rec + 2);
            // Platform 0 is Unicode; on platform 3 (Windows), encoding 1 covers the basic plane
            // and 10 the full range. Other encodings use other character numbers and would put
            // false entries in the set.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            // Subtable offsets count from the start of the cmap table, not from the start of the
            // file.
            int sub = cmap + (int)U32(span, rec + 4);
            switch (U16(span, sub))
            {
                case 4: ReadFormat4(span, sub, result); break;
                case 12: ReadFormat12(span, sub, result); break;
            }
        }
        return result;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> s, int at, HashSet<int> into)
    {
        int segs = U16(s, at + 6) / 2;
        // Four parallel arrays follow each other, with two padding bytes after the end codes. With
        // two segments and at = 0 they start at 14, 20, 24 and 28, the places Format4 writes to.
        int ends = at + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
        for (int i = 0; i < segs; i++)
        {
            int end = U16(s, ends + i * 2), start = U16(s, starts + i * 2);
            int delta = U16(s, deltas + i * 2), rangeOffset = U16(s, offsets + i * 2);
            // Using int lets c pass 0xFFFF without wrapping, and the second condition skips the
            // closing segment's 0xFFFF, which is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range offset counts in bytes from its own entry in the array,
                    // hence the base of offsets + i * 2. A 0 found there means no glyph and must
                    // not have the delta added.
                    glyph = U16(s, offsets + i * 2 + rangeOffset + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> s, int at, HashSet<int> into)
    {
        long groups = U32(s, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)g * 12;
            // With long counters the loop ends even for a last value of 0xFFFFFFFF, where a 32-bit
            // counter would wrap around.
            long first = U32(s, rec), last = U32(s, rec + 4), glyph = U32(s, rec + 8);
            for (long c = first; c <= last; c++, glyph++)
                if (glyph != 0) into.Add((int)c);
        }
    }

    /// <summary>A font file holding only a cmap with the given subtables (for the reader's own test).</summary>
    public static byte[] BuildTestFont(params byte[][] subtables)
    {
        // The table lands at byte 28, after the 12-byte header and one 16-byte directory record.
        // With two subtables the cmap header takes 4 + 2 * 8 = 20 bytes.
        int cmapAt = 12 + 16, header = 4 + subtables.Length * 8;
        var cmap = new List<byte>(new byte[header]);
        var heads = new byte[header];
        BinaryPrimitives.WriteUInt16BigEndian(heads.AsSpan(2), (ushort)subtables.Length);
        for (int i = 0; i < subtables.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(heads.AsSpan(4 + i * 8), 3);
            BinaryPrimitives.WriteUInt16BigEndian(heads.AsSpan(6 + i * 8), (ushort)(i == 0 ? 1 : 10));
            // Count is read before the subtable is appended, so it is that subtable's offset: 20
            // for the first and, after the 32 bytes of Format4, 52 for the second.
            BinaryPrimitives.WriteUInt32BigEndian(heads.AsSpan(8 + i * 8), (uint)cmap.Count);
            cmap.AddRange(subtables[i]);
        }
        var body = cmap.ToArray();
        heads.CopyTo(body, 0);

        var font = new byte[cmapAt + body.Length];
        "OTTO"u8.CopyTo(font);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 1);
        "cmap"u8.CopyTo(font.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(20), (uint)cmapAt);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(24), (uint)body.Length);
        body.CopyTo(font, cmapAt);
        return font;
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    /// <summary>
    /// Returned as long so that values above int.MaxValue stay positive.
    /// </summary>
    private static long U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s[at..]);
}
