using System.Globalization;
using System.Text;

/// <summary>
/// A readable text form of a tap-merge board: one line per row from the top row down, cells
/// separated by spaces, "." for an empty cell. Fixtures and failure messages use it.
/// </summary>
public static class TapMergeText
{
    public static string Format(int[,] map)
    {
        var sb = new StringBuilder();
        for (int row = M002.TOP_ROW; row >= 0; row--)
        {
            for (int col = 0; col < M002.CONSTANT_MAP_COL; col++)
            {
                if (col > 0) sb.Append(' ');
                int n = map[row, col];
                sb.Append(n == 0 ? "." : n.ToString(CultureInfo.InvariantCulture));
            }
            if (row > 0) sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a board. Fewer lines than rows fill from the top row down (the rest empty), so a
    /// fixture only writes the rows it uses. Throws on a malformed board: fixtures are code.
    /// </summary>
    public static void Parse(string text, int[,] into)
    {
        var lines = text.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length > M002.CONSTANT_MAP_ROW) throw new FormatException($"{lines.Length} rows, the board has {M002.CONSTANT_MAP_ROW}");
        Array.Clear(into);
        for (int i = 0; i < lines.Length; i++)
        {
            var cells = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length != M002.CONSTANT_MAP_COL) throw new FormatException($"row \"{lines[i]}\" has {cells.Length} cells");
            for (int col = 0; col < cells.Length; col++)
                into[M002.TOP_ROW - i, col] = cells[col] == "." ? 0 : int.Parse(cells[col], CultureInfo.InvariantCulture);
        }
    }

    public static int[,] Parse(string text)
    {
        var map = new int[M002.CONSTANT_MAP_ROW, M002.CONSTANT_MAP_COL];
        Parse(text, map);
        return map;
    }
}
