using System.Numerics;

namespace PuzzleTrio.LevelForge;

/// <summary>
/// How a strong player fares on a board: the share of cells that forced moves settle, how many
/// trials (assume a step, follow the forced moves to a contradiction) were needed after that, and
/// how many guesses a search took when trials ran dry. <see cref="Second"/> is another solution
/// when the search found one.
/// </summary>
internal sealed record Difficulty(int ForcedPercent, int Trials, int Guesses, int Effort, bool Solved, int[][]? Second = null)
{
    /// <summary>
    /// One number to order levels by: what forced moves leave open, each trial, a step per
    /// doubling of guesses, and how often the forced moves needed the harder rules.
    /// </summary>
    public int Score => 100 - ForcedPercent + 6 * Trials + 25 * (int)Math.Ceiling(Math.Log2(Guesses + 1)) + Effort;

    /// <summary>Settled by forced moves alone, without one trial.</summary>
    public bool NoTrial => Trials == 0 && Guesses == 0;
}

/// <summary>
/// A deduction solver over the board's node graph, with the rules a strong player uses: each step
/// between neighbours is on, off or open; a dot takes one step and every other node two (forced
/// extensions and dead ends); a step's two ends share a colour; a colour lives only where both its
/// dots reach, and takes every cell all its routes pass (cut cells, bottlenecks); steps never close
/// a loop; the two halves of a bridge differ in colour; a region of untouched cells needs two line
/// ends beside it, and with exactly two is one line's, as the checkerboard allows (region parity);
/// and a line never runs beside itself, so two neighbours of one colour are joined and a cut-off
/// neighbour of a colour is another colour.
/// What they leave open is tried one step at a time (a trial: assume it, follow the forced moves;
/// a contradiction settles the other way). Only then a search, with no cap.
/// Every bridge is taken to be crossed both ways, as in every shipped level. A board whose only
/// solutions run beside themselves is solved again without that rule.
/// </summary>
internal sealed class Deducer
{
    private readonly Board _board;
    private readonly int _nodes;
    private readonly int[] _eu, _ev;
    private readonly int[][] _nodeEdges;
    private readonly int[] _degree;
    private readonly bool _noTouch;
    private readonly int[] _parent, _queue, _from;
    private readonly bool[] _seenA, _seenB;
    private int _guesses, _trials, _effort;
    private readonly List<byte[]> _solutions = [];
    private readonly int _want;
    private readonly int _guessCap;
    private bool _capped;
    private int _firstAt;
    private bool _lineEnd;

    private Deducer(Board board, bool noTouch, int want, int guessCap)
    {
        _guessCap = guessCap;
        _board = board;
        _noTouch = noTouch;
        _want = want;
        _nodes = board.NodeCount;
        var edges = board.Steps().Where(s => s.From < s.To).ToList();
        _eu = edges.Select(e => e.From).ToArray();
        _ev = edges.Select(e => e.To).ToArray();
        var lists = Enumerable.Range(0, _nodes).Select(_ => new List<int>()).ToArray();
        for (int e = 0; e < edges.Count; e++)
        {
            lists[_eu[e]].Add(e);
            lists[_ev[e]].Add(e);
        }
        _nodeEdges = lists.Select(l => l.ToArray()).ToArray();
        _parent = new int[_nodes];
        _queue = new int[_nodes];
        _from = new int[_nodes];
        _seenA = new bool[_nodes];
        _seenB = new bool[_nodes];
        _degree = new int[_nodes];
        for (int n = 0; n < _nodes; n++) _degree[n] = n < board.Cells && board.DotColour[n] > 0 ? 1 : 2;
    }

    // Once a solution is found, how many more guesses the search for a second may take.
    private const int SecondCap = 20_000;
    // How long the search keeps to the keep-off-itself rule before it tries without.
    private const int KeepOffCap = 2_000;

