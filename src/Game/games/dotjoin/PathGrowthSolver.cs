namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>
/// The first edition of the exact solver, kept unchanged because the puzzles of the days before the
/// second edition were accepted by its step counts; nothing else should use it.
/// Counts the solutions of a dot-join board under the game's own win rule: every colour joined,
/// every cell covered; a line may run beside itself, a bridge counts as covered once any line crosses
/// it, lines cross a bridge straight and never cross themselves.
/// </summary>
/// <remarks>
/// The board is a graph of nodes: one per plain cell and two per bridge (its across half keeps
/// the cell id and links only left and right, its down half gets an id past the cells and links
/// only up and down), so "straight over a bridge" is the graph itself. The search grows each
/// colour's line from both dots, one step at a time at the open end with the fewest ways on (a
/// forced move costs no branching), and drops a state as soon as an empty cell is a dead end, a colour's
/// two ends no longer share an empty region, or an empty region is left that no colour can reach.
/// Each solution is one leaf of the search, so counting stops exactly at the limit.
/// A step changes only two nodes, so the dead-end test after it looks only at their neighbours, and
/// open ends and region ids are kept in place rather than rebuilt; the search itself visits the same
/// states in the same order as a full re-check would, so step counts and budgets mean the same.
/// </remarks>
internal sealed class PathGrowthSolver
{
    /// <summary>Enough for every board the game makes; a runaway search says Unknown instead of hanging.</summary>
    public const long DefaultStepBudget = 2_000_000;

    private readonly int _size;
    private readonly int _cells;
    private readonly int _nodeCount;
    private readonly int[] _cellOf;
    private readonly int[] _otherHalf;
    private readonly int[][] _adj;
    private readonly bool[] _isBridgeHalf;
    private readonly int _k;
    private readonly int[] _start;
    private readonly int[] _target;

    // Search state.
    private readonly int[] _owner;
    private readonly int[] _prev;
    // Each open colour grows from both dots; the lines meet when one end steps onto the other.
    private readonly int[] _headA;
    private readonly int[] _headB;
    private readonly bool[] _done;
    // The node is the open end of a colour still being drawn: kept step by step rather than looked up.
    private readonly bool[] _isEnd;
    // Region ids of the latest flood are above _compBase, so the array never needs clearing.
    private readonly int[] _comp;
    private int _compBase;
    private readonly int[] _queue;
    private readonly int[] _compServed;
    private readonly bool[] _compNeeds;
    // Which colours can fill each region (linked lists), and the region each colour is matched to.
    private readonly int[] _servHead;
    private readonly int[] _servNext;
    private readonly int[] _servColour;
    private readonly int[] _matchOf;
    private readonly int[] _tried;
    private int _triedNow;
    private readonly int[] _stamp;
    private int _stampNow;
    private int _open;
    private long _steps;
    private long _budget;
    private int _limit;
    private bool _gaveUp;
    private readonly List<int[][]> _found = new();

