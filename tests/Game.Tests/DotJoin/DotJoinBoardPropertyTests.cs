/*
 * Plays random action lists on one of two sample boards and tests the board after each action. The
 * test compares saved states around the action, then passes the board to Check, which works out
 * cell cover and the win from the paths alone and compares them with what the board reports. While
 * a drag is held, Check reads currentPaths in place of paths and leaves out the colour and win
 * comparison.
 */
using CsCheck;
using PuzzleTrio.Game.Games.DotJoin;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>Random presses, slides, hints, undos and resets never leave a board the rules forbid.</summary>
public class DotJoinBoardPropertyTests
{
    // An action: kind (0 press, 1 enter, 2 release, 3 hint, 4 undo, 5 reset) and a cell.
    private static readonly Gen<(int Kind, int Cell)> Action =
        Gen.Select(Gen.Frequency((6, Gen.Const(0)), (30, Gen.Const(1)), (6, Gen.Const(2)), (1, Gen.Const(3)), (2, Gen.Const(4)), (1, Gen.Const(5))), Gen.Int[0, 48]);

    /// <summary>
    /// Enters make up 30 of the 46 weight units, so long drags are common and hints and resets
    /// rare.
    /// </summary>
    [Fact]
    public void Random_play_keeps_every_path_legal()
    {
        Gen.Select(Gen.Bool, Action.Array[1, 150]).Sample((large, actions) =>
        {
            var board = large ? DotJoinSamples.Snake(7, 9) : DotJoinBoard.Parse(DotJoinSamples.Crossing, DotJoinSamples.CrossingSolved);
            foreach (var (kind, cell) in actions)
            {
                bool wasWon = board.isWin;
                var before = board.SaveState();
                var step = kind switch
                {
                    0 => board.Press(cell),
                    1 => board.Enter(cell),
                    2 => board.Release(),
                    3 => board.Hint(),
                    4 => board.Undo(),
                    _ => board.Reset(),
                };
                if (wasWon) Assert.Equal(before, board.SaveState());
                // A refused action must change nothing. A refused hint is exempt here and only has
                // to leave a board that passes Check.
                if (!step.Accepted && kind != 3) Assert.Equal(before, board.SaveState());
                Check(board);
            }
        }, iter: 300);
    }

    private static void Check(DotJoinBoard b)
    {
        var shown = b.isHolding ? b.currentPaths : b.paths;
        // For each cell, the colours over it and the cell each came from, or -1 where a path
        // starts; null means uncovered.
        var cover = new List<(int Colour, int Before)>[b.CellCount];
        for (int k = 1; k <= b.Colours; k++)
        {
            var p = shown[k];
            if (p.Count == 0) continue;
            Assert.True(b.DotColorData[p[0]] == k, $"colour {k} starts off its dot");
            Assert.Equal(p.Count, p.Distinct().Count());
            for (int i = 0; i < p.Count; i++)
            {
                int id = p[i];
                if (i > 0) Assert.Equal(1, Math.Abs(b.X(id) - b.X(p[i - 1])) + Math.Abs(b.Y(id) - b.Y(p[i - 1])));
                // Past its start, a path may touch a dot only if it is its own colour's and the
                // path ends there.
                if (i > 0 && b.DotColorData[id] != 0) Assert.True(b.DotColorData[id] == k && i == p.Count - 1, $"colour {k} runs over a dot");
                if (b.IsBridge(id) && i > 0 && i < p.Count - 1)
                    Assert.True(b.X(p[i - 1]) == b.X(p[i + 1]) || b.Y(p[i - 1]) == b.Y(p[i + 1]), $"colour {k} turns on a bridge");
                (cover[id] ??= new()).Add((k, i > 0 ? p[i - 1] : -1));
            }
        }
        for (int id = 0; id < b.CellCount; id++)
        {
            var c = cover[id];
            if (c == null || c.Count < 2) continue;
            Assert.True(c.Count == 2 && b.IsBridge(id), $"cell {b.CellText(id)} is covered by {c.Count} paths");
            // The cells before the bridge must differ in both column and row. Entries from the
            // left and from above pass; entries from the left and from the right share a row and
            // fail.
            Assert.True(b.X(c[0].Before) != b.X(c[1].Before) && b.Y(c[0].Before) != b.Y(c[1].Before), $"bridge {b.CellText(id)} crossed along one axis");
        }
        // Hints go in colour order from 1, so the first hintLinkCount paths must equal their
        // solution lines.
        for (int k = 1; k <= Math.Min(b.hintLinkCount, b.Colours); k++)
            Assert.Equal(b.Line(k), b.paths[k]);
        if (!b.isHolding)
        {
            // The cell colour is the colour drawn last: the highest colour over it.
            for (int id = 0; id < b.CellCount; id++)
                Assert.Equal(cover[id] == null ? 0 : cover[id]!.Max(x => x.Colour), b.ColorData[id]);
            // A path starts on its dot and repeats no cell, so ending on a dot of its colour means
            // it is joined.
            bool solved = Enumerable.Range(1, b.Colours).All(k => b.paths[k].Count > 1 && b.DotColorData[b.paths[k][^1]] == k)
                && Enumerable.Range(0, b.CellCount).All(id => b.ColorData[id] != 0);
            Assert.Equal(solved, b.isWin);
        }
    }
}
