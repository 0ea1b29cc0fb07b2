/*
 * Drives a network banner view from creation through loading, showing and hiding to teardown.
 * Initialize has to come before Load and Show, which need the view it creates; with no ad network
 * the view stays null and both return early. Load results are moved to the main thread, where they
 * are answered through the stored OnAdLoad callback. Destroy and Reload can drop or replace the
 * view at any point, so the load handlers ignore a sender that is no longer the current view.
 */
using System.Globalization;
using PuzzleTrio.Engine.Ads;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>The banner unit over the network's banner view.</summary>
public class AdMobBannerImpl : Banner
{
    public SimBanner? admob;
    public string networkInConfig = "admob";
    public string networkAdapterName = "";
    public bool onBottom;
    /// <summary>
    /// What Show and Hide last asked for, which says nothing about loading; OnLoaded reads it to
    /// decide whether a fresh view must stay hidden.
    /// </summary>
    public bool visible;
    public string adMobId;
    public AdUnitStatus status = AdUnitStatus.None;

    public AdMobBannerImpl(bool bannerOnBottom, string adMobId) : this("admob", bannerOnBottom, adMobId) { }

    public AdMobBannerImpl(string network, bool bannerOnBottom, string adMobId)
    {
        networkInConfig = network;
        onBottom = bannerOnBottom;
        this.bannerOnBottom = bannerOnBottom;
        this.adMobId = adMobId;
    }

    /// <summary>
    /// Creates the view and attaches its handlers once; a repeat call with a view in place just
    /// puts status back to None.
    /// </summary>
    public override void Initialize()
    {
        if (admob == null && SimAdNetwork.Current is { } net)
        {
            admob = net.CreateBanner(adMobId, onBottom);
            admob.Loaded += OnLoaded;
            admob.LoadFailed += OnLoadFailed;
            admob.Opening += OnOpening;
            admob.Closed += OnClosed;
            admob.LeftApplication += OnLeavingApplication;
        }
        status = AdUnitStatus.None;
    }

    public override void Load(Action<bool>? callback)
    {
        Debugger.Assert(admob != null, "AdMobBannerImpl] Load : Banner Instance is null");
        // Returns without calling the callback, so a caller that waits for the answer needs its
        // own time limit, as CoShowBanner has.
        if (admob == null)
        {
            Debugger.Log("AdMobBannerImpl] Load : Banner Instance is null");
            return;
        }
        // A null callback keeps the previous one, so the load started by Reload still reports to
        // whoever asked last.
        if (callback != null) admanagerCallback.OnAdLoad = callback;
        status = AdUnitStatus.Loading;
        admob.Load(AdRequest.Empty);
    }

    private void OnLoaded(object? sender, EventArgs e) => TaskManager.ExecuteOnMainThread(() =>
    {
        // Tested when the queued action runs: Destroy or Reload may have changed admob since the
        // event fired.
        if (sender != admob) return;
        networkAdapterName = AdapterName.Of(networkInConfig, admob!.AdapterClassName);
        if (!visible) admob.Hide();
        viewHeight = admob.HeightPx;
        viewWidth = admob.WidthPx;
        status = AdUnitStatus.Loaded;
        // Status and sizes are already set for the caller. The callback may destroy this unit, as
        // the scheduler's does once stopped, so the lines below use stored values and not admob.
        admanagerCallback.OnAdLoad?.Invoke(true);
        Debugger.Log("AdMobBannerImpl] Banner.LResult : success");
        Debugger.Log("AdMobBannerImpl] adapterName : " + networkAdapterName);
        Debugger.Log(string.Format(CultureInfo.InvariantCulture, "Ad Height: {0}, width: {1}", viewHeight, viewWidth));
    });

    private void OnLoadFailed(object? sender, AdErrorEventArgs e) => TaskManager.ExecuteOnMainThread(() =>
    {
        if (sender != admob) return;
        admanagerCallback.OnAdLoad?.Invoke(false);
        Debugger.Log("AdMobBannerImpl] Banner.LResult : " + e.Message);
    });

