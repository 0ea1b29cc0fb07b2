/*
 * Replays stored dot-join solutions and turns the outcome into printed figures and an exit code.
 * Run hands one SoakReport and one Game1Stats to RunModel, which calls the board model directly,
 * or to Game1Screen.Run, which goes through pointer input, and prints both once the run is over.
 * Moves end in Game1Invariants.Check, which tests the board as the move left it; a played level
 * ends in RecordWatch.Check, which compares stored progress with its previous call. LevelIds reads
 * the config tables, so both paths call it only after their set-up.
 */
using System.Diagnostics;
using System.Globalization;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Soak;

/// <summary>
/// Plays every shipped dot-join level along its stored solution (with a seed, after a few random
/// wrong drags), on the board rules or through the real screen, checking the rules after every step.
/// </summary>
public static class Game1Runner
{
    public static int Run(SoakOptions o, int? levels, TextWriter output)
    {
        var report = new SoakReport { Seed = o.Seed, Through = o.Through };
        var stats = new Game1Stats();
        var watch = Stopwatch.StartNew();
        if (o.Through == "screen") Game1Screen.Run(o, levels, report, stats);
        else RunModel(o, levels, report, stats);
        report.Seconds = watch.Elapsed.TotalSeconds;
        report.Print(output);
        output.WriteLine($"levels={stats.Levels}");
        output.WriteLine($"levels_won={stats.Won}");
        output.WriteLine($"wrong_drags={stats.WrongDrags}");
        output.WriteLine($"bridge_levels={stats.BridgeLevels}");
        // MaxOpenMs stays at -1 until a first opening is noted, so a run that opened nothing
        // prints no timings.
        if (stats.MaxOpenMs >= 0)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "level_open_ms_p50={0:0.000}", stats.Percentile(0.5)));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "level_open_ms_p99={0:0.000}", stats.Percentile(0.99)));
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "max_level_open_ms={0:0.000}", stats.MaxOpenMs));
            output.WriteLine($"level_opens_over_16ms={stats.Opens.Count(ms => ms > 16)}");
            if (o.Through == "screen") output.WriteLine($"level_opens_with_gc={stats.OpensWithGc}");
        }
        // Won must equal Levels, and Levels counts attempts, so a level that failed to open also
        // makes the exit code 1. A run of no levels fails too.
        bool clean = report.Exceptions == 0 && report.InvariantBreaks == 0 && stats.Won == stats.Levels && stats.Levels > 0;
        return clean ? 0 : 1;
    }

    /// <summary>The shipped level ids in table order, at most the given number.</summary>
    public static List<int> LevelIds(int? limit)
    {
        var ids = Configs.TG00101.Values.Select(r => r.ID).ToList();
        return limit is int n ? ids.Take(n).ToList() : ids;
    }

    private static void RunModel(SoakOptions o, int? levels, SoakReport report, Game1Stats stats)
    {
        // Progress is persisted only when a data folder was given.
        using var host = HeadlessHost.Create(dataDir: o.DataDir, persist: o.DataDir != null, seed: o.Seed);
        Configs.LoadConfig();
        GM.GetInstance().Init();
        var model = new Node("M0011").AddComponent<M0011>();
        var rng = new Rng(o.Seed);
        var records = new RecordWatch();
        foreach (int id in LevelIds(levels))
        {
            stats.Levels++;
            try
            {
                long t0 = Stopwatch.GetTimestamp();
                if (!model.StartNewGame(id)) { report.Break("a shipped level did not open", $"level {id}"); continue; }
                stats.NoteOpen(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                var board = model.Board!;
                if (board.bridges.Count > 0) stats.BridgeLevels++;
                // The lambdas make the move first and then pass its result to Step. Without a
                // given seed the solution is drawn on an untouched board.
                if (o.SeedGiven) stats.WrongDrags += WrongDrags(board.bsize, rng, cell => Step(model, model.Press(cell), report), cell => Step(model, model.Enter(cell), report), () => Step(model, model.Release(), report));
                // Colours count from 1. The loop stops at the win, so no further press reaches a
                // board that is already won.
                for (int k = 1; k <= board.Colours && !board.isWin; k++)
                {
                    var line = board.Line(k);
                    Step(model, model.Press(line[0]), report);
                    for (int j = 1; j < line.Length; j++) Step(model, model.Enter(line[j]), report);
                    Step(model, model.Release(), report);
                }
                if (board.isWin && model.LastWin != null) stats.Won++;
                else report.Break("the solution did not win", $"level {id}\n{board.ToText()}");
                records.Check(report);
            }
            catch (Exception e) { report.Exception(e); }
        }
        report.Games = stats.Levels;
        // Adds the exceptions World counted to those the loop caught itself.
        report.Exceptions += World.ExceptionCount;
        report.LogErrors = host.LogLines.Lines.Count(l => l.Level is PuzzleTrio.Engine.Logging.LogLevel.Error or PuzzleTrio.Engine.Logging.LogLevel.Assert);
    }

    /// <summary>A few random drags from random cells through random neighbours; returns how many.</summary>
    public static int WrongDrags(int size, Rng rng, Action<int> press, Action<int> enter, Action release)
    {
        int drags = rng.Range(0, 4);
        for (int d = 0; d < drags; d++)
        {
            // A cell id is x + y * size: on a board of size 5, x=2 and y=3 give cell 17.
            int x = rng.Range(0, size), y = rng.Range(0, size);
            press(x + y * size);
            int len = rng.Range(1, size * 2);
            for (int s = 0; s < len; s++)
            {
                // A step over the edge is dropped, so enter is then called again with the cell the
                // drag is already in.
                switch (rng.Range(0, 4))
                {
                    case 0: if (x + 1 < size) x++; break;
                    case 1: if (x > 0) x--; break;
                    case 2: if (y + 1 < size) y++; break;
                    default: if (y > 0) y--; break;
                }
                enter(x + y * size);
            }
            release();
        }
        return drags;
    }

    /// <summary>
    /// The move is made while the arguments are evaluated, so model.Board already holds its result
    /// here.
    /// </summary>
    private static void Step(M0011 model, DotJoinStep step, SoakReport report)
    {
        report.Moves++;
        Game1Invariants.Check(model.Board!, step, report);
    }
}

