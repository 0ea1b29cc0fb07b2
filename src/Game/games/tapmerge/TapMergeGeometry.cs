namespace PuzzleTrio.Game.Games.TapMerge;

/// <summary>
/// Distances of the tap-merge play area in board units (one cell is 110), shared by the screen
/// and the bot so both end a game at the same place.
/// </summary>
public static class TapMergeGeometry
{
    public const float CELL = M002.CONSTANT_CELL_HEIGHT;
    public const float BOARD_WIDTH = M002.CONSTANT_MAP_COL * CELL;
    public const float BOARD_HEIGHT = M002.CONSTANT_MAP_ROW * CELL;
    /// <summary>Between the board's bottom edge at its top position and the end line.</summary>
    public const float END_GAP = 110f;
    /// <summary>How far the board may slide before the mask alone ends the game.</summary>
    public const float MASK_HEIGHT = BOARD_HEIGHT + END_GAP;
    /// <summary>A block ends the game when its centre comes this close to the end line (half a cell).</summary>
    public const float END_MARGIN = 55f;

    public const float DOWN_SPEED = 10f;
    public const float BACK_LENGTH = 50f;
    public const float DELETE_BACK_LENGTH = 100f;
    public const float CONTINUE_BACK_LENGTH = 770f;
    /// <summary>Flight speed of a shot; no flight takes longer than <see cref="MAX_FLIGHT_TIME"/>.</summary>
    public const float UP_SPEED = 3600f;
    /// <summary>Longest a shot may fly, however far its cell: a slow shot reads as a missed tap.</summary>
    public const float MAX_FLIGHT_TIME = 0.25f;
    /// <summary>Taps kept while a shot plays out, fired one after another.</summary>
    public const int MAX_QUEUED_TAPS = 3;

    /// <summary>The end line's y in the board's parent space, with the board's centre at 0 in its top position.</summary>
    public const float END_LINE_Y = -BOARD_HEIGHT / 2 - END_GAP;

    /// <summary>Centre y of a cell in the board's own space.</summary>
    public static float CellY(int row) => row * CELL + CELL / 2 - BOARD_HEIGHT / 2;

    /// <summary>True when a block centred at this y (board parent space) has reached the end line.</summary>
    public static bool Crosses(float blockY, float endLineY = END_LINE_Y) => blockY <= endLineY + END_MARGIN;

    /// <summary>The game ends when the mask has slid to 0 or a block reached the end line.</summary>
    public static bool IsOver(int[,] map, float offset) => offset + MASK_HEIGHT <= 0 || FirstCrossingIndex(map, offset) >= 0;

    /// <summary>The first block in index order (lowest rows first) that reached the end line, or −1.</summary>
    public static int FirstCrossingIndex(int[,] map, float offset)
    {
        for (int idx = 0; idx < M002.CELL_COUNT; idx++)
        {
            int row = M002.GetRow(idx);
            if (map[row, M002.GetCol(idx)] != 0 && Crosses(offset + CellY(row))) return idx;
        }
        return -1;
    }
}
