using System.Globalization;
using System.Text;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// Text forms of a board. A picture is one line per row, one character per cell (spaces between
/// cells are allowed): <c>A</c>..<c>Q</c> the two dots of colours 1 to 17, <c>a</c>..<c>q</c> a cell on
/// that colour's path, <c>.</c> an empty cell, <c>+</c> a bridge (<c>*</c> when two paths cross it);
/// rows end at a line break or a "/".
/// Cells in lists are written <c>x,y</c> and separated by spaces.
/// </summary>
public sealed partial class DotJoinBoard
{
    /// <summary>
    /// A board from a picture. Lower-case cells become committed paths, traced from a dot; a
    /// solved picture, when given, supplies the solution lines (hints), traced straight through bridges.
    /// </summary>
    public static DotJoinBoard Parse(string puzzle, string? solved = null)
    {
        var grid = Grid(puzzle);
        int size = grid.Length;
        int cells = size * size;
        var bridgeCells = new List<int>();
        var dots = new Dictionary<int, List<int>>();
        for (int id = 0; id < cells; id++)
        {
            char ch = grid[id / size][id % size];
            if (ch == '+') bridgeCells.Add(id);
            else if (ch is >= 'A' and <= 'Z')
            {
                // Colours count from 1, so 'C' gives 3; arrays indexed by colour leave slot 0
                // unused.
                int k = ch - 'A' + 1;
                if (!dots.TryGetValue(k, out var list)) dots[k] = list = new();
                list.Add(id);
            }
            else if (ch != '.' && !(ch is >= 'a' and <= 'z')) throw new FormatException($"unknown cell '{ch}' at {id % size},{id / size}");
        }
        // The number of different letters is taken as the highest colour, so letters must run from
        // A without gaps: a picture with only A and C has two colours and fails at B.
        int colours = dots.Count;
        for (int k = 1; k <= colours; k++)
            if (!dots.TryGetValue(k, out var d) || d.Count != 2)
                throw new FormatException($"colour {(char)('A' + k - 1)} needs exactly two dots");

        var lines = new int[colours][];
        if (solved != null)
        {
            var sol = Grid(solved);
            if (sol.Length != size) throw new FormatException("the solved picture has another size");
            for (int k = 1; k <= colours; k++)
            {
                // Cells were scanned row by row, so dots[k][0] is the upper or, within one row,
                // the left dot. Trace also returns when it runs into a dead end, so the last cell
                // has to be compared with the other dot.
                var line = Trace(sol, k, dots[k][0]);
                if (line[^1] != dots[k][1]) throw new FormatException($"the solved picture does not join colour {(char)('A' + k - 1)}");
                lines[k - 1] = line.ToArray();
            }
        }
        else
        {
            // Without a solved picture a line holds only its two end dots, which need not be
            // neighbours.
            for (int k = 1; k <= colours; k++) lines[k - 1] = [dots[k][0], dots[k][1]];
        }

        var board = new DotJoinBoard(size, lines, bridgeCells);
        for (int k = 1; k <= colours; k++)
        {
            // A partial path may hang on either dot, so tracing starts from the first one that has
            // a path cell beside it; −1 means the colour is not drawn yet.
            int start = dots[k].FirstOrDefault(id => HasPathNeighbour(grid, k, id), -1);
            if (start < 0) continue;
            board._paths[k].AddRange(Trace(grid, k, start));
            var why = board.CheckPath(k, board._paths[k]);
            if (why != null) throw new FormatException($"the path of colour {(char)('A' + k - 1)} {why}");
        }
        // The paths were added straight to the lists and not by a step, so the committed state,
        // the shown snapshot and the looks have to be brought up to date here, in that order.
        board.RebuildCommitted();
        board._shown = Snapshot(board._paths);
        board.RedrawLooks();
        return board;
    }

