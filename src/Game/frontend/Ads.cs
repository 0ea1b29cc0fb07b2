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

    public static void ShowInterstitial(string zone, bool isEnter, Action<bool> onClose)
    {
        if (Context.AdManager == null) { onClose(false); return; }
        Context.AdManager.ShowInterstitial(zone, isEnter, onClose);
    }

    // TEMPORARY: the scheduler does not pause interstitials yet; call it here once it does.
    public static void SkipInterstitial(float seconds) { }
}
