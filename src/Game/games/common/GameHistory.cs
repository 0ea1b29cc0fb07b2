using System.Globalization;
using System.Text;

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
    /// <summary>Day number (days since 0001-01-01) to games finished that day, by day.</summary>
    public SortedDictionary<int, int> Days { get; } = new();
    public int HighestNumber { get; set; }

    public int TotalGames
    {
        get { long n = 0; foreach (var c in Days.Values) n += c; return (int)Math.Min(n, int.MaxValue); }
    }

    public int GamesOn(DateOnly day) => Days.GetValueOrDefault(day.DayNumber);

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
        int last = h.Days.Keys.Last();
        if (--h.Days[last] <= 0) h.Days.Remove(last);
        Prefs.SetString(Key(gameId), h.Format());
    }

    public void Add(int score, int highest, DateOnly day)
    {
        Scores.Add(score);
        while (Scores.Count > MaxScores) Scores.RemoveAt(0);
        Days[day.DayNumber] = Counter.Add(Days.GetValueOrDefault(day.DayNumber), 1);
        while (Days.Count > MaxDays) Days.Remove(Days.Keys.First());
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
        error = null;
        var parts = (text ?? "").Split('|');
        if (parts.Length != 4 || parts[0] != Version) { error = "not a history"; return false; }
        if (!parts[1].StartsWith("n=", StringComparison.Ordinal) || !NonNegative(parts[1][2..], out int highest)) { error = "bad highest number"; return false; }
        history.HighestNumber = highest;
        if (!parts[2].StartsWith("s=", StringComparison.Ordinal)) { error = "no scores"; return false; }
        if (parts[2].Length > 2)
            foreach (var s in parts[2][2..].Split(','))
            {
                if (!NonNegative(s, out int v)) { error = "bad score"; return false; }
                history.Scores.Add(v);
            }
        if (history.Scores.Count > MaxScores) { error = "too many scores"; return false; }
        if (!parts[3].StartsWith("d=", StringComparison.Ordinal)) { error = "no days"; return false; }
        if (parts[3].Length > 2)
        {
            int previous = -1;
            foreach (var d in parts[3][2..].Split(','))
            {
                int colon = d.IndexOf(':');
                if (colon < 0 || !NonNegative(d[..colon], out int day) || !NonNegative(d[(colon + 1)..], out int n) || n == 0
                    || day <= previous || day > DateOnly.MaxValue.DayNumber)
                { error = "bad day"; return false; }
                previous = day;
                history.Days[day] = n;
            }
        }
        if (history.Days.Count > MaxDays) { error = "too many days"; return false; }
        return true;
    }

    private static bool NonNegative(string s, out int v) => StoredText.TryParseInt(s, out v) && v >= 0;
}
