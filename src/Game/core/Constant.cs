namespace PuzzleTrio.Game.Core;

/// <summary>Numbers the whole game shares.</summary>
public static class Constant
{
    /// <summary>Highest level; also the level-table key whose experience caps the top level.</summary>
    public const int CONSTANT_MAXLV = 120;
    /// <summary>Tray size of the drag-merge game.</summary>
    public const int CONSTANT_MAX_BLOOD = 5;
    /// <summary>Diamond price of drag-merge props 1, 2, 3, indexed by prop id − 1.</summary>
    public static readonly IReadOnlyList<int> COMMON_CONFIG_PROP = [0, 65, 65];

    public const int SWITCH_CLOSE = 0;
    public const int SWITCH_OPEN = 1;

    public const int CONSATNT_ACHIVE_TYPE_1 = 1;
    public const int CONSATNT_ACHIVE_TYPE_2 = 2;
    public const int CONSATNT_ACHIVE_TYPE_3 = 3;
    public const int CONSATNT_ACHIVE_TYPE_4 = 4;
    public const int CONSATNT_ACHIVE_TYPE_5 = 5;
    public const int CONSATNT_ACHIVE_TYPE_6 = 6;
}
