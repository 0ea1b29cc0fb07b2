using System.Numerics;
using System.Runtime.InteropServices;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// The rules of the tap-merge game over plain values: a 7 × 5 board of powers of two hanging
/// from the top row, the next block, the score and the coin. Each move changes the board at once
/// and returns its record; profile, store and events are the model's business.
/// </summary>
public sealed class TapMergeBoard
{
    public const int ROWS = 7;
    public const int COLS = 5;
    public const int CELLS = ROWS * COLS;
    public const int TOP_ROW = ROWS - 1;
    public const int NEXT_SLOT = 2;
    public const int TRAY_SIZE = 5;
    /// <summary>Merges stop doubling here so a number stays a positive int.</summary>
    public const int MAX_NUMBER = 1 << 30;

    private readonly int[,] cells = new int[ROWS, COLS];
    private readonly List<int> tray = [0, 0, 0, 0, 0];
    private readonly List<int> scratch = new(CELLS);
    private readonly GridGroups groups = new(ROWS, COLS);

    public TapMergeBoard(RandomSource random) => Random = random;

    public int[,] Cells => cells;
    /// <summary>Five slots; slot 2 holds the next block, the others stay 0.</summary>
    public List<int> Tray => tray;
    public int Next { get => tray[NEXT_SLOT]; set => tray[NEXT_SLOT] = value; }
    public int Score { get; set; }
    public int Best { get; set; }
    /// <summary>The coin's cell, −1 when none.</summary>
    public int CoinIndex { get; set; } = -1;
    /// <summary>While the guide runs every next block is a 2.</summary>
    public bool Guided { get; set; }
    /// <summary>Where every draw comes from: the engine's generator in play, recorded draws in a replay.</summary>
    public RandomSource Random { get; set; }
    /// <summary>What next blocks are drawn from; 1s until a table is given.</summary>
    public SpawnTable Spawn { get; set; } = new(1);

    // ---- addressing ----

    public static int GetIndex(int row, int col) => row * COLS + col;
    public static int GetRow(int idx) => idx / COLS;
    public static int GetCol(int idx) => idx % COLS;
    public static bool IsIndex(int idx) => idx >= 0 && idx < CELLS;
    public static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    public int this[int idx]
    {
        get => cells[GetRow(idx), GetCol(idx)];
        set => cells[GetRow(idx), GetCol(idx)] = value;
    }

    /// <summary>The largest number on the board, at least 1.</summary>
    public int MaxNumber()
    {
        int max = 1;
        foreach (int n in cells) if (n > max) max = n;
        return max;
    }

    /// <summary>Empties the board, the tray and the coin; score and best stay.</summary>
    public void Clear()
    {
        Array.Clear(cells);
        for (int i = 0; i < TRAY_SIZE; i++) tray[i] = 0;
        CoinIndex = -1;
    }

    public void CopyFrom(TapMergeBoard other)
    {
        Array.Copy(other.cells, cells, CELLS);
        for (int i = 0; i < TRAY_SIZE; i++) tray[i] = other.tray[i];
        Score = other.Score;
        Best = other.Best;
        CoinIndex = other.CoinIndex;
        Guided = other.Guided;
    }

    // ---- next blocks ----

    /// <summary>A block by the table's weights: the first row whose running sum reaches a draw from 1 to the total.</summary>
    public int RandomBlood() => Spawn.Draw(Random);

    /// <summary>A next block: 2 during the guide, else a drawn non-zero block.</summary>
    public int DrawNext() => Guided ? 2 : RandomBlood();

    /// <summary>The tray as five 0s with a fresh next block.</summary>
    public void FillTray()
    {
        for (int i = 0; i < TRAY_SIZE; i++) tray[i] = 0;
        tray[NEXT_SLOT] = DrawNext();
    }

    // ---- moves ----

    /// <summary>The row a shot into this column would stop in, −1 for a full column or no column.</summary>
    public int LandingRow(int col)
    {
        if (col < 0 || col >= COLS) return -1;
        for (int row = TOP_ROW; row >= 0; row--)
            if (cells[row, col] == 0) return row;
        return -1;
    }

    /// <summary>Puts the next block below the column's lowest block and returns its row; −1 changes nothing.</summary>
    public int Place(int col)
    {
        int row = LandingRow(col);
        if (row < 0 || Next <= 0) return -1;
        cells[row, col] = Next;
        return row;
    }

