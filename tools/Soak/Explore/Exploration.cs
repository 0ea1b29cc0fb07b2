/*
 * Plays the game headlessly with seeded random input, over many sessions that share one data
 * folder, and counts what goes wrong. Run repeats Session until the input budget is spent, then
 * starts one last session that only collects what is owed; each session hands the next the videos
 * it left unpaid. Within a session, Input picks an action and queues its events, Frame advances
 * the simulated clock and the host and then calls Watch, and Check follows each input. Choices are
 * drawn from _rng in sequence, so adding, removing or reordering a draw changes everything that
 * follows for a given seed. Trace keeps the recent actions and Fault prints them with a command
 * for replaying.
 */
using System.Globalization;
using System.Numerics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Game;
using PuzzleTrio.Soak.Reliability;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Soak.Explore;

/// <summary>One run of the explorer: the sessions, the player's inputs and the checks after each.</summary>
public sealed partial class Exploration
{
    private const int StuckFrames = 600; // 10 s of game time
    private const int WayHomeSteps = 16;

    private readonly Explorer.Options _o;
    private readonly TextWriter _out;
    public readonly Figures Figures = new();
    /// <summary>
    /// Counts every fault, including those Fault no longer prints.
    /// </summary>
    public int Faults { get; private set; }

    private readonly HashSet<string> _states = new(StringComparer.Ordinal);
    /// <summary>
    /// The latest actions, at most 12, printed under a fault to show what led up to it.
    /// </summary>
    private readonly Queue<string> _recent = new();
    private readonly Dictionary<string, int> _shownFaults = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys of ledger faults already reported. It is not cleared between sessions, because the
    /// ledger is stored and the same bad entry would be met again after each start.
    /// </summary>
    private readonly HashSet<string> _ledgerFaultsSeen = new(StringComparer.Ordinal);

    /// <summary>
    /// Counts across sessions, and is the number that the trace lines, the input budget and the
    /// replay command refer to.
    /// </summary>
    private long _inputs;
    /// <summary>
    /// Filled only by Settle; if the last session fails before that, it stays null and Run writes
    /// no ledger figures.
    /// </summary>
    private RewardLedger.Book? _finalBook;
    private int _session;
    /// <summary>
    /// Simulated date and time at which the next session starts; Session moves it on when it ends.
    /// </summary>
    private DateTime _now = GameRun.Start;
    private string _dir = "";

    // Per session.
    private HeadlessHost _host = null!;
    /// <summary>
    /// Assigned by the WrapStore callback that Session installs, so it refers to the current
    /// session's store.
    /// </summary>
    private KillSwitchPrefs _store = null!;
    private Random _rng = null!;
    private AdNetworkSettings _ads = null!;
    private int _logSeen;
    private int _exceptionsAtStart;
    private string _lastLedger = "";
    private long _frames;
    private int _nakedPause, _nakedSolved, _bannerGone;
    /// <summary>
    /// 100 s at 60 frames a second, well over the 45 s in which a refresh should bring the banner
    /// back.
    /// </summary>
    private const int BannerFrames = 6000;
    private bool _pauseReported, _solvedReported;
    private Node? _lastTop;
    private long _topSince;
    /// <summary>
    /// Holds the toasts themselves by identity, so a later toast with equal content is not mistaken
    /// for one that was there before.
    /// </summary>
    private readonly HashSet<object> _toastsBeforeTop = new(ReferenceEqualityComparer.Instance);

    public Exploration(Explorer.Options o, TextWriter output) { _o = o; _out = output; }

