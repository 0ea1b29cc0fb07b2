using System.Numerics;

namespace PuzzleTrio.LevelForge;

/// <summary>How a player would fare: the share of cells settled by forced moves alone, and the trials after that.</summary>
internal sealed record Difficulty(int ForcedPercent, int Guesses, int Effort, bool Solved)
{
    /// <summary>
    /// One number to order levels by: what forced moves leave open, a step per doubling of trials,
    /// and how often the forced moves needed the harder rules.
    /// </summary>
    public int Score => 100 - ForcedPercent + 10 * (int)Math.Ceiling(Math.Log2(Guesses + 1)) + Effort;
}

/// <summary>
/// A deduction solver over the board's node graph, as a careful player reasons: each step between
/// neighbours is on, off or open; a dot takes one step and every other node two; a step's two
/// ends share a colour; a colour lives only where both its dots can reach; steps never close a
/// loop; and the two halves of a bridge differ in colour. What that leaves open is tried, one
/// step at a time. Every bridge is taken to be crossed both ways, as in every shipped level.
/// </summary>
internal sealed class LogicSolver
{
    private const int GuessCap = 20_000;

    private readonly Board _board;
    private readonly int _nodes;
    private readonly int[] _eu, _ev;
    private readonly int[][] _nodeEdges;
    private readonly int[] _degree;
    private readonly bool[] _isDot;
    private int _guesses;
    private int _effort;
    private readonly int[] _parent, _queue;
    private readonly bool[] _seenA, _seenB;

    private LogicSolver(Board board)
    {
        _board = board;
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
        _seenA = new bool[_nodes];
        _seenB = new bool[_nodes];
        _isDot = new bool[_nodes];
        _degree = new int[_nodes];
        for (int n = 0; n < _nodes; n++)
        {
            _isDot[n] = n < board.Cells && board.DotColour[n] > 0;
            _degree[n] = _isDot[n] ? 1 : 2;
        }
    }

    public static Difficulty Rate(Board board)
    {
        var s = new LogicSolver(board);
        var state = s.Start();
        if (!s.Propagate(state)) return new Difficulty(0, 0, 0, false);
        int forced = s.SettledPercent(state);
        int effort = s._effort;
        bool solved = s.Search(state);
        return new Difficulty(forced, s._guesses, effort, solved);
    }

    private sealed class State
    {
        public required byte[] Edge; // 0 open, 1 on, 2 off
        public required int[] Mask;
        public State Copy() => new() { Edge = (byte[])Edge.Clone(), Mask = (int[])Mask.Clone() };
    }

    private State Start()
    {
        int all = (1 << _board.Colours) - 1;
        var mask = new int[_nodes];
        for (int n = 0; n < _nodes; n++)
        {
            int dot = n < _board.Cells ? _board.DotColour[n] : 0;
            mask[n] = dot > 0 ? 1 << (dot - 1) : all;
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

    private bool Search(State s)
    {
        int pick = -1, fewest = int.MaxValue;
        for (int n = 0; n < _nodes; n++)
        {
            int open = 0, first = -1;
            foreach (var e in _nodeEdges[n])
                if (s.Edge[e] == 0) { open++; if (first < 0) first = e; }
            if (open > 0 && open < fewest) { fewest = open; pick = first; }
        }
        if (pick < 0) return true;
        if (++_guesses > GuessCap) return false;

        var trial = s.Copy();
        trial.Edge[pick] = 1;
        if (Propagate(trial) && Search(trial))
        {
            Array.Copy(trial.Edge, s.Edge, s.Edge.Length);
            return true;
        }
        if (_guesses > GuessCap) return false;
        s.Edge[pick] = 2;
        return Propagate(s) && Search(s);
    }

    // Simple rules first; the loop rule and then the reach rule only when those are stuck. Each
    // time a harder rule was needed counts towards the effort.
    private bool Propagate(State s)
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
            return true;
        }
    }

    private bool Simple(State s, out int passes)
    {
        bool changed = true;
        passes = -1;
        while (changed)
        {
            passes++;
            changed = false;
            for (int n = 0; n < _nodes; n++)
            {
                int on = 0, open = 0;
                foreach (var e in _nodeEdges[n])
                {
                    if (s.Edge[e] == 1) on++;
                    else if (s.Edge[e] == 0) open++;
                }
                if (on > _degree[n] || on + open < _degree[n]) return false;
                if (open == 0) continue;
                byte set = on == _degree[n] ? (byte)2 : on + open == _degree[n] ? (byte)1 : (byte)0;
                if (set == 0) continue;
                foreach (var e in _nodeEdges[n])
                    if (s.Edge[e] == 0) s.Edge[e] = set;
                changed = true;
            }

            for (int e = 0; e < _eu.Length; e++)
            {
                int u = _eu[e], v = _ev[e];
                int both = s.Mask[u] & s.Mask[v];
                if (s.Edge[e] == 1)
                {
                    if (both == 0) return false;
                    if (s.Mask[u] != both || s.Mask[v] != both) { s.Mask[u] = s.Mask[v] = both; changed = true; }
                }
                else if (s.Edge[e] == 0 && both == 0)
                {
                    s.Edge[e] = 2;
                    changed = true;
                }
            }

            foreach (var b in _board.Bridges)
            {
                int d = _board.DownNode(b);
                if (BitOperations.PopCount((uint)s.Mask[b]) == 1 && (s.Mask[d] & s.Mask[b]) != 0) { s.Mask[d] &= ~s.Mask[b]; changed = true; }
                if (BitOperations.PopCount((uint)s.Mask[d]) == 1 && (s.Mask[b] & s.Mask[d]) != 0) { s.Mask[b] &= ~s.Mask[d]; changed = true; }
                if (s.Mask[b] == 0 || s.Mask[d] == 0) return false;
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
            int bit = 1 << k;
            var (a, z) = _board.Dots[k];
            Reach(s, a, z, bit, _seenA);
            Reach(s, z, a, bit, _seenB);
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

    // Nodes a line of the colour could reach from one dot without passing through the other.
    private void Reach(State s, int from, int other, int bit, bool[] seen)
    {
        Array.Clear(seen);
        var queue = _queue;
        int head = 0, tail = 0;
        queue[tail++] = from;
        seen[from] = true;
        while (head < tail)
        {
            int n = queue[head++];
            if (n == other && n != from) continue;
            foreach (var e in _nodeEdges[n])
            {
                if (s.Edge[e] == 2) continue;
                int m = _eu[e] == n ? _ev[e] : _eu[e];
                if (seen[m] || (s.Mask[m] & bit) == 0) continue;
                seen[m] = true;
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
