/*
 * Keeps a full-screen ad cycling through load, show and close, with status deciding which step may
 * come next. Load makes a new ad object whose events are handled on the main thread; Show stores
 * the caller's callbacks and displays the ad; Finish ends the show, answers the caller and starts
 * the next load. A failed load is tried again after a pause, and a routine run by the ad manager
 * ends a show whose close event is lost. Game audio is paused while the ad is open and put back to
 * its earlier state afterwards.
 */
using System.Collections;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Engine.Audio;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>The interstitial unit over the network's interstitial ad; a fresh ad object per load.</summary>
public class AdMobInterstitialImpl : Interstitial
{
    public const float RetryAfterFailure = 30f;
    /// <summary>Seconds an ad may be gone from the screen without its close event before we close it ourselves.</summary>
    public const float LostCloseGrace = 5f;

    public SimInterstitial? admob;
    public string interstitialKey;
    public List<string> placementID;
    /// <summary>
    /// Set when the ad sends the player out of the app and cleared by the next successful load;
    /// Finish passes it on as the result of the show.
    /// </summary>
    public bool didClicked;
    public string adNetwork = "admob";
    public string networkInConfig = "admob";
    public string networkAdapterName = "";
    public float showInvokeTime;
    public string targetZone = "";
    /// <summary>
    /// The audio pause state found when Show was called. Finish restores this instead of unpausing,
    /// so sound that was already paused stays paused.
    /// </summary>
    public bool alBak;
    public AdUnitStatus status = AdUnitStatus.None;

    public AdMobInterstitialImpl(string key) : this(key, new List<string> { "none" }) { }

    public AdMobInterstitialImpl(string key, List<string> pID)
    {
        interstitialKey = key;
        placementID = pID;
    }

    /// <summary>
    /// Nothing to prepare here, since the ad object is created by each Load.
    /// </summary>
    public override void Initialize() => Debugger.Log("AdMobInterstitialImpl] OnInit()");

    public override bool IsLoadableImpl() => status is AdUnitStatus.None or AdUnitStatus.Init;
    public override bool IsLoadedImpl() => status == AdUnitStatus.Loaded;

    public override void Load(Action<bool>? adManagerLoadCallback)
    {
        if (status == AdUnitStatus.None) status = AdUnitStatus.Init;
        else if (!IsLoadableImpl())
        {
            Debugger.LogWarning("AdMobInterstitialImpl] Load(). Not loadable status : " + status);
            // The callback is neither stored nor called on this path, so a caller should check
            // IsLoadableImpl first.
            return;
        }
        status = AdUnitStatus.Loading;
        // Retries and the load after a close pass null, which keeps the earlier callback in place
        // to hear their results.
        if (adManagerLoadCallback != null) admanagerCallback.OnAdLoad = adManagerLoadCallback;
        var net = SimAdNetwork.Current;
        if (net == null)
        {
            // No network in this run: report the failure like an unfilled request.
            TaskManager.ExecuteOnMainThread(() => LoadFailed(null, "no ad network"));
            return;
        }
        admob = net.CreateInterstitial(interstitialKey);
        admob.Loaded += OnLoaded;
        admob.LoadFailed += OnLoadFailed;
        admob.Opening += OnOpening;
        admob.Closed += OnClosed;
        admob.LeftApplication += OnLeavingApplication;
        admob.Load(new AdRequest { TestDevices = new[] { AdSettings.TestDeviceId } });
    }

    private void OnLoaded(object? sender, EventArgs e) => TaskManager.ExecuteOnMainThread(() =>
    {
        // Drops a result from a replaced ad object, and a repeated one, since status has left
        // Loading by then.
        if (sender != admob || status != AdUnitStatus.Loading) return;
        networkAdapterName = AdapterName.Of(networkInConfig, admob!.AdapterClassName);
        OrvelHelper.logEvent("impression_v3", "loaded", "", networkAdapterName, AdType.INTERSTITIAL);
        // Loaded before the handler runs: the handler may show it at once (the start interstitial).
        didClicked = false;
        status = AdUnitStatus.Loaded;
        admanagerCallback.OnAdLoad?.Invoke(true);
        Debugger.Log("AdMobInterstitialImpl] Interstitial.LResult : success");
        Debugger.Log("AdMobInterstitialImpl] adapterName : " + networkAdapterName);
    });

    private void OnLoadFailed(object? sender, AdErrorEventArgs e) => TaskManager.ExecuteOnMainThread(() =>
    {
        if (sender != admob || status != AdUnitStatus.Loading) return;
        LoadFailed(admob, e.Message);
    });

    private void LoadFailed(SimInterstitial? failed, string message)
    {
        // Destroy expects an ad object, so a failure without one just resets status. Either way
        // the unit is loadable again before the callback hears of the failure.
        if (failed != null) Destroy();
        else status = AdUnitStatus.Init;
        admanagerCallback.OnAdLoad?.Invoke(false);
        Debugger.Log("AdMobInterstitialImpl] Interstitial.LResult : " + message);
        TaskManager.DoSecondsAfter(() =>
        {
            // Another load may have begun during the wait. If two retries are pending, the first
            // to start a load moves status to Loading and the second stops here.
            if (status is not (AdUnitStatus.None or AdUnitStatus.Init) || admob != null) return;
            status = AdUnitStatus.Init;
            Load(null);
        }, RetryAfterFailure);
    }

