using System.Globalization;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Progression;

/// <summary>
/// What a watched video pays, kept safe between the moment the video is earned and the moment its
/// close is answered. A caller promises the reward before it shows the video; once the network
/// says the video was watched the promise is written to the store, so a kill before the close
/// cannot lose it: the next start pays it. Paying clears it in the same commit.
/// </summary>
public static class VideoRewards
{
    private const string Diamonds = "diamonds";
    private const string LevelUpMultiple = "levelup";
    private const string Continue = "continue";

    /// <summary>Said at start when a continue watched before the game stopped is paid in diamonds.</summary>
    public const string TEXT_CONTINUE_PAID = "TXT_NO_10090";

    // The promise of the next request (and the frame it was made in), and of the video on screen.
    private static readonly RunSlot<string?> s_promise = new();
    private static readonly RunSlot<int> s_promiseFrame = new();
    private static readonly RunSlot<string?> s_showing = new();
    // The promise (and the video on screen) is the home screen's free video, which locks once earned.
    private static readonly RunSlot<bool> s_promiseLocks = new();
    private static readonly RunSlot<bool> s_showingLocks = new();
    private static readonly RunSlot<Action<string>?> s_showToast = new();

    /// <summary>Shows a plain toast; the toast layer sets it when it wakes. Until then a toast is only logged.</summary>
    public static Action<string>? ShowToast { get => s_showToast.Value; set => s_showToast.Value = value; }

    /// <summary>A watched video will pay these diamonds (counted to the analytics under that bonus amount and source).</summary>
    public static void PromiseDiamonds(int diamonds, double bonus, int source)
    {
        RewardLedger.ExpectVideo(LedgerKind(source), diamonds);
        Promise(string.Join(' ', Diamonds, Num(diamonds), bonus.ToString("R", CultureInfo.InvariantCulture), Num(source)));
    }

    /// <summary>
    /// The free video's promise: its diamonds, and its lock, stored the moment the video reaches
    /// its end, so a kill before the close neither loses the reward nor skips the lock.
    /// </summary>
    public static void PromiseFreeVideo(int diamonds, int source)
    {
        PromiseDiamonds(diamonds, diamonds, source);
        s_promiseLocks.Value = true;
    }

    /// <summary>Starts the free video's lock now (the stored time of day its countdown runs from).</summary>
    public static void LockFreeVideo() => GM.GetInstance().SaveVideoTimeRecord(Clock.Now.ToString("t", CultureInfo.CurrentCulture));

    // The dot-join pass dialog's video (its bonus source) is told apart from the home screen's.
    private static string LedgerKind(int source) => source == (int)BonusSource.Game001 ? RewardLedger.FirstPassVideo : RewardLedger.Video;

    /// <summary>A watched video will pay the pending level-up diamonds this many times over.</summary>
    public static void PromiseLevelUp(int multiple)
    {
        RewardLedger.ExpectVideo(RewardLedger.LevelUpVideo, (multiple - 1) * GM.GetInstance().GetLevelUpReward());
        Promise(string.Join(' ', LevelUpMultiple, Num(multiple)));
    }

    /// <summary>
    /// A watched video continues this game. Should the game stop before the close comes back, the
    /// board it would have revived is gone (game over clears the saved game), so the next start
    /// pays the continue's worth in diamonds instead and says so.
    /// </summary>
    public static void PromiseContinue(int gameId, int worth)
    {
        RewardLedger.ExpectVideo(RewardLedger.ContinueVideo, 1);
        Promise(string.Join(' ', Continue, Num(gameId), Num(worth)));
    }

    private static void Promise(string owed)
    {
        s_promise.Value = owed;
        s_promiseFrame.Value = Time.frameCount;
        s_promiseLocks.Value = false;
    }

    /// <summary>A video request was answered: shown, or refused.</summary>
    // A promise belongs to the request made right after it, in the same frame; a refused request
    // drops it, so it can never be taken for another caller's video.
    public static void VideoRequested(bool shown)
    {
        if (shown)
        {
            bool mine = s_promiseFrame.Value == Time.frameCount;
            s_showing.Value = mine ? s_promise.Value : null;
            s_showingLocks.Value = mine && s_promiseLocks.Value;
        }
        s_promise.Value = null;
        s_promiseLocks.Value = false;
    }

