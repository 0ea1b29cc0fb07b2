namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>What the puzzle of one weekday looks like.</summary>
public sealed record DailySpec(int Size, int MinColours, int MaxColours, int MinBridges, int MaxBridges);

/// <summary>A puzzle of the day: the date, its kind, the level and which sub-seed made it.</summary>
public sealed record DailyBoard(DateOnly Date, bool Bridges, DotJoinLevel Level, int SubSeed, int Repairs)
{
    /// <summary>The level record, in the form of a plain or a bridge chapter.</summary>
    public string Record => Level.Format(Bridges);
}

/// <summary>
/// The puzzles of the day, made from the date alone, so every player gets the same two boards on a
/// date: a plain one and one with bridges, growing through the week.
/// </summary>
/// <remarks>
/// Two editions, chosen by the date. Before <see cref="SecondEdition"/> sizes, Monday to Sunday, are
/// plain 5, 6, 6, 7, 8, 9, 10 and bridges 6, 7, 7, 8, 9, 9, 10, proven by the frozen
/// <see cref="PathGrowthSolver"/> with repairs; from it plain 6 to 12 and bridges 7 to 12, proven by
/// <see cref="DotJoinSolver"/> without repairs (a cover it cannot settle in a few hundred choices is
/// passed over). A board has at most 0.85 × its side colours (rounded up; three more at 11 and 12, four
/// with bridges), no line shorter than three cells (four over a bridge) and no line that runs beside
/// itself. The seed is the date's day number (days since 1 January of year 1) doubled, plus 1 for the
/// bridge kind, put through <see cref="DailyRandom.Mix"/>; sub-seed i of it is
/// Mix(seed + i × 0x9E3779B97F4A7C15). A sub-seed grows a cover of the board by lines; when the solver
/// finds it not unique the next sub-seed starts afresh. Nothing here may change once shipped, nor
/// may either solver's search: a date's board is part of the game's promise that every player and
/// every later version see the same puzzle. A change needs a new edition from a later Monday.
/// </remarks>
public static class DailyPuzzle
{
    public const int MaxSubSeeds = 10_000;
    private const int MaxRepairs = 12;
    // Far above what a sound board needs, so a rare runaway proof moves on to the next sub-seed.
    private const long StepBudget = 40_000;
    // A board the second edition's solver cannot settle in this many choices is passed over: a proof
    // that short is also what keeps 12 x 12 within a second.
    private const long SecondStepBudget = 600;

    /// <summary>The first day of the second edition: larger boards, proven by <see cref="DotJoinSolver"/>.</summary>
    public static readonly DateOnly SecondEdition = new(2027, 1, 11);

    // The first edition, frozen: 10 x 10 was as far as its solver reached in a second.
    private static readonly int[] PlainSizes = [5, 6, 6, 7, 8, 9, 10];
    private static readonly int[] BridgeSizes = [6, 7, 7, 8, 9, 9, 10];
    private static readonly (int Min, int Max)[] BridgeCounts = [(1, 2), (1, 2), (1, 2), (2, 3), (2, 3), (2, 3), (2, 4)];

    private static readonly int[] SecondPlainSizes = [6, 7, 8, 9, 10, 11, 12];
    private static readonly int[] SecondBridgeSizes = [7, 8, 9, 10, 11, 12, 12];
    private static readonly (int Min, int Max)[] SecondBridgeCounts = [(1, 2), (1, 2), (1, 2), (2, 3), (2, 3), (2, 3), (2, 3)];

    /// <summary>Monday 0 to Sunday 6.</summary>
    public static int WeekdayIndex(DateOnly date) => ((int)date.DayOfWeek + 6) % 7;

