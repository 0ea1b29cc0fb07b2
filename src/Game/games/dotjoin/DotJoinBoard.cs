namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>
/// The rules of one dot-join board: pressing, dragging and releasing paths, cutting and restoring
/// other colours, bridges, hints, reset, undo and the win check. Plain values only; every
/// operation returns a <see cref="DotJoinStep"/> saying what happened, and the screen draws it.
/// Cell ids are <c>x + y × bsize</c> from the top-left.
/// </summary>
public sealed partial class DotJoinBoard
{
    public const int MaxColours = 17;
    /// <summary>How many path changes undo remembers.</summary>
    public const int UndoDepth = 64;

    private static readonly int[][] Ident =
    [
        // to:  right left down up none      (from, by the Direction constants)
        [-1, 1, 12, 11, 8],   // from right
        [1, -1, 13, 14, 10],  // from left
        [12, 13, -1, 2, 9],   // from down
        [11, 14, 2, -1, 7],   // from up
        [4, 6, 5, 3, 0],      // from none
    ];

    private readonly int[][] _lines;
    private readonly bool[] _bridge;
    private readonly bool[] _hinted;
    private readonly int[] _colorData;
    private readonly int[] _dotColorData;
    private readonly List<int>[] _paths;
    private List<int>[]? _current;
    private CellLook[] _looks;
    private CellLook[] _scratch;
    private int[][] _shown;
    private int[][]? _pressSnapshot;
    private readonly LinkedList<int[][]> _undo = new();

    // Scratch for the route search and the cutting step, so a drag allocates little.
    private readonly bool[] _visited;
    private readonly int[] _posStamp;
    private readonly int[] _pos;
    private int _stamp;

    /// <summary>A board for a level: its size, each colour's solution line (dot to dot) and its bridge cells.</summary>
    public DotJoinBoard(int size, IReadOnlyList<int[]> lines, IReadOnlyCollection<int>? bridgeCells = null)
    {
        var error = Check(size, lines, bridgeCells);
        if (error != null) throw new ArgumentException(error);
        bsize = size;
        int cells = size * size;
        _lines = lines.Select(l => l.ToArray()).ToArray();
        _bridge = new bool[cells];
        foreach (var b in bridgeCells ?? []) _bridge[b] = true;
        bridges = (bridgeCells ?? []).ToArray();
        linePoses = _lines.Select(l => string.Join(",", l)).ToArray();
        _hinted = new bool[cells];
        _colorData = new int[cells];
        _dotColorData = new int[cells];
        _visited = new bool[cells];
        _posStamp = new int[cells];
        _pos = new int[cells];
        for (int k = 1; k <= _lines.Length; k++)
        {
            _dotColorData[_lines[k - 1][0]] = k;
            _dotColorData[_lines[k - 1][^1]] = k;
        }
        _paths = NewPaths();
        _looks = new CellLook[cells];
        _scratch = new CellLook[cells];
        _shown = Snapshot(_paths);
    }

    /// <summary>Null when the level can be played, else what is wrong with it.</summary>
    public static string? Check(int size, IReadOnlyList<int[]>? lines, IReadOnlyCollection<int>? bridgeCells)
    {
        if (size < 2 || size > 30) return $"board size {size} is outside 2..30";
        if (lines == null || lines.Count == 0) return "the level has no colours";
        if (lines.Count > MaxColours) return $"{lines.Count} colours, at most {MaxColours}";
        int cells = size * size;
        var bridge = new bool[cells];
        foreach (var b in bridgeCells ?? [])
        {
            if (b < 0 || b >= cells) return $"bridge cell {b} is off the board";
            bridge[b] = true;
        }
        var dot = new bool[cells];
        for (int k = 0; k < lines.Count; k++)
        {
            var l = lines[k];
            if (l == null || l.Length < 2) return $"line {k + 1} has fewer than two cells";
            foreach (var id in l) if (id < 0 || id >= cells) return $"line {k + 1} has cell {id}, off the board";
            foreach (var end in new[] { l[0], l[^1] })
            {
                if (bridge[end]) return $"line {k + 1} has a dot on bridge cell {end}";
                if (dot[end]) return $"line {k + 1} puts a second dot on cell {end}";
                dot[end] = true;
            }
        }
        return null;
    }

    // ---- state (named as the level model names it) ----

