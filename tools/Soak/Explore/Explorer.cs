using System.Diagnostics;
using System.Globalization;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Game;

namespace PuzzleTrio.Soak.Explore;

/// <summary>
/// --explore N: a restless player on the real screens, N inputs over many sessions on one SQLite
/// folder. It presses back, taps live buttons (once, twice in a frame or within 0.1 s, two at
/// once), drags on the boards, waits through dialogs, videos and merges, and ends sessions by a
/// quit or a kill at random moments. After every input it checks that the player can go on, that
/// the reward ledger balances and that no dialog outlives its screen.
/// </summary>
public static class Explorer
{
    public const string Usage = "--explore N [--seed S] [--ads random|SETTINGS] [--data-dir DIR] [--trace-from I [--watch-key KEY]]";

    public static int Run(string[] args, TextWriter output)
    {
        Options o;
        try { o = Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine("soak: " + e.Message);
            Console.Error.WriteLine("soak: usage: " + Usage);
            return 2;
        }
        output.WriteLine($"explore: seed={o.Seed}");
        output.Flush();
        var x = new Exploration(o, output);
        x.Run();
        x.Figures.Print(output);
        return x.Faults > 0 ? 1 : 0;
    }

    public sealed record Options(long Inputs, int Seed, AdNetworkSettings? Ads, string? DataDir, long TraceFrom, string? WatchKey = null);

    private sealed class UsageException(string m) : Exception(m);

    private static Options Parse(string[] args)
    {
        long inputs = -1, traceFrom = long.MaxValue;
        int seed = Environment.TickCount & int.MaxValue;
        AdNetworkSettings? ads = null;
        string? dir = null, watch = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{a} needs a value");
            switch (a)
            {
                case "--explore":
                    var n = Next();
                    if (!long.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out inputs) || inputs < 1 || inputs > 100_000_000)
                        throw new UsageException($"--explore {n} is not a number of inputs from 1 to 100000000");
                    break;
                case "--seed":
                    var s = Next();
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)) throw new UsageException($"--seed {s} is not a whole number");
                    break;
                case "--ads":
                    var text = Next();
                    if (text == "random") ads = null;
                    else if (!AdNetworkSettings.TryParse(text, out var parsed, out string error)) throw new UsageException($"--ads {text}: {error}");
                    else ads = parsed;
                    break;
                case "--data-dir": dir = Next(); break;
                case "--watch-key": watch = Next(); break;
                case "--trace-from":
                    var t = Next();
                    if (!long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out traceFrom) || traceFrom < 0)
                        throw new UsageException($"--trace-from {t} is not an input index");
                    break;
                default: throw new UsageException($"{a} does not go with --explore");
            }
        }
        if (inputs < 1) throw new UsageException("--explore needs a number of inputs");
        return new Options(inputs, seed, ads, dir, traceFrom, watch);
    }
}
