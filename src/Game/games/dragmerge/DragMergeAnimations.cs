using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Engine.Tweening;
using EngineNode = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.PathSearch;
using PuzzleTrio.Game.Games.Pieces;

namespace PuzzleTrio.Game.Games.DragMerge;


/// <summary>
/// Plays a drag-merge move's record on a board of pieces, step by step: each merge along its
/// paths, each settle, the heart. The game's screen and the replay page both play moves through
/// it, so a replay moves exactly as the game did.
/// </summary>
public sealed class DragMergeAnimations(DragMergeAnimations.IPieces pieces)
{
    /// <summary>A board of pieces the steps move, and what its owner adds to them.</summary>
    public interface IPieces
    {
        /// <summary>The piece on each cell, null where there is none.</summary>
        G00302?[] Blocks { get; }
        /// <summary>The node the steps' tweens are bound to; destroying it stops them.</summary>
        EngineNode Owner { get; }
        /// <summary>Where copies and flown pieces go, above the board.</summary>
        EngineNode Layer { get; }
        /// <summary>The heart a merge leaves on its target.</summary>
        EngineNode Heart { get; }
        G00302 CreateBlock(int number, int cell);
        void FreeBlock(G00302 piece);
        /// <summary>A merge begins (its sound, its score).</summary>
        void OnMerge(MergeStep step);
        /// <summary>A merge's target shows its new number (the combo, the tray piece it earned).</summary>
        void OnJoined(MergeStep step);
    }

    /// <summary>Plays the record's steps from <paramref name="from"/> in order, then calls <paramref name="done"/>.</summary>
    public void Play(MoveRecord move, Action done, int from = 0)
    {
        if (from >= move.Steps.Count) { done(); return; }
        Action next = () => Play(move, done, from + 1);
        switch (move.Steps[from])
        {
            case MergeStep m: Merge(m, next); break;
            case SettleStep s: Settle(s, next); break;
            case HeartStep h: Heart(h, next); break;
            default: next(); break;
        }
    }

    /// <summary>The absorbed blocks step toward the target along their paths, the farthest first.</summary>
    public void Merge(MergeStep step, Action next)
    {
        var blocks = pieces.Blocks;
        pieces.OnMerge(step);
        if (step.HeartDrawn) ShowHeart(step.Target);
        var paths = PuzzleTrio.Game.Games.PathSearch.MergePaths.Find(step.Group, step.Target, M003.CONSTANT_MAP_COL);
        int longest = paths.Count > 0 ? paths[0].paths.Count : 0;
        var seq = Tweens.Sequence();
        foreach (var p in paths)
        {
            var v = blocks[p.index];
            if (v == null) continue;
            v.ShowScore();
            blocks[p.index] = null;
            if (p.paths.Count < 2)
            {
                pieces.FreeBlock(v);
                continue;
            }
            int dx = p.paths[1].x - p.paths[0].x, dy = p.paths[1].y - p.paths[0].y;
            int to = M003.GetIndex(M003.GetRow(p.index) + dy, M003.GetCol(p.index) + dx);
            seq.Insert(0, Tweens.Sequence()
                .AppendInterval((longest - p.paths.Count) * 0.1f)
                .Append(v.node.DoLocalMove(G00302.GetToPosition(to), 0.1f))
                .AppendCallback(() => pieces.FreeBlock(v))
                .SetTarget(v.node));
        }
        seq.AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                blocks[step.Target]?.setNum(step.To);
                pieces.OnJoined(step);
                next();
            })
            .SetTarget(pieces.Owner);
    }

    /// <summary>Cells fall to their new rows and refilled cells drop in from above the board.</summary>
    public void Settle(SettleStep step, Action next)
    {
        var blocks = pieces.Blocks;
        var seq = Tweens.Sequence();
        foreach (var d in step.Moves)
        {
            var v = blocks[d.srcIdx];
            blocks[d.srcIdx] = null;
            blocks[d.dstIdx] = v;
            if (v == null) continue;
            v.Index = d.dstIdx;
            Tweens.Kill(v.node);
            seq.Insert(0, v.Move(d.dstIdx));
        }
        Span<int> above = stackalloc int[DragMergeBoard.Cols];
        for (int i = 0; i < step.Refills.Count; i++)
        {
            int idx = step.Refills[i], col = M003.GetCol(idx);
            var v = pieces.CreateBlock(step.RefillNumbers[i], idx);
            v.SetPosition(DragMergeBoard.Rows + above[col]++, col);
            blocks[idx] = v;
            seq.Insert(0, v.Move(idx));
        }
        seq.AppendInterval(0.2f).AppendCallback(next.Invoke).SetTarget(pieces.Owner);
    }

    /// <summary>A prop's cleared pieces shrink away.</summary>
    public void Clear(IReadOnlyList<int> cells)
    {
        var blocks = pieces.Blocks;
        foreach (var i in cells)
        {
            var v = blocks[i];
            blocks[i] = null;
            if (v == null) continue;
            v.RemoveClick();
            v.node.DoScale(0f, 0.1f).OnComplete(() => pieces.FreeBlock(v));
        }
    }

    /// <summary>The heart a merge left appears on its target and pulses until it is used.</summary>
    public void ShowHeart(int cell)
    {
        var heart = pieces.Heart;
        var at = cell >= 0 ? pieces.Blocks[cell] : null;
        Tweens.Kill(heart);
        heart.SetActive(true);
        if (at != null) heart.Position = at.node.Position;
        heart.LocalScale = new Vector3(0.2f);
        Tweens.Sequence()
            .Append(heart.DoScale(1.1f, 0.5f))
            .Append(heart.DoScale(1f, 0.3f))
            .AppendCallback(() => heart.DoScale(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo))
            .SetTarget(heart);
    }

    /// <summary>The heart jumps onto the raised cell, which shows its new number and flashes.</summary>
    public void Heart(HeartStep step, Action next)
    {
        var heart = pieces.Heart;
        int idx = step.Cell;
        Tweens.Kill(heart);
        heart.SetActive(true);
        heart.LocalScale = Vector3.One;
        var view = pieces.Blocks[idx];
        var to = view?.node.Position ?? heart.Position;
        heart.DoJump(to, 0.1f, 1, 0.5f).OnComplete(() =>
        {
            pieces.Blocks[idx]?.setNum(step.Number);
            heart.SetActive(false);
            var copyNode = G00302Template.Build(pieces.Layer);
            var copy = copyNode.GetComponent<G00302>()!;
            copy.Init(step.Number, idx);
            copy.RemoveClick();
            PassThrough(copyNode);
            copyNode.Position = to;
            GameServices.Play("btn_bubble");
            Tweens.Sequence()
                .Join(copyNode.DoScale(1.5f, 0.5f))
                .Join(copy.FadeOut())
                .AppendCallback(() =>
                {
                    EngineNode.Destroy(copyNode);
                    next();
                })
                .SetTarget(pieces.Owner);
        }).SetTarget(pieces.Owner);
    }

    /// <summary>Lets taps through a piece that only shows (a copy, a flown piece).</summary>
    public static void PassThrough(EngineNode n)
    {
        foreach (var g in n.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
    }
}
