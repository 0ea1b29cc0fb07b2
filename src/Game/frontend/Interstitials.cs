namespace Vornik;

/// <summary>The popup stack's door to the ad scheduler: an interstitial before a popup named like its zone.</summary>
internal static class Interstitials
{
    /// <summary>
    /// True when an entering interstitial may be shown for the zone now. Not while another ad
    /// request is under way (a popup opened from a video's close): the scheduler would only refuse
    /// it, and the popup opens at once instead.
    /// </summary>
    public static bool WantsEnter(string zone)
    {
        var ads = Context.AdManager;
        return ads != null && !ads.IsProcessingInterstitial && !ads.IsProcessingVideo && ads.IsPossibleToShowInterstitial(zone, true);
    }

    /// <summary>Requests it; onClose runs once when the scheduler reports it closed, could not show it, or refused it.</summary>
    public static void ShowEnter(string zone, Action onClose)
    {
        var ads = Context.AdManager;
        if (ads == null) { onClose(); return; }
        bool called = false;
        // Answered once, a refusal too; a delayed show answers later.
        ads.ShowInterstitial(zone, true, _ => { if (called) return; called = true; onClose(); });
    }
}
