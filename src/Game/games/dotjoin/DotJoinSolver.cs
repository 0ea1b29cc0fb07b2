namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>What an exact count of a board's solutions found.</summary>
public enum DotJoinVerdict
{
    /// <summary>No way to join every colour and fill the board.</summary>
    None,
    /// <summary>Exactly one solution.</summary>
    Unique,
    /// <summary>Two or more solutions.</summary>
    Several,
    /// <summary>The search gave up at its step budget before it could tell.</summary>
    Unknown,
}

/// <summary>The verdict and the solutions found (at most the limit asked for), each colour's line dot to dot.</summary>
public sealed record DotJoinSolveResult(DotJoinVerdict Verdict, IReadOnlyList<int[][]> Solutions, long Steps);

/// <summary>
/// Counts the solutions of a dot-join board under the game's own win rule: every colour joined,
/// every cell covered; a line may run beside itself, a bridge counts as covered once any line crosses
/// it, lines cross a bridge straight and never cross themselves.
/// </summary>
/// <remarks>
/// The board is a graph of nodes: one per plain cell and two per bridge (its across half keeps the
/// cell id and links only left and right, its down half gets an id past the cells and links only up
/// and down). Each link between neighbours is on, off or open, and each node keeps the colours it may
/// still take. Deductions run to a fixed point before any choice: a dot takes one link and every other
/// node two (a bridge half none or two, straight through), a link joins two nodes of one colour, no link
/// closes a loop, the two halves of a bridge never share a colour and one of them is used, and a colour
/// lives only where its first dot can reach through nodes that may take it, while every node that all
/// its routes pass is that colour's. Only then does the search choose, at the open line end with the
/// fewest ways on, which way that line goes; the choices exclude each other, so each solution is
/// counted once and counting stops exactly at the limit.
/// The puzzles of the day are accepted by its step counts within a budget, so a change to what it
/// deduces or the order it searches changes those boards: such a change belongs in a new class.
/// </remarks>
public sealed class DotJoinSolver
{
    /// <summary>Far more than any board the game makes needs; a runaway search says Unknown instead of hanging.</summary>
    public const long DefaultStepBudget = 2_000_000;

    /// <summary>Colours one board may have (one bit each beside the "unused" bit of a bridge half).</summary>
    public const int MaxColours = 62;

    private const byte Open = 0, On = 1, Off = 2;
    // A bridge half may stay empty when the other half is crossed.
    private const ulong Unused = 1UL;

    private readonly int _size;
    private readonly int _cells;
    private readonly int _nodeCount;
    private readonly int _k;
    private readonly int[] _cellOf;
    private readonly int[] _otherHalf;
    private readonly int[] _eu, _ev;
    private readonly int[][] _nodeEdges;
    // The node at the other end of each of a node's links, in the same order.
    private readonly int[][] _nodeNext;
    private readonly int[] _cuts;
    private readonly int[] _dotA, _dotB;
    private readonly bool _sound;

    private byte[] _edge;
    private ulong[] _col;
    // For a node at the end of a run of on links, the node at the run's other end.
    private int[] _end;
    private readonly Stack<(byte[] Edge, ulong[] Col, int[] End)> _spare = new();

    private readonly int[] _work;
    private readonly bool[] _queued;
    private int _workHead, _workCount;
    private readonly int[] _bfs;
    private readonly int[] _seen;
    private int _seenNow;
    private readonly int[] _order, _lowOf, _parentEdge, _cutNext;
    private readonly bool[] _holdsB;
    private readonly bool[] _isDot;

    private ulong _dirty;
    private long _steps, _budget;
    private int _limit;
    private bool _gaveUp;
    private readonly List<int[][]> _found = new();

