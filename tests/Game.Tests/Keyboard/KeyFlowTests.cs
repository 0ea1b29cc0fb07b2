/*
 * Plays whole flows of the game, from opening the settings to finishing a level or filling a
 * board, using a KeyDriver that sends either keys or pad buttons. Table lists each entry of Flows
 * twice, once per device, and the theory starts a fresh home screen for every row. A flow moves
 * the ring to named controls with Choose, or steers a board's own cursor with arrows, then checks
 * dialogs and model state. Animations need time to end before the next input, hence the many Run
 * and RunUntil calls. Loops that steer or play carry a cap, so a stuck game fails an assertion
 * instead of hanging.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Keyboard;

/// <summary>The play test's flows on the shipped game by keys alone, and again by the pad alone.</summary>
public class KeyFlowTests
{
    /// <summary>
    /// The theory passes only the name and looks the action up here, so a new entry is run on both
    /// devices without further wiring.
    /// </summary>
    private static readonly Dictionary<string, Action<KeyDriver>> Flows = new()
    {
        ["settings"] = d =>
        {
            d.Choose("btnSet");
            Assert.Equal("DialogSet", Top());
            var music = World.FindObjectOfType<PuzzleTrio.Game.Kit.Slider>()!;
            float before = music.value;
            d.FocusOn(music.node.Name);
            // On a focused slider, Left lowers the value instead of moving the ring.
            d.Left();
            Assert.True(music.value < before);
            var sound = d.Host.Get("Canvas/Popups/DialogMask/DialogSet/toggleSound").GetComponent<Toggle>()!;
            bool was = sound.isOn;
            d.Choose("toggleSound", 0.2f);
            Assert.NotEqual(was, sound.isOn);
            d.Choose("btnClose");
            Assert.Null(Top());
            // Back on the home screen the ring is where it was before the dialog.
            Assert.Equal("btnSet", Focus.CurrentNode?.Name);
        },
        ["goals"] = d =>
        {
            d.Choose("btnAch");
            Assert.Equal("WinAchive", Top());
            d.Choose("tabTask", 0.3f);
            d.Back();
            d.Host.Run(1);
            Assert.Null(Top());
        },
        ["quit question"] = d =>
        {
            // Back with no dialog open raises the quit question; cancelling it must leave
            // QuitRequested false.
            d.Back();
            d.Host.Run(1);
            Assert.Equal("DialogConfirm", Top());
            d.Choose("btnCancel");
            Assert.Null(Top());
            Assert.False(d.Host.QuitRequested);
        },
        ["dot-join level and the next"] = d =>
        {
            d.Choose("item1", 0.5f);
            var screen = World.FindObjectOfType<G0011>()!;
            WinDotJoin(d, screen);
            Assert.True(d.Host.RunUntil(() => screen.PassDialog != null && Focus.CurrentNode != null, 10));
            d.Host.Run(1);
            // Read before btnNext is chosen, because the model then moves on to the next level. A
            // level-up dialog can lie over the pass dialog or arrive after it, so both sides of
            // the step clear it.
            int level = screen.Model.Lv_config!.Level;
            CloseLevelUps(d);
            d.Choose("btnNext", 1.5f);
            CloseLevelUps(d);
            Assert.Equal(level + 1, screen.Model.Lv_config!.Level);
            Assert.False(screen.Model.Board!.isWin);
            // The popups gone, the keys are the board's again: Enter picks up, it presses no button.
            Assert.False(Focus.Visible);
            var next = screen.Model.Board!;
            CursorTo(d, screen.m_connect, next.Line(1)[0]);
            d.Enter();
            Assert.True(next.isHolding);
        },
        ["dot-join bridges"] = d =>
        {
            d.Choose("item3", 0.5f);
            var screen = World.FindObjectOfType<G0011>()!;
            var board = screen.Model.Board!;
            Assert.NotEmpty(board.bridges);
            // Each bridge is crossed by one arrow press, straight on.
            int crossings = WinDotJoin(d, screen);
            // Counts bridge cells line by line, so a bridge shared by two colours counts twice,
            // once for each line that crosses it.
            int bridgesOnLines = Enumerable.Range(1, board.Colours).Sum(k => board.Line(k).Count(board.IsBridge));
            Assert.Equal(bridgesOnLines, crossings);
            Assert.True(crossings > 0);
            Assert.True(d.Host.RunUntil(() => screen.PassDialog != null, 10));
        },
        ["dot-join chapter list"] = d =>
        {
            d.Choose("item1", 0.5f);
            var screen = World.FindObjectOfType<G0011>()!;
            d.Choose("btnMenu", 1);
            // The chapter list replaces the game screen, which becomes active again only once a
            // level is picked.
            Assert.False(screen.node.ActiveInHierarchy);
            d.Choose("chapter0", 1);
            d.Choose("level1", 1);
            Assert.True(screen.node.ActiveInHierarchy);
            Assert.Equal((0, 1), (screen.Model.Lv_config!.Pack, screen.Model.Lv_config.Level));
        },
        ["dot-join keys"] = d =>
        {
            GM.GetInstance().AddDiamond(500);
            d.Choose("item1", 0.5f);
            var screen = World.FindObjectOfType<G0011>()!;
            var board = screen.Model.Board!;
            var line = board.Line(1);
            CursorTo(d, screen.m_connect, line[0]);
            // A held Enter draws while held and lets go when released.
            if (d.Pad) d.Host.Pad(PadButton.A); else d.Host.KeyDown(Keys.Enter);
            Assert.True(screen.m_connect.KeyHolding);
            d.Arrow(board.X(line[1]) - board.X(line[0]), board.Y(line[1]) - board.Y(line[0]));
            // The pad ends the line with a second press of A, while the keyboard ends it by
            // releasing the Enter held since before the arrow.
            if (d.Pad) d.Host.Pad(PadButton.A); else d.Host.KeyUp(Keys.Enter);
            Assert.False(board.isHolding);
            Assert.True(board.paths[1].Count >= 2);
            d.Host.Run(0.3f);
            // Undo, hint and restart are tried by their keyboard keys only, so the pad's run ends
            // here.
            if (d.Pad) return;
            d.Host.Key(Keys.Undo);
            Assert.Empty(board.paths[1]);
            d.Host.Key(Keys.Hint);
            d.Host.Run(1);
            Assert.Equal(1, board.hintLinkCount);
            d.Host.Key(Keys.Restart);
            d.Host.Run(1);
            // Goes through the model again instead of the local board, so the check holds for
            // whichever board the restart left in place.
            Assert.Equal(0, screen.Model.Board!.Moves);
        },
        ["tap-merge pause"] = d =>
        {
            d.Choose("item2", 0.5f);
            var screen = World.FindObjectOfType<G002>()!;
            d.Back();
            d.Host.Run(1);
            Assert.Equal("DialogPause", Top());
            Assert.NotNull(HeadlessHost.FindByName("txtKeys"));
            // The dialog shows the ring at once for a player on the keys.
            Assert.True(Focus.Visible);
            d.Choose("btnContinue");
            Assert.Null(Top());
            Assert.False(screen.Model.IsPuase);
            // With the dialog gone the ring hides and the keys belong to the board again, which is
            // why the next Back pauses once more.
            Assert.False(Focus.Visible);
            d.Back();
            d.Host.Run(1);
            d.Choose("btnHome", 1.5f);
            Assert.False(screen.node.ActiveInHierarchy);
        },
        ["tap-merge prop"] = d =>
        {
            GM.GetInstance().AddDiamond(1000);
            d.Choose("item2", 0.5f);
            var screen = World.FindObjectOfType<G002>()!;
            // Fires one shot so that there are blocks for the prop to act on, and waits for it to
            // settle. The item2 chosen next is a control on this screen, not the home screen's
            // button of the same name.
            d.Enter();
            d.Host.RunUntil(() => !screen.IsAnimating, 5);
            d.Choose("item2", 0.5f);
            Assert.NotEqual(0, screen.Model.CurPropId);
            // The lifted blocks take the ring; Enter on one is the prop's tap.
            var block = Focus.LiveControls().FirstOrDefault(c => c is G00201);
            Assert.NotNull(block);
            d.FocusOn(block!.node.Name);
            d.Enter();
            d.Host.Run(0.5f);
            // Zero means no prop is in hand, so the tap has used it up.
            Assert.Equal(0, screen.Model.CurPropId);
        },
        ["tap-merge to its end"] = d =>
        {
            d.Choose("item2", 0.5f);
            var screen = World.FindObjectOfType<G002>()!;
            // Number keys count from 1 and columns from 0, so 3 aims at column 2.
            if (!d.Pad) { d.Host.Key(Keys.Digit(3)); Assert.Equal(2, screen.KeyAim); }
            // Shots sweep the columns from 0 upward and start over after the last, which fills the
            // board evenly until the game ends. The cap of 3000 stops a game that never would.
            for (int shot = 0; shot < 3000 && !screen.Model.IsGameOver; shot++)
            {
                CloseLevelUps(d);
                if (screen.Model.IsGameOver) break;
                // Aim with the arrows and shoot, column by column.
                int want = shot % M002.CONSTANT_MAP_COL;
                for (int g = 0; g < 8 && screen.KeyAim != want && Top() == null; g++) { if (screen.KeyAim < want) d.Right(); else d.Left(); }
                // A dialog that opened while aiming would receive the shot's key. The next pass
                // closes a level-up first, then aims at the following column.
                if (Top() != null) continue;
                Assert.Equal(want, screen.KeyAim);
                // The keyboard shoots with Space here, so both Space and the Enter of the prop
                // flow are covered.
                if (d.Pad) d.Enter(); else d.Host.Key(Keys.Space);
                d.Host.RunUntil(() => !screen.IsAnimating, 5);
            }
            Assert.True(screen.Model.IsGameOver, $"top {Top()} live {string.Join(",", Focus.LiveControls().Select(c => c.node.Name))}");
            Assert.True(d.Host.RunUntil(() => string.Equals(Top(), "finish", StringComparison.OrdinalIgnoreCase), 5));
            CloseLevelUps(d);
            // The decline button grows in after two seconds.
            d.Host.Run(2.5f);
            d.Choose("btnNo", 1);
            Assert.Equal("G00200", Top());
            d.Choose("btnAgain", 1);
            Assert.Null(Top());
            Assert.False(screen.Model.IsGameOver);
        },
        ["drag-merge to its end"] = d =>
        {
            d.Choose("item4", 0.5f);
            var screen = World.FindObjectOfType<G003>()!;
            for (int move = 0; move < 3000 && !screen.Model.IsGameOver(); move++)
            {
                CloseLevelUps(d);
                var board = screen.Model.Board;
                // Any cell takes a piece: walk the board so that it fills up.
                int target = screen.IsGuideRunning ? G003.GUIDE_CELL : move * 7 % M003.CELLS;
                for (int g = 0; g < 12 && screen.KeyCell != target && Top() == null; g++)
                {
                    // A negative KeyCell means the cursor is not on the board yet; an arrow press
                    // brings it there.
                    if (screen.KeyCell < 0) { d.Left(); continue; }
                    // Cells run five to a row, with higher rows further up, hence the minus sign
                    // for Arrow, where positive means down. From cell 8 to 17, dc is -1 and dr is
                    // 2: Left to 7, then Up to 12 and 17.
                    int at = screen.KeyCell, dc = target % 5 - at % 5, dr = target / 5 - at / 5;
                    if (dc != 0) d.Arrow(Math.Sign(dc), 0); else d.Arrow(0, -Math.Sign(dr));
                }
                // A dialog cut the walk short, so the cursor may not be on target; skip the drop
                // and let the next pass clear a level-up.
                if (Top() != null) continue;
                Assert.Equal(target, screen.KeyCell);
                d.Enter();
                d.Host.RunUntil(() => !screen.IsBusy, 5);
            }
            Assert.True(d.Host.RunUntil(() => string.Equals(Top(), "finish", StringComparison.OrdinalIgnoreCase), 10), $"top {Top()} over {screen.Model.IsGameOver()} live {string.Join(",", Focus.LiveControls().Select(c => c.node.Name))}");
            CloseLevelUps(d);
            d.Host.Run(1);
            // Back declines the finish dialog, where the tap-merge flow uses its btnNo; both must
            // lead on to the result dialog.
            d.Back();
            d.Host.Run(1);
            Assert.Equal("G00300", Top());
            d.Choose("btnHome", 1.5f);
            Assert.False(screen.node.ActiveInHierarchy);
        },
        ["drag-merge props"] = d =>
        {
            GM.GetInstance().AddDiamond(1000);
            d.Choose("item4", 0.5f);
            var screen = World.FindObjectOfType<G003>()!;
            // The guide's first drop, then a prop by its number key (or the shoulder), aimed and dropped by the cursor.
            d.Right();
            // Same steering as in the flow above, packed into one call: the row part stays 0 until
            // the column matches, so each press moves along one axis.
            for (int g = 0; g < 12 && screen.KeyCell != G003.GUIDE_CELL; g++) { int at = screen.KeyCell; d.Arrow(Math.Sign(G003.GUIDE_CELL % 5 - at % 5), at % 5 == G003.GUIDE_CELL % 5 ? -Math.Sign(G003.GUIDE_CELL / 5 - at / 5) : 0); }
            d.Enter();
            d.Host.RunUntil(() => !screen.IsBusy, 5);
            d.Host.Run(1);
            CloseLevelUps(d);
            if (d.Pad) d.Host.Pad(PadButton.RightShoulder); // the first, paid by a video, is not on offer without one
            else d.Host.Key(Keys.Digit(2));
            Assert.True(2 == screen.Model.CurPropId, $"prop {screen.Model.CurPropId} top {Top()} diamonds {GM.GetInstance().Diamond} busy {screen.IsBusy}");
            // The guide's drop left at least one piece, so First finds a cell; on an empty board
            // it would throw.
            int cell = Enumerable.Range(0, M003.CELLS).First(i => screen.Model.Board[i] != 0);
            for (int g = 0; g < 12 && screen.KeyCell != cell; g++) { int at = screen.KeyCell; d.Arrow(Math.Sign(cell % 5 - at % 5), at % 5 == cell % 5 ? -Math.Sign(cell / 5 - at / 5) : 0); }
            Assert.Equal(cell, screen.KeyCell);
            // Copies the cells, since the board itself changes with the drop. The arrays are
            // compared cell by cell afterwards, so one changed cell is enough.
            var before = Enumerable.Range(0, M003.CELLS).Select(i => screen.Model.Board[i]).ToArray();
            d.Enter();
            d.Host.RunUntil(() => !screen.IsBusy, 5);
            Assert.Equal(0, screen.Model.CurPropId);
            Assert.NotEqual(before, Enumerable.Range(0, M003.CELLS).Select(i => screen.Model.Board[i]).ToArray());
        },
    };

    public static TheoryData<string, bool> Table()
    {
        var t = new TheoryData<string, bool>();
        foreach (var name in Flows.Keys) { t.Add(name, false); t.Add(name, true); }
        return t;
    }

    [Theory, MemberData(nameof(Table))]
    public void A_flow_is_played_to_its_end_by_keys_or_pad_alone(string flow, bool pad)
    {
        using var d = KeyDriver.Home(pad);
        Flows[flow](d);
        // A flow can reach its end even though World counted an exception on the way; this makes
        // such a run fail.
        Assert.Equal(0, World.ExceptionCount);
    }

    /// <summary>
    /// Null when no dialog is open, and also when there is no dialog manager.
    /// </summary>
    private static string? Top() => DialogManager.Instance?.Top?.Name;

    /// <summary>
    /// Level-ups can appear whenever play earns experience, and they cover the control a flow wants
    /// next. Each is given half a second to open before it is cancelled, up to five in a row; with
    /// anything else on top this returns at once.
    /// </summary>
    private static void CloseLevelUps(KeyDriver d)
    {
        for (int i = 0; i < 5 && Top() == "DialogLevelup"; i++)
        {
            d.Host.Run(0.5f);
            d.Choose("btnCancel", 1f);
        }
    }

    /// <summary>Solves the level by keys; how many arrow presses went over a bridge and on.</summary>
    private static int WinDotJoin(KeyDriver d, G0011 screen)
    {
        var board = screen.Model.Board!;
        int crossings = 0;
        for (int k = 1; k <= board.Colours; k++)
        {
            var line = board.Line(k);
            CursorTo(d, screen.m_connect, line[0]);
            d.Enter();
            Assert.True(board.isHolding);
            for (int i = 1; i < line.Length; i++)
            {
                // Asks the board where the line really ends, as one press can advance two cells.
                // For a line a, bridge, c, the press at i = 1 lands on c and counts a crossing; at
                // i = 2 the end already equals c, so no arrow is sent.
                int from = board.Id(board.lasttx, board.lastty);
                if (from == line[i]) continue; // a bridge already crossed
                d.Arrow(board.X(line[i]) - board.X(from), board.Y(line[i]) - board.Y(from));
                // A press that ended the hold gives -1, which matches no cell, so no crossing is
                // counted from it.
                int to = board.isHolding ? board.Id(board.lasttx, board.lastty) : -1;
                if (board.IsBridge(line[i]) && i + 1 < line.Length && to == line[i + 1]) crossings++;
            }
            // Reaching the last dot may already have ended the hold. Enter also picks up, so it is
            // pressed only while a line is still held.
            if (board.isHolding) d.Enter();
        }
        Assert.True(board.isWin);
        return crossings;
    }

    /// <summary>
    /// Walks the board's cursor to a cell, columns first and then rows. From x 1, y 1 to x 3, y 0
    /// that is Right, Right, Up, since y grows downward on this board.
    /// </summary>
    private static void CursorTo(KeyDriver d, Connect c, int cell)
    {
        var board = c.Board!;
        for (int guard = 0; guard < 40 && c.KeyCell != cell; guard++)
        {
            int at = c.KeyCell;
            // No cursor yet: the first arrow only brings it up, and the distance is worked out on
            // the next pass.
            if (at < 0) { d.Right(); continue; }
            int dx = board.X(cell) - board.X(at), dy = board.Y(cell) - board.Y(at);
            d.Arrow(Math.Sign(dx), dx != 0 ? 0 : Math.Sign(dy));
        }
        // Fails here if 40 presses were not enough, before the caller presses Enter on the wrong
        // cell.
        Assert.Equal(cell, c.KeyCell);
    }
}
