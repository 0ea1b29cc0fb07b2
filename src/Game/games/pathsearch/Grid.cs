namespace PuzzleTrio.Game.Games.PathSearch;

/// <summary>
/// A col × row grid of nodes, addressed (x, y) with x the column. Every node starts blocked;
/// the caller opens the walkable ones.
/// </summary>
public sealed class Grid
{
    public readonly int row;
    public readonly int col;
    public readonly List<List<Node>> nodes;

    public Grid(int col, int row)
    {
        if (col < 0) throw new ArgumentOutOfRangeException(nameof(col));
        if (row < 0) throw new ArgumentOutOfRangeException(nameof(row));
        this.col = col;
        this.row = row;
        nodes = new List<List<Node>>(col);
        for (int x = 0; x < col; x++)
        {
            var column = new List<Node>(row);
            for (int y = 0; y < row; y++) column.Add(new Node(x, y, false));
            nodes.Add(column);
        }
    }

    public Node getNode(int x, int y) => nodes[x][y];

    public bool isInside(int x, int y) => x >= 0 && x < col && y >= 0 && y < row;

    public bool isWalk(int x, int y) => isInside(x, y) && nodes[x][y].isWalk;

    public void setWalk(int x, int y, bool isWalk) => nodes[x][y].isWalk = isWalk;

    /// <summary>Forgets the marks of the previous search on every walkable node.</summary>
    public void Clear()
    {
        for (int x = 0; x < col; x++)
        {
            var column = nodes[x];
            for (int y = 0; y < row; y++)
            {
                var n = column[y];
                if (n.isWalk) n.ResetSearch();
            }
        }
    }

    /// <summary>The neighbours a search may step to from <paramref name="node"/>.</summary>
    public List<Node> find(Node node, DiagonalMovement diagonalMovement)
    {
        var result = new List<Node>(8);
        FindInto(node, diagonalMovement, result);
        return result;
    }

    // Same as find, into a reused buffer so a search allocates nothing per expansion.
    internal void FindInto(Node node, DiagonalMovement diagonal, List<Node> into)
    {
        into.Clear();
        int x = node.x, y = node.y;
        bool up = isWalk(x, y + 1), right = isWalk(x + 1, y), down = isWalk(x, y - 1), left = isWalk(x - 1, y);
        if (up) into.Add(nodes[x][y + 1]);
        if (right) into.Add(nodes[x + 1][y]);
        if (down) into.Add(nodes[x][y - 1]);
        if (left) into.Add(nodes[x - 1][y]);
        if (diagonal == DiagonalMovement.NEVER) return;

        bool ul, ur, dr, dl;
        switch (diagonal)
        {
            case DiagonalMovement.ALWAYS:
                ul = ur = dr = dl = true;
                break;
            case DiagonalMovement.IFATMOSTONEOBSTACLE:
                ul = up || left; ur = up || right; dr = right || down; dl = down || left;
                break;
            case DiagonalMovement.ONLYWHENNOOBSTACLES:
                ul = up && left; ur = up && right; dr = right && down; dl = down && left;
                break;
            default:
                return;
        }
        if (ul && isWalk(x - 1, y + 1)) into.Add(nodes[x - 1][y + 1]);
        if (ur && isWalk(x + 1, y + 1)) into.Add(nodes[x + 1][y + 1]);
        if (dr && isWalk(x + 1, y - 1)) into.Add(nodes[x + 1][y - 1]);
        if (dl && isWalk(x - 1, y - 1)) into.Add(nodes[x - 1][y - 1]);
    }
}
