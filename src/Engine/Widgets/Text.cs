using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Engine;

/// <summary>
/// The order matters: Draw takes the row from value / 3 and the column from value % 3, so
/// MiddleRight (5) gives row 1, column 2.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text in the node's rectangle: size, colour, alignment, wrapping, best fit and outline.</summary>
public sealed class Text : Graphic
{
    /// <summary>Set by the host; the headless host estimates.</summary>
    public static ITextMeasurer Measurer { get; set; } = new ApproximateTextMeasurer();

    private string _text = "";
    private float _fontSize = 32;
    private readonly List<string> _lines = new();
    private (string text, float size, float width, float height, string font, int fontVersion, bool wrap, bool fit, float min, bool noLone, float scale, float cap) _laidOut;
    private float _usedSize;

    public string text { get => _text; set { value ??= ""; if (_text != value) { _text = value; World.Touch(); } } }
    public float fontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; World.Touch(); } } }
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool wrap { get; set; } = true;
    public bool bestFit { get; set; }
    public float minFontSize { get; set; } = 12;
    public float lineSpacing { get; set; } = 1.15f;
    public float letterSpacing { get; set; }
    /// <summary>When a wrapped paragraph would end in one word, the line above hands it a word.</summary>
    public bool noLoneLastWord { get; set; }
    /// <summary>Null: the current default font (which follows the language).</summary>
    public string? font { get; set; }
    public Color? outlineColor { get; set; }
    public float outlineWidth { get; set; } = 2f;
    public Color? shadowColor { get; set; }
    public Vector2 shadowOffset { get; set; } = new(0, -3);

    private float _sizeCap = float.PositiveInfinity;
    /// <summary>The largest size it is laid out at (a row of labels kept at one size); no cap by default.</summary>
    public float sizeCap { get => _sizeCap; set { float v = float.IsNaN(value) || value <= 0 ? float.PositiveInfinity : value; if (v != _sizeCap) { _sizeCap = v; World.Touch(); } } }

    public string FontName => font ?? Fonts.Current;

    /// <summary>
    /// The smallest size, in canvas pixels, any text is laid out at (best fit stops there too); set by the game
    /// from its style. Chinese and Japanese glyphs need more pixels than Latin letters to stay legible.
    /// </summary>
    public static float ReadableFloor { get; set; }
    public static float ReadableFloorWide { get; set; }

    private static float s_interfaceScale = 1f;

    /// <summary>
    /// How much larger than its design size a text may be laid out (1 to 2, the player's interface scale).
    /// A text grows as far as its rectangle holds it at the larger size, wrapping where it may, and never
    /// past it, so a larger scale never pushes a text over its neighbours or off its panel.
    /// </summary>
    public static float InterfaceScale
    {
        get => s_interfaceScale;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
            if (v == s_interfaceScale) return;
            s_interfaceScale = v;
            World.Touch();
        }
    }

    private float Floor()
    {
        float f = MathF.Max(ReadableFloor, ReadableFloorWide > 0 && HasWideGlyphs(_text) ? ReadableFloorWide : 0);
        if (f <= 0) return 0;
        // Under an area shrunk to fit, the floor is what reaches the screen.
        if (!ReferenceEquals(_fitParent, node.Parent)) { _fitParent = node.Parent; _fit = FindFit(); }
        float s = _fit == null || _fit.IsDestroyed ? 1 : MathF.Abs(_fit.node.LocalScale.Y);
        return s > 0.05f && s < 1 ? f / s : f;
    }

    private Node? _fitParent;
    private ShrinksToFit? _fit;

    private ShrinksToFit? FindFit()
    {
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<ShrinksToFit>() is { } fit) return fit;
        return null;
    }


    internal static bool HasWideGlyphs(string s)
    {
        foreach (var c in s) if (c >= 0x2E80) return true;
        return false;
    }

    /// <summary>The size actually drawn after best fit.</summary>
    public float ResolvedFontSize { get { Layout(); return _usedSize; } }
    public IReadOnlyList<string> Lines { get { Layout(); return _lines; } }

    /// <summary>Width and height of the laid-out text in local pixels.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Layout();
            float w = 0;
            foreach (var l in _lines) w = MathF.Max(w, Measurer.Measure(l, FontName, _usedSize, letterSpacing).X);
            return new Vector2(w, _lines.Count * _usedSize * lineSpacing);
        }
    }

    internal override int ContentHash()
    {
        var h = new HashCode();
        h.Add(base.ContentHash());
        h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_text));
        h.Add(_text.Length);
        h.Add(_fontSize); h.Add(alignment); h.Add(wrap); h.Add(bestFit); h.Add(lineSpacing); h.Add(letterSpacing);
        h.Add(FontName); h.Add(Fonts.Version); h.Add(s_interfaceScale); h.Add(_sizeCap); h.Add(outlineColor); h.Add(outlineWidth); h.Add(shadowColor); h.Add(shadowOffset);
        return h.ToHashCode();
    }

    internal override Rect DrawBounds()
    {
        var rect = node.LocalRect;
        if (_text.Length == 0) return rect;
        var pref = PreferredSize;
        float grow = MathF.Max(outlineWidth, 0) + (shadowColor != null ? shadowOffset.Length() : 0) + 2 + _usedSize * 0.5f;
        // Lines may overflow sideways or vertically; cover the widest case around the rectangle.
        float w = MathF.Max(rect.Width, pref.X), hgt = MathF.Max(rect.Height, pref.Y + _usedSize);
        var c = rect.Center;
        return new Rect(c.X - w / 2 - (w - rect.Width) / 2 - grow, c.Y - hgt / 2 - (hgt - rect.Height) / 2 - grow,
            w + (w - rect.Width) + 2 * grow, hgt + (hgt - rect.Height) + 2 * grow);
    }

    private void Layout()
    {
        var size = node.Size;
        float floor = Floor();
        float grow = GrowthLeft();
        var key = (_text, MathF.Max(_fontSize, floor), size.X, size.Y, FontName, Fonts.Version, wrap, bestFit, MathF.Max(minFontSize, floor), noLoneLastWord, grow, _sizeCap);
        if (key == _laidOut && _lines.Count > 0) return;
        _laidOut = key;
        float s = key.Item2, min = key.Item9;
        // A cap never takes a text under its floor.
        float cap = MathF.Max(_sizeCap, min);
        if (cap < s) { s = cap; grow = 1f; }
        else if (grow > 1f && cap < s * grow) grow = cap / s;
        if (grow > 1f && _text.Length > 0 && Grow(s, size, grow)) return;
        while (true)
        {
            BreakLines(s, size.X);
            if (!bestFit || s <= min) break;
            if (Fits(s, size)) break;
            s = MathF.Max(min, s - 1);
        }
        _usedSize = s;
    }

    // The interface scale less what the areas around the text already grew by (a grown dialog).
    private float GrowthLeft()
    {
        if (s_interfaceScale <= 1f) return 1f;
        float g = 1f;
        for (var n = node; n != null; n = n.Parent) g *= n.LayoutScale;
        return MathF.Max(1f, s_interfaceScale / g);
    }

    // Set by the last line breaking when a word had to be cut where it has no break.
    private bool _cutWord;

    private bool Fits(float s, Vector2 box, float air = 0)
    {
        if (_lines.Count * s * lineSpacing > box.Y + 0.5f) return false;
        foreach (var l in _lines) if (Measurer.Measure(l, FontName, s, letterSpacing).X > box.X + 0.5f - air) return false;
        return true;
    }

    // The largest whole size up to the interface scale that the rectangle holds without cutting a word;
    // false (nothing laid out) when even the design size does not, which then keeps its usual layout.
    private bool Grow(float design, Vector2 box, float scale)
    {
        float hi = MathF.Floor(design * scale);
        if (hi <= design) return false;
        BreakLines(design, box.X);
        if (_cutWord || !Fits(design, box)) return false;
        // A grown line keeps some air to its box's sides, as glyphs drawn may reach a little past their advance.
        float air = MathF.Max(2f, box.X * 0.04f);
        float lo = design;
        while (hi - lo > 1f)
        {
            float mid = MathF.Floor((lo + hi) / 2);
            BreakLines(mid, box.X - air);
            if (!_cutWord && Fits(mid, box, air)) lo = mid; else hi = mid;
        }
        BreakLines(hi, box.X - air);
        if (!_cutWord && Fits(hi, box, air)) lo = hi;
        else BreakLines(lo, lo == design ? box.X : box.X - air);
        _usedSize = lo;
        return true;
    }

    private void BreakLines(float size, float width)
    {
        _lines.Clear();
        _cutWord = false;
        foreach (var para in _text.Split('\n'))
        {
            if (!wrap || width <= 0 || Measurer.Measure(para, FontName, size, letterSpacing).X <= width) { _lines.Add(para); continue; }
            // Break at spaces, or between any two CJK characters.
            int start = 0, lastBreak = -1;
            for (int i = 0; i < para.Length; i++)
            {
                char ch = para[i];
                if (ch == ' ' || ch >= 0x2E80) lastBreak = ch == ' ' ? i : i;
                var candidate = para.AsSpan(start, i - start + 1).ToString();
                if (i > start && Measurer.Measure(candidate, FontName, size, letterSpacing).X > width)
                {
                    int cut = lastBreak > start ? lastBreak : i;
                    if (lastBreak <= start && !(para[i] >= 0x2E80 || para[i - 1] >= 0x2E80)) _cutWord = true;
                    // A closing mark never starts a line: the character before it goes down with it.
                    while (cut > start + 1 && cut < para.Length && IsClosingMark(para[cut]) && para[cut - 1] >= 0x2E80) cut--;
                    _lines.Add(para[start..cut].TrimEnd());
                    start = cut < para.Length && para[cut] == ' ' ? cut + 1 : cut;
                    lastBreak = -1;
                }
            }
            if (start < para.Length) _lines.Add(para[start..]);
            if (noLoneLastWord) KeepLastWordCompany(size, width);
        }
    }

    private static bool IsClosingMark(char c) => "。，、！？：；）」』】〉》".IndexOf(c) >= 0;

    /// <summary>
    /// One word without spaces counts as lone, but two or more CJK letters do not. Punctuation is
    /// not counted, so a single CJK character with a full stop is still lone.
    /// </summary>
    private static bool IsLone(string line) => !line.Contains(' ') && line.Count(c => c >= 0x2E80 && char.IsLetter(c)) <= 1;

    // Moves the last word (or CJK character) of the line above onto a lone last line, when it still fits.
    private void KeepLastWordCompany(float size, float width)
    {
        // A lone mark of punctuation takes two characters to keep company.
        for (int tries = 0; tries < 3 && _lines.Count >= 2 && IsLone(_lines[^1]); tries++)
            if (!MoveOneWordDown(size, width)) return;
    }

    private bool MoveOneWordDown(float size, float width)
    {
        if (_lines.Count < 2) return false;
        string last = _lines[^1], prev = _lines[^2];
        if (!IsLone(last)) return false;
        string rest, joined;
        if (prev.Length > 1 && prev[^1] >= 0x2E80 && char.IsLetter(prev[^1])) { rest = prev[..^1]; joined = prev[^1..] + last; }
        else
        {
            int sp = prev.LastIndexOf(' ');
            if (sp <= 0) return false;
            rest = prev[..sp].TrimEnd();
            joined = prev[(sp + 1)..] + " " + last;
        }
        if (rest.Length == 0 || Measurer.Measure(joined, FontName, size, letterSpacing).X > width) return false;
        _lines[^2] = rest;
        _lines[^1] = joined;
        return true;
    }

    internal override void Draw(IRenderer r, in Matrix3x2 m, float groupAlpha)
    {
        var c = color;
        if (groupAlpha < 1f) c = c.WithAlpha(c.A * groupAlpha);
        if (c.A <= 0.001f || _text.Length == 0) return;
        Layout();
        var rect = node.LocalRect;
        float lineH = _usedSize * lineSpacing;
        // The gap after the last line is left out, so the block ends at that line's bottom. Two
        // lines at size 32 and spacing 1.15 give 73.6 - 4.8 = 68.8.
        float blockH = _lines.Count * lineH - (lineSpacing - 1) * _usedSize;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height / 2 + blockH / 2,
            _ => rect.Y + blockH,
        };
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length == 0) continue;
            float w = Measurer.Measure(line, FontName, _usedSize, letterSpacing).X;
            float left = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) / 2, _ => rect.XMax - w };
            // Local y points up, so each line sits lower by lineH and the rectangle's Y is its
            // bottom edge.
            var lineRect = new Rect(left, top - i * lineH - _usedSize, w, _usedSize);
            // Shadow, outline and fill are drawn in that order so the fill ends on top; the first
            // two are multiplied by the text's alpha and fade with it.
            if (shadowColor is { } sc)
                DrawLine(r, m, line, lineRect.Offset(shadowOffset), sc.WithAlpha(sc.A * c.A));
            if (outlineColor is { } oc)
            {
                var ow = outlineWidth;
                var oca = oc.WithAlpha(oc.A * c.A);
                // The outline is eight copies of the line, shifted by outlineWidth at 45 degree
                // steps.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    DrawLine(r, m, line, lineRect.Offset(new Vector2(MathF.Cos(a) * ow, MathF.Sin(a) * ow)), oca);
                }
            }
            DrawLine(r, m, line, lineRect, c);
        }
    }

    private void DrawLine(IRenderer r, in Matrix3x2 m, string line, Rect lineRect, Color c)
    {
        var q = QuadFor(m, lineRect);
        // The quad is already in canvas pixels, so its height against the local height gives the
        // node's scale. At scale 2, size 32 is drawn at 64, with letter spacing doubled as well.
        float scale = q.Size.Y / MathF.Max(lineRect.Height, 1e-3f);
        r.DrawText(line, FontName, _usedSize * scale, letterSpacing * scale, q, c);
    }
}

public static class RectExtensions
{
    public static Rect Offset(this Rect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);
}

/// <summary>
/// Marks an area that a layout scales down to fit the room it has (a game board under the banner): the texts
/// in it still reach the readable floor once shrunk.
/// </summary>
public sealed class ShrinksToFit : Component { }
