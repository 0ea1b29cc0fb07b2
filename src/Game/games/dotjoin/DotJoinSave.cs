using System.Globalization;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.DotJoin;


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
    public static void SaveUndo(int levelId, string undo)
    {
        if (undo.Length > 0) DotJoinKeys.Set(DotJoinKeys.Undo(levelId), undo);
        else DotJoinKeys.Drop(DotJoinKeys.Undo(levelId));
    }

    public static string LoadUndo(int levelId) => Prefs.GetString(DotJoinKeys.Undo(levelId), "");

    public static void SaveTime(int levelId, float seconds) =>
        DotJoinKeys.Set(DotJoinKeys.Time(levelId), DotJoinKeys.Tenths(seconds).ToString(CultureInfo.InvariantCulture));

    /// <summary>The kept board's time; 0 when none is kept or it is damaged (logged).</summary>
    public static float LoadTime(int levelId)
    {
        string key = DotJoinKeys.Time(levelId);
        if (!Prefs.HasKey(key)) return 0;
        string text = Prefs.GetString(key, "");
        if (StoredText.TryParseInt(text, out int tenths) && tenths >= 0) return tenths / 10f;
        StoredValue.Damaged(key, $"DotJoinSave {key} holds {StoredText.Show(text)}, the level's time starts at 0");
        return 0;
    }

    public static string Stamp(DotJoinLevel level) => "@" + level.Fingerprint() + ":";

    public static void Save(int levelId, DotJoinLevel level, string state) => DotJoinKeys.Set(DotJoinKeys.OldGame(levelId), Stamp(level) + state);

    public static void Clear(int levelId)
    {
        DotJoinKeys.Drop(DotJoinKeys.OldGame(levelId));
        DotJoinKeys.Drop(DotJoinKeys.Undo(levelId));
        DotJoinKeys.Drop(DotJoinKeys.Time(levelId));
    }

    /// <summary>
    /// The kept board of this level in the board's saved form, or null when none is kept.
    /// <paramref name="stale"/> says why, when the board was kept for another record of the level
    /// (its paths do not fit; the hints it counts were still paid).
    /// </summary>
    public static string? Load(int levelId, DotJoinLevel level, out string? stale)
    {
        stale = null;
        string text = Prefs.GetString(DotJoinKeys.OldGame(levelId), "");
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