    /// <summary>The picture of the shown state: the working paths during a drag, else the committed ones.</summary>
    public string ToText()
    {
        var src = _current ?? _paths;
        var count = new int[CellCount];
        var colour = new int[CellCount];
        for (int k = 1; k < src.Length; k++)
        {
            if (src[k].Count < 2) continue;
            // The colour of a later path overwrites an earlier one, which does no harm because the
            // letter is read only where the count is 1.
            foreach (var id in src[k]) { count[id]++; colour[id] = k; }
        }
        var sb = new StringBuilder();
        for (int y = 0; y < bsize; y++)
        {
            if (y > 0) sb.Append('\n');
            for (int x = 0; x < bsize; x++)
            {
                int id = Id(x, y);
                // The first match wins: a dot hides the path on it, and a bridge under a single
                // path shows that path's letter, so '+' appears only on a bridge no path uses.
                char ch = _dotColorData[id] != 0 ? (char)('A' + _dotColorData[id] - 1)
                    : count[id] >= 2 ? '*'
                    : count[id] == 1 ? (char)('a' + colour[id] - 1)
                    : _bridge[id] ? '+' : '.';
                sb.Append(ch);
            }
        }
        return sb.ToString();
    }

    /// <summary>The shown path of a colour as "x,y x,y …".</summary>
    public string PathText(int color)
    {
        var src = _current ?? _paths;
        return color < 1 || color >= src.Length ? "" : string.Join(" ", src[color].Select(CellText));
    }

    public string CellText(int id) => string.Create(CultureInfo.InvariantCulture, $"{X(id)},{Y(id)}");

    /// <summary>Cell ids of a list "x,y x,y …" (also separated by "&gt;").</summary>
    public int[] CellsOf(string cells)
    {
        var parts = cells.Split([' ', '>', '\t', '\n'], StringSplitOptions.RemoveEmptyEntries);
        var ids = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var xy = parts[i].Split(',');
            // Inside is reached only when both numbers parse, and a pair off the board throws like
            // a malformed one.
            if (xy.Length != 2 || !int.TryParse(xy[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x)
                || !int.TryParse(xy[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y) || !Inside(x, y))
                throw new FormatException($"'{parts[i]}' is not a cell of this board");
            ids[i] = Id(x, y);
        }
        return ids;
    }

    /// <summary>Presses the first cell, enters the others in order and (unless told not to) lets go.</summary>
    public List<DotJoinStep> Drag(string cells, bool release = true)
    {
        // The whole list is resolved before the first press, so a bad entry throws with the board
        // untouched. Three cells give four steps, or three without the release, and refused steps
        // are in the list too.
        var ids = CellsOf(cells);
        var steps = new List<DotJoinStep>(ids.Length + 1);
        if (ids.Length == 0) return steps;
        steps.Add(Press(ids[0]));
        for (int i = 1; i < ids.Length; i++) steps.Add(Enter(ids[i]));
        if (release) steps.Add(Release());
        return steps;
    }

    // ---- saved boards ----

    /// <summary>The committed paths, moves and hints as one line: "moves,hints;path1;path2…" with paths as cell ids.</summary>
    public string SaveState()
    {
        var sb = new StringBuilder();
        sb.Append(Moves.ToString(CultureInfo.InvariantCulture)).Append(',').Append(Math.Min(hintLinkCount, Colours + 1).ToString(CultureInfo.InvariantCulture));
        // An undrawn colour leaves an empty field, so field k belongs to colour k. A drag still in
        // progress is not saved, because only the committed paths are written.
        for (int k = 1; k < _paths.Length; k++) sb.Append(';').Append(string.Join(",", _paths[k]));
        return sb.ToString();
    }

    /// <summary>
    /// The saved line of this level started again: no moves, only the paths that paid hints
    /// revealed (they were bought for the level, not for one try); null when no hint was paid.
    /// </summary>
    public string? RestartState()
    {
        int hinted = Math.Min(hintLinkCount, Colours);
        if (hinted == 0) return null;
        var sb = new StringBuilder("0,").Append(hinted.ToString(CultureInfo.InvariantCulture));
        for (int k = 1; k <= Colours; k++)
        {
            sb.Append(';');
            if (k <= hinted) sb.Append(string.Join(",", _lines[k - 1]));
        }
        return sb.ToString();
    }

    /// <summary>How many hints a saved line says were paid, read from its header alone (0 when unreadable).</summary>
    public static int SavedHints(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int end = text.IndexOf(';');
        var head = (end < 0 ? text : text[..end]).Split(',');
        return head.Length == 2 && int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int hints) ? hints : 0;
    }

