using System.Globalization;
using System.Text;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.DragMerge;


// The text form of a position, drawn as on screen: five board lines with the top row first,
// then an optional tray line starting with "|" and an optional score line. Used by fixtures
// and tools; the stored form of a saved game is SavedText's.
//
//   3 2 1 2 3
//   3 2 1 2 1
//   1 3 2 4 2
//   4 1 1 5 5
//   5 4 5 3 2
//   | 1 -1 2 0 0
//   score 120
public sealed partial class DragMergeBoard
{
    /// <summary>Largest number a board may hold; merges add one at a time, so a real game stays far below.</summary>
    public const int MaxNumberHeld = 999;
    /// <summary>Largest piece value (either sign) a tray may hold.</summary>
    public const int MaxPieceHeld = 99;

    public string ToText() => BoardText() + "\n" + TrayText() + "\nscore " + Score.ToString(CultureInfo.InvariantCulture);

    /// <summary>The five board lines, top row first.</summary>
    public string BoardText()
    {
        var sb = new StringBuilder(64);
        for (int row = Rows - 1; row >= 0; row--)
        {
            for (int col = 0; col < Cols; col++)
            {
                if (col > 0) sb.Append(' ');
                sb.Append(m_cells[row * Cols + col].ToString(CultureInfo.InvariantCulture));
            }
            if (row > 0) sb.Append('\n');
        }
        return sb.ToString();
    }

    public string TrayText()
    {
        var sb = new StringBuilder(20).Append('|');
        foreach (var b in m_tray) sb.Append(' ').Append(b.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>What is wrong with a text form, or null when it reads.</summary>
    public static string? Validate(string text) => TryParse(text, out _, out _, out _, out var error) ? null : error;

    /// <summary>Reads the text form; tray and score are null when their lines are absent. The error names what is wrong.</summary>
    public static bool TryParse(string text, out int[] cells, out int[]? tray, out int? score, out string? error)
    {
        cells = new int[Cells];
        tray = null;
        score = null;
        error = null;
        var lines = (text ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int boardLines = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith('|'))
            {
                if (tray != null) { error = "two tray lines"; return false; }
                var parts = line[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > TraySize) { error = $"tray has {parts.Length} pieces, more than {TraySize}"; return false; }
                tray = new int[TraySize];
                for (int i = 0; i < parts.Length; i++)
                {
                    if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out tray[i]))
                    { error = $"tray entry '{parts[i]}' is not a number"; return false; }
                    if (Math.Abs(tray[i]) > MaxPieceHeld) { error = $"tray entry {tray[i]} is out of range"; return false; }
                }
                continue;
            }
            if (line.StartsWith("score", StringComparison.Ordinal))
            {
                if (!int.TryParse(line[5..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int s))
                { error = $"score line '{line}' does not hold a score"; return false; }
                score = s;
                continue;
            }
            if (boardLines == Rows) { error = "more than five board lines"; return false; }
            var nums = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (nums.Length != Cols) { error = $"board line '{line}' has {nums.Length} numbers"; return false; }
            int row = Rows - 1 - boardLines;
            for (int col = 0; col < Cols; col++)
            {
                ref int cell = ref cells[row * Cols + col];
                if (!int.TryParse(nums[col], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out cell))
                { error = $"board entry '{nums[col]}' is not a number"; return false; }
                if (cell < 0 || cell > MaxNumberHeld) { error = $"board entry {cell} is out of range"; return false; }
            }
            boardLines++;
        }
        if (boardLines != Rows) { error = $"{boardLines} board lines, not five"; return false; }
        return true;
    }

    /// <summary>Sets board, and tray and score when given, from the text form; the error names what is wrong and nothing changes then.</summary>
    public bool TrySetText(string text, out string? error)
    {
        if (!TryParse(text, out var cells, out var tray, out var score, out error)) return false;
        cells.CopyTo(m_cells, 0);
        if (tray != null)
        {
            m_tray.Clear();
            m_tray.AddRange(tray);
        }
        if (score != null) Score = score.Value;
        return true;
    }

    /// <summary>A board from its text form; throws on a malformed text (a fixture error).</summary>
    public static DragMergeBoard FromText(string text, RandomSource random, SpawnTable? spawn = null)
    {
        var board = new DragMergeBoard(random, spawn);
        if (!board.TrySetText(text, out var error)) throw new FormatException(error);
        return board;
    }

    // ---- the stored form ----

    public string CellsToSaveText(StringBuilder? scratch = null) => SavedText.Format(m_cells, scratch);

    public string TrayToSaveText(StringBuilder? scratch = null) => SavedText.Format(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_tray), scratch);

    /// <summary>Reads a stored board text: 25 integers from 0 (emptied during a move) up, joined by ",".</summary>
    public static bool TryParseSavedCells(string? text, out int[] cells, out string? error) =>
        SavedText.TryParse(text, "board", Cells, Cells, 0, MaxNumberHeld, out cells, out error);

    /// <summary>Reads a stored tray text: one to five piece values joined by ",", 0 for an empty slot.</summary>
    public static bool TryParseSavedTray(string? text, out int[] tray, out string? error) =>
        SavedText.TryParse(text, "tray", 1, TraySize, -MaxPieceHeld, MaxPieceHeld, out tray, out error);
}
