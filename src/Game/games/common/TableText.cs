using System.Globalization;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.Common;


/// <summary>Texts of the language table with values put in.</summary>
public static class TableText
{
    /// <summary>A table text with its values; broken placeholders show the text as it stands.</summary>
    public static string Format(string id, params object[] args)
    {
        var text = Language.GetText(id);
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text; }
    }
}
