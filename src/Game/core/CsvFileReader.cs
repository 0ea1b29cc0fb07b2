using System.Text;

namespace PuzzleTrio.Game.Core;

/// <summary>One line of a table: its fields in order, plus the line it came from.</summary>
public class CsvRow : List<string>
{
    /// <summary>The raw line after "\n" escapes became line breaks.</summary>
    public string LineText { get; set; } = "";
}

/// <summary>
/// Reads the tables' CSV dialect line by line from UTF-8 bytes. An empty line ends the table;
/// "\n" in a line is a line break; quoted fields may hold commas and doubled quotes; other control
/// characters are left out.
/// </summary>
public sealed class CsvFileReader : IDisposable
{
    private readonly StreamReader _reader;

    public CsvFileReader(Stream stream)
    {
        _reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
    }

    /// <summary>Number of the line last read, counting from 1.</summary>
    public int LineNumber { get; private set; }

    public bool ReadRow(CsvRow row)
    {
        var line = _reader.ReadLine();
        if (string.IsNullOrEmpty(line)) return false;
        LineNumber++;

        line = line.Replace("\\n", "\n", StringComparison.Ordinal);
        // A control character in a text would be drawn as it stands; only the line break is meant.
        if (line.Any(c => char.IsControl(c) && c != '\n'))
            line = string.Concat(line.Where(c => !char.IsControl(c) || c == '\n'));
        row.LineText = line;

        int pos = 0, count = 0;
        var sb = new StringBuilder();
        while (pos < line.Length)
        {
            string value;
            if (line[pos] == '"')
            {
                pos++;
                sb.Clear();
                while (pos < line.Length)
                {
                    if (line[pos] == '"')
                    {
                        if (pos + 1 < line.Length && line[pos + 1] == '"') { sb.Append('"'); pos += 2; continue; }
                        break;
                    }
                    sb.Append(line[pos++]);
                }
                value = sb.ToString();
            }
            else
            {
                int start = pos;
                while (pos < line.Length && line[pos] != ',') pos++;
                value = line[start..pos];
            }

            if (count < row.Count) row[count] = value; else row.Add(value);
            count++;

            // Anything between a closing quote and the next comma is dropped.
            while (pos < line.Length && line[pos] != ',') pos++;
            pos++;
        }

        if (count < row.Count) row.RemoveRange(count, row.Count - count);
        return row.Count > 0;
    }

    public void Dispose() => _reader.Dispose();
}
