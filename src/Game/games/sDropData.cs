/// <summary>One cell's move when a merge board settles: the block at srcIdx goes to dstIdx.</summary>
public struct sDropData(int srcIdx, int dstIdx) : IEquatable<sDropData>
{
    public int srcIdx = srcIdx;
    public int dstIdx = dstIdx;

    public readonly bool Equals(sDropData other) => srcIdx == other.srcIdx && dstIdx == other.dstIdx;
    public override readonly bool Equals(object? obj) => obj is sDropData d && Equals(d);
    public override readonly int GetHashCode() => HashCode.Combine(srcIdx, dstIdx);
    public override readonly string ToString() => $"{srcIdx}->{dstIdx}";
    public static bool operator ==(sDropData a, sDropData b) => a.Equals(b);
    public static bool operator !=(sDropData a, sDropData b) => !a.Equals(b);
}
