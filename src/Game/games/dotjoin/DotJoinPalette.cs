using PuzzleTrio.Game.Util;

namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>The dot-join colours by colour id, as colour texts parsed once.</summary>
public static class DotJoinPalette
{
    /// <summary>Colour symbols come on by themselves from this many colours (unless the player chose).</summary>
    public const int SYMBOLS_FROM_COLOURS = 12;

    /// <summary>
    /// Ids 1 to 17 are the level colours; 18 to 25 are spares so a board with more colours still
    /// draws every path; id 0 (and anything outside the table) is no colour.
    /// </summary>
    public static readonly string[] ColorStrings =
    [
        "#",
        "#9b9b9b", "#e05995", "#f3b747", "#36d7b6", "#9066c2", "#ed7370",
        "#6eb4cd", "#f69fbd", "#92d200", "#1d6576", "#28ad62", "#8d43ae",
        "#d23f4a", "#037fff", "#605481", "#f54eff", "#ffec4e",
        "#a0522d", "#008b8b", "#b8b800", "#ff8c1a", "#5f9ea0", "#c71585", "#2f4f4f", "#7b68ee",
    ];

    private static readonly Color[] Parsed = ColorStrings.Select(ColorUtils.parseColorStr).ToArray();

    /// <summary>Fully transparent black for 0, negative ids and ids past the table.</summary>
    public static Color GetColor(int no) => no >= 1 && no < Parsed.Length ? Parsed[no] : Color.Clear;

    /// <summary>The letter a dot carries so colours are told apart by more than hue.</summary>
    public static string Symbol(int no) => no >= 1 && no <= 26 ? ((char)('A' + no - 1)).ToString() : "";

    /// <summary>Dark or light ink, whichever reads better on the colour.</summary>
    public static Color InkOn(int no)
    {
        var c = GetColor(no);
        float lum = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        return lum > 0.62f ? Color.FromHex("#3A3156") : Color.White;
    }
}
