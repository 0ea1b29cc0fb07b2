using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>
/// The rules of the drag-merge game over plain values: a 5 × 5 board of numbers (index
/// <c>row × 5 + col</c>, row 0 at the bottom), a tray of five pieces, the score and a pending
/// heart. A whole move (<see cref="Place"/>, <see cref="UseProp"/>) changes the board at once
/// and returns a <see cref="MoveRecord"/> of what happened, step by step, for the screen to
/// animate and the model to apply. The random source is passed in.
/// </summary>
public sealed partial class DragMergeBoard
{
    public const int Rows = 5, Cols = 5, Cells = Rows * Cols, TraySize = 5;
    /// <summary>A heart is drawn when a number from 1 to 99 is at least this (3 chances in 99).</summary>
    public const int HeartDrawFrom = 97;
    public const int GuideCell = 12;

    /// <summary>The first-game board, index order (row 0 first).</summary>
    public static ReadOnlySpan<int> GuideBoard =>
    [
        4, 1, 1, 5, 5,
        1, 3, 2, 4, 2,
        3, 2, 1, 2, 1,
        3, 2, 1, 2, 3,
        5, 4, 5, 3, 2,
    ];

    private readonly int[] m_cells = new int[Cells];
    private readonly List<int> m_tray = new(TraySize);
    private readonly GridGroups m_groups = new(Rows, Cols);
    private readonly int[] m_scratch = new int[Cells];

    public DragMergeBoard(RandomSource random, SpawnTable? spawn = null)
    {
        Random = random;
        Spawn = spawn ?? new SpawnTable(1);
        for (int i = 0; i < TraySize; i++) m_tray.Add(0);
    }

    public RandomSource Random { get; set; }
    /// <summary>Where new tray pieces come from.</summary>
    public SpawnTable Spawn { get; set; }
    public int Score { get; set; }
    /// <summary>The cell of the pending heart, −1 when none.</summary>
    public int HeartIndex { get; set; } = -1;
    public GridGroups Grid => m_groups;

    // ---- cells and tray ----

    public ReadOnlySpan<int> CellsView => m_cells;
    public int this[int idx] { get => m_cells[idx]; set => m_cells[idx] = value; }
    /// <summary>The tray, slot 0 first; 0 marks an empty slot.</summary>
    public List<int> Tray => m_tray;

    public bool IsTrayEmpty
    {
        get
        {
            foreach (var b in m_tray) if (b != 0) return false;
            return true;
        }
    }

    public int MaxNumber()
    {
        int max = 1;
        foreach (var n in m_cells) if (n > max) max = n;
        return max;
    }

    public void Clear() => Array.Clear(m_cells);

    /// <summary>Adds a piece's value to a cell; the cell never goes below 0.</summary>
    public void AddToCell(int idx, int value) => m_cells[idx] = Math.Max(0, m_cells[idx] + value);

    /// <summary>The cell's group of equal edge-connected numbers, the cell first, in flood-fill order.</summary>
    public void GroupOf(int idx, List<int> into)
    {
        into.Clear();
        m_groups.Fill(m_cells, idx, into);
    }

    public int GroupSize(int idx) => m_groups.Fill(m_cells, idx, null);

    /// <summary>The highest cell whose group has three or more cells, or −1.</summary>
    public int FindMergeable() => m_groups.FindFromTop(m_cells, 3);

    public int LargestGroup() => m_groups.Largest(m_cells);

    // ---- new boards and pieces ----

    /// <summary>A new board: the guide board, or random numbers 1 to 5 with no group of three from a fresh generator.</summary>
    public void NewBoard(bool guide)
    {
        Clear();
        if (guide)
        {
            GuideBoard.CopyTo(m_cells);
            return;
        }
        // A fresh generator per board, drawn from the old one so a seeded run replays.
        Random = Random.Fork();
        for (int i = 0; i < Cells; i++)
        {
            do m_cells[i] = Random.Range(1, 6);
            while (GroupSize(i) > 2);
        }
    }

    /// <summary>Five pieces of +1 for a new game, else five drawn pieces.</summary>
    public void FillTray(bool newGame)
    {
        m_tray.Clear();
        for (int i = 0; i < TraySize; i++) m_tray.Add(newGame ? 1 : DrawPiece());
    }

    public int DrawPiece() => Spawn.Draw(Random);

    /// <summary>Takes the first piece and moves the others up one slot; 0 on an empty tray.</summary>
    public int TakePiece()
    {
        if (IsTrayEmpty || m_tray.Count == 0) return 0;
        int value = m_tray[0];
        for (int i = 0; i < m_tray.Count - 1; i++) m_tray[i] = m_tray[i + 1];
        m_tray[^1] = 0;
        return value;
    }