    /// <summary>A solver for a board: its size, its bridge cells and each colour's two dots (cell ids).</summary>
    public PathGrowthSolver(int size, IReadOnlyList<int> bridges, IReadOnlyList<(int A, int B)> dots)
    {
        _size = size;
        _cells = size * size;
        _nodeCount = _cells + bridges.Count;
        _cellOf = new int[_nodeCount];
        _otherHalf = new int[_nodeCount];
        _isBridgeHalf = new bool[_nodeCount];
        Array.Fill(_otherHalf, -1);
        var downOf = new int[_cells];
        Array.Fill(downOf, -1);
        for (int c = 0; c < _cells; c++) _cellOf[c] = c;
        for (int i = 0; i < bridges.Count; i++)
        {
            int b = bridges[i], down = _cells + i;
            downOf[b] = down;
            _cellOf[down] = b;
            _otherHalf[b] = down;
            _otherHalf[down] = b;
            _isBridgeHalf[b] = _isBridgeHalf[down] = true;
        }

        var adj = new List<int>[_nodeCount];
        for (int n = 0; n < _nodeCount; n++) adj[n] = new List<int>(4);
        for (int c = 0; c < _cells; c++)
        {
            int x = c % size, y = c / size;
            // Up, down, left, right; vertical steps use the down half of a bridge at either end.
            if (y > 0) adj[V(c, downOf)].Add(V(c - size, downOf));
            if (y < size - 1) adj[V(c, downOf)].Add(V(c + size, downOf));
            if (x > 0) adj[c].Add(c - 1);
            if (x < size - 1) adj[c].Add(c + 1);
        }
        _adj = new int[_nodeCount][];
        for (int n = 0; n < _nodeCount; n++) _adj[n] = adj[n].ToArray();

        _k = dots.Count;
        _start = new int[_k + 1];
        _target = new int[_k + 1];
        _headA = new int[_k + 1];
        _headB = new int[_k + 1];
        _done = new bool[_k + 1];
        _owner = new int[_nodeCount];
        _isEnd = new bool[_nodeCount];
        _prev = new int[_nodeCount];
        for (int c = 1; c <= _k; c++)
        {
            _start[c] = dots[c - 1].A;
            _target[c] = dots[c - 1].B;
        }
        _comp = new int[_nodeCount];
        _queue = new int[_nodeCount];
        _compServed = new int[_nodeCount + 1];
        _compNeeds = new bool[_nodeCount + 1];
        _servHead = new int[_nodeCount + 1];
        _servNext = new int[4 * _k + 4];
        _servColour = new int[4 * _k + 4];
        _matchOf = new int[_k + 1];
        _tried = new int[_k + 1];
        _stamp = new int[_k + 1];
    }

    private static int V(int cell, int[] downOf) => downOf[cell] >= 0 ? downOf[cell] : cell;

    /// <summary>Counts a level's solutions, from its dots and bridges alone.</summary>
    public static DotJoinSolveResult Solve(DotJoinLevel level, int limit = 2, long stepBudget = DefaultStepBudget) =>
        new PathGrowthSolver(level.Size, level.Bridges, level.Paths.Select(p => (p[0], p[^1])).ToArray()).Count(limit, stepBudget);

    /// <summary>Counts solutions up to <paramref name="limit"/>; Unknown when the budget of search steps runs out first.</summary>
    public DotJoinSolveResult Count(int limit = 2, long stepBudget = DefaultStepBudget)
    {
        _found.Clear();
        _limit = Math.Max(1, limit);
        _budget = stepBudget;
        _steps = 0;
        _gaveUp = false;
        Array.Clear(_owner);
        Array.Clear(_isEnd);
        Array.Clear(_comp);
        _compBase = 0;
        Array.Fill(_prev, -1);
        _open = 0;
        bool sound = _k > 0;
        for (int c = 1; c <= _k && sound; c++)
        {
            int a = _start[c], b = _target[c];
            if (a < 0 || b < 0 || a >= _cells || b >= _cells || a == b || _owner[a] != 0 || _owner[b] != 0 || _isBridgeHalf[a] || _isBridgeHalf[b])
                sound = false;
            else
            {
                _owner[a] = c;
                _owner[b] = c;
                _headA[c] = a;
                _headB[c] = b;
                _isEnd[a] = _isEnd[b] = true;
                _done[c] = false;
                _open++;
            }
        }
        if (sound && Feasible()) Search();
        var verdict = _found.Count >= 2 ? DotJoinVerdict.Several
            : _gaveUp ? DotJoinVerdict.Unknown
            : _found.Count == 1 ? DotJoinVerdict.Unique
            : DotJoinVerdict.None;
        return new DotJoinSolveResult(verdict, _found.ToArray(), _steps);
    }

