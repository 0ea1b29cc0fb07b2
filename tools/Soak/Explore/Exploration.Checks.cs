/*
 * Judges, while the simulated player runs, whether the game has reached a state that counts as a
 * fault. Watch runs at the end of each simulated frame and keeps frame counters for conditions
 * that must last a while before they count; Check runs once after each random input, reports a
 * dialog that will not close, then calls the narrower checks. Check relies on Watch having already
 * noted the top dialog, the frame it appeared and the toasts that were up then.
 * CheckLedgerAfterQuit stands apart: it reads the store from disk once the host has been disposed.
 * Findings go to Fault, usually with a latch or a set of seen keys so that one lasting condition
 * is not counted again after each input.
 */
using System.Globalization;
using System.Numerics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Game;
using PuzzleTrio.Soak.Reliability;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.Common;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Soak.Explore;

/// <summary>What the explorer checks after every input.</summary>
public sealed partial class Exploration
{
    // ---- checks ----

    /// <summary>Runs after every frame: what must hold even between inputs.</summary>
    private void Watch()
    {
        var top = DialogManager.Instance?.Top;
        bool ad = _host.AdNetwork.Overlay.FullScreen != null;
        // A paused game with nothing over it: the time adds up until the game runs again.
        if (M002.GetInstance() is { IsDestroyed: false } t && t.node.ActiveInHierarchy && t.IsPuase)
        {
            // The prop overlay holds the board while the player picks a target; it is not a freeze.
            bool propOverlay = MainScene.Instance?.panel_handle is { IsDestroyed: false, ActiveInHierarchy: true };
            // A dialog that is still closing accounts for the pause, so those frames are not
            // counted. While a dialog, an ad or the prop overlay is up the count is only held; it
            // returns to zero when the game runs again or its screen goes. With no DialogManager
            // the comparison with 0 is false and nothing is counted.
            if (top == null && !ad && !propOverlay && DialogManager.Instance?.ClosingCount == 0) _nakedPause++;
            if (_nakedPause >= StuckFrames && !_pauseReported)
            {
                // One fault per pause: the flag stays set until the game is seen running, or its
                // screen inactive, in the else branch below.
                _pauseReported = true;
                Fault("stuck", "tap-merge stayed paused with no dialog over it for 10 s of play: " + Describe());
            }
        }
        else { _nakedPause = 0; _pauseReported = false; }

        // The win animation is a legitimate wait, so frames count only once WinPlayingOut is
        // false; while it is still true the else branch resets the count.
        if (M0011.GetInstance() is { IsDestroyed: false } d && d.node.ActiveInHierarchy && d.isWin && d.node.GetComponent<G0011>() is { WinPlayingOut: false })
        {
            if (top == null && !ad && DialogManager.Instance?.ClosingCount == 0) _nakedSolved++;
            if (_nakedSolved >= StuckFrames && !_solvedReported)
            {
                _solvedReported = true;
                Fault("stuck", $"dot-join level {d.CheckPoint} stayed solved with no dialog and no way on for 10 s of play: " + Describe());
            }
        }
        else { _nakedSolved = 0; _solvedReported = false; }

        // A won level goes straight to its pass dialog: no interstitial in between.
        if (_host.AdNetwork.Overlay.FullScreen is SimInterstitial && !_winAdReported
            && M0011.GetInstance() is { IsDestroyed: false } won && won.node.ActiveInHierarchy && won.isWin
            && won.node.GetComponent<G0011>() is { WinPlayingOut: true })
        {
            // Latched until no full-screen ad shows, so an interstitial that stays up for hundreds
            // of frames gives one fault.
            _winAdReported = true;
            Fault("stale_popups", $"an interstitial between the win of dot-join level {won.CheckPoint} and its pass dialog: " + Describe());
        }
        else if (_host.AdNetwork.Overlay.FullScreen == null) _winAdReported = false;

        // At full fill and without faults the banner is back within a refresh (45 s) of going.
        if (_ads.Fill >= 1 && _ads.Faults == AdFault.None && PuzzleTrio.Game.Promotion.Context.AdManager is { Running: true } && PuzzleTrio.Game.Promotion.AdSettings.InterstitialsAndBanners)
        {
            // A full-screen ad resets the count as a showing banner does, since the banner's
            // absence proves nothing then. The test is for equality, so the fault comes at frame
            // 6000 of an absence and not again while the counter climbs past it.
            var overlay = _host.AdNetwork.Overlay;
            if (overlay.BannerShowing || overlay.FullScreen != null) _bannerGone = 0;
            else if (++_bannerGone == BannerFrames) Fault("banner_gone", "no banner for 100 s of play at fill=1 with no faults: " + Describe());
        }
        else _bannerGone = 0;

        if (top != _lastTop)
        {
            // A change of top dialog, also to none, restarts its age, its press count and its
            // report latch together; leaving one out would charge the new dialog with presses made
            // on the old one. The toasts present at this moment are kept for CheckPopups, which
            // must tell them from toasts the dialog itself brings up.
            _lastTop = top;
            _topSince = _frames;
            _wayOutPresses = 0;
            _dialogReported = false;
            _toastsBeforeTop.Clear();
            if (top != null && ToastManager.GetInstance()?.ToastList is { } toasts)
                foreach (var x in toasts) if (x != null) _toastsBeforeTop.Add(x);
        }
    }

