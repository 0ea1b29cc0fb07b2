using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Games.DragMerge;


// Moves: the board resolves them, this applies what they earned (profile, achievements, saved
// game) once per move in one store batch and then raises the events in the order they happened.
public sealed partial class M003
{
    // ---- whole moves ----

    /// <summary>
    /// Places the first tray piece on <paramref name="cell"/> and resolves all it sets off;
    /// what it earned is applied and saved together. Null when no move can be made (a move
    /// running, a heart pending, an empty tray, a cell off the board).
    /// </summary>
    public MoveRecord? Place(int cell)
    {
        if (isPlaying) return null;
        UpdateSpawn();
        var move = board.Place(cell);
        if (move == null) return null;
        m_placed++;
        Apply(move, new DragMergeReplay.Move(DragMergeReplay.Kind.Place, cell, 0));
        return move;
    }

    /// <summary>Applies the chosen prop to a cell and resolves the settling and cascades it sets off; the prop is then unchosen.</summary>
    public MoveRecord? UseProp(int cell)
    {
        int prop = m_curPropId;
        if (prop < 1 || prop > Constant.COMMON_CONFIG_PROP.Count)
        {
            Debugger.LogWarning($"M003.Use no prop chosen ({prop})");
            return null;
        }
        UpdateSpawn();
        var move = board.UseProp(prop, cell);
        if (move == null) return null;
        m_curPropId = 0;
        Apply(move, new DragMergeReplay.Move(DragMergeReplay.Kind.Prop, cell, prop));
        return move;
    }

    /// <summary>Places a piece as <see cref="Place"/> does; the number of merges, or −1 when no move was made.</summary>
    public int PlaceAndSettle(int cell) => Place(cell)?.Merges ?? -1;

    /// <summary>Uses the chosen prop as <see cref="UseProp"/> does; the cleared cells.</summary>
    public List<int> UsePropAndSettle(int cell) => UseProp(cell)?.Cleared ?? [];

    // ---- the operations one step at a time ----

    /// <summary>After a piece was placed: remove the cell at 0 or below, or merge its group of three or more.</summary>
    public void Delete(int index)
    {
        if (GetNumber(index) <= 0)
        {
            Down();
            return;
        }
        Merge(index);
    }

    private void Merge(int index)
    {
        var step = board.MergeAt(index);
        var move = new MoveRecord { Cell = index };
        if (step != null)
        {
            isPlaying = true;
            move.Add(step);
        }
        Apply(move);
    }

    public void AddScore(int n)
    {
        board.Score = Counter.Add(board.Score, n * 10L);
        SaveBestScore();
    }

    /// <summary>Settles every column toward row 0 and refills the empty cells from above.</summary>
    public void Down()
    {
        UpdateSpawn();
        var move = new MoveRecord();
        move.Add(board.Settle());
        Apply(move);
    }

    /// <summary>Merges the first group of three or more, scanning from the top-right cell; uses a pending heart when none is left.</summary>
    public void AutoDelete()
    {
        int idx = FindMergeableCell();
        if (idx >= 0) Merge(idx);
        else UseHeart();
    }

    public void OnRandomHeart(int idx)
    {
        if (board.DrawHeart(idx)) OnRandomHeartHandle?.Invoke();
    }

    /// <summary>Raises the smallest number (the lowest such cell) by one. The heart stays pending until the screen clears it.</summary>
    public void UseHeart()
    {
        var step = board.UseHeart();
        if (step == null) return;
        var move = new MoveRecord();
        move.Add(step);
        Apply(move, new DragMergeReplay.Move(DragMergeReplay.Kind.Heart, -1, 0));
    }

    /// <summary>Applies the chosen prop to a cell: charges it, clears cells to 0 and returns them; the caller settles afterwards.</summary>
    public List<int> Use(int idx)
    {
        int prop = m_curPropId;
        if (prop < 1 || prop > Constant.COMMON_CONFIG_PROP.Count)
        {
            Debugger.LogWarning($"M003.Use no prop chosen ({prop})");
            return [];
        }
        var move = new MoveRecord { Kind = MoveKind.Prop, Prop = prop, Cell = idx };
        move.Cleared.AddRange(board.ClearForProp(prop, idx));
        Apply(move);
        return move.Cleared;
    }

    // ---- effects ----

    /// <summary>What a move earned, applied and saved in one store batch; then its events, in the order it happened.</summary>
    private void Apply(MoveRecord move, DragMergeReplay.Move? input = null)
    {
        List<int>? announce = null;
        using (Prefs.Batch())
        {
            var gm = GM.GetInstance();
            if (move.Kind == MoveKind.Prop)
            {
                gm.ConsumeGEM(Constant.COMMON_CONFIG_PROP[move.Prop - 1]);
                Progress.AddAchievement(Progress.AchieveProps, 1, true);
            }
            if (move.Merges > 0)
            {
                m_merges += move.Merges;
                if (move.ExpGained > 0) gm.AddExp(move.ExpGained);
                int best = Progress.Achievement(Progress.AchieveMergePlus) ?? 0, was = best;
                foreach (var made in move.Made)
                {
                    if (made <= best) continue;
                    best = made;
                    if (made >= 6) (announce ??= new()).Add(made);
                }
                if (best > was) Progress.AddAchievement(Progress.AchieveMergePlus, best, false);
            }
            SaveBestScore();
            // A move that scored nothing leaves the stored score as it was: it already holds this game's score.
            WriteSave(saveScore: move.ScoreGained != 0);
            NoteMove(input);
        }
        if (announce != null) foreach (var n in announce) DoCompMaxNumber?.Invoke(n);
        foreach (var step in move.Steps)
        {
            switch (step)
            {
                case MergeStep m:
                    if (m.HeartDrawn) OnRandomHeartHandle?.Invoke();
                    DoDeleteHandle?.Invoke(m.Group, m.Target);
                    break;
                case SettleStep s:
                    DoDropHandle?.Invoke(s.Moves, s.Refills);
                    break;
                case HeartStep h:
                    OnUseHeartHandle?.Invoke(h.Cell);
                    break;
            }
        }
    }

    /// <summary>The best score follows the score up, written only when it rises.</summary>
    private void SaveBestScore()
    {
        if (board.Score <= m_maxScore) return;
        m_maxScore = board.Score;
        GM.GetInstance().SaveScoreRecord(GAME_ID, m_maxScore);
    }
}
