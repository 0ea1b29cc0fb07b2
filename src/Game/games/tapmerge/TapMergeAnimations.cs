using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.PathSearch;

namespace PuzzleTrio.Game.Games.TapMerge;


/// <summary>
/// Turns a tap-merge shot's record into tweens on the board's blocks: the flight, each merge
/// along its paths, each closing-up with the coin. The game's screen and the replay page both
/// play shots through it, so a replay moves exactly as the game did.
/// </summary>
public static class TapMergeAnimations
{
    /// <summary>A board of blocks the steps move.</summary>
    public interface IPieces
    {
        /// <summary>The block on each cell, null where there is none.</summary>
        G00201?[] Blocks { get; }
        void FreeBlock(G00201 block);
        /// <summary>The coin on the board, when it has one to move.</summary>
        PuzzleTrio.Engine.Node? Coin { get; }
    }

    /// <summary>The shot's block flies up from its pad to its cell, never longer than the game allows.</summary>
    public static Tween Flight(G00201 view, int index, float upSpeed)
    {
        var target = G00201.CellPosition(index);
        float duration = Math.Clamp((target.Y - view.node.AnchoredPosition.Y) / upSpeed, 0.05f, TapMergeGeometry.MAX_FLIGHT_TIME);
        return view.node.DoAnchorPos(target, duration).SetEase(Ease.Linear);
    }

    /// <summary>Each absorbed block steps one cell toward the target along its path, longest path first, then goes.</summary>
    public static Sequence Merge(IPieces pieces, TapMergeStep step)
    {
        var blocks = pieces.Blocks;
        int index = step.Index;
        var paths = MergePaths.Find(step.Cells, index, M002.CONSTANT_MAP_COL);
        int longest = paths.Count > 0 ? paths[0].paths.Count : 0;
        var seq = Tweens.Sequence();
        foreach (var p in paths)
        {
            var view = blocks[p.index];
            blocks[p.index] = null;
            if (view == null) continue;
            view.ShowScore();
            int row = M002.GetRow(p.index), col = M002.GetCol(p.index);
            int dx, dy;
            if (p.paths.Count >= 2) { dx = p.paths[1].x - p.paths[0].x; dy = p.paths[1].y - p.paths[0].y; }
            else { dx = Math.Sign(M002.GetCol(index) - col); dy = Math.Sign(M002.GetRow(index) - row); }
            var to = G00201.CellPosition(row + dy, col + dx);
            float delay = (longest - p.paths.Count) * 0.1f;
            seq.Insert(delay, view.node.DoAnchorPos(to, 0.1f));
            seq.InsertCallback(delay + 0.1f, () => pieces.FreeBlock(view));
        }
        return seq;
    }

    /// <summary>The merge's target shows its new number with a pop.</summary>
    public static void Joined(IPieces pieces, TapMergeStep step)
    {
        var target = pieces.Blocks[step.Index];
        if (target == null) return;
        target.setNum(step.Number);
        target.node.LocalScale = new Vector3(1.2f, 1.2f, 1);
        target.node.DoScale(1f, 0.15f).SetEase(Ease.OutBack);
    }

    /// <summary>Blocks move up to close their columns in 0.3 s, the coin rising with them.</summary>
    public static Sequence Drop(IPieces pieces, TapMergeStep step)
    {
        var blocks = pieces.Blocks;
        var seq = Tweens.Sequence();
        foreach (var d in step.Moves)
        {
            var view = blocks[d.srcIdx];
            blocks[d.srcIdx] = null;
            blocks[d.dstIdx] = view;
            if (view == null) continue;
            view.Index = d.dstIdx;
            seq.Join(view.Move(d.dstIdx));
        }
        if (step.CoinTo != step.CoinFrom && step.CoinTo >= 0 && pieces.Coin is { } coin)
            seq.Join(coin.DoAnchorPos(G00201.CellPosition(step.CoinTo), 0.3f));
        return seq;
    }

    /// <summary>Shows the coin at a cell, popping in; −1 hides it.</summary>
    public static void ShowCoin(PuzzleTrio.Engine.Node? coin, int index)
    {
        if (coin == null) return;
        bool placed = index != -1;
        coin.SetActive(placed);
        if (!placed) return;
        coin.AnchoredPosition = G00201.CellPosition(index);
        coin.LocalScale = new Vector3(0.3f, 0.3f, 1);
        coin.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
    }
}
