using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;

namespace PuzzleTrio.Game.Games.TapMerge;

// The end of a game and what follows it: each operation one store batch, money and what it buys
// together, each reported as a record the screen and the panels play.
public sealed partial class M002
{
    /// <summary>The game is over: it joins the history, its replay is kept when it is the best, its save goes.</summary>
    public GameEndRecord EndGame(int number)
    {
        using (Batch())
        {
            GameLife.End(GAME_ID, board.Score, number);
            KeepReplayIfBest();
        }
        return new GameEndRecord(GameEndKind.GameOver, GAME_ID) { Score = board.Score, Best = board.Best, Number = number };
    }

    /// <summary>
    /// The finish panel's continue for diamonds: the price, the slot and the board made room on
    /// (<paramref name="crossingCell"/>, the block that reached the end line, with up to two rows above
    /// it; −1 for none); refused when the player has too few.
    /// </summary>
    public GameEndRecord ContinueForDiamonds(int price, int crossingCell)
    {
        using (Batch())
        {
            if (!GameLife.PayContinue(GAME_ID, price))
                return new GameEndRecord(GameEndKind.Continue, GAME_ID) { Refused = true, Score = board.Score, Best = board.Best };
            return Continued(price, video: false, crossingCell);
        }
    }

    /// <summary>The continue a watched video bought: the video counted, the slot and the board made room on.</summary>
    public GameEndRecord ContinueForVideo(int crossingCell)
    {
        using (Batch())
        {
            GameLife.PayContinueVideo();
            return Continued(0, video: true, crossingCell);
        }
    }

    // Inside the caller's batch. The finish panel zeroed the stored score; the game goes on, so it is stored again with the cleared board.
    private GameEndRecord Continued(int paid, bool video, int crossingCell)
    {
        GameLife.Revive(GAME_ID);
        var cleared = crossingCell >= 0 ? Use(crossingCell, 2) : [];
        SaveGame();
        m_isStart = true;
        m_isGameOver = false;
        return new GameEndRecord(GameEndKind.Continue, GAME_ID)
        {
            Score = board.Score, Best = board.Best, DiamondsPaid = paid, VideoCounted = video, SlotRevived = true, Cleared = cleared, Tray = [.. board.Tray],
        };
    }

    /// <summary>A new game in place of the one in progress or the ended one.</summary>
    public GameEndRecord Restart()
    {
        using (Batch())
        {
            GameLife.DropSave(GAME_ID);
            GM.GetInstance().ResetConsumeCount();
            board.Score = 0;
            StartNewGame();
        }
        return new GameEndRecord(GameEndKind.Restart, GAME_ID) { Best = board.Best, SlotRevived = true, Tray = [.. board.Tray] };
    }

    /// <summary>The ended game's save goes and no game takes its place (the player goes home); also without a model on screen.</summary>
    public static GameEndRecord Drop()
    {
        using (Batch()) GameLife.DropSave(GAME_ID);
        var gm = GM.GetInstance();
        gm.ResetToNewGame();
        gm.ResetConsumeCount();
        var model = GetInstance();
        if (model == null) return new GameEndRecord(GameEndKind.Drop, GAME_ID);
        model.board.Score = 0;
        return new GameEndRecord(GameEndKind.Drop, GAME_ID) { Best = model.board.Best };
    }

    /// <summary>
    /// The result panel opened: one more game played, and the save dropped unless the panel was
    /// already answered (a next game begun in the same frame is saved and stays).
    /// </summary>
    public static void ResultOpened(bool answered)
    {
        using (Batch())
        {
            if (!answered) GameLife.DropSave(GAME_ID);
            GameLife.CountPlayed();
        }
    }
}
