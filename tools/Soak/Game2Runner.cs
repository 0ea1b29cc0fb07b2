using System.Globalization;
using Stopwatch = System.Diagnostics.Stopwatch;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Storage;
using Vornik.Config;
using Vornik.Diagnostics;
using Vornik.GameManager;

namespace PuzzleTrio.Soak;

/// <summary>Bot play of the tap-merge game (game 2) for the soak tool.</summary>
public static class Game2Runner
{
    /// <summary>Plays the games and prints one key=value line per figure; returns the exit code.</summary>
    public static int Run(int games, int seed, string through, string? dataDir, TextWriter output)
    {
        output.WriteLine($"seed={seed}");
        output.WriteLine($"through={through}");
        return through switch
        {
            "model" => RunModel(games, seed, dataDir, output),
            "screen" => RunScreen(games, seed, dataDir, output),
            _ => Unknown(through, output),
        };
    }

    private static int Unknown(string through, TextWriter output)
    {
        output.WriteLine($"error=unknown --through \"{through}\" (model or screen)");
        return 2;
    }

    private static int RunModel(int games, int seed, string? dataDir, TextWriter output)
    {
        SqlitePrefs? sqlite = null;
        var oldLog = Debugger.EnableLocalLog;
        try
        {
            Prefs.Store = dataDir == null ? new MemoryPrefs() : sqlite = new SqlitePrefs(dataDir);
            Resources.Provider = FolderResources.NextToExecutable();
            Rand.Source = new Rng(seed);
            Configs.LoadConfig();
            EnsureSpawnTable(output);
            // Per-merge debug lines would measure the log, not the game.
            Debugger.EnableLocalLog = false;
            GM.GetInstance().Init();

            var watch = Stopwatch.StartNew();
            var stats = TapMergeBot.PlayModelGames(games, seed);
            watch.Stop();
            Report(stats, watch.Elapsed.TotalSeconds, output);
            return stats.Exceptions == 0 && stats.InvariantBreaks == 0 ? 0 : 1;
        }
        finally
        {
            Debugger.EnableLocalLog = oldLog;
            sqlite?.Dispose();
        }
    }

    private static int RunScreen(int games, int seed, string? dataDir, TextWriter output)
    {
        var stats = new TapMergeStats();
        var watch = Stopwatch.StartNew();
        var result = TapMergeScreenBot.PlayScreenGames(games, seed, dataDir, stats);
        watch.Stop();
        Report(stats, watch.Elapsed.TotalSeconds, output);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "max_frame_ms={0:0.000}", result.MaxUpdateMs));
        output.WriteLine($"frames={result.Frames}");
        output.WriteLine($"frames_over_2ms={result.FramesOver2Ms}");
        return stats.Exceptions == 0 && stats.InvariantBreaks == 0 ? 0 : 1;
    }

    // Without the shipped table every block would be a 1; keep the soak meaningful.
    private static void EnsureSpawnTable(TextWriter output)
    {
        if (Configs.TLifes.Count > 0) return;
        output.WriteLine("note=Config/Life is missing or empty; playing with 2, 4, 8, 16 weighted 40, 30, 20, 10");
        int id = 1;
        foreach (var (n, p) in new[] { (2, 40), (4, 30), (8, 20), (16, 10) })
        {
            Configs.TLifes.Add(id.ToString(CultureInfo.InvariantCulture), new TLife { ID = id, Number = n, Percent = p });
            id++;
        }
    }

    private static void Report(TapMergeStats stats, double seconds, TextWriter output)
    {
        output.WriteLine($"games={stats.Games}");
        output.WriteLine($"moves={stats.Shots}");
        output.WriteLine($"exceptions={stats.Exceptions}");
        output.WriteLine($"invariant_breaks={stats.InvariantBreaks}");
        output.WriteLine($"best_score={stats.BestScore}");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "moves_per_s={0:0}", seconds > 0 ? stats.Shots / seconds : 0));
        output.WriteLine($"refused_shots={stats.Refused}");
        output.WriteLine($"merges={stats.Merges}");
        output.WriteLine($"continues={stats.Continues}");
        output.WriteLine($"best_number={stats.BestNumber}");
        foreach (var f in stats.Failures) output.WriteLine("failure=" + f.Replace("\n", " | "));
    }
}
