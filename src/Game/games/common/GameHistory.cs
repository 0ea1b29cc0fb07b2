using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.Common;


/// <summary>
/// A merge game's finished games in a compact, bounded form for the statistics page: the last
/// scores in order, a count of games per local day, and the highest number ever reached. Written
/// in the same batch as the game's end; a damaged value logs once and reads as empty.
/// </summary>
public sealed class GameHistory
{
    public const string KEY_PREFIX = "LocalData_History_";
    public const int MaxScores = 50;
    /// <summary>Ten years of days; older days drop off the front.</summary>
    public const int MaxDays = 3660;
    private const string Version = "h1";

    /// <summary>Oldest first.</summary>
    public List<int> Scores { get; } = new();
    /// <summary>Day number (days since 0001-01-01) and games finished that day, by day; days without a game are left out.</summary>
    public List<(int Day, int Games)> Days { get; } = new();
    public int HighestNumber { get; set; }

    public int TotalGames
    {
        get { long n = 0; foreach (var d in Days) n += d.Games; return (int)Math.Min(n, int.MaxValue); }
    }

    public int GamesOn(DateOnly day)
    {
        int i = IndexOf(day.DayNumber);
        return i >= 0 ? Days[i].Games : 0;
    }

    private int IndexOf(int day)
    {
        int lo = 0, hi = Days.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            int d = Days[mid].Day;
            if (d == day) return mid;
            if (d < day) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    public static string Key(int gameId) => KEY_PREFIX + gameId.ToString(CultureInfo.InvariantCulture);

    public static GameHistory Read(int gameId)
    {
        string key = Key(gameId);
        if (!Prefs.HasKey(key)) return new GameHistory();
        string text = Prefs.GetString(key, "");
        if (TryParse(text, out var history, out var error)) return history;
        StoredValue.Damaged(key, $"GameHistory {key} holds {StoredText.Show(text)} ({error}), reading no history");
        return new GameHistory();
    }

    /// <summary>A game ended with this score on this day; the caller holds the game's end batch.</summary>
    public static void RecordEnd(int gameId, int score, int highest, DateTime when)
    {
        var h = Read(gameId);
        h.Add(Math.Max(0, score), Math.Max(0, highest), DateOnly.FromDateTime(when));
        Prefs.SetString(Key(gameId), h.Format());
    }

    /// <summary>The last ended game goes on (a continue): it is taken back off the history.</summary>
    public static void UndoEnd(int gameId)
    {
        var h = Read(gameId);
        if (h.Scores.Count == 0 || h.Days.Count == 0) return;
        h.Scores.RemoveAt(h.Scores.Count - 1);
        var (last, games) = h.Days[^1];
        if (games <= 1) h.Days.RemoveAt(h.Days.Count - 1);
        else h.Days[^1] = (last, games - 1);
        Prefs.SetString(Key(gameId), h.Format());
    }

    public void Add(int score, int highest, DateOnly day)
    {
        Scores.Add(score);
        while (Scores.Count > MaxScores) Scores.RemoveAt(0);
        int i = IndexOf(day.DayNumber);
        if (i >= 0) Days[i] = (Days[i].Day, Counter.Add(Days[i].Games, 1));
        else Days.Insert(~i, (day.DayNumber, 1));
        if (Days.Count > MaxDays) Days.RemoveRange(0, Days.Count - MaxDays);
        HighestNumber = Math.Max(HighestNumber, highest);
    }

    /// <summary>"h1|n=2048|s=12,40|d=739000:2,739001:1".</summary>
    public string Format()
    {
        var sb = new StringBuilder(Version);
        sb.Append("|n=").Append(HighestNumber.ToString(CultureInfo.InvariantCulture));
        sb.Append("|s=").AppendJoin(',', Scores.Select(s => s.ToString(CultureInfo.InvariantCulture)));
        sb.Append("|d=");
        bool first = true;
        foreach (var (day, n) in Days)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(day.ToString(CultureInfo.InvariantCulture)).Append(':').Append(n.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static bool TryParse(string? text, out GameHistory history, out string? error)
    {
        history = new GameHistory();
        error = Parse((text ?? "").AsSpan(), history);
        return error == null;
    }

    // Read in place over the text: ten years of days come back without a string per day.
    private static string? Parse(ReadOnlySpan<char> t, GameHistory h)
    {
        if (!Take(ref t, Version + "|n=")) return "not a history";
        if (!Number(ref t, '|', out int highest)) return "bad highest number";
        h.HighestNumber = highest;
        if (!Take(ref t, "s=")) return "no scores";
        while (t.Length > 0 && t[0] != '|')
        {
            if (!Number(ref t, ',', out int v, '|')) return "bad score";
            h.Scores.Add(v);
            if (h.Scores.Count > MaxScores) return "too many scores";
        }
        if (!Take(ref t, "|d=")) return "no days";
        int previous = -1;
        while (t.Length > 0)
        {
            if (!Number(ref t, ':', out int day) || !Number(ref t, ',', out int n, ',', last: true) || n == 0
                || day <= previous || day > DateOnly.MaxValue.DayNumber) return "bad day";
            previous = day;
            h.Days.Add((day, n));
            if (h.Days.Count > MaxDays) return "too many days";
        }
        return null;
    }

    private static bool Take(ref ReadOnlySpan<char> t, string prefix)
    {
        if (!t.StartsWith(prefix, StringComparison.Ordinal)) return false;
        t = t[prefix.Length..];
        return true;
    }

    // A number up to its separator, which is eaten; the stop character (or the end when last) also ends it and is kept.
    private static bool Number(ref ReadOnlySpan<char> t, char separator, out int value, char stop = '\0', bool last = false)
    {
        int end = 0;
        while (end < t.Length && t[end] != separator && t[end] != stop) end++;
        if (end == t.Length && !last && stop == '\0') { value = 0; return false; }
        if (end == 0 || end > 10 || !int.TryParse(t[..end], System.Globalization.NumberStyles.None, CultureInfo.InvariantCulture, out value))
        { value = 0; return false; }
        t = end < t.Length && t[end] == separator ? t[(end + 1)..] : t[end..];
        return true;
    }

    private static bool NonNegative(string s, out int v) => StoredText.TryParseInt(s, out v) && v >= 0;
}
