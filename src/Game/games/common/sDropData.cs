/*
 * Pairs a source and a destination cell index, compared and hashed by both, so identical moves
 * count as one in a hash set.
 */
namespace PuzzleTrio.Game.Games.Common;

/// <summary>One cell's move while a merge board settles.</summary>
public struct sDropData(int srcIdx, int dstIdx) : IEquatable<sDropData>
{
    public int srcIdx = srcIdx;
    public int dstIdx = dstIdx;

    /// <summary>
    /// Direction counts: 3-&gt;7 does not equal 7-&gt;3.
    /// </summary>
    public readonly bool Equals(sDropData o) => srcIdx == o.srcIdx && dstIdx == o.dstIdx;
    public override readonly bool Equals(object? obj) => obj is sDropData d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(srcIdx, dstIdx);
    public override readonly string ToString() => $"{srcIdx}->{dstIdx}";
}
