/*
 * Keeps the ids under which the dot-join screens look up their wording; callers hand them to
 * toasts and to the text formatter, so an id must match its entry in the text table.
 */
namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>Text ids of the dot-join screens beyond the shared dialogs.</summary>
public static class DotJoinText
{
    public const string CANNOT_OPEN = "TXT_NO_11001";
    public const string LOCKED = "TXT_NO_11002";
    /// <summary>
    /// MOVES and FILLED are each formatted with one number.
    /// </summary>
    public const string MOVES = "TXT_NO_11003";
    public const string FILLED = "TXT_NO_11004";
    public const string PERFECT = "TXT_NO_11005";
    public const string SOLVED_IN = "TXT_NO_11006";
    public const string BEST_MOVES = "TXT_NO_11007";
    public const string UNDO = "TXT_NO_11008";
    public const string HINT = "TXT_NO_11009";
    public const string RESTART = "TXT_NO_11010";
    public const string SYMBOLS = "TXT_NO_11011";
    public const string SYMBOLS_ON = "TXT_NO_11012";
    public const string SYMBOLS_OFF = "TXT_NO_11013";

}