    /// <summary>Fills the first empty slot with a drawn piece and returns it; −1 when the tray is full.</summary>
    public int AddPiece()
    {
        for (int i = 0; i < m_tray.Count; i++)
        {
            if (m_tray[i] != 0) continue;
            m_tray[i] = DrawPiece();
            return i;
        }
        return -1;
    }

    // ---- single steps ----

    /// <summary>
    /// Merges the group of <paramref name="target"/> when it has three or more cells: the target
    /// goes up by one, the others are emptied and score; a heart may be drawn. Null for a smaller group.
    /// </summary>
    public MergeStep? MergeAt(int target)
    {
        var step = new MergeStep { Target = target };
        GroupOf(target, step.Group);
        if (step.Group.Count < 3) return null;
        int n = m_cells[target];
        step.From = n;
        step.To = n + 1;
        m_cells[target] = n + 1;
        foreach (var cell in step.Group)
        {
            if (cell == target) continue;
            m_cells[cell] = 0;
            step.ScoreGained += n * 10;
            step.ExpGained += n;
        }
        Score = Counter.Add(Score, step.ScoreGained);
        step.ScoreAfter = Score;
        step.HeartDrawn = DrawHeart(target);
        return step;
    }

    /// <summary>With no heart pending, 3 chances in 99 that one is left on <paramref name="idx"/>.</summary>
    public bool DrawHeart(int idx)
    {
        if (HeartIndex != -1 || Random.Range(1, 100) < HeartDrawFrom) return false;
        HeartIndex = idx;
        return true;
    }

    /// <summary>Every column falls toward row 0; its empty cells above are refilled with 1 to 5 (no group check).</summary>
    public SettleStep Settle()
    {
        var step = new SettleStep();
        for (int col = 0; col < Cols; col++)
        {
            int k = 0;
            for (int row = 0; row < Rows; row++)
            {
                int idx = row * Cols + col, n = m_cells[idx];
                if (n == 0) continue;
                if (row != k)
                {
                    m_cells[idx] = 0;
                    m_cells[k * Cols + col] = n;
                    step.Moves.Add(new sDropData(idx, k * Cols + col));
                }
                k++;
            }
            for (int row = k; row < Rows; row++)
            {
                int idx = row * Cols + col;
                m_cells[idx] = Random.Range(1, 6);
                step.Refills.Add(idx);
                step.RefillNumbers.Add(m_cells[idx]);
            }
        }
        return step;
    }

    public bool HasEmptyCell() => Array.IndexOf(m_cells, 0) >= 0;

    /// <summary>With a heart pending, raises a smallest number (the lowest such cell) by one; the heart stays pending.</summary>
    public HeartStep? UseHeart()
    {
        if (HeartIndex == -1) return null;
        int best = 0;
        for (int i = 1; i < Cells; i++) if (m_cells[i] < m_cells[best]) best = i;
        m_cells[best]++;
        return new HeartStep { Cell = best, Number = m_cells[best] };
    }

    /// <summary>The cells a prop clears from <paramref name="idx"/>, in the order they are listed; emptied at once.</summary>
    public List<int> ClearForProp(int prop, int idx)
    {
        var cleared = new List<int>(Cells);
        int row = idx / Cols, col = idx % Cols;
        switch (prop)
        {
            case 3:
                int n = m_cells[idx];
                for (int c = 0; c < Cols; c++)
                    for (int r = 0; r < Rows; r++)
                        if (m_cells[r * Cols + c] == n) cleared.Add(r * Cols + c);
                break;
            case 2:
                for (int c = 0; c < Cols; c++) cleared.Add(row * Cols + c);
                for (int r = 0; r < Rows; r++) if (r != row) cleared.Add(r * Cols + col);
                break;
            default:
                cleared.Add(idx);
                break;
        }
        foreach (var c in cleared) m_cells[c] = 0;
        return cleared;
    }

    // ---- whole moves ----

    /// <summary>
    /// Places the first tray piece on <paramref name="cell"/> and resolves all it sets off: the
    /// removal or merge, new tray pieces, settling, cascades and a heart. Null when no move can
    /// be made (no piece, a heart pending, a cell off the board); the board is then unchanged.
    /// </summary>
    public MoveRecord? Place(int cell)
    {
        if (cell < 0 || cell >= Cells || HeartIndex != -1 || IsTrayEmpty) return null;
        var move = new MoveRecord { Kind = MoveKind.Place, Cell = cell };
        move.Piece = TakePiece();
        AddToCell(cell, move.Piece);
        move.CellAfter = m_cells[cell];
        if (move.CellAfter <= 0)
        {
            move.Add(Settle());
            Cascade(move, null);
            return move;
        }
        var merge = MergeAt(cell);
        if (merge != null)
        {
            move.Add(merge);
            Cascade(move, merge);
        }
        return move;
    }

