namespace Vornik;

/// <summary>The popup stack's door to the ad scheduler: an interstitial before a popup named like its zone.</summary>
internal static class Interstitials
{
    /// <summary>True when an entering interstitial may be shown for the zone now.</summary>
    public static bool WantsEnter(string zone)
    {
        var ads = Context.AdManager;
        return ads != null && ads.IsPossibleToShowInterstitial(zone, true);
    }

    /// <summary>Requests it; onClose runs when the scheduler reports it closed (or could not show it).</summary>
    public static void ShowEnter(string zone, Action onClose)
    {
        var ads = Context.AdManager;
        if (ads == null) { onClose(); return; }
        ads.ShowInterstitial(zone, true, _ => onClose());
    }
}
