using System.Collections;
using System.Globalization;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>
/// The one object through which the app gets ads: it keeps an interstitial loaded, refreshes the
/// banner, and shows interstitials at zones whose interval allows and rewarded videos on request.
/// </summary>
public class AdManager : Component, IAdScheduler
{
    public const float OrderRefreshSeconds = 0.5f;
    public const float BannerRefreshSeconds = 45f;
    public const float StartInterstitialWindow = 10f;
    public const string BannerZone = "banner";
    /// <summary>Said when a video was asked for and none could be shown.</summary>
    public const string NoVideoText = "TXT_NO_10046";

    public static int Version => 3;

    private static readonly RunSlot<Configuration?> s_config = new();
    public static Configuration? Config { get => s_config.Value; set => s_config.Value = value; }

    /// <summary>The app's side: a new player's first run, a move under way, the toasts. Without one: no toast, and neither holds an interstitial back.</summary>
    private static readonly RunSlot<IAdHost?> s_host = new();
    public static IAdHost? Host { get => s_host.Value; set => s_host.Value = value; }

    /// <summary>
    /// Puts the scheduler into the scene being built. Make it first: it loads the tables as it wakes,
    /// before anything that reads them; it starts running once the scene has woken.
    /// </summary>
    public static AdManager Install()
    {
        var ads = new Node("AdManager").AddComponent<AdManager>();
        ads.runOnStart = true;
        return ads;
    }

    private bool runOnStart;

    /// <summary>Use the ad network's test units and the test order table.</summary>
    public bool admobIsTest;
    public int mode = 273;
    public bool useVideo, useInterstitial = true, useBanner = true;
    private int impressionCount;
    private bool videoAdShown, interAdShown;
    public bool skipInterstitial;
    private float lastDisplayTime = -1000f;
    // Nothing sets it: the skip operations change nothing.
    private float timeOfEndSkip = 0f;
    private bool bannerReloading;
    private float sinceOfRun;
    private List<Order> bannerOrderList = new();
    private bool isProcessingInterstitial, isProcessingVideo;
    private Routine? _ordersRoutine, _bannerRoutine;
    private bool _warnedVideoOnScreen, _warnedInterstitialOnScreen;

    // A new player's first run has no interstitial: it would break the first game's guide.
    private bool _firstSession;

    public event Action<AdType>? OnClosed, OnPrevShow, OnShown;

    /// <summary>A video was asked for: true when this request shows it, false when it was refused.</summary>
    public event Action<bool>? VideoRequested;

    /// <summary>The video on screen has been watched (its close is still to come).</summary>
    public event Action? VideoRewardEarned;

    /// <summary>The close of the video on screen is being answered, rewarded or not (before its caller hears it).</summary>
    public event Action<bool>? VideoAnswered;

    /// <summary>A video request has been answered, after its caller's callback ran.</summary>
    public event Action? VideoEnded;

    public bool Running { get; private set; }
    public bool IsProcessingInterstitial => isProcessingInterstitial;
    public bool IsProcessingVideo => isProcessingVideo;
    public Video? CurrentVideo { get; private set; }
    public Interstitial? CurrentInterstitial { get; private set; }
    public Banner? CurrentBanner { get; private set; }
    public bool HasDisplayedFullScreen => CurrentInterstitial != null || CurrentVideo != null;
    public bool IsChanceToStart => impressionCount == 0 && Now - sinceOfRun < StartInterstitialWindow;
    /// <summary>True when the last video request ended without a video on screen (none loaded, or it failed to show); a toast said so.</summary>
    public bool LastVideoFailedToShow { get; private set; }

    public int ImpressionCount
    {
        get => impressionCount;
        set { impressionCount = value; Debugger.Log("AdManager.ImpressionCount : " + value.ToString(CultureInfo.InvariantCulture)); }
    }

    public float LastDisplayTime
    {
        get => lastDisplayTime;
        set { lastDisplayTime = value; Debugger.Log("AdManager.LastDisplayTime : " + value.ToString(CultureInfo.InvariantCulture)); }
    }

    public bool VideoAdShown { get => videoAdShown; set => videoAdShown = value; }
    public bool InterstitialAdShown { get => interAdShown; set => interAdShown = value; }

    private static float Now => Time.realtimeSinceStartup;

