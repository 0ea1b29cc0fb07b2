namespace PuzzleTrio.Game.Games.PathSearch;

/// <summary>An absorbed block's path to its merge target (grid steps, its own cell first), and the block's cell.</summary>
public readonly record struct PathRDM(List<Node> paths, int index);

/// <summary>How a merged group's blocks walk to their target: through the group's own cells only.</summary>
public static class MergePaths
{
    /// <summary>
    /// Paths of the group's blocks (cells numbered row × <paramref name="cols"/> + col) to <paramref name="target"/>
    /// inside the group's bounding box, longest first; equal lengths keep the scan order, rows from the bottom.
    /// </summary>
    public static List<PathRDM> Find(IReadOnlyList<int> group, int target, int cols)
    {
        var result = new List<PathRDM>();
        if (group.Count == 0) return result;
        int minRow = int.MaxValue, maxRow = int.MinValue, minCol = int.MaxValue, maxCol = int.MinValue;
        foreach (int i in group)
        {
            int r = i / cols, c = i % cols;
            minRow = Math.Min(minRow, r); maxRow = Math.Max(maxRow, r);
            minCol = Math.Min(minCol, c); maxCol = Math.Max(maxCol, c);
        }
        var grid = new Grid(maxCol - minCol + 1, maxRow - minRow + 1);
        foreach (int i in group) grid.setWalk(i % cols - minCol, i / cols - minRow, true);
        var search = new AStar(grid, DiagonalMovement.NEVER, HeuristicType.MANHATTAN);
        var end = new AVec2(target % cols - minCol, target / cols - minRow);
        for (int r = minRow; r <= maxRow; r++)
            for (int c = minCol; c <= maxCol; c++)
            {
                int cell = r * cols + c;
                if (cell == target || !group.Contains(cell)) continue;
                result.Add(new PathRDM(search.Find(new AVec2(c - minCol, r - minRow), end), cell));
            }
        return [.. result.OrderByDescending(p => p.paths.Count)];
    }
}