    public static DailySpec SpecFor(DateOnly date, bool bridges)
    {
        int day = WeekdayIndex(date);
        bool second = date >= SecondEdition;
        int size = bridges ? (second ? SecondBridgeSizes : BridgeSizes)[day] : (second ? SecondPlainSizes : PlainSizes)[day];
        int max = (85 * size + 99) / 100;
        // More, shorter lines keep a large board's proof short; each bridge also starts two short
        // lines that a large board cannot always merge away.
        if (second && size >= 11) max += bridges ? 4 : 3;
        int min = (60 * size + 99) / 100;
        var (bMin, bMax) = bridges ? (second ? SecondBridgeCounts : BridgeCounts)[day] : (0, 0);
        return new DailySpec(size, min, max, bMin, bMax);
    }

    public static ulong Seed(DateOnly date, bool bridges) => DailyRandom.Mix((ulong)date.DayNumber * 2 + (bridges ? 1UL : 0UL));

    public static ulong SubSeed(ulong seed, int index) => DailyRandom.Mix(seed + (ulong)index * 0x9E3779B97F4A7C15UL);

    /// <summary>The puzzle of a date; null only if no sub-seed gave a unique board (never seen for any date tested).</summary>
    public static DailyBoard? Make(DateOnly date, bool bridges)
    {
        var spec = SpecFor(date, bridges);
        ulong seed = Seed(date, bridges);
        for (int i = 0; i < MaxSubSeeds; i++)
        {
            var forge = new Forge(spec, new DailyRandom(SubSeed(seed, i)), date >= SecondEdition);
            if (forge.Make() is { } level) return new DailyBoard(date, bridges, level, i, forge.Repairs);
        }
        return null;
    }

    /// <summary>Null when the level keeps the daily rules (size, colours, line length, no line beside itself), else the first fault.</summary>
    public static string? CheckRules(DotJoinLevel level, DailySpec spec)
    {
        if (level.Size != spec.Size) return $"size {level.Size}, not {spec.Size}";
        if (level.Colours > spec.MaxColours) return $"{level.Colours} colours, at most {spec.MaxColours}";
        if (level.Bridges.Length < spec.MinBridges || level.Bridges.Length > spec.MaxBridges)
            return $"{level.Bridges.Length} bridges, not {spec.MinBridges} to {spec.MaxBridges}";
        var isBridge = new bool[level.Size * level.Size];
        foreach (var b in level.Bridges) isBridge[b] = true;
        for (int k = 0; k < level.Paths.Length; k++)
        {
            if (level.Paths[k].Length < 3) return $"colour {k + 1} has {level.Paths[k].Length} cells";
            // Dot, bridge, dot would show the crossing outright.
            if (level.Paths[k].Length < 4 && level.Paths[k].Any(c => isBridge[c])) return $"colour {k + 1} crosses a bridge in {level.Paths[k].Length} cells";
            if (BesideItself(level.Paths[k], level.Size, isBridge)) return $"colour {k + 1} runs beside itself";
        }
        return level.Validate();
    }

    /// <summary>Two plain cells of the line touch without following each other on it.</summary>
    public static bool BesideItself(IReadOnlyList<int> line, int size, bool[] isBridge)
    {
        var at = new Dictionary<int, int>(line.Count);
        for (int i = 0; i < line.Count; i++) at[line[i]] = i;
        for (int i = 0; i < line.Count; i++)
        {
            int c = line[i];
            if (isBridge[c]) continue;
            int x = c % size;
            // Right and down neighbours cover every touching pair once.
            if (x < size - 1 && !isBridge[c + 1] && at.TryGetValue(c + 1, out int j) && Math.Abs(i - j) != 1) return true;
            if (c + size < size * size && !isBridge[c + size] && at.TryGetValue(c + size, out j) && Math.Abs(i - j) != 1) return true;
        }
        return false;
    }

    /// <summary>One sub-seed's attempt: a cover of the board by lines, then repairs until it is unique.</summary>
    private sealed class Forge
    {
        private readonly DailySpec _spec;
        private readonly DailyRandom _rng;
        private readonly int _n;
        private readonly int _cells;
        private readonly bool[] _bridge;
        // Line index + 1 per plain cell; bridge cells belong to two lines and are not marked.
        private readonly int[] _owner;
        private readonly List<List<int>> _lines = new();

