using System.Globalization;
using PuzzleTrio.Engine;
using Vornik.Diagnostics;

namespace Vornik.GameManager;

/// <summary>
/// Reads of the stored-settings store that notice damaged values: a hand-edited or corrupted
/// value reads as the default and leaves one log line naming the key, instead of stopping start-up.
/// </summary>
internal static class StoredValue
{
    // A damaged key is read again and again until something overwrites it; say so once.
    private static readonly RunSlot<HashSet<string>> s_reported = new(() => new());
    private static HashSet<string> Reported => s_reported.Value;

    public static int Int(string key, int defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        // The store answers the default for a value it cannot read; two different defaults tell that apart.
        int a = Prefs.GetInt(key, 1), b = Prefs.GetInt(key, 2);
        if (a == b) return a;
        Report($"StoredValue.Int {key} is damaged, reading {defaultValue}", key);
        return defaultValue;
    }

    public static float Float(string key, float defaultValue)
    {
        if (!Prefs.HasKey(key)) return defaultValue;
        float a = Prefs.GetFloat(key, 1f), b = Prefs.GetFloat(key, 2f);
        if (a.Equals(b)) return a;
        Report($"StoredValue.Float {key} is damaged, reading {defaultValue}", key);
        return defaultValue;
    }

    private static void Report(string line, string key)
    {
        lock (Reported) { if (!Reported.Add(key)) return; }
        Debugger.LogError(line);
    }

    /// <summary>Forgets what was reported (a new run in the same process).</summary>
    internal static void Reset() { lock (Reported) Reported.Clear(); }

    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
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
            || !StoredValue.TryParseInt(parts[0], out int y)
            || !StoredValue.TryParseInt(parts[1], out int m)
            || !StoredValue.TryParseInt(parts[2], out int d))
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
        Debugger.LogError($"StoredDate.Read {key} holds \"{text}\", not a date");
        return whenDamaged;
    }
}