    /// <summary>
    /// A whole shot: the block lands, the next block is drawn, the coin under it is taken, its
    /// group merges, the board closes up and merges again until nothing merges, then maybe a coin.
    /// </summary>
    public TapMergeMove Shoot(int col)
    {
        var move = new TapMergeMove(TapMergeMoveKind.Shoot, Score, Best) { Col = col };
        int row = Place(col);
        if (row < 0) return move;
        move.Row = row;
        int idx = GetIndex(row, col);
        move.Add(new TapMergeStep { Kind = TapMergeStepKind.Land, Index = idx, Number = this[idx], ScoreAfter = Score, BestAfter = Best });
        Next = DrawNext();
        move.Next = Next;
        if (CoinIndex >= 0 && CoinIndex == idx)
        {
            CoinIndex = -1;
            move.Add(new TapMergeStep { Kind = TapMergeStepKind.CoinTaken, Index = idx, ScoreAfter = Score, BestAfter = Best });
        }
        if (!LandInto(move, idx)) return move;
        do CloseUpInto(move, moveCoin: true);
        while (CascadeInto(move));
        return move;
    }

    /// <summary>The block in this cell landed: its group merges, or nothing does; an empty cell closes the board up.</summary>
    public TapMergeMove Land(int idx)
    {
        var move = new TapMergeMove(TapMergeMoveKind.Land, Score, Best);
        if (!IsIndex(idx) || this[idx] <= 0) CloseUpInto(move, moveCoin: false);
        else LandInto(move, idx);
        return move;
    }

    /// <summary>Merges a group into a cell; a group of fewer than two merges nothing.</summary>
    public TapMergeMove Merge(List<int> group, int idx)
    {
        var move = new TapMergeMove(TapMergeMoveKind.Merge, Score, Best);
        MergeInto(move, group, idx);
        return move;
    }

    /// <summary>Closes every column up toward the top row; the coin stays where it is.</summary>
    public TapMergeMove CloseUp()
    {
        var move = new TapMergeMove(TapMergeMoveKind.CloseUp, Score, Best);
        CloseUpInto(move, moveCoin: false);
        return move;
    }

    /// <summary>Merges the first group of two or more found from the top cell down; with none, maybe a coin.</summary>
    public TapMergeMove Cascade()
    {
        var move = new TapMergeMove(TapMergeMoveKind.Cascade, Score, Best);
        CascadeInto(move);
        return move;
    }

    /// <summary>Draws a coin unless one is placed: a column from 1 to 5, or none for 6 to 9.</summary>
    public TapMergeMove DrawCoin()
    {
        var move = new TapMergeMove(TapMergeMoveKind.Coin, Score, Best);
        DrawCoinInto(move);
        return move;
    }

    /// <summary>
    /// Clears cells for a prop: id 3 every cell of idx's number (column by column from the bottom),
    /// id 2 three rows from idx's row (or up to the top), id 1 idx alone.
    /// </summary>
    public TapMergeMove Use(int idx, int id)
    {
        var move = new TapMergeMove(TapMergeMoveKind.Use, Score, Best);
        var list = new List<int>();
        if (IsIndex(idx))
        {
            int row = GetRow(idx);
            switch (id)
            {
                case 3:
                    int n = this[idx];
                    for (int c = 0; c < COLS; c++)
                        for (int r = 0; r < ROWS; r++)
                            if (n != 0 && cells[r, c] == n) list.Add(GetIndex(r, c));
                    break;
                case 2:
                    int last = row < 4 ? row + 2 : TOP_ROW;
                    for (int r = row; r <= last; r++)
                        for (int c = 0; c < COLS; c++)
                            list.Add(GetIndex(r, c));
                    break;
                case 1:
                    list.Add(idx);
                    break;
            }
        }
        foreach (int cell in list)
        {
            this[cell] = 0;
            if (cell == CoinIndex) CoinIndex = -1;
        }
        move.Add(new TapMergeStep { Kind = TapMergeStepKind.Clear, Cells = list, ScoreAfter = Score, BestAfter = Best });
        return move;
    }

    // ---- the steps ----

    /// <summary>True when the landed block merged.</summary>
    private bool LandInto(TapMergeMove move, int idx)
    {
        scratch.Clear();
        FillGroup(scratch, idx);
        if (scratch.Count < 2)
        {
            move.Add(new TapMergeStep { Kind = TapMergeStepKind.NoMerge, Index = idx, ScoreAfter = Score, BestAfter = Best });
            return false;
        }
        MergeInto(move, new List<int>(scratch), idx);
        return true;
    }

    private void MergeInto(TapMergeMove move, List<int> group, int idx)
    {
        if (group.Count < 2 || !IsIndex(idx))
        {
            move.Add(new TapMergeStep { Kind = TapMergeStepKind.NoMerge, Index = idx, ScoreAfter = Score, BestAfter = Best });
            return;
        }
        int absorbed = this[idx];
        int merged = MergedNumber(absorbed, group.Count);
        int score = 0, exp = 0;
        foreach (int cell in group)
        {
            if (cell == idx) { this[cell] = merged; continue; }
            int e = BitOperations.Log2((uint)Math.Max(1, this[cell]));
            score += e * 10;
            exp += e;
            this[cell] = 0;
        }
        Score = Counter.Add(Score, score);
        if (Score > Best) Best = Score;
        move.Add(new TapMergeStep
        {
            Kind = TapMergeStepKind.Merge, Index = idx, Number = merged, Absorbed = absorbed, Cells = group,
            ScoreGained = score, ExpGained = exp, ScoreAfter = Score, BestAfter = Best,
        });
    }

