using System.Globalization;

/// <summary>
/// The board of each level in play, kept after every change so a restart (or a later visit)
/// reopens it as it was: its paths, moves and the hints paid for. One key per level, dropped
/// when the level is won or restarted.
/// </summary>
public static class DotJoinSave
{
    public const string KEY_PREFIX = "LocalData_G001_OldGame_";

    public static string Key(int levelId) => KEY_PREFIX + levelId.ToString(CultureInfo.InvariantCulture);

    public static void Save(int levelId, string state) => Prefs.SetString(Key(levelId), state);

    public static void Clear(int levelId)
    {
        if (Prefs.HasKey(Key(levelId))) Prefs.DeleteKey(Key(levelId));
    }

    /// <summary>The kept board of this level in the board's saved form, or null when none is kept.</summary>
    public static string? Load(int levelId)
    {
        string text = Prefs.GetString(Key(levelId), "");
        return text.Length == 0 ? null : text;
    }
}
