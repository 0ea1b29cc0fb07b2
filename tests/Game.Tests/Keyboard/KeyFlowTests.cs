using PuzzleTrio.Engine.Hosting;
using Vornik.GameManager;

namespace PuzzleTrio.Game.Tests.Keyboard;

/// <summary>The play test's flows by keys alone and by the pad alone.</summary>
public class KeyFlowTests
{
    public static TheoryData<bool> Devices => new() { false, true };

    [Theory, MemberData(nameof(Devices))]
    public void Dot_join_level_one_is_won_on_the_board_cursor(bool pad)
    {
        using var d = KeyDriver.Home(pad);
        d.Choose("item1", 0.5f);
        var m = World.FindObjectOfType<M0011>()!;
        var screen = World.FindObjectOfType<G0011>()!;
        var board = m.Board!;
        for (int k = 1; k <= board.Colours; k++)
        {
            var line = board.Line(k);
            CursorTo(d, screen.m_connect, line[0]);
            d.Enter();
            Assert.True(board.isHolding);
            for (int i = 1; i < line.Length; i++)
            {
                int from = board.Id(board.lasttx, board.lastty);
                if (from == line[i]) continue; // a bridge already crossed
                d.Arrow(board.X(line[i]) - board.X(from), board.Y(line[i]) - board.Y(from));
            }
            if (board.isHolding) d.Enter();
        }
        Assert.True(board.isWin);
        Assert.True(d.Host.RunUntil(() => screen.PassDialog != null, 10));
        Assert.Equal(0, World.ExceptionCount);
    }

    private static void CursorTo(KeyDriver d, Connect c, int cell)
    {
        var board = c.Board!;
        for (int guard = 0; guard < 40 && c.KeyCell != cell; guard++)
        {
            int at = c.KeyCell < 0 ? -1 : c.KeyCell;
            if (at < 0) { d.Right(); continue; }
            int dx = board.X(cell) - board.X(at), dy = board.Y(cell) - board.Y(at);
            d.Arrow(Math.Sign(dx), dx != 0 ? 0 : Math.Sign(dy));
        }
        Assert.Equal(cell, c.KeyCell);
    }
}

public class KeyExplore(Xunit.Abstractions.ITestOutputHelper o)
{
    [Fact]
    public void TapMerge()
    {
        using var d = KeyDriver.Home(false);
        d.Choose("item2", 0.5f);
        var screen = World.FindObjectOfType<G002>()!;
        o.WriteLine("start: " + string.Join(", ", Focus.LiveControls().Select(c => c.node.Path)));
        int shots = 0;
        while (!(DialogManager.Instance?.IsShow() ?? false) && shots < 2000)
        {
            d.Host.Key(Keys.Digit(1 + shots % 5));
            d.Host.RunUntil(() => !screen.IsAnimating, 5);
            shots++;
        }
        o.WriteLine($"shots {shots} over {screen.Model.IsGameOver}");
        d.Host.Run(1);
        o.WriteLine("dialog: " + string.Join(", ", Focus.LiveControls().Select(c => c.node.Path)));
    }
}

public class KeyExplore2(Xunit.Abstractions.ITestOutputHelper o)
{
    [Fact]
    public void DragMerge()
    {
        using var d = KeyDriver.Home(false);
        d.Choose("item4", 0.5f);
        var screen = World.FindObjectOfType<G003>()!;
        o.WriteLine("start: " + string.Join(", ", Focus.LiveControls().Select(c => c.node.Path)));
        int moves = 0;
        while (!(DialogManager.Instance?.IsShow() ?? false) && moves < 500)
        {
            var board = screen.Model.Board;
            int target = Enumerable.Range(0, M003.CELLS).FirstOrDefault(i => board[i] == 0, -1);
            if (screen.IsGuideRunning) target = G003.GUIDE_CELL;
            if (target < 0) break;
            for (int g = 0; g < 12 && screen.KeyCell != target; g++)
            {
                int at = screen.KeyCell < 0 ? 12 : screen.KeyCell;
                if (screen.KeyCell < 0) { d.Host.Key(Keys.Left); continue; }
                int dc = target % 5 - at % 5, dr = target / 5 - at / 5;
                d.Host.Key(dc > 0 ? Keys.Right : dc < 0 ? Keys.Left : dr > 0 ? Keys.Up : Keys.Down);
            }
            d.Host.Key(Keys.Enter);
            d.Host.RunUntil(() => !screen.IsBusy, 5);
            moves++;
        }
        o.WriteLine($"moves {moves} over {screen.Model.IsGameOver()} ex {World.ExceptionCount}");
        d.Host.Run(1);
        o.WriteLine("dialog: " + string.Join(", ", Focus.LiveControls().Select(c => c.node.Path)));
    }
}
