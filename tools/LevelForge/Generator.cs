using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

/// <summary>What one level should look like.</summary>
internal sealed record LevelSpec(int Size, int MinColours, int MaxColours, int MinBridges, int MaxBridges)
{
    /// <summary>From this size on a level must need at least one trial; smaller boards are the warm-up.</summary>
    public bool NeedsTrial => Size >= 8;
}

/// <summary>A generated level and how it was made.</summary>
internal sealed record Forged(DotJoinLevel Level, int Seed, int Attempts, int Repairs);

/// <summary>
/// Covers the board with lines that never run beside themselves (a cell of a line touches only
/// the cells before and after it), by starting from single cells and joining line ends, shortest
/// lines first, down to the colour count. The ends become the dots. A board with a second
/// solution under the game's rules is cut where the two differ and joined again; one that forced
/// moves alone settle (on larger boards) is thrown away. Everything follows from the seed.
/// </summary>
internal sealed class Generator
{
    private const int MaxAttempts = 3000;
    private const int MaxRepairs = 12;
    private const int GuessCap = 2000;
    private const int Candidates = 2;
    // A line over a bridge keeps a cell or two off it at each end, so the crossing is not plain to see.
    private const int MinBridgeLine = 5;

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

    public static Forged Generate(LevelSpec spec, int seed) => Generate(spec, seed, out _);

    public static Forged Generate(LevelSpec spec, int seed, out Difficulty rating)
    {
        var g = new Generator(spec, seed);
        int repairs = 0;
        (DotJoinLevel Level, int Attempt, Difficulty Rating)? best = null, fallback = null;
        int found = 0;
        for (int attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            int target = g._rng.Next(spec.MinColours, spec.MaxColours + 1);
            var lines = g.Cover(target);
            if (lines == null) { g._noCover++; continue; }
            var level = g.Repair(lines, target, ref repairs, out var r);
            if (level == null) { g._noRepair++; continue; }
            if (!spec.NeedsTrial || !r!.NoTrial)
            {
                // Of a few good boards, the one forced moves settle least: made puzzles leave
                // little to forced moves alone.
                if (best == null || r!.ForcedPercent < best.Value.Rating.ForcedPercent) best = (level, attempt, r!);
                if (++found < (spec.NeedsTrial ? Candidates : 1)) continue;
                break;
            }
            fallback ??= (level, attempt, r!);
            // A board that forced moves settle is kept only when no other turns up for long.
            if (attempt >= MaxAttempts / 3) break;
        }
        var chosen = best ?? fallback ?? throw new InvalidOperationException(
            $"no unique {spec.Size} x {spec.Size} level from seed {seed} in {MaxAttempts} attempts ({g._noCover} without a cover, {g._noRepair} not repaired)");
        rating = chosen.Rating;
        return new Forged(chosen.Level, seed, chosen.Attempt, repairs);
    }

    // ---- the cover ----

    private int _noCover, _noRepair;
    private bool[] _bridge = [];
    // The lines through each cell (a bridge has two), by line id; -1 for none.
    private int[] _own1 = [], _own2 = [];
    private List<List<int>?> _lines = [];
    // The join a repair just cut, which the merge after it must not make again.
    private (int, int) _cut = (-1, -1);

    private List<List<int>>? Cover(int target)
    {
        _bridge = new bool[_cells];
        _own1 = new int[_cells];
        _own2 = new int[_cells];
        Array.Fill(_own1, -1);
        Array.Fill(_own2, -1);
        _lines = [];
        if (!PlaceBridges()) return null;
        for (int c = 0; c < _cells; c++)
            if (_own1[c] < 0 && !_bridge[c]) AddLine([c]);
        if (!MergeDown(target)) return null;
        return Compact();
    }

    private int AddLine(List<int> cells)
    {
        int id = _lines.Count;
        _lines.Add(cells);
        foreach (var c in cells) Own(c, id);
        return id;
    }

    private void Own(int c, int id)
    {
        if (_own1[c] < 0) _own1[c] = id;
        else _own2[c] = id;
    }

    private bool Owns(int c, int id) => _own1[c] == id || _own2[c] == id;