    private bool _dialogReported, _winAdReported;

    private void Check()
    {
        // A dialog that neither back nor its own way-out buttons close, 10 s on and a dozen presses later.
        if (_lastTop != null && !_dialogReported && _wayOutPresses >= 12 && _frames - _topSince >= StuckFrames
            && _host.AdNetwork.Overlay.FullScreen == null && DialogManager.Instance?.Top == _lastTop)
        {
            // Set once per top dialog and cleared by Watch when the top changes. The age in the
            // message is whole seconds: 930 frames give 930 / 60 = 15 s.
            _dialogReported = true;
            Fault("stuck", $"the {_lastTop.Name} dialog stays after {_wayOutPresses} presses of back and its way-out buttons over {(_frames - _topSince) / 60} s: " + Describe());
        }
        CheckSavedGames();
        CheckVideoOffer();
        CountLogAndExceptions();
        CheckLedger();
        CheckPopups();
        // Only distinct keys are kept, and the size of the set becomes the states_visited figure.
        _states.Add(StateKey());
    }

    // A merge game left in play is resumed as it was when its screen opens again (after a quit or kill too).
    private readonly Dictionary<int, int> _savedScore = new();
    /// <summary>
    /// The screen seen after the previous input, and the score to remember should that screen be
    /// gone after the next one; 0 means there is nothing worth remembering. _savedScore is not
    /// cleared between sessions, which is what lets the comparison reach across a quit or a kill.
    /// </summary>
    private int _openGame, _leaveScore;
    private bool _openChecked;

    private void CheckSavedGames()
    {
        int open = GameScreenOpen();
        if (open != _openGame)
        {
            // The screen has changed since the last input, so the score noted then is the last one
            // known for it. Example: 120 noted on screen 2, then home gives _savedScore[2] = 120;
            // when screen 2 opens again, 90 is a fault while 120 or more is not.
            if (_openGame is 2 or 4 && _leaveScore > 0) _savedScore[_openGame] = _leaveScore;
            _openGame = open;
            _openChecked = false;
            _leaveScore = 0;
        }
        if (open is not (2 or 4)) return;
        bool over = open == 2 ? M002.GetInstance()!.IsGameOver : M003.GetInstance()!.IsGameOver();
        // A result panel found in the scene also counts as over, so a low score behind it is not
        // taken for a lost game.
        over |= World.FindObjectOfType<Finish>() != null || World.FindObjectOfType<G00300>() != null || World.FindObjectOfType<G00200>() != null;
        int score = open == 2 ? M002.GetInstance()!.Score : M003.GetInstance()!.Score;
        if (!_openChecked)
        {
            _openChecked = true;
            // Remove takes the entry out whatever the outcome, so a remembered score is compared
            // once, at the first check after the screen opens.
            if (_savedScore.Remove(open, out int saved) && score < saved && !over)
                Fault("lost_games", $"the game-{open} game left with score {saved} came back with score {score}");
        }
        // A game played during the first-time guide is the guide's: it starts over until the guide is done.
        bool guide = open == 2 ? !M002.GetInstance()!.IsFinishGuide : World.FindObjectOfType<G003>()?.IsGuideRunning == true;
        // Refreshed after each input on the screen, because once the screen has closed its score
        // can no longer be read here.
        _leaveScore = over || guide ? 0 : score;
    }

