using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;

/// <summary>The pass dialog's line for a dot-join win: how many moves it took, a perfect solve, a new best.</summary>
public static class DotJoinPassExtras
{
    public static void Show(Pass pass, DotJoinWin win)
    {
        var root = pass.node;
        float top = root.Height / 2;
        // The description moves up a little to make room for the moves line under it.
        var desc = root.Find("txtDesc");
        if (desc != null) { desc.AnchoredPosition = new Vector2(0, top - 352); desc.SizeDelta = new Vector2(500, 44); }
        string line = TableText.Format(DotJoinText.SOLVED_IN, win.Moves);
        if (win.Perfect) line += "  " + Language.GetText(DotJoinText.PERFECT);
        else if (win.BestMoves > 0 && win.BestMoves < win.Moves) line += "  " + TableText.Format(DotJoinText.BEST_MOVES, win.BestMoves);
        var moves = Ui.Label(root, "txtMoves", line, Style.TextSmall, win.Perfect ? Style.Orange.Lip : Style.Ink, new Vector2(540, 40), new Vector2(0, top - 394));
        moves.fontSize = Style.TextSmall;
        DotJoinChapterMoment.Show(root, win);
    }
}
