using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Games.Common;


/// <summary>
/// A weighted draw over a spawn table's rows in table order: the first row whose running sum
/// of weights reaches a number drawn from 1 to the total. Rows the game cannot use are left out
/// when the table is built; a draw that lands on a 0 piece is drawn again.
/// </summary>
public sealed class SpawnTable
{
    private readonly int[] m_numbers;
    private readonly int[] m_sums;
    private readonly int m_total;

    /// <summary>A table that always gives <paramref name="fallback"/>.</summary>
    public SpawnTable(int fallback)
    {
        m_numbers = [fallback];
        m_sums = [1];
        m_total = 1;
        IsFallback = true;
    }

    private SpawnTable(int[] numbers, int[] sums)
    {
        m_numbers = numbers;
        m_sums = sums;
        m_total = sums[^1];
    }

    /// <summary>True when the table had nothing usable and gives only its fallback.</summary>
    public bool IsFallback { get; }

    /// <summary>
    /// The table of <paramref name="rows"/> that pass <paramref name="usable"/> and have a positive
    /// weight. With no row giving a non-zero piece, a table of <paramref name="fallback"/> alone.
    /// </summary>
    public static SpawnTable From(IEnumerable<TLife> rows, Func<TLife, bool> usable, int fallback)
    {
        var numbers = new List<int>();
        var sums = new List<int>();
        int total = 0;
        bool anyPiece = false;
        foreach (var row in rows)
        {
            if (row.Percent <= 0 || !usable(row)) continue;
            total += row.Percent;
            numbers.Add(row.Number);
            sums.Add(total);
            if (row.Number != 0) anyPiece = true;
        }
        return anyPiece ? new SpawnTable([.. numbers], [.. sums]) : new SpawnTable(fallback);
    }

    /// <summary>One piece; never 0.</summary>
    public int Draw(RandomSource rd)
    {
        if (IsFallback) return m_numbers[0];
        while (true)
        {
            int r = rd.Range(1, m_total + 1);
            for (int i = 0; i < m_sums.Length; i++)
            {
                if (m_sums[i] < r) continue;
                if (m_numbers[i] != 0) return m_numbers[i];
                break;
            }
        }
    }
}
