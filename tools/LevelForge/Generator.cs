namespace PuzzleTrio.LevelForge;

/// <summary>What one level should look like.</summary>
internal sealed record LevelSpec(int Size, int MinColours, int MaxColours, int MinBridges, int MaxBridges);

/// <summary>A generated level and how it was made.</summary>
internal sealed record Forged(DotJoinLevel Level, int Seed, int Attempts, int Repairs);

/// <summary>
/// Grows a random cover of the board by lines, makes their ends the dots and repairs the board
/// until the solver proves the solution is the only one. Everything follows from the seed.
/// </summary>
internal sealed class Generator
{
    private const int MaxAttempts = 400;
    private const int MaxRepairs = 40;

    private readonly LevelSpec _spec;
    private readonly Random _rng;
    private readonly int _n;
    private readonly int _cells;

    private Generator(LevelSpec spec, int seed)
    {
        _spec = spec;
        _rng = new Random(seed);
        _n = spec.Size;
        _cells = _n * _n;
    }

    public static Forged Generate(LevelSpec spec, int seed)
    {
        var g = new Generator(spec, seed);
        int repairs = 0;
        for (int attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            var lines = g.Cover();
            if (lines == null) continue;
            var level = g.Repair(lines, ref repairs);
            if (level != null) return new Forged(level, seed, attempt, repairs);
        }
        throw new InvalidOperationException($"no unique {spec.Size} x {spec.Size} level from seed {seed} in {MaxAttempts} attempts");
    }

    // ---- the cover ----

    private bool[] _bridge = [];
    private int[] _owner = []; // line index + 1 per cell; bridge cells are owned by their two seed lines

    private List<List<int>>? Cover()
    {
        _bridge = new bool[_cells];
        _owner = new int[_cells];
        var lines = new List<List<int>>();
        if (!PlaceBridges(lines)) return null;

        double meanLength = (double)(_cells + _bridge.Count(b => b)) / ((_spec.MinColours + _spec.MaxColours) / 2.0);
        for (int k = 0; k < lines.Count; k++) Grow(lines[k], k + 1, Target(meanLength));

        while (true)
        {
            int start = FreeCellWithFewestFreeNeighbours();
            if (start < 0) break;
            var line = new List<int> { start };
            lines.Add(line);
            _owner[start] = lines.Count;
            Grow(line, lines.Count, Target(meanLength));
            if (line.Count == 1 && !Attach(lines, line)) return null;
        }

        lines.RemoveAll(l => l.Count == 0);
        Renumber(lines);
        while (lines.Count > _spec.MaxColours)
            if (!MergeAny(lines)) return null;
        while (lines.Count < _spec.MinColours)
            if (!SplitLongest(lines)) return null;
        return lines;
    }

    private int Target(double mean)
    {
        int lo = Math.Max(3, (int)(mean * 0.5)), hi = Math.Max(lo + 1, (int)(mean * 1.6));
        return _rng.Next(lo, hi + 1);
    }

    private bool PlaceBridges(List<List<int>> lines)
    {
        if (_spec.MaxBridges == 0) return true;
        int want = _rng.Next(_spec.MinBridges, _spec.MaxBridges + 1);
        var placed = new List<int>();
        for (int tries = 0; placed.Count < want && tries < 200; tries++)
        {
            int x = _rng.Next(1, _n - 1), y = _rng.Next(1, _n - 1);
            int c = x + y * _n;
            // Apart enough that the four cells around each bridge belong to it alone.
            if (placed.Any(p => Math.Abs(p % _n - x) + Math.Abs(p / _n - y) < 3 || (Math.Abs(p % _n - x) < 2 && Math.Abs(p / _n - y) < 2)))
                continue;
            placed.Add(c);
        }
        if (placed.Count < _spec.MinBridges) return false;
        foreach (var b in placed)
        {
            _bridge[b] = true;
            // One line across and one down, so both crossings exist from the start.
            var across = new List<int> { b - 1, b, b + 1 };
            var down = new List<int> { b - _n, b, b + _n };
            lines.Add(across);
            foreach (var c in across) if (c != b) _owner[c] = lines.Count;
            lines.Add(down);
            foreach (var c in down) if (c != b) _owner[c] = lines.Count;
        }
        return true;
    }

    private int FreeCellWithFewestFreeNeighbours()
    {
        int best = -1, bestFree = int.MaxValue, ties = 0;
        for (int c = 0; c < _cells; c++)
        {
            if (_owner[c] != 0 || _bridge[c]) continue;
            int free = FreeNeighbours(c);
            if (free < bestFree) { best = c; bestFree = free; ties = 1; }
            else if (free == bestFree && _rng.Next(++ties) == 0) best = c;
        }
        return best;
    }

    private int FreeNeighbours(int c)
    {
        int n = 0;
        foreach (var m in Neighbours(c)) if (_owner[m] == 0 && !_bridge[m]) n++;
        return n;
    }

