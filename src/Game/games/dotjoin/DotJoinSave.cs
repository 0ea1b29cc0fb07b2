using System.Globalization;

/// <summary>
/// The board of each level in play, kept after every change so a restart (or a later visit)
/// reopens it as it was: its paths, moves and the hints paid for. One key per level, dropped
/// when the level is won or restarted.
/// </summary>
/// <remarks>
/// The kept text starts with a stamp of the level's record ("@" + its fingerprint + ":"), so a
/// board kept for a record that has since been made again is dropped instead of being laid on
/// other dots. A board without a stamp was kept before the records were stamped, for records that
/// have all changed since, and is dropped as well. The hints either counts were paid, so they stay.
/// </remarks>
public static class DotJoinSave
{
    public const string KEY_PREFIX = "LocalData_G001_OldGame_";

    /// <summary>The undo history of the kept board, written with it.</summary>
    public const string KEY_UNDO_PREFIX = "LocalData_G001_Undo_";

    public static string Key(int levelId) => KEY_PREFIX + levelId.ToString(CultureInfo.InvariantCulture);
    public static string UndoKey(int levelId) => KEY_UNDO_PREFIX + levelId.ToString(CultureInfo.InvariantCulture);

    public static void SaveUndo(int levelId, string undo)
    {
        if (undo.Length > 0) Prefs.SetString(UndoKey(levelId), undo);
        else if (Prefs.HasKey(UndoKey(levelId))) Prefs.DeleteKey(UndoKey(levelId));
    }

    public static string LoadUndo(int levelId) => Prefs.GetString(UndoKey(levelId), "");

    /// <summary>Seconds played on the kept board, in tenths, written with it.</summary>
    public const string KEY_TIME_PREFIX = "LocalData_G001_Time_";
    public static string TimeKey(int levelId) => KEY_TIME_PREFIX + levelId.ToString(CultureInfo.InvariantCulture);

    public static void SaveTime(int levelId, float seconds) =>
        Prefs.SetString(TimeKey(levelId), DotJoinRecords.Tenths(seconds).ToString(CultureInfo.InvariantCulture));

    /// <summary>The kept board's time; 0 when none is kept or it is damaged (logged).</summary>
    public static float LoadTime(int levelId)
    {
        string key = TimeKey(levelId);
        if (!Prefs.HasKey(key)) return 0;
        string text = Prefs.GetString(key, "");
        if (StoredText.TryParseInt(text, out int tenths) && tenths >= 0) return tenths / 10f;
        StoredValue.Damaged(key, $"DotJoinSave {key} holds {StoredText.Show(text)}, the level's time starts at 0");
        return 0;
    }

    public static string Stamp(DotJoinLevel level) => "@" + level.Fingerprint() + ":";

    public static void Save(int levelId, DotJoinLevel level, string state) => Prefs.SetString(Key(levelId), Stamp(level) + state);

    public static void Clear(int levelId)
    {
        if (Prefs.HasKey(Key(levelId))) Prefs.DeleteKey(Key(levelId));
        if (Prefs.HasKey(UndoKey(levelId))) Prefs.DeleteKey(UndoKey(levelId));
        if (Prefs.HasKey(TimeKey(levelId))) Prefs.DeleteKey(TimeKey(levelId));
    }

    /// <summary>
    /// The kept board of this level in the board's saved form, or null when none is kept.
    /// <paramref name="stale"/> says why, when the board was kept for another record of the level
    /// (its paths do not fit; the hints it counts were still paid).
    /// </summary>
    public static string? Load(int levelId, DotJoinLevel level, out string? stale)
    {
        stale = null;
        string text = Prefs.GetString(Key(levelId), "");
        if (text.Length == 0) return null;
        string stamp = Stamp(level);
        if (text.StartsWith(stamp, StringComparison.Ordinal)) return text[stamp.Length..];
        if (!text.StartsWith('@'))
        {
            stale = "it was kept for the level's earlier record";
            return text;
        }
        stale = "the level has been made again since";
        int end = text.IndexOf(':');
        return end < 0 ? "" : text[(end + 1)..];
    }
}
