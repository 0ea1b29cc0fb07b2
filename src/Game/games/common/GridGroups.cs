namespace PuzzleTrio.Game.Games.Common;

/// <summary>
/// Cell addressing and groups of equal edge-connected numbers on a merge board stored row by
/// row (<c>idx = row × cols + col</c>, row 0 at the bottom). The flood fill visits left, right,
/// down, up, so a group lists its cells in that depth-first order, the start cell first.
/// </summary>
public sealed class GridGroups
{
    public readonly int Rows, Cols;
    // Cells seen by the current fill carry the current stamp, so nothing needs clearing.
    private readonly int[] m_seen;
    private int m_stamp;

    public GridGroups(int rows, int cols)
    {
        Rows = rows;
        Cols = cols;
        m_seen = new int[rows * cols];
    }

    public int Count => Rows * Cols;
    public int Index(int row, int col) => row * Cols + col;
    public int Left(int idx) => idx % Cols > 0 ? idx - 1 : -1;
    public int Right(int idx) => idx % Cols < Cols - 1 ? idx + 1 : -1;
    public int Up(int idx) => idx / Cols < Rows - 1 ? idx + Cols : -1;
    public int Down(int idx) => idx / Cols > 0 ? idx - Cols : -1;

    /// <summary>The group of <paramref name="idx"/> appended to <paramref name="list"/> (when given); returns its size.</summary>
    public int Fill(ReadOnlySpan<int> cells, int idx, List<int>? list)
    {
        NextStamp();
        return Visit(cells, idx, list);
    }

    /// <summary>The first cell, scanning from the highest index down, whose group has at least <paramref name="size"/> cells; −1 when none.</summary>
    public int FindFromTop(ReadOnlySpan<int> cells, int size)
    {
        // Groups are disjoint: one pass marks each group once, and its first cell met is its highest.
        NextStamp();
        for (int idx = cells.Length - 1; idx >= 0; idx--)
        {
            if (m_seen[idx] == m_stamp) continue;
            if (Visit(cells, idx, null) >= size) return idx;
        }
        return -1;
    }

    /// <summary>The size of the largest group on the board.</summary>
    public int Largest(ReadOnlySpan<int> cells)
    {
        NextStamp();
        int largest = 0;
        for (int idx = 0; idx < cells.Length; idx++)
            if (m_seen[idx] != m_stamp) largest = Math.Max(largest, Visit(cells, idx, null));
        return largest;
    }

    private void NextStamp()
    {
        if (++m_stamp == int.MaxValue) { Array.Clear(m_seen); m_stamp = 1; }
    }

    private int Visit(ReadOnlySpan<int> cells, int idx, List<int>? list)
    {
        if (m_seen[idx] == m_stamp) return 0;
        m_seen[idx] = m_stamp;
        list?.Add(idx);
        int n = cells[idx];
        int count = 1, next;
        if ((next = Left(idx)) >= 0 && cells[next] == n) count += Visit(cells, next, list);
        if ((next = Right(idx)) >= 0 && cells[next] == n) count += Visit(cells, next, list);
        if ((next = Down(idx)) >= 0 && cells[next] == n) count += Visit(cells, next, list);
        if ((next = Up(idx)) >= 0 && cells[next] == n) count += Visit(cells, next, list);
        return count;
    }
}
