/*
 * Reads the command line, sends it to the right kind of run and turns the result into an exit
 * code. Main offers the arguments to the special modes first, then parses and validates the
 * options, then handles the kill test, and only then builds the SoakOptions that the game runs
 * share. Dot-join and tap-merge have runners that print for themselves; drag-merge returns its
 * SoakReport to Main for printing. SoakReport is the common tally: runs fill its fields directly
 * or through Break, Exception and SlowFrame, and Print writes them out at the end.
 */
using System.CommandLine;
using System.Globalization;

namespace PuzzleTrio.Soak;

/// <summary>
/// Headless bot play: whole games, invariants checked after every move, one key=value line per
/// figure at the end. Exit 0 when clean, 1 on exceptions or broken invariants, 2 on bad options.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // These three modes must come before the parser: --ads-faults and --explore are not
        // declared as options below, so parsing them would end in exit code 2.
        if (Reliability.Modes.TryRun(args, out int reliability)) return reliability;
        if (args.Contains("--ads-faults")) return AdsSoak.Run(args, Console.Out);
        if (args.Contains("--explore")) return Explore.Explorer.Run(args, Console.Out);
        var game = new Option<int>("--game") { Description = "game id to play (1: dot-join, 2: tap-merge, 4: drag-merge)", DefaultValueFactory = _ => 4 };
        var games = new Option<int>("--games") { Description = "number of whole games", DefaultValueFactory = _ => 100 };
        // Nullable, so that a missing seed can be told from a given one; SeedGiven is derived from
        // that further down.
        var seed = new Option<int?>("--seed") { Description = "random seed; printed so a run can be repeated" };
        var through = new Option<string>("--through") { Description = "model: call the rules directly; screen: play the real screen in a headless host", DefaultValueFactory = _ => "model" };
        through.AcceptOnlyFromAmong("model", "screen");
        var levels = new Option<int?>("--levels") { Description = "dot-join: play only the first N shipped levels (default: all of them)" };
        levels.Validators.Add(r =>
        {
            // An omitted option is null, which does not match "is < 1", so only a given value
            // below 1 is refused.
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--levels must be at least 1");
        });
        var dataDir = new Option<string?>("--data-dir") { Description = "keep the profile in a SQLite store in this folder (default: in memory)" };
        var killTest = new Option<int?>("--kill-test") { Description = "kill a screen soak of both merge games N times at random moments and check the store after each kill (data folder: --data-dir or a temporary one)" };
        // Passed by KillTest when it starts its child process; the value is the path of the
        // journal.
        var killChild = new Option<string?>("--kill-child") { Hidden = true };
        var hours = new Option<double?>("--hours") { Description = "screen: play for this many hours of game time instead of a number of games, printing resident memory and store size each hour" };
        hours.Validators.Add(r =>
        {
            // Written as a negated range so that NaN, which fails both comparisons, is refused as
            // well.
            if (r.GetValueOrDefault<double?>() is { } h && !(h > 0 && h <= 1000)) r.AddError("--hours must be above 0 and at most 1000");
        });
        killTest.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--kill-test must be at least 1");
        });
        games.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int>() < 1) r.AddError("--games must be at least 1");
        });
        game.Validators.Add(r =>
        {
            int g = r.GetValueOrDefault<int>();
            // Id 3 is refused along with the rest; the dispatch at the end of Main relies on only
            // 1, 2 and 4 getting through.
            if (g is not (1 or 2 or 4)) r.AddError($"--game {g} is not a game id; use 1 (dot-join), 2 (tap-merge) or 4 (drag-merge)");
        });

        var root = new RootCommand("Plays whole games headless and checks the game's invariants after every move. With --ads-faults (and --seed N, --requests N) it soaks the ads instead: thousands of requests over every fill rate, latency and fault of the simulated network.")
        {
            game, games, seed, through, levels, dataDir, killTest, killChild, hours,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) Console.Error.WriteLine("soak: " + e.Message);
            Console.Error.WriteLine("soak: see --help");
            return 2;
        }
        // The root command has no action of its own, so Invoke serves only help and version; a
        // normal run reads its values from parsed.
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version")) return parsed.Invoke();

        // The mask binds tighter than ??, so it applies to the tick count alone. TickCount can be
        // negative, and clearing the sign bit turns -1 into 2147483647; a seed from the command
        // line is used unchanged.
        int seedValue = parsed.GetValue(seed) ?? Environment.TickCount & int.MaxValue;
        // Tested before --kill-test and before any game option is read, since the child plays its
        // own fixed rounds until it is killed.
        if (parsed.GetValue(killChild) is { } journal)
            return KillTest.Child(journal, parsed.GetValue(dataDir) ?? throw new ArgumentException("--kill-child needs --data-dir"), seedValue);
        if (parsed.GetValue(killTest) is { } kills)
            return KillTest.Run(kills, seedValue, parsed.GetValue(dataDir), Console.Out);

        var options = new SoakOptions(
            parsed.GetValue(game),
            parsed.GetValue(games),
            seedValue,
            parsed.GetValue(through) ?? "model",
            parsed.GetValue(dataDir),
            parsed.GetValue(seed) != null)
        { Hours = parsed.GetValue(hours) };
        // Checked here and not in a validator, because the rule spans two options.
        if (options.Hours != null && options.Through != "screen")
        {
            Console.Error.WriteLine("soak: --hours plays the screen; add --through screen");
            return 2;
        }

        // Creating the folder up front turns a bad path into a message and exit code 2 before any
        // play starts. Null means the profile stays in memory.
        if (options.DataDir != null)
        {
            try { Directory.CreateDirectory(options.DataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"soak: --data-dir {options.DataDir}: {e.Message}");
                return 2;
            }
        }

        // These two runners print their own report and return the exit code; what falls through is
        // game 4.
        if (options.Game == 1) return Game1Runner.Run(options, parsed.GetValue(levels), Console.Out);
        if (options.Game == 2) return Game2Runner.Run(options, Console.Out);
        var report = options.Through == "screen" ? ScreenSoak.Run(options) : ModelSoak.Run(options);
        report.Print(Console.Out);
        // Log errors are printed but do not affect the exit code.
        return report.Exceptions == 0 && report.InvariantBreaks == 0 ? 0 : 1;
    }
}

