using Vornik.Promotion;

/// <summary>
/// The home screen's door to the ad scheduler. With no scheduler awake a video is simply not
/// available and an interstitial closes at once, so rewards never depend on its presence.
/// </summary>
internal static class Ads
{
    public static bool CanShowVideo() => Context.AdManager?.IsPossibleToShowVideo() ?? false;

    public static void ShowVideo(string zone, Action<bool> onClose, int level)
    {
        if (Context.AdManager == null) { onClose(false); return; }
        Context.AdManager.ShowVideo(zone, onClose, level);
    }

    /// <summary>
    /// Runs onClose once the interstitial is over. A request the scheduler refuses because another
    /// ad is under way never calls back; that counts as over at once, so a reward is not held back.
    /// </summary>
    public static void ShowInterstitial(string zone, bool isEnter, Action<bool> onClose)
    {
        if (Context.AdManager == null) { onClose(false); return; }
        bool called = false;
        bool accepted = Context.AdManager.ShowInterstitial(zone, isEnter, r => { called = true; onClose(r); });
        if (!accepted && !called) onClose(false);
    }

    public static void SkipInterstitial(float seconds) => Context.AdManager?.SkipInterstitial(seconds);

    /// <summary>True when the last video request ended because the video could not be shown (the scheduler showed a toast).</summary>
    public static bool VideoFailedToShow => Context.AdManager?.LastVideoFailedToShow ?? false;
}
