using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.LevelForge;

/// <summary>
/// What makes a level play like a made one rather than a machine's: few enough colours, no line
/// given away by its length, no line running beside itself, no bridge given away.
/// </summary>
internal static class Quality
{
    /// <summary>The most colours a board of this side may have: 0.85 of the side, rounded up.</summary>
    public static int MaxColours(int size) => (int)Math.Ceiling(size * 0.85 - 1e-9);

    /// <summary>Shortest line; a line crossing a bridge needs one more, so dot–bridge–dot never shows.</summary>
    public const int MinLine = 3;
    public const int MinBridgeLine = 4;

    /// <summary>What breaks the rules above, in words; empty for a sound level.</summary>
    public static List<string> Faults(DotJoinLevel level)
    {
        var faults = new List<string>();
        int max = MaxColours(level.Size);
        if (level.Colours > max) faults.Add($"{level.Colours} colours, at most {max} on {level.Size} x {level.Size}");
        var bridge = level.Bridges.ToHashSet();
        for (int k = 0; k < level.Paths.Length; k++)
        {
            var line = level.Paths[k];
            bool crosses = line.Any(bridge.Contains);
            int min = crosses ? MinBridgeLine : MinLine;
            if (line.Length < min) faults.Add($"colour {k + 1} has {line.Length} cells, at least {min} wanted{(crosses ? " over a bridge" : "")}");
            if (BesideItself(level.Size, line) is { } at) faults.Add($"colour {k + 1} runs beside itself at cells {at.A} and {at.B}");
        }
        return faults;
    }

    /// <summary>Two cells of the line that touch without following one another, or null.</summary>
    public static (int A, int B)? BesideItself(int size, int[] line)
    {
        var at = new Dictionary<int, int>(line.Length);
        for (int i = 0; i < line.Length; i++) at[line[i]] = i;
        for (int i = 0; i < line.Length; i++)
        {
            int c = line[i], x = c % size;
            Span<int> near = [c - size, c + size, x > 0 ? c - 1 : -1, x < size - 1 ? c + 1 : -1];
            foreach (var m in near)
                if (m >= 0 && at.TryGetValue(m, out int j) && Math.Abs(i - j) > 1) return (Math.Min(c, m), Math.Max(c, m));
        }
        return null;
    }
}
