using Vornik.Config;
using Vornik.Diagnostics;

namespace Vornik.Promotion;

/// <summary>A banner unit; the network adapter fills in the operations.</summary>
public abstract class Banner
{
    public bool bannerOnBottom = true;
    public AdManagerCallbackListener admanagerCallback = new();
    public AdType AdType => AdType.BANNER;
    public float viewHeight, viewWidth;

    public virtual void Destroy() => Debugger.Assert(false, "Vornik.Promotion.Banner.Destroy(). You have to override this method");
    public virtual float GetBannerHeightInPixel() { Debugger.Assert(false, "Vornik.Promotion.Banner.GetBannerHeightInPixel(). You have to override this method"); return 0; }
    public virtual void Hide() => Debugger.Assert(false, "Vornik.Promotion.Banner.Hide(). You have to override this method");
    public virtual void Initialize() => Debugger.Assert(false, "Vornik.Promotion.Banner.Initialize(). You have to override this method.");
    public virtual bool IsLoadableImpl() { Debugger.Assert(false, "Vornik.Promotion.Banner.IsLoadable(). You have to override this method"); return false; }
    public virtual bool IsLoadedImpl() { Debugger.Assert(false, "Vornik.Promotion.Banner.IsLoaded(). You have to override this method"); return false; }
    public virtual bool IsVisibleImpl() { Debugger.Assert(false, "Vornik.Promotion.Banner.IsVisible(). You have to override this method"); return false; }
    public virtual void Load(Action<bool>? callback) => Debugger.Assert(false, "Vornik.Promotion.Banner.Load(). You have to override this method");
    public virtual void Reload() { }
    public virtual void Show() => Debugger.Assert(false, "Vornik.Promotion.Banner.Show(). You have to override this method");

    public bool IsLoaded => IsLoadedImpl();
    public bool IsLoadable => IsLoadableImpl();
    public bool IsVisible => IsVisibleImpl();

    public static Banner? Create(string stype, string key1, bool bannerOnBottom)
    {
        Banner unit = new AdMobBannerImpl(stype, bannerOnBottom, key1) { admanagerCallback = new AdManagerCallbackListener() };
        Debugger.Log(unit.GetType().Name + "] Banner.Create");
        return unit;
    }
}
