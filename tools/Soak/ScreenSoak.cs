using System.Numerics;
using System.Diagnostics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Engine.Tweening;
using PuzzleTrio.Game;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Soak;

/// <summary>
/// Plays through the real screen in a headless host: taps and drags on the board, every
/// animation run frame by frame, panels answered by their buttons. Measures the update time of
/// every frame, after the code has been compiled ahead.
/// </summary>
public static class ScreenSoak
{
    /// <summary>
    /// Simulated seconds, not wall time: RunUntil turns it into a number of frames, so a slow
    /// machine does not shorten the wait.
    /// </summary>
    private const float MoveLimit = 30f;

    public static SoakReport Run(SoakOptions o)
    {
        var report = new SoakReport { Seed = o.Seed, Through = "screen", MaxFrameMs = 0, PopupsAnswered = 0 };
        using var host = HeadlessHost.Create(dataDir: o.DataDir, persist: o.DataDir != null, seed: o.Seed);
        GameBoot.Register();
        host.Start(GameBoot.HomeScene);
        GM.GetInstance().Init();
        Spawn.Load(report);
        // The quick lives of the kill test keep the guide as the player left it.
        if (!o.Quick) Prefs.SetInt(M003.KEY_GUIDE, 0);

        // A first start: the chooser opens the drag-merge game itself; without a chooser, open it here.
        host.Run(2f);
        var screen = World.FindObjectOfType<G003>()
            ?? Templates.Load("Prefabs/G003", new Node("SoakRoot") { SizeDelta = World.CanvasSize })?.GetComponent<G003>();
        if (screen == null)
        {
            Console.Error.WriteLine("soak: the drag-merge screen template is missing");
            report.Exceptions++;
            return report;
        }
        if (!o.Quick) HeadlessHost.Precompile(typeof(G003).Assembly, typeof(Node).Assembly);
        var run = new Runner(host, screen, report, new Bot(new Rng(o.Seed)));
        run.Frames(2);

        var watch = Stopwatch.StartNew();
        long errors = 0;
        long framesPerHour = (long)(3600 / HeadlessHost.FrameTime);
        long endFrame = o.Hours is { } h ? run.FrameCount + (long)(h * framesPerHour) : long.MaxValue;
        long nextHour = run.FrameCount + framesPerHour;
        for (int g = 0; o.Hours != null ? run.FrameCount < endFrame : g < o.Games; g++)
        {
            if (o.Hours != null && run.FrameCount >= nextHour)
            {
                // The headless host records every log line and sound for tests; a long run keeps only counts.
                errors += CountErrors(host);
                host.LogLines.Clear();
                host.Sounds.Clear();
                report.Hourly.Add(HourLine((int)((run.FrameCount - endFrame + (long)(o.Hours.Value * framesPerHour)) / framesPerHour), o.DataDir, watch.Elapsed.TotalSeconds));
                Console.Error.WriteLine("soak: " + report.Hourly[^1]);
                nextHour += framesPerHour;
            }
            run.Counting = true; // from the first placed piece on: the opening frames load types and build the screen
            try { run.PlayGame(); }
            catch (Exception e) { report.Exception(e); }
            report.Games++;
            report.BestScore = Math.Max(report.BestScore, screen.Model.MaxScore);
        }
        report.Seconds = watch.Elapsed.TotalSeconds;
        if (!o.Quick) run.MeasureIdle();
        report.Exceptions += World.ExceptionCount;
        if (o.Hours != null) report.Hourly.Add(HourLine((int)Math.Round(o.Hours.Value), o.DataDir, watch.Elapsed.TotalSeconds));
        report.LogErrors = (int)(errors + CountErrors(host));
        return report;
    }

    private static int _errorsShown;

    private static int CountErrors(HeadlessHost host)
    {
        var errors = host.LogLines.Lines.Where(l => l.Level is PuzzleTrio.Engine.Logging.LogLevel.Error or PuzzleTrio.Engine.Logging.LogLevel.Assert).ToList();
        foreach (var e in errors.Take(Math.Max(0, 5 - _errorsShown))) { Console.Error.WriteLine("soak: log error: " + e.Message); _errorsShown++; }
        return errors.Count;
    }