    public int bsize { get; }
    /// <summary>Each colour's solution line as comma-separated cell ids; colour k is entry k − 1.</summary>
    public IReadOnlyList<string> linePoses { get; }
    public IReadOnlyList<int> bridges { get; }
    /// <summary>The committed path of each colour by colour id; entry 0 stays empty.</summary>
    public IReadOnlyList<IReadOnlyList<int>> paths => _paths;
    /// <summary>The working paths of the drag in progress; empty when nothing is held.</summary>
    public IReadOnlyList<IReadOnlyList<int>> currentPaths => (IReadOnlyList<IReadOnlyList<int>>?)_current ?? [];
    /// <summary>The colour whose committed path covers each cell (the last drawn on a crossed bridge), 0 if none.</summary>
    public IReadOnlyList<int> ColorData => _colorData;
    public IReadOnlyList<int> DotColorData => _dotColorData;
    public int pickColor { get; private set; } = -1;
    public bool isHolding { get; private set; }
    public int lasttx { get; private set; } = -1;
    public int lastty { get; private set; } = -1;
    public int hintLinkCount { get; private set; }
    public bool isWin { get; private set; }

    public int Colours => _lines.Length;
    public int CellCount => bsize * bsize;
    /// <summary>Drags that changed the board (a path started, reshaped or removed).</summary>
    public int Moves { get; private set; }
    /// <summary>Solved with no more drags than colours.</summary>
    public bool IsPerfect => isWin && Moves <= Colours;
    public bool CanUndo => _undo.Count > 0 && !isWin && !isHolding;

    public bool IsBridge(int id) => _bridge[id];
    public bool IsHinted(int id) => _hinted[id];
    public int[] Line(int color) => (int[])_lines[color - 1].Clone();
    public CellLook Look(int id) => _looks[id];

    /// <summary>Cells covered by a shown path (the working paths during a drag).</summary>
    public int FilledCells
    {
        get
        {
            var src = _current ?? _paths;
            int stamp = NextStamp(), n = 0;
            for (int k = 1; k < src.Length; k++)
            {
                if (src[k].Count < 2) continue;
                foreach (var id in src[k]) if (_posStamp[id] != stamp) { _posStamp[id] = stamp; n++; }
            }
            return n;
        }
    }

    /// <summary>Share of the board covered, 0 to 100; 100 only when every cell is.</summary>
    public int FilledPercent => FilledCells * 100 / CellCount;

    public int X(int id) => id % bsize;
    public int Y(int id) => id / bsize;
    public int Id(int x, int y) => x + y * bsize;
    public bool Inside(int x, int y) => x >= 0 && y >= 0 && x < bsize && y < bsize;

    // ---- input ----

    public DotJoinStep Press(int x, int y) => Inside(x, y) ? Press(Id(x, y)) : DotJoinStep.Ignored(DotJoinAction.Press);

    /// <summary>A press on a cell: a dot restarts its colour, a path cell keeps the path up to it.</summary>
    public DotJoinStep Press(int id)
    {
        if (isWin || isHolding || !ValidId(id) || _hinted[id]) return DotJoinStep.Ignored(DotJoinAction.Press);
        int c = _colorData[id];
        if (c == 0) c = _dotColorData[id];
        if (c == 0) return DotJoinStep.Ignored(DotJoinAction.Press);

        _pressSnapshot = Snapshot(_paths);
        _current = Copy(_paths);
        _paths[c].Clear();
        RebuildCommitted();

        var p = _current[c];
        int i = p.IndexOf(id);
        bool click = false, sound;
        if (i <= 0 || _dotColorData[id] != 0)
        {
            click = p.Count > 0;
            p.Clear();
            sound = false;
        }
        else
        {
            p.RemoveRange(i, p.Count - i);
            sound = true;
        }
        p.Add(id);
        pickColor = c;
        isHolding = true;
        lasttx = X(id);
        lastty = Y(id);
        return Finish(DotJoinAction.Press, c, click, sound ? 1 : 0, null, null, false, null);
    }

    public DotJoinStep Enter(int x, int y) => Inside(x, y) ? Enter(Id(x, y)) : DotJoinStep.Ignored(DotJoinAction.Enter);

