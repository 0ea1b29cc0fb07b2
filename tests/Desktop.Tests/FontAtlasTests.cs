/*
 * Checks the packed font atlas against the one raylib builds from the same glyphs, and checks that
 * the default font can draw the English texts. Both tests take the code points from the font's
 * list file and add printable ASCII, 32 to 126. The atlas test works on native memory through raw
 * pointers and has to free it itself.
 */
using System.Text;
using Raylib_cs;

namespace PuzzleTrio.Desktop.Tests;

public unsafe class FontAtlasTests
{
    // Needs no window: glyphs and atlases are made on the CPU.
    [Theory]
    [InlineData(RaylibFonts.BaseSize)]
    [InlineData(RaylibFonts.SmallSize)]
    public void The_atlas_holds_every_glyph_where_raylibs_own_does_in_no_more_rows(int size)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Content", "fonts");
        var data = File.ReadAllBytes(Path.Combine(dir, "ui-sc.otf"));
        var cps = RaylibFonts.ParseCodePoints(File.ReadAllText(Path.Combine(dir, "ui-sc.codepoints.txt")))
            .Concat(Enumerable.Range(32, 95)).Distinct().Order().ToArray();
        const int p = RaylibFonts.GlyphPadding;
        GlyphInfo* glyphs;
        // The arrays need pinning only while raylib reads them; the glyphs it returns are in
        // native memory and stay valid afterwards.
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        Assert.True(glyphs != null);
        Rectangle* theirRecs = null;
        var theirs = Raylib.GenImageFontAtlas(glyphs, &theirRecs, cps.Length, size, p, 0);
        var ours = RaylibFonts.PackAtlas(glyphs, cps.Length, size, out var ourRecs);
        try
        {
            Assert.Equal(theirs.Width, ours.Width);
            Assert.True(ours.Height <= theirs.Height);
            if (size == RaylibFonts.BaseSize) Assert.Equal(theirs.Height / 2, ours.Height);
            for (int i = 0; i < cps.Length; i++) Assert.Equal(theirRecs[i], ourRecs[i]);
            // Every row but the corner square (which sits in the last rows of each) matches byte for byte.
            int rowBytes = ours.Width * 2;
            // A pixel takes two bytes, grey and alpha, hence a row of twice the width. The spans
            // read the native images in place, so they must not be used once the images are
            // unloaded.
            var a = new ReadOnlySpan<byte>(theirs.Data, rowBytes * theirs.Height);
            var b = new ReadOnlySpan<byte>(ours.Data, rowBytes * ours.Height);
            for (int y = 0; y < ours.Height - 3; y++)
                Assert.True(a.Slice(y * rowBytes, rowBytes).SequenceEqual(b.Slice(y * rowBytes, rowBytes)), $"row {y} differs");
            int last = (ours.Height - 1) * rowBytes;
            // This is the alpha byte of the bottom right pixel. The loop skips the last three
            // rows, so this is what shows that the corner square was drawn.
            Assert.Equal(255, b[last + rowBytes - 1]);
        }
        finally
        {
            // The garbage collector does not reclaim these, and a failed assertion throws, so they
            // are freed in the finally block.
            Raylib.UnloadImage(theirs);
            Raylib.UnloadImage(ours);
            Raylib.MemFree(theirRecs);
            Raylib.MemFree(ourRecs);
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
}

public class DefaultFontGlyphTests
{
    // The default font leaves out the Chinese characters; a text it draws must not need one, or it shows "?".
    [Fact]
    public void Every_english_text_is_drawn_with_glyphs_the_default_font_keeps()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        var kept = RaylibFonts.ParseCodePoints(File.ReadAllText(Path.Combine(content, "fonts", "ui-sc.codepoints.txt")))
            .Concat(Enumerable.Range(32, 95)).Where(c => !RaylibFonts.IsCjk(c)).ToHashSet();
        // 0x4E00 + 0x1F00 is 0x6D00, a Chinese character, so its absence shows that the filter
        // took effect.
        Assert.DoesNotContain(0x4E00 + 0x1F00, kept);
        var lines = File.ReadAllLines(Path.Combine(content, "Config", "Language.csv"));
        int en = Array.IndexOf(lines[0].Split(','), "L_EN");
        // This rejects -1, a missing column, and also 0, since the first cell is used below as the
        // name of the text.
        Assert.True(en > 0);
        var missing = new List<string>();
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(',');
            if (cells.Length <= en) continue;
            // Runes keep a character made of two UTF-16 units whole, so it is looked up as one
            // code point.
            foreach (var r in cells[en].EnumerateRunes())
                if (!Rune.IsWhiteSpace(r) && !kept.Contains(r.Value)) missing.Add($"{cells[0]}: U+{r.Value:X4}");
        }
        Assert.Empty(missing);
    }
}
