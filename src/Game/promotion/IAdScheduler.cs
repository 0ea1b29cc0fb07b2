using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Promotion;

/// <summary>What the screens ask of the ad scheduler, so they need not know how it schedules.</summary>
public interface IAdScheduler
{
    /// <summary>A video asked for is under way: about to show, or its close still to come.</summary>
    bool IsProcessingVideo { get; }
    bool IsProcessingInterstitial { get; }
    bool IsPossibleToShowVideo();
    bool IsPossibleToShowInterstitial(string zone, bool isEnter);
    /// <summary>Shows a rewarded video for a zone; onEnd gets how it ended, exactly once.</summary>
    void RequestVideo(string zone, Action<VideoOutcome>? onEnd);
    /// <summary>Shows an interstitial when the zone allows; onClose runs when it is over or refused.</summary>
    bool ShowInterstitial(string zone, bool isEnter, Action<bool>? onClose = null);
    void SkipInterstitial(float seconds);
}

/// <summary>The ad scheduler of the running scene, published when it wakes; null until then.</summary>
public static class AdDoor
{
    private static readonly RunSlot<IAdScheduler?> s_current = new();
    public static IAdScheduler? Current { get => s_current.Value; set => s_current.Value = value; }
}
