using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Kit;


/// <summary>
/// The app's door to the ad scheduler. With no scheduler awake a video is simply not available
/// and an interstitial closes at once, so rewards never depend on its presence. The two video
/// calls are seams: a test or a tool swaps them and a new run puts them back.
/// </summary>
internal static class Ads
{
    private sealed class Seams
    {
        public Func<bool> CanShowVideo = DefaultCanShowVideo;
        public Action<string, Action<VideoOutcome>> RequestVideo = DefaultRequestVideo;
    }

    private static readonly RunSlot<Seams> s_seams = new(() => new Seams());

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public static Func<bool> VideoAvailability { get => s_seams.Value.CanShowVideo; set => s_seams.Value.CanShowVideo = value; }
    /// <summary>Shows a rewarded video for a zone; the callback gets how it ended, exactly once.</summary>
    public static Action<string, Action<VideoOutcome>> VideoRequester { get => s_seams.Value.RequestVideo; set => s_seams.Value.RequestVideo = value; }

    public static void ResetSeams() => s_seams.Reset();

    public static bool CanShowVideo() => s_seams.Value.CanShowVideo();

    public static void RequestVideo(string zone, Action<VideoOutcome> onEnd) => s_seams.Value.RequestVideo(zone, onEnd);

    private static bool DefaultCanShowVideo() => AdDoor.Current?.IsPossibleToShowVideo() ?? false;

    private static void DefaultRequestVideo(string zone, Action<VideoOutcome> onEnd)
    {
        if (AdDoor.Current == null) { onEnd(VideoOutcome.NotShown); return; }
        AdDoor.Current.RequestVideo(zone, onEnd);
    }

    /// <summary>Runs onClose once the interstitial is over (the scheduler answers every request, a refusal too).</summary>
    public static void ShowInterstitial(string zone, bool isEnter, Action<bool> onClose)
    {
        if (AdDoor.Current == null) { onClose(false); return; }
        bool called = false;
        AdDoor.Current.ShowInterstitial(zone, isEnter, r => { if (called) return; called = true; onClose(r); });
    }

    public static void SkipInterstitial(float seconds) => AdDoor.Current?.SkipInterstitial(seconds);

    /// <summary>Whether an ad scheduler is awake in this scene.</summary>
    public static bool HasScheduler => AdDoor.Current != null;

    /// <summary>A video asked for is under way: about to show, or its close still to come.</summary>
    public static bool VideoUnderWay => AdDoor.Current?.IsProcessingVideo == true;

    /// <summary>
    /// True when an entering interstitial may be shown for the zone now (before a popup named like
    /// it). Not while another ad request is under way (a popup opened from a video's close): the
    /// scheduler would only refuse it, and the popup opens at once instead.
    /// </summary>
    public static bool WantsEnterInterstitial(string zone)
    {
        var ads = AdDoor.Current;
        return ads != null && !ads.IsProcessingInterstitial && !ads.IsProcessingVideo && ads.IsPossibleToShowInterstitial(zone, true);
    }
}