/// <summary>SeedGiven: the seed came from the command line (dot-join then plays random wrong drags first).</summary>
/// <param name="Quick">Skip compiling ahead, the forced guide and the idle measurement (the kill test's short lives).</param>
public sealed record SoakOptions(int Game, int Games, int Seed, string Through, string? DataDir, bool SeedGiven = false, bool Quick = false)
{
    /// <summary>Play this many hours of game time instead of a number of games (the long-session run).</summary>
    public double? Hours { get; init; }
}

/// <summary>What a run found.</summary>
public sealed class SoakReport
{
    public int Seed;
    public string Through = "model";
    public int Games;
    public long Moves;
    public int Exceptions;
    public int InvariantBreaks;
    public int BestScore;
    public double Seconds;
    /// <summary>
    /// Minus one marks a figure that was not measured, and Print leaves its line out; a measured 0
    /// is still printed.
    /// </summary>
    public double MaxFrameMs = -1;
    public double IdleAllocPerFrame = -1;
    public double IdleAllocWithoutGame = -1;
    /// <summary>The first frames over the update budget, described for stderr; SlowFrameCount counts them all.</summary>
    public readonly List<string> SlowFrames = new();
    public long SlowFrameCount;
    /// <summary>Resident memory and store size at each hour of a long run.</summary>
    public readonly List<string> Hourly = new();

    public void SlowFrame(string description)
    {
        // The count has no limit while the descriptions stop at ten: after 12 slow frames the
        // count is 12 and the list holds 10.
        SlowFrameCount++;
        if (SlowFrames.Count < 10) SlowFrames.Add(description);
    }
    public int SpawnRows;
    public int LogErrors;
    /// <summary>
    /// Minus one again means not measured, so that zero closed popups can still be reported.
    /// </summary>
    public int PopupsAnswered = -1;

    public void Print(TextWriter w)
    {
        // Fixes the decimal point, so that 1.5 ms does not become "1,5" under another locale.
        var c = CultureInfo.InvariantCulture;
        w.WriteLine($"seed={Seed}");
        w.WriteLine($"through={Through}");
        w.WriteLine($"games={Games}");
        w.WriteLine($"moves={Moves}");
        w.WriteLine($"exceptions={Exceptions}");
        w.WriteLine($"invariant_breaks={InvariantBreaks}");
        w.WriteLine($"best_score={BestScore}");
        // Seconds stays 0 if the run never set it, and the rate is then given as 0; 500 moves in 2
        // seconds print as 250.
        w.WriteLine(string.Format(c, "moves_per_s={0:0}", Seconds > 0 ? Moves / Seconds : 0));
        if (MaxFrameMs >= 0) w.WriteLine(string.Format(c, "max_frame_ms={0:0.000}", MaxFrameMs));
        if (IdleAllocPerFrame >= 0) w.WriteLine(string.Format(c, "idle_alloc_bytes_per_frame={0:0}", IdleAllocPerFrame));
        if (IdleAllocWithoutGame >= 0) w.WriteLine(string.Format(c, "idle_alloc_bytes_per_frame_game_hidden={0:0}", IdleAllocWithoutGame));
        if (MaxFrameMs >= 0) w.WriteLine($"slow_frames={SlowFrameCount}");
        foreach (var h in Hourly) w.WriteLine(h);
        // Sent to stderr, so that w receives only the figures.
        foreach (var f in SlowFrames.Take(10)) Console.Error.WriteLine("soak: slow frame " + f);
        if (PopupsAnswered >= 0) w.WriteLine($"home_popups_closed={PopupsAnswered}");
        w.WriteLine($"spawn_rows={SpawnRows}");
        w.WriteLine($"log_errors={LogErrors}");
    }

    /// <summary>
    /// Shared by Break and Exception; the "exception " prefix keeps type names apart from the break
    /// texts.
    /// </summary>
    private readonly HashSet<string> _shown = new();
    /// <summary>The first break or exception, in a line.</summary>
    public string? FirstProblem;

    /// <summary>Counts a broken invariant and shows each kind of break once on stderr.</summary>
    public void Break(string what, string detail)
    {
        // Each break is counted, but Add returns false for a text already seen, so three breaks of
        // one kind raise the count by 3 and print once, with the first one's detail.
        InvariantBreaks++;
        FirstProblem ??= what + ": " + detail.Replace('\n', ' ');
        if (_shown.Add(what)) Console.Error.WriteLine($"soak: invariant broken: {what}\n{detail}");
    }

    public void Exception(Exception e)
    {
        Exceptions++;
        FirstProblem ??= e.GetType().Name + ": " + e.Message;
        // Keyed by type name alone: a second exception of the same type is counted but not
        // printed, even if its message differs.
        if (_shown.Add("exception " + e.GetType().Name)) Console.Error.WriteLine("soak: exception: " + e);
    }
}
