namespace PuzzleTrio.Game.Games.PathSearch;

/// <summary>
/// A* over a <see cref="Grid"/>. The open list is a plain list kept sorted by f from largest to
/// smallest, so the cheapest node is taken from its end. Grids here are tiny (at most 5 × 7), where
/// an insertion sort beats a heap and allocates nothing.
/// </summary>
public sealed class AStar
{
    private const float StraightCost = 1.0f;
    private const float DiagonalCost = 1.4f;
    private static readonly float OctileF = MathF.Sqrt(2f) - 1f;

    private readonly List<Node> openList;
    private readonly List<Node> neighbours = new(8);
    private readonly Grid grid;
    private readonly DiagonalMovement diagonalMovement;
    private readonly HeuristicType heuristicType;

    public AStar(Grid grid, DiagonalMovement diagonalMovement = DiagonalMovement.NEVER, HeuristicType heuristicType = HeuristicType.MANHATTAN)
    {
        this.grid = grid ?? throw new ArgumentNullException(nameof(grid));
        this.diagonalMovement = diagonalMovement;
        this.heuristicType = heuristicType;
        openList = new List<Node>(Math.Max(4, grid.col * grid.row));
    }

    /// <summary>The path from start to end, both included; empty when the end cannot be reached.</summary>
    public List<Node> Find(AVec2 startPos, AVec2 endPos)
    {
        var path = new List<Node>();
        Find(startPos, endPos, path);
        return path;
    }

    /// <summary>
    /// As <see cref="Find(AVec2, AVec2)"/>, writing into <paramref name="path"/> (cleared first);
    /// allocates nothing once the list has room. Returns whether a path was found.
    /// </summary>
    public bool Find(AVec2 startPos, AVec2 endPos, List<Node> path)
    {
        path.Clear();
        openList.Clear();
        grid.Clear();
        var start = grid.getNode(startPos.x, startPos.y);
        var end = grid.getNode(endPos.x, endPos.y);
        // Clear skips blocked nodes; a caller's blocked start must not carry old marks.
        start.ResetSearch();

        openList.Add(start);
        start.isOpened = true;

        while (openList.Count > 0)
        {
            int last = openList.Count - 1;
            var node = openList[last];
            openList.RemoveAt(last);
            node.isClosed = true;

            if (node.x == end.x && node.y == end.y)
            {
                BackTrace(node, path);
                return true;
            }

            grid.FindInto(node, diagonalMovement, neighbours);
            for (int i = 0; i < neighbours.Count; i++)
            {
                var nb = neighbours[i];
                if (nb.isClosed) continue;
                float ng = node.g + (nb.x == node.x || nb.y == node.y ? StraightCost : DiagonalCost);
                if (!nb.isOpened || ng < nb.g)
                {
                    nb.g = ng;
                    nb.h = doCost(Math.Abs(nb.x - end.x), Math.Abs(nb.y - end.y));
                    nb.f = nb.h + nb.g;
                    nb.parent = node;
                    if (!nb.isOpened)
                    {
                        openList.Add(nb);
                        nb.isOpened = true;
                    }
                }
            }
            SortOpenList();
        }
        return false;
    }

    // Stable insertion sort, largest f first: among equal f the node opened last is taken first.
    private void SortOpenList()
    {
        var list = openList;
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].f < item.f)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public float doCost(float dx, float dy) => heuristicType switch
    {
        HeuristicType.MANHATTAN => manhattan(dx, dy),
        HeuristicType.EUCLIDEAN => euclidean(dx, dy),
        HeuristicType.OCTILE => octile(dx, dy),
        HeuristicType.CHEBYSHEV => chebyshev(dx, dy),
        _ => 0f,
    };

    public static float manhattan(float dx, float dy) => dx + dy;
    public static float euclidean(float dx, float dy) => MathF.Sqrt(dx * dx + dy * dy);
    public static float octile(float dx, float dy) => OctileF * MathF.Min(dx, dy) + MathF.Max(dx, dy);
    public static float chebyshev(float dx, float dy) => MathF.Max(dx, dy);

    /// <summary>The path that ends at <paramref name="node"/>, start first.</summary>
    public static List<Node> BackTrace(Node node, Node start)
    {
        var path = new List<Node>();
        BackTrace(node, path);
        return path;
    }

    private static void BackTrace(Node node, List<Node> path)
    {
        // Appending then reversing gives the same list as inserting each node at the front.
        for (Node? n = node; n != null; n = n.parent) path.Add(n);
        path.Reverse();
    }
}
