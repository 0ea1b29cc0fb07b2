using Vornik.Config;
using Vornik.Diagnostics;

namespace Vornik.Promotion;

/// <summary>
/// The one object through which the app gets ads. For now it only wakes: it publishes itself and
/// loads the configuration tables. The ad network comes later; until then every request answers
/// "no ad available" through its callback.
/// </summary>
public partial class AdManager : Component
{
    /// <summary>Use the ad network's test units and the test order table.</summary>
    public bool admobIsTest;

    public bool Running { get; private set; }

    protected override void Awake()
    {
        Context.AdManager = this;
        Configs.LoadConfig(admobIsTest);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Context.AdManager, this)) Context.AdManager = null;
    }

    public void Run()
    {
        Debugger.Log("AdManager.Run");
        if (Running)
        {
            Debugger.Log("AdManager.Run Already Running!!");
            return;
        }
        Running = true;
    }

    public void Stop()
    {
        Debugger.Log("AdManager.Stop");
        if (!Running)
        {
            Debugger.LogWarning("AdManager.Stop AdManager is not running..");
            return;
        }
        Running = false;
    }

    /// <summary>No interstitial is available yet: the callback gets false at once.</summary>
    public bool ShowInterstitial(string zone, bool isEnter, Action<bool>? onClose = null)
    {
        Utils.Utils.SafeCallback(onClose, false);
        return false;
    }

    /// <summary>No rewarded video is available yet: the callback gets false (no reward) at once.</summary>
    public void ShowVideo(string zone, Action<bool>? onClose, int level = 0) => Utils.Utils.SafeCallback(onClose, false);

    public bool IsPossibleToShowVideo() => false;

    public bool IsPossibleToShowInterstitial(string zone, bool isEnter) => false;
}
