/*
 * Carries one ad order through its life: Create makes the unit for its ad type, Load readies it
 * and Show plays it, with State recording where it stands. The unit answers through callbacks,
 * which move State and then, or just before, tell the caller. Videos differ: their load is a
 * polling routine, and readiness is asked of the unit itself. Polling and showing run as routines
 * on Context.AdManager, so both need the scheduler to be awake.
 */
using System.Collections;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>One ad order: a row of the order table, the unit it owns and where that unit stands.</summary>
public class Order
{
    /// <summary>
    /// The numbers matter: the State setter does arithmetic on them and SetInit compares them by
    /// size.
    /// </summary>
    public enum STATE
    {
        None = 0,
        Init = 1,
        Loading = 2,
        Loaded = 3,
        Show = 4,
        LoadFailed = 5,
    }

    /// <summary>Seconds a video order waits for its unit to become available.</summary>
    public const float VideoPollLimit = 60f;

    public AdType adType;
    public string adNetwork = "";
    public string primaryKey = "";
    public List<string> placementID = new();
    public string label = "";
    /// <summary>
    /// Holds an Interstitial, Banner or Video according to adType; the typed properties below give
    /// null for the other two kinds.
    /// </summary>
    public object? instance;
    /// <summary>
    /// Written only by the State setter, so each change passes its check and its log line.
    /// </summary>
    private STATE state = STATE.None;

    /// <summary>A fresh order for a table row; its unit is made by <see cref="Create"/>.</summary>
    public static Order From(TOrder row) => new()
    {
        adType = row.adType,
        adNetwork = row.adNetwork,
        primaryKey = row.primaryKey,
        placementID = row.placementID.ToList(),
    };

    public STATE State
    {
        get => state;
        set
        {
            // Only interstitials have their steps checked, and a move to Init is accepted from any
            // state.
            if (adType == AdType.INTERSTITIAL && value != STATE.Init)
            {
                // Loading may end in success or failure; otherwise the next number is expected,
                // with Show and LoadFailed wrapping round to Init. Init (1) gives 1 % 4 + 1 = 2,
                // Loading; Loaded (3) gives 4, Show; LoadFailed (5) is capped to 4 and gives 1,
                // Init. The check comes before the equality test, so setting Loaded twice is
                // reported too.
                bool expected = state == STATE.Loading
                    ? value is STATE.Loaded or STATE.LoadFailed
                    : (int)value == Math.Min((int)state, 4) % 4 + 1;
                Debugger.Assert(expected, "Order.State " + state + "->" + value);
            }
            if (value == state) return;
            state = value;
            Debugger.Log("AdManager.Order.State - " + this);
        }
    }

    /// <summary>
    /// LoadFailed does not count as loadable: the order must first go back to Init, for example
    /// through SetInit.
    /// </summary>
    public bool IsLoadable => state is STATE.None or STATE.Init;
    public bool IsLoading => state == STATE.Loading;
    public bool IsShowing => state == STATE.Show;
    public Interstitial? Interstitial => instance as Interstitial;
    public Banner? Banner => instance as Banner;
    public Video? Video => instance as Video;

    public bool IsLoaded
    {
        get
        {
            if (instance == null) { Debugger.Log("AdManager.Order.IsLoaded instance is null"); return false; }
            // For a video the unit's own answer decides and state is ignored, so it can be true
            // while the order still stands at Init or Loading.
            if (adType == AdType.VIDEO) return Video?.IsLoaded ?? false;
            if (state != STATE.Loaded) return false;
            switch (adType)
            {
                case AdType.BANNER: return Banner?.IsLoaded ?? false;
                case AdType.INTERSTITIAL: return Interstitial?.IsLoaded ?? false;
                default: Debugger.Assert(false, "AdManager.Order.IsLoaded adtype unknown " + adType); return false;
            }
        }
    }

    public T? GetInstance<T>(AdType type) where T : class
    {
        Debugger.Assert(type == adType, "Order.GetInstance adtype is not match.");
        return instance as T;
    }

    /// <summary>
    /// Must run before Load or Show, and once per order: a second call would replace the unit
    /// without destroying the first.
    /// </summary>
    public void Create()
    {
        Debugger.Assert(instance == null, "Order.Create instance is not null");
        instance = adType switch
        {
            AdType.INTERSTITIAL => Interstitial.Create(adNetwork, primaryKey, placementID),
            AdType.BANNER => Banner.Create(adNetwork, primaryKey, true),
            AdType.VIDEO => Video.Create(adNetwork, primaryKey, placementID),
            _ => null,
        };
        Debugger.Assert(instance != null, "Order.CreateInstance inst is null type : " + adType);
    }

    public void Initialize()
    {
        switch (adType)
        {
            case AdType.INTERSTITIAL: Interstitial?.Initialize(); break;
            case AdType.BANNER: Banner?.Initialize(); break;
            case AdType.VIDEO: Video?.Initialize(); break;
            // An unknown type returns before the state is set, so the order stays as it was.
            default: Debugger.Assert(false, "Order.Initialize adType is not valid"); return;
        }
        State = STATE.Init;
    }

