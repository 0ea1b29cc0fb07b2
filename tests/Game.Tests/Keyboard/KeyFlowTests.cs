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
