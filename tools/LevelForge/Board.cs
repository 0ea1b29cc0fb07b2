using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

/// <summary>
/// What the player is given: the board size, the bridge cells and each colour's two dots.
/// The solvers see it as a graph of nodes: one per plain cell and two per bridge (the across half
/// keeps the cell id, the down half gets an id past the cells), joined by steps between neighbours.
/// </summary>
internal sealed class Board
{
    private readonly int[] _downNode;
    private readonly int[] _cellOfNode;

    public Board(int size, int[] bridges, (int A, int B)[] dots)
    {
        Size = size;
        Bridges = bridges;
        Dots = dots;
        IsBridge = new bool[Cells];
        _downNode = new int[Cells];
        Array.Fill(_downNode, -1);
        _cellOfNode = new int[Cells + bridges.Length];
        for (int c = 0; c < Cells; c++) _cellOfNode[c] = c;
        for (int i = 0; i < bridges.Length; i++)
        {
            IsBridge[bridges[i]] = true;
            _downNode[bridges[i]] = Cells + i;
            _cellOfNode[Cells + i] = bridges[i];
        }
        DotColour = new int[Cells];
        for (int k = 0; k < dots.Length; k++)
        {
            DotColour[dots[k].A] = k + 1;
            DotColour[dots[k].B] = k + 1;
        }
    }

    public static Board Of(DotJoinLevel level) =>
        new(level.Size, level.Bridges, level.Paths.Select(p => (p[0], p[^1])).ToArray());

    public int Size { get; }
    public int Cells => Size * Size;
    public int[] Bridges { get; }
    public bool[] IsBridge { get; }
    public (int A, int B)[] Dots { get; }
    public int Colours => Dots.Length;
    /// <summary>Colour of the dot on a cell, 0 for none.</summary>
    public int[] DotColour { get; }
    public int NodeCount => _cellOfNode.Length;

    public int CellOf(int node) => _cellOfNode[node];

    /// <summary>The node a step into or out of the cell uses: the down half of a bridge for vertical steps.</summary>
    public int Node(int cell, bool vertical) => vertical && IsBridge[cell] ? _downNode[cell] : cell;

    public int DownNode(int bridge) => _downNode[bridge];

    public bool Adjacent(int a, int b) =>
        (Math.Abs(a - b) == Size) || (Math.Abs(a - b) == 1 && a / Size == b / Size);

    /// <summary>Neighbouring cells in the order up, down, left, right.</summary>
    public IEnumerable<int> NeighbourCells(int c)
    {
        int x = c % Size, y = c / Size;
        if (y > 0) yield return c - Size;
        if (y < Size - 1) yield return c + Size;
        if (x > 0) yield return c - 1;
        if (x < Size - 1) yield return c + 1;
    }

    /// <summary>Every directed step between neighbouring nodes.</summary>
    public IEnumerable<(int From, int To)> Steps()
    {
        for (int c = 0; c < Cells; c++)
            foreach (var n in NeighbourCells(c))
            {
                bool vertical = Math.Abs(n - c) == Size;
                yield return (Node(c, vertical), Node(n, vertical));
            }
    }

    /// <summary>A path of cells as nodes, each bridge taken by the half its steps use.</summary>
    public int[] NodesOf(int[] cells)
    {
        var nodes = new int[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            int other = i > 0 ? cells[i - 1] : cells.Length > 1 ? cells[1] : cells[i];
            nodes[i] = Node(cells[i], Math.Abs(other - cells[i]) == Size);
        }
        return nodes;
    }

    /// <summary>Lines turned so each runs from its colour's first dot to its second.</summary>
    public int[][] Oriented(int[][] paths) =>
        paths.Select((p, k) => p[0] == Dots[k].A ? p : p.Reverse().ToArray()).ToArray();
}