    /// <summary>
    /// Rates a board, however long the search: always a solution when there is one. A second
    /// solution is looked for, up to a point (<see cref="Difficulty.Second"/> null then says only
    /// that none was found).
    /// </summary>
    public static Difficulty Rate(Board board)
    {
        Check(board);
        var first = new Deducer(board, true, 2, KeepOffCap);
        var d = first.Run();
        if (d.Solved) return d;
        // No solution that keeps off itself, or none found in time: as a player who allows that
        // would. Two ways of choosing the next guess take turns, each run allowed twice the guesses
        // of the last, so one that suits the board is not held up by one that does not; the last
        // run has no cap.
        int spent = first._guesses;
        for (long cap = KeepOffCap; ; cap *= 2)
            foreach (var lineEnd in new[] { false, true })
            {
                var run = new Deducer(board, false, 2, cap >= int.MaxValue ? int.MaxValue : (int)cap) { _lineEnd = lineEnd };
                d = run.Run();
                spent += run._guesses;
                if (!run._capped || d.Solved) return d with { Guesses = spent };
            }
    }

    /// <summary>
    /// The same, but null once the search has taken more than <paramref name="guessCap"/> guesses:
    /// the generator throws such a board away rather than waiting on it.
    /// </summary>
    public static Difficulty? Rate(Board board, int guessCap)
    {
        Check(board);
        var first = new Deducer(board, true, 2, guessCap);
        var d = first.Run();
        if (first._capped) return null;
        if (d.Solved) return d;
        var second = new Deducer(board, false, 2, guessCap);
        d = second.Run();
        return second._capped ? null : d;
    }

    private static void Check(Board board)
    {
        if (board.Colours > 64) throw new ArgumentException("at most 64 colours", nameof(board));
    }

    private Difficulty Run()
    {
        var state = Start();
        if (!Propagate(state)) return new Difficulty(0, 0, 0, _effort, false);
        int forced = SettledPercent(state);
        if (!Trials(state)) return new Difficulty(forced, _trials, 0, _effort, false);
        Search(state);
        int[][]? second = _solutions.Count > 1 ? PathsOf(_solutions[1]) : null;
        return new Difficulty(forced, _trials, _guesses, _effort, _solutions.Count > 0, second);
    }

    private sealed class State
    {
        public required byte[] Edge; // 0 open, 1 on, 2 off
        public required ulong[] Mask;
        public State Copy() => new() { Edge = (byte[])Edge.Clone(), Mask = (ulong[])Mask.Clone() };
        public void Take(State o)
        {
            Array.Copy(o.Edge, Edge, Edge.Length);
            Array.Copy(o.Mask, Mask, Mask.Length);
        }
    }

    private State Start()
    {
        ulong all = _board.Colours == 64 ? ulong.MaxValue : (1UL << _board.Colours) - 1;
        var mask = new ulong[_nodes];
        for (int n = 0; n < _nodes; n++)
        {
            int dot = n < _board.Cells ? _board.DotColour[n] : 0;
            mask[n] = dot > 0 ? 1UL << (dot - 1) : all;
        }
        return new State { Edge = new byte[_eu.Length], Mask = mask };
    }

    private int SettledPercent(State s)
    {
        int settled = 0;
        for (int c = 0; c < _board.Cells; c++)
        {
            bool done = _nodeEdges[c].All(e => s.Edge[e] != 0);
            if (_board.IsBridge[c]) done &= _nodeEdges[_board.DownNode(c)].All(e => s.Edge[e] != 0);
            if (done) settled++;
        }
        return settled * 100 / _board.Cells;
    }

    private bool Done(State s)
    {
        foreach (var e in s.Edge) if (e == 0) return false;
        return true;
    }

    // ---- trials ----

    // At each node with two ways left to go, assumes one of them and follows the forced moves; a
    // contradiction settles it the other way. Sweeps until a whole sweep settles nothing. False
    // when the board has no solution.
    private bool Trials(State s)
    {
        bool progress = true;
        while (progress && !Done(s))
        {
            progress = false;
            for (int e = 0; e < _eu.Length; e++)
            {
                if (s.Edge[e] != 0 || !(Binary(s, _eu[e]) || Binary(s, _ev[e]))) continue;
                var trial = s.Copy();
                trial.Edge[e] = 1;
                int effort = _effort;
                bool holds = Propagate(trial, light: true);
                _effort = effort;
                if (holds) continue;
                _trials++;
                s.Edge[e] = 2;
                if (!Propagate(s)) return false;
                progress = true;
            }
        }
        return true;
    }

