using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Games.Common;

/// <summary>Which of a game's end operations a <see cref="GameEndRecord"/> reports.</summary>
public enum GameEndKind
{
    /// <summary>The game ended: it joined the history and its save was dropped.</summary>
    GameOver,
    /// <summary>The ended game goes on, paid with diamonds or a watched video.</summary>
    Continue,
    /// <summary>A new game replaced the one in progress or the ended one.</summary>
    Restart,
    /// <summary>The saved game was dropped and none replaced it (home from the result panel).</summary>
    Drop,
}

/// <summary>
/// What one of a merge game's end operations did, as a move's record says what a move did: the
/// screen and the panels play it. A refused operation changed nothing.
/// </summary>
public sealed record GameEndRecord(GameEndKind Kind, int GameId)
{
    /// <summary>The continue could not be paid: nothing was written.</summary>
    public bool Refused { get; init; }
    /// <summary>The score the game ended with or goes on with (0 after a restart or a drop).</summary>
    public int Score { get; init; }
    public int Best { get; init; }
    /// <summary>The largest number of the ended board.</summary>
    public int Number { get; init; }
    public int DiamondsPaid { get; init; }
    /// <summary>A watched video was counted toward the tasks and achievements.</summary>
    public bool VideoCounted { get; init; }
    /// <summary>The saved-game slot is this game's again.</summary>
    public bool SlotRevived { get; init; }
    /// <summary>The pieces waiting to be played afterwards.</summary>
    public IReadOnlyList<int> Tray { get; init; } = [];
    /// <summary>Cells a continue cleared to make room.</summary>
    public IReadOnlyList<int> Cleared { get; init; } = [];
}

/// <summary>
/// The store side of a merge game's end, the same for every game: the caller (the game's model)
/// holds the operation's batch, so money and what it buys are committed together.
/// </summary>
public static class GameLife
{
    /// <summary>The game's saved board and its stored score go.</summary>
    public static void DropSave(int gameId)
    {
        var gm = GM.GetInstance();
        gm.ClearSavedGame(gameId);
        gm.SaveScore(gameId, 0);
    }

    /// <summary>The ended game joins the history and its save goes.</summary>
    public static void End(int gameId, int score, int number)
    {
        GameHistory.RecordEnd(gameId, score, number, Clock.Now);
        DropSave(gameId);
    }

    /// <summary>One more game played, for the daily task.</summary>
    public static void CountPlayed() => Progress.AddTask(Progress.TaskPlay, 1, true);

    /// <summary>The finish panel's continue for diamonds; false (nothing written) when the player has too few.</summary>
    public static bool PayContinue(int gameId, int price)
    {
        var gm = GM.GetInstance();
        if (!gm.isFullGEM(price)) return false;
        gm.AddDiamond(-price, false);
        RewardLedger.CollectNew(RewardLedger.Continue, "g" + gameId.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        return true;
    }

    /// <summary>The result panel's continue for diamonds; false (nothing written) when the player has too few.</summary>
    public static bool SpendOnContinue(int price)
    {
        var gm = GM.GetInstance();
        if (!gm.isFullGEM(price)) return false;
        gm.ConsumeGEM(price);
        return true;
    }

    /// <summary>A watched continue video: paid in the ledger, nothing owed any more, counted as a video.</summary>
    public static void PayContinueVideo()
    {
        RewardLedger.PayVideo(RewardLedger.ContinueVideo, 1);
        RewardKeys.ClearOwed();
        Progress.VideoWatched();
    }

    /// <summary>A continued game has not ended: the slot is its again and it leaves the history until its real end.</summary>
    public static void Revive(int gameId)
    {
        GM.GetInstance().SetSavedGameID(gameId);
        GameHistory.UndoEnd(gameId);
    }
}
