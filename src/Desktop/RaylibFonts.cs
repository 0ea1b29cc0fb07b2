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
/// one log line. Needs the window (GPU) to exist.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    public const int BaseSize = 64;
    /// <summary>Glyphs shown at or below this many pixels come from the small rasterisation.</summary>
    public const int SmallSize = 32;
    private const int ManyGlyphs = 4000;
    private const int SmallerBaseSize = 48;

    private readonly Func<string, string?> _contentFile;
    private readonly Dictionary<(string, bool), Font> _loaded = new();

    /// <summary>Window pixels per canvas pixel of the picture being drawn (the renderer keeps it current).</summary>
    public float ShownScale { get; set; } = 1f;
    private readonly List<Font> _owned = new();
    private int _fontsVersion = -1;

    /// <param name="contentFile">Maps a Content-relative path to a file that exists, or null.</param>
    public RaylibFonts(Func<string, string?> contentFile) => _contentFile = contentFile;

    /// <summary>The font for text of <paramref name="size"/> canvas pixels (the large rasterisation when no size is given).</summary>
    public Font Get(string? name, float size = float.MaxValue)
    {
        if (_fontsVersion != Fonts.Version)
        {
            // The game registered fonts (or new code points): load afresh.
            UnloadAll();
            _fontsVersion = Fonts.Version;
        }
        name ??= Fonts.DefaultName;
        bool small = size * ShownScale <= SmallSize;
        if (_loaded.TryGetValue((name, small), out var f)) return f;
        return _loaded[(name, small)] = Load(name, small);
    }

    private Font Load(string name, bool small)
    {
        foreach (var (file, codePoints) in Candidates(name))
        {
            var path = _contentFile(file);
            if (path == null) continue;
            var cps = WithBasics(codePoints ?? ReadCodePoints(Path.ChangeExtension(file, null) + ".codepoints.txt"));
            int size = small ? SmallSize : cps.Length > ManyGlyphs ? SmallerBaseSize : BaseSize;
            var font = Raylib.LoadFontEx(path, size, cps, cps.Length);
            if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
            {
                Log.Warning($"Font '{name}': cannot load {file}; using the built-in font");
                break;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _owned.Add(font);
            return font;
        }
        Log.Warning($"Font '{name}': no font file found; using the built-in font");
        return Raylib.GetFontDefault();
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
