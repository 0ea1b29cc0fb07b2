using System.Globalization;
using System.Text;

// A compact, readable text form of a position, drawn as on screen: five board lines with the
// top row first, then an optional tray line starting with "|". Used by fixtures and tools.
//
//   3 2 1 2 3
//   3 2 1 2 1
//   1 3 2 4 2
//   4 1 1 5 5
//   5 4 5 3 2
//   | 1 -1 2 0 0
public sealed partial class M003
{
    public string ToText()
    {
        var sb = new StringBuilder(80);
        for (int row = CONSTANT_MAP_ROW - 1; row >= 0; row--)
        {
            for (int col = 0; col < CONSTANT_MAP_COL; col++)
            {
                if (col > 0) sb.Append(' ');
                sb.Append(map[row, col].ToString(CultureInfo.InvariantCulture));
            }
            sb.Append('\n');
        }
        sb.Append('|');
        foreach (var b in bloodList) sb.Append(' ').Append(b.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>The board part of <see cref="ToText"/>: five lines, top row first.</summary>
    public string BoardToText()
    {
        var t = ToText();
        return t[..t.LastIndexOf('\n')];
    }

    /// <summary>Reads the text form; the error names what is wrong instead of throwing.</summary>
    public static bool TryParseText(string text, out int[] cells, out int[]? tray, out string? error)
    {
        cells = new int[CELLS];
        tray = null;
        error = null;
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        int boardLines = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith('|'))
            {
                var parts = line[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > Constant.CONSTANT_MAX_BLOOD) { error = $"tray has {parts.Length} pieces"; return false; }
                tray = new int[Constant.CONSTANT_MAX_BLOOD];
                for (int i = 0; i < parts.Length; i++)
                    if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out tray[i]))
                    { error = $"tray entry '{parts[i]}' is not a number"; return false; }
                continue;
            }
            if (boardLines == CONSTANT_MAP_ROW) { error = "more than five board lines"; return false; }
            var nums = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (nums.Length != CONSTANT_MAP_COL) { error = $"board line '{line}' has {nums.Length} numbers"; return false; }
            int row = CONSTANT_MAP_ROW - 1 - boardLines;
            for (int col = 0; col < CONSTANT_MAP_COL; col++)
                if (!int.TryParse(nums[col], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out cells[GetIndex(row, col)]))
                { error = $"board entry '{nums[col]}' is not a number"; return false; }
            boardLines++;
        }
        if (boardLines != CONSTANT_MAP_ROW) { error = $"{boardLines} board lines, not five"; return false; }
        return true;
    }

    /// <summary>Sets board (and tray, when given) from the text form; throws on a malformed text (a fixture error).</summary>
    public void SetText(string text)
    {
        if (!TryParseText(text, out var cells, out var tray, out var error)) throw new FormatException(error);
        for (int i = 0; i < CELLS; i++) setNumber(i, cells[i]);
        if (tray != null)
        {
            bloodList.Clear();
            bloodList.AddRange(tray);
        }
    }
}
