/*
 * Runs the level tool from the command line: Main picks a command by the first argument, turns the
 * rest into an option dictionary and returns the command's exit code. The command methods look up
 * their options, fill in defaults, hand the work to Forge, Verifier, Report, Reference or
 * Generator, and print the results. Apart from daily, which DailyCommand handles itself, 0 means
 * success, 1 that verify, report or bench met faults, and 2 a usage error. Bad input is signalled
 * by throwing ArgumentException, which Main turns into the message, the usage text and 2.
 */
using System.Diagnostics;
using System.Globalization;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

internal static class Program
{
    // The seed of the shipped levels: "generate" without --seed makes them again.
    public const int ShippedSeed = 20261224;

    /// <summary>
    /// A constant can be joined only from constants, so DailyCommand.Usage has to stay one as well.
    /// </summary>
    private const string Usage = """
        LevelForge: makes and checks the dot-join levels.

          generate [--seed S] [--out DIR] [--chapters LIST] [--workers N]
              makes the chapters' level files, Config/TG001.csv, Config/TG00101.csv and
              joinpips/manifest.csv under DIR (default: the game's Content folder).
              LIST is chapter ids such as 0,1,10-12 (default: all). The seed defaults to the
              seed of the shipped levels, so a run without --seed makes them again.
          verify [--dir DIR] [--workers N]
              re-proves every shipped level: tables, format, cover, bridges, one solution only,
              manifest, and that no level breaks the quality rules (colours, 2-cell lines,
              lines beside themselves, bridges given away). Exits 1 and names file and record.
          report [--dir DIR] [--set FILE[,FILE…]] [--workers N]
              per board size: colours, line lengths, lines that give themselves away and how far
              forced moves go, for the shipped levels and each set of level records given.
          bench [--dir DIR] [--set FILE[,FILE…]] [--workers N]
              the deduction solver per board size: solved share, trials, searches and time.
          reference --out FILE [--sizes 9,12,15,20] [--count N] [--seed S] [--method M] [--workers N]
              writes a set of plain level records to compare with and to bench on. Method path
              (default): one path through every cell, cut into lines until one solution is left
              (lines may run beside themselves; rarely found above 10 x 10); unproved: the same
              without the proof (boards with many solutions); forge: the forge's own generator
              (found up to 15 x 15; at 20 x 20 it finds none that a player could settle).
          sample [--chapters ID] [--count N] [--seed S] [--workers N]
              makes a few levels of one chapter's kind and says how long each took.
        """ + "\n" + DailyCommand.Usage;

