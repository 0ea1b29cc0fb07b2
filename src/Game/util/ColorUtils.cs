namespace PuzzleTrio.Game.Util;

/// <summary>Colour texts as written in the tables and palettes: "#" and hex digits, or a colour name.</summary>
public static class ColorUtils
{
    // The names the hex parser also accepts; anything else is "no colour".
    private static readonly IReadOnlyDictionary<string, string> Named = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "#FF0000", ["cyan"] = "#00FFFF", ["blue"] = "#0000FF", ["darkblue"] = "#0000A0",
        ["lightblue"] = "#ADD8E6", ["purple"] = "#800080", ["yellow"] = "#FFFF00", ["lime"] = "#00FF00",
        ["fuchsia"] = "#FF00FF", ["white"] = "#FFFFFF", ["silver"] = "#C0C0C0", ["grey"] = "#808080",
        ["gray"] = "#808080", ["black"] = "#000000", ["orange"] = "#FFA500", ["brown"] = "#A52A2A",
        ["maroon"] = "#800000", ["green"] = "#008000", ["olive"] = "#808000", ["navy"] = "#000080",
        ["teal"] = "#008080", ["aqua"] = "#00FFFF", ["magenta"] = "#FF00FF",
    };

    /// <summary>
    /// "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name; anything else (null, "#", stray
    /// characters) gives the colour with all four components 0.
    /// </summary>
    public static Color parseColorStr(string? hexColor) => TryParse(hexColor, out var c) ? c : Color.Clear;

    /// <summary>Contrast of two colours as the web's accessibility guidelines define it, from relative luminance (1 to 21).</summary>
    public static double Contrast(Color a, Color b)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static bool TryParse(string? text, out Color color)
    {
        color = Color.Clear;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return Named.TryGetValue(text, out var hex) && TryParse(hex, out color);
        var s = text.AsSpan(1);
        foreach (var ch in s) if (!char.IsAsciiHexDigit(ch)) return false;
        if (s.Length is 3 or 4)
        {
            byte a = s.Length == 4 ? (byte)(Hex(s[3]) * 17) : (byte)255;
            color = Color.FromRgb((byte)(Hex(s[0]) * 17), (byte)(Hex(s[1]) * 17), (byte)(Hex(s[2]) * 17), a);
            return true;
        }
        if (s.Length is 6 or 8)
        {
            byte a = s.Length == 8 ? Byte(s, 6) : (byte)255;
            color = Color.FromRgb(Byte(s, 0), Byte(s, 2), Byte(s, 4), a);
            return true;
        }
        return false;
    }

    private static byte Byte(ReadOnlySpan<char> s, int i) => (byte)(Hex(s[i]) * 16 + Hex(s[i + 1]));

    private static int Hex(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}