    public void Run()
    {
        // Only a folder made here is removed at the end; one passed in the options is kept, and
        // what it already holds is the first session's starting state.
        bool temporary = _o.DataDir == null;
        _dir = _o.DataDir ?? TempDirs.Make("explore");
        Directory.CreateDirectory(_dir);
        var quiet = Console.Out;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Set to zero up front so that a figure is present in the result even when nothing of its
        // kind happened.
        foreach (var k in new[] { "stuck", "reward_mismatch", "stale_popups", "banner_gone", "lost_games", "exceptions", "error_log_lines", "states_visited", "inputs", "sessions", "kills", "quits" })
            Figures.Set(k, 0);
        try
        {
            HashSet<string> owedVideos = new();
            while (_inputs < _o.Inputs)
            {
                // What one session leaves owed is checked at the start of the next, so the
                // returned set has to be passed on.
                owedVideos = Session(owedVideos, settle: false);
                _session++;
            }
            // A last start that only collects what it is offered: whatever is still owed then was lost.
            Session(owedVideos, settle: true);
        }
        finally
        {
            // WrapStore is static: left in place, it would go on wrapping the stores of hosts
            // created later in this process and overwrite _store.
            HeadlessHost.WrapStore = null;
            if (temporary) TempDirs.Remove(_dir);
        }
        foreach (var (kind, t) in _finalBook?.Kinds ?? new())
        {
            Figures.Set("ledger_" + kind + "_earned", t.Earned);
            Figures.Set("ledger_" + kind + "_paid", t.Paid);
        }
        Figures.Set("states_visited", _states.Count);
        Figures.Set("inputs", _inputs);
        // The settling start is not included, as _session goes up only inside the loop.
        Figures.Set("sessions", _session);
        double s = watch.Elapsed.TotalSeconds;
        Figures.Set("seconds", (long)Math.Round(s));
        Figures.Set("inputs_per_s", s > 0 ? (long)(_inputs / s) : 0);
    }

    // ---- a session ----