    protected override void Awake()
    {
        Context.AdManager = this;
        PuzzleTrio.Engine.Hosting.Application.Quitting += PayEarnedVideoOnQuit;
        _firstSession = Host?.IsFirstRun ?? false;
        Configs.LoadConfig(admobIsTest);
        Config = Configuration.GetConfig();
        if (Config == null)
        {
            Debugger.Assert(false, "AdManager.Awake configuration is null");
            return;
        }
        var net = SimAdNetwork.Current;
        if (net == null) Debugger.LogWarning("AdManager.Awake no ad network in this run; no ad will load");
        else net.Initialize(admobIsTest ? AdSettings.SampleAppId : AdSettings.AppId);
        InvalidateOrderList();
        LoadVideo();
    }

    protected override void Start()
    {
        if (runOnStart) Run();
    }

    protected override void OnDestroy()
    {
        PuzzleTrio.Engine.Hosting.Application.Quitting -= PayEarnedVideoOnQuit;
        // Clears the shared reference only while it still points here, so a manager that has since
        // replaced this one keeps its place.
        if (ReferenceEquals(Context.AdManager, this)) Context.AdManager = null;
    }

    // Quitting while an earned video is still on screen pays it before the game goes.
    private void PayEarnedVideoOnQuit()
    {
        if (isProcessingVideo && Config?.order != null)
        {
            // Does not look for the order on screen but asks each order of this video type;
            // EndIfEarned is left to decide. The catch keeps a failure in one from skipping the
            // rest.
            foreach (var o in Config.order)
            {
                if (o.Video is not AdMobNewVideoImpl v) continue;
                try { v.EndIfEarned(); }
                catch (Exception e) { Debugger.LogError("AdManager.PayEarnedVideoOnQuit paying the video failed: " + e); }
            }
        }
    }

    /// <summary>
    /// Keeps only orders that have an ad object after Create. Building a new list avoids removing
    /// from the one being walked, and keeps the configured order, which serves as the priority.
    /// </summary>
    private void InvalidateOrderList()
    {
        var kept = new List<Order>();
        foreach (var o in Config!.order!)
        {
            o.Create();
            if (o.instance != null) kept.Add(o);
        }
        Config.order = kept;
    }

    private void LoadVideo()
    {
        foreach (var o in GetOrderList(AdType.VIDEO)) o.Load(null);
    }

    private List<Order> GetOrderList(AdType adType) =>
        Config?.order?.Where(o => o.adType == adType && o.IsLoadable).ToList() ?? new List<Order>();

    /// <summary>
    /// The first loaded order in the list wins, so an earlier entry is preferred to a later one.
    /// Returns null when none is loaded.
    /// </summary>
    private Order? GetLoadedOrderByType(AdType adType) =>
        Config?.order?.FirstOrDefault(o => o.adType == adType && o.IsLoaded);

    public void Run()
    {
        Debugger.Log("AdManager.Run");
        // Set even when already running, so a repeated Run reopens the start interstitial's window
        // as long as no full-screen ad has closed.
        sinceOfRun = Now;
        if (Running)
        {
            Debugger.Log("AdManager.Run Already Running!!");
            return;
        }
        // Must be set before the routines start, since both loops end as soon as it is false.
        Running = true;
        Debugger.Assert(Config != null, "AdManager.Run configuration is null");
        if (Config == null) return;
        bannerOrderList = GetOrderList(AdType.BANNER);
        if (bannerOrderList.Count > 0 && AdSettings.InterstitialsAndBanners) _bannerRoutine = StartRoutine(CoRefreshBanner());
        _ordersRoutine = StartRoutine(CoRefreshOrders());
    }

    public void Stop()
    {
        Debugger.Log("AdManager.Stop");
        if (!Running)
        {
            Debugger.LogWarning("AdManager.Stop AdManager is not running..");
            return;
        }
        StopRoutine(_ordersRoutine);
        StopRoutine(_bannerRoutine);
        _ordersRoutine = _bannerRoutine = null;
        // A banner load still under way sees this in its callback and destroys the banner instead
        // of keeping it.
        Running = false;
    }