    /// <summary>A solver for a board: its size, its bridge cells and each colour's two dots (cell ids).</summary>
    public DotJoinSolver(int size, IReadOnlyList<int> bridges, IReadOnlyList<(int A, int B)> dots)
    {
        if (dots.Count > MaxColours) throw new ArgumentException($"at most {MaxColours} colours, not {dots.Count}", nameof(dots));
        _size = size;
        _cells = size * size;
        _k = dots.Count;
        var downOf = new int[_cells];
        Array.Fill(downOf, -1);
        var distinct = new List<int>();
        foreach (var b in bridges)
            if (b >= 0 && b < _cells && downOf[b] < 0)
            {
                downOf[b] = _cells + distinct.Count;
                distinct.Add(b);
            }
        _nodeCount = _cells + distinct.Count;
        _cellOf = new int[_nodeCount];
        _otherHalf = new int[_nodeCount];
        Array.Fill(_otherHalf, -1);
        for (int c = 0; c < _cells; c++) _cellOf[c] = c;
        foreach (var b in distinct)
        {
            _cellOf[downOf[b]] = b;
            _otherHalf[b] = downOf[b];
            _otherHalf[downOf[b]] = b;
        }

        var eu = new List<int>();
        var ev = new List<int>();
        var lists = new List<int>[_nodeCount];
        for (int n = 0; n < _nodeCount; n++) lists[n] = new List<int>(4);
        void Link(int a, int b)
        {
            lists[a].Add(eu.Count);
            lists[b].Add(eu.Count);
            eu.Add(a);
            ev.Add(b);
        }
        for (int c = 0; c < _cells; c++)
        {
            // Across links use a bridge's own cell id, down links its down half.
            if (c % size < size - 1) Link(c, c + 1);
            if (c + size < _cells) Link(downOf[c] >= 0 ? downOf[c] : c, downOf[c + size] >= 0 ? downOf[c + size] : c + size);
        }
        _eu = eu.ToArray();
        _ev = ev.ToArray();
        _nodeEdges = lists.Select(l => l.ToArray()).ToArray();
        _nodeNext = new int[_nodeCount][];
        for (int n = 0; n < _nodeCount; n++) _nodeNext[n] = _nodeEdges[n].Select(e => _eu[e] == n ? _ev[e] : _eu[e]).ToArray();

        _dotA = new int[_k + 1];
        _dotB = new int[_k + 1];
        var taken = new bool[_cells];
        _sound = _k > 0;
        for (int c = 1; c <= _k; c++)
        {
            var (a, b) = dots[c - 1];
            _dotA[c] = a;
            _dotB[c] = b;
            if (a < 0 || b < 0 || a >= _cells || b >= _cells || a == b || taken[a] || taken[b] || _otherHalf[a] >= 0 || _otherHalf[b] >= 0)
                _sound = false;
            else taken[a] = taken[b] = true;
        }

        _edge = new byte[_eu.Length];
        _col = new ulong[_nodeCount];
        _end = new int[_nodeCount];
        _work = new int[_nodeCount];
        _queued = new bool[_nodeCount];
        _bfs = new int[_nodeCount];
        _seen = new int[_nodeCount];
        _order = new int[_nodeCount];
        _lowOf = new int[_nodeCount];
        _parentEdge = new int[_nodeCount];
        _cutNext = new int[_nodeCount];
        _holdsB = new bool[_nodeCount];
        _cuts = new int[_nodeCount];
        _isDot = taken;
    }

    /// <summary>Counts a level's solutions, from its dots and bridges alone.</summary>
    public static DotJoinSolveResult Solve(DotJoinLevel level, int limit = 2, long stepBudget = DefaultStepBudget) =>
        new DotJoinSolver(level.Size, level.Bridges, level.Paths.Select(p => (p[0], p[^1])).ToArray()).Count(limit, stepBudget);

    /// <summary>Counts solutions up to <paramref name="limit"/>; Unknown when the budget of search steps runs out first.</summary>
    public DotJoinSolveResult Count(int limit = 2, long stepBudget = DefaultStepBudget)
    {
        _found.Clear();
        _limit = Math.Max(1, limit);
        _budget = stepBudget;
        _steps = 0;
        _gaveUp = false;
        if (_sound && Start()) Search();
        var verdict = _found.Count >= 2 ? DotJoinVerdict.Several
            : _gaveUp ? DotJoinVerdict.Unknown
            : _found.Count == 1 ? DotJoinVerdict.Unique
            : DotJoinVerdict.None;
        return new DotJoinSolveResult(verdict, _found.ToArray(), _steps);
    }

    private bool Start()
    {
        Array.Clear(_edge);
        ulong all = ((1UL << (_k + 1)) - 1) & ~Unused;
        for (int n = 0; n < _nodeCount; n++)
        {
            _end[n] = n;
            _col[n] = _otherHalf[n] >= 0 ? all | Unused : all;
        }
        for (int c = 1; c <= _k; c++) _col[_dotA[c]] = _col[_dotB[c]] = 1UL << c;
        // A bridge half on the board's edge has one neighbour along its axis and is never crossed.
        for (int n = 0; n < _nodeCount; n++)
            if (_otherHalf[n] >= 0 && _nodeEdges[n].Length < 2)
            {
                _col[n] = Unused;
                foreach (var e in _nodeEdges[n]) _edge[e] = Off;
            }
        _workHead = _workCount = 0;
        Array.Clear(_queued);
        _dirty = ulong.MaxValue;
        for (int n = 0; n < _nodeCount; n++) Enqueue(n);
        return Propagate();
    }

