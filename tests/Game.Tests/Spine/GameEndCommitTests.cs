using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Spine;

/// <summary>
/// The end of a merge game and what follows it (game over, continue paid or watched, restart,
/// drop) each reach the store in one commit: a kill lands before it or after it, so the store holds
/// the old game or the new one, never the diamonds without the continue or an ended game still saved.
/// </summary>
public class GameEndCommitTests
{
    private const int DragMerge = M003.GAME_ID, TapMerge = M002.GAME_ID;

    public static TheoryData<int, string> Operations => new()
    {
        { DragMerge, "end" }, { DragMerge, "continue for diamonds" }, { DragMerge, "continue for a video" },
        { DragMerge, "continue from the result" }, { DragMerge, "restart" }, { DragMerge, "drop" },
        { TapMerge, "end" }, { TapMerge, "continue for diamonds" }, { TapMerge, "continue for a video" },
        { TapMerge, "restart" }, { TapMerge, "drop" },
    };

    // What each operation must write together with the rest of it.
    private static string[] KeysOf(int game, string op) => op switch
    {
        "end" => [GameHistory.Key(game), GM.KEY_OLD_SCORE, GM.KEY_GAME_ID],
        "continue for diamonds" => [GM.KEY_DIAMOND, RewardKeys.Ledger, GM.KEY_GAME_ID, GameHistory.Key(game), GM.KEY_OLD_SCORE, GM.KeyOldGame(game), GM.KeyOldLife(game)],
        "continue for a video" => [RewardKeys.Ledger, GM.KEY_GAME_ID, GameHistory.Key(game), GM.KEY_OLD_SCORE, GM.KeyOldGame(game), GM.KeyOldLife(game)],
        "continue from the result" => [GM.KEY_DIAMOND, GM.KEY_GAME_ID, GameHistory.Key(game), GM.KEY_OLD_SCORE, GM.KeyOldLife(game)],
        "restart" => [GM.KEY_GAME_ID, GM.KEY_OLD_SCORE, GM.KeyOldGame(game), GM.KeyOldLife(game)],
        "drop" => [GM.KEY_OLD_SCORE, GM.KEY_GAME_ID],
        _ => throw new ArgumentException(op),
    };

    private sealed class Game : IDisposable
    {
        private readonly HeadlessHost _host;
        public readonly M003? Drag;
        public readonly M002? Tap;

        public Game(int id)
        {
            _host = HeadlessHost.Create(persist: false, seed: 7, now: TestGame.Morning, resources: TestGame.Tables());
            Configs.LoadConfig();
            Tests.DragMerge.ModelFixture.ResetStores();
            Prefs.SetInt(M003.KEY_GUIDE, 1);
            Prefs.SetInt(M002.KEY_GUIDE, 1);
            if (id == M003.GAME_ID)
            {
                Drag = new M003(new Rng(7));
                Drag.StartUp();
                Drag.SetText("1 2 3 4 5\n2 3 4 5 1\n3 4 5 1 2\n4 5 1 2 3\n5 1 2 3 4\n| 0 0 0 0 0");
                Drag.Score = 340;
                Drag.SaveGame();
            }
            else
            {
                Tap = new M002 { SeedSource = () => 7 };
                Tap.StartUp();
                Tap.LoadText("2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n2 . . . .\n4 . . . .\n128 . . . .");
                Tap.Score = 340;
                Tap.SaveGame();
            }
            GM.GetInstance().AddDiamond(150, false);
        }

        public int Score => Drag?.Score ?? Tap!.Score;
        public void End() { if (Drag != null) Drag.EndGame(6); else Tap!.EndGame(128); }

        public GameEndRecord Run(string op) => op switch
        {
            "end" => Drag?.EndGame(6) ?? Tap!.EndGame(128),
            "continue for diamonds" => Drag?.ContinueForDiamonds(Finish.CONTINUE_PRICE) ?? Tap!.ContinueForDiamonds(Finish.CONTINUE_PRICE, M002.GetIndex(0, 0)),
            "continue for a video" => Drag?.ContinueForVideo() ?? Tap!.ContinueForVideo(M002.GetIndex(0, 0)),
            "continue from the result" => Drag!.ContinueFromResult(Finish.CONTINUE_PRICE),
            "restart" => Drag?.Restart() ?? Tap!.Restart(),
            "drop" => Drag != null ? M003.Drop() : M002.Drop(),
            _ => throw new ArgumentException(op),
        };

        public void Dispose() => _host.Dispose();
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_end_operation_is_one_commit_holding_all_it_changed(int id, string op)
    {
        using var game = new Game(id);
        // A continue and the result panel's play-again follow an ended game; a drop may come at any time.
        if (op is not ("end" or "drop")) game.End();
        var log = CommitLog.Install();

        var record = game.Run(op);

        Assert.False(record.Refused);
        var commit = Assert.Single(log.Commits);
        Assert.All(KeysOf(id, op), key => Assert.Contains(key, commit));
        // What the record says is what the store holds.
        Assert.Equal(record.SlotRevived ? id : 0, GM.GetInstance().GetSavedGameID());
        if (op.StartsWith("continue", StringComparison.Ordinal))
        {
            Assert.Equal(340, GM.GetInstance().GetScore(id));
            Assert.Equal(0, GameHistory.Read(id).TotalGames);
            Assert.Equal(150 - record.DiamondsPaid, GM.GetInstance().Diamond);
            Assert.Equal(op.EndsWith("video", StringComparison.Ordinal), record.VideoCounted);
            // The game goes on with what the record says: a full new tray, or the rows it cleared emptied.
            if (game.Drag != null) Assert.Equal(game.Drag.BloodList, record.Tray);
            if (game.Drag != null) Assert.DoesNotContain(0, record.Tray);
            if (game.Tap != null) Assert.Equal(Enumerable.Range(0, 15), record.Cleared.Order()); // the bottom three rows
            if (game.Tap != null) Assert.All(record.Cleared, c => Assert.Equal(0, game.Tap.GetNumber(c)));
        }
        else Assert.Equal(op == "drop" ? 0 : 1, GameHistory.Read(id).TotalGames);
    }

    [Theory]
    [InlineData(DragMerge, "continue for diamonds")]
    [InlineData(DragMerge, "continue from the result")]
    [InlineData(TapMerge, "continue for diamonds")]
    public void A_continue_the_player_cannot_pay_writes_nothing(int id, string op)
    {
        using var game = new Game(id);
        game.End();
        GM.GetInstance().Diamond = Finish.CONTINUE_PRICE - 1;
        var log = CommitLog.Install();

        var record = game.Run(op);

        Assert.True(record.Refused);
        Assert.Empty(log.Commits);
        Assert.Equal(0, GM.GetInstance().GetSavedGameID());
        Assert.Equal(1, GameHistory.Read(id).TotalGames);
    }
}