    /// <summary>
    /// Puts a saved line back on a fresh board. A damaged line changes nothing and says what is
    /// wrong; the step is null then.
    /// </summary>
    public DotJoinStep? TryLoadState(string? text, out string error)
    {
        error = "";
        if (isHolding || isWin) { error = "the board is busy"; return null; }
        if (string.IsNullOrWhiteSpace(text)) { error = "the saved board is empty"; return null; }
        var parts = text.Split(';');
        if (parts.Length != Colours + 1) { error = $"the saved board has {parts.Length - 1} paths, the level {Colours}"; return null; }
        var head = parts[0].Split(',');
        // NumberStyles.None accepts digits alone, so signs, spaces and negative counts are
        // refused; a number too large for an int fails as well.
        if (head.Length != 2 || !int.TryParse(head[0], NumberStyles.None, CultureInfo.InvariantCulture, out int moves)
            || !int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int hints))
        { error = $"the saved board's header '{parts[0]}' is not moves,hints"; return null; }

        var loaded = new List<int>[Colours + 1];
        loaded[0] = new List<int>();
        for (int k = 1; k <= Colours; k++)
        {
            loaded[k] = new List<int>();
            if (parts[k].Length == 0) continue;
            foreach (var s in parts[k].Split(','))
            {
                if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || !ValidId(id))
                { error = $"path {k} has '{s}', not a cell"; return null; }
                loaded[k].Add(id);
            }
            var why = CheckPath(k, loaded[k]);
            if (why != null) { error = $"path {k} {why}"; return null; }
        }
        // Hints count for colours from 1 upwards, so a count of 2 means colours 1 and 2 must match
        // their solution lines cell for cell, in the same direction. The count may exceed the
        // number of colours, hence the cap.
        int hinted = Math.Min(hints, Colours);
        for (int k = 1; k <= hinted; k++)
            if (!loaded[k].SequenceEqual(_lines[k - 1])) { error = $"path {k} was revealed by a hint but is not its solution"; return null; }
        for (int a = 1; a <= Colours; a++)
            for (int b = a + 1; b <= Colours; b++)
                if (loaded[a].Count > 0 && loaded[b].Count > 0 && FirstConflict(loaded[a], loaded[b]) >= 0)
                { error = $"paths {a} and {b} share a cell"; return null; }

        // No check may come after this point, since the old paths are overwritten from here on.
        for (int k = 1; k <= Colours; k++)
        {
            _paths[k].Clear();
            _paths[k].AddRange(loaded[k]);
        }
        Array.Clear(_hinted);
        for (int k = 1; k <= hinted; k++) foreach (var id in _lines[k - 1]) _hinted[id] = true;
        // The uncapped count is kept, while the cell flags above cover at most the existing
        // colours.
        hintLinkCount = hints;
        Moves = moves;
        // The undo entries belong to the replaced paths, so they are dropped before the loaded
        // state is committed.
        _undo.Clear();
        RebuildCommitted();
        return Commit(DotJoinAction.Load, 0, false);
    }

    /// <summary>Null when a path could have been drawn on this board, else why not.</summary>
    private string? CheckPath(int k, List<int> p)
    {
        // An empty path is valid and means the colour is undrawn. A path may also stop short of
        // its second dot, as nothing here requires it to be complete.
        if (p.Count == 1) return "has a single cell";
        if (p.Count == 0) return null;
        if (_dotColorData[p[0]] != k) return "does not start at its dot";
        // A cell counts as visited when it carries this call's stamp, which saves clearing the
        // array for each path.
        int stamp = NextStamp();
        for (int i = 0; i < p.Count; i++)
        {
            int id = p[i];
            if (_posStamp[id] == stamp) return $"visits {CellText(id)} twice";
            _posStamp[id] = stamp;
            if (i > 0 && !IsNeighbour(p[i - 1], id)) return $"jumps from {CellText(p[i - 1])} to {CellText(id)}";
            // The only dot allowed after the start is the colour's own, and only as the last cell.
            if (i > 0 && _dotColorData[id] != 0 && (_dotColorData[id] != k || i != p.Count - 1)) return $"runs over the dot at {CellText(id)}";
            // Going straight keeps the row or the column: 1,2 to 3,2 over a bridge at 2,2 shares
            // row 2, while 1,2 to 2,3 shares neither and is a turn. A path that ends on the bridge
            // is not tested.
            if (_bridge[id] && i > 0 && i < p.Count - 1 && X(p[i - 1]) != X(p[i + 1]) && Y(p[i - 1]) != Y(p[i + 1]))
                return $"turns on the bridge at {CellText(id)}";
        }
        return null;
    }

    // ---- pictures ----

    private static string[] Grid(string text)
    {
        // Blank lines and spacing are dropped first, so the number of rows left sets the size each
        // row must match.
        var rows = text.Replace("\r", "").Split('\n', '/')
            .Select(r => r.Replace(" ", "").Replace("\t", ""))
            .Where(r => r.Length > 0).ToArray();
        if (rows.Length < 2) throw new FormatException("a board picture needs at least two rows");
        foreach (var r in rows)
            if (r.Length != rows.Length) throw new FormatException($"row '{r}' is not {rows.Length} cells long: boards are square");
        return rows;
    }

    private static bool HasPathNeighbour(string[] grid, int k, int id)
    {
        int n = grid.Length, x = id % n, y = id / n;
        char lower = (char)('a' + k - 1);
        foreach (var (dx, dy) in Steps4)
        {
            int nx = x + dx, ny = y + dy;
            if (nx < 0 || ny < 0 || nx >= n || ny >= n) continue;
            // The colour's other dot counts too, so two dots side by side are read as a joined
            // path.
            if (grid[ny][nx] == lower || grid[ny][nx] == char.ToUpperInvariant(lower) && ny * n + nx != id) return true;
            if (grid[ny][nx] == '+' && Beyond(grid, k, nx, ny, dx, dy) >= 0) return true;
        }
        return false;
    }

    private static readonly (int dx, int dy)[] Steps4 = [(0, -1), (0, 1), (-1, 0), (1, 0)];

    /// <summary>Follows colour k from a dot: same-letter neighbours, the other dot, or straight over bridges.</summary>
    private static List<int> Trace(string[] grid, int k, int start)
    {
        int n = grid.Length;
        char lower = (char)('a' + k - 1), upper = (char)('A' + k - 1);
        var path = new List<int> { start };
        var seen = new HashSet<int> { start };
        int cur = start;
        while (true)
        {
            // The length test keeps the starting dot from ending the trace at once.
            if (path.Count > 1 && grid[cur / n][cur % n] == upper) return path;
            int x = cur % n, y = cur / n;
            var options = new List<List<int>>();
            foreach (var (dx, dy) in Steps4)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= n || ny >= n) continue;
                int id = ny * n + nx;
                char ch = grid[ny][nx];
                if (seen.Contains(id)) continue;
                if (ch == lower || ch == upper) options.Add([id]);
                else if (ch == '+')
                {
                    // Adjoining bridges are crossed in one hop: from x 1 with bridges at 2 and 3
                    // and the letter at 4, the hop holds all three cells, so the path has no gaps.
                    // Without a matching cell beyond, the bridge offers no way on.
                    var hop = new List<int>();
                    int bx = nx, by = ny;
                    while (bx >= 0 && by >= 0 && bx < n && by < n && grid[by][bx] == '+') { hop.Add(by * n + bx); bx += dx; by += dy; }
                    if (bx >= 0 && by >= 0 && bx < n && by < n && (grid[by][bx] == lower || grid[by][bx] == upper) && !seen.Contains(by * n + bx))
                    {
                        hop.Add(by * n + bx);
                        options.Add(hop);
                    }
                }
            }
            if (options.Count == 0) return path;
            // A picture does not store the order of cells, so two possible ways on cannot be told
            // apart and the trace refuses to choose.
            if (options.Count > 1) throw new FormatException($"colour {upper} can go {options.Count} ways from {x},{y}; draw it so it does not run beside itself");
            foreach (var id in options[0]) { path.Add(id); seen.Add(id); }
            cur = path[^1];
        }
    }

    /// <summary>
    /// Skips the run of bridges starting at x,y and returns the id of the first cell after it if it
    /// has the colour's letter, else −1, also when the run reaches the edge.
    /// </summary>
    private static int Beyond(string[] grid, int k, int x, int y, int dx, int dy)
    {
        int n = grid.Length;
        char lower = (char)('a' + k - 1), upper = (char)('A' + k - 1);
        while (x >= 0 && y >= 0 && x < n && y < n && grid[y][x] == '+') { x += dx; y += dy; }
        return x >= 0 && y >= 0 && x < n && y < n && (grid[y][x] == lower || grid[y][x] == upper) ? y * n + x : -1;
    }
}