    /// <summary>
    /// Needs a unit from Create; without one it returns and the callback never runs.
    /// </summary>
    public void Load(Action<bool>? callback)
    {
        Debugger.Assert(instance != null, "Order.Load instance is null" + this);
        if (instance == null) return;
        if (state == STATE.None) Initialize();
        State = STATE.Loading;
        switch (adType)
        {
            case AdType.VIDEO:
                var ads = Context.AdManager;
                Debugger.Assert(ads != null, "Order.Load Context.AdManager is null");
                // The unit's Load is not called here; the routine only waits for the video to
                // become available.
                ads?.StartRoutine(CoCheckVideoAvailablity(callback));
                return;
            case AdType.BANNER:
                Banner!.Load(success =>
                {
                    State = success ? STATE.Loaded : STATE.LoadFailed;
                    callback?.Invoke(success);
                });
                return;
            case AdType.INTERSTITIAL:
                Interstitial!.Load(success =>
                {
                    // The unit loads its next ad by itself right after a close and answers here;
                    // the order may not have asked again yet.
                    if (state == STATE.Init) State = STATE.Loading;
                    Debugger.Assert(state == STATE.Loading, "Order.Load state is not Loading");
                    State = success ? STATE.Loaded : STATE.LoadFailed;
                    callback?.Invoke(success);
                });
                return;
        }
    }

    /// <summary>
    /// Looks after 0.1 seconds and then about once a second. Availability is tested before the time
    /// limit, so a video that is ready on the last pass still counts as loaded.
    /// </summary>
    private IEnumerator CoCheckVideoAvailablity(Action<bool>? callback)
    {
        Debugger.Log("Order.CoCheckVideoAvailablity" + this);
        yield return new WaitRealSeconds(0.1f);
        var video = Video;
        float start = Time.realtimeSinceStartup;
        while (true)
        {
            if (video != null && video.IsAvailable())
            {
                Debugger.Log("Order.CoCheckVideoAvailablity" + 1);
                State = STATE.Loaded;
                callback?.Invoke(true);
                yield break;
            }
            if (Time.realtimeSinceStartup - start > VideoPollLimit)
            {
                Debugger.Log("Order.CoCheckVideoAvailablity" + 2);
                // Giving up returns to Init rather than LoadFailed, so the order is loadable again
                // at once.
                State = STATE.Init;
                callback?.Invoke(false);
                yield break;
            }
            Debugger.Log("Order.CoCheckVideoAvailablity" + this);
            yield return new WaitRealSeconds(1f);
        }
    }

    /// <summary>Starts the show; false (and neither callback) when there is nothing to show.</summary>
    public bool Show(string zone, Action? shownCallback, Action<bool, string?>? closeCallback)
    {
        Debugger.Assert(instance != null, "Order.Show instance is null");
        bool loaded = IsLoaded;
        Debugger.Assert(loaded, "Order.Show order is not loaded");
        Debugger.Assert(!string.IsNullOrEmpty(zone), "Order.Show zone is null");
        if (instance == null || !loaded || string.IsNullOrEmpty(zone)) return false;
        var ads = Context.AdManager;
        if (ads == null) return false;
        // The show starts in a routine, so true means it was scheduled, not that the ad is on
        // screen.
        ads.StartRoutine(CoShow(zone, shownCallback, closeCallback));
        return true;
    }

    private IEnumerator CoShow(string zone, Action? shownCallback, Action<bool, string?>? closeCallback)
    {
        yield return new WaitRealSeconds(0.1f);
        Debugger.Log("AdManager.Order.CoShow - COND(" + zone + ") " + this);
        switch (adType)
        {
            case AdType.VIDEO:
                // Scheduled before the video is asked to show, so this callback does not prove
                // that the video appeared.
                if (shownCallback != null) TaskManager.DoNextFrame(shownCallback, 1);
                Video!.Show(zone, success =>
                {
                    // The caller is told first and State moves afterwards, so closeCallback still
                    // sees the state from before the close. Its second argument is null here and
                    // for interstitials.
                    closeCallback?.Invoke(success, null);
                    State = STATE.Init;
                });
                break;
            // A banner has no close: closeCallback is not used and State is left alone.
            case AdType.BANNER:
                Banner!.Show();
                if (shownCallback != null) TaskManager.DoNextFrame(shownCallback, 1);
                break;
            case AdType.INTERSTITIAL:
                Interstitial!.Show(zone, shownCallback, success =>
                {
                    closeCallback?.Invoke(success, null);
                    State = STATE.Init;
                });
                break;
        }
    }

    /// <summary>
    /// An order at None stays there, because moving it to Init would make Load skip Initialize.
    /// Loaded (3) or LoadFailed (5), for example, drops back to Init (1).
    /// </summary>
    public void SetInit()
    {
        if (state > STATE.Init) State = STATE.Init;
    }

    public override string ToString() => "OD(" + state + ") ADN(" + adNetwork + ") ADT(" + adType + ")";
}
