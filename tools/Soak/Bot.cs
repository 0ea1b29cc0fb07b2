/*
 * Picks a board cell for the front piece of the list, drawing on the random source it is given.
 */
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Games.DragMerge;

namespace PuzzleTrio.Soak;

/// <summary>Chooses cells: often one where the piece completes a group, otherwise any cell.</summary>
public sealed class Bot(Rng rng)
{
    private readonly Rng _rng = rng;

    public int ChooseCell(M003 m)
    {
        if (m.BloodList.Count == 0) return 0;
        if (_rng.Next(2) == 0) return _rng.Next(M003.CELLS);
        int piece = m.BloodList[0];
        int start = _rng.Next(M003.CELLS);
        // Scans the whole board once from a random cell, wrapping at the end, so merges near cell
        // 0 are not favoured.
        for (int k = 0; k < M003.CELLS; k++)
        {
            int cell = (start + k) % M003.CELLS;
            if (m.Board.Preview(cell, piece) == DropPreview.Merge) return cell;
        }
        return start;
    }

    public int Next(int max) => _rng.Next(max);
}
