using PuzzleTrio.Engine.Services;

namespace PuzzleTrio.Game.Games.Common;


/// <summary>Records every number a random source gives, through forks, into one list.</summary>
public sealed class RecordingRandom(RandomSource inner, List<int> log) : RandomSource
{
    public List<int> Log { get; set; } = log;

    public override int Range(int minInclusive, int maxExclusive)
    {
        int v = inner.Range(minInclusive, maxExclusive);
        Log.Add(v);
        return v;
    }

    public override RandomSource Fork() => new RecordingRandom(inner.Fork(), Log);

    public override Rng? Generator => inner.Generator;
}

/// <summary>Gives back recorded numbers in order; one out of range or past the end marks the replay failed.</summary>
public sealed class ReplayRandom(IReadOnlyList<int> draws) : RandomSource
{
    private int m_next;
    public bool Failed { get; private set; }
    /// <summary>How many numbers were given so far.</summary>
    public int Used => m_next;
    public bool AllUsed => m_next == draws.Count && !Failed;

    public override int Range(int minInclusive, int maxExclusive)
    {
        if (m_next >= draws.Count) { Failed = true; return minInclusive; }
        int v = draws[m_next++];
        if (v < minInclusive || (v >= maxExclusive && maxExclusive > minInclusive)) { Failed = true; return minInclusive; }
        return v;
    }

    public override RandomSource Fork() => this;
}
