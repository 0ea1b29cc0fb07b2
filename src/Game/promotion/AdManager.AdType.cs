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

/// <summary>How a rewarded-video request ended.</summary>
public enum VideoOutcome
{
    /// <summary>Played to its end: its reward is earned.</summary>
    Watched,
    /// <summary>On screen, but closed before its end: nothing is earned.</summary>
    NotWatched,
    /// <summary>Never on screen (none loaded, it failed to show, or another ad was under way): the offer stands.</summary>
    NotShown,
}
