/*
 * Keeps a cell's position and walkability beside its search marks, which ResetSearch returns to
 * the values a new node has.
 */
namespace PuzzleTrio.Game.Games.PathSearch;

/// <summary>One grid cell with its search marks.</summary>
public sealed class Node(int x, int y, bool isWalk)
{
    public int x = x;
    public int y = y;
    public float g;
    public float h;
    public float f;
    public bool isWalk = isWalk;
    public bool isOpened;
    public bool isClosed;
    public Node? parent;

    /// <summary>
    /// Leaves x, y and isWalk untouched, so walkability set earlier survives; only this node's own
    /// parent link is cut.
    /// </summary>
    internal void ResetSearch()
    {
        g = h = f = 0f;
        isOpened = isClosed = false;
        parent = null;
    }

    public override string ToString() => $"({x}, {y})";
}