    private IEnumerable<int> Neighbours(int c)
    {
        int x = c % _n, y = c / _n;
        if (y > 0) yield return c - _n;
        if (y < _n - 1) yield return c + _n;
        if (x > 0) yield return c - 1;
        if (x < _n - 1) yield return c + 1;
    }

    private bool Adjacent(int a, int b) => Math.Abs(a - b) == _n || (Math.Abs(a - b) == 1 && a / _n == b / _n);

    // Extends both ends in turn: straight steps are favoured, and a step never lands beside
    // another cell of the same line, which would offer the player a shortcut.
    private void Grow(List<int> line, int id, int target)
    {
        bool stuckHead = false, stuckTail = false;
        while (line.Count < target && !(stuckHead && stuckTail))
        {
            bool atTail = stuckHead || (!stuckTail && _rng.Next(2) == 0);
            if (!Step(line, id, atTail))
            {
                if (atTail) stuckTail = true; else stuckHead = true;
            }
        }
    }

    private bool Step(List<int> line, int id, bool atTail)
    {
        int end = atTail ? line[^1] : line[0];
        int before = line.Count > 1 ? (atTail ? line[^2] : line[1]) : -1;
        Span<int> options = stackalloc int[4];
        Span<int> weights = stackalloc int[4];
        int count = 0, total = 0;
        foreach (var m in Neighbours(end))
        {
            if (_owner[m] != 0 || _bridge[m]) continue;
            bool touches = false;
            foreach (var q in Neighbours(m))
                if (q != end && _owner[q] == id && !_bridge[q]) { touches = true; break; }
            if (touches) continue;
            int w = before >= 0 && m - end == end - before ? 3 : 1;
            // A cell left with no free neighbour would become a lone dot; take it now.
            if (FreeNeighbours(m) == 0) w += 4;
            options[count] = m;
            weights[count++] = w;
            total += w;
        }
        if (count == 0) return false;
        int pick = _rng.Next(total), i = 0;
        while (pick >= weights[i]) pick -= weights[i++];
        int cell = options[i];
        _owner[cell] = id;
        if (atTail) line.Add(cell); else line.Insert(0, cell);
        return true;
    }

    // A lone cell joins a neighbouring line's end, or splits a neighbouring line to become its end.
    private bool Attach(List<List<int>> lines, List<int> lone)
    {
        int cell = lone[0];
        var ends = new List<(List<int> Line, bool Tail)>();
        foreach (var m in Neighbours(cell))
        {
            if (_bridge[m] || _owner[m] == 0) continue;
            var q = lines[_owner[m] - 1];
            if (q == lone) continue;
            if (q[^1] == m) ends.Add((q, true));
            else if (q[0] == m) ends.Add((q, false));
        }
        if (ends.Count > 0)
        {
            var (q, tail) = ends[_rng.Next(ends.Count)];
            if (tail) q.Add(cell); else q.Insert(0, cell);
            _owner[cell] = _owner[q[tail ? ^2 : 1]];
            lone.Clear();
            return true;
        }

        var cuts = new List<(List<int> Line, int At)>();
        foreach (var m in Neighbours(cell))
        {
            if (_bridge[m] || _owner[m] == 0) continue;
            var q = lines[_owner[m] - 1];
            int i = q.IndexOf(m);
            // Keep q[..i] ending at m, followed by the lone cell; q[i+1..] becomes a line of its own.
            if (i >= 1 && q.Count - i - 1 >= 2 && !_bridge[q[i + 1]]) cuts.Add((q, i));
            else if (i >= 2 && i <= q.Count - 2 && !_bridge[q[i - 1]]) cuts.Add((q, -i));
        }
        if (cuts.Count == 0) return false;
        var (line, at) = cuts[_rng.Next(cuts.Count)];
        List<int> rest;
        if (at > 0)
        {
            rest = line.GetRange(at + 1, line.Count - at - 1);
            line.RemoveRange(at + 1, line.Count - at - 1);
            line.Add(cell);
        }
        else
        {
            at = -at;
            rest = line.GetRange(0, at);
            line.RemoveRange(0, at);
            line.Insert(0, cell);
        }
        lone.Clear();
        lines.Add(rest);
        Renumber(lines);
        return true;
    }

    private void Renumber(List<List<int>> lines)
    {
        for (int k = 0; k < lines.Count; k++)
            foreach (var c in lines[k])
                if (!_bridge[c]) _owner[c] = k + 1;
    }

    // Joins two lines whose ends touch; shorter lines first so lengths stay even.
    private bool MergeAny(List<List<int>> lines)
    {
        var order = Enumerable.Range(0, lines.Count).OrderBy(k => lines[k].Count).ThenBy(_ => _rng.Next()).ToList();
        foreach (var a in order)
        {
            var joins = JoinsOf(lines, a);
            if (joins.Count == 0) continue;
            var (b, aTail, bTail) = joins[_rng.Next(joins.Count)];
            lines[a] = Join(lines[a], aTail, lines[b], bTail);
            lines.RemoveAt(b);
            Renumber(lines);
            return true;
        }
        return false;
    }