    /// <summary>The video on screen has been watched: its promise is stored, so a kill before the close cannot lose it.</summary>
    public static void VideoEarned()
    {
        if (s_showing.Value is not { } owed) return;
        using (Prefs.Batch())
        {
            RewardKeys.Owe(owed);
            if (s_showingLocks.Value) LockFreeVideo();
        }
    }

    /// <summary>The close has been answered: whatever its caller did with it, nothing is owed any more.</summary>
    public static void VideoEnded()
    {
        s_showing.Value = null;
        s_showingLocks.Value = false;
        RewardKeys.ClearOwed();
    }

    /// <summary>Pays a watched video's diamonds, with its task and achievement counts, in one commit.</summary>
    public static void PayDiamonds(int diamonds, double bonus, int source)
    {
        using (Prefs.Batch())
        {
            GM.GetInstance().AddDiamond(diamonds);
            RewardLedger.PayVideo(LedgerKind(source), diamonds);
            CountWatched();
            RewardKeys.ClearOwed();
        }
        OrvelHelper.Bonus(bonus, source);
    }

    /// <summary>Pays the pending level-up diamonds times <paramref name="multiple"/> for a watched video, in one commit.</summary>
    public static void PayLevelUp(int multiple)
    {
        int pay;
        using (Prefs.Batch())
        {
            pay = GM.GetInstance().TakeLevelUpReward();
            if (pay > 0) GM.GetInstance().AddDiamond(Counter.Times(pay, multiple));
            if (pay > 0) RewardLedger.PayVideo(RewardLedger.LevelUpVideo, (multiple - 1L) * pay);
            CountWatched();
            RewardKeys.ClearOwed();
        }
        if (pay > 0) OrvelHelper.Bonus(Counter.Times(pay, multiple), (int)BonusSource.LevelUp);
    }

    /// <summary>At start: a video watched before the game was stopped, and never answered, is paid now.</summary>
    public static void PayOwed()
    {
        if (RewardKeys.Owed is not { } text) return;
        string[] f = text.Split(' ');
        if (f.Length == 4 && f[0] == Diamonds && Int(f[1], out int diamonds) && diamonds is > 0 and <= 100000
            && double.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double bonus) && Int(f[3], out int source))
        {
            Debugger.Log("VideoRewards.PayOwed a video watched before the game stopped pays " + diamonds + " diamonds");
            PayDiamonds(diamonds, bonus, source);
        }
        else if (f.Length == 2 && f[0] == LevelUpMultiple && Int(f[1], out int multiple) && multiple is > 0 and <= 100)
        {
            Debugger.Log("VideoRewards.PayOwed a level-up video watched before the game stopped pays x" + multiple);
            PayLevelUp(multiple);
        }
        else if (f.Length == 3 && f[0] == Continue && Int(f[1], out int game) && Int(f[2], out int worth) && worth is > 0 and <= 100000)
        {
            Debugger.Log($"VideoRewards.PayOwed a continue of game {game} watched before the game stopped pays {worth} diamonds");
            using (Prefs.Batch())
            {
                GM.GetInstance().AddDiamond(worth);
                RewardLedger.PayVideo(RewardLedger.ContinueVideo, 1);
                CountWatched();
                RewardKeys.ClearOwed();
            }
            Toast(Format(Language.GetText(TEXT_CONTINUE_PAID), worth));
        }
        else
        {
            Debugger.LogWarning("VideoRewards.PayOwed the stored video reward \"" + text + "\" cannot be read; nothing is paid for it");
            RewardKeys.ClearOwed();
        }
    }

    private static void Toast(string message)
    {
        if (ShowToast is { } show) show(message);
        else Debugger.LogWarning("VideoRewards no toast layer: " + message);
    }

    /// <summary>One more watched video for the daily task and the achievement that count them (through the progress port).</summary>
    public static void CountWatched() => Progress.VideoWatched();

    // A text with broken placeholders shows as written rather than not at all.
    private static string Format(string pattern, int arg)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, arg); }
        catch (FormatException) { return pattern; }
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
}
