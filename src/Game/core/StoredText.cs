using System.Globalization;
using PuzzleTrio.Engine.Storage;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// Helpers for stored texts that read no store, so that rules code (a board reading its saved
/// form) can use them without reaching the store or the log.
/// </summary>
internal static class StoredText
{
    /// <summary>A stored text as it may appear in a log line: quoted, printable, cut short.</summary>
    public static string Show(string? text) => StoreDamage.Preview(text);

    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
