using System.Text;

namespace PuzzleTrio.Engine.Storage;

/// <summary>
/// One log line per damaged stored key and run, whichever layer notices the damage first, and
/// never more of the value than a short, printable prefix (a damaged value can be megabytes).
/// </summary>
public static class StoreDamage
{
    public const int PreviewChars = 24;

    private static readonly RunSlot<HashSet<string>> s_reported = new(() => new(StringComparer.Ordinal));
    private static HashSet<string> Reported => s_reported.Value;

    /// <summary>True the first time a key is reported in this run; the caller logs only then.</summary>
    public static bool FirstReport(string key)
    {
        lock (Reported) return Reported.Add(key);
    }

    /// <summary>A key that was written again is sound until it is found damaged anew.</summary>
    public static void Forget(string key)
    {
        lock (Reported) Reported.Remove(key);
    }

    /// <summary>Forgets every report (a new run, a new host).</summary>
    public static void Reset()
    {
        lock (Reported) Reported.Clear();
    }

    /// <summary>A quoted prefix of the value with control characters escaped, and its length when cut.</summary>
    public static string Preview(string? value)
    {
        if (value == null) return "null";
        var sb = new StringBuilder(PreviewChars + 24);
        sb.Append('"');
        int n = Math.Min(value.Length, PreviewChars);
        for (int i = 0; i < n; i++)
        {
            char c = value[i];
            if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD') sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else sb.Append(c);
        }
        sb.Append('"');
        if (value.Length > n) sb.Append("... (").Append(value.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" chars)");
        return sb.ToString();
    }
}
