namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>Where a neighbouring cell lies; down is towards higher row numbers.</summary>
public static class Direction
{
    public const int right = 0;
    public const int left = 1;
    public const int down = 2;
    public const int up = 3;
    public const int none = 4;
}

/// <summary>A node of the board's route search.</summary>
public sealed class Point
{
    public int x, y;
    /// <summary>The cell id, −1 until set.</summary>
    public int v = -1;
    /// <summary>Steps from the search start.</summary>
    public int g;
    /// <summary><see cref="g"/> plus the Manhattan distance to the goal.</summary>
    public int f;
    public Point? parent;

    public static Point Create(int x, int y, Point? parent) => new() { x = x, y = y, parent = parent };
}