    /// <summary>The pointer reached a cell while a path is held: extend, shorten, splice a route, cut others.</summary>
    public DotJoinStep Enter(int id)
    {
        if (isWin || !isHolding || pickColor <= 0 || _current == null || !ValidId(id)) return DotJoinStep.Ignored(DotJoinAction.Enter);
        var p = _current[pickColor];
        int last = Id(lasttx, lastty);
        int d = _dotColorData[id];
        var before = p.ToArray();
        int steps;
        if (d != 0 && d != pickColor)
        {
            // A complete path stays complete: routing on from its end dot would run past it.
            if (IsComplete(p)) return DotJoinStep.Ignored(DotJoinAction.Enter);
            var route = FindPath(lasttx, lastty, X(id), Y(id));
            if (route.Count == 0) return DotJoinStep.Ignored(DotJoinAction.Enter);
            route.RemoveAt(route.Count - 1);
            steps = Splice(p, route);
        }
        else
        {
            if (id == last || CheckBridgeNext(id) || (_hinted[id] && !_bridge[id])) return DotJoinStep.Ignored(DotJoinAction.Enter);
            int i = p.IndexOf(id);
            if (i >= 0)
            {
                p.RemoveRange(i, p.Count - i);
                p.Add(id);
                steps = 1;
            }
            else if (IsComplete(p)) return DotJoinStep.Ignored(DotJoinAction.Enter);
            else if (IsNeighbour(last, id))
            {
                p.Add(id);
                steps = 1;
            }
            else
            {
                var route = FindPath(lasttx, lastty, X(id), Y(id));
                if (route.Count == 0) return DotJoinStep.Ignored(DotJoinAction.Enter);
                steps = Splice(p, route);
            }
        }

        if (!CutOthers(p, out var cut, out var restored))
        {
            // The move would cut a hinted path, which stays fixed: undo it.
            p.Clear();
            p.AddRange(before);
            return DotJoinStep.Ignored(DotJoinAction.Enter);
        }
        lasttx = X(p[^1]);
        lastty = Y(p[^1]);
        return Finish(DotJoinAction.Enter, pickColor, false, steps, cut, restored, false, null);
    }

    /// <summary>The pointer was let go: the working paths become the committed ones.</summary>
    public DotJoinStep Release()
    {
        if (!isHolding || _current == null) return DotJoinStep.Ignored(DotJoinAction.Release);
        int c = pickColor;
        pickColor = 0;
        isHolding = false;
        lasttx = lastty = -1;
        for (int k = 0; k < _paths.Length; k++)
        {
            _paths[k].Clear();
            _paths[k].AddRange(_current[k]);
        }
        _current = null;
        RebuildCommitted();
        if (_pressSnapshot != null && !SamePaths(_pressSnapshot, _paths))
        {
            Moves++;
            PushUndo(_pressSnapshot);
        }
        _pressSnapshot = null;
        return Commit(DotJoinAction.Release, c, false);
    }

    // ---- hints, reset, undo ----

    /// <summary>Reveals the next colour's solution, in colour order; false once every colour is shown.</summary>
    public DotJoinStep Hint()
    {
        if (isWin || isHolding) return DotJoinStep.Ignored(DotJoinAction.Hint);
        int k = ++hintLinkCount;
        if (k > Colours) return DotJoinStep.Ignored(DotJoinAction.Hint);
        var line = _lines[k - 1];
        _paths[k].Clear();
        for (int j = 0; j < line.Length; j++)
        {
            int id = line[j];
            _paths[k].Add(id);
            _hinted[id] = true;
            for (int o = 1; o < _paths.Length; o++)
            {
                if (o == k) continue;
                var other = _paths[o];
                int at = other.IndexOf(id);
                if (at < 0) continue;
                // A crossed bridge survives only when the two paths cross it at right angles.
                if (_bridge[id] && j > 0 && at > 0 && Crosses(line[j - 1], other[at - 1])) continue;
                other.RemoveRange(at, other.Count - at);
            }
        }
        RebuildCommitted();
        return Commit(DotJoinAction.Hint, k, true);
    }

    /// <summary>Clears every path that no hint revealed.</summary>
    public DotJoinStep Reset()
    {
        if (isWin || isHolding) return DotJoinStep.Ignored(DotJoinAction.Reset);
        var before = Snapshot(_paths);
        for (int k = hintLinkCount + 1; k < _paths.Length; k++) _paths[k].Clear();
        RebuildCommitted();
        if (!SamePaths(before, _paths)) PushUndo(before);
        return Commit(DotJoinAction.Reset, 0, false);
    }

