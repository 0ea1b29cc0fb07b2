using System.Collections;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>
/// The rewarded-video unit over the network's rewarded ad. Each show ends exactly once: on the
/// first close, on a failure to show, or soon after the ad left the screen when its close is late
/// or never comes. Whatever ends it, the reward is what the view earned: a video that reached its
/// end pays, once; later, doubled or stray events of that ad change nothing.
/// </summary>
public class AdMobNewVideoImpl : Video
{
    public const float RetryAfterFailure = 5f;
    /// <summary>Seconds after the ad left the screen that its close may still take before the show is ended here.</summary>
    public const float LostCloseGrace = 1f;

    public SimRewarded? admob;
    public string videoKey;
    public List<string> placementID;
    public bool didClicked;
    /// <summary>
    /// True once the reward event for the current show has been handled; End combines it with the
    /// ad object's own record.
    /// </summary>
    public bool isCompleteShow;
    public float showInvokeTime;
    public string targetZone = "";
    public bool alBak;
    public string networkInConfig;
    public string networkAdapterName = "";
    /// <summary>
    /// Hides the base field of the same name, so the two hold separate values; writing base.status
    /// is the way to reach the other one from here. Loading is not used in this field: it stays
    /// Init until the ad has loaded.
    /// </summary>
    public new AdUnitStatus status = AdUnitStatus.None;

    public AdMobNewVideoImpl(string network, string key) : this(network, key, new List<string> { "none" }) { }

    public AdMobNewVideoImpl(string network, string key, List<string> pID)
    {
        networkInConfig = network;
        videoKey = key;
        placementID = pID;
    }

    public override void OnInit()
    {
        Debugger.Log("AdMobNewVideoImpl] Initialize()");
        var net = SimAdNetwork.Current;
        // Must precede Load(null) below: with status still None, Load would call OnInit again.
        status = AdUnitStatus.Init;
        // Without a network the unit stays in Init with no ad object, and nothing is requested.
        if (net == null) return;
        admob = net.CreateRewarded(videoKey);
        admob.Loaded += OnLoaded;
        admob.LoadFailed += OnLoadFailed;
        admob.Opening += OnOpening;
        admob.Closed += OnClosed;
        admob.EarnedReward += OnUserEarnedReward;
        admob.ShowFailed += OnFailedToShow;
        Load(null);
    }

    public override void Load(Action<bool>? adManagerLoadCallback)
    {
        Debugger.Log("AdMobNewVideoImpl] Load()");
        if (status == AdUnitStatus.None)
        {
            OnInit();
            base.status = AdUnitStatus.Init;
        }
        if (status == AdUnitStatus.Init)
        {
            Debugger.Assert(admob != null, "AdMobNewVideoImpl] Load() : admob is null!!!");
            if (admob == null) return;
            if (adManagerLoadCallback != null) admanagerCallback.OnAdLoad = adManagerLoadCallback;
            Debugger.Log("AdMobNewVideoImpl] CreateAdRequest()");
            admob.Load(new AdRequest { TestDevices = new[] { AdSettings.TestDeviceId } });
        }
        else adManagerLoadCallback?.Invoke(false);
    }

    /// <summary>
    /// Asks the ad object directly, whereas IsLoadedImpl goes by this unit's status.
    /// </summary>
    public override bool IsAvailableImpl() => admob != null && admob.IsLoaded;

    public override bool IsLoadableImpl()
    {
        Debugger.Log("AdMobNewVideoImpl] IsLoadable()");
        return status is AdUnitStatus.None or AdUnitStatus.Init;
    }

    public override bool IsLoadedImpl()
    {
        Debugger.Log("AdMobNewVideoImpl] IsLoaded()");
        return status == AdUnitStatus.Loaded;
    }

    private void OnLoaded(object? sender, EventArgs e) => TaskManager.ExecuteOnMainThread(() =>
    {
        // Init is the waiting state here, so the status check lets the first load event through
        // and drops a repeat.
        if (sender != admob || status != AdUnitStatus.Init) return;
        Debugger.Log("AdMobNewVideoImpl] OnAdLoaded");
        status = AdUnitStatus.Loaded;
        didClicked = false;
        networkAdapterName = AdapterName.Of(networkInConfig, admob!.AdapterClassName);
        admanagerCallback.OnAdLoad?.Invoke(true);
        Debugger.Log("AdMobNewVideoImpl] adapterName : " + networkAdapterName);
    });

    private void OnLoadFailed(object? sender, AdErrorEventArgs e) => TaskManager.ExecuteOnMainThread(() =>
    {
        if (sender != admob || status != AdUnitStatus.Init) return;
        Debugger.Log("AdMobNewVideoImpl] OnAdFailedToLoad");
        admanagerCallback.OnAdLoad?.Invoke(false);
        // Remembered so the delayed retry can tell whether admob still holds the same object. If
        // it was replaced, or has loaded in the meantime, the retry does nothing.
        var failed = admob;
        TaskManager.DoSecondsAfter(() =>
        {
            if (admob != failed || status != AdUnitStatus.Init) return;
            Load(null);
        }, RetryAfterFailure);
        Debugger.Log("AdMobNewVideoImpl] OnAdFailedToLoad Reason : " + e.Message);
    });

