using PuzzleTrio.Engine.Services;

namespace PuzzleTrio.Game.Games.Common;


/// <summary>
/// Where a game's rules draw their numbers: the engine's seeded generator in play, a scripted
/// list in fixtures, so a test can say which numbers a move draws.
/// </summary>
public abstract class RandomSource
{
    /// <summary>An int in [minInclusive, maxExclusive).</summary>
    public abstract int Range(int minInclusive, int maxExclusive);

    /// <summary>A fresh source seeded from this one, for a new board.</summary>
    public abstract RandomSource Fork();

    public static RandomSource From(Rng rng) => new Seeded(rng);

    public static implicit operator RandomSource(Rng rng) => new Seeded(rng);

    /// <summary>The engine's generator behind a source, or null for a scripted one.</summary>
    public virtual Rng? Generator => null;

    private sealed class Seeded(Rng rng) : RandomSource
    {
        public override int Range(int minInclusive, int maxExclusive) => rng.Range(minInclusive, maxExclusive);
        public override RandomSource Fork() => new Seeded(new Rng(rng.Range(0, int.MaxValue)));
        public override Rng? Generator => rng;
    }
}

/// <summary>Gives the listed numbers in order; a number outside the range asked for, or running out, is a fixture error.</summary>
public sealed class ScriptedRandom(params int[] values) : RandomSource
{
    private int m_next;

    public int Used => m_next;
    public bool AllUsed => m_next == values.Length;

    public override int Range(int minInclusive, int maxExclusive)
    {
        if (m_next >= values.Length) throw new InvalidOperationException($"the script ran out after {values.Length} numbers");
        int v = values[m_next++];
        if (v < minInclusive || (v >= maxExclusive && maxExclusive > minInclusive))
            throw new InvalidOperationException($"scripted number {m_next - 1} is {v}, outside [{minInclusive}, {maxExclusive})");
        return v;
    }

    public override RandomSource Fork() => this;
}
