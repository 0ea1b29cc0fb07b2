namespace PuzzleTrio.Game.Games.Common;

/// <summary>
/// A game's replay kept in the store while it is played: the start once, then its moves and
/// draws in chunks of <see cref="ChunkMoves"/> under keys of their own. A move rewrites only the
/// last chunk, so what a move costs does not grow with the game; the caller holds the move's batch.
/// </summary>
public sealed class ReplayLog(string key)
{
    public const int ChunkMoves = 64;

    // Where the last chunk's draws begin, and the length of the chunks already closed.
    private int m_chunkDraws, m_closedChars;

    public string Key => key;
    public string ChunkKey(int chunk) => key + "_" + chunk.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Stored characters so far: the start and every chunk.</summary>
    public int StoredChars { get; private set; }

    /// <summary>
    /// Move number <paramref name="moves"/> (counting from one) was noted: writes the start with
    /// the first move and the chunk it falls in. <paramref name="chunk"/> formats moves [from, to)
    /// and draws [drawFrom, drawTo).
    /// </summary>
    public void Noted(int moves, int draws, Func<string> start, Func<int, int, int, int, string> chunk)
    {
        int k = (moves - 1) / ChunkMoves, from = k * ChunkMoves;
        if (moves == 1)
        {
            var head = start();
            Prefs.SetString(key, head);
            m_chunkDraws = 0;
            m_closedChars = head.Length;
        }
        else if (moves - 1 == from)
        {
            // The previous chunk is closed: its length counts for good, its draws end here.
            m_closedChars += Prefs.GetString(ChunkKey(k - 1), "").Length;
            m_chunkDraws = DrawsBefore;
        }
        var text = chunk(from, moves, m_chunkDraws, draws);
        Prefs.SetString(ChunkKey(k), text);
        StoredChars = m_closedChars + text.Length;
        DrawsBefore = draws;
    }

    // Draws made up to the end of the last noted move; a new chunk's draws start there.
    private int DrawsBefore { get; set; }

    /// <summary>
    /// Writes a whole replay afresh (a game picked up in a new run): <paramref name="drawsBefore"/>
    /// gives how many draws came before move i.
    /// </summary>
    public void WriteAll(int moves, int draws, Func<int, int> drawsBefore, Func<string> start, Func<int, int, int, int, string> chunk)
    {
        Delete();
        if (moves == 0) return;
        var head = start();
        Prefs.SetString(key, head);
        m_closedChars = head.Length;
        string text = "";
        for (int from = 0; from < moves; from += ChunkMoves)
        {
            m_closedChars += text.Length;
            m_chunkDraws = drawsBefore(from);
            int to = Math.Min(moves, from + ChunkMoves);
            // A closed chunk's draws end where the next chunk's begin.
            text = chunk(from, to, m_chunkDraws, to < moves ? drawsBefore(to) : draws);
            Prefs.SetString(ChunkKey(from / ChunkMoves), text);
        }
        StoredChars = m_closedChars + text.Length;
        DrawsBefore = draws;
    }

    /// <summary>The start and the chunks in order, or null when there is no start; a missing chunk ends the list.</summary>
    public (string Start, List<string> Chunks)? Read()
    {
        if (!Prefs.HasKey(key)) return null;
        var chunks = new List<string>();
        for (int k = 0; Prefs.HasKey(ChunkKey(k)); k++) chunks.Add(Prefs.GetString(ChunkKey(k), ""));
        return (Prefs.GetString(key, ""), chunks);
    }

    /// <summary>Deletes the start and every chunk.</summary>
    public void Delete()
    {
        if (Prefs.HasKey(key)) Prefs.DeleteKey(key);
        for (int k = 0; Prefs.HasKey(ChunkKey(k)); k++) Prefs.DeleteKey(ChunkKey(k));
        m_chunkDraws = m_closedChars = 0;
        StoredChars = 0;
        DrawsBefore = 0;
    }
}
