using System.Globalization;
using System.Text;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Rendering;
using Raylib_cs;

namespace PuzzleTrio.Desktop;

/// <summary>
/// Fonts by the names texts use ("sc", "tc", "default"), loaded on first use with only the code
/// points the texts need. Each font comes in two rasterisations: one for text shown small and one
/// for large text, so glyphs are scaled by less than two either way and stay crisp (a 64 px glyph
/// shrunk to 14 px speckles). A font file that is missing falls back to raylib's built-in font with
/// one log line. Glyphs are rasterised without the GPU (on a worker when asked ahead with
/// <see cref="Prepare"/>); their atlas is uploaded on the window's thread when the font is first used.
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    public const int BaseSize = 64;
    /// <summary>Glyphs shown at or below this many pixels come from the small rasterisation.</summary>
    public const int SmallSize = 32;
    private const int ManyGlyphs = 4000;
    private const int SmallerBaseSize = 48;

    private readonly Func<string, string?> _contentFile;
    private readonly Dictionary<(string, bool), Font> _loaded = new();
    private readonly Dictionary<(string, bool), Task<Raster?>> _preparing = new();

    /// <summary>Window pixels per canvas pixel of the picture being drawn (the renderer keeps it current).</summary>
    public float ShownScale { get; set; } = 1f;
    private readonly List<Font> _owned = new();
    private int _fontsVersion = -1;

    /// <param name="contentFile">Maps a Content-relative path to a file that exists, or null.</param>
    public RaylibFonts(Func<string, string?> contentFile) => _contentFile = contentFile;

    /// <summary>The font for text of <paramref name="size"/> canvas pixels (the large rasterisation when no size is given).</summary>
    public Font Get(string? name, float size = float.MaxValue)
    {
        Sync();
        name ??= Fonts.DefaultName;
        bool small = size * ShownScale <= SmallSize;
        if (_loaded.TryGetValue((name, small), out var f)) return f;
        Raster? raster;
        if (!_preparing.Remove((name, small), out var pending)) raster = Rasterise(name, Source(Candidates(name), small));
        else
        {
            try { raster = pending.GetAwaiter().GetResult(); }
            catch (Exception ex)
            {
                Log.Warning($"Font '{name}': preparing it failed ({ex.Message}); loading it now");
                raster = Rasterise(name, Source(Candidates(name), small));
            }
        }
        return _loaded[(name, small)] = Upload(name, raster);
    }

    /// <summary>
    /// Starts rasterising a font's glyphs on a worker, so the frame that first shows it only uploads the
    /// atlas. Needs no window: it may run while the window opens.
    /// </summary>
    public void Prepare(string? name, bool small)
    {
        Sync();
        name ??= Fonts.DefaultName;
        if (_loaded.ContainsKey((name, small)) || _preparing.ContainsKey((name, small))) return;
        // The registry is read here (it belongs to the game's thread); files are read on the worker.
        var candidates = Candidates(name).ToList();
        _preparing[(name, small)] = Task.Run(() => Rasterise(name, Source(candidates, small)));
    }

    private void Sync()
    {
        if (_fontsVersion == Fonts.Version) return;
        // The game registered fonts (or new code points): load afresh.
        UnloadAll();
        _fontsVersion = Fonts.Version;
    }

    internal const int GlyphPadding = 4;

    // Glyph bitmaps packed into one atlas image: everything a font needs but the texture.
    private sealed unsafe class Raster(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count, int size)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
        public readonly int Count = count, Size = size;

        public void Free()
        {
            Raylib.UnloadImage(Atlas);
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
        }
    }

    private readonly record struct FontSource(string File, string? Path, int[] CodePoints, int Size);

    private FontSource Source(IEnumerable<(string File, int[]? CodePoints)> candidates, bool small)
    {
        foreach (var (file, codePoints) in candidates)
        {
            var path = _contentFile(file);
            if (path == null) continue;
            var cps = WithBasics(codePoints ?? ReadCodePoints(Path.ChangeExtension(file, null) + ".codepoints.txt"));
            int size = small ? SmallSize : cps.Length > ManyGlyphs ? SmallerBaseSize : BaseSize;
            return new FontSource(file, path, cps, size);
        }
        return new FontSource("", null, [], 0);
    }

    // The same glyphs and atlas raylib's own font loading makes, without touching the GPU.
    private static unsafe Raster? Rasterise(string name, FontSource source)
    {
        if (source.Path == null)
        {
            Log.Warning($"Font '{name}': no font file found; using the built-in font");
            return null;
        }
        byte[] data;
        try { data = File.ReadAllBytes(source.Path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{name}': cannot load {source.File} ({ex.Message}); using the built-in font");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = source.CodePoints)
            glyphs = Raylib.LoadFontData(d, data.Length, source.Size, cps, source.CodePoints.Length, FontType.Default);
        if (glyphs == null || source.CodePoints.Length == 0)
        {
            if (glyphs != null) Raylib.UnloadFontData(glyphs, source.CodePoints.Length);
            Log.Warning($"Font '{name}': cannot load {source.File}; using the built-in font");
            return null;
        }
        var atlas = PackAtlas(glyphs, source.CodePoints.Length, source.Size, out var recs);
        // Drawing and measuring need only the atlas, the rectangles and the metrics: the glyph bitmaps,
        // a second copy of every glyph, are freed.
        for (int i = 0; i < source.CodePoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        return new Raster(glyphs, recs, atlas, source.CodePoints.Length, source.Size);
    }

    /// <summary>
    /// Packs the glyphs in rows, one after another, as raylib's own atlas does, but in an atlas only as
    /// tall as its rows: raylib's square guess left half of the large font's 2048 x 2048 atlas empty.
    /// </summary>
    internal static Raylib_cs.Image PackAtlas(GlyphInfo* glyphs, int count, int fontSize, out Rectangle* recs)
    {
        const int p = GlyphPadding;
        long totalWidth = 0;
        int tallest = fontSize;
        for (int i = 0; i < count; i++)
        {
            totalWidth += glyphs[i].Image.Width + 2 * p;
            tallest = Math.Max(tallest, glyphs[i].Image.Height);
        }
        // The same width as raylib's, so the rows break at the same glyphs.
        int row = fontSize + 2 * p;
        float minSide = MathF.Sqrt(totalWidth * row * 1.2f);
        int width = (int)MathF.Pow(2, MathF.Ceiling(MathF.Log(minSide) / MathF.Log(2)));
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = p, y = p;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
            if (x >= width - w - 2 * p) { x = p; y += row; }
            recs[i] = new Rectangle(x, y, w, h);
            x += w + 2 * p;
        }
        int height = 1;
        while (height < y + tallest + p) height *= 2;

        // White throughout, coverage as alpha, and a small opaque square in the last corner: raylib's atlas.
        byte* data = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        new Span<ushort>(data, width * height).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        for (int yy = height - 3; yy < height; yy++)
            for (int xx = width - 3; xx < width; xx++) data[(yy * width + xx) * 2 + 1] = 255;
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            byte* src = (byte*)img.Data;
            if (src == null) continue;
            int gx = (int)recs[i].X, gy = (int)recs[i].Y;
            for (int yy = 0; yy < img.Height; yy++)
            {
                byte* dst = data + ((gy + yy) * width + gx) * 2;
                for (int xx = 0; xx < img.Width; xx++) dst[xx * 2 + 1] = src[yy * img.Width + xx];
            }
        }
        return new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private unsafe Font Upload(string name, Raster? raster)
    {
        if (raster == null) return Raylib.GetFontDefault();
        var font = new Font
        {
            BaseSize = raster.Size,
            GlyphCount = raster.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = raster.Glyphs,
            Recs = raster.Recs,
            Texture = Raylib.LoadTextureFromImage(raster.Atlas),
        };
        Raylib.UnloadImage(raster.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFontData(raster.Glyphs, raster.Count);
            Raylib.MemFree(raster.Recs);
            Log.Warning($"Font '{name}': cannot make its texture; using the built-in font");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _owned.Add(font);
        return font;
    }

    private IEnumerable<(string File, int[]? CodePoints)> Candidates(string name)
    {
        var info = Fonts.Get(name);
        if (info != null) yield return (info.RelativePath, info.CodePoints.Length > 0 ? info.CodePoints : null);
        if (name == Fonts.DefaultName)
        {
            foreach (var ext in new[] { ".otf", ".ttf" }) yield return ($"fonts/ui{ext}", null);
            // Latin texts look right in the Chinese font too; it covers ASCII.
            foreach (var n in new[] { "sc", "tc" })
            {
                var other = Fonts.Get(n);
                if (other != null) yield return (other.RelativePath, other.CodePoints.Length > 0 ? other.CodePoints : null);
                yield return ($"fonts/ui-{n}.otf", null);
            }
        }
        else
        {
            foreach (var ext in new[] { ".otf", ".ttf" })
            {
                yield return ($"fonts/ui-{name}{ext}", null);
                yield return ($"fonts/{name}{ext}", null);
            }
        }
    }

    private int[] ReadCodePoints(string relativePath)
    {
        var path = _contentFile(relativePath);
        if (path == null) return [];
        try { return ParseCodePoints(File.ReadAllText(path)); }
        catch (IOException ex)
        {
            Log.Warning($"Font code points: cannot read {relativePath}: {ex.Message}");
            return [];
        }
    }

    /// <summary>
    /// Reads a code point list: tokens like U+4E00, 0x4E00 or decimal numbers; a line holding anything
    /// else counts as the characters it contains.
    /// </summary>
    public static int[] ParseCodePoints(string text)
    {
        var set = new SortedSet<int>();
        foreach (var raw in text.ReplaceLineEndings("\n").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var tokens = line.Split([' ', '\t', ','], StringSplitOptions.RemoveEmptyEntries);
            var numbers = new List<int>();
            foreach (var t in tokens)
            {
                if (!TryCodePoint(t, out var cp)) { numbers = null; break; }
                numbers.Add(cp);
            }
            if (numbers != null) set.UnionWith(numbers);
            else foreach (var r in line.EnumerateRunes()) if (!Rune.IsWhiteSpace(r)) set.Add(r.Value);
        }
        return set.ToArray();
    }

    private static bool TryCodePoint(string t, out int cp)
    {
        cp = 0;
        bool ok;
        if (t.StartsWith("U+", StringComparison.OrdinalIgnoreCase) || t.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            ok = int.TryParse(t.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out cp);
        else ok = int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out cp);
        return ok && cp > 0 && cp <= 0x10FFFF;
    }

    private static int[] WithBasics(int[] codePoints)
    {
        var set = new SortedSet<int>(codePoints);
        for (int c = 32; c < 127; c++) set.Add(c);
        return set.ToArray();
    }

    private void UnloadAll()
    {
        // Not waited for: a worker still rasterising frees its glyphs when it is done.
        foreach (var pending in _preparing.Values)
            pending.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Free(); }, TaskScheduler.Default);
        _preparing.Clear();
        foreach (var f in _owned) Raylib.UnloadFont(f);
        _owned.Clear();
        _loaded.Clear();
    }

    public void Dispose() => UnloadAll();
}

/// <summary>Measures with the same fonts the renderer draws with.</summary>
public sealed class RaylibTextMeasurer(RaylibFonts fonts) : ITextMeasurer
{
    public System.Numerics.Vector2 Measure(string text, string font, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text)) return new System.Numerics.Vector2(0, size);
        var v = Raylib.MeasureTextEx(fonts.Get(font, size), text, size, spacing);
        return new System.Numerics.Vector2(v.X, MathF.Max(v.Y, size));
    }
}
