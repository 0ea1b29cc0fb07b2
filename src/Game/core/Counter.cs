namespace PuzzleTrio.Game.Core;

/// <summary>
/// Sums of the player's counters (diamonds, experience, scores, counts): a total stays within
/// 0..int.MaxValue. A total that would pass the top stays at the top, one below 0 stays at 0, so a
/// long-kept profile never wraps to a negative value shown and saved.
/// </summary>
public static class Counter
{
    public static int Add(int total, long delta) => (int)Math.Clamp((long)Math.Max(0, total) + delta, 0, int.MaxValue);

    public static int Times(int value, int factor) => (int)Math.Clamp((long)value * factor, 0, int.MaxValue);
}
