using Vornik.Diagnostics;

namespace Vornik;

/// <summary>The video offered by the double-reward confirm: a finished video pays double.</summary>
internal static class VideoReward
{
    public static void Ask(int value)
    {
        if (!Ads.HasScheduler) { Debugger.LogWarning("VideoReward.Ask no ad scheduler"); return; }
        VideoRewards.PromiseDiamonds(value * 2, value, (int)BonusSource.Video);
        Ads.RequestVideo("videoBox", outcome =>
        {
            Ads.SkipInterstitial(30);
            if (outcome == Vornik.Promotion.VideoOutcome.Watched) VideoRewards.PayDiamonds(value * 2, value, (int)BonusSource.Video);
        });
    }
}
