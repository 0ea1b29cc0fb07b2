using System.Diagnostics;
using System.Globalization;

namespace PuzzleTrio.LevelForge;

internal static class Program
{
    // The seed of the shipped levels: "generate" without --seed makes them again.
    public const int ShippedSeed = 20261224;

    private const string Usage = """
        LevelForge: makes and checks the dot-join levels.

          generate [--seed S] [--out DIR] [--chapters LIST] [--workers N]
              makes the chapters' level files, Config/TG001.csv, Config/TG00101.csv and
              joinpips/manifest.csv under DIR (default: the game's Content folder).
              LIST is chapter ids such as 0,1,10-12 (default: all). The seed defaults to the
              seed of the shipped levels, so a run without --seed makes them again.
          verify [--dir DIR] [--workers N]
              re-proves every shipped level: tables, format, cover, bridges, one solution only,
              manifest. Exits 1 and names file and record on any fault.
        """ + "\n" + DailyCommand.Usage;

    private static int Main(string[] args)
    {
        try
        {
            if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
            {
                Console.WriteLine(Usage);
                return args.Length == 0 ? 2 : 0;
            }
            if (args[0] == "daily") return DailyCommand.Run(args.Skip(1).ToArray());
            var options = Options(args.Skip(1).ToArray());
            int workers = options.TryGetValue("--workers", out var w) ? Number(w, "--workers") : Environment.ProcessorCount;
            if (workers < 1) throw new ArgumentException("--workers must be at least 1");
            return args[0] switch
            {
                "generate" => Generate(options, workers),
                "verify" => Verify(options, workers),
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
        int seed = options.TryGetValue("--seed", out var s) ? Number(s, "--seed") : ShippedSeed;
        var dir = options.TryGetValue("--out", out var o) ? Path.GetFullPath(o) : ContentDir();
        var chapters = options.TryGetValue("--chapters", out var list) ? ChapterList(list) : Catalogue.Chapters.Select(c => c.Id).ToHashSet();
        Console.WriteLine($"seed={seed}");
        Console.WriteLine($"out={dir}");
        Console.WriteLine($"chapters={string.Join(',', chapters.Order())}");
        Console.WriteLine($"workers={workers}");
        Directory.CreateDirectory(Path.Combine(dir, "Config"));

        var watch = Stopwatch.StartNew();
        var made = Forge.Make(seed, chapters, workers, Console.Out);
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
        foreach (var f in faults.Take(50)) Console.Error.WriteLine("LevelForge verify: " + f);
        if (faults.Count > 50) Console.Error.WriteLine($"LevelForge verify: … and {faults.Count - 50} more");
        return faults.Count == 0 ? 0 : 1;
    }

    private static Dictionary<string, string> Options(string[] args)
    {
        var known = new HashSet<string> { "--seed", "--out", "--chapters", "--workers", "--dir" };
        var result = new Dictionary<string, string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (!known.Contains(args[i])) throw new ArgumentException($"unknown option \"{args[i]}\"");
            if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
            result[args[i]] = args[++i];
        }
        return result;
    }

    private static int Number(string text, string option) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{option} \"{text}\" is not a whole number");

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
        var unknown = ids.Where(id => Catalogue.Chapters.All(c => c.Id != id)).ToList();
        if (unknown.Count > 0) throw new ArgumentException($"--chapters: no chapter {string.Join(", ", unknown)}");
        return ids;
    }

    // The game's Content folder in the source tree, found from the working folder or the tool's own.
    private static string ContentDir()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "PuzzleTrio.slnx")))
                    return Path.Combine(dir.FullName, "src", "Game", "Content");
        throw new ArgumentException("no PuzzleTrio.slnx above the working folder; pass --out or --dir");
    }
}
