using System.Globalization;
using Vornik.Diagnostics;

/// <summary>
/// The board of the level being played, kept after every change so a restart reopens it as
/// it was, paid hints included: "levelId:" followed by the board's own saved form.
/// </summary>
public static class DotJoinSave
{
    public const string KEY = "LocalData_G001_OldGame";

    public static void Save(int levelId, string state) =>
        Prefs.SetString(KEY, levelId.ToString(CultureInfo.InvariantCulture) + ":" + state);

    public static void Clear()
    {
        if (Prefs.HasKey(KEY)) Prefs.DeleteKey(KEY);
    }

    /// <summary>The kept board of this level, or null when none is kept for it (a damaged text is logged).</summary>
    public static string? Load(int levelId)
    {
        string text = Prefs.GetString(KEY, "");
        if (text.Length == 0) return null;
        int colon = text.IndexOf(':');
        if (colon <= 0 || !StoredValue.TryParseInt(text[..colon], out int id))
        {
            StoredValue.Damaged(KEY, $"DotJoinSave.Load {KEY} holds {StoredValue.Show(text)}, not a kept board; the level starts empty");
            return null;
        }
        return id == levelId ? text[(colon + 1)..] : null;
    }
}