        public int Repairs { get; private set; }

        private readonly bool _second;

        public Forge(DailySpec spec, DailyRandom rng, bool second)
        {
            _second = second;
            _spec = spec;
            _rng = rng;
            _n = spec.Size;
            _cells = _n * _n;
            _bridge = new bool[_cells];
            _owner = new int[_cells];
        }

        public DotJoinLevel? Make()
        {
            if (!Cover()) return null;
            var bridges = new List<int>();
            for (int c = 0; c < _cells; c++) if (_bridge[c]) bridges.Add(c);
            for (int round = 0; round <= MaxRepairs; round++)
            {
                var level = new DotJoinLevel(_n, bridges.ToArray(), _lines.Select(l => l.ToArray()).ToArray());
                if (CheckRules(level, _spec) != null) return null;
                if (_second) return DotJoinSolver.Solve(level, 2, SecondStepBudget).Verdict == DotJoinVerdict.Unique ? level : null;
                var result = PathGrowthSolver.Solve(level, 2, StepBudget);
                if (result.Verdict == DotJoinVerdict.Unique) return level;
                if (result.Verdict != DotJoinVerdict.Several || round == MaxRepairs) return null;
                var other = result.Solutions.FirstOrDefault(s => !Same(s, level.Paths));
                if (other == null || !CutWhereTheyDiffer(other)) return null;
                Repairs++;
            }
            return null;
        }

        // ---- the cover ----

        private bool Cover()
        {
            if (!PlaceBridges()) return false;
            // Every bridge is a cell of two lines.
            // The mean line length is twice the cells over the sum of the colour bounds.
            int cellsTwice = 2 * (_cells + _lines.Count / 2), bounds = _spec.MinColours + _spec.MaxColours;
            double mean = (double)(_cells + _lines.Count / 2) / (bounds / 2.0);
            for (int k = 0; k < _lines.Count; k++) Grow(k, Target(mean, cellsTwice, bounds));
            while (true)
            {
                int start = FreeCellWithFewestFreeNeighbours();
                if (start < 0) break;
                _lines.Add(new List<int> { start });
                _owner[start] = _lines.Count;
                Grow(_lines.Count - 1, Target(mean, cellsTwice, bounds));
            }
            for (int k = 0; k < _lines.Count; k++)
            {
                if (_lines[k].Count >= 3) continue;
                if (!Absorb(k)) return false;
                k = -1; // indices moved; look again from the start
            }
            while (_lines.Count > _spec.MaxColours)
                if (!MergeAny()) return false;
            while (_lines.Count < _spec.MinColours)
                if (!SplitLongest()) return false;
            return true;
        }

        // Half to 1.6 times the mean; the second edition reckons it in whole numbers, so no machine's
        // rounding can move a board.
        private int Target(double mean, int cellsTwice, int bounds)
        {
            int lo = Math.Max(3, _second ? cellsTwice / (2 * bounds) : (int)(mean * 0.5));
            int hi = Math.Max(lo + 1, _second ? 16 * cellsTwice / (10 * bounds) : (int)(mean * 1.6));
            return _rng.Between(lo, hi);
        }

        private bool PlaceBridges()
        {
            if (_spec.MaxBridges == 0) return true;
            int want = _rng.Between(_spec.MinBridges, _spec.MaxBridges);
            var placed = new List<int>();
            for (int tries = 0; placed.Count < want && tries < 200; tries++)
            {
                int x = _rng.Between(1, _n - 2), y = _rng.Between(1, _n - 2);
                // Apart enough that the four cells around a bridge are its own.
                bool near = false;
                foreach (var p in placed)
                {
                    int dx = Math.Abs(p % _n - x), dy = Math.Abs(p / _n - y);
                    if (dx + dy < 3 || (dx < 2 && dy < 2)) near = true;
                }
                if (!near) placed.Add(x + y * _n);
            }
            if (placed.Count < _spec.MinBridges) return false;
            foreach (var b in placed)
            {
                _bridge[b] = true;
                AddLine([b - 1, b, b + 1]);
                AddLine([b - _n, b, b + _n]);
            }
            return true;
        }