    /// <summary>Takes back the last path change (a drag or a reset); hinted paths stay as they are.</summary>
    public DotJoinStep Undo()
    {
        if (!CanUndo) return DotJoinStep.Ignored(DotJoinAction.Undo);
        var snap = _undo.Last!.Value;
        _undo.RemoveLast();
        int hinted = Math.Min(hintLinkCount, Colours);
        for (int k = hinted + 1; k < _paths.Length; k++)
        {
            _paths[k].Clear();
            _paths[k].AddRange(snap[k]);
        }
        CutAtHints(hinted);
        RebuildCommitted();
        return Commit(DotJoinAction.Undo, 0, false);
    }

    // ---- rules ----

    /// <summary>
    /// Greedy best-first walk from the start towards the goal through free cells; it never
    /// backtracks and stops at the first bridge. Empty when it gets stuck.
    /// </summary>
    public List<int> FindPath(int startX, int startY, int endX, int endY)
    {
        var result = new List<int>();
        if (!Inside(startX, startY) || !Inside(endX, endY)) return result;
        Array.Clear(_visited);
        var goal = Point.Create(endX, endY, null);
        goal.v = Id(endX, endY);
        var start = Point.Create(startX, startY, null);
        start.v = Id(startX, startY);
        _visited[start.v] = true;
        var open = new List<Point>(4) { start };
        var next = new List<Point>(4);
        while (open.Count > 0)
        {
            var node = open[0];
            for (int i = 1; i < open.Count; i++) if (open[i].f < node.f) node = open[i];
            open.Clear();
            if (node.v == goal.v || _bridge[node.v])
            {
                for (var n = node; n != null; n = n.parent) result.Add(n.v);
                result.Reverse();
                return result;
            }
            next.Clear();
            GetNeighbours(node, goal, next);
            foreach (var p in next)
            {
                if (_visited[p.v]) continue;
                p.g = node.g + pathDistance(p, node);
                p.f = p.g + pathDistance(p, goal);
                _visited[p.v] = true;
                open.Add(p);
            }
        }
        return result;
    }

    /// <summary>Neighbours up, down, right, left that are the goal or free.</summary>
    public void GetNeighbours(Point p, Point end, List<Point> into)
    {
        Add(p.x, p.y - 1); Add(p.x, p.y + 1); Add(p.x + 1, p.y); Add(p.x - 1, p.y);

        void Add(int x, int y)
        {
            if (!Inside(x, y)) return;
            int id = Id(x, y);
            if (id != end.v && !CheckFind(x, y)) return;
            var n = Point.Create(x, y, p);
            n.v = id;
            into.Add(n);
        }
    }

    /// <summary>Free for the route search: no dot, no committed colour, not hinted.</summary>
    public bool CheckFind(int x, int y)
    {
        int id = Id(x, y);
        return _dotColorData[id] == 0 && _colorData[id] == 0 && !_hinted[id];
    }

    public static int pathDistance(Point a, Point b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);

    /// <summary>The held path would turn on the bridge it ends on.</summary>
    public bool CheckBridgeNext(int id)
    {
        if (_current == null || pickColor <= 0) return false;
        var p = _current[pickColor];
        if (p.Count < 2 || !_bridge[p[^1]]) return false;
        int before = p[^2];
        return X(id) != X(before) && Y(id) != Y(before);
    }

    /// <summary>Where target lies seen from self.</summary>
    public int GetDirection(int self, int target)
    {
        if (Y(self) == Y(target)) return X(self) < X(target) ? Direction.right : Direction.left;
        return Y(target) > Y(self) ? Direction.down : Direction.up;
    }

    /// <summary>The route piece for a cell entered from one side and left by another (−1: impossible).</summary>
    public static int GetPathIdent(int from, int to) =>
        from is < 0 or > 4 || to is < 0 or > 4 ? -1 : Ident[from][to];

    private bool IsComplete(List<int> p) => p.Count >= 2 && _dotColorData[p[^1]] != 0;

    private bool IsNeighbour(int a, int b) => Math.Abs(X(a) - X(b)) + Math.Abs(Y(a) - Y(b)) == 1;

    /// <summary>Two paths reaching a bridge from these cells cross it at right angles.</summary>
    private bool Crosses(int beforeA, int beforeB) => X(beforeA) != X(beforeB) && Y(beforeA) != Y(beforeB);

    private bool ValidId(int id) => id >= 0 && id < _colorData.Length;