    private static int Main(string[] args)
    {
        try
        {
            // Asking for help succeeds with 0; giving no command prints the same text but returns
            // 2, so a script that lost its arguments sees a failure.
            if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
            {
                Console.WriteLine(Usage);
                return args.Length == 0 ? 2 : 0;
            }
            // Branches off before Options runs, because daily gets its arguments raw and Options
            // would refuse any name outside its own set.
            if (args[0] == "daily") return DailyCommand.Run(args.Skip(1).ToArray());
            var options = Options(args.Skip(1).ToArray());
            int workers = options.TryGetValue("--workers", out var w) ? Number(w, "--workers") : Environment.ProcessorCount;
            if (workers < 1) throw new ArgumentException("--workers must be at least 1");
            return args[0] switch
            {
                "generate" => Generate(options, workers),
                "verify" => Verify(options, workers),
                "sample" => Sample(options, workers),
                "report" => ReportOrBench(options, workers, bench: false),
                "bench" => ReportOrBench(options, workers, bench: true),
                "reference" => MakeReference(options, workers),
                _ => throw new ArgumentException($"unknown command \"{args[0]}\""),
            };
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("LevelForge: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    private static int Generate(Dictionary<string, string> options, int workers)
    {
        // The seed and chapter list decide what is asked for, and both are printed before the work
        // starts, so a run can be repeated from its log. ContentDir is called only without --out,
        // so a run with --out also works outside the source tree.
        int seed = options.TryGetValue("--seed", out var s) ? Number(s, "--seed") : ShippedSeed;
        var dir = options.TryGetValue("--out", out var o) ? Path.GetFullPath(o) : ContentDir();
        var chapters = options.TryGetValue("--chapters", out var list) ? ChapterList(list) : Catalogue.Chapters.Select(c => c.Id).ToHashSet();
        Console.WriteLine($"seed={seed}");
        Console.WriteLine($"out={dir}");
        // A HashSet promises no order, so the ids are sorted for printing.
        Console.WriteLine($"chapters={string.Join(',', chapters.Order())}");
        Console.WriteLine($"workers={workers}");
        // Done before the levels are made, so a folder that cannot be created stops the run before
        // the long work rather than after it. An existing folder is left as it is.
        Directory.CreateDirectory(Path.Combine(dir, "Config"));

        var watch = Stopwatch.StartNew();
        var made = Forge.Make(seed, chapters, workers, Console.Out);
        // Read before Forge.Write, so the printed time covers making the levels and not writing
        // them.
        double seconds = watch.Elapsed.TotalSeconds;
        Forge.Write(dir, made);
        Forge.Summarise(made, Console.Out);
        Console.WriteLine($"levels={made.Count}");
        Console.WriteLine($"repairs={made.Sum(m => m.Forged.Repairs)}");
        Console.WriteLine($"attempts={made.Sum(m => m.Forged.Attempts)}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seconds={seconds:F1}"));
        return 0;
    }

    private static int Verify(Dictionary<string, string> options, int workers)
    {
        var dir = options.TryGetValue("--dir", out var d) ? Path.GetFullPath(d) : ContentDir();
        Console.WriteLine($"dir={dir}");
        var watch = Stopwatch.StartNew();
        var faults = Verifier.Run(dir, workers, out int levels);
        Console.WriteLine($"levels={levels}");
        Console.WriteLine($"faults={faults.Count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seconds={watch.Elapsed.TotalSeconds:F1}"));
        // Standard output gets the full count, while standard error lists at most 50 faults: with
        // 53 it names 50 and ends with "and 3 more". The exit code depends on the full count.
        foreach (var f in faults.Take(50)) Console.Error.WriteLine("LevelForge verify: " + f);
        if (faults.Count > 50) Console.Error.WriteLine($"LevelForge verify: … and {faults.Count - 50} more");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Rates the shipped levels first, then adds each --set file under its name without the
    /// extension, so the output can tell the groups apart. The faults list is shared by all these
    /// reads, and a single entry makes the exit code 1 although the tables are still printed. Both
    /// commands gather the same ratings; bench only selects the other writer.
    /// </summary>
    private static int ReportOrBench(Dictionary<string, string> options, int workers, bool bench)
    {
        var dir = options.TryGetValue("--dir", out var d) ? Path.GetFullPath(d) : ContentDir();
        var faults = new List<string>();
        var watch = Stopwatch.StartNew();
        var rated = Report.Rate("shipped", Report.Shipped(dir, faults), workers);
        if (options.TryGetValue("--set", out var sets))
            foreach (var file in sets.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!File.Exists(file)) throw new ArgumentException($"--set: no file \"{file}\"");
                rated.AddRange(Report.Rate(Path.GetFileNameWithoutExtension(file), Report.ReadSet(file, faults), workers));
            }
        if (bench) Report.WriteBench(rated, Console.Out);
        else Report.Write(rated, Console.Out);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels={rated.Count} unreadable={faults.Count} workers={workers} seconds={watch.Elapsed.TotalSeconds:F1}"));
        foreach (var f in faults.Take(20)) Console.Error.WriteLine("LevelForge: " + f);
        return faults.Count == 0 ? 0 : 1;
    }

    private static int MakeReference(Dictionary<string, string> options, int workers)
    {
        if (!options.TryGetValue("--out", out var outFile)) throw new ArgumentException("reference needs --out FILE");
        var sizes = (options.TryGetValue("--sizes", out var z) ? z : "9,12,15,20").Split(',').Select(t => Number(t, "--sizes")).ToArray();
        if (sizes.Any(v => v < 3 || v > DotJoinLevel.MaxSize)) throw new ArgumentException($"--sizes: each from 3 to {DotJoinLevel.MaxSize}");
        int count = options.TryGetValue("--count", out var n) ? Number(n, "--count") : 20;
        int seed = options.TryGetValue("--seed", out var s) ? Number(s, "--seed") : 1;
        // Each job gets its own seed, so a level does not depend on which worker makes it or when.
        // With seed 1, size 9 starts at 1000003 + 9081 = 1009084 and size 10 at 1010093.
        // Neighbouring sizes are 1009 apart, so their seeds stay distinct while count is at most
        // 1009.
        var jobs = sizes.SelectMany(size => Enumerable.Range(0, count).Select(i => (Size: size, Seed: seed * 1_000_003 + size * 1009 + i))).ToArray();
        var made = new DotJoinLevel?[jobs.Length];
        var watch = Stopwatch.StartNew();
        string method = options.TryGetValue("--method", out var mm) ? mm : "path";
        // Checked before the loop because the switch there treats every other text as path, so a
        // misspelt method would otherwise run as the default.
        if (method is not ("path" or "unproved" or "forge")) throw new ArgumentException($"--method \"{method}\" is not path, unproved or forge");
        // Each worker writes only its own slot of made, so no lock is needed and the records keep
        // the order of jobs whichever finishes first. A null slot is a job that gave no level.
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = workers }, i => made[i] = method switch
        {
            "forge" => Reference.Forged(jobs[i].Size, jobs[i].Seed),
            "unproved" => Reference.Make(jobs[i].Size, jobs[i].Seed, proved: false),
            _ => Reference.Make(jobs[i].Size, jobs[i].Seed),
        });
        // Jobs without a level are left out, so the file may hold fewer than sizes times count
        // records; the lines printed per size show how many came out.
        var records = made.Where(m => m != null).Select(m => m!.Format(false)).ToList();
        // The bar stands between records only, so the last one ends with a plain line break.
        File.WriteAllText(outFile, string.Join("|\n", records) + "\n");
        foreach (var size in sizes)
            Console.WriteLine($"size {size}: {Enumerable.Range(0, jobs.Length).Count(i => jobs[i].Size == size && made[i] != null)} of {count}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels={records.Count} seed={seed} seconds={watch.Elapsed.TotalSeconds:F1}"));
        return 0;
    }

    // Makes a few levels of one chapter's kind and says how long each took: for tuning the generator.
    private static int Sample(Dictionary<string, string> options, int workers)
    {
        int chapter = options.TryGetValue("--chapters", out var c) ? Number(c, "--chapters") : 22;
        int count = options.TryGetValue("--count", out var n) ? Number(n, "--count") : 8;
        int seed = options.TryGetValue("--seed", out var s) ? Number(s, "--seed") : ShippedSeed;
        // Looked up before any work starts, so an unknown chapter ends as a usage error.
        var plan = Catalogue.Chapters.FirstOrDefault(p => p.Id == chapter) ?? throw new ArgumentException($"--chapters: no chapter {chapter}");
        var total = Stopwatch.StartNew();
        // Every call to Generate builds a Generator with its own Random, so the workers share no
        // generator state. Lines appear as levels finish, not in order, which is why each begins
        // with its index.
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i =>
        {
            var watch = Stopwatch.StartNew();
            var f = Generator.Generate(plan.Spec, Catalogue.SlotSeed(seed, plan, i), out var r);
            var (min, med, max) = Forge.Lengths(f.Level);
            // The dictionary serves only as a lock object that all workers can see; it is not
            // changed here.
            lock (options)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{i}: {watch.Elapsed.TotalSeconds:F1} s, attempts {f.Attempts}, repairs {f.Repairs}, colours {f.Level.Colours}, lines {min}/{med}/{max}, forced {r.ForcedPercent} %, trials {r.Trials}, guesses {r.Guesses}, score {r.Score}"));
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seconds={total.Elapsed.TotalSeconds:F1}"));
        return 0;
    }

    /// <summary>
    /// Reads the arguments strictly as name and value pairs. The word after a known name is taken
    /// as its value whatever it looks like, and a name given twice keeps the last value. The set of
    /// names is common to the commands, and each command looks up just the ones it uses.
    /// </summary>
    private static Dictionary<string, string> Options(string[] args)
    {
        var known = new HashSet<string> { "--seed", "--out", "--chapters", "--workers", "--dir", "--count", "--set", "--sizes", "--method" };
        var result = new Dictionary<string, string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (!known.Contains(args[i])) throw new ArgumentException($"unknown option \"{args[i]}\"");
            if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
            // The increment steps over the value, so the loop's own i++ lands on the next name.
            result[args[i]] = args[++i];
        }
        return result;
    }

    /// <summary>
    /// Parses with the invariant culture, so the machine's language settings do not matter. A
    /// leading sign is accepted, which leaves range checks to the callers; the option name is used
    /// only in the message.
    /// </summary>
    private static int Number(string text, string option) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{option} \"{text}\" is not a whole number");

    /// <summary>
    /// Turns a list such as "0,1,10-12" into the set 0, 1, 10, 11, 12; ids named twice count once.
    /// A single id is a range whose two ends are equal. "12-10" is refused because it runs
    /// backwards, "1-2-3" because it has three parts, and "-3" because the text before its dash is
    /// empty and Number rejects it.
    /// </summary>
    private static HashSet<int> ChapterList(string text)
    {
        var ids = new HashSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var range = part.Split('-');
            int from = Number(range[0], "--chapters"), to = range.Length == 2 ? Number(range[1], "--chapters") : from;
            if (range.Length > 2 || to < from) throw new ArgumentException($"--chapters \"{part}\" is not an id or a range");
            for (int id = from; id <= to; id++) ids.Add(id);
        }
        // Every id must exist in the catalogue, including those inside a range, and all the
        // unknown ones are named in one message.
        var unknown = ids.Where(id => Catalogue.Chapters.All(c => c.Id != id)).ToList();
        if (unknown.Count > 0) throw new ArgumentException($"--chapters: no chapter {string.Join(", ", unknown)}");
        return ids;
    }

    // The game's Content folder in the source tree, found from the working folder or the tool's own.
    private static string ContentDir()
    {
        // Climbs from each start to the root of the drive, where Parent is null, and takes the
        // nearest folder holding the solution file. From repo/tools/LevelForge that gives
        // repo/src/Game/Content. The working folder is tried first, so it wins when the two starts
        // lie in different source trees.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PuzzleTrio.slnx")))
                    return Path.Combine(dir.FullName, "src", "Game", "Content");
        throw new ArgumentException("no PuzzleTrio.slnx above the working folder; pass --out or --dir");
    }
}