    // True to stop the whole search (enough solutions, or out of budget).
    private bool Search()
    {
        if (++_steps > _budget)
        {
            _gaveUp = true;
            return true;
        }
        if (_open == 0)
        {
            if (Covered()) _found.Add(Lines());
            return _found.Count >= _limit;
        }

        // The open end with the fewest ways on; an end with none ends this branch.
        int best = -1, bestMoves = int.MaxValue;
        bool bestB = false;
        for (int c = 1; c <= _k && bestMoves > 1; c++)
        {
            if (_done[c]) continue;
            int a = Moves(c, _headA[c]);
            if (a == 0) return false;
            int b = Moves(c, _headB[c]);
            if (b == 0) return false;
            if (a < bestMoves) { best = c; bestMoves = a; bestB = false; }
            if (b < bestMoves) { best = c; bestMoves = b; bestB = true; }
        }

        int head = bestB ? _headB[best] : _headA[best];
        int meet = bestB ? _headA[best] : _headB[best];
        foreach (int n in _adj[head])
        {
            if (!CanStep(best, n)) continue;
            bool stop;
            if (n == meet)
            {
                _done[best] = true;
                _isEnd[head] = _isEnd[meet] = false;
                _open--;
                stop = Feasible(head, meet) && Search();
                _open++;
                _isEnd[head] = _isEnd[meet] = true;
                _done[best] = false;
            }
            else
            {
                _owner[n] = best;
                _prev[n] = head;
                _isEnd[head] = false;
                _isEnd[n] = true;
                if (bestB) _headB[best] = n; else _headA[best] = n;
                stop = Feasible(head, n) && Search();
                if (bestB) _headB[best] = head; else _headA[best] = head;
                _isEnd[n] = false;
                _isEnd[head] = true;
                _prev[n] = -1;
                _owner[n] = 0;
            }
            if (stop) return true;
        }
        return false;
    }

    private bool CanStep(int c, int n)
    {
        if (n == _headA[c] || n == _headB[c]) return true;
        if (_owner[n] != 0) return false;
        // A line never crosses itself on a bridge.
        int other = _otherHalf[n];
        return other < 0 || _owner[other] != c;
    }

    private int Moves(int c, int end)
    {
        int m = 0;
        foreach (int n in _adj[end]) if (n != end && CanStep(c, n)) m++;
        return m;
    }

    // Every plain cell is on a line and every bridge is crossed at least once.
    private bool Covered()
    {
        for (int n = 0; n < _cells; n++)
        {
            if (_owner[n] != 0) continue;
            int other = _otherHalf[n];
            if (other < 0 || _owner[other] == 0) return false;
        }
        return true;
    }

    private int[][] Lines()
    {
        var lines = new int[_k][];
        var cells = new List<int>();
        for (int c = 1; c <= _k; c++)
        {
            // From the first dot to where the lines met, then on to the second dot.
            cells.Clear();
            for (int n = _headA[c]; n >= 0; n = n == _start[c] ? -1 : _prev[n]) cells.Add(_cellOf[n]);
            cells.Reverse();
            for (int n = _headB[c]; n >= 0; n = n == _target[c] ? -1 : _prev[n]) cells.Add(_cellOf[n]);
            lines[c - 1] = cells.ToArray();
        }
        return lines;
    }

    private bool IsOpenEnd(int n, out int colour)
    {
        colour = _owner[n];
        return _isEnd[n];
    }

    // A node that must be covered can still get a line through it.
    private bool CanPass(int node)
    {
        int empty = 0;
        bool end = false;
        foreach (int m in _adj[node])
        {
            if (_owner[m] == 0) empty++;
            else if (IsOpenEnd(m, out _)) end = true;
        }
        if (empty >= 2) return true;
        if (empty == 1) return end;
        // Walled in: only a colour whose head and target both touch it can pass.
        _stampNow++;
        foreach (int m in _adj[node])
        {
            if (!IsOpenEnd(m, out int c)) continue;
            if (_stamp[c] == _stampNow) return true;
            _stamp[c] = _stampNow;
        }
        return false;
    }