    // True to stop the whole search (enough solutions, or out of budget).
    private bool Search()
    {
        if (++_steps > _budget)
        {
            _gaveUp = true;
            return true;
        }

        // The open line end with the fewest ways on.
        int best = -1, bestWays = int.MaxValue;
        bool anyOpen = false;
        // One way on is forced and already taken, so two is the fewest left.
        for (int n = 0; n < _nodeCount && bestWays > 2; n++)
        {
            int on = 0, open = 0;
            foreach (var e in _nodeEdges[n])
            {
                if (_edge[e] == On) on++;
                else if (_edge[e] == Open) open++;
            }
            if (open == 0) continue;
            anyOpen = true;
            if (on != Need(n) - 1) continue;
            if (open < bestWays) { best = n; bestWays = open; }
        }
        if (!anyOpen)
        {
            _found.Add(Lines());
            return _found.Count >= _limit;
        }
        if (best < 0)
        {
            // Every line is joined: what is still open can only be left empty, which only a bridge half may be.
            Save();
            bool stop = false;
            for (int e = 0; e < _edge.Length; e++)
                if (_edge[e] == Open) SetEdge(e, Off);
            if (Propagate()) stop = Search();
            Restore();
            return stop;
        }

        foreach (var e in _nodeEdges[best])
        {
            if (_edge[e] != Open) continue;
            Save();
            bool stop = SetEdge(e, On) && Propagate() && Search();
            Restore();
            if (stop) return true;
        }
        return false;
    }

    // A dot takes one link, a plain cell two, a bridge half two unless it is left empty.
    private int Need(int n) => n < _cells && _isDot[n] ? 1 : 2;

    private void Save()
    {
        (byte[] Edge, ulong[] Col, int[] End) s = _spare.Count > 0 ? _spare.Pop() : (new byte[_edge.Length], new ulong[_col.Length], new int[_end.Length]);
        _edge.AsSpan().CopyTo(s.Edge);
        _col.AsSpan().CopyTo(s.Col);
        _end.AsSpan().CopyTo(s.End);
        _saved.Push(s);
    }

    private void Restore()
    {
        var s = _saved.Pop();
        (_edge, s.Edge) = (s.Edge, _edge);
        (_col, s.Col) = (s.Col, _col);
        (_end, s.End) = (s.End, _end);
        _spare.Push(s);
        _dirty = 0;
        _workHead = _workCount = 0;
        Array.Clear(_queued);
    }

    private readonly Stack<(byte[] Edge, ulong[] Col, int[] End)> _saved = new();

    private void Enqueue(int n)
    {
        if (_queued[n]) return;
        _queued[n] = true;
        _work[(_workHead + _workCount++) % _work.Length] = n;
    }

    private bool SetEdge(int e, byte state)
    {
        if (_edge[e] == state) return true;
        if (_edge[e] != Open) return false;
        _edge[e] = state;
        int u = _eu[e], v = _ev[e];
        Enqueue(u);
        Enqueue(v);
        if (state != On)
        {
            _dirty |= _col[u] & _col[v];
            return true;
        }
        int a = _end[u], b = _end[v];
        // The two ends of one run: this link would close a loop.
        if (a == v) return false;
        _end[a] = b;
        _end[b] = a;
        // The link between the new run's two ends would close it into a loop.
        foreach (var f in _nodeEdges[a])
            if (_edge[f] == Open && (_eu[f] == b || _ev[f] == b) && !SetEdge(f, Off)) return false;
        return true;
    }

    private bool SetColours(int n, ulong colours)
    {
        if (_col[n] == colours) return true;
        if (colours == 0) return false;
        _dirty |= _col[n] & ~colours;
        _col[n] = colours;
        Enqueue(n);
        foreach (var e in _nodeEdges[n]) Enqueue(_eu[e] == n ? _ev[e] : _eu[e]);
        if (_otherHalf[n] >= 0) Enqueue(_otherHalf[n]);
        return true;
    }

    private bool Propagate()
    {
        while (true)
        {
            while (_workCount > 0)
            {
                int n = _work[_workHead];
                _workHead = (_workHead + 1) % _work.Length;
                _workCount--;
                _queued[n] = false;
                if (!Examine(n)) return false;
            }
            int changed = Reach();
            if (changed == 0) changed = Regions();
            if (changed < 0) return false;
            if (changed == 0) return true;
        }
    }

