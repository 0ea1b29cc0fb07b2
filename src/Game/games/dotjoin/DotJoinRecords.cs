using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The player's results per level beyond the chapter records: fewest moves, and which levels
/// were solved perfectly (no more path starts than colours). Both only ever improve.
/// </summary>
public static class DotJoinRecords
{
    /// <summary>Fewest moves a win of the level took; 0 when never won.</summary>
    public static int BestMoves(int levelId)
    {
        string key = DotJoinKeys.Best(levelId);
        if (!Prefs.HasKey(key)) return 0;
        string text = Prefs.GetString(key, "0");
        if (StoredText.TryParseInt(text, out int v) && v >= 0) return v;
        StoredValue.Damaged(key, $"DotJoinRecords.BestMoves {key} holds {StoredText.Show(text)}, reading none");
        return 0;
    }

    public static bool IsPerfect(int levelId)
    {
        var row = DotJoinLevels.Row(levelId);
        if (row == null || row.Level < 1) return false;
        var flags = Flags(row.Pack);
        return row.Level <= flags.Length && flags[row.Level - 1] == '1';
    }

    public static int PerfectCount(int chapter)
    {
        int n = 0;
        foreach (char c in Flags(chapter)) if (c == '1') n++;
        return n;
    }

    /// <summary>A chapter's stars: all its levels perfect three, half or more two, else one.</summary>
    public static int Stars(TG001 chapter)
    {
        int perfect = PerfectCount(chapter.ID);
        return perfect >= chapter.Levels ? 3 : 2 * perfect >= chapter.Levels ? 2 : 1;
    }

    /// <summary>Keeps a win's result: fewer moves than before, and a perfect mark once earned. Returns whether it is a new best.</summary>
    public static bool Record(int levelId, int moves, bool perfect)
    {
        var row = DotJoinLevels.Row(levelId);
        if (row == null) return false;
        int best = BestMoves(levelId);
        bool improved = best == 0 || moves < best;
        if (improved) DotJoinKeys.Set(DotJoinKeys.Best(levelId), Key(moves));
        if (perfect && row.Level >= 1 && !IsPerfect(levelId))
        {
            var flags = new StringBuilder(Flags(row.Pack));
            while (flags.Length < row.Level) flags.Append('0');
            flags[row.Level - 1] = '1';
            DotJoinKeys.Set(DotJoinKeys.Perfect(row.Pack), flags.ToString());
        }
        return improved;
    }

    // A damaged flag string reads as no perfect levels rather than stopping the screen.
    private static string Flags(int chapter)
    {
        string key = DotJoinKeys.Perfect(chapter);
        string text = Prefs.GetString(key, "");
        foreach (char c in text)
            if (c is not ('0' or '1'))
            {
                StoredValue.Damaged(key, $"DotJoinRecords {key} holds {StoredText.Show(text)}, reading no perfect levels");
                return "";
            }
        return text;
    }

    /// <summary>Fastest win of the level in seconds; 0 when none is kept (or it is damaged, logged).</summary>
    public static float BestSeconds(int levelId)
    {
        string key = DotJoinKeys.BestTime(levelId);
        if (!Prefs.HasKey(key)) return 0;
        string text = Prefs.GetString(key, "0");
        if (StoredText.TryParseInt(text, out int v) && v > 0) return v / 10f;
        StoredValue.Damaged(key, $"DotJoinRecords.BestSeconds {key} holds {StoredText.Show(text)}, reading none");
        return 0;
    }

    /// <summary>Keeps a win's time (the fastest only) and the win as the last one played.</summary>
    public static void RecordTime(int levelId, float seconds, int moves)
    {
        int tenths = Math.Max(1, DotJoinKeys.Tenths(seconds));
        float best = BestSeconds(levelId);
        if (best <= 0 || tenths < DotJoinKeys.Tenths(best)) DotJoinKeys.Set(DotJoinKeys.BestTime(levelId), Key(tenths));
        DotJoinKeys.Set(DotJoinKeys.LAST, Key(levelId) + "," + Key(tenths) + "," + Key(moves));
        var recent = Recent();
        recent.RemoveAll(r => r.Level == levelId);
        recent.Add((levelId, tenths / 10f, moves));
        if (recent.Count > RecentKept) recent.RemoveRange(0, recent.Count - RecentKept);
        DotJoinKeys.Set(DotJoinKeys.RECENT, string.Join(";", recent.Select(r => Key(r.Level) + "," + Key(DotJoinKeys.Tenths(r.Seconds)) + "," + Key(r.Moves))));
    }

    /// <summary>How many of the last levels won are kept.</summary>
    public const int RecentKept = 5;

    /// <summary>The last levels won with their time and moves, oldest first; empty when none or damaged (logged).</summary>
    public static List<(int Level, float Seconds, int Moves)> Recent()
    {
        var list = new List<(int Level, float Seconds, int Moves)>();
        string text = Prefs.GetString(DotJoinKeys.RECENT, "");
        if (text.Length == 0) return list;
        foreach (var entry in text.Split(';'))
        {
            var f = entry.Split(',');
            if (list.Count >= RecentKept || f.Length != 3 || !StoredText.TryParseInt(f[0], out int level) || !StoredText.TryParseInt(f[1], out int tenths)
                || tenths < 0 || !StoredText.TryParseInt(f[2], out int moves) || moves < 0)
            {
                StoredValue.Damaged(DotJoinKeys.RECENT, $"DotJoinRecords {DotJoinKeys.RECENT} holds {StoredText.Show(text)}, reading none");
                return new();
            }
            list.Add((level, tenths / 10f, moves));
        }
        return list;
    }

    /// <summary>The last level won, its time and moves; null when none or damaged (logged).</summary>
    public static (int Level, float Seconds, int Moves)? Last()
    {
        if (!Prefs.HasKey(DotJoinKeys.LAST)) return null;
        string text = Prefs.GetString(DotJoinKeys.LAST, "");
        var f = text.Split(',');
        if (f.Length == 3 && StoredText.TryParseInt(f[0], out int level) && StoredText.TryParseInt(f[1], out int tenths) && tenths >= 0
            && StoredText.TryParseInt(f[2], out int moves) && moves >= 0)
            return (level, tenths / 10f, moves);
        StoredValue.Damaged(DotJoinKeys.LAST, $"DotJoinRecords {DotJoinKeys.LAST} holds {StoredText.Show(text)}, reading none");
        return null;
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}
