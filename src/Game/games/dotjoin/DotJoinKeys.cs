using System.Globalization;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The dot-join's own keys in the store, and the one way its values are written. The key texts
/// stay as they are: stored data relies on them.
/// </summary>
public static class DotJoinKeys
{
    /// <summary>The kept board of a level in play.</summary>
    public const string OLD_GAME_PREFIX = "LocalData_G001_OldGame_";
    /// <summary>The undo history of the kept board, written with it.</summary>
    public const string UNDO_PREFIX = "LocalData_G001_Undo_";
    /// <summary>Seconds played on the kept board, in tenths, written with it.</summary>
    public const string TIME_PREFIX = "LocalData_G001_Time_";
    /// <summary>Fewest moves a win of the level took.</summary>
    public const string BEST_PREFIX = "LocalData_G001_Best_";
    /// <summary>Per chapter: one '1' or '0' per level number, from level 1.</summary>
    public const string PERFECT_PREFIX = "LocalData_G001_Perfect_";
    /// <summary>Fastest win of the level, in tenths of seconds.</summary>
    public const string BEST_TIME_PREFIX = "LocalData_G001_BestTime_";
    /// <summary>The last level won: "level,tenths of seconds,moves".</summary>
    public const string LAST = "LocalData_G001_Last";
    /// <summary>The last levels won, one entry per level, oldest first: "level,tenths,moves;…".</summary>
    public const string RECENT = "LocalData_G001_Recent";
    /// <summary>The player's choice of colour symbols: 1 on, 0 off, none for the colours to decide.</summary>
    public const string SYMBOLS = "LocalData_G001_Symbols";
    /// <summary>The puzzles of the day: "yyyy-MM-dd=flags" joined by ";".</summary>
    public const string DAILY_DAYS = "LocalData_Daily_Days";
    /// <summary>"yyyy-MM-dd,n": the last date solved on the day and the streak that date reached.</summary>
    public const string DAILY_STREAK = "LocalData_Daily_Streak";

    public static string OldGame(int levelId) => OLD_GAME_PREFIX + Id(levelId);
    public static string Undo(int levelId) => UNDO_PREFIX + Id(levelId);
    public static string Time(int levelId) => TIME_PREFIX + Id(levelId);
    public static string Best(int levelId) => BEST_PREFIX + Id(levelId);
    public static string BestTime(int levelId) => BEST_TIME_PREFIX + Id(levelId);
    public static string Perfect(int chapter) => PERFECT_PREFIX + Id(chapter);

    /// <summary>Seconds as they are stored: whole tenths, never negative.</summary>
    public static int Tenths(float seconds) => (int)Math.Clamp(MathF.Round(seconds * 10f), 0, int.MaxValue);

    public static void Set(string key, string value) => Prefs.SetString(key, value);

    public static void SetSymbols(bool on) => Prefs.SetInt(SYMBOLS, on ? 1 : 0);

    /// <summary>Removes a key; one never written is left alone.</summary>
    public static void Drop(string key)
    {
        if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