    public override void Show()
    {
        Debugger.Assert(admob != null, "AdMobBannerImpl] Show : Banner Instance is null");
        if (admob == null) return;
        Debugger.Log("AdMobBannerImpl] Banner.Show");
        // Asked every time: the view may have been hidden behind the adapter's back (a reload).
        admob.Show();
        status = AdUnitStatus.Show;
        visible = true;
    }

    public override void Hide()
    {
        Debugger.Assert(admob != null, "AdMobBannerImpl] Hide : Banner Instance is null");
        if (admob == null) return;
        Debugger.Log("AdMobBannerImpl] OnHide");
        if (visible) admob.Hide();
        visible = false;
    }

    public override void Destroy()
    {
        Debugger.Log("AdMobBannerImpl] OnDestroy");
        if (admob == null) return;
        // Must precede clearing admob, which Hide needs. It also resets visible, so a view loaded
        // by Reload stays hidden until the next Show.
        Hide();
        admob.Loaded -= OnLoaded;
        admob.LoadFailed -= OnLoadFailed;
        admob.Opening -= OnOpening;
        admob.Closed -= OnClosed;
        admob.LeftApplication -= OnLeavingApplication;
        admob.Destroy();
        admob = null;
        status = AdUnitStatus.Init;
    }

    public override void Reload()
    {
        if (admob == null) { Debugger.Log("AdMobBannerImpl] Reload() : admob instance is null"); return; }
        Destroy();
        Initialize();
        Load(null);
    }

    public override float GetBannerHeightInPixel() => viewHeight;
    /// <summary>
    /// The "or" joins two patterns for status, so admob must be non-null in both cases: Destroy
    /// leaves status at Init, yet the unit is not loadable until Initialize makes a view.
    /// </summary>
    public override bool IsLoadableImpl() => admob != null && status is AdUnitStatus.None or AdUnitStatus.Init;
    public override bool IsLoadedImpl() => admob != null && status == AdUnitStatus.Loaded;
    public override bool IsVisibleImpl() => admob != null && visible;

    private void OnOpening(object? sender, EventArgs e)
    {
        Debugger.Assert(sender == admob, "sender not match");
        Debugger.Log("AdMobBannerImpl] OnAdOpening");
    }

    private void OnClosed(object? sender, EventArgs e)
    {
        Debugger.Assert(sender == admob, "sender not match");
        if (sender != admob) return;
        Debugger.Log("AdMobBannerImpl] OnAdClosed");
        // Copied now, because a later load may change networkAdapterName before the queued action
        // runs.
        var name = networkAdapterName;
        TaskManager.ExecuteOnMainThread(() => OrvelHelper.logEvent("impression_v3", "success", "banner", name, AdType.BANNER));
    }

    private void OnLeavingApplication(object? sender, EventArgs e)
    {
        Debugger.Assert(sender == admob, "sender not match");
        if (sender != admob) return;
        var name = networkAdapterName;
        Debugger.Log("AdMobBannerImpl] OnAdLeavingApplication - AdapterClassName : " + name);
        TaskManager.ExecuteOnMainThread(() => OrvelHelper.logEvent("impression_v3", "delay", "banner", name, AdType.BANNER, 0));
    }
}

/// <summary>The name an adapter reports in events.</summary>
public static class AdapterName
{
    /// <summary>
    /// A configured name other than "admob" wins outright: ("other", "X") gives "other", ("admob",
    /// "X") gives "X" and ("admob", null) gives "unknown".
    /// </summary>
    public static string Of(string networkInConfig, string? sdkAdapterClass) =>
        networkInConfig != "admob" ? networkInConfig : string.IsNullOrEmpty(sdkAdapterClass) ? "unknown" : sdkAdapterClass;
}