    public override void Show(string zone, Action? adManagerShownCallback, Action<bool>? adManagerCloseCallback)
    {
        bool loaded = admob != null && admob.IsLoaded;
        Debugger.Assert(admob != null, "AdMobInterstitialImpl] OnShow() : admob is null" + status);
        Debugger.Assert(loaded, "AdMobInterstitialImpl] OnShow() : admob is not loaded");
        OrvelHelper.logEvent("impression_v3", "chance", zone, networkAdapterName, AdType.INTERSTITIAL);
        Debugger.Log("name = " + networkInConfig + ", networkAdapterName : " + networkAdapterName);
        Debugger.Log(GetType().Name + "] Interstitial.Show");
        // Status, saved audio state and callbacks must be in place before the ad is shown, because
        // the opening and closing handlers rely on them and do nothing unless status is Show.
        status = AdUnitStatus.Show;
        alBak = AudioListener.pause;
        showInvokeTime = Time.realtimeSinceStartup;
        targetZone = zone;
        admanagerCallback.OnAdShown = adManagerShownCallback;
        admanagerCallback.OnAdClosed = adManagerCloseCallback;
        if (loaded)
        {
            var shown = admob!;
            shown.Show();
            // The watcher gets this particular ad object, so it stops by itself once the unit has
            // moved on to another. Without an ad manager no watcher runs.
            Context.AdManager?.StartRoutine(WatchForLostClose(shown));
        }
        else
        {
            // Nothing to show: report it over at once and start loading again, so the unit is not
            // left waiting in Show for a close that cannot come.
            TaskManager.DoNextFrame(() => Finish(null, false), 1);
        }
    }

    private void OnOpening(object? sender, EventArgs e)
    {
        Debugger.Log("AdMobInterstitialImpl] OnAdOpening");
        TaskManager.ExecuteOnMainThread(() =>
        {
            if (sender != admob || status != AdUnitStatus.Show) return;
            // The last value is the wait in real seconds from Show to this point: shown at 12.0
            // and handled at 12.4 logs 0.4.
            OrvelHelper.logEvent("impression_v3", "delay", targetZone, networkAdapterName, AdType.INTERSTITIAL, Time.realtimeSinceStartup - showInvokeTime);
            AudioListener.pause = true;
            admanagerCallback.OnAdShown?.Invoke();
        });
    }

    private void OnLeavingApplication(object? sender, EventArgs e)
    {
        Debugger.Log("AdMobInterstitialImpl] OnAdLeavingApplication");
        if (sender == admob) didClicked = true;
    }

    private void OnClosed(object? sender, EventArgs e)
    {
        Debugger.Log("AdMobInterstitialImpl] OnAdClosed");
        Debugger.Log(GetType().Name + "] Interstitial.Close clicked : " + (didClicked ? "True" : "False"));
        TaskManager.ExecuteOnMainThread(() => Finish(sender as SimInterstitial, true));
    }

    // The one way a show ends; a second close, or one from an old ad object, finds nothing to end.
    private void Finish(SimInterstitial? sender, bool fromNetwork)
    {
        // The sender is compared just for network closes; the call from Show for an ad that was
        // not loaded passes null and relies on status alone.
        if (status != AdUnitStatus.Show || (fromNetwork && sender != admob)) return;
        bool clicked = didClicked;
        OrvelHelper.logEvent("impression_v3", clicked ? "success" : "fail", targetZone, networkAdapterName, AdType.INTERSTITIAL);
        status = AdUnitStatus.Init;
        AudioListener.pause = alBak;
        // Status has left Show and the slots are emptied before the caller runs, so a close
        // arriving during the callback cannot answer it twice.
        var closed = admanagerCallback.OnAdClosed;
        admanagerCallback.OnAdClosed = null;
        admanagerCallback.OnAdShown = null;
        // The caller receives true if the player clicked through, not merely because the ad was
        // seen.
        closed?.Invoke(clicked);
        if (admob != null) Destroy();
        // Accepted because status is Init by now, whether or not there was an ad object to
        // destroy.
        Load(null);
    }

    private IEnumerator WatchForLostClose(SimInterstitial shown)
    {
        float goneFor = 0;
        while (status == AdUnitStatus.Show && admob == shown)
        {
            yield return new WaitRealSeconds(0.5f);
            // Half-second polls add up while the ad is not showing, and one poll that finds it
            // showing starts the count again. Ten misses in a row reach the 5 seconds of
            // LostCloseGrace.
            goneFor = shown.State == SimAdState.Showing ? 0 : goneFor + 0.5f;
            // Checked again because the real close may have arrived during the wait.
            if (goneFor >= LostCloseGrace && status == AdUnitStatus.Show && admob == shown)
            {
                Debugger.LogWarning("AdMobInterstitialImpl] the close event never came; closing the ad here");
                Finish(shown, true);
            }
        }
    }

    public override void Destroy()
    {
        Debugger.Log("AdMobInterstitialImpl] Destroy()");
        Debugger.Assert(admob != null, "AdMobInterstitialImpl] Destroy() : admob is null");
        if (admob != null)
        {
            // Handlers are detached before the object is destroyed, and results already queued are
            // dropped by the sender and status checks.
            admob.Loaded -= OnLoaded;
            admob.LoadFailed -= OnLoadFailed;
            admob.Opening -= OnOpening;
            admob.Closed -= OnClosed;
            admob.LeftApplication -= OnLeavingApplication;
            admob.Destroy();
            admob = null;
        }
        status = AdUnitStatus.Init;
    }
}
