/*
 * Serves as the base for full-screen ad units: callers read IsLoaded and IsLoadable, which forward
 * to the Impl methods an adapter overrides. Order gets a unit from Create, then calls Initialize,
 * Load and Show on it. An operation without an override reports through Debugger.Assert, and the
 * state queries then answer false.
 */
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>A full-screen ad unit; the network adapter fills in the operations.</summary>
public abstract class Interstitial
{
    public AdType AdType => AdType.INTERSTITIAL;
    public AdManagerCallbackListener admanagerCallback = new();

    public virtual void Destroy() => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Interstitial.Destroy(). You have to override this metdho");
    public virtual void Initialize() => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Interstitial.Initialize(). You have to override this method");
    public virtual bool IsLoadableImpl() { Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Interstitial.IsLoadableImpl(). You have to override this method."); return false; }
    public virtual bool IsLoadedImpl() { Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Interstitial.IsLoadedImpl(). You have to override this method."); return false; }
    public virtual void Load(Action<bool>? onLoaded) => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Interstitial.Load(). You have to override this method");
    /// <summary>
    /// Order relies on onClosed to return to Init, so an override that does not call it leaves the
    /// order in its old state.
    /// </summary>
    public virtual void Show(string zone, Action? onShown, Action<bool>? onClosed) => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Interstitial.Show(). You have to override this method");

    public bool IsLoaded => IsLoadedImpl();
    public bool IsLoadable => IsLoadableImpl();

    /// <summary>The network's interstitial adapter for unit id key1; it always records its network as "admob".</summary>
    public static Interstitial? Create(string stype, string key1, List<string>? pID)
    {
        // Only a null pID picks the constructor without placements; an empty list is still passed
        // on.
        Interstitial? unit = pID == null ? new AdMobInterstitialImpl(key1) : new AdMobInterstitialImpl(key1, pID);
        unit.admanagerCallback = new AdManagerCallbackListener();
        return unit;
    }
}