    private IEnumerator CoRefreshOrders()
    {
        while (Running)
        {
            // Without a network no load is attempted, and the next check comes after 10 seconds
            // instead of half a second.
            if (!Device.IsNetworkReachable)
            {
                yield return new WaitRealSeconds(10f);
                continue;
            }
            foreach (var o in Config!.order!)
            {
                if (o.adType != AdType.INTERSTITIAL) continue;
                // Only one interstitial is wanted at a time. An order that is loaded, loading or
                // showing ends the search, while one that cannot be loaded now passes the turn on:
                // if the first has failed and the second is loadable, the second is requested.
                if (o.IsLoaded || o.IsLoading || o.IsShowing) break;
                if (!o.IsLoadable) continue;
                OrvelHelper.logEvent("fillrate_v3", "request", o.adNetwork, o.adType, Config.country);
                LoadInterstitialOrder(o);
                break;
            }
            yield return new WaitRealSeconds(OrderRefreshSeconds);
        }
    }

    private void LoadInterstitialOrder(Order o)
    {
        o.Load(success =>
        {
            if (!success)
            {
                // Puts a failed order back to its initial state after 30 seconds. The loop comes
                // by every half second, so the delay spaces out the retries.
                TaskManager.DoSecondsAfter(o.SetInit, 30f);
                return;
            }
            OrvelHelper.logEvent("fillrate_v3", "loaded", o.adNetwork, o.adType, Config?.country);
            // The first interstitial to load within the window is offered as the start ad on the
            // next frame. It still goes through ShowInterstitial and can be refused there, for
            // example by the zone or in a first session.
            if (impressionCount == 0 && Now - sinceOfRun < StartInterstitialWindow)
                TaskManager.DoNextFrame(ShowStartInterstitial, 1);
        });
    }

    private IEnumerator CoRefreshBanner()
    {
        Debugger.Log("AdManager.CoRefreshBanner");
        float lastRefresh = -1000f;
        while (Running)
        {
            // Checked on every frame, so a refresh that falls due during a full-screen ad begins
            // once that request is answered.
            if (isProcessingInterstitial || isProcessingVideo || bannerReloading || Now - lastRefresh < BannerRefreshSeconds)
            {
                yield return null;
                continue;
            }
            // Steps the inner routine by hand and passes its waits on, so the next line is reached
            // only when the waterfall has ended.
            var waterfall = CoShowBanner();
            while (waterfall.MoveNext()) yield return waterfall.Current;
            // Counted from the end of the waterfall, whether or not it brought a banner; after a
            // failed round the next one also waits 45 seconds.
            lastRefresh = Now;
        }
    }

    private IEnumerator CoShowBanner()
    {
        bannerReloading = true;
        Order? picked = null;
        bool finished = false, stopped = false;
        foreach (var o in bannerOrderList)
        {
            if (finished || stopped) break;
            o.SetInit();
            // Chosen before the load because the callback may answer at once, inside Load; a
            // failure or a missing answer clears it again. If the first order fails and the second
            // loads, picked ends as the second and the third is never asked.
            picked = o;
            OrvelHelper.logEvent("fillrate_v3", "request", o.adNetwork, o.adType, Config?.country);
            bool done = false;
            o.Load(success =>
            {
                done = true;
                var word = success ? "loaded" : "fail";
                Debugger.Log("AdManager.CoShowBanner Order :" + o + " result : " + word);
                OrvelHelper.logEvent("fillrate_v3", word, o.adNetwork, o.adType, Config?.country);
                // The manager was stopped while the load was under way: discard the banner and end
                // the waterfall without showing anything.
                if (!Running)
                {
                    o.Banner?.Destroy();
                    picked = null;
                    stopped = true;
                    return;
                }
                if (success)
                {
                    Debugger.Log("AdManager.CoShowBanner success " + o);
                    finished = true;
                }
                else picked = null;
            });
            // A load that never answers (no banner view) must not hold the waterfall for ever.
            float asked = Now;
            while (!done && Now - asked < BannerRefreshSeconds) yield return null;
            // No answer within 45 seconds counts as a failure, and the loop goes on to the next
            // order.
            if (!done) picked = null;
        }
        if (picked != null)
        {
            // The old banner is hidden only when another object replaces it; an order that
            // reloaded its own banner keeps it visible.
            if (CurrentBanner != null && CurrentBanner != picked.Banner) CurrentBanner.Hide();
            if (picked.Show(BannerZone, null, null))
            {
                CurrentBanner = picked.Banner;
                var height = CurrentBanner!.GetBannerHeightInPixel();
                Debugger.Log("BannerInst.GetBannerHeightInPixel " + height.ToString(CultureInfo.InvariantCulture));
                // Tells the listeners the new banner's height in pixels, once it is the current
                // one.
                GlobalEventHandle.EmitAdsLayoutHandle(height);
            }
        }
        bannerReloading = false;
    }

