using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

/// <summary>
/// A set of plain levels made another way than the shipped ones, to set them beside and to bench
/// the deduction solver on big boards: one random path through every cell (a serpentine shaken by
/// end moves), cut into lines; where the constraint solver finds a second solution, one more cut
/// is made where the two differ. Lines here may run beside themselves.
/// </summary>
internal static class Reference
{
    private const int MaxCuts = 16;

    /// <summary>A level of the size, proved to have one solution unless <paramref name="proved"/> is false.</summary>
    public static DotJoinLevel? Make(int size, int seed, bool proved = true)
    {
        var rng = new Random(seed);
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var path = RandomPath(size, rng);
            int colours = Math.Max(2, (int)Math.Round(size * (0.55 + 0.2 * rng.NextDouble())));
            var ends = Cuts(path.Count, colours, rng);
            if (ends == null) continue;
            for (int cut = 0; cut <= MaxCuts; cut++)
            {
                var lines = Lines(path, ends);
                if (lines.Length > DotJoinLevel.MaxColours) break;
                var level = new DotJoinLevel(size, [], lines);
                if (level.Validate() != null) break;
                if (!proved) return level;
                var check = UniquenessChecker.Check(level);
                if (check.Verdict == Verdict.Unique) return level;
                if (check.Verdict == Verdict.Unknown || !CutWhereTheyDiffer(path, ends, check.Other!, rng)) break;
            }
        }
        return null;
    }

    /// <summary>A plain level of the size from the forge's own generator (lines off themselves), for boards larger than the shipped ones.</summary>
    public static DotJoinLevel Forged(int size, int seed)
    {
        int max = Math.Min(DotJoinLevel.MaxColours, Quality.MaxColours(size));
        var spec = new LevelSpec(size, Math.Min(max, (int)Math.Ceiling(size * 0.6)), max, 0, 0);
        return Generator.Generate(spec, seed).Level;
    }

    // A path through every cell: rows back and forth, then many end moves (the end steps to a
    // neighbour on the path and the piece between turns round).
    private static List<int> RandomPath(int n, Random rng)
    {
        var path = new List<int>(n * n);
        for (int y = 0; y < n; y++)
            for (int i = 0; i < n; i++) path.Add((y % 2 == 0 ? i : n - 1 - i) + y * n);
        var at = new int[n * n];
        for (int i = 0; i < path.Count; i++) at[path[i]] = i;
        int moves = 30 * n * n;
        Span<int> near = stackalloc int[4];
        for (int m = 0; m < moves; m++)
        {
            if (rng.Next(2) == 0)
            {
                path.Reverse();
                for (int i = 0; i < path.Count; i++) at[path[i]] = i;
            }
            int end = path[0], x = end % n, count = 0;
            if (end >= n) near[count++] = end - n;
            if (end + n < n * n) near[count++] = end + n;
            if (x > 0) near[count++] = end - 1;
            if (x < n - 1) near[count++] = end + 1;
            int j = at[near[rng.Next(count)]];
            if (j < 2) continue;
            path.Reverse(0, j);
            for (int i = 0; i < j; i++) at[path[i]] = i;
        }
        return path;
    }

    // Where each line ends on the path: colours − 1 cuts, every line at least three cells.
    private static List<int>? Cuts(int cells, int colours, Random rng)
    {
        if (colours * 3 > cells) return null;
        var ends = new SortedSet<int>();
        for (int tries = 0; ends.Count < colours - 1 && tries < 1000; tries++)
        {
            int c = rng.Next(3, cells - 2);
            if (ends.Any(e => Math.Abs(e - c) < 3)) continue;
            ends.Add(c);
        }
        if (ends.Count < colours - 1) return null;
        return ends.Append(cells).ToList();
    }

    private static int[][] Lines(List<int> path, List<int> ends)
    {
        var lines = new int[ends.Count][];
        int from = 0;
        for (int k = 0; k < ends.Count; k++)
        {
            lines[k] = path.GetRange(from, ends[k] - from).ToArray();
            from = ends[k];
        }
        return lines;
    }

    // One more cut, inside a line that the other solution routes differently, keeping pieces of three or more.
    private static bool CutWhereTheyDiffer(List<int> path, List<int> ends, int[][] other, Random rng)
    {
        var joined = new HashSet<(int, int)>();
        foreach (var line in other)
            for (int i = 0; i + 1 < line.Length; i++) joined.Add((Math.Min(line[i], line[i + 1]), Math.Max(line[i], line[i + 1])));
        var candidates = new List<int>();
        int from = 0;
        foreach (var end in ends)
        {
            for (int i = from + 3; i <= end - 3; i++)
                if (!joined.Contains((Math.Min(path[i - 1], path[i]), Math.Max(path[i - 1], path[i])))) candidates.Add(i);
            from = end;
        }
        if (candidates.Count == 0) return false;
        ends.Add(candidates[rng.Next(candidates.Count)]);
        ends.Sort();
        return true;
    }
}