    private bool PlaceBridges()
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
            AddLine([b - 1, b, b + 1]);
            AddLine([b - _n, b, b + _n]);
        }
        return true;
    }

    private IEnumerable<int> Neighbours(int c)
    {
        int x = c % _n, y = c / _n;
        if (y > 0) yield return c - _n;
        if (y < _n - 1) yield return c + _n;
        if (x > 0) yield return c - 1;
        if (x < _n - 1) yield return c + 1;
    }

    private int Live => _lines.Count(l => l != null);

    // Joins line ends until the target count is reached: the shortest line that can join goes
    // first. When no two ends meet, a line end takes over a neighbouring line from the cell it
    // touches (the rest of that line stays a line of its own), which moves the ends about.
    private bool MergeDown(int target)
    {
        int live = Live;
        var joins = new List<(int A, bool ATail, int B, bool BTail)>();
        var order = new List<int>();
        for (int step = 0; live > target; step++)
        {
            if (step > 400 * _n) return false;
            order.Clear();
            for (int k = 0; k < _lines.Count; k++) if (_lines[k] != null) order.Add(k);
            Shuffle(order);
            order.Sort((x, y) => _lines[x]!.Count.CompareTo(_lines[y]!.Count));
            bool merged = false;
            foreach (var a in order)
            {
                joins.Clear();
                JoinsOf(a, joins);
                if (joins.Count == 0) continue;
                var j = joins[_rng.Next(joins.Count)];
                Join(j.A, j.ATail, j.B, j.BTail);
                live--;
                merged = true;
                break;
            }
            if (!merged) Shift(order);
        }
        return true;
    }

    private void Shuffle(List<int> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = _rng.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    // One end of a line (short lines more often) steps onto a middle cell of a neighbouring line
    // and takes that line's cells from there to one of its ends.
    private void Shift(List<int> bySize)
    {
        for (int tries = 0; tries < 20; tries++)
        {
            // Short lines are the ones that need to grow.
            int a = bySize[(int)(bySize.Count * Math.Pow(_rng.NextDouble(), 2))];
            var la = _lines[a]!;
            bool aTail = _rng.Next(2) == 0;
            int end = aTail ? la[^1] : la[0];
            var near = Neighbours(end).ToList();
            int m = near[_rng.Next(near.Count)];
            if (_bridge[m]) continue;
            int b = _own1[m];
            if (b < 0 || b == a) continue;
            var lb = _lines[b]!;
            int i = lb.IndexOf(m);
            if (i == 0 || i == lb.Count - 1) continue;
            bool toTail = _rng.Next(2) == 0;
            // The cell left behind becomes an end, so it may not be a bridge.
            if (_bridge[toTail ? lb[i - 1] : lb[i + 1]]) continue;
            var moved = toTail ? lb.GetRange(i, lb.Count - i) : Enumerable.Reverse(lb.GetRange(0, i + 1)).ToList();
            if (!CanTake(a, end, moved)) continue;
            if (toTail) lb.RemoveRange(i, lb.Count - i); else lb.RemoveRange(0, i + 1);
            if (!aTail) la.Reverse();
            la.AddRange(moved);
            foreach (var c in moved)
            {
                if (_own1[c] == b) _own1[c] = a;
                if (_own2[c] == b) _own2[c] = a;
            }
            return;
        }
    }

    // Whether the cells, joined after the line's end, keep it off itself and off a bridge it crosses.
    private bool CanTake(int a, int end, List<int> cells)
    {
        foreach (var x in cells)
        {
            if (Owns(x, a)) return false;
            foreach (var y in Neighbours(x))
                if (Owns(y, a) && !(x == cells[0] && y == end)) return false;
        }
        // The moved cells must not touch one another either (they were one line, so they do not).
        return true;
    }

    private void JoinsOf(int a, List<(int, bool, int, bool)> joins)
    {
        var la = _lines[a]!;
        foreach (var aTail in la.Count == 1 ? [true] : new[] { false, true })
        {
            int end = aTail ? la[^1] : la[0];
            foreach (var m in Neighbours(end))
            {
                if (_bridge[m]) continue;
                int b = _own1[m];
                if (b < 0 || b == a) continue;
                var lb = _lines[b]!;
                bool bTail;
                if (lb[^1] == m) bTail = true;
                else if (lb[0] == m) bTail = false;
                else continue;
                if (CanJoin(a, end, b, m)) joins.Add((a, aTail, b, bTail));
            }
        }
    }

    // Joined at (ea, eb), the line must not run beside itself nor cross the same bridge twice.
    private bool CanJoin(int a, int ea, int b, int eb)
    {
        if ((ea, eb) == _cut || (eb, ea) == _cut) return false;
        foreach (var x in _lines[b]!)
        {
            if (Owns(x, a)) return false;
            foreach (var y in Neighbours(x))
                if (Owns(y, a) && !(x == eb && y == ea)) return false;
        }
        return true;
    }

    private void Join(int a, bool aTail, int b, bool bTail)
    {
        var la = _lines[a]!;
        var lb = _lines[b]!;
        if (!aTail) la.Reverse();
        if (bTail) lb.Reverse();
        la.AddRange(lb);
        foreach (var c in lb)
        {
            if (_own1[c] == b) _own1[c] = a;
            if (_own2[c] == b) _own2[c] = a;
        }
        _lines[b] = null;
    }

    // The live lines in order, renumbered from 0; null when one is too short.
    private List<List<int>>? Compact()
    {
        var result = new List<List<int>>();
        foreach (var l in _lines)
        {
            if (l == null) continue;
            int min = l.Any(c => _bridge[c]) ? MinBridgeLine : Quality.MinLine;
            if (l.Count < min) return null;
            result.Add(l);
        }
        Rebuild(result);
        return result;
    }

    private void Rebuild(List<List<int>> lines)
    {
        _lines = lines.Select(l => (List<int>?)l).ToList();
        Array.Fill(_own1, -1);
        Array.Fill(_own2, -1);
        for (int k = 0; k < lines.Count; k++)
            foreach (var c in lines[k]) Own(c, k);
    }

    // ---- uniqueness ----

    private DotJoinLevel? Repair(List<List<int>> lines, int target, ref int repairs, out Difficulty? rating)
    {
        rating = null;
        var bridges = Enumerable.Range(0, _cells).Where(c => _bridge[c]).ToArray();
        for (int round = 0; round <= MaxRepairs; round++)
        {
            var level = new DotJoinLevel(_n, bridges, lines.Select(l => l.ToArray()).ToArray());
            if (level.Validate() != null || Quality.Faults(level).Count > 0) return null;
            // The deduction solver is fast and settles most boards; only what it proves unique
            // under its own rules goes to the constraint solver for the game's rules.
            var r = Deducer.Rate(Board.Of(level), GuessCap);
            // A board the deduction solver cannot settle in that many guesses is no player's puzzle.
            if (r == null) return null;
            int[][]? other = r.Second;
            if (other == null)
            {
                var check = UniquenessChecker.Check(level);
                if (check.Verdict == Verdict.Unique)
                {
                    rating = r;
                    return level;
                }
                if (check.Verdict == Verdict.Unknown) return null;
                other = check.Other;
            }
            if (round == MaxRepairs) return null;
            repairs++;
            if (!CutWhereTheyDiffer(lines, other!)) return null;
            Rebuild(lines);
            bool merged = MergeDown(target);
            _cut = (-1, -1);
            if (!merged) return null;
            var compact = Compact();
            if (compact == null) return null;
            lines = compact;
        }
        return null;
    }

    // Cuts a line at a cell the other solution routes differently; the pieces are joined again by the next merge.
    private bool CutWhereTheyDiffer(List<List<int>> lines, int[][] other)
    {
        var otherNext = Links(other);
        var ownNext = Links(lines.Select(l => l.ToArray()).ToArray());
        var candidates = new List<(int Line, int At)>();
        for (int k = 0; k < lines.Count; k++)
        {
            var l = lines[k];
            for (int i = 0; i + 1 < l.Count; i++)
            {
                // Cut between l[i] and l[i+1]; both become ends, so neither may be a bridge.
                if (_bridge[l[i]] || _bridge[l[i + 1]]) continue;
                if (ownNext[l[i]] != otherNext[l[i]] || ownNext[l[i + 1]] != otherNext[l[i + 1]]) candidates.Add((k, i));
            }
        }
        if (candidates.Count == 0) return false;
        var (line, at) = candidates[_rng.Next(candidates.Count)];
        var whole = lines[line];
        var tail = whole.GetRange(at + 1, whole.Count - at - 1);
        whole.RemoveRange(at + 1, whole.Count - at - 1);
        lines.Add(tail);
        _cut = (whole[^1], tail[0]);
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
