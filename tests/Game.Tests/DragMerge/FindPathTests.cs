using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.PathSearch;

namespace PuzzleTrio.Game.Tests.DragMerge;

public class FindPathTests
{
    // group cells, target → each absorbed cell with its path length and its first step, longest first
    [Theory]
    [InlineData("0 1 2", 0, "2:3:1 1:2:0")]           // a row with the target at one end: the far block goes first
    [InlineData("12 11 13 7 17", 12, "7:2:12 11:2:12 13:2:12 17:2:12")] // equal lengths keep the scan order: rows from the bottom
    [InlineData("0 5 10 11 12", 0, "12:5:11 11:4:10 10:3:5 5:2:0")] // an L: the path bends through the group only
    public void Paths_lead_through_the_group_to_the_target_longest_first(string group, int target, string expected)
    {
        var cells = group.Split(' ').Select(int.Parse).ToList();
        var paths = PuzzleTrio.Game.Games.PathSearch.MergePaths.Find(cells, target, M003.CONSTANT_MAP_COL);

        var described = paths.Select(p =>
        {
            int dx = p.paths[1].x - p.paths[0].x, dy = p.paths[1].y - p.paths[0].y;
            int step = M003.GetIndex(M003.GetRow(p.index) + dy, M003.GetCol(p.index) + dx);
            return $"{p.index}:{p.paths.Count}:{step}";
        });
        Assert.Equal(expected, string.Join(" ", described));
        foreach (var p in paths)
            Assert.All(p.paths, n => Assert.Contains(FromGrid(cells, n.x, n.y), cells));
    }

    // Grid positions are relative to the group's lower-left corner.
    private static int FromGrid(List<int> cells, int x, int y) =>
        M003.GetIndex(cells.Min(M003.GetRow) + y, cells.Min(M003.GetCol) + x);
}
