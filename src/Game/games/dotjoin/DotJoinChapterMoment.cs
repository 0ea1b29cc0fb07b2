/*
 * Builds a card as a child of the pass dialog from the chapter result held in the win, starts the
 * star tweens and the sound, and returns the card without waiting for them.
 */
using System.Numerics;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Games.DotJoin;


/// <summary>
/// The moment a chapter is completed: under the pass dialog, its stars, a sound, and the chapter
/// the win opened. It plays what the win recorded.
/// </summary>
public static class DotJoinChapterMoment
{
    public const string CHAPTER_DONE = "TXT_NO_10513";
    public const string UNLOCKED = "TXT_NO_10514";

    public static Node? Show(Node pass, DotJoinWin win)
    {
        // A win that completed no chapter adds nothing to the dialog, so callers must accept null.
        if (win.ChapterDone is not { } done) return null;
        var card = Ui.Image(pass, "chapterMoment", Art.Banner, new Vector2(600, 150), new Vector2(0, -pass.Height / 2 - 95));
        card.raycastTarget = false;
        Ui.Label(card.node, "title", Language.GetText(CHAPTER_DONE) + "  " + done.Chapter.Mark, Style.TextHeading, Style.OnColor, new Vector2(520, 50), new Vector2(0, 36));
        for (int i = 0; i < 3; i++)
        {
            // Unearned stars are drawn too: with Stars at 2, the icons at x -60 and 0 are gold and
            // the one at 60 is grey.
            var star = Ui.Icon(card.node, "star" + (i + 1), Art.Icons.Star, 48, new Vector2(-60 + 60 * i, -14), i < done.Stars ? Style.Gold : Style.Grey.Top);
            // Starts at zero so the tween has something to grow; delays of 0.3, 0.5 and 0.7 bring
            // the stars in from left to right.
            star.node.LocalScale = Vector3.Zero;
            star.node.DoScale(1f, 0.3f).SetDelay(0.3f + 0.2f * i).SetEase(Ease.OutBack);
        }
        if (done.Unlocked is { } next)
            Ui.Label(card.node, "unlocked", TableText.Format(UNLOCKED, Language.GetText(next.Name) + " " + next.Mark), Style.TextSmall, Style.OnColor, new Vector2(520, 36), new Vector2(0, -54));
        SoundHelper.Play("addstar");
        return card.node;
    }
}