    /// <summary>Joins a route (starting at the path's end) onto the path; returns how many cells were added.</summary>
    private int Splice(List<int> p, List<int> route)
    {
        int stamp = MarkPositions(p);
        int b = -1;
        for (int j = route.Count - 1; j >= 0; j--)
            if (_posStamp[route[j]] == stamp) { b = j; break; }
        if (b >= 0)
        {
            int at = _pos[route[b]];
            p.RemoveRange(at + 1, p.Count - at - 1);
        }
        for (int j = b + 1; j < route.Count; j++) p.Add(route[j]);
        return route.Count - b - 1;
    }

    /// <summary>
    /// Cuts every other working path at its first cell shared with the held path (a right-angle
    /// bridge crossing is no conflict) and restores those the held path no longer touches.
    /// False, with nothing changed, when a hinted path would be cut.
    /// </summary>
    private bool CutOthers(List<int> p, out List<int>? cut, out List<int>? restored)
    {
        cut = null;
        restored = null;
        var cur = _current!;
        Span<int> cutAt = stackalloc int[cur.Length];
        for (int k = 1; k < cur.Length; k++)
        {
            cutAt[k] = -1;
            if (k == pickColor || cur[k].Count == 0) continue;
            cutAt[k] = FirstConflict(p, cur[k]);
            if (cutAt[k] >= 0 && k <= hintLinkCount) return false;
        }
        for (int k = 1; k < cur.Length; k++)
        {
            if (cutAt[k] < 0) continue;
            cur[k].RemoveRange(cutAt[k], cur[k].Count - cutAt[k]);
            (cut ??= new()).Add(k);
        }
        for (int k = 1; k < cur.Length; k++)
        {
            if (k == pickColor || cur[k].Count == _paths[k].Count) continue;
            if (FirstConflict(p, _paths[k]) >= 0) continue;
            cur[k].Clear();
            cur[k].AddRange(_paths[k]);
            (restored ??= new()).Add(k);
        }
        return true;
    }

    /// <summary>The lowest position on other of a cell it shares with the held path, not counting right-angle bridge crossings; −1 if none.</summary>
    private int FirstConflict(List<int> held, List<int> other)
    {
        int stamp = MarkPositions(other);
        int first = -1;
        for (int j = 0; j < held.Count; j++)
        {
            int id = held[j];
            if (_posStamp[id] != stamp) continue;
            int at = _pos[id];
            if (_bridge[id] && j > 0 && at > 0 && Crosses(held[j - 1], other[at - 1])) continue;
            if (first < 0 || at < first) first = at;
        }
        return first;
    }

    /// <summary>Cuts player paths where they meet hinted ones (after an undo brought older paths back).</summary>
    private void CutAtHints(int hinted)
    {
        for (int h = 1; h <= hinted; h++)
            for (int k = hinted + 1; k < _paths.Length; k++)
            {
                int at = FirstConflict(_paths[h], _paths[k]);
                if (at >= 0) _paths[k].RemoveRange(at, _paths[k].Count - at);
            }
    }

