namespace PuzzleTrio.Engine.Services;

/// <summary>
/// The one random source of the game. Seeded from the command line or a test so that the same
/// seed and the same input always give the same game.
/// </summary>
public sealed class Rng
{
    private readonly Random _random;

    public Rng(int seed) { Seed = seed; _random = new Random(seed); }

    public int Seed { get; }

    /// <summary>An int in [minInclusive, maxExclusive).</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public int Next(int maxExclusive) => _random.Next(maxExclusive);
}