    /// <summary>One hour's figures: resident memory (after a full collection) and the store's files on disk.</summary>
    private static string HourLine(int hour, string? dataDir, double wallSeconds)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        // The log's size is the wall clock's business (checkpointed every 2 s of real time), not the game's.
        long Size(string name) => dataDir != null && File.Exists(Path.Combine(dataDir, name)) ? new FileInfo(Path.Combine(dataDir, name)).Length : 0;
        return $"hour={hour} rss_kb={self.WorkingSet64 / 1024} managed_kb={GC.GetTotalMemory(false) / 1024} store_bytes={Size("prefs.db")} wal_bytes={Size("prefs.db-wal")} wall_s={wallSeconds:0}";
    }


    private sealed class Runner(HeadlessHost host, G003 screen, SoakReport report, Bot bot)
    {
        public bool Counting;
        /// <summary>Frames stepped so far (each one 1/60 s of game time).</summary>
        public long FrameCount;
        private M003 M => screen.Model;

        private void Timed(Action frame)
        {
            FrameCount++;
            int gcs = GC.CollectionCount(0);
            long t0 = Stopwatch.GetTimestamp();
            frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (!Counting || report.Moves == 0) return;
            if (ms > report.MaxFrameMs) report.MaxFrameMs = ms;
            if (ms > SlowFrameMs) report.SlowFrame($"{ms:0.00} ms at move {report.Moves}{(GC.CollectionCount(0) != gcs ? " (garbage collection)" : "")}");
        }

        private const double SlowFrameMs = 2.0;

        public void Frames(int n) { for (int i = 0; i < n; i++) Timed(host.Frame); }

        private void Run(float seconds)
        {
            int n = (int)MathF.Ceiling(seconds / HeadlessHost.FrameTime);
            for (int i = 0; i < n; i++) Timed(() => { host.ManualClock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameTime)); host.Frame(); });
        }

        private bool RunUntil(Func<bool> done, float maxSeconds)
        {
            int n = (int)(maxSeconds / HeadlessHost.FrameTime);
            for (int i = 0; i < n && !done(); i++)
                Timed(() => { host.ManualClock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameTime)); host.Frame(); });
            return done();
        }

        // A closing popup keeps its mask (and takes taps) until its animation ends.
        private static bool NoPopupClosing() => (DialogManager.Instance?.ClosingCount ?? 0) == 0;

        private bool Idle() => !screen.IsBusy && NoPopupClosing()
            && !screen.bloodList.Any(p => p != null && Tweens.IsTweening(p.node))
            && (screen.bloodList[0] == null || !screen.bloodList[0]!.DisableDrag);

        private void Tap(Vector2 at)
        {
            Timed(() => host.PointerMove(at));
            Timed(() => host.PointerDown(at));
            Timed(() => host.PointerUp(at));
        }

        private void Drag(Vector2 from, Vector2 to)
        {
            Timed(() => host.PointerMove(from));
            Timed(() => host.PointerDown(from));
            for (int i = 1; i <= 6; i++) { var p = Vector2.Lerp(from, to, i / 6f); Timed(() => host.PointerMove(p)); }
            Timed(() => host.PointerUp(to));
        }

        public void PlayGame()
        {
            int lastScore = M.Score;
            bool continued = false;
            for (int guard = 0; guard < 100_000; guard++)
            {
                if (!AnswerHomePopup()) return;
                var panel = screen.OpenPanel;
                if (panel != null)
                {
                    if (!AnswerPanel(panel, ref continued)) return;
                    lastScore = M.Score;
                    continue;
                }
                if (!RunUntil(Idle, MoveLimit)) { report.Break("a move never ended", M.ToText()); return; }
                // A level-up earned by the last move opens its dialog in the frame after the move ends.
                Frames(2);
                if (!AnswerHomePopup()) return;
                if (screen.OpenPanel != null) continue;
                if (M.IsGameOver()) { report.Break("an empty tray without a finish panel", M.ToText()); return; }

                int cell = screen.IsGuideRunning ? G003.GUIDE_CELL : bot.ChooseCell(M);
                var target = HeadlessHost.CenterOf(screen.blocks[cell]!.node);
                int placedBefore = M.PlacedCount;
                if (bot.Next(2) == 0 || screen.IsGuideRunning)
                    Drag(HeadlessHost.CenterOf(screen.bloodList[0]!.node), target);
                else
                    Tap(target);
                if (!RunUntil(Idle, MoveLimit)) { report.Break("a move never ended", M.ToText()); return; }
                if (M.PlacedCount != placedBefore + 1)
                {
                    report.Break("a move was refused or placed twice", M.ToText() + $"\ntop popup: {DialogManager.Instance?.Top?.Path ?? "none"}; hit: {EventSystem.RaycastAt(GameHost.CanvasToScreen(target))?.Path}");
                    return;
                }
                report.Moves++;
                CheckViews();
                if (!M.IsGameOver() || screen.OpenPanel != null)
                {
                    if (M.Score < lastScore) report.Break("score fell", $"{lastScore} -> {M.Score}");
                    lastScore = M.Score;
                    if (!M.IsGameOver()) Invariants.Check(M, ref lastScore, report);
                }
            }
        }

        /// <summary>
        /// A popup of the home screen over the game (the level-up reward, a toast dialog): the
        /// player closes it with the back key, or with its first button when back leaves it open.
        /// </summary>
        private bool AnswerHomePopup()
        {
            var dm = DialogManager.Instance;
            for (int tries = 0; tries < 5; tries++)
            {
                var top = dm?.Top;
                if (top == null || top == screen.OpenPanel) return RunUntil(NoPopupClosing, 5f);
                report.PopupsAnswered++;
                Timed(host.Back);
                Run(0.6f);
                if (dm!.Top != top) continue;
                var button = top.GetComponentsInChildren<Button>().FirstOrDefault(b => b.interactable);
                if (button == null) break;
                Tap(HeadlessHost.CenterOf(button.node));
                Run(0.6f);
            }
            if (dm?.Top == null || dm.Top == screen.OpenPanel) return true;
            report.Break("a home popup would not close", dm.Top.Path);
            return false;
        }

        /// <summary>Finish panel: continue once now and then (diamonds), else decline; result panel: play again.</summary>
        private bool AnswerPanel(Node panel, ref bool continued)
        {
            var finish = panel.GetComponent<Finish>();
            if (finish != null)
            {
                Frames(2);
                if (!continued && bot.Next(3) == 0)
                {
                    continued = true;
                    GM.GetInstance().AddDiamond(Finish.CONTINUE_PRICE, false);
                    Tap(HeadlessHost.CenterOf(finish.m_btn_continue.node));
                }
                else
                {
                    Run(2.3f);
                    Tap(HeadlessHost.CenterOf(finish.m_btn_no.node));
                }
                Frames(2);
                if (screen.OpenPanel == panel) { report.Break("the finish panel did not answer", ""); return false; }
                return true;
            }
            var result = panel.GetComponent<G00300>();
            if (result != null)
            {
                Frames(2);
                Tap(HeadlessHost.CenterOf(panel.Find("panel/btnAgain")!));
                Frames(2);
                if (screen.OpenPanel != null) { report.Break("the result panel did not close", ""); return false; }
                return false; // a new game has started: this one is over
            }
            report.Break("an unexpected panel", panel.Name);
            return false;
        }

        private void CheckViews()
        {
            for (int i = 0; i < M003.CELLS; i++)
            {
                var v = screen.blocks[i];
                if (v == null || !v.node.ActiveInHierarchy || v.number != M.GetNumber(i) || v.Index != i)
                { report.Break("board views differ from the board", M.ToText()); return; }
            }
            int pieces = M.BloodList.Count(b => b != 0), views = screen.bloodList.Count(v => v != null);
            if (pieces != views) report.Break("tray views differ from the tray", $"{views} views for {pieces} pieces");
        }

        /// <summary>Allocation per idle frame, after everything settled.</summary>
        public void MeasureIdle()
        {
            Run(1f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            report.IdleAllocPerFrame = bytes / 120.0;
            // The same with the game hidden: what the rest of the scene allocates on its own.
            screen.node.SetActive(false);
            host.Frames(10);
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) host.Frame();
            report.IdleAllocWithoutGame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
            screen.node.SetActive(true);
        }
    }
}