    public override void OnShow(Action<bool>? adManagerRewardedCallback)
    {
        Debugger.Log("AdMobNewVideoImpl] Video.Show");
        if (adManagerRewardedCallback != null) admanagerCallback.OnRewarded = adManagerRewardedCallback;
        // Both this unit's status and the ad object must agree that an ad is ready. The refusal
        // leaves status alone, so a load in progress carries on.
        if (status != AdUnitStatus.Loaded || admob == null || !admob.IsLoaded)
        {
            // Nothing to play: the caller gets its answer now rather than never.
            TaskManager.DoNextFrame(() => Report(false, failedToShow: true), 1);
            return;
        }
        // Saved before the pause two lines down; taken afterwards it would always be true and End
        // would leave the game silent.
        alBak = AudioListener.pause;
        // Set before admob.Show() because the opening, reward, failure and close handlers ignore
        // events unless status is Show.
        status = AdUnitStatus.Show;
        AudioListener.pause = true;
        showInvokeTime = Time.realtimeSinceStartup;
        isCompleteShow = false;
        if (Context.AdManager is { } ads)
        {
            ads.VideoAdShown = true;
            // The coroutine keeps this ad object, so it stops by itself once End has replaced
            // admob.
            ads.StartRoutine(WatchForLostClose(admob));
        }
        admob.Show();
    }

    private void OnOpening(object? sender, EventArgs e)
    {
        Debugger.Log("AdMobNewVideoImpl] OnAdOpening");
        TaskManager.ExecuteOnMainThread(() =>
        {
            if (sender != admob || status != AdUnitStatus.Show) return;
            OrvelHelper.logEvent("impression_v3", "delay", targetZone, networkAdapterName, AdType.VIDEO, Time.realtimeSinceStartup - showInvokeTime);
        });
    }

    private void OnUserEarnedReward(object? sender, AdRewardEventArgs e)
    {
        Debugger.Log("AdMobNewVideoImpl] OnUserEarnedReward");
        TaskManager.ExecuteOnMainThread(() =>
        {
            // isCompleteShow makes a doubled event count once, so NoteVideoRewardEarned is called
            // at most once per show. An event arriving after End is dropped by the status check.
            if (sender != admob || status != AdUnitStatus.Show || isCompleteShow) return;
            isCompleteShow = true;
            Context.AdManager?.NoteVideoRewardEarned();
        });
    }

    private void OnFailedToShow(object? sender, AdErrorEventArgs e)
    {
        Debugger.Log("AdMobNewVideoImpl] OnRewardVideoCompleted");
        TaskManager.ExecuteOnMainThread(() =>
        {
            if (sender != admob) return;
            // A failure reported outside a running show ends nothing, so it cannot answer the
            // caller a second time.
            if (status == AdUnitStatus.Show) End(failedToShow: true);
        });
    }

    private void OnClosed(object? sender, EventArgs e)
    {
        Debugger.Log("AdMobNewVideoImpl] Video.Close");
        TaskManager.ExecuteOnMainThread(() =>
        {
            if (sender != admob || status != AdUnitStatus.Show) return;
            End(failedToShow: false);
        });
    }

    // Ends the show on screen: the reward is whatever the network recorded for this ad, so a
    // late, doubled or missing reward event changes nothing.
    private void End(bool failedToShow)
    {
        bool rewarded = isCompleteShow || (admob?.RewardEarned ?? false);
        OrvelHelper.logEvent("impression_v3", rewarded ? "success" : "fail", targetZone, networkAdapterName, AdType.VIDEO);
        status = AdUnitStatus.Init;
        AudioListener.pause = alBak;
        Report(rewarded, failedToShow && !rewarded);
        didClicked = false;
        isCompleteShow = false;
        if (admob != null) Destroy();
        OnInit();
        base.status = AdUnitStatus.Init;
    }

    private void Report(bool rewarded, bool failedToShow)
    {
        var cb = admanagerCallback.OnRewarded;
        // Cleared before the call, so a callback is answered once, and one that starts another
        // show can store its successor without losing it.
        admanagerCallback.OnRewarded = null;
        if (cb == null) return;
        // Noted before cb runs, so the failure is already recorded when the callback gets its
        // false.
        if (failedToShow) Context.AdManager?.NoteVideoFailedToShow();
        cb(rewarded);
    }

    /// <summary>The game is closing with this video on screen: a reward already earned is paid now, not lost.</summary>
    public void EndIfEarned()
    {
        // A show whose reward is not yet earned is left running and its caller is not answered
        // here.
        if (status == AdUnitStatus.Show && (isCompleteShow || (admob?.RewardEarned ?? false))) End(failedToShow: false);
    }

    // The player is back on the game's screen once the ad has gone: a late or lost close must not
    // leave the flow behind it waiting, so after a short grace the show ends here.
    private IEnumerator WatchForLostClose(SimRewarded shown)
    {
        float goneFor = 0;
        while (status == AdUnitStatus.Show && admob == shown)
        {
            yield return null;
            // The view reached its end: the reward is owed now, however late its event comes.
            if (!isCompleteShow && shown.RewardEarned && status == AdUnitStatus.Show && admob == shown)
            {
                isCompleteShow = true;
                Context.AdManager?.NoteVideoRewardEarned();
            }
            goneFor = shown.State == SimAdState.Showing ? 0 : goneFor + Time.unscaledDeltaTime;
            if (goneFor >= LostCloseGrace && status == AdUnitStatus.Show && admob == shown)
            {
                Debugger.LogWarning("AdMobNewVideoImpl] the close event has not come; ending the video here");
                End(failedToShow: !shown.Presented);
            }
        }
    }

    public override void Destroy()
    {
        Debugger.Log("AdMobNewVideoImpl] Destroy()");
        // Returns quietly when there is no ad object, so repeated calls do no harm.
        if (admob == null) { Debugger.Log("AdMobNewVideoImpl] Destroy() : admob instance is null"); return; }
        admob.Loaded -= OnLoaded;
        admob.LoadFailed -= OnLoadFailed;
        admob.Opening -= OnOpening;
        admob.Closed -= OnClosed;
        admob.EarnedReward -= OnUserEarnedReward;
        admob.ShowFailed -= OnFailedToShow;
        admob.Destroy();
        admob = null;
    }
}
