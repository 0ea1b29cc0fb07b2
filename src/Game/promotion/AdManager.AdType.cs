namespace Vornik.Promotion;

// The scheduler itself lives in its own file; the ad type is declared here because the
// order table is read by the configuration loader before any ad code runs.
public partial class AdManager
{
    public enum AdType
    {
        NONE = 0,
        INTERSTITIAL = 1,
        BANNER = 2,
        VIDEO = 3,
    }
}
