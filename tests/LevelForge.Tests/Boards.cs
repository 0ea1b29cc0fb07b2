/*
 * Turns a drawn board into a Board for the solver tests, failing the test if the drawing is not
 * square or a letter does not appear exactly twice.
 */
namespace PuzzleTrio.LevelForge.Tests;

/// <summary>Boards drawn as text: rows top first, "." a free cell, "+" a bridge, a letter a dot of that colour.</summary>
internal static class Boards
{
    public static Board Parse(string text)
    {
        var rows = text.Split('/', StringSplitOptions.TrimEntries);
        int size = rows.Length;
        var bridges = new List<int>();
        // Sorted by letter, so colour order follows the alphabet and not the place in the drawing.
        var dots = new SortedDictionary<char, List<int>>();
        for (int y = 0; y < size; y++)
        {
            var cells = rows[y].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(size, cells.Length);
            for (int x = 0; x < size; x++)
            {
                char c = cells[x][0];
                // In "a . b / . + . / b . a" the bridge is 1 + 1 * 3 = 4, and the dots are (0, 8)
                // for a and (2, 6) for b.
                int id = x + y * size;
                if (c == '+') bridges.Add(id);
                else if (c != '.') (dots.TryGetValue(c, out var l) ? l : dots[c] = new List<int>()).Add(id);
            }
        }
        Assert.All(dots.Values, d => Assert.Equal(2, d.Count));
        return new Board(size, bridges.ToArray(), dots.Values.Select(d => (d[0], d[1])).ToArray());
    }
}
