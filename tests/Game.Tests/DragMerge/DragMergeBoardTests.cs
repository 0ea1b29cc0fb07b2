/*
 * Checks the drag-merge board without a screen. The first class starts boards from text with
 * scripted random numbers, makes one move and compares the recorded steps and the final text; it
 * also covers refused moves, previews and malformed text. The second class plays random games and
 * rebuilds each position from the move record alone, because the screen draws from that record. In
 * the text form the last board line holds cells 0 to 4 and the first holds 20 to 24, followed by
 * the tray after a bar and the score.
 */
using CsCheck;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DragMerge;

namespace PuzzleTrio.Game.Tests.DragMerge;

/// <summary>Whole moves on small text boards: what the record says happened, step by step, and where the board ends.</summary>
public class DragMergeBoardTests
{
    // No two neighbours are equal here.
    private const string Latin = """
        1 2 3 4 5
        2 3 4 5 1
        3 4 5 1 2
        4 5 1 2 3
        5 1 2 3 4
        """;

    // Three 4s wait beside the bottom-left 3.
    private const string Chain = """
        1 2 3 4 5
        2 3 4 5 1
        3 4 5 1 2
        1 5 1 2 3
        3 4 4 2 1
        """;

    /// <summary>
    /// Drops the source indentation and blank lines, so indented literals compare equal to the
    /// board's own text.
    /// </summary>
    private static string Lines(string text) =>
        string.Join("\n", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static string Steps(MoveRecord move) => string.Join("\n", move.Steps.Select(s => s.ToString()));

    // Move "place C" or "prop P C"; script: the numbers the move draws, in order (heart draws
    // from 1 to 99, refills from 1 to 5); pieces come from a table that only gives +1.
    public static TheoryData<string, string, string, int[], string, string> Moves => new()
    {
        {
            "a pair changes only the placed cell",
            Latin + "\n| 1 1 0 0 0", "place 1", [],
            "",
            Latin.Replace("5 1 2 3 4", "5 2 2 3 4") + "\n| 1 0 0 0 0\nscore 0"
        },
        {
            "a cell brought to 0 is removed, its column falls and is refilled at the top",
            Latin + "\n| -3 0 0 0 0", "place 2", [4],
            "settle 7>2 12>7 17>12 22>17 | 22",
            """
            1 2 4 4 5
            2 3 3 5 1
            3 4 4 1 2
            4 5 5 2 3
            5 1 1 3 4
            | 0 0 0 0 0
            score 0
            """
        },
        {
            "a merge scores, earns a piece in the lowest empty slot, settles and chains until quiet",
            Chain + "\n| 1 0 0 0 0", "place 0", [1, 2, 4, 1, 2, 1, 1, 3, 2, 3, 1, 3, 4, 1, 1, 2, 3, 1, 4, 5],
            """
            merge 0,1,2 @0 4>5 +80 piece 1@0
            settle 6>1 11>6 16>11 21>16 7>2 12>7 17>12 22>17 | 21 22
            merge 21,16,15 @21 2>3 +40 piece 1@1
            settle 20>15 21>16 | 20 21
            merge 17,16,11,10 @17 3>4 +90 piece 1@2
            settle 15>10 20>15 21>11 | 20 16 21
            merge 23,22,17,12 @23 4>5 +120 piece 1@3
            settle | 12 17 22
            merge 24,23,18 @24 5>6 +100 piece 1@4
            settle | 18 23
            merge 11,10,5 @11 1>2 +20
            settle 15>5 20>10 | 15 20
            """,
            """
            5 3 1 3 6
            4 2 4 2 1
            3 2 3 1 2
            2 4 5 2 3
            5 5 1 2 1
            | 1 1 1 1 1
            score 450
            """
        },
        {
            "a heart drawn by a merge raises the lowest smallest number once the board is quiet",
            Latin.Replace("5 1 2 3 4", "3 4 4 3 4").Replace("4 5 1 2 3", "1 2 1 2 3") + "\n| 1 1 1 1 1", "place 0", [97, 5, 1],
            """
            merge 0,1,2 @0 4>5 +80 heart piece 1@4
            settle 6>1 11>6 16>11 21>16 7>2 12>7 17>12 22>17 | 21 22
            heart 2>2
            """,
            """
            1 5 1 4 5
            2 2 3 5 1
            3 3 4 1 2
            1 4 5 2 3
            5 2 2 3 4
            | 1 1 1 1 1
            score 80
            """
        },
        {
            "prop 2 clears the row and the column of its cell, scores nothing and settles",
            Latin + "\n| 1 1 1 1 1", "prop 2 0", [1, 2, 3, 4, 5, 2, 3, 4, 5],
            "settle 6>1 11>6 16>11 21>16 7>2 12>7 17>12 22>17 8>3 13>8 18>13 23>18 9>4 14>9 19>14 24>19 | 0 5 10 15 20 21 22 23 24",
            """
            5 2 3 4 5
            4 2 3 4 5
            3 3 4 5 1
            2 4 5 1 2
            1 5 1 2 3
            | 1 1 1 1 1
            score 0
            """
        },
    };

    /// <summary>
    /// Each expected score follows 10 × number × (cells − 1): three 4s give 80 and four 3s give 90.
    /// The target comes first in its group and stays on the board one higher. Draws follow the
    /// order of the steps: for every merge one heart number, then the refills in the listed order.
    /// The chain case has six merges and fourteen refills, hence twenty scripted numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_reports_each_step_and_leaves_the_board_quiet(string name, string start, string move, int[] script, string steps, string end)
    {
        var random = new ScriptedRandom(script);
        var board = DragMergeBoard.FromText(start, random);
        var parts = move.Split(' ');
        var record = parts[0] == "place" ? board.Place(int.Parse(parts[1])) : board.UseProp(int.Parse(parts[1]), int.Parse(parts[2]));

        Assert.NotNull(record);
        Assert.True(Lines(steps) == Steps(record), $"{name}:\n{Steps(record)}\n{board.ToText()}");
        Assert.True(Lines(end) == board.ToText(), $"{name}:\n{board.ToText()}");
        // A script with numbers left over means that the move drew less often than the case
        // claims, even if the board came out right.
        Assert.True(random.AllUsed, $"{name}: {random.Used} of {script.Length} numbers drawn");
        // An index of -1 means that no heart is waiting, and groups below three cannot merge, so
        // the move has really finished.
        Assert.Equal(-1, board.HeartIndex);
        Assert.True(board.LargestGroup() < 3, name);
    }

    /// <summary>
    /// A refused move must return null before it touches anything. The cases are a tray without a
    /// piece, a heart still waiting at cell 7, cell 25 on a board that ends at 24, and a prop
    /// number above 3.
    /// </summary>
    [Theory]
    [InlineData("an empty tray", "| 0 0 0 0 0", "place 3", -1)]
    [InlineData("a heart pending", "| 1 1 0 0 0", "place 3", 7)]
    [InlineData("a cell off the board", "| 1 1 0 0 0", "place 25", -1)]
    [InlineData("no such prop", "| 1 1 0 0 0", "prop 4 3", -1)]
    public void A_move_that_cannot_be_made_returns_nothing_and_changes_nothing(string name, string tray, string move, int heart)
    {
        var board = DragMergeBoard.FromText(Latin + "\n" + tray, new ScriptedRandom());
        // The heart is set by hand, since the start text has no entry for it.
        board.HeartIndex = heart;
        var before = board.ToText();
        var parts = move.Split(' ');
        var record = parts[0] == "place" ? board.Place(int.Parse(parts[1])) : board.UseProp(int.Parse(parts[1]), int.Parse(parts[2]));
        Assert.True(record == null, name);
        Assert.Equal(before, board.ToText());
    }

    /// <summary>
    /// The preview takes the cell and the piece it would receive, and fills the list with the group
    /// that would merge, the dropped cell first. Cell 1 holds 1, so a piece of 1 makes it 2 beside
    /// the 2s in cells 0 and 2, while -1 brings it to 0 and removes it.
    /// </summary>
    [Theory]
    [InlineData(1, -1, DropPreview.Remove, "")]
    [InlineData(1, 1, DropPreview.Merge, "1 0 2")]   // 1 + 1 joins the two 2s beside it, left first
    [InlineData(24, 1, DropPreview.Cell, "")]
    [InlineData(2, -5, DropPreview.Remove, "")]    // clamps at 0
    public void A_preview_says_what_a_drop_would_do_without_changing_the_board(int cell, int piece, DropPreview expected, string group)
    {
        var board = DragMergeBoard.FromText(Latin.Replace("5 1 2 3 4", "2 1 2 3 4"), new ScriptedRandom());
        var before = board.ToText();
        var cells = new List<int>();
        Assert.Equal(expected, board.Preview(cell, piece, cells));
        // The group is compared only for a merge; the other rows leave their group text empty and
        // make no claim about the list.
        if (expected == DropPreview.Merge) Assert.Equal(group, string.Join(" ", cells));
        Assert.Equal(before, board.ToText());
    }

    /// <summary>
    /// Validate returns null for good text or one message that quotes the offending part. In the
    /// last case the columns are full of equal numbers and still read back unchanged, so reading
    /// text does not start any merges. Its tray of two pieces comes back padded to five slots.
    /// </summary>
    [Theory]
    [InlineData("1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5", "4 board lines, not five")]
    [InlineData("1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4", "board line '1 2 3 4' has 4 numbers")]
    [InlineData("1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 x 4 5", "board entry 'x' is not a number")]
    [InlineData("1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 -3 4 5", "board entry -3 is out of range")]
    [InlineData("1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n| 1 1 1 1 1 1", "tray has 6 pieces, more than 5")]
    [InlineData("1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\nscore -4", "score line 'score -4' does not hold a score")]
    [InlineData("1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n1 2 3 4 5\n| 2 -1\nscore 70", null)]
    public void The_text_form_reads_back_or_names_what_is_wrong(string text, string? error)
    {
        Assert.Equal(error, DragMergeBoard.Validate(text));
        if (error != null)
        {
            // A failed read must leave the earlier position whole, so the board still shows Latin
            // with an empty tray and score 0.
            var board = DragMergeBoard.FromText(Latin, new ScriptedRandom());
            Assert.False(board.TrySetText(text, out _));
            Assert.Equal(Lines(Latin) + "\n| 0 0 0 0 0\nscore 0", board.ToText());
            return;
        }
        var read = DragMergeBoard.FromText(text, new ScriptedRandom());
        Assert.Equal(Lines(text.Replace("| 2 -1", "| 2 -1 0 0 0")), read.ToText());
    }
}

/// <summary>The screen animates the record instead of the board: replaying a record must rebuild the board it left.</summary>
public class DragMergeRecordPropertyTests
{
    /// <summary>
    /// The shares add up to 100. The negative pieces make random games reach cells that are brought
    /// to 0 and removed, which a table of positive pieces would leave untested.
    /// </summary>
    private static readonly SpawnTable Spawn = SpawnTable.From(
        [new() { ID = 1, Number = 1, Percent = 40 }, new() { ID = 2, Number = 2, Percent = 20 }, new() { ID = 3, Number = -1, Percent = 25 }, new() { ID = 4, Number = -2, Percent = 15 }],
        _ => true, 1);

