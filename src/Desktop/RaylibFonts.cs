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
/// one log line. Names that come to the same file share its rasterisations.
/// <para>
/// Rasterising the glyphs and packing the atlas image is CPU work: <see cref="Prepare"/> does it on a
/// worker, so the frame that first shows a font only uploads its atlas (a rasterisation took a frame
/// 10-20 ms). The atlas image is freed once uploaded. Uploads and drawing need the window (GPU).
/// </para>
/// </summary>
public sealed unsafe class RaylibFonts : IDisposable
{
    public const int BaseSize = 64;
    /// <summary>Glyphs shown at or below this many pixels come from the small rasterisation.</summary>
    public const int SmallSize = 32;
    private const int ManyGlyphs = 4000;
    private const int SmallerBaseSize = 48;
    // raylib's own spacing between glyphs in an atlas, kept so atlases come out as LoadFontEx made them.
    internal const int GlyphPadding = 4;

    private readonly Func<string, string?> _contentFile;
    private readonly Dictionary<(string, bool), Font> _loaded = new();
    // By font file and rasterisation: "default" and "sc" are often the same file.
    private readonly Dictionary<(string, bool), Font> _byFile = new();
    private readonly Dictionary<(string, bool), Task<Baked>> _baking = new();

    /// <summary>Window pixels per canvas pixel of the picture being drawn (the renderer keeps it current).</summary>
    public float ShownScale { get; set; } = 1f;
    private readonly List<Font> _owned = new();
    private int _fontsVersion = -1;

    /// <param name="contentFile">Maps a Content-relative path to a file that exists, or null.</param>
    public RaylibFonts(Func<string, string?> contentFile) => _contentFile = contentFile;

    /// <summary>Fonts rasterised on the main thread, for lack of a worker having done it first.</summary>
    public int MadeOnMainThread { get; private set; }

    /// <summary>The font for text of <paramref name="size"/> canvas pixels (the large rasterisation when no size is given).</summary>
    public Font Get(string? name, float size = float.MaxValue)
    {
        CheckVersion();
        name ??= Fonts.DefaultName;
        bool small = size * ShownScale <= SmallSize;
        if (_loaded.TryGetValue((name, small), out var f)) return f;
        return _loaded[(name, small)] = Load(name, small);
    }

    /// <summary>
    /// Starts rasterising both sizes of a font on a worker, unless they are loaded or under way; its
    /// first use then waits for the worker if it is not done, and only uploads.
    /// </summary>
    public void Prepare(string? name)
    {
        Prepare(name, small: true);
        Prepare(name, small: false);
    }

    /// <summary>As <see cref="Prepare(string?)"/>, only the rasterisation text of <paramref name="size"/> canvas pixels uses.</summary>
    public void Prepare(string? name, float size) => Prepare(name, size * ShownScale <= SmallSize);

    private void Prepare(string? name, bool small)
    {
        CheckVersion();
        name ??= Fonts.DefaultName;
        if (_loaded.ContainsKey((name, small)) || Resolve(name) is not { } file) return;
        var key = (file.Key, small);
        if (_byFile.ContainsKey(key) || _baking.ContainsKey(key)) return;
        _baking[key] = Task.Run(() => Bake(file, small));
    }

    /// <summary>Rasterisations under way or done and not yet uploaded.</summary>
    internal int Pending => _baking.Count;

    /// <summary>Waits for the rasterisations under way; false when one failed.</summary>
    internal bool WaitPrepared()
    {
        bool ok = true;
        foreach (var t in _baking.Values) ok &= t.GetAwaiter().GetResult().Ok;
        return ok;
    }

    private void CheckVersion()
    {
        if (_fontsVersion == Fonts.Version) return;
        // The game registered fonts (or new code points): load afresh.
        UnloadAll();
        _fontsVersion = Fonts.Version;
    }

    private Font Load(string name, bool small)
    {
        if (Resolve(name) is not { } file)
        {
            Log.Warning($"Font '{name}': no font file found; using the built-in font");
            return Raylib.GetFontDefault();
        }
        var key = (file.Key, small);
        if (_byFile.TryGetValue(key, out var shared)) return shared;
        Baked baked;
        if (_baking.Remove(key, out var task)) baked = task.GetAwaiter().GetResult();
        else
        {
            baked = Bake(file, small);
            MadeOnMainThread++;
        }
        if (!baked.Ok)
        {
            Log.Warning($"Font '{name}': cannot load {file.Relative}; using the built-in font");
            return Raylib.GetFontDefault();
        }
        var font = Upload(baked);
        _owned.Add(font);
        return _byFile[key] = font;
    }

