using BenchmarkDotNet.Attributes;
using PuzzleTrio.Game.Games.PathSearch;

namespace PuzzleTrio.Bench;

/// <summary>One path query on the 5 × 5 drag-merge board, as a merge animation asks for it.</summary>
[MemoryDiagnoser]
public class PathSearchBench
{
    private AStar _open = null!, _snake = null!;
    private readonly List<Node> _path = new(32);

    [GlobalSetup]
    public void Setup()
    {
        _open = new AStar(Build("....." , ".....", ".....", ".....", "....."));
        // A worst case for a 5 × 5 group: a snake that visits 17 cells.
        _snake = new AStar(Build(".....", "####.", ".....", ".####", "....."));
    }

    private static Grid Build(params string[] rowsTopFirst)
    {
        var g = new Grid(5, 5);
        for (int i = 0; i < 5; i++)
            for (int x = 0; x < 5; x++)
                g.setWalk(x, 4 - i, rowsTopFirst[i][x] == '.');
        return g;
    }

    [Benchmark(Baseline = true)]
    public int OpenBoardCornerToCorner() { _open.Find(new AVec2(0, 0), new AVec2(4, 4), _path); return _path.Count; }

    [Benchmark]
    public int SnakeGroupEndToEnd() { _snake.Find(new AVec2(0, 4), new AVec2(4, 0), _path); return _path.Count; }
}