    // The level-up dialog's video button says "no video" only while none can be shown.
    private long _noVideoSince = -1;
    private bool _noVideoReported;

    private void CheckVideoOffer()
    {
        // All of these must hold at once: the dialog is live, its "unavailable" label shows, no ad
        // covers it, and the ad manager says a video could be shown.
        bool says = World.FindObjectOfType<LevelUp>() is { IsDestroyed: false } lu && lu.node.ActiveInHierarchy
            && lu.node.Find("btnVideo/unavailable") is { ActiveInHierarchy: true }
            && _host.AdNetwork.Overlay.FullScreen == null && PuzzleTrio.Game.Promotion.Context.AdManager is { } ads && ads.IsPossibleToShowVideo();
        if (!says) { _noVideoSince = -1; _noVideoReported = false; return; }
        // Frame 0 is a valid start, so -1 marks "not counting". The allowance is 180 frames, or 3
        // s, for the label to catch up with the ad manager. It is sampled once per input, so a
        // label that vanishes and returns between two inputs goes unnoticed.
        if (_noVideoSince < 0) _noVideoSince = _frames;
        else if (_frames - _noVideoSince >= 180 && !_noVideoReported)
        {
            _noVideoReported = true;
            Fault("stale_popups", "the level-up dialog has said \"no video\" for 3 s while a video is ready");
        }
    }

    private void CountLogAndExceptions()
    {
        // _logSeen is the index of the first unread line, so each line is judged once. Session
        // sets it back to 0 because a new host brings a new log.
        var lines = _host.LogLines.Lines;
        for (; _logSeen < lines.Count; _logSeen++)
        {
            var l = lines[_logSeen];
            if (l.Level is LogLevel.Error or LogLevel.Assert) Fault("error_log_lines", l.Message);
        }
        int ex = World.ExceptionCount;
        if (ex > _exceptionsAtStart)
        {
            // One fault for each exception since the last look, but all carry the text of the
            // latest one: if the count went from 2 to 5, three faults show the same detail.
            for (int i = _exceptionsAtStart; i < ex; i++) Fault("exceptions", World.LastException?.ToString() ?? "(no detail)");
            _exceptionsAtStart = ex;
        }
    }

    private void CheckLedger()
    {
        string text = _store.GetString(RewardKeys.Ledger, "");
        // Runs after every input, so parsing is skipped while the text is unchanged. This also
        // limits an unreadable ledger to one fault for as long as its text stays the same.
        if (ReferenceEquals(text, _lastLedger) || text == _lastLedger) return;
        _lastLedger = text;
        if (text.Length == 0) return;
        if (!RewardLedger.TryParse(text, out var book, out string error)) { Fault("reward_mismatch", "the stored ledger cannot be read: " + error); return; }
        foreach (var e in book.Entries)
        {
            // The key for an overpayment includes the amount paid, so an entry that goes on being
            // overpaid is reported at each new amount, while a short one is reported once. The
            // keys last for the whole run, across sessions.
            if (e.Over && _ledgerFaultsSeen.Add("over " + e.Kind + e.Id + e.Paid)) Fault("reward_mismatch", $"paid more than earned: {e}");
            if (e.Short && _ledgerFaultsSeen.Add("short " + e.Kind + e.Id)) Fault("reward_mismatch", $"given up short: {e}");
        }
    }