    private bool IsTimeToShow(string zoneName, bool isEnter)
    {
        if (Now < timeOfEndSkip) return false;
        // A zone the configuration does not hold for this name and direction gets no ad.
        var zone = Config?.GetZoneByCondition(zoneName, isEnter);
        if (zone == null) return false;
        // With the last ad closed at second 100 and an interval of 60, second 150 is refused with
        // 10 seconds to wait, and showing is allowed only after second 160.
        if (Now - lastDisplayTime > zone.Interval) return true;
        Debugger.Log("AdManager.IsIntervalPassed fail. " + zoneName + " Wait for more "
            + Math.Round(zone.Interval + lastDisplayTime - Now, 2).ToString(CultureInfo.InvariantCulture) + " seconds");
        return false;
    }

    public bool IsPossibleToShowInterstitial(string zone, bool isEnter)
    {
        if (!Running)
        {
            Debugger.LogWarning("AdManager.IsPossibleToShowInterstitial Running is false");
            return false;
        }
        Debugger.Assert(Config != null, "AdManager.IsPossibleToShowInterstitial configuration is null");
        if (Config == null) return false;
        if (CurrentInterstitial != null)
        {
            if (!_warnedInterstitialOnScreen) Debugger.LogWarning("AdManager.IsPossibleToShowInterstitial - CurrentInterstitial is not null : " + CurrentInterstitial);
            _warnedInterstitialOnScreen = true;
            return false;
        }
        if (!AdSettings.InterstitialsAndBanners || _firstSession || Host?.MoveUnderWay == true) return false;
        if (!IsTimeToShow(zone, isEnter)) return false;
        return GetLoadedOrderByType(AdType.INTERSTITIAL) != null;
    }

    public bool IsPossibleToShowVideo()
    {
        Debugger.Assert(Config != null, "AdManager.IsPossibleToShowVideo configuration is null");
        if (Config == null) return false;
        if (CurrentVideo != null)
        {
            // Buttons ask every few frames while a video plays: once per video says it.
            if (!_warnedVideoOnScreen) Debugger.LogWarning("AdManager.IsPossibleToShowVideo - CurrentVideo is not null : " + CurrentVideo);
            _warnedVideoOnScreen = true;
            return false;
        }
        return GetLoadedOrderByType(AdType.VIDEO) != null;
    }

    public bool ShowInterstitial(string zone, bool isEnter, Action<bool>? onClose = null)
    {
        if (isProcessingInterstitial || isProcessingVideo)
        {
            Debugger.Log("AdManager.ShowInterstitial already Processing Interstitial");
            // Every request is answered once, a refusal too, so a popup waiting on it still opens.
            CallbackNextFrame(onClose, false);
            return false;
        }
        if (!IsPossibleToShowInterstitial(zone, isEnter))
        {
            CallbackNextFrame(onClose, false);
            return false;
        }
        isProcessingInterstitial = true;
        var z = Config!.GetZoneByCondition(zone, isEnter)!;
        var order = GetLoadedOrderByType(AdType.INTERSTITIAL);
        var close = Once(success =>
        {
            try { onClose?.Invoke(success); }
            finally { isProcessingInterstitial = false; }
        });
        if (z.Delay <= 0) return Started(ShowOrder(zone, order, close), close);
        TaskManager.DoSecondsAfter(() => Started(ShowOrder(zone, order, close), close), z.Delay);
        return false;
    }

    public void ShowVideo(string zone, Action<bool>? onClose, int level = 0) =>
        RequestVideo(zone, onClose == null ? null : outcome => onClose(outcome == VideoOutcome.Watched));

