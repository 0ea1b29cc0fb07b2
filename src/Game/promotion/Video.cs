/*
 * Keeps rewarded-video units in a shared table keyed by ad unit id and carries each one through
 * its states. Create builds a unit and stores it, Initialize moves its status to Init, and Show
 * holds it at Show until the closing callback sets Init again. Initialize, IsAvailable and Show
 * look after the status and hand the real work to virtual methods that a subclass overrides.
 */
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Promotion;

/// <summary>A rewarded-video unit; the network adapter fills in the operations.</summary>
public abstract class Video
{
    /// <summary>One unit per ad unit id for the whole process.</summary>
    private static readonly RunSlot<Dictionary<string, Video>> s_videoInstance = new(() => new());
    public static Dictionary<string, Video> videoInstance => s_videoInstance.Value;

    public string zoneId = "";
    public AdType AdType => AdType.VIDEO;
    public AdManagerCallbackListener admanagerCallback = new();
    public AdUnitStatus status = AdUnitStatus.None;

    /// <summary>
    /// These operations are virtual with asserting bodies, not abstract, so a subclass that leaves
    /// one out still compiles and the gap shows only when that operation is called.
    /// </summary>
    public virtual void Destroy() => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Video.Destroy(). You have to override this method.");
    public virtual bool IsAvailableImpl() { Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Video.IsAvailable(). You have to override this method."); return false; }
    public virtual bool IsLoadableImpl() { Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Video.IsLoadable(). You have to override this method"); return false; }
    public virtual bool IsLoadedImpl() { Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Video.IsLoaded(). You have to override this method."); return false; }
    public virtual void Load(Action<bool>? onLoaded) => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Video.Load(). You have to override this method.");
    public virtual void OnInit() => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Video.Init called : " + GetType().FullName);
    public virtual void OnShow(Action<bool>? onClosed) => Debugger.Assert(false, "PuzzleTrio.Game.Promotion.Video.Show called : " + GetType().FullName);

    public bool IsLoaded => IsLoadedImpl();
    public bool IsLoadable => IsLoadableImpl();

    public void Initialize()
    {
        // Runs before the status changes: if the adapter throws here, the unit does not become
        // Init and IsAvailable does not start asking it.
        OnInit();
        status = AdUnitStatus.Init;
    }

    public bool IsAvailable()
    {
        // Before Initialize (None) and during a show (Show) the answer is false without asking the
        // adapter.
        if (status == AdUnitStatus.Init) return IsAvailableImpl();
        Debugger.Log("Video.IsAvailable " + GetType().Name + " status is not Init : " + status);
        return false;
    }

    public void Show(string zone, Action<bool>? onClosed)
    {
        Debugger.Assert(status == AdUnitStatus.Init, GetType().Name + "] Video.Show status invalid : " + status);
        Debugger.Log(GetType().Name + ":" + zoneId + "] Video.Show");
        // Set before OnShow, because an adapter may call back at once; set afterwards, it would
        // overwrite the Init from the callback.
        status = AdUnitStatus.Show;
        OnShow(success =>
        {
            Debugger.Log(GetType().Name + ":" + zoneId + "] Video.Close");
            // The caller's handler runs while the status is still Show, so IsAvailable answers
            // false inside it.
            onClosed?.Invoke(success);
            status = AdUnitStatus.Init;
        });
    }

    public static Video? Create(string stype, string key1, List<string>? pID)
    {
        // An id can be taken once; a second call leaves the first unit in place and returns null.
        if (videoInstance.ContainsKey(key1))
        {
            Debugger.Assert(false, "Video.Create Fail : Already exist instance. - " + key1);
            return null;
        }
        if (stype != "admob")
        {
            Debugger.Assert(false, "Video.Create Fail : UnknownType " + stype);
            return null;
        }
        // Only a null list picks the shorter constructor; an empty list is still passed on.
        Video unit = pID == null ? new AdMobNewVideoImpl(stype, key1) : new AdMobNewVideoImpl(stype, key1, pID);
        unit.zoneId = key1;
        videoInstance[key1] = unit;
        Debugger.Log(stype + ":" + key1 + "] Video.Create Done");
        return unit;
    }
}