    private void CheckLedgerAfterQuit()
    {
        // A clean quit may pay what is on screen; it must not pay twice.
        try
        {
            // The host is gone by now, so the ledger comes from the store file, where the value is
            // the hex form of its UTF-8 bytes. The keys have the form CheckLedger uses, so an
            // overpayment reported during play is not reported again here.
            var values = StoreFile.Read(_dir);
            if (!values.TryGetValue(RewardKeys.Ledger, out var raw)) return;
            string text = System.Text.Encoding.UTF8.GetString(Convert.FromHexString(raw.Value));
            if (!RewardLedger.TryParse(text, out var book, out _)) return;
            foreach (var e in book.Entries)
                if (e.Over && _ledgerFaultsSeen.Add("over " + e.Kind + e.Id + e.Paid)) Fault("reward_mismatch", $"paid more than earned while quitting: {e}");
        }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or FormatException) { }
    }

    private void CheckPopups()
    {
        var dm = DialogManager.Instance;
        if (dm == null) return;
        int open = GameScreenOpen();
        foreach (var d in dm.Open)
        {
            var n = d.child;
            // A node once reported is skipped from then on, so a stale dialog left open costs one
            // fault, not one per input.
            if (n == null || n.IsDestroyed || !n.ActiveInHierarchy || _staleSeen.Contains(n)) continue;
            // A dialog playing its closing animation may outlast the screen it belonged to.
            if (n.GetComponent<DialogBase>() is { IsClosing: true }) continue;
            string? wrong = null;
            // A finish panel over no game screen (open is 0) is let through; only one lying over a
            // different game counts.
            if (n.GetComponent<Finish>() is { } f && open != f.GameID && open != 0)
                wrong = $"a game-{f.GameID} finish panel over the game-{open} screen";
            else if (n.GetComponent<Pass>() is { } pass)
            {
                // Off the dot-join screen the dialog is wrong in itself; on it, the level number
                // it shows must match the current one. If the label is missing or holds no number,
                // LastNumber gives null, the pattern fails and nothing is reported.
                if (open != 1) wrong = $"the dot-join pass dialog over {(open == 0 ? "the home screen" : "the game-" + open + " screen")}";
                else if (M0011.GetInstance()?.Lv_config is { } lv && LastNumber(pass.m_txt_level?.text) is int shown && shown != lv.Level)
                    wrong = $"the pass dialog shows level {shown} over level {lv.Level}";
            }
            else if (n.GetComponent<G00200>() != null && open != 2)
                wrong = "the tap-merge result panel with no tap-merge screen";
            if (wrong == null) continue;
            _staleSeen.Add(n);
            Fault("stale_popups", $"{wrong}: {n.Path}");
        }
        // Toasts made before the top dialog opened, still over its buttons half a second later.
        var top = dm.Top;
        // The 30 frames are the half second in which older toasts may still clear away.
        if (top != null && _frames - _topSince > 30 && _toastsBeforeTop.Count > 0)
        {
            foreach (var obj in _toastsBeforeTop)
            {
                if (obj is not Component { IsDestroyed: false } toast || !toast.node.ActiveInHierarchy) continue;
                // One sliding clear is on its way (where it comes to rest is checked after the next input),
                // and one that gave way is fading out.
                if (toast is Toast { Moving: true } or Toast { Hurried: true }) continue;
                // Both rectangles are in canvas coordinates, so they can be compared although
                // toast and button have different parents.
                var tr = Rect(toast.node);
                // Edges that meet are not a toast lying over a button: a pixel of overlap is.
                var inner = (tr.Min + Vector2.One, tr.Max - Vector2.One);
                foreach (var b in top.GetComponentsInChildren<Button>())
                    if (b.interactable && b.node.ActiveInHierarchy && Shown(b.node) && Overlaps(inner, Rect(b.node)))
                    {
                        var br = Rect(b.node);
                        // Emptying the set and returning limits this to one fault per top dialog;
                        // the set is filled again only when Watch sees the top change.
                        Fault("stale_popups", $"a toast from before {top.Path} opened lies over its button {b.node.Path} (toast {tr.Min}-{tr.Max}, button {br.Min}-{br.Max})");
                        _toastsBeforeTop.Clear();
                        return;
                    }
            }
        }
    }

    /// <summary>
    /// Compares nodes by identity, so two dialogs that share a name or path are told apart.
    /// </summary>
    private readonly HashSet<Node> _staleSeen = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Takes the last run of digits: "Level 12" gives 12 and "3/15 stars" gives 15. Null stands for
    /// no text, no digits or a number too large for an int.
    /// </summary>
    private static int? LastNumber(string? text)
    {
        if (text == null) return null;
        var m = System.Text.RegularExpressions.Regex.Match(text, @"(\d+)\D*$");
        return m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null;
    }

    /// <summary>
    /// Node's rectangle in canvas space, from two opposite corners. The corners are sorted per axis
    /// because a flip can swap them: (5, 90) and (60, 40) give Min (5, 40) and Max (60, 90).
    /// Overlaps depends on Min not exceeding Max.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Rect(Node n)
    {
        var r = n.LocalRect;
        Vector2 a = n.LocalToCanvasPoint(new Vector2(r.X, r.Y)), b = n.LocalToCanvasPoint(new Vector2(r.X + r.Width, r.Y + r.Height));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // Not clipped away by a scrolling list's mask.
    private static bool Shown(Node n)
    {
        // Only the centre is tested, but against each masked ancestor, since lists can be nested.
        // A centre exactly on a mask's edge still counts as shown.
        var c = n.LocalToCanvasPoint(n.LocalRect.Center);
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.GetComponent<RectMask>() != null)
            {
                var r = Rect(p);
                if (c.X < r.Min.X || c.X > r.Max.X || c.Y < r.Min.Y || c.Y > r.Max.Y) return false;
            }
        return true;
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap. With the caller's
    /// one-pixel inset, a toast from 0 to 100 becomes 1 to 99: a button starting at 99 is clear of
    /// it, one starting at 98 is not.
    /// </summary>
    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private string StateKey()
    {
        // Builds a coarse key from screen, flag, top dialog, number of open dialogs and ad type; a
        // paused tap-merge game with nothing over it gives "2:paused:-:0:-". Scores and positions
        // stay out, as they would make almost every input a new state.
        var top = DialogManager.Instance?.Top;
        var full = _host.AdNetwork.Overlay.FullScreen;
        int game = GameScreenOpen();
        // The instances can be used without a null test because GameScreenOpen returns 1 or 2 only
        // when that instance is live.
        string flags = game switch
        {
            1 => M0011.GetInstance()!.isWin ? "won" : "play",
            2 => M002.GetInstance()!.IsPuase ? "paused" : "play",
            _ => "",
        };
        return $"{game}:{flags}:{top?.Name ?? "-"}:{DialogManager.Instance?.Open.Count ?? 0}:{full?.GetType().Name ?? "-"}";
    }

    private string Describe()
    {
        var dm = DialogManager.Instance;
        // Capped at eight paths to keep a fault message readable on a crowded screen.
        var buttons = LiveButtons().Take(8).Select(b => b.Path);
        var ads = PuzzleTrio.Game.Promotion.Context.AdManager;
        string requests = ads == null ? "" : $" (video request under way: {ads.IsProcessingVideo}, interstitial: {ads.IsProcessingInterstitial})";
        return $"screen game {GameScreenOpen()}, dialogs [{string.Join(", ", dm?.Open.Select(d => d.child?.Name) ?? [])}], ad {_host.AdNetwork.Overlay.FullScreen?.GetType().Name ?? "none"}{requests}, live buttons [{string.Join(", ", buttons)}]";
    }
}