    /// <summary>The board and tray a record describes, built from the position before the move.</summary>
    private static (int[] cells, List<int> tray, int score) Replay(int[] cells, List<int> tray, int score, MoveRecord move)
    {
        // Works on copies, so the caller's position from before the move stays as it was.
        cells = (int[])cells.Clone();
        tray = new List<int>(tray);
        if (move.Kind == MoveKind.Place)
        {
            Assert.Equal(tray[0], move.Piece);
            // The placed piece leaves the front, the others move up by one, and a 0 at the end
            // keeps the tray at its length.
            tray.RemoveAt(0);
            tray.Add(0);
            cells[move.Cell] = Math.Max(0, cells[move.Cell] + move.Piece);
            Assert.Equal(cells[move.Cell], move.CellAfter);
        }
        // Cells emptied by the move itself come before the steps, since the first settle step
        // expects to find them empty.
        foreach (var c in move.Cleared) cells[c] = 0;
        foreach (var step in move.Steps)
        {
            switch (step)
            {
                case MergeStep m:
                    Assert.Equal(m.Target, m.Group[0]);
                    Assert.All(m.Group, c => Assert.Equal(m.From, cells[c]));
                    // The target belongs to the group, so the group is emptied first and the
                    // raised number is written afterwards; the other order would erase it.
                    foreach (var c in m.Group) cells[c] = 0;
                    cells[m.Target] = m.To;
                    score += m.ScoreGained;
                    Assert.Equal(score, m.ScoreAfter);
                    // A merge puts its piece in the first empty slot, so the slot before it must
                    // be filled. A negative slot means that the tray had no room, and then no 0
                    // may be left in it.
                    if (m.NewSlot >= 0)
                    {
                        Assert.Equal(0, tray[m.NewSlot]);
                        Assert.True(m.NewSlot == 0 || tray[m.NewSlot - 1] != 0);
                        tray[m.NewSlot] = m.NewPiece;
                    }
                    else Assert.DoesNotContain(0, tray);
                    break;
                case SettleStep s:
                    foreach (var d in s.Moves)
                    {
                        // The order of the moves matters: 7>2 must come before 12>7, because each
                        // move needs its destination to be empty already.
                        Assert.Equal(0, cells[d.dstIdx]);
                        cells[d.dstIdx] = cells[d.srcIdx];
                        cells[d.srcIdx] = 0;
                    }
                    for (int i = 0; i < s.Refills.Count; i++)
                    {
                        Assert.Equal(0, cells[s.Refills[i]]);
                        cells[s.Refills[i]] = s.RefillNumbers[i];
                    }
                    Assert.DoesNotContain(0, cells);
                    break;
                case HeartStep h:
                    // The heart goes to the smallest number on the board and, among equals, to the
                    // lowest cell index.
                    Assert.Equal(cells.Min(), cells[h.Cell]);
                    Assert.Equal(Array.IndexOf(cells, cells.Min()), h.Cell);
                    cells[h.Cell] = h.Number;
                    break;
            }
        }
        return (cells, tray, score);
    }

