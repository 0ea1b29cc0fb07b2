namespace PuzzleTrio.Game.Kit;

/// <summary>Text ids of the front end's own labels (rows of the language table).</summary>
public static class UiText
{
    public const string Ok = "TXT_NO_61001";
    public const string Cancel = "TXT_NO_61002";
    public const string Notice = "TXT_NO_61003";
    public const string Watch = "TXT_NO_61004";
    public const string Settings = "TXT_NO_61005";
    public const string Music = "TXT_NO_61006";
    public const string Sound = "TXT_NO_61007";
    public const string Language = "TXT_NO_61008";
    public const string ReduceMotion = "TXT_NO_61009";
    public const string Home = "TXT_NO_61010";
    public const string Restart = "TXT_NO_61011";
    public const string Continue = "TXT_NO_61012";
    public const string Paused = "TXT_NO_61013";
    public const string GameOver = "TXT_NO_61014";
    public const string RateTitle = "TXT_NO_61015";
    public const string RateMessage = "TXT_NO_61016";
    public const string Rate = "TXT_NO_61017";
    public const string Score = "TXT_NO_61020";
    /// <summary>The three choices of the settings' look row.</summary>
    public const string LookLight = "TXT_NO_61023";
    public const string LookDark = "TXT_NO_61024";
    public const string LookSystem = "TXT_NO_61025";
    public const string TextSize = "TXT_NO_61040";
    /// <summary>The keyboard's and pad's keys, in the pause dialog.</summary>
    public const string KeyList = "TXT_NO_63001";
}