        private void AddLine(List<int> line)
        {
            _lines.Add(line);
            foreach (var c in line) if (!_bridge[c]) _owner[c] = _lines.Count;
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
            int count = 0;
            int x = c % _n, y = c / _n;
            if (y > 0 && Free(c - _n)) count++;
            if (y < _n - 1 && Free(c + _n)) count++;
            if (x > 0 && Free(c - 1)) count++;
            if (x < _n - 1 && Free(c + 1)) count++;
            return count;
        }

        private bool Free(int c) => _owner[c] == 0 && !_bridge[c];

        private int Neighbours(int c, Span<int> into)
        {
            int count = 0, x = c % _n, y = c / _n;
            if (y > 0) into[count++] = c - _n;
            if (y < _n - 1) into[count++] = c + _n;
            if (x > 0) into[count++] = c - 1;
            if (x < _n - 1) into[count++] = c + 1;
            return count;
        }

        private bool Adjacent(int a, int b) => Math.Abs(a - b) == _n || (Math.Abs(a - b) == 1 && a / _n == b / _n);

        // Extends both ends in turn, favouring straight steps and never stepping beside the line itself.
        private void Grow(int k, int target)
        {
            var line = _lines[k];
            bool stuckHead = false, stuckTail = false;
            while (line.Count < target && !(stuckHead && stuckTail))
            {
                bool atTail = stuckHead || (!stuckTail && _rng.Next(2) == 0);
                if (!Step(line, k + 1, atTail))
                {
                    if (atTail) stuckTail = true; else stuckHead = true;
                }
            }
        }

        private bool Step(List<int> line, int id, bool atTail)
        {
            int end = atTail ? line[^1] : line[0];
            int before = line.Count > 1 ? (atTail ? line[^2] : line[1]) : -1;
            // A line may not grow out of a bridge sideways: the cell after a bridge keeps its axis.
            if (_bridge[end]) return false;
            Span<int> around = stackalloc int[4];
            Span<int> next = stackalloc int[4];
            Span<int> options = stackalloc int[4];
            Span<int> weights = stackalloc int[4];
            int count = 0, total = 0;
            int nAround = Neighbours(end, around);
            for (int i = 0; i < nAround; i++)
            {
                int m = around[i];
                if (!Free(m)) continue;
                bool touches = false;
                int nNext = Neighbours(m, next);
                for (int j = 0; j < nNext; j++)
                    if (next[j] != end && _owner[next[j]] == id && !_bridge[next[j]]) { touches = true; break; }
                if (touches) continue;
                int w = before >= 0 && m - end == end - before ? 3 : 1;
                // A cell left with no free neighbour would become a lone dot; take it now.
                if (FreeNeighbours(m) == 0) w += 4;
                options[count] = m;
                weights[count++] = w;
                total += w;
            }
            if (count == 0) return false;
            int pick = _rng.Next(total), o = 0;
            while (pick >= weights[o]) pick -= weights[o++];
            int cell = options[o];
            _owner[cell] = id;
            if (atTail) line.Add(cell); else line.Insert(0, cell);
            return true;
        }

        private void Renumber()
        {
            for (int k = 0; k < _lines.Count; k++)
                foreach (var c in _lines[k])
                    if (!_bridge[c]) _owner[c] = k + 1;
        }

        private bool SharesBridge(List<int> a, List<int> b)
        {
            foreach (var c in a) if (_bridge[c] && b.Contains(c)) return true;
            return false;
        }

        private bool Beside(List<int> line) => BesideItself(line, _n, _bridge);

