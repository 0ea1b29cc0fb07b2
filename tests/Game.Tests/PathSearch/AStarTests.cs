/*
 * Tests the grid path search on small maps drawn as text. Parse turns a picture into a Grid with
 * its start and end cells, and AStar.Find returns the nodes from start to end, or an empty list
 * when there is no way. The cases cover path length and validity, using one search object
 * repeatedly, the grid's bounds and initial state, the order of neighbours under each diagonal
 * rule, and the distance estimates.
 */
using Node = PuzzleTrio.Game.Games.PathSearch.Node;
using PuzzleTrio.Game.Games.PathSearch;

namespace PuzzleTrio.Game.Tests.PathSearch;

public class AStarTests
{
    // Fixtures are drawn as on screen: the first line is the top row (largest y).
    // '.' walkable, '#' blocked, 'S' start, 'E' end (both walkable).
    private static (Grid grid, AVec2 start, AVec2 end) Parse(string picture)
    {
        // Trimming lets a picture be indented or end its lines with a carriage return. The width
        // is taken from the first line, so the other lines must be at least that long.
        var lines = picture.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int row = lines.Length, col = lines[0].Length;
        var grid = new Grid(col, row);
        AVec2 s = default, e = default;
        for (int i = 0; i < row; i++)
        {
            int y = row - 1 - i;
            for (int x = 0; x < col; x++)
            {
                char c = lines[i][x];
                grid.setWalk(x, y, c != '#');
                // A picture without 'S' or 'E' leaves that position at its default, so a test that
                // draws only one of them must ignore the other.
                if (c == 'S') s = new AVec2(x, y);
                if (c == 'E') e = new AVec2(x, y);
            }
        }
        return (grid, s, e);
    }