    /// <summary>Clears the cells of a prop (1, 2 or 3) from <paramref name="cell"/> and settles; null for an unknown prop or cell.</summary>
    public MoveRecord? UseProp(int prop, int cell)
    {
        if (prop < 1 || prop > 3 || cell < 0 || cell >= Cells || HeartIndex != -1) return null;
        var move = new MoveRecord { Kind = MoveKind.Prop, Cell = cell, Prop = prop };
        move.Cleared.AddRange(ClearForProp(prop, cell));
        move.Add(Settle());
        Cascade(move, null);
        return move;
    }

    /// <summary>Finishes a move: after each merge a new tray piece and a settle, then the next group from the top, then the heart.</summary>
    private void Cascade(MoveRecord move, MergeStep? last)
    {
        while (true)
        {
            if (last != null)
            {
                last.NewSlot = AddPiece();
                if (last.NewSlot >= 0) last.NewPiece = m_tray[last.NewSlot];
                move.Add(Settle());
                last = null;
            }
            int idx = FindMergeable();
            if (idx < 0 && HeartIndex != -1)
            {
                move.Add(UseHeart()!);
                HeartIndex = -1;
                idx = FindMergeable();
            }
            if (idx < 0) return;
            last = MergeAt(idx)!;
            move.Add(last);
        }
    }

    // ---- what a drop would do ----

    /// <summary>What dropping <paramref name="piece"/> on <paramref name="cell"/> would do first, without changing the board.</summary>
    public DropPreview Preview(int cell, int piece, List<int>? group = null)
    {
        group?.Clear();
        int after = Math.Max(0, m_cells[cell] + piece);
        if (after <= 0) return DropPreview.Remove;
        m_cells.CopyTo(m_scratch, 0);
        m_scratch[cell] = after;
        int size = m_groups.Fill(m_scratch, cell, group);
        return size >= 3 ? DropPreview.Merge : DropPreview.Cell;
    }
}

public enum DropPreview { Cell, Merge, Remove }

public enum MoveKind { Place, Prop }

/// <summary>What one move did, in order; the board already shows its end.</summary>
public sealed class MoveRecord
{
    public MoveKind Kind;
    /// <summary>The cell the piece or prop went to.</summary>
    public int Cell;
    /// <summary>The piece placed (a place move).</summary>
    public int Piece;
    /// <summary>The cell's number after the piece was added; 0 when the cell was removed.</summary>
    public int CellAfter;
    /// <summary>The prop used (a prop move) and the cells it cleared.</summary>
    public int Prop;
    public readonly List<int> Cleared = new();
    public readonly List<MoveStep> Steps = new();
    public int ScoreGained, ExpGained, Merges;
    /// <summary>The numbers the merges made, in order.</summary>
    public readonly List<int> Made = new();

    public void Add(MoveStep step)
    {
        Steps.Add(step);
        if (step is not MergeStep m) return;
        Merges++;
        ScoreGained += m.ScoreGained;
        ExpGained += m.ExpGained;
        Made.Add(m.To);
    }
}

public abstract class MoveStep { }

/// <summary>A group absorbed into its target; the new tray piece it earned (slot −1 when the tray was full).</summary>
public sealed class MergeStep : MoveStep
{
    /// <summary>The group, target first, in flood-fill order.</summary>
    public readonly List<int> Group = new(8);
    public int Target, From, To;
    public int ScoreGained, ScoreAfter, ExpGained;
    public bool HeartDrawn;
    public int NewSlot = -1, NewPiece;

    public override string ToString() =>
        $"merge {string.Join(",", Group)} @{Target} {From}>{To} +{ScoreGained}" + (HeartDrawn ? " heart" : "") + (NewSlot >= 0 ? $" piece {NewPiece}@{NewSlot}" : "");
}

/// <summary>Cells falling (by column, from the bottom) and the cells refilled from above with their numbers.</summary>
public sealed class SettleStep : MoveStep
{
    public readonly List<sDropData> Moves = new();
    public readonly List<int> Refills = new();
    public readonly List<int> RefillNumbers = new();

    public override string ToString() =>
        "settle" + string.Concat(Moves.Select(d => $" {d.srcIdx}>{d.dstIdx}")) + " |" + string.Concat(Refills.Select(r => $" {r}"));
}

/// <summary>The heart raised a cell to <see cref="Number"/>.</summary>
public sealed class HeartStep : MoveStep
{
    public int Cell, Number;
    public override string ToString() => $"heart {Cell}>{Number}";
}
