namespace Vornik;

/// <summary>The popup stack's door to the ad scheduler: an interstitial before a popup named like its zone.</summary>
internal static class Interstitials
{
    /// <summary>True when an entering interstitial is due for the zone.</summary>
    public static bool WantsEnter(string zone) => false;

    /// <summary>Shows it; onClose runs when it closed (or could not be shown).</summary>
    public static void ShowEnter(string zone, Action onClose) => onClose();
}
