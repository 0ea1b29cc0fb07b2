using PuzzleTrio.Engine.Services;
using Vornik.Config;

// The game's inputs are kept as it is played (in each move's batch), so that the best game can be
// played again through a board; what the game shows and pays never depends on them.
public sealed partial class M002
{
    /// <summary>The game in progress as a replay.</summary>
    public const string KEY_REPLAY = "LocalData_Replay_2";
    /// <summary>The finished game with the best score as a replay.</summary>
    public const string KEY_REPLAY_BEST = "LocalData_Replay_2_Best";

    private TapMergeReplay? m_replay;

    /// <summary>The game in progress as a replay; null when it cannot be replayed (a hand-set board).</summary>
    public TapMergeReplay? Replay => m_replay;

    // The draws pass through unchanged; only a copy of each is kept.
    private static RecordingRandom Recording(Rng rng) => new(RandomSource.From(rng), new List<int>());

    /// <summary>What the game draws its next blocks from, as the model reads the table.</summary>
    public static SpawnTable SpawnFromConfig() => SpawnTable.From(Configs.TLifes.Values, row => IsPowerOfTwo(row.Number), 1);

    private void BeginReplay()
    {
        m_replay = null;
        if (board.Random is not RecordingRandom rec) return;
        m_replay = TapMergeReplay.StartingAt(board);
        rec.Log = m_replay.Draws;
    }

    /// <summary>Picks up the stored replay of a restored game when it plays through to this very board.</summary>
    private void ResumeReplay()
    {
        var text = Prefs.GetString(KEY_REPLAY, "");
        if (board.Random is RecordingRandom rec && text.Length > 0 && TapMergeReplay.TryParse(text, out var stored, out _)
            && stored.PlayThrough(board.Spawn, out _) is { } end
            && end.Cells.Cast<int>().SequenceEqual(board.Cells.Cast<int>()) && end.Next == board.Next && end.Score == board.Score
            && end.CoinIndex == board.CoinIndex && end.Guided == board.Guided)
        {
            m_replay = stored;
            rec.Log = stored.Draws;
            return;
        }
        BeginReplay();
    }

    /// <summary>A move of the player's, noted in the move's batch; a change without one ends the record.</summary>
    private void NoteMove(TapMergeReplay.Move? input)
    {
        if (m_replay == null) return;
        if (input == null) { DropReplay(); return; }
        m_replay.Moves.Add(input.Value);
        m_replay.Ended(board);
        var text = m_replay.Format();
        if (text.Length > ReplayText.MaxChars) { DropReplay(); return; }
        Prefs.SetString(KEY_REPLAY, text);
    }

    private void DropReplay()
    {
        m_replay = null;
        if (board.Random is RecordingRandom rec) rec.Log = new List<int>();
        if (Prefs.HasKey(KEY_REPLAY)) Prefs.DeleteKey(KEY_REPLAY);
    }

    /// <summary>At the game's end (in its batch): the game becomes the best replay when it scored more than the kept one.</summary>
    public void KeepReplayIfBest()
    {
        if (m_replay == null || m_replay.PlayThrough(board.Spawn, out _) == null) return;
        var kept = BestReplay(out _);
        if (kept != null && kept.EndScore >= m_replay.EndScore) return;
        Prefs.SetString(KEY_REPLAY_BEST, m_replay.Format());
    }

    /// <summary>The kept best game; null and why when there is none or it is damaged (logged once).</summary>
    public static TapMergeReplay? BestReplay(out string? error)
    {
        error = null;
        if (!Prefs.HasKey(KEY_REPLAY_BEST)) { error = "no game kept yet"; return null; }
        if (TapMergeReplay.TryParse(Prefs.GetString(KEY_REPLAY_BEST, ""), out var r, out error)) return r;
        StoredValue.Damaged(KEY_REPLAY_BEST, $"M002 {KEY_REPLAY_BEST} is not a replay ({error}), keeping none");
        return null;
    }
}