    // The local rules at one node: its links' colours, how many links it takes, its bridge partner.
    private bool Examine(int n)
    {
        int on = 0, open = 0;
        foreach (var e in _nodeEdges[n])
        {
            int m = _eu[e] == n ? _ev[e] : _eu[e];
            if (_edge[e] == Off) continue;
            ulong shared = _col[n] & _col[m] & ~Unused;
            if (_edge[e] == On)
            {
                if (!SetColours(n, shared) || !SetColours(m, shared)) return false;
                on++;
            }
            else if (shared == 0) { if (!SetEdge(e, Off)) return false; }
            else open++;
        }
        // Links set off above may have changed the counts; count again.
        on = open = 0;
        foreach (var e in _nodeEdges[n])
        {
            if (_edge[e] == On) on++;
            else if (_edge[e] == Open) open++;
        }

        int half = _otherHalf[n];
        if (half >= 0)
        {
            if (on > 0 && !SetColours(n, _col[n] & ~Unused)) return false;
            int off = _nodeEdges[n].Length - on - open;
            if (off > 0 && !SetColours(n, _col[n] & Unused)) return false;
            if (_col[n] == Unused)
            {
                foreach (var e in _nodeEdges[n]) if (!SetEdge(e, Off)) return false;
            }
            else if ((_col[n] & Unused) == 0)
            {
                foreach (var e in _nodeEdges[n]) if (!SetEdge(e, On)) return false;
            }
            // One of the two halves is crossed, and a line never crosses itself.
            if (_col[n] == Unused && !SetColours(half, _col[half] & ~Unused)) return false;
            ulong mine = _col[n] & ~Unused;
            if ((_col[n] & Unused) == 0 && (mine & (mine - 1)) == 0 && !SetColours(half, _col[half] & ~mine)) return false;
            return true;
        }

        int need = Need(n);
        if (on > need || on + open < need) return false;
        if (open == 0) return true;
        if (on == need || on + open == need)
        {
            byte to = on == need ? Off : On;
            foreach (var e in _nodeEdges[n])
                if (_edge[e] == Open && !SetEdge(e, to)) return false;
        }
        return true;
    }

    // For each colour: the nodes its first dot reaches through nodes that may take it. The second dot
    // must be among them, the rest lose the colour, and a node every route passes takes it.
    // -1 on a contradiction, else how many nodes changed.
    private int Reach()
    {
        int changed = 0;
        for (int c = 1; c <= _k; c++)
        {
            ulong bit = 1UL << c;
            // Only a colour that lost a node or a link since it was last looked at can reach less.
            if ((_dirty & bit) == 0) continue;
            _dirty &= ~bit;
            int a = _dotA[c], b = _dotB[c];
            int cuts = Walk(bit, a, b);
            if (_seen[b] != _seenNow) return -1;
            for (int n = 0; n < _nodeCount; n++)
            {
                if ((_col[n] & bit) == 0 || _seen[n] == _seenNow) continue;
                if (!SetColours(n, _col[n] & ~bit)) return -1;
                changed++;
            }
            for (int i = 0; i < cuts; i++)
                if (!SetColours(_cuts[i], bit)) return -1;
            changed += cuts;
        }
        return changed;
    }

    // A depth-first walk from the first dot through the nodes that may take the colour: it marks what
    // it reaches, and lists (in the order the walk leaves them) the nodes that separate the two dots:
    // a node on the path to the second dot whose subtree holding that dot cannot climb above it.
    private int Walk(ulong bit, int a, int b)
    {
        _seenNow++;
        int time = 0, cuts = 0;
        // An explicit stack; _cutNext holds each node's next link to look at.
        var stack = _bfs;
        int top = 0;
        stack[top++] = a;
        _cutNext[a] = 0;
        _seen[a] = _seenNow;
        _order[a] = _lowOf[a] = ++time;
        _parentEdge[a] = -1;
        _holdsB[a] = false;
        while (top > 0)
        {
            int n = stack[top - 1];
            var edges = _nodeEdges[n];
            if (_cutNext[n] < edges.Length)
            {
                int i = _cutNext[n]++;
                int e = edges[i];
                if (_edge[e] == Off || e == _parentEdge[n]) continue;
                int m = _nodeNext[n][i];
                if ((_col[m] & bit) == 0) continue;
                if (_seen[m] == _seenNow)
                {
                    if (_order[m] < _lowOf[n]) _lowOf[n] = _order[m];
                    continue;
                }
                _seen[m] = _seenNow;
                _order[m] = _lowOf[m] = ++time;
                _parentEdge[m] = e;
                _cutNext[m] = 0;
                _holdsB[m] = m == b;
                stack[top++] = m;
                continue;
            }
            top--;
            if (top == 0) break;
            int p = stack[top - 1];
            if (_lowOf[n] < _lowOf[p]) _lowOf[p] = _lowOf[n];
            if (_holdsB[n])
            {
                // The subtree under n holds the second dot and cannot climb past p: every route passes p.
                if (_lowOf[n] >= _order[p] && p != a && (_col[p] & ~Unused) != bit) _cuts[cuts++] = p;
                _holdsB[p] = true;
            }
        }
        return cuts;
    }

