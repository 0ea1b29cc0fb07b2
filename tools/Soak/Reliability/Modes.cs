/*
 * Picks the reliability mode named on the command line, reads its options and runs it. Parse turns
 * the arguments into Options, and the chosen mode's Run gives the exit code. Bad options travel as
 * a UsageException from Parse or Int back to TryRun, which prints the usage.
 */
using System.Globalization;

namespace PuzzleTrio.Soak.Reliability;

/// <summary>
/// The reliability modes of the soak tool: --fuzz-store, --fuzz-content, --clock-jumps N, --power-cut N, --fuzz-files.
/// Each prints key=value figures and exits 0 when clean, 1 on any fault, 2 on bad options.
/// </summary>
public static class Modes
{
    /// <summary>
    /// A name added here also needs a case in Parse and its own arm in TryRun, where the default
    /// arm runs ClockJumps.
    /// </summary>
    public static readonly string[] Names = ["--fuzz-store", "--fuzz-content", "--clock-jumps", "--power-cut", "--fuzz-files"];

    /// <summary>
    /// False means that no mode was named and nothing ran. Exceptions other than UsageException
    /// pass on to the caller.
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        var mode = args.FirstOrDefault(a => Names.Contains(a));
        if (mode == null) return false;
        try
        {
            var o = Parse(args, mode);
            exitCode = mode switch
            {
                "--fuzz-store" => StoreFuzz.Run(o.Seed, o.Seconds ?? 60f, o.Key, Console.Out),
                "--fuzz-content" => ContentFuzz.Run(o.Seed, o.Seconds ?? 20f, Console.Out),
                "--fuzz-files" => FileFuzz.Run(o.Seed, o.Seconds ?? 5f, Console.Out),
                "--power-cut" => PowerCut.Run(o.Seed, o.Count ?? 500, Console.Out),
                _ => ClockJumps.Run(o.Seed, o.Count ?? 1000, Console.Out),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("soak: " + e.Message);
            Console.Error.WriteLine("soak: usage: --fuzz-store [--seconds S] [--key KEY] [--seed N] | --fuzz-content [--seconds S] [--seed N] | --fuzz-files [--seconds S] [--seed N] | --clock-jumps N [--seed N] | --power-cut N [--seed N]");
            exitCode = 2;
        }
        return true;
    }

    private sealed class UsageException(string m) : Exception(m);

    private sealed record Options(int Seed, float? Seconds, int? Count, string? Key);

    private static Options Parse(string[] args, string mode)
    {
        // Masking off the sign bit keeps a default seed at 0 or above; one given with --seed may
        // be negative.
        int seed = Environment.TickCount & int.MaxValue;
        float? seconds = null;
        int? count = null;
        string? key = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i past the value, so the loop does not take it for an option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{a} needs a value");
            switch (a)
            {
                case "--fuzz-store" or "--fuzz-content" or "--fuzz-files": break;
                case "--clock-jumps" or "--power-cut":
                    count = Int(a, Next(), 1, 1_000_000);
                    break;
                case "--seed": seed = Int(a, Next(), int.MinValue, int.MaxValue); break;
                case "--seconds" when mode is "--fuzz-store" or "--fuzz-content" or "--fuzz-files":
                    var s = Next();
                    // NaN makes both range comparisons false, so IsFinite is what turns it away;
                    // 3600 itself is accepted, 0 is not.
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v <= 0 || v > 3600)
                        throw new UsageException($"--seconds {s} is not a number of seconds from 0 to 3600");
                    seconds = v;
                    break;
                case "--key" when mode == "--fuzz-store": key = Next(); break;
                default: throw new UsageException($"{a} does not go with {mode}");
            }
        }
        return new Options(seed, seconds, count, key);
    }

    /// <summary>
    /// Both bounds are allowed. Text too big for an int fails in TryParse, so --clock-jumps
    /// 99999999999 is refused with the same wording as --clock-jumps 0.
    /// </summary>
    private static int Int(string name, string s, int min, int max) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v : throw new UsageException($"{name} {s} is not a whole number from {min} to {max}");
}
