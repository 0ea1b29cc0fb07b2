using System.Numerics;
using PuzzleTrio.Engine.Tweening;
using Vornik.Config;

/// <summary>
/// The moment a chapter is completed: under the pass dialog, its stars (all levels perfect three,
/// half or more two, else one), a sound, and the chapter the win opened.
/// </summary>
public static class DotJoinChapterMoment
{
    public const string CHAPTER_DONE = "TXT_NO_10513";
    public const string UNLOCKED = "TXT_NO_10514";

    /// <summary>The completed chapter of a first win on its last level, else null.</summary>
    public static TG001? CompletedBy(DotJoinWin win)
    {
        if (!win.First || DotJoinLevels.Row(win.LevelId) is not { } row || DotJoinLevels.Chapter(row.Pack) is not { } chapter) return null;
        return win.Level >= chapter.Levels && chapter.Levels > 0 ? chapter : null;
    }

    public static int Stars(TG001 chapter)
    {
        int perfect = DotJoinRecords.PerfectCount(chapter.ID);
        return perfect >= chapter.Levels ? 3 : 2 * perfect >= chapter.Levels ? 2 : 1;
    }

    /// <summary>The chapter a win on this level opened, if any.</summary>
    public static TG001? Unlocked(int levelId)
    {
        var row = DotJoinLevels.Row(levelId);
        if (row == null || row.Next <= 0 || DotJoinLevels.Row(row.Next) is not { } next || next.Pack == row.Pack) return null;
        return DotJoinLevels.Chapter(next.Pack);
    }

    public static Node? Show(Node pass, DotJoinWin win)
    {
        var chapter = CompletedBy(win);
        if (chapter == null) return null;
        var card = Ui.Image(pass, "chapterMoment", Art.Banner, new Vector2(600, 150), new Vector2(0, -pass.Height / 2 - 95));
        card.raycastTarget = false;
        Ui.Label(card.node, "title", Language.GetText(CHAPTER_DONE) + "  " + chapter.Mark, Style.TextHeading, Style.OnColor, new Vector2(520, 50), new Vector2(0, 36));
        int stars = Stars(chapter);
        for (int i = 0; i < 3; i++)
        {
            var star = Ui.Icon(card.node, "star" + (i + 1), Art.Icons.Star, 48, new Vector2(-60 + 60 * i, -14), i < stars ? Style.Gold : Style.Grey.Top);
            star.node.LocalScale = Vector3.Zero;
            star.node.DoScale(1f, 0.3f).SetDelay(0.3f + 0.2f * i).SetEase(Ease.OutBack);
        }
        var next = Unlocked(win.LevelId);
        if (next != null)
            Ui.Label(card.node, "unlocked", StatsText.Format(UNLOCKED, Language.GetText(next.Name) + " " + next.Mark), Style.TextSmall, Style.OnColor, new Vector2(520, 36), new Vector2(0, -54));
        SoundHelper.Play("addstar");
        return card.node;
    }
}