    [Fact]
    public void Replaying_any_moves_record_gives_the_board_tray_and_score_it_left()
    {
        // The prop list has a fixed length of 80, the longest possible game, so props[k] exists
        // for every cell. Values below 3 out of 0 to 30 choose props 1 to 3, roughly one move in
        // ten.
        Gen.Select(Gen.Int[0, 100_000], Gen.Int[0, 24].Array[1, 80], Gen.Int[0, 30].Array[80])
            .Sample((seed, cells, props) =>
            {
                var board = new DragMergeBoard(new PuzzleTrio.Engine.Services.Rng(seed), Spawn);
                board.NewBoard(guide: false);
                board.FillTray(newGame: false);
                for (int k = 0; k < cells.Length; k++)
                {
                    // Placing from an empty tray would return null and fail the check below, so
                    // the tray is filled first.
                    if (board.IsTrayEmpty) board.FillTray(newGame: false);
                    // The board changes in place during the move, so cells, tray and score are
                    // copied beforehand.
                    var before = board.CellsView.ToArray();
                    var tray = new List<int>(board.Tray);
                    int score = board.Score;
                    // Now and then a prop instead of a piece.
                    var move = props[k] < 3 ? board.UseProp(props[k] + 1, cells[k]) : board.Place(cells[k]);
                    Assert.NotNull(move);
                    var (c, t, s) = Replay(before, tray, score, move);
                    Assert.Equal(board.CellsView.ToArray(), c);
                    Assert.Equal(board.Tray, t);
                    Assert.Equal(board.Score, s);
                    Assert.True(board.LargestGroup() < 3, board.ToText());
                    Assert.Equal(-1, board.HeartIndex);
                }
            }, iter: 200, threads: 1);
    }
}