    private HashSet<string> Session(HashSet<string> owedVideos, bool settle)
    {
        // Gives each session its own repeatable seed, and overflow simply wraps. Seed 1 and
        // session 2 give 1,000,003 + 15,838 = 1,015,841.
        int seed = unchecked(_o.Seed * 1_000_003 + _session * 7919);
        _rng = new Random(seed);
        // Drawing the settings uses up numbers from _rng, so a run with fixed ad settings makes
        // different choices from one that drew the same settings itself.
        _ads = _o.Ads ?? DrawAds(_rng);
        var network = new SimAdNetwork(_ads, seed);
        // Has to be installed before the host is created, so that the game only ever sees the
        // wrapped store.
        HeadlessHost.WrapStore = s => _store = new KillSwitchPrefs(s)
        {
            WatchKey = _o.WatchKey,
            Told = line => { if (_inputs >= _o.TraceFrom) Console.Error.WriteLine($"explore: s{_session} #{_inputs} store: {line}"); },
        };
        _host = HeadlessHost.Create(dataDir: _dir, seed: seed, now: _now, ads: network);
        // Counters and latches that refer to the old host's frames, log and dialogs start afresh;
        // _savedScore and _ledgerFaultsSeen carry over on purpose.
        _logSeen = 0;
        _frames = 0;
        _nakedPause = _nakedSolved = _bannerGone = 0;
        _pauseReported = _solvedReported = false;
        _lastTop = null;
        _toastsBeforeTop.Clear();
        _openGame = 0;
        _leaveScore = 0;
        _noVideoSince = -1;
        bool killed = false;
        try
        {
            GameBoot.Register();
            _host.Start(GameBoot.SplashScene);
            // The baseline for CountLogAndExceptions: only exceptions counted after this point are
            // reported.
            _exceptionsAtStart = World.ExceptionCount;
            // Forgetting the last text makes the CheckLedger below parse the stored ledger even if
            // it has not changed since the last session.
            _lastLedger = "";
            Note($"session {_session} starts {_now:yyyy-MM-dd HH:mm}: ads {_ads}");
            // Gives the start some 210 frames to load and to pay what is owed before the ledger is
            // judged; checking earlier would report payments still on their way.
            Step(3.5f);
            CheckLedger();
            // What a video earned before the last session ended is paid at this start.
            var book = RewardLedger.Read();
            foreach (var id in owedVideos)
            {
                // Looks the entry up by the "kind id" string that OpenVideos builds, so both must
                // use the same form. An entry no longer in the ledger is not a fault.
                var e = book.Entries.Find(x => x.Kind + " " + x.Id == id);
                if (e != null && e.Paid < e.Earned && _ledgerFaultsSeen.Add("owed " + id))
                    Fault("reward_mismatch", $"a video watched before session {_session - 1} ended is still unpaid after the next start: {e}");
            }
            // The finally block still runs on this return, and as killed is false the settling
            // session ends as a clean quit.
            if (settle) { Settle(); return new(); }

            // 20 to 599 inputs, cut short when the run's total is reached.
            int budget = _rng.Next(20, 600);
            for (int i = 0; i < budget && _inputs < _o.Inputs; i++)
            {
                Input();
                _inputs++;
                Check();
            }
            // The next session begins with _openGame at 0 and would not notice this screen
            // closing, so the score is stored here instead.
            if (_openGame is 2 or 4 && _leaveScore > 0) _savedScore[_openGame] = _leaveScore;
            // Most sessions end on a quit; a third are killed where they stand.
            killed = _rng.Next(3) == 0;
            // Half of the clean quits first walk back to the home screen; the others quit from
            // wherever the player is.
            if (!killed && _rng.Next(2) == 0) WayHome();
            Note(killed ? "kill" : "quit");
            Figures.Add(killed ? "kills" : "quits");
            // Evaluated before the finally block, so it lists what was owed before the quit. If
            // quitting then pays an entry, the next start finds it paid and reports nothing.
            return OpenVideos();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception ends this session but not the run. The empty set means the next start
            // is not held to any video from it.
            Fault("exceptions", "the session stopped: " + e);
            return new();
        }
        finally
        {
            // The kill must come before Dispose, which runs the quit handlers; the other way round
            // a killed session would first have ended as a clean quit.
            if (killed) _store.Kill();
            // One break in three lasts 60 to 2999 minutes and the rest 1 to 29, so that both long
            // absences and quick restarts occur. The clock is read while the host still exists.
            _now = _host.ManualClock.Now.AddMinutes(_rng.Next(3) == 0 ? _rng.Next(60, 3000) : _rng.Next(1, 30));
            CountLogAndExceptions();
            // A throw while quitting becomes a fault instead of leaving the finally block and
            // stopping the whole run.
            try { _host.Dispose(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Fault("exceptions", "quitting threw: " + e); }
            // The quit handlers ran on the kill switch: read what the next start will find.
            if (!killed) CheckLedgerAfterQuit();
        }
    }

    private static AdNetworkSettings DrawAds(Random r)
    {
        // The 1 is listed twice to make full fill more likely: 2 in 6, against 1 in 6 for each
        // other value.
        double[] fills = [0, 0.3, 0.7, 0.9, 1, 1];
        double[] latencies = [0, 0.1, 0.5, 0.8, 2];
        AdFault[] kinds = [AdFault.Show, AdFault.Double, AdFault.Late, AdFault.Stray, AdFault.Lost];
        var faults = AdFault.None;
        // One session in three skips this and has no faults. Otherwise each kind is added with a
        // chance of 1 in 3, and all five miss in about 13 of 100 draws, so about 42 of 100
        // sessions are free of faults. The banner check in Watch needs such a session.
        if (r.Next(3) > 0) foreach (var k in kinds) if (r.Next(3) == 0) faults |= k;
        return new AdNetworkSettings
        {
            Fill = fills[r.Next(fills.Length)],
            Latency = latencies[r.Next(latencies.Length)],
            Faults = faults,
            FaultRate = r.Next(2) == 0 ? 0.3 : 1,
            // Short videos and cards keep the sessions quick; one in four is full length.
            VideoLength = r.Next(4) == 0 ? 15 : 1.5,
            CloseAfter = 1,
        };
    }

    // The ids of video entries earned and not paid when the session ended.
    private HashSet<string> OpenVideos()
    {
        // Keeps only kinds ending in "video", as those are what the next start is expected to pay.
        var set = new HashSet<string>();
        foreach (var e in RewardLedger.Read().Owed)
            if (e.Kind.EndsWith("video", StringComparison.Ordinal)) set.Add(e.Kind + " " + e.Id);
        return set;
    }

    // ---- time ----

    private void Frame()
    {
        // The clock moves first so that the host's frame already sees the new time, and Watch
        // comes last to judge the result. Frames must be run through here: calling the host
        // directly would leave _frames and the counters in Watch behind.
        _host.ManualClock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameTime));
        _host.Frame();
        _frames++;
        Watch();
    }

    private void Step(float seconds)
    {
        // Rounds up and runs at least one frame, so Step(0) still lets queued input take effect,
        // whereas Frames(0) runs nothing.
        int n = Math.Max(1, (int)MathF.Ceiling(seconds / HeadlessHost.FrameTime));
        for (int i = 0; i < n; i++) Frame();
    }

    private void Enqueue(InputEventKind kind, Vector2 at) => _host.Enqueue(new InputEvent(kind, at));

    private void Tap(Vector2 at)
    {
        // Move, press and release each get a frame of their own, like a real tap; the cases that
        // queue several events before one Frame do so to test presses that arrive together.
        Enqueue(InputEventKind.Move, at); Frame();
        Enqueue(InputEventKind.Down, at); Frame();
        Enqueue(InputEventKind.Up, at); Frame();
    }

    private void Back() { _host.Enqueue(new InputEvent(InputEventKind.Key, default, "back")); Frame(); }

    // ---- the player ----

    private void Input()
    {
        var full = _host.AdNetwork.Overlay.FullScreen;
        // Two times in three the ad is dealt with. Otherwise the player carries on as if it were
        // not there, which tests that the ad really covers the game.
        if (full != null && _rng.Next(3) > 0) { AdInput(full); return; }
        // In a game, most inputs are moves: merges, shots and wins are where the odd moments are.
        if (DialogManager.Instance?.Top == null && _rng.Next(100) < 45 && GameMove()) { Frames(_rng.Next(0, 12)); return; }
        // One roll picks the action by bands: 36 in 100 a tap, 6 and 5 the two double taps, 4 two
        // buttons, 10 back, 6 a solving move, 12 a drag, 6 a tap anywhere, 2 a long wait, 13 a
        // short one. A band whose condition fails falls through: with no live button, rolls under
        // 51 become back, and a failed SolveStep becomes a drag.
        int roll = _rng.Next(100);
        var buttons = LiveButtons();
        Node? b = buttons.Count > 0 ? buttons[_rng.Next(buttons.Count)] : null;
        // Must come before the tap, which may close the dialog and so change what counts as the
        // top.
        NoteWayOut(b, roll < 51);
        if (roll < 36 && b != null) { Trace("tap " + b.Path); Tap(HeadlessHost.CenterOf(b)); }
        else if (roll < 42 && b != null)
        {
            // Twice in one frame: two presses queued before the frame runs.
            Trace("tap twice in a frame " + b.Path);
            var p = HeadlessHost.CenterOf(b);
            Enqueue(InputEventKind.Move, p); Enqueue(InputEventKind.Down, p); Enqueue(InputEventKind.Up, p);
            Enqueue(InputEventKind.Down, p); Enqueue(InputEventKind.Up, p); Frame();
        }
        else if (roll < 47 && b != null)
        {
            Trace("tap twice within 0.1 s " + b.Path);
            var p = HeadlessHost.CenterOf(b);
            Tap(p);
            // 0 to 5 frames pass between the two taps, so the second may land while the first
            // one's effect is still starting.
            for (int i = _rng.Next(6); i > 0; i--) Frame();
            Tap(p);
        }
        else if (roll < 51 && buttons.Count > 1)
        {
            // Drawn from the same list, so it can turn out to be the same button as b.
            var c = buttons[_rng.Next(buttons.Count)];
            Trace($"tap two buttons in one frame {b!.Path} + {c.Path}");
            Vector2 p = HeadlessHost.CenterOf(b), q = HeadlessHost.CenterOf(c);
            Enqueue(InputEventKind.Move, p); Enqueue(InputEventKind.Down, p); Enqueue(InputEventKind.Up, p);
            Enqueue(InputEventKind.Move, q); Enqueue(InputEventKind.Down, q); Enqueue(InputEventKind.Up, q); Frame();
        }
        else if (roll < 61) { Trace("back"); _wayOutPresses++; Back(); }
        else if (roll < 67 && SolveStep()) { }
        else if (roll < 79)
        {
            // Half of the drags cross to any point and half stay within 160 units on each axis;
            // the short ones may end outside the canvas.
            Vector2 from = RandomPoint(), to = _rng.Next(2) == 0 ? RandomPoint() : from + new Vector2(_rng.Next(-160, 160), _rng.Next(-160, 160));
            Trace($"drag {from.X:0},{from.Y:0} -> {to.X:0},{to.Y:0}");
            Enqueue(InputEventKind.Move, from); Frame();
            Enqueue(InputEventKind.Down, from); Frame();
            int steps = _rng.Next(2, 10);
            // The last step has i equal to steps, so the pointer is exactly on the target before
            // the release.
            for (int i = 1; i <= steps; i++) { Enqueue(InputEventKind.Move, Vector2.Lerp(from, to, i / (float)steps)); Frame(); }
            Enqueue(InputEventKind.Up, to); Frame();
        }
        else if (roll < 85) { var p = RandomPoint(); Trace($"tap {p.X:0},{p.Y:0}"); Tap(p); }
        else if (roll < 87) { Trace("wait 11 s"); Step(11f); }
        else { float s = _rng.Next(4) == 0 ? _rng.NextSingle() * 3f : 0; Trace($"wait {s:0.00} s"); Step(s); }
        // The next input lands on any frame of what this one started.
        Frames(_rng.Next(0, 12));
    }

    // Presses of back and of a dialog's own way out (close, cancel, OK...) since the top dialog changed.
    private int _wayOutPresses;
    /// <summary>
    /// Narrower than s_wayOut: words such as "get", "again" and "next" are not counted as a
    /// dialog's way out here.
    /// </summary>
    private static readonly string[] s_closers = ["home", "return", "back", "close", "cancel", "btnNo", "ok", "confirm", "continue"];

    private void NoteWayOut(Node? b, bool tapping)
    {
        var top = DialogManager.Instance?.Top;
        if (!tapping || b == null || top == null) return;
        bool inside = false;
        // Only a button inside the top dialog counts; pressing "back" on the screen beneath says
        // nothing about whether the dialog can be closed.
        for (var p = b; p != null; p = p.Parent) if (p == top) { inside = true; break; }
        if (inside && s_closers.Any(w => NameSays(b.Name, w))) _wayOutPresses++;
    }

    /// <summary>
    /// Whether a button's name holds the word as a word of its own ("btnOk", "btn_close", "close"), so that
    /// "btnLook0" does not read as an OK.
    /// </summary>
    internal static bool NameSays(string name, string word)
    {
        // Tries each place the word occurs and checks only how it starts: at the beginning, with a
        // capital, or after a non-letter. In "btnOk" the match starts with a capital, so it
        // counts; in "btnLook0" it is a small letter after another letter, so it does not. The end
        // is not checked, so "okay" counts as "ok".
        for (int i = name.IndexOf(word, StringComparison.OrdinalIgnoreCase); i >= 0;
             i = name.IndexOf(word, i + 1, StringComparison.OrdinalIgnoreCase))
        {
            if (i == 0 || char.IsUpper(name[i]) || !char.IsLetter(name[i - 1])) return true;
        }
        return false;
    }

    private void Frames(int frames) { for (int i = frames; i > 0; i--) Frame(); }

    private bool GameMove()
    {
        // False means that nothing was queued and no frame ran, so Input can go on to choose
        // another action.
        switch (GameScreenOpen())
        {
            case 1: return SolveStep();
            case 2:
                if (World.FindObjectOfType<G002>() is not { } tap) return false;
                // Empty columns are dropped first, so the number traced is a position in the
                // filtered list and not necessarily the column's own index.
                var cols = tap.bloodPosList.Where(c => c != null).ToList();
                if (cols.Count == 0) return false;
                int col = _rng.Next(cols.Count);
                Trace($"tap-merge: shoot column {col}");
                Tap(HeadlessHost.CenterOf(cols[col]!));
                return true;
            case 4:
                if (World.FindObjectOfType<G003>() is not { } drag) return false;
                int cell = _rng.Next(M003.CELLS);
                // A cell without a block is not retried: the move is given up and Input falls back
                // on its general actions.
                if (drag.blocks[cell] is not { } block) return false;
                Trace($"drag-merge: place on cell {cell}");
                Tap(HeadlessHost.CenterOf(block.node));
                return true;
        }
        return false;
    }

    /// <summary>A full-screen ad: watch to the end and close, close early, press back or look away.</summary>
    private void AdInput(SimAd full)
    {
        var overlay = _host.AdNetwork.Overlay;
        // Values 0 to 2 wait for the ad and then go on to the close button below, 3 presses back,
        // 4 lets time pass, and 5 tries to close at once, before a reward may have been earned.
        int choice = _rng.Next(6);
        if (choice <= 2 && full is SimRewarded r)
        {
            Trace("watch the video to its end");
            // At most 1200 frames, or 20 s, which is longer than the 15 s of the longest video
            // DrawAds picks. The overlay test ends the wait if the ad goes away by itself.
            for (int i = 0; i < 60 * 20 && !r.RewardEarned && overlay.FullScreen == full; i++) Frame();
        }
        else if (choice <= 2)
        {
            Trace("wait for the card's close");
            for (int i = 0; i < 60 * 5 && !overlay.CanClose && overlay.FullScreen == full; i++) Frame();
        }
        if (choice == 3) { Trace("back on the ad"); Back(); return; }
        if (choice == 4) { Trace("look away"); Step(_rng.NextSingle() * 2f); return; }
        // Without an active close button only a little time passes; a later input may try again.
        if (AdClose() is { } close)
        {
            Trace("close the ad");
            Tap(HeadlessHost.CenterOf(close));
        }
        else Step(0.3f);
    }

    /// <summary>
    /// The ad's node must be active and not merely present, so at most one button is returned, the
    /// video's first.
    /// </summary>
    private Node? AdClose() =>
        _host.Find("AdOverlay/Video/btnClose") is { ActiveInHierarchy: true } v ? v
        : _host.Find("AdOverlay/Interstitial/btnClose") is { ActiveInHierarchy: true } i ? i : null;

    // Dot-join: draw one colour of the level's solution, so levels are won now and then.
    private bool SolveStep()
    {
        var m = M0011.GetInstance();
        // Refuses a board already won, as there is nothing left to draw on it.
        if (m is not { IsDestroyed: false } || !m.node.ActiveInHierarchy || m.Board is not { } board || board.isWin) return false;
        if (DialogManager.Instance?.Top != null) return false;
        var screen = m.node.GetComponent<G0011>();
        if (screen == null) return false;
        var items = screen.m_connect.itemList;
        // Colours are numbered from 1, and the upper bound of Next is exclusive, hence the + 1.
        int k = _rng.Next(1, board.Colours + 1);
        var cells = board.Line(k);
        // Checked for the whole line before any event is queued; failing halfway would leave the
        // pointer held down for the next input.
        if (cells.Length == 0 || cells.Any(c => c < 0 || c >= items.Count || items[c] == null)) return false;
        Trace($"dot-join: draw colour {k} of level {m.CheckPoint}");
        Vector2 P(int c) => HeadlessHost.CenterOf(items[c].node);
        Enqueue(InputEventKind.Move, P(cells[0])); Frame();
        Enqueue(InputEventKind.Down, P(cells[0])); Frame();
        // One frame per cell, so the game sees the pointer on each cell in turn instead of jumping
        // from the first to the last.
        foreach (var c in cells.Skip(1)) { Enqueue(InputEventKind.Move, P(c)); Frame(); }
        Enqueue(InputEventKind.Up, P(cells[^1])); Frame();
        return true;
    }

    /// <summary>
    /// Stays 20 units from the sides and 60 from top and bottom.
    /// </summary>
    private Vector2 RandomPoint() => new(_rng.Next(20, GameHost.CanvasWidth - 20), _rng.Next(60, GameHost.CanvasHeight - 60));

    /// <summary>Interactable buttons that a tap on their centre reaches (nothing drawn over them takes it).</summary>
    private static List<Node> LiveButtons()
    {
        var list = new List<Node>();
        foreach (var n in World.AllNodes())
        {
            if (!n.ActiveInHierarchy || n.GetComponent<Button>() is not { interactable: true } b || !b.isActiveAndEnabled) continue;
            // The raycast usually hits the topmost part, such as a label inside the button, so the
            // walk up through the parents decides: the button is live if it is the node hit or an
            // ancestor of it. Something unrelated drawn over it, or no hit at all, rules it out.
            var hit = EventSystem.RaycastAt(GameHost.CanvasToScreen(HeadlessHost.CenterOf(n)));
            for (var h = hit; h != null; h = h.Parent)
                if (h == n) { list.Add(n); break; }
        }
        return list;
    }

    // ---- finding the way home ----

    private static bool AtHome()
    {
        // Home needs all of it: no dialog, no full-screen ad, a live and active main scene, and no
        // game screen open over it.
        if (DialogManager.Instance?.Top != null) return false;
        if (SimAdNetwork.Current?.Overlay.FullScreen != null) return false;
        if (MainScene.Instance is not { IsDestroyed: false } main || !main.node.ActiveInHierarchy) return false;
        return GameScreenOpen() == 0;
    }

    /// <summary>The game whose screen is open, 0 for none.</summary>
    private static int GameScreenOpen()
    {
        // Callers use the matching instance without a null test after a non-zero result, so a
        // number may be returned only for a live, active screen: 1 for M0011, 2 for M002, 4 for
        // M003. If several were active, the first in this order would win.
        if (M0011.GetInstance() is { IsDestroyed: false } d && d.node.ActiveInHierarchy) return 1;
        if (M002.GetInstance() is { IsDestroyed: false } t && t.node.ActiveInHierarchy) return 2;
        if (M003.GetInstance() is { IsDestroyed: false } g && g.node.ActiveInHierarchy) return 4;
        return 0;
    }

    // Names of buttons that lead out, best first.
    private static readonly string[] s_wayOut = ["home", "return", "back", "close", "cancel", "btnNo", "ok", "confirm", "get", "again", "next", "continue"];

    /// <summary>Back, and buttons that read as a way out, until the home screen shows with nothing over it.</summary>
    private void WayHome()
    {
        Trace("find the way home");
        bool cancelled = false;
        for (int step = 0; step < WayHomeSteps; step++)
        {
            Step(0.8f);
            if (AtHome()) return;
            var full = _host.AdNetwork.Overlay.FullScreen;
            if (full != null)
            {
                // Waits up to 20 s for the ad to become closable, and for a rewarded video also
                // until the reward is earned, so that going home does not throw it away. The ad
                // uses up one of the steps.
                for (int i = 0; i < 60 * 20 && !_host.AdNetwork.Overlay.CanClose; i++) Frame();
                if (full is SimRewarded r) for (int i = 0; i < 60 * 20 && !r.RewardEarned; i++) Frame();
                if (AdClose() is { } c) { Trace("  way home: close the ad"); Tap(HeadlessHost.CenterOf(c)); }
                continue;
            }
            // A dialog is answered by its way-out button (home first), the screen under it by back.
            bool dialog = DialogManager.Instance?.Top != null;
            // With no dialog, even steps press back and odd steps look for a button, so a screen
            // that ignores back can still be left.
            if (!dialog && step % 2 == 0) { Trace("  way home: back"); Back(); continue; }
            // A button's rank is the position of the first s_wayOut word its name holds, and names
            // with none are dropped. "btnHome" has rank 0 and "btnClose" rank 3, so home is tried
            // first.
            var outs = LiveButtons()
                .Select(b => (b, rank: Array.FindIndex(s_wayOut, w => NameSays(b.Name, w))))
                .Where(x => x.rank >= 0).OrderBy(x => x.rank).Select(x => x.b).ToList();
            // Seven times in ten the best button, otherwise any of them, so that a best choice
            // which leads nowhere is not repeated for all the steps.
            var pick = outs.Count == 0 ? null : _rng.Next(10) < 7 ? outs[0] : outs[_rng.Next(outs.Count)];
            // A question that a cancel only brought back (leave this level?) is answered yes the next time.
            if (dialog && cancelled && outs.FirstOrDefault(b => NameSays(b.Name, "ok") || NameSays(b.Name, "confirm")) is { } yes) pick = yes;
            // Remembers a cancel only from one dialog to the next; without it, "leave?" could be
            // cancelled over and over until the steps ran out.
            if (dialog) cancelled = pick != null && (NameSays(pick.Name, "cancel") || NameSays(pick.Name, "btnNo"));
            if (pick != null) { Trace("  way home: tap " + pick.Path); Tap(HeadlessHost.CenterOf(pick)); }
            else { Trace("  way home: back"); Back(); }
        }
        // Lets the effect of the last press play out before the verdict.
        Step(1f);
        if (!AtHome()) Fault("stuck", $"no way home in {WayHomeSteps} steps of back and way-out buttons: {Describe()}");
    }

    /// <summary>The last session: collect every dialog the start offers, then nothing may be owed.</summary>
    private void Settle()
    {
        Note("settle: collect what the start offers");
        // Ends at the first round with no dialog open, and after 20 rounds at the latest, so a
        // dialog that keeps coming back cannot hold the run.
        for (int i = 0; i < 20; i++)
        {
            Step(1f);
            var top = DialogManager.Instance?.Top;
            if (top == null) break;
            // Matches by plain Contains, not NameSays, and takes the first button in the dialog's
            // own order. If none matches, back is pressed instead.
            var collect = top.GetComponentsInChildren<Button>().FirstOrDefault(b => b.interactable && b.node.ActiveInHierarchy
                && (b.node.Name.Contains("Cancel", StringComparison.OrdinalIgnoreCase) || b.node.Name.Contains("get", StringComparison.OrdinalIgnoreCase)
                    || b.node.Name.Contains("ok", StringComparison.OrdinalIgnoreCase)));
            if (collect != null) Tap(HeadlessHost.CenterOf(collect.node)); else Back();
        }
        // Time for the last collected reward to reach the ledger, which is then checked and read
        // for the final figures.
        Step(2f);
        CheckLedger();
        _finalBook = RewardLedger.Read();
        // Only level-up and video rewards must be settled by now; entries of other kinds may
        // remain owed without a fault.
        foreach (var e in _finalBook.Owed)
            if (e.Kind is RewardLedger.LevelUp || e.Kind.EndsWith("video", StringComparison.Ordinal))
                Fault("reward_mismatch", $"still owed after every session and a start that collected all it offered: {e}");
    }

    // ---- reporting ----

    private void Trace(string what)
    {
        string line = $"#{_inputs} {what}";
        // Kept even when tracing is off for this input, because Fault prints these lines in either
        // case.
        _recent.Enqueue(line);
        while (_recent.Count > 12) _recent.Dequeue();
        // The state the input met: game screen and flags, top dialog, dialogs open, full-screen ad.
        if (_inputs >= _o.TraceFrom) Console.Error.WriteLine($"explore: s{_session} {line}   [{(_host != null && World.RootNodes.Any() ? StateKey() + SavedGames() : "-")}]");
    }

    private void Note(string what) => Trace(what);

    private static string SavedGames()
    {
        // Shows which games have a save and the drag-merge and tap-merge scores, in that order; -1
        // means that the game has no live instance.
        var gm = GM.GetInstance();
        return $" saved:{(gm.HasSavedGame(2) ? "2" : "")}{(gm.HasSavedGame(4) ? "4" : "")} score:{(M003.GetInstance() is { IsDestroyed: false } m ? m.Score : -1)}/{(M002.GetInstance() is { IsDestroyed: false } t ? t.Score : -1)}";
    }

    private void Fault(string kind, string detail)
    {
        // The total, the figure and the count per kind go up before the limit is applied, so the
        // numbers stay right although only the first six faults of a kind are printed.
        Faults++;
        Figures.Add(kind);
        int shown = _shownFaults.GetValueOrDefault(kind);
        _shownFaults[kind] = shown + 1;
        if (shown >= 6) return;
        var w = Console.Error;
        // Only the first line of the detail, which keeps an exception's stack trace out of the
        // report.
        w.WriteLine($"explore: {kind}: {detail.Split('\n')[0]}");
        w.WriteLine($"explore:   at seed={_o.Seed} session={_session} input={_inputs} ads={_ads}");
        // Asks for one input more than the current number so that the failing one is included, and
        // for a trace from 30 inputs earlier, never below 0: at input 250 that is 251 and 220. The
        // ad settings are added only if they were given, as otherwise the seed draws them again.
        w.WriteLine($"explore:   replay: dotnet run --project tools/Soak -- --explore {_inputs + 1} --seed {_o.Seed}{(_o.Ads != null ? " --ads " + _o.Ads : "")} --trace-from {Math.Max(0, _inputs - 30)}");
        foreach (var r in _recent) w.WriteLine("explore:   " + r);
    }
}
