using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.Common;


/// <summary>
/// The stored form of a board or tray: decimal integers joined by "," with no spaces. One
/// reader for every game, returning an error message instead of throwing.
/// </summary>
public static class SavedText
{
    /// <summary>
    /// Reads <paramref name="text"/> into integers. The count must lie in
    /// [<paramref name="minCount"/>, <paramref name="maxCount"/>] and each value in
    /// [<paramref name="min"/>, <paramref name="max"/>]; <paramref name="what"/> names the text in the error.
    /// </summary>
    public static bool TryParse(string? text, string what, int minCount, int maxCount, int min, int max, out int[] values, out string? error)
    {
        values = [];
        error = null;
        if (string.IsNullOrEmpty(text)) { error = $"the {what} text is empty"; return false; }
        var parts = text.Split(',');
        if (parts.Length < minCount || parts.Length > maxCount)
        {
            error = minCount == maxCount
                ? $"the {what} has {parts.Length} entries, not {minCount}: {PuzzleTrio.Game.Core.StoredText.Show(text)}"
                : $"the {what} has {parts.Length} entries, not {minCount} to {maxCount}: {PuzzleTrio.Game.Core.StoredText.Show(text)}";
            return false;
        }
        values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]))
            { error = $"{what} entry {i} is not a number: {PuzzleTrio.Game.Core.StoredText.Show(parts[i])}"; return false; }
            if (values[i] < min || values[i] > max)
            { error = $"{what} entry {i} is out of range: {values[i]}"; return false; }
        }
        return true;
    }

    /// <summary>The values joined by ",".</summary>
    public static string Format(ReadOnlySpan<int> values, StringBuilder? scratch = null)
    {
        var sb = scratch ?? new StringBuilder(values.Length * 3);
        sb.Clear();
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(values[i]);
        }
        return sb.ToString();
    }
}
