namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>
/// The random source of the puzzle of the day. It is written out here (SplitMix64) rather than
/// taken from the runtime, because a date's puzzle must come out the same on every machine and in
/// every later version of the game.
/// </summary>
public sealed class DailyRandom
{
    private ulong _state;

    public DailyRandom(ulong seed) => _state = seed;

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>A whole number in [0, max); 0 when max is 1 or less.</summary>
    public int Next(int max) => max <= 1 ? 0 : (int)(((NextBits() >> 32) * (ulong)max) >> 32);

    /// <summary>A whole number in [min, max].</summary>
    public int Between(int min, int max) => max <= min ? min : min + Next(max - min + 1);

    /// <summary>The SplitMix64 finaliser: a fixed 64-bit mix.</summary>
    public static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