    /// <summary>
    /// The number is the count of steps, not of cells, and -1 means that no path exists. In the
    /// snake the way is 4 right, 2 down, 4 left, 2 down and 4 right, which makes 16.
    /// </summary>
    public static TheoryData<string, string, int> Fixtures => new()
    {
        { "start is end", "S", 0 },
        { "straight line", "S.E", 2 },
        { "L shape", "S..\n##.\n##E", 4 },
        { "U around a wall", "S#E\n.#.\n...", 6 },
        { "snake", "S....\n####.\n.....\n.####\n....E", 16 },
        { "open 5x5 corner to corner", "....E\n.....\n.....\n.....\nS....", 8 },
        { "diagonal walkable but never taken", "S#\n.E", 2 },
        { "walled off", "S.#\n###\n##E", -1 },
        { "tall tap-merge column", "E\n.\n.\n.\n.\n.\nS", 6 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Never_manhattan_finds_shortest_edge_path_inside_walkable_cells(string name, string picture, int steps)
    {
        var (grid, s, e) = Parse(picture);
        var path = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN).Find(s, e);

        if (steps < 0)
        {
            Assert.Empty(path);
            return;
        }
        // A path lists both ends, so it holds one node more than it has steps. For "start is end"
        // that is a single node and 0 steps.
        Assert.True(path.Count == steps + 1, $"{name}: {path.Count - 1} steps");
        Assert.Equal((s.x, s.y), (path[0].x, path[0].y));
        Assert.Equal((e.x, e.y), (path[^1].x, path[^1].y));
        for (int i = 0; i < path.Count; i++)
        {
            Assert.True(grid.isWalk(path[i].x, path[i].y), $"{name}: blocked cell {path[i]}");
            // The two distances must add up to 1, which rules out a diagonal step (1 + 1) as well
            // as a repeated cell (0).
            if (i > 0) Assert.Equal(1, Math.Abs(path[i].x - path[i - 1].x) + Math.Abs(path[i].y - path[i - 1].y));
        }
    }

    [Fact]
    public void Start_equal_to_end_returns_that_node()
    {
        var (grid, s, _) = Parse("...\n.S.\n...");
        var path = new AStar(grid).Find(s, s);
        // Compares by reference: the path holds the grid's own node, not a copy of it.
        Assert.Same(grid.getNode(1, 1), Assert.Single(path));
    }

    [Fact]
    public void Three_by_one_line_visits_every_cell_in_order()
    {
        var (grid, s, e) = Parse("S.E");
        var path = new AStar(grid).Find(s, e);
        Assert.Equal(new[] { (0, 0), (1, 0), (2, 0) }, path.Select(n => (n.x, n.y)));
    }

    [Fact]
    public void Failed_search_leaves_grid_searchable_again()
    {
        var (grid, _, _) = Parse("S.#\n###\n##E");
        var search = new AStar(grid);
        // The start can reach only the cell to its right before walls stop it, so this search
        // visits cells and then fails. That leaves marks on the grid for the next search to cope
        // with.
        Assert.Empty(search.Find(new AVec2(0, 2), new AVec2(2, 0)));
        var again = search.Find(new AVec2(0, 2), new AVec2(1, 2));
        Assert.Equal(2, again.Count);
        // The start of a new path must have no parent, or a walk back along the parents would run
        // on into an older search.
        Assert.Null(again[0].parent);
    }

    [Fact]
    public void Reused_search_with_caller_list_matches_fresh_search()
    {
        var (grid, s, e) = Parse("S....\n####.\n.....\n.####\n....E");
        var search = new AStar(grid);
        var buffer = new List<Node>();
        // The same list goes in three times without being cleared by the test. The path has 17
        // nodes, so a search that appended would leave 51 and fail the comparison below.
        for (int i = 0; i < 3; i++) Assert.True(search.Find(s, e, buffer));
        Assert.Equal(new AStar(grid).Find(s, e).Select(n => (n.x, n.y)), buffer.Select(n => (n.x, n.y)));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void IsWalk_is_false_outside_the_grid(int x, int y)
    {
        var grid = new Grid(3, 2);
        // Every cell is made walkable first, so a false from isWalk can come only from the bounds.
        // The four cases lie one cell beyond each side of a grid 3 wide and 2 high.
        for (int i = 0; i < 3; i++) for (int j = 0; j < 2; j++) grid.setWalk(i, j, true);
        Assert.False(grid.isInside(x, y));
        Assert.False(grid.isWalk(x, y));
    }

    [Fact]
    public void New_grid_is_blocked_and_clean()
    {
        var grid = new Grid(2, 3);
        // The outer list runs over x and the inner one over y, so a 2 by 3 grid has 2 columns of 3
        // nodes.
        Assert.Equal((2, 3), (grid.nodes.Count, grid.nodes[0].Count));
        var n = grid.getNode(1, 2);
        Assert.Equal((1, 2), (n.x, n.y));
        Assert.False(n.isWalk);
        Assert.Null(n.parent);
    }

    // Neighbour order: up, right, down, left, then up-left, up-right, down-right, down-left.
    [Theory]
    [InlineData(DiagonalMovement.NEVER, "...\n...\n...", "U R D L")]
    [InlineData(DiagonalMovement.ALWAYS, "...\n...\n...", "U R D L UL UR DR DL")]
    [InlineData(DiagonalMovement.ALWAYS, ".#.\n#.#\n.#.", "UL UR DR DL")]
    [InlineData(DiagonalMovement.IFATMOSTONEOBSTACLE, ".#.\n#.#\n.#.", "")]
    [InlineData(DiagonalMovement.IFATMOSTONEOBSTACLE, "...\n#.#\n.#.", "U UL UR")]
    [InlineData(DiagonalMovement.ONLYWHENNOOBSTACLES, "...\n..#\n...", "U D L UL DL")]
    public void Find_lists_neighbours_in_order(DiagonalMovement rule, string picture, string expected)
    {
        var (grid, _, _) = Parse(picture);
        // Names the eight cells around the centre (1, 1), with y growing upward, so (1, 2) is "U".
        // A neighbour outside this table, or the centre itself, would throw.
        var names = new Dictionary<(int, int), string>
        {
            [(1, 2)] = "U", [(2, 1)] = "R", [(1, 0)] = "D", [(0, 1)] = "L",
            [(0, 2)] = "UL", [(2, 2)] = "UR", [(2, 0)] = "DR", [(0, 0)] = "DL",
        };
        // The order is part of the check. In the case "U UL UR" the lower diagonals are missing
        // because both cells beside each of them are blocked, while the upper ones have only one
        // blocked side.
        var found = grid.find(grid.getNode(1, 1), rule).Select(n => names[(n.x, n.y)]);
        Assert.Equal(expected, string.Join(" ", found));
    }

    [Theory]
    [InlineData(HeuristicType.MANHATTAN, 3f, 4f, 7f)]
    [InlineData(HeuristicType.EUCLIDEAN, 3f, 4f, 5f)]
    [InlineData(HeuristicType.CHEBYSHEV, 3f, 4f, 4f)]
    [InlineData(HeuristicType.OCTILE, 3f, 4f, 5.2426405f)]
    [InlineData((HeuristicType)9, 3f, 4f, 0f)]
    public void Heuristics(HeuristicType type, float dx, float dy, float expected)
    {
        // For 3 and 4, octile is 4 + 3 × (√2 − 1) ≈ 5.2426. A value outside the enum gives 0 and
        // does not throw. The grid is only there to construct the search.
        Assert.Equal(expected, new AStar(new Grid(1, 1), DiagonalMovement.NEVER, type).doCost(dx, dy), 4);
    }

    [Fact]
    public void Diagonal_search_takes_the_diagonal_step()
    {
        var (grid, s, e) = Parse("..E\n...\nS..");
        var path = new AStar(grid, DiagonalMovement.ALWAYS, HeuristicType.OCTILE).Find(s, e);
        Assert.Equal(3, path.Count);
        // Two diagonal steps cost about 1.4 each, 2.8 in all. The range is narrow enough to
        // exclude 2 × √2 ≈ 2.83, so a more exact step cost would fail here.
        Assert.InRange(path[^1].g, 2.79f, 2.81f);
    }
}