    // Untouched nodes (no link on yet, no dot) form regions through open links. Every line through a
    // region leaves it at both sides through open line ends beside it, and each end serves one line:
    // a region to fill needs two ends that may join, and with only two it is one line's, whose cells
    // alternate on the checkerboard. -1 on a contradiction, else how many nodes changed.
    private int Regions()
    {
        _seenNow++;
        int regionMark = _seenNow;
        int changed = 0;
        for (int s = 0; s < _nodeCount; s++)
        {
            if (_seen[s] == regionMark || !Untouched(s)) continue;
            int count = 0;
            _bfs[count++] = s;
            _seen[s] = regionMark;
            bool mustFill = false, halves = false;
            int balance = 0;
            int ends = 0, endA = -1, endB = -1;
            bool pair = false;
            _regionEnds.Clear();
            for (int i = 0; i < count; i++)
            {
                int n = _bfs[i];
                if (_otherHalf[n] >= 0)
                {
                    halves = true;
                    if ((_col[n] & Unused) == 0) mustFill = true;
                }
                else mustFill = true;
                int cell = _cellOf[n];
                balance += ((cell % _size + cell / _size) & 1) == 0 ? 1 : -1;
                foreach (var e in _nodeEdges[n])
                {
                    if (_edge[e] != Open) continue;
                    int m = _eu[e] == n ? _ev[e] : _eu[e];
                    if (Untouched(m))
                    {
                        if (_seen[m] != regionMark)
                        {
                            _seen[m] = regionMark;
                            _bfs[count++] = m;
                        }
                        continue;
                    }
                    if (_regionEnds.Contains(m)) continue;
                    _regionEnds.Add(m);
                }
            }
            if (!mustFill) continue;
            ends = _regionEnds.Count;
            for (int i = 0; i < ends && !pair; i++)
                for (int j = i + 1; j < ends; j++)
                {
                    int x = _regionEnds[i], y = _regionEnds[j];
                    if ((_col[x] & _col[y] & ~Unused) != 0 && _end[x] != y) { pair = true; endA = x; endB = y; break; }
                }
            if (!pair) return -1;
            if (ends != 2) continue;
            ulong shared = _col[endA] & _col[endB] & ~Unused;
            if (!halves)
            {
                int cx = _cellOf[endA], cy = _cellOf[endB];
                int px = (cx % _size + cx / _size) & 1, py = (cy % _size + cy / _size) & 1;
                // The line's first and last cells in the region are the other shade from its two ends.
                int want = px != py ? 0 : px == 0 ? -1 : 1;
                if (balance != want) return -1;
            }
            for (int i = 0; i < count; i++)
            {
                int n = _bfs[i];
                ulong keep = _col[n] & (shared | Unused);
                if (_otherHalf[n] < 0) keep &= ~Unused;
                if (keep == _col[n]) continue;
                if (!SetColours(n, keep)) return -1;
                changed++;
            }
        }
        return changed;
    }

    private readonly List<int> _regionEnds = new();

    // No link on yet and no dot: a node some line has still to reach.
    private bool Untouched(int n)
    {
        if (n < _cells && _isDot[n]) return false;
        foreach (var e in _nodeEdges[n])
            if (_edge[e] == On) return false;
        return _col[n] != Unused;
    }

    private int[][] Lines()
    {
        var lines = new int[_k][];
        var cells = new List<int>();
        for (int c = 1; c <= _k; c++)
        {
            cells.Clear();
            int prev = -1, n = _dotA[c];
            while (true)
            {
                cells.Add(_cellOf[n]);
                if (n == _dotB[c]) break;
                int step = -1;
                foreach (var e in _nodeEdges[n])
                {
                    if (_edge[e] != On) continue;
                    int m = _eu[e] == n ? _ev[e] : _eu[e];
                    if (m != prev) { step = m; break; }
                }
                if (step < 0) break;
                prev = n;
                n = step;
            }
            lines[c - 1] = cells.ToArray();
        }
        return lines;
    }
}
