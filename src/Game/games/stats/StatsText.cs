using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.Stats;

/// <summary>Text ids of the statistics page (rows of the language table).</summary>
public static class StatsText
{
    public const string TITLE = "TXT_NO_10500";
    public const string BEST = "TXT_NO_10501";
    public const string GAMES = "TXT_NO_10502";
    public const string HIGHEST = "TXT_NO_10503";
    public const string NONE_YET = "TXT_NO_10504";
    public const string SOLVED = "TXT_NO_10505";
    public const string STREAK = "TXT_NO_10506";
    public const string LAST_SCORES = "TXT_NO_10507";
    public const string LAST_SCORE_ONE = "TXT_NO_10520";
    public const string NEW_BEST = "TXT_NO_10075";
    public const string LAST_MOVES = "TXT_NO_10516";
    public const string LEVEL_TIME = "TXT_NO_10521";
    public const string STREAK_MILESTONE = "TXT_NO_10522";
    public const string REPLAY_TITLE = "TXT_NO_10508";
    public const string REPLAY_MOVE = "TXT_NO_10509";
    public const string REPLAY_END = "TXT_NO_10510";
    public const string REPLAY_BAD = "TXT_NO_10511";

    /// <summary>A table text with its numbers; broken placeholders show the text as it stands.</summary>
    public static string Format(string id, params object[] args) => TableText.Format(id, args);
}
