using Google.OrTools.Sat;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

internal enum Verdict { Unique, Multiple, Unknown }

/// <summary>The outcome of a uniqueness check: another solution when there is one.</summary>
internal sealed record CheckResult(Verdict Verdict, int[][]? Other);

/// <summary>The outcome of one search: a solution, none, or no answer in time.</summary>
internal sealed record SearchResult(int[][]? Solution, bool TimedOut);

/// <summary>
/// Finds solutions of a board with the constraint solver. Every line runs from its first dot to its
/// second; the last dot of each colour is joined to the first dot of the next by a fixed link, so
/// the lines together form one circuit through every node. That rules out loops a player cannot
/// draw, while a line may still run beside itself. A node's colour carries along each step taken.
/// A bridge is two nodes, its across half and its down half.
/// </summary>
internal static class UniquenessChecker
{
    // A 12 × 12 board proves in well under a second; this only stops a runaway search.
    private const double TimeLimitSeconds = 60;

    /// <summary>Whether the level's own solution is the only one.</summary>
    public static CheckResult Check(DotJoinLevel level)
    {
        var board = Board.Of(level);
        var r = Solve(board, [board.Oriented(level.Paths)]);
        if (r.TimedOut) return new CheckResult(Verdict.Unknown, null);
        return r.Solution == null ? new CheckResult(Verdict.Unique, null) : new CheckResult(Verdict.Multiple, r.Solution);
    }

    /// <summary>How many solutions the board has, counting no further than <paramref name="limit"/>.</summary>
    public static int Count(Board board, int limit)
    {
        var found = new List<int[][]>();
        while (found.Count < limit)
        {
            var r = Solve(board, found);
            if (r.TimedOut) throw new TimeoutException("the solver found no answer in time");
            if (r.Solution == null) break;
            found.Add(r.Solution);
        }
        return found.Count;
    }

    /// <summary>
    /// One solution that differs from every blocked one, or none.
    /// Blocked solutions must run from each colour's first dot to its second.
    /// </summary>
    public static SearchResult Solve(Board board, IReadOnlyList<int[][]> blocked)
    {
        int k = board.Colours;
        var model = new CpModel();
        var colour = new IntVar[board.NodeCount];
        for (int n = 0; n < board.NodeCount; n++)
        {
            int dot = board.DotColour[board.CellOf(n)];
            colour[n] = dot > 0 && n < board.Cells ? model.NewConstant(dot) : model.NewIntVar(1, k, "c" + n);
        }

        var isStart = new bool[board.NodeCount];
        var isEnd = new bool[board.NodeCount];
        foreach (var (a, e) in board.Dots)
        {
            isStart[a] = true;
            isEnd[e] = true;
        }

        var circuit = model.AddCircuit();
        var arcs = new Dictionary<(int, int), BoolVar>();
        foreach (var (from, to) in board.Steps())
        {
            if (isEnd[from] || isStart[to]) continue;
            var lit = model.NewBoolVar($"a{from}_{to}");
            arcs[(from, to)] = lit;
            circuit.AddArc(from, to, lit);
            model.Add(colour[from] == colour[to]).OnlyEnforceIf(lit);
        }
        for (int c = 0; c < k; c++)
            circuit.AddArc(board.Dots[c].B, board.Dots[(c + 1) % k].A, model.TrueLiteral());

        // The game counts a bridge as filled once any line crosses it, so a solution may leave
        // one of its two halves unused; a line never crosses itself, so two crossings differ in colour.
        foreach (var b in board.Bridges)
        {
            int down = board.DownNode(b);
            var skipAcross = model.NewBoolVar($"s{b}");
            var skipDown = model.NewBoolVar($"s{down}");
            circuit.AddArc(b, b, skipAcross);
            circuit.AddArc(down, down, skipDown);
            model.AddBoolOr([skipAcross.Not(), skipDown.Not()]);
            model.Add(colour[b] != colour[down]).OnlyEnforceIf([skipAcross.Not(), skipDown.Not()]);
        }

        foreach (var solution in blocked)
        {
            var clause = new List<ILiteral>();
            foreach (var line in solution)
            {
                var nodes = board.NodesOf(line);
                for (int i = 1; i < nodes.Length; i++)
                    if (arcs.TryGetValue((nodes[i - 1], nodes[i]), out var lit)) clause.Add(lit.Not());
            }
            model.AddBoolOr(clause);
        }

        var solver = new CpSolver
        {
            // One worker and a fixed seed keep every run, and so every generated level, repeatable.
            StringParameters = $"num_workers:1,random_seed:7,max_time_in_seconds:{TimeLimitSeconds}",
        };
        var status = solver.Solve(model);
        if (status == CpSolverStatus.Infeasible) return new SearchResult(null, false);
        if (status != CpSolverStatus.Optimal && status != CpSolverStatus.Feasible) return new SearchResult(null, true);

        var next = new int[board.NodeCount];
        Array.Fill(next, -1);
        foreach (var ((from, to), lit) in arcs)
            if (solver.BooleanValue(lit)) next[from] = to;
        var paths = new int[k][];
        for (int c = 0; c < k; c++)
        {
            var line = new List<int> { board.Dots[c].A };
            int node = board.Dots[c].A;
            while (node != board.Dots[c].B)
            {
                node = next[node];
                line.Add(board.CellOf(node));
            }
            paths[c] = line.ToArray();
        }
        return new SearchResult(paths, false);
    }
}