public sealed class Game1Stats
{
    /// <summary>
    /// Levels goes up before a level is opened, Won only after its board is won.
    /// </summary>
    public int Levels, Won, WrongDrags, BridgeLevels;
    public double MaxOpenMs = -1;
    /// <summary>
    /// SlowestOpen is a level id; it stays 0 when the slowest opening was noted without one, as
    /// RunModel does.
    /// </summary>
    public int SlowestOpen, OpensWithGc, OpensWithPopup;
    public readonly List<double> Opens = new();
    public void NoteOpen(double ms, int level = 0)
    {
        Opens.Add(ms);
        if (ms > MaxOpenMs) { MaxOpenMs = ms; SlowestOpen = level; }
    }
    /// <summary>
    /// Takes the entry at index p * count of the sorted times, capped at the last. With 10
    /// openings, 0.5 gives index 5, the sixth smallest, and 0.99 gives index 9, the largest.
    /// </summary>
    public double Percentile(double p) => Opens.Count == 0 ? 0 : Opens.Order().ElementAt(Math.Min(Opens.Count - 1, (int)(p * Opens.Count)));
}

/// <summary>The stored progress only ever rises: chapter records and the chooser's level counts.</summary>
public sealed class RecordWatch
{
    /// <summary>
    /// Last seen record per chapter id. A chapter met for the first time has nothing to be compared
    /// with.
    /// </summary>
    private readonly Dictionary<int, int> _chapters = new();
    private int _plain, _bridge;

    public void Check(SoakReport report)
    {
        var gm = GM.GetInstance();
        foreach (var row in Configs.TG001.Values)
        {
            int r = gm.GetG001ScoreRecord(row.ID);
            if (_chapters.TryGetValue(row.ID, out int before) && r < before) report.Break("a chapter record fell", $"chapter {row.ID}: {before} -> {r}");
            // Stored even after a fall, so one fall is reported once and later checks compare with
            // the new value.
            _chapters[row.ID] = r;
        }
        int plain = gm.GetScoreRecord(1), bridge = gm.GetScoreRecord(3);
        if (plain < _plain || bridge < _bridge) report.Break("a level count fell", $"{_plain},{_bridge} -> {plain},{bridge}");
        _plain = plain;
        _bridge = bridge;
    }
}

/// <summary>What must hold after every step of a dot-join board.</summary>
public static class Game1Invariants
{
    public static void Check(DotJoinBoard b, DotJoinStep step, SoakReport report)
    {
        int cells = b.CellCount;
        var seen = new int[cells];
        // During a drag the paths in progress are checked, otherwise the settled ones. Index 0 is
        // skipped, as colours start at 1.
        var shown = b.isHolding ? b.currentPaths : b.paths;
        for (int k = 1; k < shown.Count; k++)
        {
            var p = shown[k];
            for (int i = 0; i < p.Count; i++)
            {
                int id = p[i];
                if (id < 0 || id >= cells) { report.Break("a path left the board", b.ToText()); return; }
                // 0 in seen means free and any other value is the colour that covered the cell. A
                // path crossing itself is caught as well, with the same colour named twice.
                if (seen[id] != 0 && !b.IsBridge(id)) { report.Break("a cell covered twice outside a bridge", $"cell {id} by {seen[id]} and {k}\n{b.ToText()}"); return; }
                seen[id] = k;
                if (i > 0)
                {
                    int a = p[i - 1];
                    // Compares coordinates, not ids: on a board of size 5, cells 4 and 5 have
                    // neighbouring ids but lie at (4,0) and (0,1), a distance of 5.
                    int dx = Math.Abs(b.X(a) - b.X(id)), dy = Math.Abs(b.Y(a) - b.Y(id));
                    if (dx + dy != 1) { report.Break("a path stepped to a cell that is not a neighbour", $"colour {k}: {a} -> {id}\n{b.ToText()}"); return; }
                }
            }
        }
        // The win test below reads the settled paths, so it waits until the drag is released.
        if (b.isHolding) return;
        bool solved = true;
        for (int k = 1; k <= b.Colours && solved; k++)
        {
            var p = b.paths[k];
            // A colour is joined when its path runs between two different dots of that colour. The
            // next loop also wants every cell coloured, so joined dots with a gap left on the
            // board are not a solution.
            solved = p.Count >= 2 && b.DotColorData[p[0]] == k && b.DotColorData[p[^1]] == k && p[0] != p[^1];
        }
        for (int id = 0; id < cells && solved; id++) solved = b.ColorData[id] != 0;
        // Works both ways: it catches a missed win and a win given too early.
        if (solved != b.isWin) report.Break(solved ? "a solved board is not won" : "a board was won before it was solved", b.ToText());
        if (step.Win && !b.isWin) report.Break("a step reported a win the board does not have", b.ToText());
    }
}
