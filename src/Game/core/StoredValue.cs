using System.Globalization;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Storage;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// Reads of the stored-settings store that notice damaged values: a hand-edited or corrupted
/// value reads as the default and leaves one log line naming the key, instead of stopping start-up.
/// </summary>
internal static class StoredValue
{
    public static int Int(string key, int defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        // The store answers the default for a value it cannot read; two different defaults tell that apart.
        int a = Prefs.GetInt(key, 1), b = Prefs.GetInt(key, 2);
        if (a == b) return a;
        Damaged(key, $"StoredValue.Int {key} is damaged, reading {defaultValue}");
        return defaultValue;
    }

    public static float Float(string key, float defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        float a = Prefs.GetFloat(key, 1f), b = Prefs.GetFloat(key, 2f);
        if (a.Equals(b)) return a;
        Damaged(key, $"StoredValue.Float {key} is damaged, reading {defaultValue}");
        return defaultValue;
    }

    /// <summary>
    /// A once-only flag such as a finished guide: absent or 0 is not yet, 1 is done. The game only
    /// ever writes 1, so any other or unreadable value stands over a flag that was set: it reads as
    /// done, and a player with progress is not sent through a guide that starts over a saved game.
    /// </summary>
    public static bool Flag(string key)
    {
        if (!Prefs.HasKey(key)) return false;
        int a = Prefs.GetInt(key, 1), b = Prefs.GetInt(key, 2);
        if (a == b && a is 0 or 1) return a == 1;
        Damaged(key, $"StoredValue.Flag {key} is damaged, reading it as set");
        return true;
    }

    /// <summary>
    /// Logs a damaged key once per run, whoever notices it first (the store or a reader); a key is
    /// read again and again until something overwrites it.
    /// </summary>
    public static void Damaged(string key, string line)
    {
        if (StoreDamage.FirstReport(key)) Debugger.LogError(line);
    }
}

/// <summary>Local dates as the store keeps them: "yyyy-MM-dd", read back as midnight of that day.</summary>
internal static class StoredDate
{
    public const string Absent = "-1";

    public static string Format(DateTime date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Splits at "-" into year, month and day; also accepts unpadded parts such as "1970-1-1".</summary>
    public static bool TryParse(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('-');
        if (parts.Length != 3
            || !StoredText.TryParseInt(parts[0], out int y)
            || !StoredText.TryParseInt(parts[1], out int m)
            || !StoredText.TryParseInt(parts[2], out int d))
            return false;
        if (y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return false;
        date = new DateTime(y, m, d);
        return true;
    }

    /// <summary>The stored date at midnight; <paramref name="whenAbsent"/> when none is stored or it is damaged (logged).</summary>
    public static DateTime Read(string key, DateTime whenAbsent, DateTime whenDamaged)
    {
        string text = Prefs.GetString(key, Absent);
        if (text == Absent) return whenAbsent;
        if (TryParse(text, out var date)) return date;
        StoredValue.Damaged(key, $"StoredDate.Read {key} holds {StoredText.Show(text)}, not a date");
        return whenDamaged;
    }
}