        // The ways two lines join end to end into one line that keeps the rules.
        private List<List<int>> Joins(List<int> a, List<int> b)
        {
            var result = new List<List<int>>();
            if (SharesBridge(a, b)) return result;
            foreach (var aTail in new[] { false, true })
                foreach (var bHead in new[] { true, false })
                {
                    int ea = aTail ? a[^1] : a[0], eb = bHead ? b[0] : b[^1];
                    if (_bridge[ea] || _bridge[eb] || !Adjacent(ea, eb)) continue;
                    var joined = new List<int>(a.Count + b.Count);
                    if (aTail) joined.AddRange(a); else for (int i = a.Count - 1; i >= 0; i--) joined.Add(a[i]);
                    if (bHead) joined.AddRange(b); else for (int i = b.Count - 1; i >= 0; i--) joined.Add(b[i]);
                    if (!Beside(joined)) result.Add(joined);
                }
            return result;
        }

        // A line of one or two cells joins a neighbouring line, or takes over the end of one.
        private bool Absorb(int k)
        {
            var shortLine = _lines[k];
            var options = new List<(int Other, List<int> Joined)>();
            for (int b = 0; b < _lines.Count; b++)
            {
                if (b == k) continue;
                foreach (var j in Joins(_lines[b], shortLine)) options.Add((b, j));
            }
            if (options.Count > 0)
            {
                var (other, joined) = options[_rng.Next(options.Count)];
                _lines[other] = joined;
                _lines.RemoveAt(k);
                Renumber();
                return true;
            }

            // Cut a neighbouring line next to the short one: its cut-off part stays a line of its own.
            var cuts = new List<(int Other, List<int> Keep, List<int> Tail)>();
            foreach (var c in shortLine)
            {
                if (_bridge[c]) continue;
                for (int b = 0; b < _lines.Count; b++)
                {
                    if (b == k) continue;
                    var q = _lines[b];
                    for (int i = 1; i < q.Count - 1; i++)
                    {
                        if (!Adjacent(q[i], c) || _bridge[q[i]]) continue;
                        // q[..i] then the short line; q[i+1..] alone. And the mirror of it.
                        TryCut(cuts, b, q.GetRange(0, i + 1), q.GetRange(i + 1, q.Count - i - 1), shortLine);
                        var rev = Enumerable.Reverse(q).ToList();
                        int ri = q.Count - 1 - i;
                        TryCut(cuts, b, rev.GetRange(0, ri + 1), rev.GetRange(ri + 1, rev.Count - ri - 1), shortLine);
                    }
                }
            }
            if (cuts.Count == 0) return false;
            var (o, keep, rest) = cuts[_rng.Next(cuts.Count)];
            _lines[o] = keep;
            _lines.Add(rest);
            _lines.RemoveAt(k);
            Renumber();
            return true;
        }

        private void TryCut(List<(int, List<int>, List<int>)> cuts, int b, List<int> keep, List<int> rest, List<int> shortLine)
        {
            if (rest.Count < 3 || _bridge[rest[0]] || _bridge[keep[^1]]) return;
            foreach (var j in Joins(keep, shortLine))
                if (j.Count >= 3 && j[0] == keep[0]) { cuts.Add((b, j, rest)); return; }
        }

        // Joins two lines whose ends touch; shorter lines first so lengths stay even.
        private bool MergeAny()
        {
            var order = Enumerable.Range(0, _lines.Count).Select(k => (k, r: _rng.Next(1 << 20)))
                .OrderBy(t => _lines[t.k].Count).ThenBy(t => t.r).Select(t => t.k).ToList();
            foreach (var a in order)
            {
                var options = new List<(int Other, List<int> Joined)>();
                for (int b = 0; b < _lines.Count; b++)
                    if (b != a) foreach (var j in Joins(_lines[a], _lines[b])) options.Add((b, j));
                if (options.Count == 0) continue;
                var (other, joined) = options[_rng.Next(options.Count)];
                _lines[a] = joined;
                _lines.RemoveAt(other);
                Renumber();
                return true;
            }
            return false;
        }