    // A node that needs one more step and has exactly two open.
    private bool Binary(State s, int n)
    {
        int on = 0, open = 0;
        foreach (var e in _nodeEdges[n])
        {
            if (s.Edge[e] == 1) on++;
            else if (s.Edge[e] == 0) open++;
        }
        return open == 2 && on == _degree[n] - 1;
    }

    // ---- search ----

    private void Search(State s)
    {
        if (_solutions.Count >= _want || _capped) return;
        if (_solutions.Count > 0 && _guesses - _firstAt > SecondCap) return;
        int pick = _lineEnd ? LineEnd(s) : FewestOpen(s);
        if (pick < 0)
        {
            if (_solutions.Count == 0) _firstAt = _guesses;
            _solutions.Add((byte[])s.Edge.Clone());
            return;
        }
        if (++_guesses > _guessCap) { _capped = true; return; }
        var trial = s.Copy();
        trial.Edge[pick] = 1;
        if (Propagate(trial, light: _noTouch)) Search(trial);
        if (_solutions.Count >= _want || _capped) return;
        s.Edge[pick] = 2;
        if (Propagate(s, light: _noTouch)) Search(s);
    }

    // The first open step of the node with the fewest open.
    private int FewestOpen(State s)
    {
        int pick = -1, fewest = int.MaxValue;
        for (int n = 0; n < _nodes; n++)
        {
            int open = 0, first = -1;
            foreach (var e in _nodeEdges[n])
                if (s.Edge[e] == 0) { open++; if (first < 0) first = e; }
            if (open > 0 && open < fewest) { fewest = open; pick = first; }
        }
        return pick;
    }

    // A step on from the end of a line of known colour with the fewest ways on: lines grow from
    // their dots, so no loose pieces are left to fail late. Where no such end is open, the fewest open.
    private int LineEnd(State s)
    {
        int pick = -1, fewest = int.MaxValue;
        for (int n = 0; n < _nodes; n++)
        {
            if (!Single(s.Mask[n])) continue;
            int open = 0, on = 0, first = -1;
            foreach (var e in _nodeEdges[n])
            {
                if (s.Edge[e] == 1) on++;
                else if (s.Edge[e] == 0) { open++; if (first < 0) first = e; }
            }
            if (open == 0 || on != _degree[n] - 1) continue;
            if (open < fewest) { fewest = open; pick = n; }
        }
        if (pick < 0) return FewestOpen(s);
        // Towards the neighbour with the fewest ways on of its own, which would soon be cut off.
        int best = -1, least = int.MaxValue;
        foreach (var e in _nodeEdges[pick])
        {
            if (s.Edge[e] != 0) continue;
            int m = _eu[e] == pick ? _ev[e] : _eu[e], open = 0;
            foreach (var f in _nodeEdges[m]) if (s.Edge[f] == 0) open++;
            if (open < least) { least = open; best = e; }
        }
        return best;
    }

    private int[][] PathsOf(byte[] edge)
    {
        var paths = new int[_board.Colours][];
        for (int k = 0; k < _board.Colours; k++)
        {
            var (a, z) = _board.Dots[k];
            var line = new List<int> { a };
            int node = a, prev = -1;
            while (node != z && line.Count <= _nodes)
            {
                int next = -1;
                foreach (var e in _nodeEdges[node])
                {
                    if (edge[e] != 1) continue;
                    int m = _eu[e] == node ? _ev[e] : _eu[e];
                    if (m != prev) { next = m; break; }
                }
                if (next < 0) break;
                prev = node;
                node = next;
                line.Add(_board.CellOf(node));
            }
            paths[k] = line.ToArray();
        }
        return paths;
    }

    // ---- forced moves ----

    // Simple rules first; the loop, reach and bottleneck rules only when those are stuck. Each
    // time a harder rule was needed counts towards the effort.
    // Light: without the bottleneck rule, the dearest, for trials and the search.
    private bool Propagate(State s, bool light = false)
    {
        while (true)
        {
            if (!Simple(s, out int passes)) return false;
            // Long chains of simple steps are harder to see than a few wide ones.
            _effort += passes / 2;
            if (!Loops(s, out bool changed)) return false;
            if (changed) { _effort++; continue; }
            if (!Reach(s, out changed)) return false;
            if (changed) { _effort += 2; continue; }
            if (light) return true;
            if (!Bottlenecks(s, out changed)) return false;
            if (changed) { _effort += 3; continue; }
            if (!Regions(s, out changed)) return false;
            if (changed) { _effort += 4; continue; }
            return true;
        }
    }