    /// <summary>The first candidate file that exists, with its code points (or the file that lists them).</summary>
    private FontFile? Resolve(string name)
    {
        foreach (var (relative, codePoints, latinOnly) in Candidates(name))
        {
            var path = _contentFile(relative);
            if (path == null) continue;
            string? listPath = codePoints == null ? _contentFile(Path.ChangeExtension(relative, null) + ".codepoints.txt") : null;
            return new FontFile(relative, path, codePoints, listPath, latinOnly);
        }
        return null;
    }

    /// <param name="LatinOnly">The default font drawn from a Chinese font file: it shows the Latin-script
    /// texts only, so its atlas leaves out the Chinese characters (a quarter of the glyphs, a quarter of the memory).</param>
    private sealed record FontFile(string Relative, string Path, int[]? CodePoints, string? CodePointsPath, bool LatinOnly)
    {
        /// <summary>Names that come to the same file and the same glyphs share a rasterisation.</summary>
        public string Key => LatinOnly ? Path + "|latin" : Path;
    }

    /// <summary>Chinese, Japanese and Korean characters, their punctuation and full-width forms.</summary>
    internal static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    /// <summary>A font's CPU side, ready to upload: glyph metrics, their places and the atlas image.</summary>
    private sealed class Baked
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count, Size;
        public Raylib_cs.Image Atlas;
        public bool Ok => Glyphs != null && Count > 0 && Atlas.Data != null;

        public void Free()
        {
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
            if (Recs != null) Raylib.MemFree(Recs);
            if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
            Glyphs = null; Recs = null; Atlas = default;
        }
    }

    // CPU only (file, glyph rasteriser, atlas packer): safe on a worker.
    private static Baked Bake(FontFile file, bool small)
    {
        var cps = WithBasics(file.CodePoints ?? ReadCodePoints(file.CodePointsPath));
        if (file.LatinOnly) cps = Array.FindAll(cps, c => !IsCjk(c));
        var baked = new Baked { Size = small ? SmallSize : cps.Length > ManyGlyphs ? SmallerBaseSize : BaseSize };
        byte[] data;
        try { data = File.ReadAllBytes(file.Path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font file {file.Relative}: {ex.Message}");
            return baked;
        }
        fixed (byte* d = data)
        fixed (int* c = cps)
            baked.Glyphs = Raylib.LoadFontData(d, data.Length, baked.Size, c, cps.Length, FontType.Default);
        if (baked.Glyphs == null) return baked;
        baked.Count = cps.Length;
        baked.Atlas = PackAtlas(baked.Glyphs, baked.Count, baked.Size, out baked.Recs);
        // Drawing reads the atlas, never a glyph's own image: free those now rather than hold them.
        for (int i = 0; i < baked.Count; i++)
        {
            Raylib.UnloadImage(baked.Glyphs[i].Image);
            baked.Glyphs[i].Image = default;
        }
        return baked;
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

    private static Font Upload(Baked baked)
    {
        var font = new Font
        {
            BaseSize = baked.Size,
            GlyphCount = baked.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(baked.Atlas),
            Recs = baked.Recs,
            Glyphs = baked.Glyphs,
        };
        Raylib.UnloadImage(baked.Atlas);
        baked.Atlas = default; baked.Recs = null; baked.Glyphs = null; // the font owns them now
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private IEnumerable<(string File, int[]? CodePoints, bool LatinOnly)> Candidates(string name)
    {
        var info = Fonts.Get(name);
        if (info != null) yield return (info.RelativePath, info.CodePoints.Length > 0 ? info.CodePoints : null, false);
        if (name == Fonts.DefaultName)
        {
            foreach (var ext in new[] { ".otf", ".ttf" }) yield return ($"fonts/ui{ext}", null, false);
            // Latin texts look right in the Chinese font too; it covers ASCII. Chinese texts name their own
            // font ("sc", "tc"), so the default one needs none of the Chinese characters.
            foreach (var n in new[] { "sc", "tc" })
            {
                var other = Fonts.Get(n);
                if (other != null) yield return (other.RelativePath, other.CodePoints.Length > 0 ? other.CodePoints : null, true);
                yield return ($"fonts/ui-{n}.otf", null, true);
            }
        }
        else
        {
            foreach (var ext in new[] { ".otf", ".ttf" })
            {
                yield return ($"fonts/ui-{name}{ext}", null, false);
                yield return ($"fonts/{name}{ext}", null, false);
            }
        }
    }

    private static int[] ReadCodePoints(string? path)
    {
        if (path == null) return [];
        try { return ParseCodePoints(File.ReadAllText(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font code points: cannot read {Path.GetFileName(path)}: {ex.Message}");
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
        foreach (var f in _owned) Raylib.UnloadFont(f);
        _owned.Clear();
        _loaded.Clear();
        _byFile.Clear();
        // Work still under way is freed when it ends.
        foreach (var t in _baking.Values) _ = t.ContinueWith(done => done.Result.Free(), TaskContinuationOptions.OnlyOnRanToCompletion);
        _baking.Clear();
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