    private int MarkPositions(List<int> path)
    {
        int stamp = NextStamp();
        for (int i = 0; i < path.Count; i++)
        {
            _posStamp[path[i]] = stamp;
            _pos[path[i]] = i;
        }
        return stamp;
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue) { Array.Clear(_posStamp); _stamp = 1; }
        return _stamp;
    }

    // ---- committing and drawing ----

    /// <summary>Drops lone cells, completes paths that stop next to their dot, and rebuilds the cell colours.</summary>
    private void RebuildCommitted()
    {
        Array.Clear(_colorData);
        for (int k = 0; k < _paths.Length; k++)
        {
            var p = _paths[k];
            if (p.Count < 2) { p.Clear(); continue; }
            int last = p[^1];
            if (_dotColorData[last] == 0 && !_bridge[last])
            {
                int x = X(last), y = Y(last);
                TryComplete(k, p, x, y - 1);
                TryComplete(k, p, x, y + 1);
                TryComplete(k, p, x - 1, y);
                TryComplete(k, p, x + 1, y);
            }
            foreach (var id in p) _colorData[id] = k;
        }
    }

    private void TryComplete(int k, List<int> p, int x, int y)
    {
        if (!Inside(x, y)) return;
        int id = Id(x, y);
        if (_dotColorData[id] == k && id != p[0] && _dotColorData[p[^1]] == 0) p.Add(id);
    }

    private bool CheckAllConnect()
    {
        for (int k = 1; k < _paths.Length; k++)
        {
            var p = _paths[k];
            if (p.Count == 0 || _dotColorData[p[^1]] == 0) return false;
        }
        return true;
    }

    private DotJoinStep Commit(DotJoinAction action, int color, bool click)
    {
        bool win = false;
        List<int>? warned = null;
        if (CheckAllConnect())
        {
            for (int id = 0; id < _colorData.Length; id++)
                if (_colorData[id] == 0) (warned ??= new()).Add(id);
            if (warned == null)
            {
                win = true;
                isWin = true;
                isHolding = false;
                _undo.Clear();
            }
        }
        return Finish(action, color, click, 0, null, null, win, warned);
    }

    private DotJoinStep Finish(DotJoinAction action, int color, bool click, int steps,
        List<int>? cut, List<int>? restored, bool win, List<int>? warned)
    {
        var shownNow = _current ?? _paths;
        List<PathChange>? changes = null;
        for (int k = 1; k < shownNow.Length; k++)
        {
            if (SameList(_shown[k], shownNow[k])) continue;
            var after = shownNow[k].ToArray();
            (changes ??= new()).Add(new PathChange(k, _shown[k], after));
            _shown[k] = after;
        }
        var changed = RedrawLooks();
        return new DotJoinStep
        {
            Action = action,
            Accepted = true,
            Color = color,
            Click = click,
            Steps = steps,
            Changes = (IReadOnlyList<PathChange>?)changes ?? [],
            Cut = (IReadOnlyList<int>?)cut ?? [],
            Restored = (IReadOnlyList<int>?)restored ?? [],
            ChangedCells = changed,
            Warned = (IReadOnlyList<int>?)warned ?? [],
            Win = win,
        };
    }

    /// <summary>Tints from the committed paths, route pieces from the shown ones; returns the cells that look different.</summary>
    private List<int> RedrawLooks()
    {
        var next = _scratch;
        Array.Clear(next);
        for (int k = 1; k < _paths.Length; k++)
            foreach (var id in _paths[k])
            {
                var l = next[id];
                next[id] = _bridge[id] && l.Tint1 != 0 ? l with { Tint2 = k } : l with { Tint1 = k };
            }
        var src = _current ?? _paths;
        for (int k = 1; k < src.Length; k++)
        {
            var p = src[k];
            if (p.Count < 2) continue;
            for (int j = 0; j < p.Count; j++)
            {
                int id = p[j];
                int from = j > 0 ? GetDirection(id, p[j - 1]) : Direction.none;
                int to = j < p.Count - 1 ? GetDirection(id, p[j + 1]) : Direction.none;
                int code = GetPathIdent(from, to);
                var l = next[id];
                if (l.Color1 == 0) next[id] = l with { Color1 = k, Code1 = code };
                else if (l.Color2 == 0) next[id] = l with { Color2 = k, Code2 = code };
            }
        }
        var changed = new List<int>();
        for (int id = 0; id < next.Length; id++)
        {
            if (_hinted[id]) next[id] = next[id] with { Hint = true };
            if (next[id] != _looks[id]) changed.Add(id);
        }
        (_looks, _scratch) = (next, _looks);
        return changed;
    }

    // ---- helpers ----

    private List<int>[] NewPaths()
    {
        var a = new List<int>[_lines.Length + 1];
        for (int k = 0; k < a.Length; k++) a[k] = new List<int>();
        return a;
    }

    private static List<int>[] Copy(List<int>[] src)
    {
        var a = new List<int>[src.Length];
        for (int k = 0; k < src.Length; k++) a[k] = new List<int>(src[k]);
        return a;
    }

    private static int[][] Snapshot(List<int>[] src)
    {
        var a = new int[src.Length][];
        for (int k = 0; k < src.Length; k++) a[k] = src[k].ToArray();
        return a;
    }

    private static bool SamePaths(int[][] a, List<int>[] b)
    {
        for (int k = 0; k < a.Length; k++) if (!SameList(a[k], b[k])) return false;
        return true;
    }

    private static bool SameList(int[] a, List<int> b)
    {
        if (a.Length != b.Count) return false;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }

    private void PushUndo(int[][] snapshot)
    {
        _undo.AddLast(snapshot);
        if (_undo.Count > UndoDepth) _undo.RemoveFirst();
    }
}
