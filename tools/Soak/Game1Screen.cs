/*
 * Plays dot-join by queueing pointer events and stepping a manual clock one frame at a time. Run
 * boots the home scene and gives control to Runner.Play, which taps the tile and then repeats
 * PlayLevel followed by Next or NextKind until no wanted level is left. Moves come back through
 * OnStep, which checks the board held in stepped, so PlayLevel sets that field before its first
 * drag. Waits go through RunUntil, and a wait that fails where the play depends on it is reported
 * as a break and ends the play.
 */
using System.Diagnostics;
using System.Numerics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Soak;

/// <summary>
/// Dot-join through the real screen in a headless host: the first tile opens the first level,
/// each colour is drawn by a pointer drag along its solution, the pass dialog's next button
/// moves on, and popups on the way (rating, level-up) are answered as a player would.
/// </summary>
public static class Game1Screen
{
    public static void Run(SoakOptions o, int? levels, SoakReport report, Game1Stats stats)
    {
        // These two figures are set only on the screen path; RunModel leaves them alone.
        report.MaxFrameMs = 0;
        report.PopupsAnswered = 0;
        using var host = HeadlessHost.Create(dataDir: o.DataDir, persist: o.DataDir != null, seed: o.Seed);
        GameBoot.Register();
        host.Start(GameBoot.HomeScene);
        Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);
        host.Run(0.5f);
        // Done before Runner times its first frame, to keep compile time out of the frame and
        // opening figures.
        HeadlessHost.Precompile(typeof(G0011).Assembly, typeof(Node).Assembly);
        var run = new Runner(host, report, stats, new Rng(o.Seed), o.SeedGiven);
        try { run.Play(Game1Runner.LevelIds(levels)); }
        catch (Exception e) { report.Exception(e); }
        report.Games = stats.Levels;
        report.Exceptions += World.ExceptionCount;
        var errors = host.LogLines.Lines.Where(l => l.Level is PuzzleTrio.Engine.Logging.LogLevel.Error or PuzzleTrio.Engine.Logging.LogLevel.Assert).ToList();
        // The report gets the full count, while only the first five messages go to the error
        // stream.
        report.LogErrors = errors.Count;
        foreach (var e in errors.Take(5)) Console.Error.WriteLine("soak: logged error: " + e.Message);
        if (stats.SlowestOpen != 0) Console.Error.WriteLine($"soak: slowest level opening: level {stats.SlowestOpen}");
    }

    private sealed class Runner(HeadlessHost host, SoakReport report, Game1Stats stats, Rng rng, bool wrongDrags)
    {
        /// <summary>
        /// Set by Play once the tile has opened the level screen; the methods that play levels rely
        /// on it.
        /// </summary>
        private G0011 screen = null!;
        private readonly RecordWatch records = new();
        /// <summary>
        /// The board under play, null until the first PlayLevel. Until then OnStep counts moves but
        /// checks nothing.
        /// </summary>
        private DotJoinBoard? stepped;

        /// <summary>
        /// Last pointer position. The release callback of a wrong drag gets no cell, so it lifts
        /// the pointer here.
        /// </summary>
        private Vector2 last;

        private double Frame()
        {
            // Game time moves by a fixed step, while the returned milliseconds are real time spent
            // on the frame.
            long t0 = Stopwatch.GetTimestamp();
            host.ManualClock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameTime));
            host.Frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (ms > report.MaxFrameMs) report.MaxFrameMs = ms;
            return ms;
        }

        private bool RunUntil(Func<bool> done, float seconds)
        {
            // The condition is tested before each frame, so one that already holds costs no frame,
            // and once more after the last. The limit is game time, so a slow machine does not
            // shorten the wait.
            for (int i = 0; i < seconds / HeadlessHost.FrameTime && !done(); i++) Frame();
            return done();
        }

        /// <summary>
        /// Each event gets a frame of its own, so a tap takes three frames and its press and
        /// release never share one.
        /// </summary>
        private void Move(Vector2 p) { last = p; host.Enqueue(new InputEvent(InputEventKind.Move, p)); Frame(); }
        private void Down(Vector2 p) { last = p; host.Enqueue(new InputEvent(InputEventKind.Down, p)); Frame(); }
        private void Up(Vector2 p) { last = p; host.Enqueue(new InputEvent(InputEventKind.Up, p)); Frame(); }

        private void Tap(Node n)
        {
            // The centre is read once for all three events, so the node should have stopped moving
            // or scaling before it is tapped.
            var p = HeadlessHost.CenterOf(n);
            Move(p); Down(p); Up(p);
        }

        public void Play(List<int> ids)
        {
            var tile = World.Find("MainScene/panel_content/gamelist/GameContral/list/item1");
            if (tile == null) { report.Break("no dot-join tile", ""); return; }
            Tap(tile);
            if (!RunUntil(() => World.FindObjectOfType<G0011>() != null, 2f)) { report.Break("the tile opened no level", ""); return; }
            screen = World.FindObjectOfType<G0011>()!;
            screen.m_connect.OnStep += OnStep;
            // Holds the levels still to play. Removing an id fails for a level outside the list
            // and for one opened a second time, which also keeps the loop from going round
            // forever.
            var wanted = new HashSet<int>(ids);
            int first = ids.Count > 0 ? ids[0] : 0;
            // With progress kept in a data folder the tile may open a later level, so the first
            // wanted one is then opened through the model.
            if (first != 0 && screen.Model.CheckPoint != first) OpenTimed(first);
            while (wanted.Count > 0)
            {
                int id = screen.Model.CheckPoint;
                if (!wanted.Remove(id)) { report.Break("the next level is not the next shipped one", $"level {id}"); return; }
                stats.Levels++;
                if (!PlayLevel(id)) return;
                // The last wanted level ends the play with its pass dialog still open.
                if (wanted.Count == 0) return;
                // A Next of 0 marks the last level of a kind, where the next button has other
                // outcomes.
                if (screen.Model.Lv_config?.Next == 0) { if (!NextKind(id)) return; }
                else if (!Next(id)) return;
            }
        }

        private void OpenTimed(int id)
        {
            // Times StartNewGame alone; the frame after it is left out, whereas Next times a whole
            // frame.
            long t0 = Stopwatch.GetTimestamp();
            screen.Model.StartNewGame(id);
            stats.NoteOpen(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            Frame();
        }

        private void OnStep(DotJoinStep step)
        {
            report.Moves++;
            if (stepped != null) Game1Invariants.Check(stepped, step, report);
        }

        private Vector2 CellCenter(int id)
        {
            // Items are indexed by cell id, and the position is read afresh for each event.
            var items = screen.m_connect.itemList;
            return HeadlessHost.CenterOf(items[id].node);
        }

        private void Drag(int[] cells)
        {
            // The pointer is brought over the first cell before it goes down, then visits each
            // cell in a separate frame so that none is skipped.
            Move(CellCenter(cells[0]));
            Down(CellCenter(cells[0]));
            for (int i = 1; i < cells.Length; i++) Move(CellCenter(cells[i]));
            Up(CellCenter(cells[^1]));
        }

        private bool PlayLevel(int id)
        {
            var board = screen.Model.Board;
            if (board == null) { report.Break("a level opened without a board", $"level {id}"); return false; }
            stepped = board;
            if (board.bridges.Count > 0) stats.BridgeLevels++;
            if (wrongDrags)
            {
                stats.WrongDrags += Game1Runner.WrongDrags(board.bsize, rng,
                    c => { Move(CellCenter(c)); Down(CellCenter(c)); },
                    c => Move(CellCenter(c)),
                    () => Up(last));
            }
            for (int k = 1; k <= board.Colours && !board.isWin; k++) Drag(board.Line(k));
            // Tested right after the last release, with no extra frames allowed for the win to
            // appear.
            if (!board.isWin) { report.Break("dragging the solution did not win", $"level {id}\n{board.ToText()}"); return false; }
            stats.Won++;
            records.Check(report);
            // Waits for the closing popups as well, so that Next starts with a settled dialog
            // stack.
            if (!RunUntil(() => screen.PassDialog != null && NoPopupClosing(), 5f)) { report.Break("no pass dialog after a win", $"level {id}"); return false; }
            return true;
        }

        /// <summary>
        /// Without a DialogManager nothing can be closing, so the answer is true.
        /// </summary>
        private static bool NoPopupClosing() => (DialogManager.Instance?.ClosingCount ?? 0) == 0;

        // A level-up earned by the win opens over the pass dialog: the player collects it first,
        // and then the pass dialog is in front again.
        private bool ReachPass(Pass pass, int id)
        {
            // The result is ignored: the loop below deals with a popup in front, and the final
            // test decides.
            RunUntil(() => DialogManager.Instance?.Top == pass.node || pass.IsDestroyed, 2f);
            // A level reached by the win owes its dialog: it opens once the pass dialog is up.
            if (GM.GetInstance().GetLevelUpReward() > 0) RunUntil(() => World.FindObjectOfType<LevelUp>() != null, 2f);
            // Closes whatever lies over the pass dialog, at most five popups, so one that refuses
            // to close cannot hold the run.
            for (int tries = 0; tries < 5 && DialogManager.Instance?.Top is { } top && top != pass.node; tries++)
            {
                RunUntil(() => top.LocalScale.X >= 0.999f, 1f);
                report.PopupsAnswered++;
                // Read before the back key, as the popup may be gone afterwards.
                bool levelUp = top.GetComponent<LevelUp>() != null;
                host.Back();
                RunUntil(NoPopupClosing, 2f);
                // Closing a level-up by the back key must still pay it, which shows as no reward
                // left owing.
                if (levelUp && GM.GetInstance().GetLevelUpReward() != 0) report.Break("a level-up over the pass dialog closed unpaid", $"level {id}");
            }
            if (DialogManager.Instance?.Top == pass.node) return true;
            report.Break("the pass dialog cannot be reached", $"level {id}; top popup {DialogManager.Instance?.Top?.Path ?? "none"}");
            return false;
        }

        private bool Next(int id)
        {
            var pass = screen.PassDialog!;
            if (!ReachPass(pass, id)) return false;
            // The dialog takes taps once it has popped in.
            RunUntil(() => pass.node.LocalScale.X >= 0.999f, 1f);
            Tap(pass.m_btn_next!.node);
            // The frame in which the next level opens is its opening time.
            bool opened = false;
            for (int i = 0; i < 180 && !opened; i++)
            {
                // The generation 0 count also rises with collections of higher generations, so any
                // collection during the frame shows as a difference.
                int gcs = GC.CollectionCount(0);
                double ms = Frame();
                // A changed CheckPoint is the sign that the next level has opened. The loop allows
                // 180 frames for it.
                if (screen.Model.CheckPoint != id)
                {
                    opened = true;
                    stats.NoteOpen(ms, screen.Model.CheckPoint);
                    if (GC.CollectionCount(0) != gcs) stats.OpensWithGc++;
                    // Every fifth win the rating prompt is built in the same frame.
                    if (DialogManager.Instance?.Top != null) stats.OpensWithPopup++;
                }
            }
            if (!opened) { report.Break("next did not open the next level", $"level {id}; top popup {DialogManager.Instance?.Top?.Path ?? "none"}"); return false; }
            RunUntil(NoPopupClosing, 2f);
            AnswerPopups();
            return true;
        }

        /// <summary>
        /// After the last level of a kind: next opens the first level still to solve (the other
        /// kind's first); with every level solved the notice's OK goes home, and the other tile opens the other kind.
        /// </summary>
        private bool NextKind(int id)
        {
            var pass = screen.PassDialog!;
            if (!ReachPass(pass, id)) return false;
            RunUntil(() => pass.node.LocalScale.X >= 0.999f, 1f);
            Tap(pass.m_btn_next!.node);
            // Waits for either outcome, a new level or the OK notice; the test below tells them
            // apart.
            RunUntil(() => screen.Model.CheckPoint != id || DialogManager.Instance?.Top?.GetComponent<Confirm>() is { m_type: ConfirmType.OK }, 3f);
            if (screen.Model.CheckPoint != id)
            {
                stats.NoteOpen(0, screen.Model.CheckPoint);
                RunUntil(NoPopupClosing, 2f);
                AnswerPopups();
                return true;
            }
            var notice = DialogManager.Instance?.Top?.GetComponent<Confirm>();
            if (notice?.m_btn_confirm == null) { report.Break("no last-level notice", $"level {id}"); return false; }
            RunUntil(() => notice.node.LocalScale.X >= 0.999f, 1f);
            Tap(notice.m_btn_confirm.node);
            RunUntil(NoPopupClosing, 2f);
            AnswerPopups();
            // The finished pack's type picks the other kind: type 0 leads to item3, any other to
            // item1.
            bool bridges = screen.Model.Pack_config?.Type == 0;
            var tile = World.Find("MainScene/panel_content/gamelist/GameContral/list/item" + (bridges ? "3" : "1"));
            // The tile can exist while the home list is hidden, so it must also be active to prove
            // the return home.
            if (tile == null || !tile.ActiveInHierarchy) { report.Break("the last-level notice did not go home", $"level {id}"); return false; }
            Tap(tile);
            // Both are needed: a new level in the model and the level screen showing again.
            if (!RunUntil(() => screen.Model.CheckPoint != id && screen.node.ActiveInHierarchy, 2f)) { report.Break("the other tile opened no level", $"after level {id}"); return false; }
            return true;
        }

        // The rating prompt and the level-up dialog: the player closes them with the back key.
        private void AnswerPopups()
        {
            var dm = DialogManager.Instance;
            // Five tries at most, so a popup that stays open cannot trap the loop. A null manager
            // ends it at once.
            for (int tries = 0; tries < 5 && dm?.Top != null; tries++)
            {
                report.PopupsAnswered++;
                host.Back();
                RunUntil(NoPopupClosing, 2f);
            }
        }
    }
}
