using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.DragMerge;

// The end of a game and what follows it: each operation one store batch, money and what it buys
// together, each reported as a record the screen and the panels play.
public sealed partial class M003
{
    /// <summary>The game is over: it joins the history, its replay is kept when it is the best, its save goes.</summary>
    public GameEndRecord EndGame(int number)
    {
        using (Prefs.Batch())
        {
            GameLife.End(GAME_ID, board.Score, number);
            KeepReplayIfBest();
        }
        return new GameEndRecord(GameEndKind.GameOver, GAME_ID) { Score = board.Score, Best = m_maxScore, Number = number };
    }

    /// <summary>The finish panel's continue for diamonds: the price, the slot and a new tray; refused when the player has too few.</summary>
    public GameEndRecord ContinueForDiamonds(int price)
    {
        using (Prefs.Batch())
        {
            if (!GameLife.PayContinue(GAME_ID, price)) return Refused();
            return Continued(price, video: false);
        }
    }

    /// <summary>The continue a watched video bought: the video counted, the slot and a new tray.</summary>
    public GameEndRecord ContinueForVideo()
    {
        using (Prefs.Batch())
        {
            GameLife.PayContinueVideo();
            return Continued(0, video: true);
        }
    }

    /// <summary>The result panel's continue for diamonds (its own price): the diamonds, the slot and a new tray.</summary>
    public GameEndRecord ContinueFromResult(int price)
    {
        using (Prefs.Batch())
        {
            if (!GameLife.SpendOnContinue(price)) return Refused();
            return Continued(price, video: false);
        }
    }

    private GameEndRecord Refused() => new(GameEndKind.Continue, GAME_ID) { Refused = true, Score = board.Score, Best = m_maxScore };

    // Inside the caller's batch: the board and score stay, the tray is new, and the save holds all of it again.
    private GameEndRecord Continued(int paid, bool video)
    {
        GameLife.Revive(GAME_ID);
        FillLife(0);
        return new GameEndRecord(GameEndKind.Continue, GAME_ID)
        {
            Score = board.Score, Best = m_maxScore, DiamondsPaid = paid, VideoCounted = video, SlotRevived = true, Tray = [.. board.Tray],
        };
    }

    /// <summary>A new game in place of the one in progress or the ended one.</summary>
    public GameEndRecord Restart()
    {
        using (Prefs.Batch())
        {
            GameLife.DropSave(GAME_ID);
            var gm = GM.GetInstance();
            gm.ResetToNewGame();
            gm.ResetConsumeCount();
            board.Score = 0;
            StartNewGame();
        }
        return new GameEndRecord(GameEndKind.Restart, GAME_ID) { Best = m_maxScore, SlotRevived = true, Tray = [.. board.Tray] };
    }

    /// <summary>The ended game's save goes and no game takes its place (the player goes home); also without a model on screen.</summary>
    public static GameEndRecord Drop()
    {
        using (Prefs.Batch()) GameLife.DropSave(GAME_ID);
        var gm = GM.GetInstance();
        gm.ResetToNewGame();
        gm.ResetConsumeCount();
        var model = GetInstance();
        if (model == null) return new GameEndRecord(GameEndKind.Drop, GAME_ID);
        model.board.Score = 0;
        return new GameEndRecord(GameEndKind.Drop, GAME_ID) { Best = model.m_maxScore };
    }

    /// <summary>
    /// The result panel opened: one more game played, and the save dropped unless the panel was
    /// already answered (a next game begun in the same frame is saved and stays).
    /// </summary>
    public static void ResultOpened(bool answered)
    {
        using (Prefs.Batch())
        {
            if (!answered) GameLife.DropSave(GAME_ID);
            GameLife.CountPlayed();
        }
    }
}
