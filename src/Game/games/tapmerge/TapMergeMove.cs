using System.Text;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>What kind of thing happened in one step of a tap-merge move.</summary>
public enum TapMergeStepKind
{
    /// <summary>The shot block stopped in <see cref="TapMergeStep.Index"/>.</summary>
    Land,
    /// <summary>The block landed on the coin: one diamond.</summary>
    CoinTaken,
    /// <summary>The landed block touched no equal block.</summary>
    NoMerge,
    /// <summary>A group merged into <see cref="TapMergeStep.Index"/>.</summary>
    Merge,
    /// <summary>The columns closed up toward the top row; the coin may have risen with them.</summary>
    Drop,
    /// <summary>A coin was drawn: <see cref="TapMergeStep.Index"/> is its cell, −1 when the draw placed none.</summary>
    CoinDrawn,
    /// <summary>Cells emptied by a prop or a continue.</summary>
    Clear,
}

/// <summary>One step of a move, with the cells it touched and what it earned.</summary>
public sealed class TapMergeStep
{
    public TapMergeStepKind Kind { get; init; }
    /// <summary>Landed cell, merge target, coin cell; −1 when none.</summary>
    public int Index { get; init; } = -1;
    /// <summary>Land: the block; Merge: the target's new number.</summary>
    public int Number { get; init; }
    /// <summary>Merge: the number every block of the group held.</summary>
    public int Absorbed { get; init; }
    /// <summary>Merge: the group, landed cell first; Clear: the emptied cells.</summary>
    public IReadOnlyList<int> Cells { get; init; } = [];
    /// <summary>Drop: each block's move.</summary>
    public IReadOnlyList<sDropData> Moves { get; init; } = [];
    /// <summary>Drop: where the coin went (−1 when no coin); equal to <see cref="CoinFrom"/> when it stayed.</summary>
    public int CoinFrom { get; init; } = -1;
    public int CoinTo { get; init; } = -1;
    public int ScoreGained { get; init; }
    public int ExpGained { get; init; }
    /// <summary>The running game's score and best score once this step is done.</summary>
    public int ScoreAfter { get; init; }
    public int BestAfter { get; init; }

    public override string ToString() => Kind switch
    {
        TapMergeStepKind.Land => $"land {Number}@{Index}",
        TapMergeStepKind.CoinTaken => $"coin taken@{Index}",
        TapMergeStepKind.NoMerge => "no merge",
        TapMergeStepKind.Merge => $"merge {Absorbed}x{Cells.Count}@{string.Join(",", Cells)}->{Number} +{ScoreGained}",
        TapMergeStepKind.Drop => $"drop {string.Join(",", Moves)}" + (CoinFrom != CoinTo ? $" coin {CoinFrom}->{CoinTo}" : ""),
        TapMergeStepKind.CoinDrawn => $"coin@{Index}",
        TapMergeStepKind.Clear => $"clear {string.Join(",", Cells)}",
        _ => Kind.ToString(),
    };
}

/// <summary>The kinds of move a tap-merge board takes.</summary>
public enum TapMergeMoveKind { Shoot, Land, Merge, CloseUp, Cascade, Coin, Use }

/// <summary>
/// The record of one move on a tap-merge board: its steps in order and the totals the model
/// turns into profile, achievement and save effects.
/// </summary>
public sealed class TapMergeMove
{
    private readonly List<TapMergeStep> _steps = new(4);

    public TapMergeMove(TapMergeMoveKind kind, int scoreBefore, int bestBefore)
    {
        Kind = kind;
        ScoreBefore = ScoreAfter = scoreBefore;
        BestBefore = BestAfter = bestBefore;
    }

    public TapMergeMoveKind Kind { get; }
    public IReadOnlyList<TapMergeStep> Steps => _steps;
    /// <summary>Shoot: the column; the landing row and cell, −1 when the column took nothing.</summary>
    public int Col { get; init; } = -1;
    public int Row { get; internal set; } = -1;
    public int Index => Row < 0 || Col < 0 ? -1 : TapMergeBoard.GetIndex(Row, Col);
    /// <summary>A shot into a full column or off the board: nothing changed.</summary>
    public bool Refused => Kind == TapMergeMoveKind.Shoot && Row < 0;
    /// <summary>Shoot: the next block drawn while the shot flew; 0 when none was drawn.</summary>
    public int Next { get; internal set; }
    public int ScoreBefore { get; }
    public int BestBefore { get; }
    public int ScoreAfter { get; private set; }
    public int BestAfter { get; private set; }
    public int ScoreGained => ScoreAfter - ScoreBefore;
    public int ExpGained { get; private set; }
    public int Merges { get; private set; }
    /// <summary>Diamonds the move paid (the coin).</summary>
    public int Diamonds { get; private set; }
    public bool Coin => Diamonds > 0;
    /// <summary>The largest number a merge of this move made, 0 when nothing merged.</summary>
    public int BestMerged { get; private set; }

    internal void Add(TapMergeStep step)
    {
        _steps.Add(step);
        switch (step.Kind)
        {
            case TapMergeStepKind.Merge:
                Merges++;
                ExpGained += step.ExpGained;
                ScoreAfter = step.ScoreAfter;
                BestAfter = step.BestAfter;
                BestMerged = Math.Max(BestMerged, step.Number);
                break;
            case TapMergeStepKind.CoinTaken:
                Diamonds++;
                break;
        }
    }

    /// <summary>The first step of a kind, or null.</summary>
    public TapMergeStep? Find(TapMergeStepKind kind)
    {
        foreach (var s in _steps) if (s.Kind == kind) return s;
        return null;
    }

    public override string ToString()
    {
        var sb = new StringBuilder(Kind.ToString());
        if (Refused) sb.Append(" refused");
        foreach (var s in _steps) sb.Append(" | ").Append(s);
        return sb.ToString();
    }
}
