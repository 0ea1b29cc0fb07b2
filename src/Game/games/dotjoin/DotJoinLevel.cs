using System.Globalization;
using System.Text;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// One dot-join level as stored in a chapter's level file: the board size, the bridge cells and
/// each colour's solution path (cell ids <c>x + y × size</c>, dot to dot). Plain values only, so the
/// game, the tools and the tests read levels the same way.
/// </summary>
/// <remarks>
/// Record forms (parts joined by ";"):
/// plain chapters <c>size[,anything];line1;line2…</c>,
/// bridge chapters <c>size;bridge ids;tag`line1;tag`line2…</c>, where a line is comma-separated ids.
/// </remarks>
public sealed class DotJoinLevel
{
    public const int MaxColours = 17;
    public const int MinSize = 2;
    // Far above any shipped board; keeps a damaged size from asking for a huge board.
    public const int MaxSize = 30;

    private static readonly char[] RecordSeparator = ['|'];

    public DotJoinLevel(int size, int[] bridges, int[][] paths)
    {
        Size = size;
        Bridges = bridges;
        Paths = paths;
    }

    /// <summary>Cells per side.</summary>
    public int Size { get; }

    /// <summary>Bridge cell ids, as listed in the record.</summary>
    public int[] Bridges { get; }

    /// <summary>The solution path of colour k at index k − 1; its first and last cells are the dots.</summary>
    public int[][] Paths { get; }

    public int Colours => Paths.Length;

    /// <summary>The records of a level file's text; a blank piece after a final "|" is not a record.</summary>
    public static string[] SplitRecords(string text)
    {
        var parts = text.Split(RecordSeparator);
        if (parts.Length > 1 && string.IsNullOrWhiteSpace(parts[^1])) Array.Resize(ref parts, parts.Length - 1);
        return parts;
    }

    /// <summary>
    /// Reads one record and checks it against the board rules (<see cref="Validate"/>).
    /// Never throws; on failure <paramref name="error"/> says what is wrong and where.
    /// </summary>
    public static bool TryParse(string? record, bool bridgeChapter, out DotJoinLevel? level, out string error)
    {
        level = null;
        if (string.IsNullOrWhiteSpace(record))
        {
            error = "empty record";
            return false;
        }

        var parts = record.Split(';');
        for (int i = 0; i < parts.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(parts[i]))
            {
                error = bridgeChapter && i == 1 ? "the bridge list is empty" : $"part {i} is empty";
                return false;
            }
        }

        int firstLine = bridgeChapter ? 2 : 1;
        if (parts.Length <= firstLine)
        {
            error = bridgeChapter ? "a bridge record needs a size, a bridge list and at least one line" : "a record needs a header and at least one line";
            return false;
        }

        int size;
        if (bridgeChapter)
        {
            if (!TryNumber(parts[0], out size))
            {
                error = $"size \"{parts[0].Trim()}\" is not a number";
                return false;
            }
        }
        else
        {
            var head = parts[0].Split(',')[0];
            if (!TryNumber(head, out size))
            {
                error = $"header \"{parts[0].Trim()}\" does not start with a size";
                return false;
            }
        }
        if (size < MinSize || size > MaxSize)
        {
            error = $"size {size} is outside {MinSize} to {MaxSize}";
            return false;
        }

        int[] bridges = [];
        if (bridgeChapter && !TryList(parts[1], out bridges, out error))
        {
            error = "bridge list: " + error;
            return false;
        }

        var paths = new int[parts.Length - firstLine][];
        for (int i = firstLine; i < parts.Length; i++)
        {
            var text = parts[i];
            if (bridgeChapter)
            {
                int tick = text.IndexOf('`');
                if (tick < 0)
                {
                    error = $"part {i} has no \"`\" before its line";
                    return false;
                }
                text = text[(tick + 1)..];
            }
            if (!TryList(text, out paths[i - firstLine], out error))
            {
                error = $"part {i}: {error}";
                return false;
            }
        }