    private List<(int Other, bool ATail, bool BTail)> JoinsOf(List<List<int>> lines, int a)
    {
        var result = new List<(int, bool, bool)>();
        var la = lines[a];
        for (int b = 0; b < lines.Count; b++)
        {
            if (b == a) continue;
            var lb = lines[b];
            // Two lines crossing the same bridge would become one line crossing itself.
            if (la.Any(c => _bridge[c] && lb.Contains(c))) continue;
            foreach (var aTail in new[] { false, true })
                foreach (var bTail in new[] { false, true })
                    if (Adjacent(aTail ? la[^1] : la[0], bTail ? lb[^1] : lb[0])) result.Add((b, aTail, bTail));
        }
        return result;
    }

    private static List<int> Join(List<int> a, bool aTail, List<int> b, bool bTail)
    {
        var first = aTail ? a : Enumerable.Reverse(a).ToList();
        var second = bTail ? Enumerable.Reverse(b).ToList() : b;
        return first.Concat(second).ToList();
    }

    private bool SplitLongest(List<List<int>> lines)
    {
        var longest = lines.OrderByDescending(l => l.Count).First();
        var cuts = Enumerable.Range(1, Math.Max(0, longest.Count - 3))
            .Where(i => !_bridge[longest[i]] && !_bridge[longest[i + 1]]).ToList();
        if (cuts.Count == 0) return false;
        int at = cuts[_rng.Next(cuts.Count)];
        lines.Add(longest.GetRange(at + 1, longest.Count - at - 1));
        longest.RemoveRange(at + 1, longest.Count - at - 1);
        Renumber(lines);
        return true;
    }

    // ---- uniqueness ----

    private DotJoinLevel? Repair(List<List<int>> lines, ref int repairs)
    {
        var bridges = Enumerable.Range(0, _cells).Where(c => _bridge[c]).ToArray();
        for (int round = 0; round <= MaxRepairs; round++)
        {
            var level = new DotJoinLevel(_n, bridges, lines.Select(l => l.ToArray()).ToArray());
            if (level.Validate() != null) return null;
            var check = UniquenessChecker.Check(level);
            if (check.Verdict == Verdict.Unique) return level;
            if (check.Verdict == Verdict.Unknown || round == MaxRepairs) return null;
            repairs++;
            if (!CutWhereTheyDiffer(lines, check.Other!)) return null;
            if (lines.Count > _spec.MaxColours) return null;
        }
        return null;
    }

    // Cuts a line at a cell the other solution routes differently, then joins one of the two
    // pieces to a line whose end touches it, so the colour count stays where it was if it can.
    private bool CutWhereTheyDiffer(List<List<int>> lines, int[][] other)
    {
        var otherNext = Links(other);
        var ownNext = Links(lines.Select(l => l.ToArray()).ToArray());
        var candidates = new List<(int Line, int At)>();
        for (int k = 0; k < lines.Count; k++)
        {
            var l = lines[k];
            for (int i = 1; i + 2 < l.Count; i++)
            {
                // Cut between l[i] and l[i+1]; both become dots, so neither may be a bridge.
                if (_bridge[l[i]] || _bridge[l[i + 1]]) continue;
                if (ownNext[l[i]] != otherNext[l[i]]) candidates.Add((k, i));
            }
        }
        if (candidates.Count == 0) return false;
        var (line, at) = candidates[_rng.Next(candidates.Count)];
        var whole = lines[line];
        var tail = whole.GetRange(at + 1, whole.Count - at - 1);
        whole.RemoveRange(at + 1, whole.Count - at - 1);
        lines.Add(tail);

        int[] pieces = [line, lines.Count - 1];
        var joins = new List<(int A, int B, bool ATail, bool BTail)>();
        foreach (var p in pieces)
            foreach (var (b, aTail, bTail) in JoinsOf(lines, p))
            {
                if (pieces.Contains(b)) continue;
                // Only the fresh ends: the cut cell of the head piece is its tail, of the tail piece its head.
                if (aTail != (p == line)) continue;
                joins.Add((p, b, aTail, bTail));
            }
        if (joins.Count > 0)
        {
            var (a, b, aTail, bTail) = joins[_rng.Next(joins.Count)];
            lines[a] = Join(lines[a], aTail, lines[b], bTail);
            lines.RemoveAt(b);
        }
        Renumber(lines);
        return true;
    }

    // For each cell, an undirected fingerprint of its two line neighbours (bridges excluded).
    private long[] Links(int[][] paths)
    {
        var links = new long[_cells];
        foreach (var p in paths)
            for (int i = 0; i < p.Length; i++)
            {
                if (_bridge[p[i]]) continue;
                int a = i > 0 ? p[i - 1] : -1, b = i + 1 < p.Length ? p[i + 1] : -1;
                if (a > b) (a, b) = (b, a);
                links[p[i]] = ((long)(a + 1) << 32) | (uint)(b + 1);
            }
        return links;
    }
}
