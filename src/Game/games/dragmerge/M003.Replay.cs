using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.DragMerge;


// The game's inputs are kept as it is played (in each move's batch), so that the best game can be
// played again through a board; what the game shows and pays never depends on them.
public sealed partial class M003
{
    /// <summary>The game in progress as a replay.</summary>
    public const string KEY_REPLAY = "LocalData_Replay_4";
    /// <summary>The finished game with the best score as a replay.</summary>
    public const string KEY_REPLAY_BEST = "LocalData_Replay_4_Best";

    private DragMergeReplay? m_replay;
    private readonly ReplayLog m_replayLog = new(KEY_REPLAY);

    /// <summary>The game in progress as a replay; null when it cannot be replayed (a hand-set board).</summary>
    public DragMergeReplay? Replay => m_replay;

    /// <summary>True when the saved game has had no move yet: its record starts with its first move.</summary>
    public static bool NoMoveYet => !Prefs.HasKey(KEY_REPLAY);

    private void BeginReplay()
    {
        m_replay = null;
        if (board.Random is not RecordingRandom rec) return;
        m_replay = DragMergeReplay.StartingAt(board, m_maxScore);
        rec.Log = m_replay.Draws;
    }

    /// <summary>Picks up the stored replay of a restored game when it plays through to this very board.</summary>
    private void ResumeReplay()
    {
        var drawsBefore = new List<int>();
        string? why = null;
        if (board.Random is RecordingRandom rec && m_replayLog.Read() is var (start, chunks)
            && DragMergeReplay.TryAssemble(start, chunks, out var stored, out why) && UpdateSpawnTable() is { } spawn)
        {
            stored.Ended(board);
            var end = stored.PlayThrough(spawn, out _, drawsBefore);
            if (end != null && end.Tray.SequenceEqual(board.Tray))
            {
                m_replay = stored;
                rec.Log = stored.Draws;
                // Written afresh, so that a record kept by an older form goes on in chunks too.
                m_replayLog.WriteAll(stored.Moves.Count, stored.Draws.Count, i => drawsBefore[i], stored.FormatStart, stored.FormatChunk);
                return;
            }
        }
        // A damaged record only costs the replay of this game; the game itself goes on.
        if (why != null) StoredValue.Damaged(KEY_REPLAY, $"M003 {KEY_REPLAY} is not a replay ({why}), recording this game afresh");
        DropReplay();
        BeginReplay();
    }

    private SpawnTable? UpdateSpawnTable()
    {
        UpdateSpawn();
        return board.Spawn;
    }

    /// <summary>A move of the player's, noted in the move's batch; only the move's chunk is written.</summary>
    private void NoteMove(DragMergeReplay.Move? input)
    {
        if (m_replay == null) return;
        if (input == null) { DropReplay(); return; }
        m_replay.Moves.Add(input.Value);
        m_replay.Ended(board);
        m_replayLog.Noted(m_replay.Moves.Count, m_replay.Draws.Count, m_replay.FormatStart, m_replay.FormatChunk);
        if (m_replayLog.StoredChars > DragMergeReplay.MaxChars) DropReplay();
    }

    // A change the replay cannot repeat: this game is no longer kept.
    private void DropReplay()
    {
        m_replay = null;
        m_replayLog.Delete();
    }

    /// <summary>At the game's end (in its batch): the game becomes the best replay when it scored more than the kept one.</summary>
    public void KeepReplayIfBest()
    {
        if (m_replay == null || UpdateSpawnTable() is not { } spawn || m_replay.PlayThrough(spawn, out _) == null) return;
        var kept = BestReplay(out _);
        if (kept != null && kept.EndScore >= m_replay.EndScore) return;
        Prefs.SetString(KEY_REPLAY_BEST, m_replay.Format());
    }

    /// <summary>The kept best game; null and why when there is none or it is damaged (logged once).</summary>
    public static DragMergeReplay? BestReplay(out string? error)
    {
        error = null;
        if (!Prefs.HasKey(KEY_REPLAY_BEST)) { error = "no game kept yet"; return null; }
        if (DragMergeReplay.TryParse(Prefs.GetString(KEY_REPLAY_BEST, ""), out var r, out error)) return r;
        StoredValue.Damaged(KEY_REPLAY_BEST, $"M003 {KEY_REPLAY_BEST} is not a replay ({error}), keeping none");
        return null;
    }
}