        private bool SplitLongest()
        {
            var longest = _lines.OrderByDescending(l => l.Count).First();
            var cuts = new List<int>();
            // Cut between longest[at] and longest[at + 1]; both pieces keep at least three cells.
            for (int at = 2; at + 3 < longest.Count; at++)
                if (!_bridge[longest[at]] && !_bridge[longest[at + 1]]) cuts.Add(at);
            if (cuts.Count == 0) return false;
            int cut = cuts[_rng.Next(cuts.Count)];
            _lines.Add(longest.GetRange(cut + 1, longest.Count - cut - 1));
            longest.RemoveRange(cut + 1, longest.Count - cut - 1);
            Renumber();
            return true;
        }

        // ---- uniqueness ----

        private static bool Same(int[][] a, int[][] b)
        {
            for (int k = 0; k < a.Length; k++)
            {
                var x = a[k];
                var y = b[k];
                if (x.Length != y.Length) return false;
                bool forward = x[0] == y[0];
                for (int i = 0; i < x.Length; i++)
                    if (x[i] != (forward ? y[i] : y[^(i + 1)])) return false;
            }
            return true;
        }

        // Cuts a line where the other solution goes another way, then joins one of the two pieces to
        // a line whose end touches it, so the colour count stays where it was when it can.
        private bool CutWhereTheyDiffer(int[][] other)
        {
            var theirs = Links(other);
            var ours = Links(_lines.Select(l => l.ToArray()).ToArray());
            var candidates = new List<(int Line, int At)>();
            for (int k = 0; k < _lines.Count; k++)
            {
                var l = _lines[k];
                for (int i = 2; i + 3 < l.Count; i++)
                {
                    if (_bridge[l[i]] || _bridge[l[i + 1]]) continue;
                    if (ours[l[i]] != theirs[l[i]] || ours[l[i + 1]] != theirs[l[i + 1]]) candidates.Add((k, i));
                }
            }
            if (candidates.Count == 0) return false;
            var (line, at) = candidates[_rng.Next(candidates.Count)];
            var whole = _lines[line];
            var tail = whole.GetRange(at + 1, whole.Count - at - 1);
            whole.RemoveRange(at + 1, whole.Count - at - 1);
            _lines.Add(tail);
            int tailIndex = _lines.Count - 1;

            var joins = new List<(int Piece, int Other, List<int> Joined)>();
            foreach (var p in new[] { line, tailIndex })
                for (int b = 0; b < _lines.Count; b++)
                {
                    if (b == line || b == tailIndex) continue;
                    foreach (var j in Joins(_lines[p], _lines[b]))
                    {
                        // Only at the fresh end: the head piece's tail or the tail piece's head.
                        var piece = _lines[p];
                        int fresh = p == line ? piece[^1] : piece[0];
                        if (!IsJoinAt(j, piece, fresh)) continue;
                        joins.Add((p, b, j));
                    }
                }
            if (joins.Count > 0)
            {
                var (piece, b, joined) = joins[_rng.Next(joins.Count)];
                _lines[piece] = joined;
                _lines.RemoveAt(b);
            }
            Renumber();
            return _lines.Count <= _spec.MaxColours;
        }

        // The joined line continues from the piece's fresh end into the other line.
        private static bool IsJoinAt(List<int> joined, List<int> piece, int fresh)
        {
            int i = joined.IndexOf(fresh);
            if (i < 0) return false;
            // The fresh end sits at the seam: its neighbour on the joined line is not from the piece.
            bool seamAfter = i + 1 < joined.Count && !piece.Contains(joined[i + 1]);
            bool seamBefore = i > 0 && !piece.Contains(joined[i - 1]);
            return seamAfter || seamBefore;
        }

        // For each plain cell, its two neighbours on its line, as one number.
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
}
