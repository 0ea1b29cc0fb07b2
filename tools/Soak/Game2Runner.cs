/*
 * Runs the tap-merge bot and turns its tallies into printed figures and an exit code. Run picks
 * the model or the screen path from Through, and both paths fill the same two objects: the stats
 * collect what happened in play, while the report takes timing, table size and frame figures. Run
 * then merges the stats into the report, prints it, and adds the lines that only this game has.
 */
using System.Globalization;
using Stopwatch = System.Diagnostics.Stopwatch;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Games.TapMerge;

namespace PuzzleTrio.Soak;

/// <summary>Bot play of the tap-merge game (game 2) for the soak tool, reported like the other games.</summary>
public static class Game2Runner
{
    public static int Run(int games, int seed, string through, string? dataDir, TextWriter output) =>
        Run(new SoakOptions(M002.GAME_ID, games, seed, through, dataDir), output);

    /// <summary>Plays the games and prints one key=value line per figure; returns the exit code.</summary>
    public static int Run(SoakOptions o, TextWriter output)
    {
        var report = new SoakReport { Seed = o.Seed, Through = o.Through };
        var stats = new TapMergeStats();
        if (o.Through == "screen") RunScreen(o, report, stats);
        else RunModel(o, report, stats);
        report.Games = stats.Games;
        report.Moves = stats.Shots;
        // Added rather than assigned, because RunModel has already put World.ExceptionCount in the
        // report.
        report.Exceptions += stats.Exceptions;
        report.InvariantBreaks += stats.InvariantBreaks;
        report.BestScore = stats.BestScore;
        report.Print(output);
        output.WriteLine($"refused_shots={stats.Refused}");
        output.WriteLine($"merges={stats.Merges}");
        output.WriteLine($"continues={stats.Continues}");
        output.WriteLine($"best_number={stats.BestNumber}");
        // A failure text may span several lines; folding the breaks into " | " keeps one key=value
        // line per failure.
        foreach (var f in stats.Failures) output.WriteLine("failure=" + f.Replace("\n", " | "));
        return report.Exceptions == 0 && report.InvariantBreaks == 0 ? 0 : 1;
    }

    private static void RunModel(SoakOptions o, SoakReport report, TapMergeStats stats)
    {
        // The log switch is static, so the finally block puts the old value back even when play
        // throws.
        var oldLog = Debugger.EnableLocalLog;
        try
        {
            using var host = HeadlessHost.Create(dataDir: o.DataDir, persist: o.DataDir != null, seed: o.Seed);
            GM.GetInstance().Init();
            Spawn.Load(report);
            EnsureSpawnTable();
            // Spawn.Load has just set SpawnRows from TLife3; this game draws from TLifes, so the
            // figure is replaced.
            report.SpawnRows = Configs.TLifes.Count;
            // Per-merge debug lines would measure the log, not the game.
            Debugger.EnableLocalLog = false;

            // Started after the tables are loaded, so Seconds covers play alone.
            var watch = Stopwatch.StartNew();
            stats.Add(TapMergeBot.PlayModelGames(o.Games, o.Seed));
            report.Seconds = watch.Elapsed.TotalSeconds;
            report.Exceptions += World.ExceptionCount;
            report.LogErrors = host.LogLines.Lines.Count(l => l.Level is PuzzleTrio.Engine.Logging.LogLevel.Error or PuzzleTrio.Engine.Logging.LogLevel.Assert);
        }
        finally
        {
            Debugger.EnableLocalLog = oldLog;
        }
    }

    private static void RunScreen(SoakOptions o, SoakReport report, TapMergeStats stats)
    {
        var watch = Stopwatch.StartNew();
        var result = TapMergeScreenBot.PlayScreenGames(o.Games, o.Seed, o.DataDir, stats,
            (frame, ms) => report.SlowFrame(string.Format(CultureInfo.InvariantCulture, "frame {0}: {1:0.000} ms", frame, ms)));
        report.Seconds = watch.Elapsed.TotalSeconds;
        // A value of zero or more here also makes Print write the max_frame_ms and slow_frames
        // lines.
        report.MaxFrameMs = result.MaxUpdateMs;
        report.SpawnRows = Configs.TLifes.Count;
    }

    // Without the shipped table every block would be a 1; keep the soak meaningful.
    private static void EnsureSpawnTable()
    {
        // A table with any rows is left as it is, so a second call adds nothing.
        if (Configs.TLifes.Count > 0) return;
        Console.Error.WriteLine("soak: Config/Life is missing or empty; playing with 2, 4, 8, 16 weighted 40, 30, 20, 10");
        int id = 1;
        foreach (var (n, p) in new[] { (2, 40), (4, 30), (8, 20), (16, 10) })
        {
            // Keys and IDs run from 1 to 4 together, and the percents add up to 100.
            Configs.TLifes.Add(id.ToString(CultureInfo.InvariantCulture), new TLife { ID = id, Number = n, Percent = p });
            id++;
        }
    }
}
