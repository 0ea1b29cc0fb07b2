namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>Boards built in code for the check scenes, the benchmarks and the tests.</summary>
public static class DotJoinSamples
{
    /// <summary>
    /// A covered board: the cells in snake order (left to right, then back) cut into lines of
    /// nearly equal length, one per colour.
    /// </summary>
    public static DotJoinBoard Snake(int size, int colours)
    {
        var order = new List<int>(size * size);
        for (int y = 0; y < size; y++)
            for (int i = 0; i < size; i++) order.Add((y % 2 == 0 ? i : size - 1 - i) + y * size);
        var lines = new int[colours][];
        int at = 0;
        for (int k = 0; k < colours; k++)
        {
            int len = (order.Count - at) / (colours - k);
            lines[k] = order.GetRange(at, len).ToArray();
            at += len;
        }
        return new DotJoinBoard(size, lines);
    }

    /// <summary>A <see cref="Snake"/> board with its first <paramref name="drawn"/> colours drawn along their lines.</summary>
    public static DotJoinBoard SnakeDrawn(int size, int colours, int drawn)
    {
        var b = Snake(size, colours);
        for (int k = 1; k <= drawn; k++)
        {
            var line = b.Line(k);
            b.Press(line[0]);
            foreach (var id in line.Skip(1)) b.Enter(id);
            b.Release();
        }
        return b;
    }

    /// <summary>A 7 × 7 board with two bridges and 13 colours, for looking at crossings.</summary>
    public const string Crossing = """
        A . A B F . F
        C . C . G . G
        D . . + . . D
        H . H . I . I
        E . . + . . E
        J . J . L . L
        K . K B M . M
        """;

    /// <summary>The solution of <see cref="Crossing"/>.</summary>
    public const string CrossingSolved = """
        A a A B F f F
        C c C b G g G
        D d d + d d D
        H h H b I i I
        E e e + e e E
        J j J b L l L
        K k K B M m M
        """;
}