        var parsed = new DotJoinLevel(size, bridges, paths);
        var problem = parsed.Validate();
        if (problem != null)
        {
            error = problem;
            return false;
        }
        level = parsed;
        error = "";
        return true;
    }

    /// <summary>The record text, in the form of a plain or a bridge chapter.</summary>
    public string Format(bool bridgeChapter)
    {
        var sb = new StringBuilder(Size * Size * 4);
        sb.Append(Size.ToString(CultureInfo.InvariantCulture));
        if (bridgeChapter)
        {
            sb.Append(';');
            AppendList(sb, Bridges);
        }
        else
        {
            sb.Append(',').Append(Colours.ToString(CultureInfo.InvariantCulture));
        }
        for (int k = 0; k < Paths.Length; k++)
        {
            sb.Append(';');
            if (bridgeChapter) sb.Append((k + 1).ToString(CultureInfo.InvariantCulture)).Append('`');
            AppendList(sb, Paths[k]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A short text that changes whenever the board or its solution does (FNV-1a over the record
    /// in its bridge form, as 16 hex digits); the same on every machine and run.
    /// </summary>
    public string Fingerprint()
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in Format(true))
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Null when the stored solution is a sound board: every line runs between neighbours from dot
    /// to dot, the lines cover every cell once, and each bridge is crossed straight by exactly two
    /// lines, one across and one down. Otherwise the first fault found, in words.
    /// </summary>
    public string? Validate()
    {
        if (Size < MinSize || Size > MaxSize) return $"size {Size} is outside {MinSize} to {MaxSize}";
        int cells = Size * Size;
        if (Paths.Length == 0) return "no colours";
        if (Paths.Length > MaxColours) return $"{Paths.Length} colours, at most {MaxColours} allowed";

        var isBridge = new bool[cells];
        foreach (var b in Bridges)
        {
            if (b < 0 || b >= cells) return $"bridge {b} is outside the {Size} x {Size} board";
            if (isBridge[b]) return $"bridge {b} is listed twice";
            isBridge[b] = true;
        }

        // Per cell: how many lines pass, and which axes the bridge crossings took (1 across, 2 down).
        var visits = new int[cells];
        var axes = new int[cells];
        for (int k = 0; k < Paths.Length; k++)
        {
            var line = Paths[k];
            int colour = k + 1;
            if (line == null || line.Length < 2) return $"colour {colour} has fewer than two cells";
            foreach (var id in line)
                if (id < 0 || id >= cells) return $"colour {colour}: cell {id} is outside the {Size} x {Size} board";
            if (isBridge[line[0]] || isBridge[line[^1]]) return $"colour {colour} has a dot on a bridge";

            var seen = new HashSet<int>();
            for (int i = 0; i < line.Length; i++)
            {
                int id = line[i];
                if (!seen.Add(id)) return $"colour {colour} visits cell {id} twice";
                if (i > 0 && !Neighbours(line[i - 1], id))
                    return $"colour {colour}: cells {line[i - 1]} and {id} are not neighbours";
                visits[id]++;
                if (!isBridge[id]) continue;

                // A dot is never on a bridge, so a bridge cell always has both neighbours on the line.
                int before = line[i - 1], after = line[i + 1];
                int axis;
                if (before / Size == id / Size && after / Size == id / Size) axis = 1;
                else if (before % Size == id % Size && after % Size == id % Size) axis = 2;
                else return $"colour {colour} turns on bridge {id}";
                if ((axes[id] & axis) != 0) return $"bridge {id} is crossed twice in the same direction";
                axes[id] |= axis;
            }
        }

        for (int id = 0; id < cells; id++)
        {
            int want = isBridge[id] ? 2 : 1;
            if (visits[id] == want) continue;
            if (visits[id] == 0) return $"cell {id} is not covered";
            return isBridge[id]
                ? $"bridge {id} is crossed by {visits[id]} lines, not 2"
                : $"cell {id} is covered {visits[id]} times";
        }
        return null;
    }

    private bool Neighbours(int a, int b)
    {
        int ax = a % Size, ay = a / Size, bx = b % Size, by = b / Size;
        return Math.Abs(ax - bx) + Math.Abs(ay - by) == 1;
    }

    private static bool TryNumber(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out value);

    private static bool TryList(string text, out int[] values, out string error)
    {
        var items = text.Split(',');
        values = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            if (!TryNumber(items[i], out values[i]))
            {
                error = $"\"{Clip(items[i].Trim())}\" is not a cell id";
                values = [];
                return false;
            }
        }
        error = "";
        return true;
    }

    private static string Clip(string s) => s.Length <= 12 ? s : s[..12] + "…";

    private static void AppendList(StringBuilder sb, int[] values)
    {
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(values[i].ToString(CultureInfo.InvariantCulture));
        }
    }
}
