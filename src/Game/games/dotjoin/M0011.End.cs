using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.DotJoin;


// How a level ends: won (ApplyWin), started again, left, or followed by the next. Each is one
// store batch; the screen plays the record it returns.
public sealed partial class M0011
{
    /// <summary>The same level from the start, in one batch with its opening; the hints paid for it stay.</summary>
    public bool Restart()
    {
        if (Lv_config == null) return false;
        int id = Lv_config.ID;
        var board = Board;
        var level = Level;
        return Open(id, () =>
        {
            if (board is { isWin: false } && level != null && board.RestartState() is { } kept) DotJoinSave.Save(id, level, kept);
            else DotJoinSave.Clear(id);
        });
    }

    /// <summary>The level after the won one (see <see cref="DotJoinWin.NextLevel"/>); false when none is left or it cannot be opened.</summary>
    public bool OpenNext(DotJoinWin win) => win.NextLevel != 0 && StartNewGame(win.NextLevel);

    /// <summary>
    /// The player leaves the open level (home, the menu, closing the pass dialog): its cells go and the
    /// saved-game slot lets it go. Its kept board and everything the level paid stay.
    /// </summary>
    public DotJoinLeave Leave()
    {
        DestroyMap();
        var gm = GM.GetInstance();
        using (Prefs.Batch()) gm.ClearSavedGame(GAME_ID);
        gm.ResetConsumeCount();
        return new DotJoinLeave(CheckPoint, Lv_config?.Pack ?? 0, Pack_config?.Type ?? 0);
    }

    /// <summary>
    /// A hint and its price, kept together so a kill never keeps one without the other. reveal draws
    /// the hint on the board and says whether there was one; without one nothing is charged.
    /// </summary>
    public HintPurchase BuyHint(Func<bool> reveal)
    {
        var gm = GM.GetInstance();
        if (gm.Diamond < HintCousnme) return HintPurchase.TooFewDiamonds;
        using (Prefs.Batch())
        {
            if (!reveal()) return HintPurchase.NoHint;
            gm.AddDiamond(-HintCousnme, false);
            RewardLedger.CollectNew(RewardLedger.Hint, "c" + CheckPoint.ToString(CultureInfo.InvariantCulture), 1);
        }
        return HintPurchase.Bought;
    }

    /// <summary>The player took the rating prompt: it is never offered again.</summary>
    public void AcceptRating() => GM.GetInstance().SaveGameGrade(1);

    // The level after this one: the next in its chapter's chain, or after the last of a kind the
    // first one still to solve; 0 when none is left.
    private int NextLevelId()
    {
        var row = Lv_config;
        if (row == null) return 0;
        if (row.Next != 0) return row.Next;
        return DotJoinLevels.FirstToSolve(Pack_config?.Type ?? 0) ?? 0;
    }

    // A first win on a chapter's last level completes it: its stars (read after this win's record) and the chapter it opened.
    private DotJoinChapterDone? ChapterDone(bool first)
    {
        if (!first || Lv_config is not { } row || DotJoinLevels.Chapter(row.Pack) is not { } chapter) return null;
        if (chapter.Levels <= 0 || row.Level < chapter.Levels) return null;
        TG001? unlocked = null;
        if (row.Next > 0 && DotJoinLevels.Row(row.Next) is { } next && next.Pack != row.Pack) unlocked = DotJoinLevels.Chapter(next.Pack);
        return new DotJoinChapterDone(chapter, DotJoinRecords.Stars(chapter), unlocked);
    }
}

/// <summary>What a won level paid and how it went, and what the win flow offers next.</summary>
public sealed record DotJoinWin(int LevelId, int Level, bool First, int Gold, int Moves, bool Perfect, bool NewBest, int BestMoves)
{
    /// <summary>The level "next" opens; 0 when none is left to play.</summary>
    public int NextLevel { get; init; }
    /// <summary>Every level of every chapter is passed (with none left to play, the rest may still be locked).</summary>
    public bool AllSolved { get; init; }
    /// <summary>"Next" asks for an interstitial first: all but levels 1 to 5 of the first chapters.</summary>
    public bool AsksInterstitial { get; init; }
    /// <summary>The chapter this win completed, or null.</summary>
    public DotJoinChapterDone? ChapterDone { get; init; }
    /// <summary>The rating prompt follows the next level's opening.</summary>
    public bool AsksRating { get; init; }
}

/// <summary>A chapter completed: its stars (all levels perfect three, half or more two, else one) and the chapter the win opened.</summary>
public sealed record DotJoinChapterDone(TG001 Chapter, int Stars, TG001? Unlocked);

/// <summary>What a tap on the hint button did.</summary>
public enum HintPurchase { Bought, NoHint, TooFewDiamonds }

/// <summary>The level left, its chapter and the chapter's type (0 plain, else bridges).</summary>
public sealed record DotJoinLeave(int LevelId, int Chapter, int Type);
