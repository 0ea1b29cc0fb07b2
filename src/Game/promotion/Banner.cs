/*
 * Serves as the base for banner units: callers read IsLoaded, IsLoadable and IsVisible, which
 * forward to the Impl methods that an adapter overrides. Order obtains a unit from Create, keeps
 * it as its instance and drives it through Initialize, Load and Show. An operation left without an
 * override reports through Debugger.Assert and, where a value is due, answers false or 0, so to
 * its caller the unit looks not ready.
 */
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>A banner unit; the network adapter fills in the operations.</summary>
public abstract class Banner
{
    public bool bannerOnBottom = true;
    public AdManagerCallbackListener admanagerCallback = new();
    public AdType AdType => AdType.BANNER;
    public float viewHeight, viewWidth;

    public virtual void Destroy() => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Banner.Destroy(). You have to override this method");
    public virtual float GetBannerHeightInPixel() { Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Banner.GetBannerHeightInPixel(). You have to override this method"); return 0; }
    public virtual void Hide() => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Banner.Hide(). You have to override this method");
    public virtual void Initialize() => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Banner.Initialize(). You have to override this method.");
    public virtual bool IsLoadableImpl() { Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Banner.IsLoadable(). You have to override this method"); return false; }
    public virtual bool IsLoadedImpl() { Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Banner.IsLoaded(). You have to override this method"); return false; }
    public virtual bool IsVisibleImpl() { Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Banner.IsVisible(). You have to override this method"); return false; }
    public virtual void Load(Action<bool>? callback) => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Banner.Load(). You have to override this method");
    /// <summary>
    /// Does nothing by default and raises no assert, unlike the other operations, so an adapter may
    /// leave it out.
    /// </summary>
    public virtual void Reload() { }
    public virtual void Show() => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Banner.Show(). You have to override this method");

    public bool IsLoaded => IsLoadedImpl();
    public bool IsLoadable => IsLoadableImpl();
    public bool IsVisible => IsVisibleImpl();

    /// <summary>
    /// Builds an AdMobBannerImpl whatever stype holds; stype is only passed on to it. The result is
    /// never null despite the nullable return type, and calling Initialize is left to the caller.
    /// </summary>
    public static Banner? Create(string stype, string key1, bool bannerOnBottom)
    {
        Banner unit = new AdMobBannerImpl(stype, bannerOnBottom, key1) { admanagerCallback = new AdManagerCallbackListener() };
        Debugger.Log(unit.GetType().Name + "] Banner.Create");
        return unit;
    }
}