    // The whole board, for the first state.
    private bool Feasible()
    {
        for (int n = 0; n < _cells; n++)
            if (DeadEnd(n)) return false;
        return Regions();
    }

    // After one step from a state that passed: only cells next to the two nodes that changed can have
    // become dead ends, so only they are looked at again.
    private bool Feasible(int changedA, int changedB)
    {
        foreach (int m in _adj[changedA])
            if (DeadEnd(_cellOf[m])) return false;
        foreach (int m in _adj[changedB])
            if (DeadEnd(_cellOf[m])) return false;
        return Regions();
    }

    // An empty cell no line can pass through any more (a bridge needs one of its halves passable).
    private bool DeadEnd(int n)
    {
        if (_owner[n] != 0) return false;
        int other = _otherHalf[n];
        if (other < 0) return !CanPass(n);
        return _owner[other] == 0 && !CanPass(n) && !CanPass(other);
    }

    private bool Regions()
    {

        // Empty regions.
        if (_compBase > int.MaxValue - _nodeCount - 2)
        {
            Array.Clear(_comp);
            _compBase = 0;
        }
        int baseId = _compBase, comps = 0;
        for (int s = 0; s < _nodeCount; s++)
        {
            if (_owner[s] != 0 || _comp[s] > baseId) continue;
            comps++;
            _compNeeds[comps] = false;
            _compServed[comps] = 0;
            _servHead[comps] = -1;
            int qh = 0, qt = 0;
            _queue[qt++] = s;
            _comp[s] = baseId + comps;
            while (qh < qt)
            {
                int n = _queue[qh++];
                if (!_isBridgeHalf[n]) _compNeeds[comps] = true;
                foreach (int m in _adj[n])
                    if (_owner[m] == 0 && _comp[m] <= baseId)
                    {
                        _comp[m] = baseId + comps;
                        _queue[qt++] = m;
                    }
            }
        }

        _compBase = baseId + comps;

        // Each open colour's head and target must meet, next to each other or through one region;
        // the regions where they can meet are the ones that colour may fill.
        int links = 0;
        for (int c = 1; c <= _k; c++)
        {
            if (_done[c]) continue;
            int h = _headA[c], t = _headB[c];
            bool meet = false;
            foreach (int m in _adj[h])
            {
                if (m == t) { meet = true; continue; }
                int g = _comp[m];
                if (_owner[m] != 0 || g <= baseId) continue;
                foreach (int q in _adj[t])
                    if (_owner[q] == 0 && _comp[q] == g)
                    {
                        meet = true;
                        int r = g - baseId;
                        _compServed[r] = c;
                        _servColour[links] = c;
                        _servNext[links] = _servHead[r];
                        _servHead[r] = links++;
                        break;
                    }
            }
            if (!meet) return false;
        }
        int needing = 0;
        for (int r = 1; r <= comps; r++)
        {
            if (!_compNeeds[r]) continue;
            if (_compServed[r] == 0) return false;
            needing++;
        }
        if (needing <= 1) return true;
        // A line's free cells all lie in one region, so the regions that need filling each take a
        // colour of their own: a matching of regions to colours must exist.
        if (needing > _open) return false;
        for (int c = 1; c <= _k; c++) _matchOf[c] = 0;
        for (int r = 1; r <= comps; r++)
        {
            if (!_compNeeds[r]) continue;
            _triedNow++;
            if (!Match(r)) return false;
        }
        return true;
    }

    // Augmenting path from region r: a free colour for it, or one whose region can move to another.
    private bool Match(int r)
    {
        for (int e = _servHead[r]; e >= 0; e = _servNext[e])
        {
            int c = _servColour[e];
            if (_tried[c] == _triedNow) continue;
            _tried[c] = _triedNow;
            if (_matchOf[c] == 0 || Match(_matchOf[c]))
            {
                _matchOf[c] = r;
                return true;
            }
        }
        return false;
    }
}
