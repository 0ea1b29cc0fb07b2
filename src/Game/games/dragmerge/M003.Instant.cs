// Plays a whole move at once in the order the screen uses, without animations: for tools,
// bots and tests that need many moves quickly.
public sealed partial class M003
{
    /// <summary>Merges so far (placed pieces and cascades).</summary>
    public int MergeCount => m_merges;
    /// <summary>Pieces taken from the tray so far.</summary>
    public int PlacedCount => m_placed;

    /// <summary>
    /// Places the first tray piece on <paramref name="cell"/> and resolves everything it sets off:
    /// merges, new tray pieces, settling, cascades and a pending heart. Returns the number of
    /// merges, or −1 when no move could be made (a move running, a heart pending or an empty tray).
    /// </summary>
    public int PlaceAndSettle(int cell)
    {
        if (isPlaying || m_heartIndex != -1 || IsGameOver() || cell < 0 || cell >= CELLS) return -1;
        int startMerges = m_merges;
        int merges = m_merges, downs = m_downs;
        int value = GetBlood();
        AddNumber(cell, value);
        isPlaying = false;
        Delete(cell);
        if (m_merges == merges && m_downs == downs) return 0;
        while (true)
        {
            if (m_merges != merges)
            {
                merges = m_merges;
                AddLife();
                Down();
            }
            isPlaying = false;
            int hearts = m_heartsUsed;
            AutoDelete();
            if (m_merges != merges) continue;
            if (m_heartsUsed != hearts)
            {
                m_heartIndex = -1;
                AutoDelete();
                if (m_merges != merges) continue;
            }
            break;
        }
        isPlaying = false;
        return m_merges - startMerges;
    }

    /// <summary>Applies the chosen prop to a cell and settles the board, as the screen does after its animation.</summary>
    public List<int> UsePropAndSettle(int cell)
    {
        var cleared = Use(cell);
        if (cleared.Count == 0) return cleared;
        int merges = m_merges;
        Down();
        m_curPropId = 0;
        while (true)
        {
            isPlaying = false;
            int hearts = m_heartsUsed;
            AutoDelete();
            if (m_merges != merges) { merges = m_merges; AddLife(); Down(); continue; }
            if (m_heartsUsed != hearts) { m_heartIndex = -1; AutoDelete(); if (m_merges != merges) { merges = m_merges; AddLife(); Down(); continue; } }
            break;
        }
        isPlaying = false;
        return cleared;
    }
}