    /// <summary>
    /// Shows a rewarded video; onEnd runs exactly once: watched to its end, closed earlier, or not
    /// shown at all (none loaded, it failed to show, or another ad request was under way).
    /// </summary>
    public void RequestVideo(string zone, Action<VideoOutcome>? onEnd)
    {
        if (isProcessingInterstitial || isProcessingVideo)
        {
            Debugger.Log("AdManager.ShowVideo already Processing Video");
            VideoRequested?.Invoke(false);
            if (onEnd != null) TaskManager.DoNextFrame(() => onEnd(VideoOutcome.NotShown), 1);
            return;
        }
        if (!IsPossibleToShowVideo())
        {
            // Said here once for every button that offers a video without asking first.
            LastVideoFailedToShow = true;
            Host?.Toast(NoVideoText);
            VideoRequested?.Invoke(false);
            if (onEnd != null) TaskManager.DoNextFrame(() => onEnd(VideoOutcome.NotShown), 1);
            return;
        }
        isProcessingVideo = true;
        VideoRequested?.Invoke(true);
        LastVideoFailedToShow = false;
        var close = Once(rewarded =>
        {
            bool notShown = !rewarded && LastVideoFailedToShow;
            if (notShown) Host?.Toast(NoVideoText);
            VideoAnswered?.Invoke(rewarded);
            try { onEnd?.Invoke(rewarded ? VideoOutcome.Watched : notShown ? VideoOutcome.NotShown : VideoOutcome.NotWatched); }
            finally
            {
                isProcessingVideo = false;
                VideoEnded?.Invoke();
            }
        });
        Started(ShowOrder(zone, GetLoadedOrderByType(AdType.VIDEO), close), close);
    }

    /// <summary>A show the order refused calls nothing back; answer the caller here so no request stays under way.</summary>
    private bool Started(bool started, Action<bool> close)
    {
        // ShowOrder has already answered when the order was null; the Once wrapper turns this
        // second call into nothing.
        if (!started) close(false);
        return started;
    }

    /// <summary>The rewarded unit reports that the video on screen has been watched.</summary>
    public void NoteVideoRewardEarned() => VideoRewardEarned?.Invoke();

    /// <summary>The rewarded unit reports that the video could not be shown.</summary>
    internal void NoteVideoFailedToShow() => LastVideoFailedToShow = true;

    public void SkipInterstitial(float seconds) { }

    public void SkipInterstitialOnce() => skipInterstitial = true;

    public void ShowStartInterstitial() => ShowInterstitial("start", true, null);

    private bool ShowOrder(string zone, Order? order, Action<bool>? onClose)
    {
        OrvelHelper.logEvent("impression_v3", "chance", zone, Config?.country);
        if (order == null)
        {
            Debugger.Log("AdManager.ShowOrder order was not loaded.");
            onClose?.Invoke(false);
            return false;
        }
        OnPrevShow?.Invoke(order.adType);
        bool shown = false;
        return order.Show(zone, () => { shown = true; _OnShown(order); }, (success, adapterName) =>
        {
            onClose?.Invoke(success);
            _OnClosed(zone, order, success, adapterName, shown);
        });
    }

    private void _OnShown(Order order)
    {
        _warnedVideoOnScreen = _warnedInterstitialOnScreen = false;
        if (order.adType == AdType.INTERSTITIAL) CurrentInterstitial = order.Interstitial;
        else if (order.adType == AdType.VIDEO) CurrentVideo = order.Video;
        OnShown?.Invoke(order.adType);
    }

    // wasShown: false for an ad that failed to show (it never opened, so nothing was on screen).
    private void _OnClosed(string zone, Order order, bool success, string? adapterName, bool wasShown = true)
    {
        Debugger.Log("AdManager._OnClosed AdType[" + order.adType + "] Zone[" + zone + "] Order[" + order + "]");
        ImpressionCount = ImpressionCount + 1;
        LastDisplayTime = Now;
        if (order.adType == AdType.INTERSTITIAL)
        {
            Debugger.Assert(CurrentInterstitial != null || !wasShown, "AdManager._OnClosed CurrentInterstitial is null");
            CurrentInterstitial = null;
        }
        else if (order.adType == AdType.VIDEO)
        {
            Debugger.Assert(CurrentVideo != null, "AdManager._OnClosed CurrentVideo is null");
            CurrentVideo = null;
        }
        OnClosed?.Invoke(order.adType);
        OrvelHelper.logEvent("impression_v3", success ? "success" : "fail", zone, order.adNetwork, order.adType, Config?.country, adapterName);
    }

    private static void CallbackNextFrame(Action<bool>? callback, bool param)
    {
        if (callback != null) TaskManager.DoNextFrame(() => callback(param), 1);
    }

    private static Action<bool> Once(Action<bool> act)
    {
        bool called = false;
        return v =>
        {
            if (called) return;
            // Set before the call, so a repeated answer from inside the action itself is ignored
            // too.
            called = true;
            act(v);
        };
    }
}