    private static bool Single(ulong m) => m != 0 && (m & (m - 1)) == 0;

    private bool Simple(State s, out int passes)
    {
        bool changed = true;
        passes = -1;
        var edge = s.Edge;
        var mask = s.Mask;
        while (changed)
        {
            passes++;
            changed = false;
            for (int n = 0; n < _nodes; n++)
            {
                int on = 0, open = 0;
                foreach (var e in _nodeEdges[n])
                {
                    if (edge[e] == 1) on++;
                    else if (edge[e] == 0) open++;
                }
                if (on > _degree[n] || on + open < _degree[n]) return false;
                if (open == 0) continue;
                byte set = on == _degree[n] ? (byte)2 : on + open == _degree[n] ? (byte)1 : (byte)0;
                if (set == 0) continue;
                foreach (var e in _nodeEdges[n])
                    if (edge[e] == 0) edge[e] = set;
                changed = true;
            }

            for (int e = 0; e < _eu.Length; e++)
            {
                int u = _eu[e], v = _ev[e];
                ulong mu = mask[u], mv = mask[v], both = mu & mv;
                if (edge[e] == 1)
                {
                    if (both == 0) return false;
                    if (mu != both || mv != both) { mask[u] = mask[v] = both; changed = true; }
                }
                else if (edge[e] == 0)
                {
                    if (both == 0) { edge[e] = 2; changed = true; }
                    // Two neighbours of one colour are one after the other on its line.
                    else if (_noTouch && Single(mu) && mu == mv) { edge[e] = 1; changed = true; }
                }
                else if (_noTouch)
                {
                    // Not joined, so not of one colour.
                    if (Single(mu) && (mv & mu) != 0) { mask[v] = mv & ~mu; if (mask[v] == 0) return false; changed = true; }
                    else if (Single(mv) && (mu & mv) != 0) { mask[u] = mu & ~mv; if (mask[u] == 0) return false; changed = true; }
                }
            }

            foreach (var b in _board.Bridges)
            {
                int d = _board.DownNode(b);
                if (Single(mask[b]) && (mask[d] & mask[b]) != 0) { mask[d] &= ~mask[b]; changed = true; }
                if (Single(mask[d]) && (mask[b] & mask[d]) != 0) { mask[b] &= ~mask[d]; changed = true; }
                if (mask[b] == 0 || mask[d] == 0) return false;
            }
        }
        return true;
    }

    // Chains of on-steps: closing one into a loop is impossible.
    private bool Loops(State s, out bool changed)
    {
        changed = false;
        for (int n = 0; n < _nodes; n++) _parent[n] = n;
        for (int e = 0; e < _eu.Length; e++)
        {
            if (s.Edge[e] != 1) continue;
            int a = Find(_parent, _eu[e]), b = Find(_parent, _ev[e]);
            if (a == b) return false;
            _parent[a] = b;
        }
        for (int e = 0; e < _eu.Length; e++)
            if (s.Edge[e] == 0 && Find(_parent, _eu[e]) == Find(_parent, _ev[e])) { s.Edge[e] = 2; changed = true; }
        return true;
    }

    // A colour stays only where a line from each of its dots can still arrive.
    private bool Reach(State s, out bool changed)
    {
        changed = false;
        for (int k = 0; k < _board.Colours; k++)
        {
            ulong bit = 1UL << k;
            var (a, z) = _board.Dots[k];
            Reach(s, a, z, bit, _seenA, -1);
            Reach(s, z, a, bit, _seenB, -1);
            if (!_seenA[z]) return false;
            for (int n = 0; n < _nodes; n++)
            {
                if ((s.Mask[n] & bit) == 0 || (_seenA[n] && _seenB[n])) continue;
                s.Mask[n] &= ~bit;
                if (s.Mask[n] == 0) return false;
                changed = true;
            }
        }
        return true;
    }

