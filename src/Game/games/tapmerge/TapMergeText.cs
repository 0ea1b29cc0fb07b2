using System.Globalization;
using System.Text;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// The text form of a tap-merge board: one line per row from the top row down, cells separated
/// by spaces, "." for an empty cell, then an optional line "next 4 score 120" (with "coin 31" and
/// "best 900" when they matter). Fewer rows than the board's fill from the top row down, so a
/// fixture writes only the rows it uses. Fixtures and failure messages use it.
/// </summary>
public static class TapMergeText
{
    /// <summary>The rows of a board, from the top row down.</summary>
    public static string Format(int[,] map)
    {
        var sb = new StringBuilder();
        AppendRows(sb, map);
        return sb.ToString();
    }

    /// <summary>The rows, then the next block and the score.</summary>
    public static string Format(TapMergeBoard board)
    {
        var sb = new StringBuilder();
        AppendRows(sb, board.Cells);
        var c = CultureInfo.InvariantCulture;
        sb.Append('\n').Append(c, $"next {board.Next} score {board.Score}");
        if (board.CoinIndex >= 0) sb.Append(c, $" coin {board.CoinIndex}");
        if (board.Best != board.Score) sb.Append(c, $" best {board.Best}");
        return sb.ToString();
    }

    private static void AppendRows(StringBuilder sb, int[,] map)
    {
        for (int row = TapMergeBoard.TOP_ROW; row >= 0; row--)
        {
            for (int col = 0; col < TapMergeBoard.COLS; col++)
            {
                if (col > 0) sb.Append(' ');
                int n = map[row, col];
                if (n == 0) sb.Append('.');
                else sb.Append(n.ToString(CultureInfo.InvariantCulture));
            }
            if (row > 0) sb.Append('\n');
        }
    }

    /// <summary>What is wrong with a text, or null when it reads as a board.</summary>
    public static string? Validate(string? text) => TryParse(text, new TapMergeBoard(new PuzzleTrio.Engine.Services.Rng(0)), out var error) ? null : error;

    /// <summary>
    /// Reads a board into <paramref name="into"/> (cells, next block, score, coin, best; what the
    /// text leaves out is empty or 0, best follows the score). False, with the reason, when the
    /// text is not a board; <paramref name="into"/> is then left as it was.
    /// </summary>
    public static bool TryParse(string? text, TapMergeBoard into, out string? error)
    {
        var cells = new int[TapMergeBoard.ROWS, TapMergeBoard.COLS];
        int next = 0, score = 0, coin = -1;
        int? best = null;
        if (!TryRead(text, cells, ref next, ref score, ref coin, ref best, out error)) return false;
        Array.Copy(cells, into.Cells, TapMergeBoard.CELLS);
        for (int i = 0; i < TapMergeBoard.TRAY_SIZE; i++) into.Tray[i] = 0;
        into.Next = next;
        into.Score = score;
        into.Best = best ?? score;
        into.CoinIndex = coin;
        return true;
    }

    /// <summary>The rows of a text as a board; throws on a malformed text, since fixtures are code.</summary>
    public static void Parse(string text, int[,] into)
    {
        var cells = new int[TapMergeBoard.ROWS, TapMergeBoard.COLS];
        int next = 0, score = 0, coin = -1;
        int? best = null;
        if (!TryRead(text, cells, ref next, ref score, ref coin, ref best, out var error)) throw new FormatException(error);
        Array.Copy(cells, into, TapMergeBoard.CELLS);
    }

    public static int[,] Parse(string text)
    {
        var map = new int[TapMergeBoard.ROWS, TapMergeBoard.COLS];
        Parse(text, map);
        return map;
    }

    private static bool TryRead(string? text, int[,] cells, ref int next, ref int score, ref int coin, ref int? best, out string? error)
    {
        error = null;
        if (text == null) { error = "no text"; return false; }
        var lines = text.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int rows = 0;
        bool footer = false;
        foreach (var line in lines)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (char.IsLetter(words[0][0]))
            {
                if (footer) { error = $"a second line of values \"{line}\""; return false; }
                footer = true;
                if (!ReadValues(words, ref next, ref score, ref coin, ref best, out error)) return false;
                continue;
            }
            if (footer) { error = $"row \"{line}\" after the values"; return false; }
            if (rows == TapMergeBoard.ROWS) { error = $"more than {TapMergeBoard.ROWS} rows"; return false; }
            if (words.Length != TapMergeBoard.COLS) { error = $"row \"{line}\" has {words.Length} cells, not {TapMergeBoard.COLS}"; return false; }
            for (int col = 0; col < words.Length; col++)
            {
                int n = 0;
                if (words[col] != "." && (!int.TryParse(words[col], NumberStyles.None, CultureInfo.InvariantCulture, out n) || !TapMergeBoard.IsPowerOfTwo(n)))
                {
                    error = $"cell \"{words[col]}\" in row \"{line}\" is neither \".\" nor a power of two";
                    return false;
                }
                cells[TapMergeBoard.TOP_ROW - rows, col] = n;
            }
            rows++;
        }
        if (coin >= 0 && cells[TapMergeBoard.GetRow(coin), TapMergeBoard.GetCol(coin)] != 0) { error = $"coin {coin} under a block"; return false; }
        return true;
    }

    private static bool ReadValues(string[] words, ref int next, ref int score, ref int coin, ref int? best, out string? error)
    {
        error = null;
        if (words.Length % 2 != 0) { error = $"\"{string.Join(' ', words)}\" is not name-value pairs"; return false; }
        for (int i = 0; i < words.Length; i += 2)
        {
            if (!int.TryParse(words[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            {
                error = $"{words[i]} \"{words[i + 1]}\" is not a number";
                return false;
            }
            switch (words[i])
            {
                case "next" when v == 0 || TapMergeBoard.IsPowerOfTwo(v): next = v; break;
                case "score" when v >= 0: score = v; break;
                case "best" when v >= 0: best = v; break;
                case "coin" when v >= -1 && v < TapMergeBoard.CELLS: coin = v; break;
                case "next" or "score" or "best" or "coin": error = $"{words[i]} {v} is out of range"; return false;
                default: error = $"unknown value \"{words[i]}\" (next, score, coin, best)"; return false;
            }
        }
        return true;
    }
}