    private void CloseUpInto(TapMergeMove move, bool moveCoin)
    {
        var moves = new List<sDropData>();
        for (int col = 0; col < COLS; col++)
        {
            int dst = TOP_ROW;
            for (int row = TOP_ROW; row >= 0; row--)
            {
                int n = cells[row, col];
                if (n == 0) continue;
                if (row != dst)
                {
                    cells[dst, col] = n;
                    cells[row, col] = 0;
                    moves.Add(new sDropData(GetIndex(row, col), GetIndex(dst, col)));
                }
                dst--;
            }
        }
        int from = CoinIndex;
        if (moveCoin && CoinIndex >= 0) CoinIndex = CoinRiseIndex();
        move.Add(new TapMergeStep { Kind = TapMergeStepKind.Drop, Moves = moves, CoinFrom = from, CoinTo = CoinIndex, ScoreAfter = Score, BestAfter = Best });
    }

    /// <summary>True when a group merged; otherwise the coin draw ends the cascade.</summary>
    private bool CascadeInto(TapMergeMove move)
    {
        for (int idx = CELLS - 1; idx >= 0; idx--)
        {
            if (this[idx] == 0) continue;
            scratch.Clear();
            FillGroup(scratch, idx);
            if (scratch.Count < 2) continue;
            MergeInto(move, new List<int>(scratch), idx);
            return true;
        }
        DrawCoinInto(move);
        return false;
    }

    private void DrawCoinInto(TapMergeMove move)
    {
        if (CoinIndex >= 0) return;
        // 1 to 5 name a column; 6 to 9 place nothing.
        int a = Random.Range(1, 10);
        if (a >= 1 && a <= COLS)
        {
            int row = LandingRow(a - 1);
            if (row >= 0) CoinIndex = GetIndex(row, a - 1);
        }
        move.Add(new TapMergeStep { Kind = TapMergeStepKind.CoinDrawn, Index = CoinIndex, ScoreAfter = Score, BestAfter = Best });
    }

    // ---- groups ----

    // Depth first: left, right, below, above; cells are stored row by row, so the board is one span.
    private void FillGroup(List<int> list, int idx)
    {
        if (this[idx] == 0) return;
        groups.Fill(MemoryMarshal.CreateReadOnlySpan(ref cells[0, 0], CELLS), idx, list);
    }

    /// <summary>The number a group of k equal blocks leaves in its target: doubled once per two blocks, rounded up.</summary>
    public static int MergedNumber(int number, int k)
    {
        long n = number;
        for (int i = 0; i < (k + 1) / 2 && n < MAX_NUMBER; i++) n *= 2;
        return (int)Math.Min(n, MAX_NUMBER);
    }

    /// <summary>
    /// Where the coin goes once the board closed up: the first empty cell of its column above it,
    /// looking from the top row down; its own cell when it stays.
    /// </summary>
    public int CoinRiseIndex()
    {
        if (!IsIndex(CoinIndex)) return CoinIndex;
        int col = GetCol(CoinIndex), coinRow = GetRow(CoinIndex);
        for (int row = TOP_ROW; row > coinRow; row--)
            if (cells[row, col] == 0) return GetIndex(row, col);
        return CoinIndex;
    }

    // ---- invariants ----

    /// <summary>True when every column's blocks hang together from the top row.</summary>
    public static bool ColumnsClosedUp(int[,] board)
    {
        for (int col = 0; col < COLS; col++)
        {
            bool gap = false;
            for (int row = TOP_ROW; row >= 0; row--)
            {
                if (board[row, col] == 0) gap = true;
                else if (gap) return false;
            }
        }
        return true;
    }

    /// <summary>What is wrong with the board, or null: numbers not powers of two, gaps, a coin under a block, a bad next block.</summary>
    public string? Check()
    {
        foreach (int n in cells)
            if (n != 0 && !IsPowerOfTwo(n)) return $"a cell holds {n}";
        if (!ColumnsClosedUp(cells)) return "a block hangs below a gap";
        if (!IsPowerOfTwo(Next)) return $"next block {Next}";
        if (CoinIndex >= 0 && (!IsIndex(CoinIndex) || this[CoinIndex] != 0)) return $"coin under a block at {CoinIndex}";
        if (Score < 0) return $"score {Score}";
        return null;
    }

    public string ToText() => TapMergeText.Format(this);
}