    // A cell every route of a colour passes is that colour's.
    private bool Bottlenecks(State s, out bool changed)
    {
        changed = false;
        for (int k = 0; k < _board.Colours; k++)
        {
            ulong bit = 1UL << k;
            var (a, z) = _board.Dots[k];
            Reach(s, a, z, bit, _seenA, -1);
            if (!_seenA[z]) return false;
            // Every such cell lies on this one route too.
            var route = new List<int>();
            for (int n = _from[z]; n != a; n = _from[n]) route.Add(n);
            foreach (var x in route)
            {
                if (s.Mask[x] == bit) continue;
                Reach(s, a, z, bit, _seenB, x);
                if (_seenB[z]) continue;
                s.Mask[x] = bit;
                changed = true;
            }
            if (changed) return true;
        }
        return true;
    }

    // A region of untouched cells without a dot is crossed by lines that come in and go out at
    // line ends beside it: it needs two such ends at least. With exactly two, one line runs from
    // one to the other through every cell of it, so the two are one colour, the region is that
    // colour, and the board's checkerboard says which ends can do it (region parity).
    private bool Regions(State s, out bool changed)
    {
        changed = false;
        var region = _from; // reused: region number per node, -1 for none
        Array.Fill(region, -1);
        var ports = new List<int>();
        var members = new List<int>();
        int id = 0;
        for (int start = 0; start < _nodes; start++)
        {
            if (region[start] >= 0 || !Untouched(s, start)) continue;
            members.Clear();
            ports.Clear();
            bool dot = false;
            int head = 0, tail = 0;
            _queue[tail++] = start;
            region[start] = id;
            while (head < tail)
            {
                int n = _queue[head++];
                members.Add(n);
                if (_degree[n] == 1) dot = true;
                foreach (var e in _nodeEdges[n])
                {
                    if (s.Edge[e] != 0) continue;
                    int m = _eu[e] == n ? _ev[e] : _eu[e];
                    if (Untouched(s, m))
                    {
                        if (region[m] >= 0) continue;
                        region[m] = id;
                        _queue[tail++] = m;
                    }
                    else if (!ports.Contains(m)) ports.Add(m);
                }
            }
            id++;
            if (dot) continue;
            if (ports.Count < 2) return false;
            if (ports.Count > 2) continue;
            int p = ports[0], q = ports[1];
            int black = 0;
            foreach (var n in members) if (Black(n)) black++;
            int white = members.Count - black;
            // The path p, c1 … cm, q alternates: c1 is of the other square from p, cm from q.
            bool fits = members.Count % 2 == 0
                ? black == white && Black(p) != Black(q)
                : Black(p) == Black(q) && (Black(p) ? white == black + 1 : black == white + 1);
            if (!fits) return false;
            ulong both = s.Mask[p] & s.Mask[q];
            if (both == 0) return false;
            if (s.Mask[p] != both || s.Mask[q] != both) { s.Mask[p] = s.Mask[q] = both; changed = true; }
            foreach (var n in members)
            {
                ulong m = s.Mask[n] & both;
                if (m == 0) return false;
                if (m != s.Mask[n]) { s.Mask[n] = m; changed = true; }
            }
        }
        return true;
    }

    // No step of the node is on yet, and it is no dot.
    private bool Untouched(State s, int n)
    {
        if (_degree[n] == 1) return false;
        foreach (var e in _nodeEdges[n]) if (s.Edge[e] == 1) return false;
        return true;
    }

    private bool Black(int node)
    {
        int c = _board.CellOf(node);
        return (c % _board.Size + c / _board.Size) % 2 == 0;
    }

    // Nodes a line of the colour could reach from one dot without passing through the other (nor the avoided node).
    private void Reach(State s, int from, int other, ulong bit, bool[] seen, int avoid)
    {
        Array.Clear(seen);
        var queue = _queue;
        int head = 0, tail = 0;
        queue[tail++] = from;
        seen[from] = true;
        _from[from] = -1;
        while (head < tail)
        {
            int n = queue[head++];
            if (n == other && n != from) continue;
            foreach (var e in _nodeEdges[n])
            {
                if (s.Edge[e] == 2) continue;
                int m = _eu[e] == n ? _ev[e] : _eu[e];
                if (m == avoid || seen[m] || (s.Mask[m] & bit) == 0) continue;
                seen[m] = true;
                if (avoid < 0) _from[m] = n;
                queue[tail++] = m;
            }
        }
    }

    private static int Find(int[] parent, int x)
    {
        while (parent[x] != x) x = parent[x] = parent[parent[x]];
        return x;
    }
}
