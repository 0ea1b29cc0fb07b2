/*
 * Input values for an AStar search: positions equal by coordinates, and options choosing which
 * diagonal steps Grid offers and how AStar estimates the remaining distance.
 */
namespace PuzzleTrio.Game.Games.PathSearch;

/// <summary>A grid position handed to the search.</summary>
public struct AVec2(int x, int y) : IEquatable<AVec2>
{
    public int x = x;
    public int y = y;

    public readonly bool Equals(AVec2 other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is AVec2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x}, {y})";
    public static bool operator ==(AVec2 a, AVec2 b) => a.Equals(b);
    public static bool operator !=(AVec2 a, AVec2 b) => !a.Equals(b);
}

public enum DiagonalMovement
{
    ALWAYS = 1,
    NEVER = 2,
    /// <summary>
    /// Up-left needs up or left walkable, so one blocked side is tolerated.
    /// </summary>
    IFATMOSTONEOBSTACLE = 3,
    /// <summary>
    /// Up-left needs both up and left walkable.
    /// </summary>
    ONLYWHENNOOBSTACLES = 4,
}

public enum HeuristicType
{
    MANHATTAN = 0,
    EUCLIDEAN = 1,
    /// <summary>
    /// For dx 3, dy 1: about 0.414 × 1 + 3 = 3.414.
    /// </summary>
    OCTILE = 2,
    CHEBYSHEV = 3,
}
